using Stopline.Desktop.Scripting;
using Stopline.Platform.Audio;
using Stopline.Platform.Device;
using Stopline.Platform.Frames;
using Stopline.Platform.Input;

namespace Stopline.Desktop.Running;

/// <summary>Runs the game without a window: fixed frame times, no sleeping, as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    /// <summary>The screen size headless runs report to the game, the window's starting size.</summary>
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;

    public static int Run(GameSession session, RunOptions options, ScriptPlayer? script)
    {
        var input = new InputState();
        input.SetScreen(ScreenWidth, ScreenHeight);
        var engine = session.StartEngine(new FixedClock(options.FrameSeconds), new NullAudioOutput(), new HeadlessDevice(session.Log), input);
        var stop = session.Stop;
        while (!stop.ShouldStop(engine))
        {
            script?.BeforeFrame(engine);
            engine.RunFrame(engine.Clock.NextFrameSeconds());
        }
        return 0;
    }
}
