/*
 * Checks what moves or turns things: navigation agents, path followers, clip players and
 * animators, then the angle and transform maths they rest on. MotionTests builds a small scene in
 * an EngineFixture, steps it by whole frames of 1/60 s and compares positions with distances
 * worked out from speed and time. Many tests step one frame past a clip's end, so that rounding in
 * the summed time cannot decide the result. AngleTests needs no engine and calls Angles,
 * KeptFacing and SceneObject directly, at times comparing exact bits.
 */
using System.Numerics;
using Stopline.Platform.Animation;
using Stopline.Platform.Navigation;
using Stopline.Platform.Paths;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Tests.Platform;

public class MotionTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_navigation_agent_walks_to_its_destination_at_its_speed_and_stops()
    {
        using var f = new EngineFixture();
        NavigationAgent agent = null!;
        f.Start(s =>
        {
            var walker = s.Create("Walker");
            walker.Position = new Vector3(0, 1, 0);
            agent = walker.Add<NavigationAgent>();
            agent.Speed = 2f;
        });
        // At 2 units a second, 150 frames (2.5 s) cover 5 of the 10 units. The next 160 bring the
        // time to 5.17 s, just past the 5 s that the whole way takes.
        agent.SetDestination(new Vector3(10, 5, 0)); // the height of the destination is ignored
        f.Step(150);
        Near(new Vector3(5, 1, 0), agent.Owner.Position, 0.05f);
        Assert.False(agent.HasArrived);
        Near(Vector3.UnitX, agent.Owner.Forward, 1e-3f);

        f.Step(160);
        Assert.True(agent.HasArrived);
        // The agent may halt anywhere within its stopping distance, so that distance is the
        // tolerance here.
        Near(new Vector3(10, 1, 0), agent.Owner.Position, agent.StoppingDistance);
        var stopped = agent.Owner.Position;
        f.Step(60);
        Assert.Equal(stopped, agent.Owner.Position);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance);
    }

    [Fact]
    public void A_navigation_agent_stands_still_at_time_scale_0_or_when_stopped()
    {
        using var f = new EngineFixture();
        NavigationAgent agent = null!;
        f.Start(s => agent = s.Create("Walker").Add<NavigationAgent>());
        agent.SetDestination(new Vector3(0, 0, 10));
        // The two ways of standing still are tried apart: first scale 0 with the agent free to go,
        // then scale 1 with the agent stopped. The destination stays set throughout.
        f.Engine.Time.TimeScale = 0f;
        f.Step(30);
        Assert.Equal(Vector3.Zero, agent.Owner.Position);
        f.Engine.Time.TimeScale = 1f;
        agent.IsStopped = true;
        f.Step(30);
        Assert.Equal(Vector3.Zero, agent.Owner.Position);
    }

    private static (EngineFixture, PathFollower) BuildFollower()
    {
        var f = new EngineFixture();
        PathFollower follower = null!;
        f.Start(s =>
        {
            follower = s.Create("Bus").Add<PathFollower>();
            // An L of two 10-unit legs. At 5 units a second, 60 frames cover 5 units, which is the
            // base for the step counts in the tests that use this follower.
            follower.Waypoints.AddRange(new[] { Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10) });
            follower.Speed = 5f;
            follower.Loop = false;
        });
        // Puts the bus on the first waypoint before a test steps, so distances count from the
        // origin.
        follower.PlaceAt(0);
        return (f, follower);
    }

    [Fact]
    public void A_path_follower_paused_and_resumed_by_message_keeps_its_place()
    {
        var (f, follower) = BuildFollower();
        using var _ = f;
        var bus = follower.Owner;
        f.Step(60);
        Near(new Vector3(5, 0, 0), bus.Position, 0.01f);

        Assert.Equal(1, f.Scene.SendMessage(bus, "Pause"));
        // A second Pause must change nothing. If pauses were counted, the Resume below would not
        // be enough to set the bus going; the doubled Resume is the same check the other way.
        f.Scene.SendMessage(bus, "Pause");
        f.Step(60);
        Near(new Vector3(5, 0, 0), bus.Position, 0.01f);

        Assert.Equal(1, f.Scene.SendMessage(bus, "Resume"));
        f.Scene.SendMessage(bus, "Resume");
        f.Step(90); // 7.5 units on from x = 5: round the corner at (10, 0, 0)
        Near(new Vector3(10, 0, 2.5f), bus.Position, 0.01f);
        Assert.Equal(2, follower.NextWaypoint);

        // 120 frames are worth 10 units but only 7.5 remain, so the bus must stop on the last
        // waypoint and not run past it.
        f.Step(120);
        Assert.True(follower.Finished);
        Near(new Vector3(10, 0, 10), bus.Position, 1e-4f);
    }

    [Fact]
    public void A_path_follower_faces_each_leg_as_it_comes_to_it()
    {
        var (f, follower) = BuildFollower();
        using var _ = f;
        var bus = follower.Owner;
        f.Step(60);
        Near(Vector3.UnitX, bus.Forward, 1e-3f);
        f.Step(120); // round the corner at (10, 0, 0) and 5 units up the second leg
        Near(Vector3.UnitZ, bus.Forward, 1e-3f);
    }

    [Fact]
    public void A_disabled_path_follower_does_not_move()
    {
        var (f, follower) = BuildFollower();
        using var _ = f;
        follower.Enabled = false;
        f.Step(60);
        Assert.Equal(Vector3.Zero, follower.Owner.Position);
        follower.Enabled = true;
        f.Step(61); // the first frame after enabling is its first-run frame and moves too
        Assert.True(follower.Owner.Position.X > 4.9f);
    }

    [Fact]
    public void A_looping_path_follower_goes_round_again()
    {
        var (f, follower) = BuildFollower();
        using var _ = f;
        follower.Loop = true;
        f.Step(60 * 6); // 30 units: 10 + 10 + the closing 10√2 leg is 34.1, so not round yet
        Assert.Equal(0, follower.NextWaypoint);
        // 35 units in all, past the 34.1 of the full round, so the bus is about 0.9 units into the
        // first leg again and heads for waypoint 1.
        f.Step(60);
        Assert.Equal(1, follower.NextWaypoint);
        Assert.False(follower.Finished);
    }

    [Fact]
    public void A_clip_player_plays_its_default_clip_and_a_named_clip()
    {
        using var f = new EngineFixture();
        ClipPlayer player = null!;
        f.Start(s =>
        {
            var door = s.Create("Door");
            door.Position = new Vector3(1, 0, 0);
            player = door.Add<ClipPlayer>();
            player.AddClip(new MotionClip("Open", 1f) { Move = new Vector3(0, 2, 0) });
            player.AddClip(new MotionClip("Spin", 2f) { Loop = true, Turn = new Vector3(0, 360, 0) });
            player.AddClip(new MotionClip("Grow", 0.5f) { Scales = true, ScaleFrom = Vector3.One, ScaleTo = new Vector3(2) });
            player.PlayOnFirstRun = true;
        });
        // No default was chosen, so the first clip added serves as one.
        Assert.Equal("Open", player.DefaultClip);
        f.Step(30);
        Assert.Equal("Open", player.PlayingClip);
        Near(new Vector3(1, 1, 0), player.Owner.Position, 0.05f); // eased: halfway at half time
        // 61 frames in all, one more than the clip's second. The move is an offset from the
        // starting place: (1, 0, 0) plus (0, 2, 0).
        f.Step(31);
        Assert.False(player.IsPlaying);
        Near(new Vector3(1, 2, 0), player.Owner.Position);

        Assert.True(player.Play("Spin"));
        // 360 degrees in 2 s is 180 a second, so half a second turns the door by 90 and its
        // forward from Z to X.
        f.Step(30); // a quarter turn
        Near(Vector3.UnitX, player.Owner.Forward, 1e-3f);
        player.Stop();
        Assert.False(player.IsPlaying);

        Assert.True(player.Play("Grow"));
        f.Step(31);
        Near(new Vector3(2), player.Owner.LocalScale);

        // An unknown name is refused with a false result and exactly one logged error that quotes
        // the name.
        Assert.False(player.Play("Close"));
        Assert.Contains("\"Close\"", Assert.Single(f.TakeErrors()));
    }

    [Fact]
    public void A_clip_moves_an_interface_element_from_where_it_is_placed()
    {
        using var f = new EngineFixture();
        ClipPlayer player = null!;
        AnchoredRect rect = null!;
        f.Start(s =>
        {
            var banner = s.Create("Canvas").AddChild("Banner");
            rect = AnchoredRect.On(banner, new Vector2(0.5f, 0), new Vector2(100, 50), new Vector2(200, 40));
            var image = banner.Add<UiImage>();
            player = banner.Add<ClipPlayer>();
            player.AddClip(new MotionClip("Drop", 1f) { Move = new Vector3(0, 30, 0), Fades = true, FadeFrom = 0f, FadeTo = 1f });
        });
        player.Play();
        // Checked before any step: Play applies the start of the fade at once, so the banner is
        // never drawn opaque first, while its place is still the one it was given.
        Assert.Equal(new Vector2(100, 50), rect.Position);
        Assert.Equal(0f, rect.Owner.Get<UiImage>()!.Color.A);
        f.Step(61);
        Assert.Equal(new Vector2(100, 80), rect.Position);
        Assert.Equal(1f, rect.Owner.Get<UiImage>()!.Color.A);
        // On an element with an AnchoredRect the clip moves the rect, from y = 50 to 80, and
        // leaves the object's own position alone.
        Assert.Equal(Vector3.Zero, rect.Owner.LocalPosition);
    }

    private sealed class ExitRecorder : IStateExitListener
    {
        public readonly List<string> Left = new();
        public void OnStateExit(Animator animator, AnimatorState state) => Left.Add(state.Name);
    }

    [Fact]
    public void Animator_state_exit_listeners_run_when_the_state_is_left()
    {
        using var f = new EngineFixture();
        Animator animator = null!;
        var idle = new ExitRecorder();
        var wave = new ExitRecorder();
        f.Start(s =>
        {
            animator = s.Create("Guard").Add<Animator>();
            animator.AddState("Idle").ExitListeners.Add(idle);
            animator.AddState("Wave", duration: 0.5f, next: "Idle").ExitListeners.Add(wave);
            animator.AddState("Walk");
        });
        // The first state added becomes the current one without a call to Play.
        Assert.Equal("Idle", animator.CurrentState!.Name);
        Assert.True(animator.Play("Idle"));
        Assert.Empty(idle.Left); // staying in a state is not leaving it

        animator.Play("Wave");
        Assert.Equal(new[] { "Idle" }, idle.Left);
        // Half a second is 30 frames: after 29 the state still holds, and the 30th moves on to the
        // state named as next.
        f.Step(29);
        Assert.Equal("Wave", animator.CurrentState!.Name);
        f.Step();
        Assert.Equal("Idle", animator.CurrentState!.Name);
        Assert.Equal(new[] { "Wave" }, wave.Left);

        animator.SetFloat("Forward", 0.5f);
        Assert.Equal(0.5f, animator.GetFloat("Forward"));
        // A parameter that was never set reads as 0 and does not throw.
        Assert.Equal(0f, animator.GetFloat("Unset"));
        Assert.False(animator.Play("Run"));
        Assert.Contains("\"Run\"", Assert.Single(f.TakeErrors()));
    }
}

public class AngleTests
{
    [Fact]
    public void A_kept_facing_gives_the_very_turn_a_fresh_look_rotation_gives_for_every_direction_in_turn()
    {
        // One instance is used for the whole list, because what it keeps from one direction could
        // spoil the answer for the next.
        var facing = new KeptFacing();
        // Chosen to upset a remembered answer: the same direction at another length, an exact
        // repeat, a return to an earlier one, -0 against 0, straight up along the up vector, and
        // NaN.
        Vector3[] directions =
        {
            new(1, 0, 0), new(2, 0, 0), new(2, 0, 0), new(0, 0, 3), new(1, 0, 1), new(1e-3f, 0, -5),
            new(1, 0, 0), new(-0f, 0, 1), new(0, 0, 1), new(0, 1, 0), new(float.NaN, 0, 1), new(4, 0, 1e-7f),
        };
        foreach (var d in directions)
        {
            var kept = facing.Along(d);
            var fresh = Angles.LookRotation(d, Vector3.UnitY);
            // Bits are compared because == calls -0 and 0 equal and NaN unequal to itself, so it
            // would miss one difference and invent another.
            Assert.True(Angles.SameBits(fresh, kept), $"facing along {d}: {kept} instead of {fresh}");
        }
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// ignored; a size near 1 means equal.
    /// </summary>
    private static void SameRotation(Quaternion a, Quaternion b) =>
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f, $"{a} and {b} differ");

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-30f, 200f, 45f)]
    [InlineData(89f, 10f, -5f)]
    [InlineData(90f, 30f, 0f)]     // straight down: yaw and roll fold together
    [InlineData(-90f, 0f, 60f)]
    [InlineData(0f, 720f, 0f)]
    [InlineData(170f, 0f, 0f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Angles.FromEuler(new Vector3(x, y, z));
        var e = Angles.ToEuler(q);
        // The rotations are compared, not the angles, since several triples can name one rotation:
        // (170, 0, 0) is the same turn as (10, 180, 180).
        SameRotation(q, Angles.FromEuler(e));
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 359.9999f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(37.5f, 0f, 0f)]
    [InlineData(0f, -0f, 0f)]
    [InlineData(-0f, 90f, -0f)]
    [InlineData(0f, 0f, 12f)]
    [InlineData(10f, 20f, 30f)]
    public void Angles_that_turn_about_fewer_axes_give_the_bits_of_three_full_turns(float x, float y, float z)
    {
        // The reference fixes the order: the rightmost factor acts first, so roll about Z, then
        // pitch about X, then yaw about Y. A shortcut for zero angles must match it to the bit,
        // signed zeros included.
        var full = Quaternion.Normalize(
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Angles.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Angles.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Angles.Deg2Rad));
        Assert.True(Angles.SameBits(full, Angles.FromEuler(new Vector3(x, y, z))));
    }

    [Fact]
    public void Simple_angles_come_back_as_they_were_given()
    {
        Near(new Vector3(10, 20, 30), Angles.ToEuler(Angles.FromEuler(new Vector3(10, 20, 30))));
        // Negative angles come back in the 0 to 360 range: -30 as 330 and -90 as 270.
        Near(new Vector3(330, 270, 0), Angles.ToEuler(Angles.FromEuler(new Vector3(-30, -90, 0))));
    }

    [Fact]
    public void Yaw_turns_forward_toward_x_and_pitch_tips_it_down()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(new Vector3(0, 90, 0))));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(new Vector3(90, 0, 0))));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Angles.FromEuler(new Vector3(0, 0, 90))));
        Assert.Equal(90f, Angles.Yaw(Angles.FromEuler(new Vector3(0, 90, 0))), 3);

        var o = new SceneObject("O") { EulerAngles = new Vector3(0, 90, 0) };
        Near(Vector3.UnitX, o.Forward);
        Near(-Vector3.UnitZ, o.Right);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0.5f, -1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0f, 1f, 0f)]       // straight up
    [InlineData(0f, -1f, 0f)]      // straight down
    public void Look_rotation_points_forward_along_the_direction_with_up_kept_up(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Angles.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        var up = Vector3.Transform(Vector3.UnitY, q);
        // Up is perpendicular to the direction, so when looking straight up or down it lies flat
        // and has no upward part to check.
        if (MathF.Abs(dir.Y) < 0.99f) Assert.True(up.Y > 0f);
        Assert.Equal(0f, Vector3.Dot(up, dir), 4);
    }

    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 270f, 0.5f, -45f)]
    [InlineData(0f, 180f, 1f, 180f)]
    [InlineData(-170f, 170f, 0.5f, -180f)]
    [InlineData(0f, 90f, 2f, 90f)]     // t is clamped
    [InlineData(0f, 720f + 30f, 1f, 30f)]
    public void Lerp_angle_takes_the_short_way_round(float a, float b, float t, float expected)
    {
        // The result is not wrapped: from 350 to 10 the short way is +20, so halfway is 360 and
        // not 0. From -170 to 170 it is -20, which gives -180.
        Assert.Equal(expected, Angles.LerpAngle(a, b, t), 3);
    }

    [Fact]
    public void World_and_local_transforms_agree_through_a_turned_scaled_parent()
    {
        var parent = new SceneObject("P") { Position = new Vector3(5, 0, 0), EulerAngles = new Vector3(0, 90, 0), LocalScale = new Vector3(2) };
        var child = new SceneObject("C");
        child.SetParent(parent);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) is scaled to 2 units, turned by the yaw of 90 onto X, then moved by the
        // parent's x of 5, giving 7.
        Near(new Vector3(7, 0, 0), child.Position);
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        child.Position = new Vector3(5, 4, 0);
        // The world offset (0, 4, 0) lies on the turning axis, so only the scale of 2 matters and
        // the local height is 2.
        Near(new Vector3(0, 2, 0), child.LocalPosition);

        child.EulerAngles = new Vector3(0, 180, 0);
        // World yaw 180 less the parent's 90.
        Near(new Vector3(0, 90, 0), child.LocalEulerAngles);
        child.SetParent(null, keepWorldPlace: true);
        Near(new Vector3(5, 4, 0), child.Position);
        Near(-Vector3.UnitZ, child.Forward);
    }
}
