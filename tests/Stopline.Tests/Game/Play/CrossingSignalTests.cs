/*
 * Plays complete runs frame by frame and checks crossing signals, bell, cue and road vehicles
 * while the train passes. Signals gathers the scene's crossing signals and marks those lying on
 * the level's own line; both tests start from it. The first test latches what it sees in Watch
 * objects and judges them after the run, while the second checks vehicle positions in the
 * crossing's local space on the spot. Both loops end when the run asks for another scene or game
 * time reaches 320, and a run that timed out then fails the LevelEnd check.
 */
using System.Numerics;
using Stopline.Levels;
using Stopline.Play;
using Stopline.Platform.Audio;
using Stopline.Platform.Paths;
using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;
using Stopline.Tests.Game.Levels;
using Stopline.Train;

namespace Stopline.Tests.Game.Play;

/// <summary>The level crossings' lights, bell and barriers, and the road traffic behind them, over whole runs.</summary>
public class CrossingSignalTests
{
    /// <summary>
    /// Observations latch here over the run and are judged after the loop, since warning, closing
    /// and reopening happen in different frames.
    /// </summary>
    private sealed record Watch(CrossingSignal Signal, bool OnLine)
    {
        public bool Warned, SawBothBeats, ClosedUnderTrain, TrainOverWhileOpen, Reopened;
        /// <summary>
        /// NaN compares false with everything, so a crossing that never warned could not pass the
        /// final distance check.
        /// </summary>
        public float WarnedAtDistance = float.NaN;
    }

    private static List<Watch> Signals(LevelRun run, int level)
    {
        var line = LevelLayouts.CurveOf(LevelLayouts.Level(level).Line);
        var onLine = WorldLayout.LevelCrossings().Where(c => c.Route == line).Select(c => c.Point).ToList();
        var found = new List<CrossingSignal>();
        run.Scene.FindBehaviours(found);
        // One signal per crossing in the world, on either line; a missing one would otherwise just
        // go unwatched.
        Assert.Equal(WorldLayout.LevelCrossings().Count, found.Count);
        // Signals are matched to crossings by ground position within 0.5 units, ignoring height.
        // The list must be built here: a lazy query would make new Watch objects on each pass and
        // lose their latches.
        return found.Select(s => new Watch(s, onLine.Any(p => Vector2.Distance(p, new Vector2(s.Owner.Position.X, s.Owner.Position.Z)) < 0.5f)))
            .ToList();
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(7, 1)]
    public void Each_crossing_on_the_line_warns_ahead_closes_under_the_train_and_opens_once_it_is_clear(int level, int train)
    {
        var run = new LevelRun(level, train);
        var watches = Signals(run, level);
        var cue = run.Scene.FindBehaviour<CrossingAheadCue>()!;
        var bell = run.Scene.FindBehaviour<CrossingBell>()!;
        var lead = run.LeadCar.Get<WayPath>()!;
        bool cueShown = false, sawStandingNearOne = false;
        int standing = 0;
        while (run.EndRequested == null && run.Engine.Time.Time < 320)
        {
            run.Drive(1f / LevelRun.FramesPerSecond);
            // Counts consecutive frames at zero speed; moving again resets it, and judging starts
            // at the third such frame.
            standing = lead.speed == 0f ? standing + 1 : 0;
            // A train standing short of a crossing (at a station) does not hold the road up.
            if (standing > 2)
                foreach (var w in watches.Where(w => w.Signal.Approaching && w.Signal.TrainDistance < w.Signal.WarnDistance && !w.Signal.Closed))
                {
                    // Crossings already closed are filtered out above, so a train that stops after
                    // the barriers came down is not judged.
                    sawStandingNearOne = true;
                    Assert.False(w.Signal.Warning, $"{w.Signal.Owner.Name} warns for a train standing {w.Signal.TrainDistance:0} units off");
                }
            // One bell serves all the signals, so it must ring exactly while at least one of them
            // warns.
            Assert.Equal(watches.Any(w => w.Signal.Warning), bell.Ringing);
            foreach (var w in watches)
            {
                var s = w.Signal;
                if (!s.Warning)
                {
                    // Reopening counts once the warning has ended and all arms are back at 0; arms
                    // still rising leave it for a later frame.
                    if (w.Warned && s.ArmDown.All(a => a == 0f)) w.Reopened = true;
                    continue;
                }
                // Must come before Warned is set, so that it keeps the distance of the first
                // warning frame alone.
                if (!w.Warned) w.WarnedAtDistance = s.TrainDistance;
                w.Warned = true;
                w.SawBothBeats |= s.Lights[0].Color == s.LightOn && s.Lights[1].Color == s.LightOff;
                // Folds the light count into the same latch: a warning frame without exactly four
                // lights clears it.
                w.SawBothBeats &= s.Lights.Length == 4;
                // No longer approaching at distance 0 is read as the train being on the crossing.
                if (!s.Approaching && s.TrainDistance == 0f)
                {
                    if (s.Closed) w.ClosedUnderTrain = true;
                    else w.TrainOverWhileOpen = true;
                }
            }
            cueShown |= cue.Panel!.ActiveSelf && cue.DistanceMetres is > 0 and <= 450;
        }
        Assert.Equal("LevelEnd", run.EndRequested?.Scene);
        Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("Traffic", StringComparison.Ordinal));
        Assert.True(cueShown, "the crossing-ahead cue never showed a distance");
        // Keeps the standing-train check from passing unexercised; it is demanded of level 1 only.
        if (level == 1) Assert.True(sawStandingNearOne, "the train never stood within reach of a crossing");

        foreach (var w in watches.Where(w => !w.OnLine)) Assert.False(w.Warned, $"{w.Signal.Owner.Name} is on the other line but warned");
        var passed = watches.Where(w => w.Warned).ToList();
        Assert.NotEmpty(passed);
        foreach (var w in passed)
        {
            string name = w.Signal.Owner.Name;
            Assert.True(w.OnLine, name);
            Assert.True(w.SawBothBeats, $"{name}: the lights did not flash in turn");
            Assert.True(w.ClosedUnderTrain && !w.TrainOverWhileOpen, $"{name}: the train went over with the barriers not fully down");
            // The run may end with the train still at its last crossing, so a signal still warning
            // is accepted in place of a reopened one.
            Assert.True(w.Reopened || w.Signal.Warning, $"{name}: the barriers stayed down after the train had gone");
        }
        // Crossings the train meets on its way start warning well before it arrives, not as it gets there.
        Assert.Contains(passed, w => w.WarnedAtDistance > 60f);
    }

    /// <summary>
    /// Twelve cases: levels 1 to 10 with train 2, then levels 3 and 9 again with train 0.
    /// </summary>
    public static IEnumerable<object[]> EveryLevel() =>
        Enumerable.Range(1, 10).Select(l => new object[] { l, 2 }).Append(new object[] { 3, 0 }).Append(new object[] { 9, 0 });

    [Theory, MemberData(nameof(EveryLevel))]
    public void Road_vehicles_wait_behind_the_lowered_barriers_and_none_stands_between_them_and_the_track(int level, int train)
    {
        var run = new LevelRun(level, train);
        var signals = Signals(run, level).Select(w => w.Signal).ToList();
        run.Drive(1f / LevelRun.FramesPerSecond); // the level's own objects are switched on in its first frame
        var vehicles = new List<SceneObject>();
        run.Scene.FindAllWithTag("Traffic", vehicles);
        Assert.NotEmpty(vehicles);
        int waitingSeen = 0;
        while (run.EndRequested == null && run.Engine.Time.Time < 320)
        {
            run.Drive(1f / LevelRun.FramesPerSecond);
            foreach (var s in signals)
            {
                if (!s.Closed) continue;
                // Distance of the barrier from the track along the crossing's local Z, with the
                // side dropped.
                float barrier = MathF.Abs(s.ArmLine[0]);
                foreach (var v in vehicles)
                {
                    if (!v.ActiveInHierarchy) continue;
                    var local = s.Owner.InverseTransformPoint(v.Position);
                    // Leaves out vehicles more than 8 units to the side or 40 along the road,
                    // which are not at this crossing.
                    if (MathF.Abs(local.X) > 8f || MathF.Abs(local.Z) > 40f) continue;
                    // Along the road, the way this vehicle's lane runs: negative before the track.
                    float along = MathF.Sign(local.X) * local.Z;
                    float half = v.Get<BoxCollider>()!.Size.Z / 2f;
                    // With a barrier at 6 and a half length of 2, a vehicle at -8.5 has its front
                    // at -6.5 and is behind. At -7 its front is at -5 and its rear at -9, so it is
                    // neither behind nor beyond and the test fails.
                    bool behind = along + half <= -barrier + 0.05f;
                    bool beyond = along - half >= 0f;
                    Assert.True(behind || beyond,
                        $"{v.Name} at {along:0.0} (half length {half:0.0}) is between the barrier at {-barrier:0.0} and the track of {s.Owner.Name} at {run.Engine.Time.Time:0.00} s");
                    // Counts vehicle-frames, not distinct vehicles; it just has to end above zero.
                    if (behind && v.Get<PathFollower>()!.IsPaused) waitingSeen++;
                }
            }
        }
        Assert.Equal("LevelEnd", run.EndRequested?.Scene);
        Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("Traffic", StringComparison.Ordinal));
        // In the first two levels the few vehicles happen to be elsewhere whenever the train passes.
        if (level > 2) Assert.True(waitingSeen > 0, "no vehicle was ever seen waiting at a closed barrier");
    }
}
