using System.Runtime.ExceptionServices;
using Stopline.Desktop.Audio;
using Stopline.Desktop.Rendering;
using Stopline.Desktop.Running;
using Stopline.Platform.Audio;
using Stopline.Platform.Device;
using Stopline.Platform.Frames;
using Stopline.Platform.Input;
using Stopline.Platform.Scenes;

namespace Stopline.Desktop.Window;

/// <summary>
/// Opens the sound device, starts the engine with its first scene, and works out that scene's
/// static city, all on a thread of its own while the window's thread opens the window and its GL
/// context. Nothing here touches GL: the city is uploaded by the window's thread. The engine is
/// handed over whole: the window's thread takes it only once this thread has finished, so no
/// behaviour ever runs on two threads at once and no frame starts before the scene is ready.
/// </summary>
internal sealed class EngineStart
{
    /// <summary>As much stack as the process's first thread has, for the scene builders.</summary>
    private const int StackBytes = 8 * 1024 * 1024;

    private readonly GameSession _session;
    private readonly IClock _clock;
    private readonly IDevice _device;
    private readonly InputState _input;
    private readonly Action<Scene> _sceneLoaded;
    private readonly MeshLibrary _meshes;
    private readonly Thread _thread;
    private ExceptionDispatchInfo? _failure;
    private Engine? _engine;

    private EngineStart(GameSession session, IClock clock, IDevice device, InputState input, Action<Scene> sceneLoaded, MeshLibrary meshes)
    {
        _session = session;
        _clock = clock;
        _device = device;
        _input = input;
        _sceneLoaded = sceneLoaded;
        _meshes = meshes;
        _thread = new Thread(Work, StackBytes) { Name = "engine start", IsBackground = true };
    }

    /// <summary>The sound output, once <see cref="Wait"/> has returned (null if the start failed before it).</summary>
    public IAudioOutput? Audio { get; private set; }

    /// <summary>The first scene's static city, ready to upload.</summary>
    public CityPlan? City { get; private set; }

    /// <param name="sceneLoaded">Added to the engine's scene-loaded event before the first scene starts.</param>
    /// <param name="meshes">The shapes' geometry the city is merged from; the window's renderer draws with the same library.</param>
    public static EngineStart Begin(GameSession session, IClock clock, IDevice device, InputState input, Action<Scene> sceneLoaded, MeshLibrary meshes)
    {
        var start = new EngineStart(session, clock, device, input, sceneLoaded, meshes);
        start._thread.Start();
        return start;
    }

    /// <summary>Waits until the start has finished, whether it went well or not.</summary>
    public void Wait() => _thread.Join();

    /// <summary>Waits for the start and takes the engine; a failure of the start is thrown here, on the caller's thread.</summary>
    public Engine TakeEngine()
    {
        Wait();
        _failure?.Throw();
        return _engine!;
    }

    private void Work()
    {
        try
        {
            Audio = RaylibAudioOutput.Open(_session.Log);
            _engine = _session.StartEngine(_clock, Audio, _device, _input, e => e.SceneLoaded += _sceneLoaded);
            if (_engine.CurrentScene is { } scene) City = StaticBatches.Plan(scene, _meshes);
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
    }
}
