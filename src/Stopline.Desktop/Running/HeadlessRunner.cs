using Stopline.Desktop.Scripting;
using Stopline.Platform.Audio;
using Stopline.Platform.Device;
using Stopline.Platform.Frames;
using Stopline.Platform.Input;

namespace Stopline.Desktop.Running;

/// <summary>Runs the game without a window: fixed frame times, no sleeping, as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    public static int Run(GameSession session, RunOptions options, ScriptPlayer? script)
    {
        var input = new InputState();
        // The screen a headless run reports is the window's first size.
        input.SetScreen(options.WindowWidth, options.WindowHeight);
        var engine = session.StartEngine(new FixedClock(options.FrameSeconds), new NullAudioOutput(), new HeadlessDevice(session.Log), input);
        var stop = session.Stop;
        var times = options.FrameReportFile != null ? new FrameTimes() : null;
        while (!stop.ShouldStop(engine))
        {
            times?.BeginFrame();
            script?.BeforeFrame(engine);
            engine.RunFrame(engine.Clock.NextFrameSeconds());
            session.Log.FlushIfDue();
            times?.EndFrame();
        }
        if (times != null && !times.TryWriteReport(options.FrameReportFile!, "headless", session.Log)) return CommandLine.Failed;
        return 0;
    }
}
