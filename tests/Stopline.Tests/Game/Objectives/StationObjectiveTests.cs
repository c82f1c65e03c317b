/*
 * Checks a station's objective through whole frames of a small level. StationRig builds the level
 * and runs its start steps; a test then sets the throttle, places the train and advances the
 * world, and reads back messages with their times, cameras, the passenger figure and the log. A
 * contact or a departure takes effect only when a frame runs, so tests step the world once before
 * they note a time. The rules under test form a timeline: a stop needs contact and a zero
 * throttle, leaving fails after 3 seconds, a last station completes after 3.8, and the handover
 * comes after 5.
 */
using Stopline.Objectives;

namespace Stopline.Tests.Game.Objectives;

public class StationObjectiveTests
{
    /// <summary>
    /// Events land on frame boundaries, so a measured time may be off by one whole frame; the extra
    /// millionth absorbs rounding at the edges of the range.
    /// </summary>
    private const double Frame = GameWorld.FrameSeconds + 1e-6;

    /// <summary>
    /// Checks that an event came the given number of seconds after a start time, one frame either
    /// way. A null time means the event was not seen, and fails before the subtraction.
    /// </summary>
    private static void AssertAfter(double expectedSeconds, double from, double? at)
    {
        Assert.NotNull(at);
        Assert.InRange(at!.Value - from, expectedSeconds - Frame, expectedSeconds + Frame);
    }

    [Fact]
    public void Start_steps_hide_the_station_camera_and_make_the_zone_the_distance_target()
    {
        var rig = new StationRig();
        Assert.False(rig.SecondeCam.ActiveSelf);
        Assert.Same(rig.Zone, rig.Manager.Current_Map_object);
        Assert.Same(rig.Manager, rig.Objective.levels_manager);
        Assert.Contains("Pick--UpZone", rig.World.Log.Lines);

        var drop = new StationRig(SelectAnimationsss.Drop);
        Assert.Contains("Drop--UpZone", drop.World.Log.Lines);
    }

    [Fact]
    public void Passing_through_without_stopping_fails_three_seconds_after_leaving_even_if_the_train_comes_back()
    {
        // Half throttle keeps the visit from counting as a stop, so only the leaving rule can act.
        var rig = new StationRig(throttle: 0.5f);
        rig.PutTrainAt(0f);
        rig.World.Run(0.5);
        rig.PutTrainAt(StationRig.FarAway);
        // The departure is noticed in this frame, so the clock is read after it and not when the
        // train is moved.
        rig.World.Step();
        double leftAt = rig.Now;

        // The train is back one second into the three-second countdown. The failure must still
        // come 3 seconds after leaving, which shows that a return neither cancels nor restarts it.
        rig.World.Run(1.0);
        rig.PutTrainAt(0f);
        rig.World.RunUntil(() => rig.Messages.Count("LevelFailed") > 0, 4);

        AssertAfter(3.0, leftAt, rig.Messages.FirstAt("LevelFailed"));
        // Four more seconds, longer than a second countdown would need, with the train still in
        // the zone: the failure must not repeat.
        rig.World.Run(4.0);
        Assert.Equal(1, rig.Messages.Count("LevelFailed"));
        Assert.False(rig.SecondeCam.ActiveSelf);
        Assert.False(rig.Walker.Enabled);
    }

    [Fact]
    public void A_train_that_leaves_during_its_stop_still_fails_before_the_stop_is_over()
    {
        var rig = new StationRig();
        double stoppedAt = rig.StopInZone();
        // Leaving one second into the stop puts the failure at about 1 + 3 = 4 seconds after it,
        // ahead of the handover due at 5. That is why the last check demands less than 5 seconds
        // and no next-objective message.
        rig.World.Run(1.0);
        rig.PutTrainAt(StationRig.FarAway);
        rig.World.Step();
        double leftAt = rig.Now;

        rig.World.RunUntil(() => rig.Messages.Count("LevelFailed") > 0, 4);
        AssertAfter(3.0, leftAt, rig.Messages.FirstAt("LevelFailed"));
        Assert.True(rig.Now - stoppedAt < 5.0);
        Assert.Equal(0, rig.Messages.Count("NextObjective_Message_Display"));
    }

    [Fact]
    public void Throttle_at_a_hundredth_does_nothing_until_it_is_exactly_zero()
    {
        // A full second in the zone at 0.01 must change nothing, so a tolerance around zero in the
        // stop test would break this.
        var rig = new StationRig(throttle: 0.01f);
        rig.PutTrainAt(0f);
        rig.World.Run(1.0);

        Assert.False(rig.SecondeCam.ActiveSelf);
        Assert.True(rig.MainCam.ActiveSelf);
        Assert.True(rig.Throttle.ActiveSelf);
        Assert.True(rig.Marker.Enabled);
        Assert.False(rig.Walker.Enabled);
        Assert.True(rig.Views[0].ActiveSelf);

        rig.Slider.Value = 0f;
        rig.World.Step();

        Assert.True(rig.SecondeCam.ActiveSelf);
        Assert.False(rig.MainCam.ActiveSelf);
        Assert.False(rig.Throttle.ActiveSelf);
        // Hiding the throttle must leave its value at zero.
        Assert.Equal(0f, rig.Slider.Value);
        Assert.False(rig.Marker.Enabled);
        // Only the zone's marker is switched off. The zone object has to stay active, since the
        // objective that runs the rest of the stop sits on it.
        Assert.True(rig.Zone.ActiveInHierarchy);
        Assert.False(rig.Views[0].ActiveSelf);
        Assert.True(rig.Walker.Enabled);

        // The walker is enabled in the frame of the stop; it gets one more frame before its
        // destination is checked.
        rig.World.Step();
        Assert.Same(rig.BoardingPoint, rig.Walker.Current_Destination);
        Assert.Equal(rig.BoardingPoint.Position, rig.FigureAgent.Destination);
    }

    [Fact]
    public void First_contact_ever_shows_help_even_while_moving_and_remembers_it_for_good()
    {
        var rig = new StationRig(helpSeen: false, throttle: 0.8f);
        rig.PutTrainAt(0f);
        rig.World.Step();

        Assert.Equal(1, rig.Messages.Count("Help_Dialogue"));
        Assert.Equal(1, rig.World.Store.ReadInt("Help"));
        // The flushed value is checked besides the readable one, so storing the flag without
        // flushing it would fail here.
        Assert.Equal(1, rig.World.Store.FlushedInt("Help"));
        Assert.False(rig.SecondeCam.ActiveSelf);

        // Leaves for a single frame and comes back, making a second contact well inside the three
        // seconds before a failure. The count must stay at one.
        rig.World.Run(1.0);
        rig.PutTrainAt(StationRig.FarAway);
        rig.World.Step();
        rig.PutTrainAt(0f);
        rig.World.Run(0.5);
        Assert.Equal(1, rig.Messages.Count("Help_Dialogue"));
    }

    /// <summary>
    /// The columns are the station kind, whether the figure starts active, whether it is active
    /// after the stop, and whether it has a destination. In the second row the walker component is
    /// enabled all the same, but its figure stays inactive and so gets no destination.
    /// </summary>
    [Theory]
    [InlineData(SelectAnimationsss.pickup, true, true, true)]
    [InlineData(SelectAnimationsss.pickup, false, false, false)]
    [InlineData(SelectAnimationsss.Drop, false, true, true)]
    public void A_drop_station_brings_out_its_figures_a_pickup_station_only_wakes_visible_ones(
        SelectAnimationsss kind, bool figureActive, bool activeAfter, bool walking)
    {
        var rig = new StationRig(kind, figureActive: figureActive);
        rig.StopInZone();
        rig.World.Step();

        Assert.Equal(activeAfter, rig.Figure.ActiveSelf);
        Assert.True(rig.Walker.Enabled);
        Assert.Equal(walking, rig.FigureAgent.HasDestination);
        // The "error" log entry is expected behaviour of a drop station and must be absent at a
        // pickup station.
        Assert.Equal(kind == SelectAnimationsss.Drop, rig.World.Log.Contains("error"));
    }

    [Fact]
    public void Five_seconds_after_the_stop_the_next_station_takes_over()
    {
        var rig = new StationRig();
        double stoppedAt = rig.StopInZone();

        // Stops three frames short of the five seconds to show that nothing has been handed over
        // early; the wait below then covers the moment itself.
        rig.World.Run(5.0 - 3 * GameWorld.FrameSeconds);
        Assert.False(rig.NextStation.ActiveSelf);
        Assert.True(rig.Station.ActiveSelf);
        Assert.Equal(0, rig.Messages.Count("NextObjective_Message_Display"));

        rig.World.RunUntil(() => rig.Messages.Count("NextObjective_Message_Display") > 0, 1);
        AssertAfter(5.0, stoppedAt, rig.Messages.FirstAt("NextObjective_Message_Display"));
        Assert.True(rig.MainCam.ActiveSelf);
        Assert.False(rig.SecondeCam.ActiveSelf);
        Assert.True(rig.NextStation.ActiveSelf);
        Assert.True(rig.Views[0].ActiveSelf);
        Assert.True(rig.FollowCamera.ActiveSelf);
        Assert.True(rig.Throttle.ActiveSelf);
        Assert.False(rig.Station.ActiveSelf);
        Assert.Contains("Completed", rig.World.Log.Lines);

        // Two more seconds show that the message is not sent again and that the distance target
        // has moved on to the next station's zone.
        rig.World.Run(2.0);
        Assert.Equal(1, rig.Messages.Count("NextObjective_Message_Display"));
        Assert.Same(rig.NextZone, rig.Manager.Current_Map_object);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_last_station_completes_the_level_3_8_seconds_after_the_stop(bool withNext)
    {
        var rig = new StationRig(last: true, withNext: withNext);
        double stoppedAt = rig.StopInZone();
        Assert.Contains("islasttarget", rig.World.Log.Lines);

        rig.World.RunUntil(() => rig.Messages.Count("LevelCompleted") > 0, 4);
        AssertAfter(3.8, stoppedAt, rig.Messages.FirstAt("LevelCompleted"));
        // At 3.8 seconds the station must still be active, because the handover at 5 has yet to
        // run on it.
        Assert.True(rig.Station.ActiveSelf);

        // Carries the clock to about 5.8 seconds, past the handover. With a next station both
        // messages are sent; without one the station stays up and the throttle stays hidden.
        rig.World.Run(2.0);
        if (withNext)
        {
            AssertAfter(5.0, stoppedAt, rig.Messages.FirstAt("NextObjective_Message_Display"));
            Assert.False(rig.Station.ActiveSelf);
        }
        else
        {
            Assert.False(rig.Throttle.ActiveSelf);
            Assert.False(rig.Marker.Enabled);
            Assert.True(rig.Station.ActiveSelf);
            Assert.Equal(0, rig.Messages.Count("NextObjective_Message_Display"));
        }
    }

    [Fact]
    public void A_pause_during_the_stop_stretches_the_wait_by_its_length()
    {
        var rig = new StationRig();
        rig.StopInZone();
        double stoppedAtUnscaled = rig.World.Engine.Time.UnscaledTime;

        // One second of the wait passes, then two paused seconds that must not count, then the
        // remaining four: 1 + 2 + 4 = 7 on the unscaled clock, which keeps running during the
        // pause.
        rig.World.Run(1.0);
        rig.World.Engine.Time.TimeScale = 0f;
        rig.World.Run(2.0);
        Assert.Equal(0, rig.Messages.Count("NextObjective_Message_Display"));
        rig.World.Engine.Time.TimeScale = 1f;

        rig.World.RunUntil(() => rig.Messages.Count("NextObjective_Message_Display") > 0, 5);
        double waited = rig.World.Engine.Time.UnscaledTime - stoppedAtUnscaled;
        Assert.InRange(waited, 7.0 - Frame, 7.0 + Frame);
    }

    [Fact]
    public void Bodies_not_tagged_car_are_ignored()
    {
        // Help unseen, zero throttle and a departure would set off the help, the stop and the
        // failure for a "car" body. The four seconds outside outlast the failure's three, so an
        // empty message list covers all of them.
        var rig = new StationRig(helpSeen: false, throttle: 0f);
        rig.Car.Tag = "road";
        rig.PutTrainAt(0f);
        rig.World.Run(0.5);
        rig.PutTrainAt(StationRig.FarAway);
        rig.World.Run(4.0);

        Assert.Empty(rig.Messages.Received);
        Assert.False(rig.SecondeCam.ActiveSelf);
        Assert.Equal(0, rig.World.Store.ReadInt("Help"));
    }
}
