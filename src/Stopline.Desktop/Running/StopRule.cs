using Stopline.Platform.Device;
using Stopline.Platform.Frames;

namespace Stopline.Desktop.Running;

/// <summary>
/// When a run ends: after <c>--seconds</c> of unscaled game time, at the end of the first frame in
/// which a load of the <c>--until-scene</c> scene is requested, or when the game asks to quit.
/// </summary>
public sealed class StopRule
{
    private readonly double? _seconds;
    private readonly string? _untilScene;
    private bool _sceneRequested;

    public StopRule(double? seconds, string? untilScene)
    {
        _seconds = seconds;
        _untilScene = untilScene;
    }

    /// <summary>Set from outside (Ctrl+C, the window closing) to end the run at the next check.</summary>
    public bool Interrupted { get; set; }

    public void Attach(Engine engine)
    {
        if (_untilScene != null) engine.SceneRequested += OnSceneRequested;
    }

    private void OnSceneRequested(string name)
    {
        if (name == _untilScene) _sceneRequested = true;
    }

    public bool ShouldStop(Engine engine)
    {
        if (Interrupted || _sceneRequested || engine.QuitRequested) return true;
        if (engine.Device is SystemDevice { QuitRequested: true } || engine.Device is HeadlessDevice { QuitAsked: true }) return true;
        return _seconds is { } s && engine.Time.UnscaledTime >= s - 1e-6 * Math.Max(1.0, s);
    }
}
