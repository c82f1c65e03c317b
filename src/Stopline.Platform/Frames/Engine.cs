using Stopline.Platform.Ads;
using Stopline.Platform.Analytics;
using Stopline.Platform.Audio;
using Stopline.Platform.Device;
using Stopline.Platform.Files;
using Stopline.Platform.Http;
using Stopline.Platform.Input;
using Stopline.Platform.Logging;
using Stopline.Platform.Physics;
using Stopline.Platform.Pictures;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;
using Stopline.Platform.Storage;
using Stopline.Platform.Ui;

namespace Stopline.Platform.Frames;

/// <summary>
/// Runs the game one frame at a time. The order of a frame is fixed:
/// <list type="number">
/// <item>unscaled time advances and the overlay (<see cref="Overlay"/>) runs; while the overlay holds
/// the game the frame ends here;</item>
/// <item>scaled time advances (by the time scale);</item>
/// <item>first-run hooks of behaviours that became enabled and active since the last frame;</item>
/// <item>physics steps: fixed steps of scaled time from an accumulator, at most a few per frame, so
/// none while the time scale is 0; trigger and contact hooks run here;</item>
/// <item>the interface pass: pointer and touch input presses buttons and drags sliders;</item>
/// <item>per-frame steps;</item>
/// <item>timed sequences resume;</item>
/// <item>late-per-frame steps;</item>
/// <item>the game's sound follows the time scale (held at 0, going on when it leaves 0);</item>
/// <item>a scene load requested during the frame takes effect;</item>
/// <item>the host draws (outside the engine).</item>
/// </list>
/// Behaviours added, enabled or activated during a frame (in any phase of it) take part from the
/// next frame: their first-run, per-frame and late-per-frame steps start then. Behaviours removed,
/// disabled or deactivated during a frame miss the rest of it. A wait yielded by a timed sequence
/// is first looked at in the next frame (see <see cref="SequenceRunner"/> for the exact timing).
/// An exception in one behaviour is logged with its object's path and does not stop the others.
/// </summary>
public sealed class Engine
{
    private readonly List<SceneObject> _kept = new();
    private readonly ParticipantSnapshot _frameSteps = new();
    private readonly ParticipantSnapshot _lateSteps = new();
    private double _physicsAccumulator;
    private string? _requestedScene;

    public Engine(EngineServices services)
    {
        Store = services.Store;
        Log = services.Log;
        Clock = services.Clock;
        Audio = services.Audio ?? new NullAudioOutput();
        Device = services.Device ?? new HeadlessDevice(Log);
        Input = services.Input ?? new InputState();
        Catalogue = services.Catalogue;
        AdNetworks = services.AdNetworks ?? new NoAdNetworks(Log);
        Analytics = services.Analytics ?? SilentAnalytics.Instance;
        Files = services.Files ?? new MemoryDataFiles(Log);
        Http = services.Http ?? NoNetwork.Instance;
        Pictures = new PictureService(services.PictureDecoder ?? NoPictureDecoder.Instance, Log);
        Extras = services.Extras ?? new ExtraServices();
        Kept = new KeptObjects(this);
        Time = new FrameTime();
        Sequences = new SequenceRunner(this);
        Physics = new PhysicsWorld(this);
        Interface = new InterfacePass(this);
        Voices = new Voices(this);
        DebugLines = new DebugLines();
    }

    public FrameTime Time { get; }
    public InputState Input { get; }
    public IKeyValueStore Store { get; }
    public ILog Log { get; }
    public IClock Clock { get; set; }
    public IAudioOutput Audio { get; set; }
    public IDevice Device { get; set; }
    public SceneCatalogue Catalogue { get; }
    public IAdNetworks AdNetworks { get; set; }
    public IAnalytics Analytics { get; }
    public IDataFiles Files { get; }
    public IHttp Http { get; }

    /// <summary>Pictures from outside bytes, checked before they are decoded.</summary>
    public PictureService Pictures { get; }
    public ExtraServices Extras { get; }

    /// <summary>The objects kept across scene loads.</summary>
    public KeptObjects Kept { get; }
    public SequenceRunner Sequences { get; }
    public PhysicsWorld Physics { get; }
    public InterfacePass Interface { get; }

    /// <summary>Full screen and the interface scale, as the game wants them and the host applies them.</summary>
    public DisplayMode Display { get; } = new();

    /// <summary>The voices the audio sources play; they follow the game's pause.</summary>
    public Voices Voices { get; }
    public DebugLines DebugLines { get; }

    /// <summary>What is shown over the game on its own time (the ads); none by default.</summary>
    public IGameOverlay? Overlay { get; set; }

    public Scene? CurrentScene { get; private set; }

    /// <summary>The name of the scene shown now.</summary>
    public string CurrentSceneName => CurrentScene?.Name ?? "";

    /// <summary>How many exceptions behaviours have thrown so far.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Set once something asked the game to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised when a scene load is requested (before it takes effect at the end of the frame).</summary>
    public event Action<string>? SceneRequested;

    /// <summary>Raised after a scene has been built and started.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Quit() => QuitRequested = true;

    // ---------------------------------------------------------------- scenes

    /// <summary>Builds and starts the first scene at once. False (with an error line) for an unknown name.</summary>
    public bool Start(string sceneName)
    {
        if (!Catalogue.Contains(sceneName))
        {
            Log.Error($"scene \"{sceneName}\" is not in the catalogue");
            return false;
        }
        PerformLoad(sceneName);
        return true;
    }

    /// <summary>
    /// Asks for a scene by name; the current scene is replaced at the end of the frame. A name that
    /// is not in the catalogue is refused with an error line and the current scene goes on.
    /// </summary>
    public void LoadScene(string sceneName)
    {
        if (!Catalogue.Contains(sceneName))
        {
            Log.Error($"scene \"{sceneName}\" is not in the catalogue; staying in \"{CurrentSceneName}\"");
            return;
        }
        _requestedScene = sceneName;
        SceneRequested?.Invoke(sceneName);
    }

    public string? RequestedScene => _requestedScene;

    private void PerformLoad(string name)
    {
        _requestedScene = null;
        _kept.Clear();
        if (CurrentScene != null)
        {
            CurrentScene.Leave(_kept);
        }
        Physics.Reset();
        Interface.Reset();
        _frameSteps.Clear();
        _lateSteps.Clear();
        var scene = new Scene(name, this);
        foreach (var k in _kept) scene.TakeOver(k);
        CurrentScene = scene;
        try
        {
            Catalogue.Builder(name)(scene);
        }
        catch (Exception e)
        {
            ExceptionCount++;
            Log.Error($"building scene \"{name}\" failed: {e}");
        }
        scene.GoLive();
        SceneLoaded?.Invoke(scene);
    }

    // ---------------------------------------------------------------- frames

    /// <summary>Runs <paramref name="frames"/> frames with the clock's frame times, without sleeping.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame(Clock.NextFrameSeconds());
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> unscaled time.</summary>
    public void RunFrame(float seconds)
    {
        var scene = CurrentScene ?? throw new InvalidOperationException("no scene is loaded");
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) seconds = 0f;

        Time.UnscaledDeltaTime = seconds;
        Time.UnscaledTime += seconds;
        Time.FrameCount++;
        var overlay = Overlay;
        if (overlay != null)
        {
            overlay.Advance(seconds);
            if (overlay.HoldsGame)
            {
                Time.DeltaTime = 0f;
                Voices.FollowTimeScale(heldByOverlay: true);
                Input.EndFrame();
                return;
            }
        }
        Time.DeltaTime = seconds * Time.TimeScale;
        Time.Time += Time.DeltaTime;
        DebugLines.Clear();

        scene.RunFirstRuns();

        _physicsAccumulator += Time.DeltaTime;
        int steps = 0;
        float fixedStep = Time.FixedDeltaTime;
        while (_physicsAccumulator + 1e-9 >= fixedStep && steps < Time.MaxPhysicsStepsPerFrame)
        {
            Physics.Step(scene, fixedStep);
            _physicsAccumulator -= fixedStep;
            steps++;
        }
        if (steps == Time.MaxPhysicsStepsPerFrame && _physicsAccumulator > fixedStep) _physicsAccumulator = 0;

        Interface.Run(scene);

        long frame = Time.FrameCount;
        var current = _frameSteps;
        current.Take(scene.FrameBehaviours);
        for (int i = 0; i < current.Count; i++)
        {
            var b = current[i];
            if (TakesPart(b, frame)) RunHook(b, HookKind.Frame);
        }

        Sequences.Resume(Time.DeltaTime, Time.UnscaledDeltaTime);

        var late = _lateSteps;
        late.Take(scene.LateBehaviours);
        for (int i = 0; i < late.Count; i++)
        {
            var b = late[i];
            if (TakesPart(b, frame)) RunHook(b, HookKind.LateFrame);
        }

        Voices.FollowTimeScale();
        Input.EndFrame();

        if (_requestedScene != null) PerformLoad(_requestedScene);
    }

    /// <summary>A behaviour that came in during this frame waits for the next one.</summary>
    private static bool TakesPart(Behaviour b, long frame) =>
        b.FirstRunDone && b.JoinedFrame != frame && b.IsActiveAndEnabled;

    internal void RunHook(Behaviour b, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Load: b.OnLoad(); break;
                case HookKind.FirstRun: b.OnFirstRun(); break;
                case HookKind.Frame: b.OnFrame(); break;
                case HookKind.LateFrame: b.OnLateFrame(); break;
                case HookKind.Enabled: b.OnEnabled(); break;
                case HookKind.Disabled: b.OnDisabled(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(b, kind.ToString(), e);
        }
    }

    /// <summary>Logs a behaviour's exception with its object's path; the frame goes on.</summary>
    public void ReportException(Behaviour b, string where, Exception e)
    {
        ExceptionCount++;
        Log.Error($"{e.GetType().Name} in {b.GetType().Name}.{where} on {b.Owner?.Path}: {e.Message}\n{e.StackTrace}");
    }
}
