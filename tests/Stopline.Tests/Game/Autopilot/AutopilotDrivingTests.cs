/*
 * Plays driving levels with the autopilot at the controls and checks how it handles dialogs,
 * throttle, stations and the level's stored outcome. The in-process tests dress the scene with
 * station zones as it is built, step frames until a condition holds, then compare pilot, slider
 * and store. The command-line test can only read printed output and stored keys once the run is
 * over. Time limits count unscaled frames, while level-end times are scaled game time, so dialogs
 * that freeze the game use up the first but not the second.
 */
using Stopline.Autopilot;
using Stopline.Objectives;
using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;
using Xunit.Abstractions;

namespace Stopline.Tests.Game.Autopilot;

public class AutopilotDrivingTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(2, true, true)]
    [InlineData(1, false, false)]
    public void It_answers_the_dialogs_runs_at_full_throttle_and_stops_at_exactly_0_inside_each_zone(int train, bool helpSeen, bool tutorialSeen)
    {
        // Filled by the dress callback while Start loads the scene, so it may be read only after
        // Start returns.
        TestLevel level = null!;
        var run = AutopilotRun.Start(1, train, scene => level = TestLevel.Dress(scene, 1, "Path1", 40, 90), keys: s =>
        {
            if (helpSeen) s.WriteInt("Help", 1);
            // Start stores tutorial = 1 before it calls this, so the 0 written here wins.
            if (!tutorialSeen) s.WriteInt("tutorial", 0);
        });
        var pilot = run.Pilot;
        var throttle = run.Throttle;
        var controller = level.Controller;

        // Tutorial (first level ever), then the objective dialog: each is read for half a second of
        // unscaled time before its button is pressed; the driving screen shows once both are answered.
        int dialogs = tutorialSeen ? 1 : 2;
        run.RunUntil(() => pilot.DialogPresses == dialogs, 3);
        // The delays add up because the dialogs come one after another: two unread dialogs take
        // twice DialogDelay. The 0.1 s allowed on top is six frames.
        double read = Stopline.Autopilot.Autopilot.DialogDelay * dialogs;
        Assert.InRange(run.Engine.Time.UnscaledTime, read, read + 0.1);
        Assert.False(controller.Toturial!.ActiveSelf);
        Assert.False(controller.ObjectiveDialouge!.ActiveSelf);
        Assert.True(controller.MainCanves!.ActiveInHierarchy);

        float top = 0f;
        bool helpShown = false;
        double helpPausedFor = 0;
        // Runs after each stepped frame, before the wait's condition is checked, so the frame that
        // ends a wait is counted too. The pause is summed in unscaled time because scaled time
        // stands still at time scale 0.
        void Watch()
        {
            top = MathF.Max(top, throttle.Value);
            if (controller.Help_Dialogue_!.ActiveSelf)
            {
                helpShown = true;
                Assert.Equal(0f, run.Engine.Time.TimeScale);
                helpPausedFor += run.Engine.Time.UnscaledDeltaTime;
            }
        }

        for (int i = 0; i < level.Zones.Count; i++)
        {
            var zone = level.Zones[i];
            // The slider is hidden during a stop. Waiting first for it to be back with the next
            // zone targeted keeps the following wait from ending at once on the previous stop.
            run.RunUntil(() => throttle.Owner.ActiveSelf && pilot.Zone == zone, 10, Watch);
            run.RunUntil(() => !throttle.Owner.ActiveSelf, 60, Watch);
            // The station took the stop: throttle at exactly 0, the lead car in the zone at its centre.
            Assert.Equal(0f, throttle.Value);
            Assert.Same(zone, pilot.Zone);
            Assert.True(Footprint.Of(zone.Get<BoxCollider>()!).Contains(Flat(run.LeadCar.Owner.Position)));
            Assert.InRange(pilot.DistanceToZone, -0.1f, ApproachProfile.StopWithin + 0.1f);
            Assert.Equal(throttle.Maximum, top);
            output.WriteLine($"station {i + 1} at {run.Now:0.00} s, {pilot.DistanceToZone:0.000} units before the centre");
            // Reset per leg, so full throttle must be reached again before the next station.
            top = 0f;
        }

        double end = run.RunToLevelEnd(30, Watch);
        Assert.Equal("complete", run.Store.ReadText("LevelEnd"));
        Assert.Equal(0, run.Store.ReadInt("timeUp"));
        Assert.Equal(2, pilot.StopsTaken);
        Assert.Equal(!helpSeen, helpShown);
        // The lower tolerance of 0.02 s is just over one frame (1/60 s), the upper 0.05 s is
        // three.
        if (!helpSeen) Assert.InRange(helpPausedFor, Stopline.Autopilot.Autopilot.DialogDelay - 0.02, Stopline.Autopilot.Autopilot.DialogDelay + 0.05);
        Assert.DoesNotContain(run.Log.Lines, l => l.Contains("LevelFailed"));
        output.WriteLine($"level end asked for at {end:0.00} s");
    }

    [Fact]
    public void A_pause_during_the_drive_is_resumed_after_the_reading_delay_and_the_drive_goes_on()
    {
        TestLevel level = null!;
        var run = AutopilotRun.Start(1, 0, scene => level = TestLevel.Dress(scene, 1, "Path1", 60), keys: s => s.WriteInt("Help", 1));
        var pilot = run.Pilot;
        run.RunUntil(() => pilot.State == AutopilotState.Cruising, 3);
        run.Step(30);
        // Taken before the pause and compared exactly below: the lead car must not move on any
        // paused frame.
        var car = run.LeadCar.Owner.Position;

        level.Controller.PauseBtn();
        double pausedAt = run.Engine.Time.UnscaledTime;
        run.RunUntil(() => !level.Controller.PauseDialogue!.ActiveSelf, 2);

        Assert.InRange(run.Engine.Time.UnscaledTime - pausedAt, Stopline.Autopilot.Autopilot.DialogDelay, Stopline.Autopilot.Autopilot.DialogDelay + 0.05);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.Equal(car, run.LeadCar.Owner.Position);
        Assert.Equal("GamePlay", run.Engine.CurrentSceneName);
        // The state alone could already hold on the first frame, so movement is required as well.
        run.RunUntil(() => pilot.State == AutopilotState.Cruising && run.LeadCar.Owner.Position != car, 1);
    }

    private static System.Numerics.Vector2 Flat(System.Numerics.Vector3 p) => new(p.X, p.Z);
}

public class AutopilotCommandLineTests
{
    [Fact]
    public void The_autopilot_option_drives_a_level_to_its_end_through_the_game_s_own_command_line()
    {
        var run = CommandLineLevelRun.Drive(1, 0, scene => TestLevel.Dress(scene, 1, "Path1", 60, 110));

        Assert.True(run.ExitCode == 0, run.Tail());
        Assert.Empty(run.ErrorLines);
        Assert.Contains("autopilot: on", run.Output);
        Assert.Contains("autopilot: help dialog, pressed ", run.Output);
        Assert.Equal("complete", run.LevelEnd);
        Assert.Equal(0, run.TimeUp);
        // EndedAt is NaN when the level end was never requested; NaN sorts below 1, so that case
        // fails here too.
        Assert.InRange(run.EndedAt, 1, CommandLineLevelRun.CountdownSeconds(1));
        Assert.Contains("stopped at", run.Output.Split('\n').Last(l => l.Length > 0));
        Assert.EndsWith("in LevelEnd", run.Output.TrimEnd());
    }
}

public class AutopilotSecondLineTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(8)]
    public void From_the_second_lines_start_placements_it_drives_a_whole_lap_and_stops_across_the_wrap(int level)
    {
        int nodes = Stopline.Levels.WorldLayout.SecondCurve.Points.Length;
                // Node 4 comes after the node six short of the end, so the third stop can be
                // reached only by passing the wrap into the next lap.
                var run = AutopilotRun.Start(level, 2, scene => TestLevel.Dress(scene, level, "Path2", 20, nodes - 6, 4),
                                     keys: s => s.WriteInt("Help", 1));
        var pilot = run.Pilot;
        double end = run.RunToLevelEnd(Stopline.Play.Timer.MinutesFor(level, 0) * 60);

        Assert.Equal(3, pilot.StopsTaken);
        Assert.Equal("complete", run.Store.ReadText("LevelEnd"));
        Assert.InRange(end, 60, Stopline.Play.Timer.MinutesFor(level, 0) * 60);
    }
}
