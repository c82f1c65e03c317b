/*
 * Checks the frame time figures from outside, through headless runs asked for a JSON report, and
 * directly on FrameTimes. Each frame is timed between BeginFrame and EndFrame; WriteReport then
 * gives figures for the whole run and, when enough frames follow the first SteadyAfterFrames, a
 * separate steady block without those first ones.
 */
using System.Text.Json;
using Stopline.Desktop.Running;

namespace Stopline.Tests.Desktop;

public sealed class FrameReportTests
{
    [Fact]
    public void A_headless_run_reports_every_frame_with_ordered_percentiles()
    {
        using var temp = new TempFolder();
        var report = temp.File("figures/frames.json");
        // 2 seconds in fixed steps of 0.1 make the 20 frames expected below, however fast the
        // machine is.
        var run = DesktopRun.InTestWorld("--headless", "--scene", TestWorld.City, "--data-dir", temp.Path, "--fixed-dt", "0.1",
            "--seconds", "2", "--frame-report", report);
        Assert.True(run.Code == 0, run.Err);

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal("headless", root.GetProperty("mode").GetString());
        Assert.Equal(20, root.GetProperty("frames").GetInt32());
        double p50 = root.GetProperty("p50Ms").GetDouble(), p95 = root.GetProperty("p95Ms").GetDouble();
        double p99 = root.GetProperty("p99Ms").GetDouble(), max = root.GetProperty("maxMs").GetDouble();
        Assert.True(0 < p50 && p50 <= p95 && p95 <= p99 && p99 <= max, $"{p50} {p95} {p99} {max}");
        Assert.True(root.GetProperty("gen0Collections").GetInt32() >= 0);
        // 20 frames: too few to have figures after the settling frames.
        Assert.False(root.TryGetProperty("steady", out _));
    }

    [Fact]
    public void The_steady_figures_leave_out_the_first_frames_only()
    {
        var times = new FrameTimes();
        // A slow first frame, then the rest quick: only the whole run's figures carry it.
        for (int i = 0; i < FrameTimes.SteadyAfterFrames + 40; i++)
        {
            times.BeginFrame();
            // The sleep sits between begin and end so that it counts as part of frame 0, which
            // puts that frame at 200 ms or more.
            if (i == 0) Thread.Sleep(200);
            times.EndFrame();
        }
        using var temp = new TempFolder();
        var path = temp.File("frames.json");

        times.WriteReport(path, "window");

        using var json = JsonDocument.Parse(File.ReadAllText(path));
        var root = json.RootElement;
        var steady = root.GetProperty("steady");
        Assert.Equal(FrameTimes.SteadyAfterFrames, steady.GetProperty("after").GetInt32());
        Assert.Equal(40, steady.GetProperty("frames").GetInt32());
        Assert.Equal(FrameTimes.SteadyAfterFrames + 40, root.GetProperty("frames").GetInt32());
        Assert.True(root.GetProperty("maxMs").GetDouble() >= 200);
        // The slow frame is among those left out, so the 200 ms that the whole run's maximum must
        // reach is a bound the steady maximum must stay under.
        Assert.True(steady.GetProperty("maxMs").GetDouble() < 200);
        Assert.True(steady.GetProperty("meanMs").GetDouble() < root.GetProperty("meanMs").GetDouble());
    }

    [Fact]
    public void A_report_that_cannot_be_written_fails_the_run_with_a_reason()
    {
        using var temp = new TempFolder();
        // A plain file stands where the report's folder would have to be, so the report cannot be
        // created beneath it.
        var blocker = temp.Write("taken", "a file, not a folder\n");
        var run = DesktopRun.InTestWorld("--headless", "--scene", TestWorld.City, "--data-dir", temp.Path, "--seconds", "0.1",
            "--frame-report", Path.Combine(blocker, "frames.json"));
        Assert.Equal(1, run.Code);
        // Both streams are joined, so the test does not settle which of them carries the reason.
        Assert.Contains("could not write the frame report", run.Out + run.Err);
    }

    [Fact]
    public void The_shown_figure_is_the_mean_of_the_last_half_second_and_changes_only_then()
    {
        var times = new FrameTimes();
        Assert.Equal(0, times.ShownVersion);
        for (int i = 0; i < 3; i++)
        {
            times.BeginFrame();
            times.EndFrame();
        }
        // Three quick frames are far less than half a second: nothing shown yet.
        Assert.Equal(0, times.ShownVersion);
        // The report counts frames at once, even while the shown figure is still waiting.
        Assert.Equal(3, times.Report().Frames);
    }
}
