using System.Numerics;
using Stopline.Play;
using Stopline.Platform.Paths;
using Stopline.Platform.Ui;
using Stopline.Levels;

namespace Stopline.Tests.Game.Levels;

/// <summary>Every level driven from its first frame to the level-end scene, the way a player would.</summary>
public class LevelRunTests
{
    public static IEnumerable<object[]> LevelsAndTrains() =>
        from level in Enumerable.Range(1, 10)
        from train in new[] { 0, 2 }
        select new object[] { level, train };

    private static void AssertCompleted(LevelRun run, int level)
    {
        var plan = LevelLayouts.Level(level);
        Assert.Equal("LevelEnd", run.EndRequested?.Scene);
        float seconds = run.EndRequested!.Value.Frame / (float)LevelRun.FramesPerSecond;
        Assert.True(seconds < LevelTiming.CountdownSeconds(level), $"level {level} took {seconds:0} s");
        // A journey that ends at a drop point leaves the outcome the countdown wrote at the start: empty.
        string expected = plan.Ending is LevelEnding.DropPoint or LevelEnding.LastDrop ? "" : "complete";
        Assert.Equal(expected, run.Store.ReadText("LevelEnd"));
        Assert.Equal(0, run.Store.ReadInt("timeUp"));
        Assert.Empty(run.Log.Errors);
        Assert.Equal(0, run.Engine.ExceptionCount);
        Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("Traffic", StringComparison.Ordinal) || l == "water Collision");
    }

    [Theory]
    [InlineData(2)]   // the journey ends at a drop point
    [InlineData(4)]   // a drop point hands over to the next station
    [InlineData(10)]
    public void Every_drop_point_figure_reaches_the_end_of_its_walk_before_it_is_hidden(int level)
    {
        var run = new LevelRun(level, 0);
        var walkers = run.Scene.AllObjects()
            .Where(o => o.Name == "Drop")
            .SelectMany(d => d.Children).Select(c => c.Get<PathFollower>()!).ToList();
        var arrivedWhileShown = walkers.ToDictionary(w => w, _ => false);
        var walked = new HashSet<PathFollower>();
        run.Drive(afterEachFrame: () =>
        {
            foreach (var w in walkers)
            {
                if (!w.Owner.ActiveInHierarchy) continue;
                if (w.Enabled) walked.Add(w);
                arrivedWhileShown[w] = w.Finished;
            }
        });
        AssertCompleted(run, level);
        Assert.NotEmpty(walked);
        Assert.All(walked, w => Assert.True(arrivedWhileShown[w], $"{w.Owner.Path} was hidden mid-walk"));
    }

    [Fact]
    public void Left_standing_level_1_runs_out_of_time_after_about_179_seconds()
    {
        var run = Stopline.Tests.Game.Autopilot.CommandLineLevelRun.Drive(1, 0, limitSeconds: 200, autopilot: false);
        Assert.True(run.ExitCode == 0, run.Tail());
        Assert.InRange(run.EndedAt, 178.0, 180.5);
        Assert.Equal("GameOver", run.LevelEnd);
        Assert.Equal(1, run.TimeUp);
    }

    [Theory, MemberData(nameof(LevelsAndTrains))]
    public void Driven_at_full_throttle_every_level_reaches_its_end_in_time(int level, int train)
    {
        var run = new LevelRun(level, train);
        run.Drive();
        AssertCompleted(run, level);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(10)]
    public void A_careful_driver_on_the_slowest_train_still_beats_the_clock(int level)
    {
        var run = new LevelRun(level, train: 0, throttleShare: LevelTiming.CarefulSpeedShare);
        run.Drive();
        AssertCompleted(run, level);
    }

    [Fact]
    public void A_first_time_player_meets_the_tutorial_and_at_the_first_station_the_help()
    {
        var run = new LevelRun(1, 0, tutorialSeen: false, helpSeen: false);
        var tutorial = run.Scene.Find("Toturial", includeInactive: true)!;
        var help = run.Scene.Find("Help", includeInactive: true)!;
        run.Engine.Step();
        Assert.True(tutorial.ActiveSelf);
        Assert.Equal(1, run.Store.ReadInt("tutorial"));

        bool helpShown = false;
        while (run.EndRequested == null && run.Engine.Time.UnscaledTime < 200)
        {
            if (help.ActiveSelf)
            {
                helpShown = true;
                Assert.Equal(0f, run.Engine.Time.TimeScale);
            }
            run.Drive(1f / LevelRun.FramesPerSecond);
        }
        Assert.True(helpShown);
        Assert.Equal(1, run.Store.ReadInt("Help"));
        AssertCompleted(run, 1);
    }

    /// <summary>Level 1's train brought to a stand with its lead car at <paramref name="along"/> on Path1.</summary>
    private static LevelRun StandAt(float along)
    {
        var run = new LevelRun(1, 0, helpSeen: true);
        var throttle = run.Scene.FindPath("MainCanvas/Throttle")!.Get<UiSlider>()!;
        var curve = WorldLayout.MainCurve;
        var target = curve.PointAt(along);
        run.Drive(1f);
        throttle.Value = 1f;
        while (Vector2.Distance(new Vector2(run.LeadCar.Position.X, run.LeadCar.Position.Z), target) > 1.5f && run.Engine.Time.Time < 60)
            run.Engine.Step();
        throttle.Value = 0f;
        return run;
    }

    private static PathFollower CrossingVehicle(LevelRun run) =>
        run.Scene.FindPath("Objectives/Level 1/Traffic")!.Descendants()
            .Select(o => o.Get<PathFollower>()).OfType<PathFollower>().Single(p => p.Owner.Has<TrafficControllerAI>());

    [Fact]
    public void Road_traffic_waits_for_a_train_standing_on_the_crossing_and_never_runs_into_it()
    {
        var crossing = LevelLayouts.Crossing("South Road");
        var run = StandAt(crossing.At + 6f);
        var vehicle = CrossingVehicle(run);
        bool waited = false;
        for (int f = 0; f < 60 * LevelRun.FramesPerSecond; f++)
        {
            run.Engine.Step();
            waited |= vehicle.IsPaused;
        }
        Assert.True(waited, "the car never came up to the crossing");
        Assert.True(vehicle.IsPaused);
        Assert.Null(run.EndRequested);
        Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("Traffic", StringComparison.Ordinal));
    }

    [Fact]
    public void A_train_waiting_well_before_the_crossing_does_not_hold_up_the_traffic()
    {
        var crossing = LevelLayouts.Crossing("South Road");
        var run = StandAt(crossing.At - 75f);
        var vehicle = CrossingVehicle(run).Owner;
        int crossings = 0;
        float side = MathF.Sign(vehicle.Position.X);
        for (int f = 0; f < 60 * LevelRun.FramesPerSecond; f++)
        {
            run.Engine.Step();
            float now = MathF.Sign(vehicle.Position.X);
            if (now != side && now != 0) { crossings++; side = now; }
        }
        Assert.True(crossings >= 2, $"the car went over the track {crossings} times in a minute");
        Assert.Null(run.EndRequested);
    }
}
