/*
 * Drives whole levels through LevelRun and checks how they end: completed in time, out of time, or
 * held at a crossing. Most tests build a run, let Drive answer the dialogs and work the throttle
 * until a scene change is asked for, and hand the run to AssertCompleted. The crossing tests use
 * StandAt instead, which parks the train by hand, and then step the engine themselves to watch the
 * road vehicle. WalkingFigure gives passengers on navigation agents and walkers on paths one
 * common face, so that a single check can follow both from frame to frame.
 */
using System.Numerics;
using Stopline.Objectives;
using Stopline.Play;
using Stopline.Platform.Navigation;
using Stopline.Platform.Paths;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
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

    /// <summary>
    /// Expects a run that has already been driven. If Drive gave up before a scene change,
    /// EndRequested is null and the first assertion fails, before its value is read below.
    /// </summary>
    private static void AssertCompleted(LevelRun run, int level)
    {
        var plan = LevelLayouts.Level(level);
        Assert.Equal("LevelEnd", run.EndRequested?.Scene);
        // Frames are turned into seconds at the fixed rate: a request in frame 6000 counts as 100
        // s.
        float seconds = run.EndRequested!.Value.Frame / (float)LevelRun.FramesPerSecond;
        Assert.True(seconds < LevelTiming.CountdownSeconds(level), $"level {level} took {seconds:0} s");
        // A journey that ends at a drop point leaves the outcome the countdown wrote at the start: empty.
        string expected = plan.Ending is LevelEnding.DropPoint or LevelEnding.LastDrop ? "" : "complete";
        Assert.Equal(expected, run.Store.ReadText("LevelEnd"));
        Assert.Equal(0, run.Store.ReadInt("timeUp"));
        Assert.Empty(run.Log.Errors);
        Assert.Equal(0, run.Engine.ExceptionCount);
        // Collisions show up as ordinary log lines, not as errors, so the two checks above would
        // not notice them.
        Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("Traffic", StringComparison.Ordinal) || l == "water Collision");
    }

    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, 10).Select(l => new object[] { l });

    /// <summary>
    /// No passenger vanishes in front of the player: a figure hidden while the same view stays on
    /// screen has reached the end of its walk, and one that walks to a place of the station (not
    /// to the train's door, which stands wherever the train stopped) has reached it even when it
    /// is hidden at a cut to another view.
    /// </summary>
    [Theory, MemberData(nameof(Levels))]
    public void No_walking_figure_vanishes_mid_walk(int level)
    {
        var run = new LevelRun(level, 0);
        // Gathered once, before the first frame, because each WalkingFigure carries what it saw in
        // the previous frame.
        var figures = run.Scene.AllObjects().Select(WalkingFigure.Of).OfType<WalkingFigure>().ToList();
        var cameras = run.Scene.AllObjects().Select(o => o.Get<Camera>()).OfType<Camera>().ToList();
        var vanished = new List<string>();
        int walked = 0;
        Camera? view = ShownView(cameras);
        run.Drive(afterEachFrame: () =>
        {
            var now = ShownView(cameras);
            foreach (var f in figures)
            {
                bool shown = f.Owner.ActiveInHierarchy;
                // Reports a figure that was shown a frame ago, is hidden now, had walked and had
                // not arrived when last seen. With the view unchanged that is always reported. At
                // a cut, a passenger bound for the train is excused, but one bound for a place of
                // the station is not.
                if (f.WasShown && !shown && f.Walking && !f.LastArrived && (now == view || !f.WalksToTheTrain))
                    vanished.Add($"{f.Owner.Path} under {now?.Owner.Name}, {f.Left:0.0} short");
                if (shown)
                {
                    // Walking is latched by the next line, so a figure that pauses and sets off
                    // again is counted once.
                    if (!f.Walking && f.IsWalking) walked++;
                    f.Walking |= f.IsWalking;
                    f.LastArrived = f.HasArrived;
                }
                f.WasShown = shown;
            }
            // Moved on only after the loop, so that all figures are compared against the same
            // previous view.
            view = now;
        });
        AssertCompleted(run, level);
        // Keeps the test from passing emptily when no figure ever set off.
        Assert.True(walked > 0, "nobody walked");
        Assert.True(vanished.Count == 0, string.Join("\n", vanished));
    }

    /// <summary>The camera that fills the window: the enabled one of highest depth.</summary>
    private static Camera? ShownView(List<Camera> cameras)
    {
        Camera? top = null;
        // A camera that covers only part of the window is passed over. At equal depth the later
        // one in the list wins, because of the >=. Null comes back when no camera qualifies.
        foreach (var c in cameras)
            if (c.IsActiveAndEnabled && c.Viewport == new Vector4(0, 0, 1, 1) && (top == null || c.Depth >= top.Depth)) top = c;
        return top;
    }

    /// <summary>A figure that walks somewhere: a navigation agent's passenger or a drop point's walker.</summary>
    private sealed class WalkingFigure
    {
        /// <summary>
        /// Exactly one of these two is set, which Of guarantees; the null-forgiving reads of _path
        /// below rest on that.
        /// </summary>
        private readonly NavigationAgent? _agent;
        private readonly PathFollower? _path;

        private WalkingFigure(SceneObject owner, NavigationAgent? agent, PathFollower? path)
        {
            Owner = owner;
            _agent = agent;
            _path = path;
        }

        public SceneObject Owner { get; }
        public bool WasShown, Walking, LastArrived;

        public bool IsWalking => _agent != null ? _agent.HasDestination : _path!.Enabled && !_path.IsPaused;
        public bool HasArrived => _agent != null ? _agent.HasArrived : _path!.Finished;

        /// <summary>
        /// Figures with an Agentcontroller head for the train's door, and these are the ones
        /// excused at a cut.
        /// </summary>
        public bool WalksToTheTrain => Owner.Has<Agentcontroller>();

        /// <summary>
        /// For a path this is the straight line to the last waypoint, not the length still to walk.
        /// It is used only in the failure message.
        /// </summary>
        public float Left => _agent != null ? _agent.RemainingDistance : Vector3.Distance(Owner.Position, _path!.Waypoints[^1]);

        public static WalkingFigure? Of(SceneObject o)
        {
            var agent = o.Get<NavigationAgent>();
            if (agent != null) return new WalkingFigure(o, agent, null);
            var path = o.Get<PathFollower>();
            // Road vehicles follow paths too, so a path counts only when its owner stands directly
            // under a "Drop" object.
            return path != null && o.Parent?.Name == "Drop" ? new WalkingFigure(o, null, path) : null;
        }
    }

    [Theory]
    [InlineData(1)]    // 179 s on the clock
    [InlineData(5)]    // 239 s
    [InlineData(10)]   // 299 s
    public void Left_standing_a_level_runs_out_of_time_one_second_short_of_its_minutes(int level)
    {
        // The limit of 320 s lies beyond the longest clock, 299 s, so the countdown ends the run
        // and not the limit.
        var run = Stopline.Tests.Game.Autopilot.CommandLineLevelRun.Drive(level, 0, limitSeconds: 320, autopilot: false);
        Assert.True(run.ExitCode == 0, run.Tail());
        float clock = LevelTiming.CountdownSeconds(level);
        // On a clock of 179 s the end may fall between 178 s and 180.5 s.
        Assert.InRange(run.EndedAt, clock - 1.0, clock + 1.5);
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
        // The share caps the throttle LevelRun applies outside a station's zone; inside the zone
        // it still goes to 0.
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
        // Stepped by hand, because Drive presses any open dialog before it steps and would answer
        // the tutorial before it could be seen.
        run.Engine.Step();
        Assert.True(tutorial.ActiveSelf);
        Assert.Equal(1, run.Store.ReadInt("tutorial"));

        bool helpShown = false;
        // The limit uses unscaled time, since the help dialog sets the time scale to 0 and scaled
        // time then stands still.
        while (run.EndRequested == null && run.Engine.Time.UnscaledTime < 200)
        {
            if (help.ActiveSelf)
            {
                helpShown = true;
                Assert.Equal(0f, run.Engine.Time.TimeScale);
            }
            // One sixtieth of a second makes exactly one frame, so the help dialog is looked at
            // before each press that could close it.
            run.Drive(1f / LevelRun.FramesPerSecond);
        }
        Assert.True(helpShown);
        Assert.Equal(1, run.Store.ReadInt("Help"));
        AssertCompleted(run, 1);
    }

    /// <summary>Level 1's train brought to a stand with its lead car at <paramref name="along"/> on Path1.</summary>
    private static LevelRun StandAt(float along)
    {
        // Help is marked as seen, so no help dialog can stop the clock while the train is driven
        // by hand.
        var run = new LevelRun(1, 0, helpSeen: true);
        var throttle = run.Scene.FindPath("MainCanvas/Throttle")!.Get<UiSlider>()!;
        var curve = WorldLayout.MainCurve;
        var target = curve.PointAt(along);
        // One second of driving answers the opening dialogs. The loop below only steps the engine
        // and presses nothing.
        run.Drive(1f);
        throttle.Value = 1f;
        // Distance is measured on the ground plane, height left out. The loop ends within 1.5
        // units of the target, or after 60 s of game time.
        while (Vector2.Distance(new Vector2(run.LeadCar.Position.X, run.LeadCar.Position.Z), target) > 1.5f && run.Engine.Time.Time < 60)
            run.Engine.Step();
        throttle.Value = 0f;
        return run;
    }

    /// <summary>
    /// Single makes it a rule that level 1 has exactly one vehicle with a TrafficControllerAI;
    /// adding another there makes this throw.
    /// </summary>
    private static PathFollower CrossingVehicle(LevelRun run) =>
        run.Scene.FindPath("Objectives/Level 1/Traffic")!.Descendants()
            .Select(o => o.Get<PathFollower>()).OfType<PathFollower>().Single(p => p.Owner.Has<TrafficControllerAI>());

    [Fact]
    public void Road_traffic_waits_for_a_train_standing_on_the_crossing_and_never_runs_into_it()
    {
        var crossing = LevelLayouts.Crossing("South Road");
        // Six units past the crossing's mark, the lead car has gone over and the train stands
        // across the road.
        var run = StandAt(crossing.At + 6f);
        var vehicle = CrossingVehicle(run);
        bool waited = false;
        for (int f = 0; f < 60 * LevelRun.FramesPerSecond; f++)
        {
            run.Engine.Step();
            // Latched, so a wait at any moment counts; the check after the loop adds that the
            // vehicle is still waiting after a full minute.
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
        // The side of the track is read from the sign of X, so a change of sign means the vehicle
        // has gone over.
        float side = MathF.Sign(vehicle.Position.X);
        for (int f = 0; f < 60 * LevelRun.FramesPerSecond; f++)
        {
            run.Engine.Step();
            float now = MathF.Sign(vehicle.Position.X);
            // A sign of 0, exactly on the line, is skipped: the sequence -1, 0, 1 counts as one
            // crossing, not two.
            if (now != side && now != 0) { crossings++; side = now; }
        }
        Assert.True(crossings >= 2, $"the car went over the track {crossings} times in a minute");
        Assert.Null(run.EndRequested);
    }
}
