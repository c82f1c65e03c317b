using Stopline.Ads;
using Stopline.Platform.Analytics;
using Stopline.Platform.Device;
using Stopline.Platform.Files;
using Stopline.Platform.Frames;
using Stopline.Platform.Http;
using Stopline.Platform.Logging;
using Stopline.Platform.Pictures;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Support;

/// <summary>What every stepped frame checks.</summary>
public enum FrameCheck
{
    /// <summary>Any new error line or behaviour exception fails the test, unless the test takes it.</summary>
    ErrorsAndExceptions,
    /// <summary>Only a behaviour exception fails the test.</summary>
    Exceptions,
    /// <summary>Nothing: the test looks at the log itself.</summary>
    Nothing,
}

/// <summary>A scene load asked for: the scene, the scaled time and the frame of the request.</summary>
public readonly record struct SceneRequest(string Scene, double At, long Frame)
{
    public void Deconstruct(out string scene, out double at)
    {
        scene = Scene;
        at = At;
    }
}

/// <summary>
/// The real engine on a fixed clock, with a memory store that tells flushed from pending values,
/// a headless device and an audio output that records what plays, running scenes built by the
/// test or a catalogue's own. The ad facade forwards to the fixture's own ad service. Every scene load asked for is kept in <see cref="Requests"/>.
/// </summary>
public sealed class EngineFixture : IDisposable
{
    public const string TestScene = "Test";

    private readonly FrameCheck _check;
    private int _seenErrors;
    private int _seenExceptions;

    /// <param name="secondsPerFrame">The fixed frame time.</param>
    /// <param name="catalogue">The scenes; an empty catalogue when null.</param>
    /// <param name="keys">Fills the store before the engine exists.</param>
    /// <param name="check">What every frame checks.</param>
    /// <param name="http">The HTTP service; none (every request fails) when null.</param>
    /// <param name="files">The data folder's files; kept in memory when null.</param>
    /// <param name="pictures">The picture decoder; none when null.</param>
    public EngineFixture(float secondsPerFrame = 1f / 60f, SceneCatalogue? catalogue = null,
                         Action<MemoryStore>? keys = null, FrameCheck check = FrameCheck.ErrorsAndExceptions,
                         IHttp? http = null, IDataFiles? files = null, IPictureDecoder? pictures = null)
    {
        _check = check;
        Catalogue = catalogue ?? new SceneCatalogue();
        keys?.Invoke(Store);
        Clock = new FixedClock(secondsPerFrame);
        Device = new HeadlessDevice(Log);
        Engine = new Engine(new EngineServices
        {
            Store = Store,
            Log = Log,
            Clock = Clock,
            Catalogue = Catalogue,
            Device = Device,
            Audio = Audio,
            Analytics = Analytics,
            Http = http,
            Files = files,
            PictureDecoder = pictures,
        });
        // The ad facade forwards to this engine's own service for the rest of the test.
        Ads = new AdService(Engine);
        AdNetwork.Use(Ads);
        Engine.SceneRequested += name => Requests.Add(new SceneRequest(name, Engine.Time.Time, Engine.Time.FrameCount));
    }

    /// <summary>
    /// A fixture for gameplay scenes: the scenes "LevelEnd", "GamePlay" and (unless left out)
    /// "Home" exist, empty, so their loads can be seen.
    /// </summary>
    public static EngineFixture Play(float secondsPerFrame = 1f / 60f, bool withHome = true)
    {
        var f = new EngineFixture(secondsPerFrame);
        f.Catalogue.Add("LevelEnd", _ => { });
        f.Catalogue.Add("GamePlay", _ => { });
        if (withHome) f.Catalogue.Add("Home", _ => { });
        return f;
    }

    public LogBook Log { get; } = new();
    public SceneCatalogue Catalogue { get; }
    public MemoryStore Store { get; } = new();
    public RecordingAudio Audio { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public HeadlessDevice Device { get; }
    public FixedClock Clock { get; }
    public Engine Engine { get; }

    /// <summary>The ad service the facade forwards to during the test; set its networks to serve ads.</summary>
    public AdService Ads { get; }
    public Scene Scene => Engine.CurrentScene ?? throw new InvalidOperationException("no scene");
    public string SceneName => Engine.CurrentSceneName;
    public long Frame => Engine.Time.FrameCount;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Now => Engine.Time.Time;

    /// <summary>Scene loads asked for, in order.</summary>
    public List<SceneRequest> Requests { get; } = new();

    /// <summary>Adds a scene under <paramref name="name"/> and starts it.</summary>
    public Scene Start(Action<Scene> build, string name = TestScene)
    {
        Catalogue.Add(name, build);
        return Start(name);
    }

    /// <summary>Starts a scene of the catalogue.</summary>
    public Scene Start(string name)
    {
        Assert.True(Engine.Start(name));
        if (_check == FrameCheck.ErrorsAndExceptions) AssertClean();
        return Scene;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
            Check();
        }
    }

    /// <summary>Runs frames until about <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Clock.SecondsPerFrame));

    /// <summary>Steps until the condition holds; the number of frames it took, or fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Step();
            if (condition()) return i;
        }
        Assert.Fail($"condition not met within {maxFrames} frames");
        return -1;
    }

    /// <summary>The error lines written since the last call; they no longer fail the test.</summary>
    public List<string> TakeErrors()
    {
        var taken = Log.Errors.Skip(_seenErrors).ToList();
        _seenErrors = Log.Errors.Count;
        _seenExceptions = Engine.ExceptionCount;
        return taken;
    }

    /// <summary>Fails on any error line or behaviour exception not taken.</summary>
    public void AssertClean()
    {
        if (Log.Errors.Count > _seenErrors || Engine.ExceptionCount > _seenExceptions)
            Assert.Fail("unexpected error lines:\n" + string.Join("\n", Log.Errors.Skip(_seenErrors)));
    }

    public void Dispose() => AssertClean();

    private void Check()
    {
        switch (_check)
        {
            case FrameCheck.ErrorsAndExceptions:
                AssertClean();
                break;
            case FrameCheck.Exceptions when Engine.ExceptionCount > _seenExceptions:
                Assert.Fail("a behaviour threw:\n" + string.Join("\n", Log.Errors));
                break;
        }
    }
}
