using System.Diagnostics;
using Raylib_cs;
using Stopline.Desktop.Audio;
using Stopline.Desktop.Input;
using Stopline.Desktop.Interface;
using Stopline.Desktop.Rendering;
using Stopline.Desktop.Running;
using Stopline.Desktop.Scripting;
using Stopline.Platform.Audio;
using Stopline.Platform.Device;
using Stopline.Platform.Frames;
using Stopline.Platform.Input;
using Stopline.Platform.Scenes;

namespace Stopline.Desktop.Window;

/// <summary>
/// The game in a window: a resizable raylib window (1280 × 720 unless <c>--window-size</c> says otherwise) at the monitor's refresh rate.
/// Each frame reads the input, runs the engine's frame, then draws the cameras' views and the
/// interface over them. Without a frame cap, a drawn frame is shown only once the next one has
/// been run up to its drawing, since software GL shades the picture on threads of its own
/// meanwhile. F11 toggles full screen, F3 the debug lines and the frame-time figure, F12 saves a
/// screenshot; closing the window ends the run cleanly.
/// </summary>
public static class WindowHost
{
    public const string Title = "Stopline";

    /// <summary>
    /// Multisampling unless <c>--msaa</c> says otherwise: off, because on software GL 4x costs
    /// about half the frame rate of the driving scene.
    /// </summary>
    public const int DefaultMsaa = 0;

    /// <summary>Frames left out of the host's allocation count: first texts and capsule sizes, and the runtime settling its compiled code.</summary>
    private const int WarmUpFrames = 120;

    public static int Run(GameSession session, RunOptions options, ScriptPlayer? script, TextWriter stderr)
    {
        var log = session.Log;
        if (NativeHeap.KeepFreedMemory()) log.Line("window: memory the GL driver frees is kept for its next frame");
        if (ShadingThreads.Choose() is > 0 and var threads)
            log.Line($"window: software GL, where it draws, shades on {threads} threads for {Environment.ProcessorCount} cores ({ShadingThreads.Variable})");
        // The engine reads the screen size while its first scene is built; the window's real size
        // comes in before the first frame.
        var input = new InputState();
        input.SetScreen(options.WindowWidth, options.WindowHeight);
        IClock clock = options.FixedFrameSeconds is { } dt ? new FixedClock(dt) : new RealClock();
        var device = new SystemDevice(log);
        device.Vibrated += WindowInput.Rumble;
        SceneRenderer? world = null;
        InterfaceRenderer? ui = null;
        bool handedOver = false;
        void SceneLoaded(Scene scene)
        {
            // The first scene's city is planned by the engine's start and uploaded below.
            if (!handedOver) return;
            world!.OnSceneLoaded(scene);
            ui!.OnSceneLoaded();
        }

        var meshes = new MeshLibrary();
        EngineStart start;
        using (var display = DisplayCheck.Run())
        {
            if (display.Problem is { } problem)
            {
                stderr.WriteLine("stopline: " + problem);
                log.Error(problem);
                return CommandLine.Failed;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // The engine and its first scene are built while the window and its GL context open.
            start = EngineStart.Begin(session, clock, device, input, SceneLoaded, meshes);
            int msaa = options.Msaa ?? DefaultMsaa;
            Raylib.SetConfigFlags(msaa == 4 ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
            Raylib.InitWindow(options.WindowWidth, options.WindowHeight, Title);
        }
        if (!Raylib.IsWindowReady())
        {
            start.Wait();
            stderr.WriteLine("stopline: the window could not be opened (is there a display?)");
            log.Error("the window could not be opened (is there a display?)");
            return CommandLine.Failed;
        }
        DisplayConnectionWatch.Install(() =>
        {
            start.Wait();
            EndAfterDisplayLost(session, stderr);
        });
        // Until the engine's start is done, it alone writes the log; this thread's lines wait.
        var held = new HeldLog();
        SaveNoticeOverlay? notice = null;
        try
        {
            world = new SceneRenderer(meshes) { KeepsStillPictures = options.KeepStillPictures && (options.Msaa ?? DefaultMsaa) == 0 };
            Raylib.SetExitKey(KeyboardKey.Null);
            int fps = options.FrameRateCap ?? RefreshRate();
            var pacer = new FramePacer(fps);
            held.Line($"window: {options.WindowWidth} x {options.WindowHeight}, {(fps > 0 ? fps + " frames a second" : "no frame cap")}");
            ui = new InterfaceRenderer(held);
            notice = new SaveNoticeOverlay(session.SaveNotice);

            start.Wait();
            session.WindowStarted();
            held.HandOn(log);
            var engine = start.TakeEngine();
            session.ContinueOnThisThread();
            handedOver = true;
            input.SetScreen(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (start.City is { } city) world.Install(city);
            else if (engine.CurrentScene is { } scene) world.OnSceneLoaded(scene);
            ui.OnSceneLoaded();
            log.Line(FormattableString.Invariant($"window: {world.MergedShapes} static shapes merged into {world.Batches} meshes in {world.MergeSeconds:0.00} s, {world.MergedVertices} vertices"));
            return Loop(session, options, script, engine, start.Audio!, world, ui, notice, pacer, stderr);
        }
        finally
        {
            // Whatever failed here, the engine's start finishes before anything else writes the log.
            start.Wait();
            held.HandOn(log);
            notice?.Dispose();
            ui?.Dispose();
            world?.Dispose();
            (start.Audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int Loop(GameSession session, RunOptions options, ScriptPlayer? script, Engine engine,
        IAudioOutput audio, SceneRenderer world, InterfaceRenderer ui, SaveNoticeOverlay notice, FramePacer pacer, TextWriter stderr)
    {
        var log = session.Log;
        var input = new WindowInput(watchFocus: script == null && !options.Autopilot && options.ScreenshotFile == null);
        var frame = new SceneCollector();
        var stop = session.Stop;
        var screenshot = options.ScreenshotFile != null ? new Screenshot(options.ScreenshotFile, options.ScreenshotAt ?? 0) : null;
        var screenshotKey = new ScreenshotKey(log);
        var watch = Stopwatch.StartNew();
        var times = new FrameTimes();
        var stats = new FrameStatsOverlay();
        long frames = 0, measured = 0;
        var hostBytes = new HostAllocations();
        double steadyFrom = 0;
        int w = 0, h = 0;
        // The host's own share of a frame (input, script, audio, drawing) is counted for
        // allocations; the engine's frame in between is the engine's business.
        long inputBytes = 0, audioBytes = 0, preparedBytes = 0;

        // The next frame up to its drawing: input, the engine's frame, and what the world's views
        // need worked out and uploaded.
        bool Advance()
        {
            if (Raylib.WindowShouldClose())
            {
                log.Line("window: closed");
                return false;
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) engine.Display.FullScreen = !engine.Display.FullScreen;
            FollowDisplayMode(engine.Display);
            if (Raylib.IsKeyPressed(KeyboardKey.F3))
            {
                world.ShowDebugLines = !world.ShowDebugLines;
                engine.DebugLines.Recording = world.ShowDebugLines;
            }
            long start = GC.GetAllocatedBytesForCurrentThread();
            input.Read(engine.Input, script?.DrivesPointer ?? false);
            script?.BeforeFrame(engine);
            screenshotKey.Note(engine.Input);
            long engineStart = GC.GetAllocatedBytesForCurrentThread();
            engine.RunFrame(engine.Clock.NextFrameSeconds());
            session.Log.FlushIfDue();
            long engineEnd = GC.GetAllocatedBytesForCurrentThread();
            audio.Update();
            long audioEnd = GC.GetAllocatedBytesForCurrentThread();
            w = Raylib.GetScreenWidth();
            h = Raylib.GetScreenHeight();
            frame.Collect(engine.CurrentScene);
            world.Prepare(engine, frame, w, h);
            inputBytes = engineStart - start;
            audioBytes = audioEnd - engineEnd;
            preparedBytes = GC.GetAllocatedBytesForCurrentThread() - audioEnd;
            return true;
        }

        void Show()
        {
            Raylib.SwapScreenBuffer();
            if (frames == 0) LogFirstFrame(log);
            frames++;
            pacer.Wait();
            times.EndFrame();
            times.BeginFrame();
        }

        times.BeginFrame();
        bool running = Advance();
        while (running)
        {
            long drawStart = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            world.Draw();
            long worldEnd = GC.GetAllocatedBytesForCurrentThread();
            ui.Draw(frame, w, h, engine.Display.InterfaceScale);
            notice.Draw(w, h, ui.Occupied, frame.Cameras);
            if (world.ShowDebugLines) stats.Draw(times);
            if (frames >= WarmUpFrames)
            {
                hostBytes.Add(frames, inputBytes, audioBytes, preparedBytes + worldEnd - drawStart, GC.GetAllocatedBytesForCurrentThread() - worldEnd);
                measured++;
            }
            else if (frames == WarmUpFrames - 1) steadyFrom = watch.Elapsed.TotalSeconds;
            Rlgl.DrawRenderBatchActive();
            screenshot?.TakeIfDue(engine.Time.UnscaledTime, log);
            screenshotKey.TakeIfAsked();
            GpuFlush.Now();
            if (stop.ShouldStop(engine))
            {
                Show();
                break;
            }
            // Without a frame cap the next frame is run up to its drawing while the driver still
            // shades this one, which is shown after it. With a cap there is time to spare, and the
            // input read after its wait is the fresher.
            if (pacer.Caps) Show();
            Raylib.PollInputEvents();
            running = Advance();
            if (!pacer.Caps) Show();
        }
        double seconds = watch.Elapsed.TotalSeconds;
        log.Line($"window: {frames} frames in {seconds:0.0} s, {world.DrawCalls} draw calls and {world.Triangles} triangles in the last frame ({world.HiddenPatchCount} of the patches in view hidden behind nearer ones), {world.AllTriangles / Math.Max(1, frames)} triangles a frame on average, {world.StillFrames} frames showing the world kept from the frame before, {world.BackgroundFrames} drawing only what moves over it");
        if (measured > 0)
        {
            double steady = seconds - steadyFrom;
            log.Line(FormattableString.Invariant($"window: after the first {WarmUpFrames} frames, {measured / steady:0.0} frames a second; the host allocated {hostBytes.Total} bytes in {measured} frames{hostBytes.Parts()}"));
        }
        if (options.FrameReportFile != null && !times.TryWriteReport(options.FrameReportFile, "window", log)) return CommandLine.Failed;
        if (screenshot is { Taken: false })
        {
            var message = $"the run stopped at {GameSession.FormatSeconds(engine.Time.UnscaledTime)} s, before the screenshot time of {GameSession.FormatSeconds(options.ScreenshotAt ?? 0)} s; no picture was saved";
            log.Error(message);
            stderr.WriteLine("stopline: " + message);
            return CommandLine.Failed;
        }
        if (screenshot is { Failed: true }) return CommandLine.Failed;
        return CommandLine.Ok;
    }

    /// <summary>Puts the window in the mode the game asks for: borderless full screen or a window.</summary>
    private static void FollowDisplayMode(DisplayMode display)
    {
        if (display.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The display went away: save and leave through the orderly end, since no frame will follow.</summary>
    private static void EndAfterDisplayLost(GameSession session, TextWriter stderr)
    {
        const string message = "the connection to the display was lost; saving and leaving";
        session.Log.Error("window: " + message);
        stderr.WriteLine("stopline: " + message);
        session.Finish();
        session.Dispose();
        stderr.Flush();
        Environment.Exit(CommandLine.Failed);
    }

    private static void LogFirstFrame(Stopline.Platform.Logging.ILog log)
    {
        using var self = Process.GetCurrentProcess();
        double seconds = (DateTime.Now - self.StartTime).TotalSeconds;
        log.Line(FormattableString.Invariant($"window: first frame drawn {seconds:0.000} s after the process started"));
    }

    private static int RefreshRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate > 0 ? rate : 60;
    }
}
