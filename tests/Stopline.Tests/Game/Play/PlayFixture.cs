using Stopline.Platform.Audio;
using Stopline.Platform.Device;
using Stopline.Platform.Frames;
using Stopline.Platform.Logging;
using Stopline.Platform.Scenes;
using Stopline.Platform.Storage;

namespace Stopline.Tests.Game.Play;

/// <summary>
/// The real engine on a fixed clock, with a scene built by the test, a store that tells flushed
/// from pending values, a device that counts vibrations and an audio output that records what
/// plays. The scenes "LevelEnd", "GamePlay" and "Home" exist (empty) so loads can be seen. Any
/// error line or behaviour exception fails the test unless the test takes it.
/// </summary>
public sealed class PlayFixture : IDisposable
{
    private int _seenErrors;
    private int _seenExceptions;

    public PlayFixture(float secondsPerFrame = 1f / 60f, bool withHome = true)
    {
        Clock = new FixedClock(secondsPerFrame);
        Device = new HeadlessDevice(Log);
        Catalogue.Add("LevelEnd", _ => { });
        Catalogue.Add("GamePlay", _ => { });
        if (withHome) Catalogue.Add("Home", _ => { });
        Engine = new Engine(new EngineServices
        {
            Store = Store,
            Log = Log,
            Clock = Clock,
            Catalogue = Catalogue,
            Device = Device,
            Audio = Audio,
        });
    }

    public LogBook Log { get; } = new();
    public SceneCatalogue Catalogue { get; } = new();
    public MemoryStore Store { get; } = new();
    public RecordingAudio Audio { get; } = new();
    public HeadlessDevice Device { get; }
    public FixedClock Clock { get; }
    public Engine Engine { get; }
    public Scene Scene => Engine.CurrentScene ?? throw new InvalidOperationException("no scene");
    public string SceneName => Engine.CurrentSceneName;

    public Scene Start(Action<Scene> build)
    {
        Catalogue.Add("Test", build);
        Assert.True(Engine.Start("Test"));
        AssertClean();
        return Scene;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
            AssertClean();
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

    public List<string> TakeErrors()
    {
        var taken = Log.Errors.Skip(_seenErrors).ToList();
        _seenErrors = Log.Errors.Count;
        _seenExceptions = Engine.ExceptionCount;
        return taken;
    }

    public void AssertClean()
    {
        if (Log.Errors.Count > _seenErrors || Engine.ExceptionCount > _seenExceptions)
            Assert.Fail("unexpected error lines:\n" + string.Join("\n", Log.Errors.Skip(_seenErrors)));
    }

    public void Dispose() => AssertClean();
}

/// <summary>A dictionary store that keeps what was flushed apart from what is only written.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredEntry> _written = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoredEntry> _flushed = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }

    public int ReadInt(string key, int fallback = 0) =>
        _written.TryGetValue(key, out var e) && e.Kind == StoredKind.Int ? e.IntValue : fallback;

    public float ReadFloat(string key, float fallback = 0f) =>
        _written.TryGetValue(key, out var e) && e.Kind == StoredKind.Float ? e.FloatValue : fallback;

    public string ReadText(string key, string fallback = "") =>
        _written.TryGetValue(key, out var e) && e.Kind == StoredKind.Text ? e.TextValue : fallback;

    public void WriteInt(string key, int value) => _written[key] = new StoredEntry(key, StoredKind.Int, value, 0, "");
    public void WriteFloat(string key, float value) => _written[key] = new StoredEntry(key, StoredKind.Float, 0, value, "");
    public void WriteText(string key, string value) => _written[key] = new StoredEntry(key, StoredKind.Text, 0, 0, value);

    public void Flush()
    {
        FlushCount++;
        foreach (var (k, v) in _written) _flushed[k] = v;
    }

    public IReadOnlyList<StoredEntry> Entries() => _written.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();

    /// <summary>The flushed value of a key, formatted, or null when it was never flushed.</summary>
    public string? Flushed(string key) => _flushed.TryGetValue(key, out var e) ? e.FormatValue() : null;
}

/// <summary>Records the name of every clip started, in order.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    private int _next;
    public List<string> Played { get; } = new();
    public bool IsAvailable => false;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add(clip.Name);
        return ++_next;
    }

    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Update() { }

    public int Count(string clip) => Played.Count(p => p == clip);
}

public static class Clips
{
    /// <summary>A silent clip of the given length.</summary>
    public static AudioClip Silent(string name, float seconds, int rate = 1000) =>
        new(name, new float[(int)(seconds * rate)], rate);
}
