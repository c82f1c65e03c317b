/*
 * Checks SmoothFollowOld, the camera that eases along behind a pivot and orbits it when the player
 * drags, and at the end the debug ball that DrawWaypoints draws. Build makes a scene with a camera
 * and a pivot, and its platform decides whether mouse or touches count. MouseDrag and Touch set
 * the input and then step a frame, because a drag is measured from one frame to the next. Pointer
 * positions count up from the bottom of the screen, while the button rectangles count down from
 * the top.
 */
using System.Numerics;
using Stopline.Platform.Device;
using Stopline.Platform.Input;
using Stopline.Platform.Scenes;
using Stopline.Train;

namespace Stopline.Tests.Game.Train;

public class FollowCameraTests
{
    private sealed record Rig(EngineFixture Game, SmoothFollowOld Follow, SceneObject Camera, SceneObject Pivot)
    {
        public InputState Input => Game.Engine.Input;
    }

    /// <summary>A camera with the follow behaviour and a pivot tagged "cam", on an 800 × 480 screen.</summary>
    private static Rig Build(RunningPlatform platform = RunningPlatform.EditorWindows, bool withPivot = true)
    {
        SmoothFollowOld follow = null!;
        SceneObject camera = null!, pivot = null!;
        // The platform is set before the camera gets its behaviour, so it is already in place when
        // that behaviour first runs.
        var game = TrainTestGame.With(scene =>
        {
            ((HeadlessDevice)scene.Engine.Device).Platform = platform;
            pivot = scene.Create("Pivot");
            pivot.Position = new Vector3(10, 3, 20);
            // The tag is how the camera finds its target; without it tempObj stays null and the
            // camera does not move.
            if (withPivot) pivot.Tag = "cam";
            camera = scene.Create("Camera");
            camera.Position = new Vector3(10, 3, 0);
            follow = camera.Add<SmoothFollowOld>();
        });
        game.Engine.Input.SetScreen(800, 480);
        return new Rig(game, follow, camera, pivot);
    }

    /// <summary>Moves the mouse from one point (origin bottom-left) to another with the left button held, one step a frame.</summary>
    private static void MouseDrag(Rig rig, Vector2 from, Vector2 to, bool release = true)
    {
        // The first frame only marks where the drag starts. The second brings the movement, and a
        // third lets go of the button.
        rig.Input.SetPointer(from);
        rig.Input.SetButton(PointerButton.Left, true);
        rig.Game.Step();
        rig.Input.SetPointer(to);
        rig.Game.Step();
        if (!release) return;
        rig.Input.SetButton(PointerButton.Left, false);
        rig.Game.Step();
    }

    [Fact]
    public void The_yaw_eases_the_short_way_round_and_the_height_by_lerp()
    {
        var rig = Build();
        // From 10 to 350 the short way is -20, so half a step ends at 0. The check shifts the
        // angle by 180 and back, so that 359.9 and 0.1 both count as close to 0.
        rig.Pivot.EulerAngles = new Vector3(0, 350, 0);
        rig.Camera.EulerAngles = new Vector3(0, 10, 0);
        rig.Pivot.Position = new Vector3(0, 8, 0);
        rig.Camera.Position = new Vector3(0, 2, -10);
        rig.Follow.rotationDamping = 30f; // 30 × 1/60 = a half step
        rig.Follow.heightDamping = 30f;
        rig.Game.Step();
        // Half way from 10° to 350° across 0°, not through 180°.
        Assert.Equal(0f, Angles.Wrap360(rig.Camera.EulerAngles.Y + 180f) - 180f, 1);
        // Half way from the camera's height 2 to the pivot's 8.
        Assert.Equal(5f, rig.Camera.Position.Y, 3);
        // Only x and z count for the following distance, which must still be 10 after the camera
        // has swung round.
        var flat = new Vector2(rig.Camera.Position.X - rig.Pivot.Position.X, rig.Camera.Position.Z - rig.Pivot.Position.Z);
        Assert.Equal(10f, flat.Length(), 3);
    }

    [Fact]
    public void Damping_times_dt_above_one_goes_straight_to_the_wanted_place_and_looks_at_the_target()
    {
        var rig = Build();
        rig.Pivot.EulerAngles = new Vector3(0, 90, 0);
        // 100 × 1/60 is about 1.67 and is held at 1, so there is no overshoot. With yaw 90 the
        // pivot faces along +x, and 10 behind x = 10 is x = 0.
        rig.Follow.rotationDamping = 100f;
        rig.Follow.heightDamping = 100f;
        rig.Game.Step();
        Assert.Equal(new Vector3(0, 3, 20), rig.Camera.Position, new Vector3Comparer(0.01f));
        Assert.Equal(90f, rig.Camera.EulerAngles.Y, 1);
    }

    /// <summary>
    /// Half the pixels, with the fraction cut off towards zero: 3 gives 1 and -3 gives -1, where
    /// rounding down would give -2.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(41f, 20f)]
    public void A_mouse_drag_turns_half_a_degree_per_pixel_in_whole_steps(float dx, float degrees)
    {
        var rig = Build();
        MouseDrag(rig, new Vector2(400, 240), new Vector2(400 + dx, 240));
        Assert.Equal(degrees, rig.Follow.AngleOffset);
        Assert.Equal((2f, 6f), (rig.Follow.rotationDamping, rig.Follow.heightDamping)); // released: 2, height damping stays 6
        Assert.Equal(2f, rig.Follow.height);
    }

    /// <summary>
    /// With the mouse 40 pixels make 2 units, so 200 would make 10 and is held at 4.5. Dragging up
    /// from the start would go below 0 and is held there.
    /// </summary>
    [Theory]
    [InlineData(RunningPlatform.EditorWindows, -200f, 4.5f)] // mouse: dragging down raises
    [InlineData(RunningPlatform.EditorWindows, 200f, 0f)]
    [InlineData(RunningPlatform.EditorMac, -40f, 2f)]
    [InlineData(RunningPlatform.Desktop, -40f, 2f)]
    public void The_drag_height_stays_within_zero_and_four_and_a_half(RunningPlatform platform, float dy, float expected)
    {
        var rig = Build(platform);
        MouseDrag(rig, new Vector2(400, 300), new Vector2(400, 300 + dy));
        Assert.Equal(expected, rig.Follow.HeightOffset, 4);
    }

    [Theory]
    [InlineData(100f, 100f)] // lower left: the throttle
    [InlineData(700f, 60f)]  // lower right
    [InlineData(740f, 230f)] // right edge: the camera button
    public void Drags_over_the_three_button_areas_do_not_orbit(float x, float yFromBottom)
    {
        var rig = Build();
        // Both ends of the drag lie inside the same area. The damping stays at 3, the value before
        // any drag, where a finished drag would leave 2.
        MouseDrag(rig, new Vector2(x, yFromBottom), new Vector2(x - 40, yFromBottom));
        Assert.Equal(0f, rig.Follow.AngleOffset);
        Assert.Equal(3f, rig.Follow.rotationDamping);
    }

    [Fact]
    public void The_button_areas_scale_with_the_screen()
    {
        // Twice the size of Build's screen. The rectangles are worked out again in the next frame,
        // so the step is needed before reading them.
        var rig = Build();
        rig.Input.SetScreen(1600, 960);
        rig.Game.Step();
        var r = rig.Follow.rect1;
        Assert.Equal(new[] { 0f, 400f, 580f, 560f }, new[] { r.X, r.Y, r.Width, r.Height }, new FloatComparer(0.001f));
        Assert.Equal(1360f, rig.Follow.rect3.X, 3);
        // Top edge plus height reaches the full 960, which places the area at the bottom of the
        // screen.
        Assert.Equal(960f, rig.Follow.rect2.Height + rig.Follow.rect2.Y, 3);
    }

    [Fact]
    public void One_finger_orbits_on_a_touch_screen_two_fingers_do_nothing()
    {
        var rig = Build(RunningPlatform.Android);
        // The finger moves 10 to the right and 40 up, which gives 5 degrees and 2 units of height.
        Touch(rig, new Vector2(400, 240), TouchPhase.Began);
        Touch(rig, new Vector2(410, 280), TouchPhase.Moved);
        Assert.Equal(5f, rig.Follow.AngleOffset);
        Assert.Equal(2f, rig.Follow.HeightOffset, 4); // a finger dragged up raises the camera
        Touch(rig, new Vector2(410, 280), TouchPhase.Ended);
        Assert.Equal(2f, rig.Follow.rotationDamping);

        // Both fingers move 60 to the right. Counted as a drag that would add 30 degrees, but the
        // offset has to stay at 5.
        rig.Input.SetTouches(new[] { new Touch(1, new Vector2(400, 240), TouchPhase.Began), new Touch(2, new Vector2(500, 240), TouchPhase.Began) });
        rig.Game.Step();
        rig.Input.SetTouches(new[] { new Touch(1, new Vector2(460, 240), TouchPhase.Moved), new Touch(2, new Vector2(560, 240), TouchPhase.Moved) });
        rig.Game.Step();
        Assert.Equal(5f, rig.Follow.AngleOffset);

        // The mouse means nothing on a touch platform.
        rig.Input.ClearTouches();
        MouseDrag(rig, new Vector2(400, 240), new Vector2(480, 240));
        Assert.Equal(5f, rig.Follow.AngleOffset);
    }

    [Fact]
    public void The_desktop_uses_the_touch_steps_while_its_screen_reports_touches()
    {
        // Touch and mouse each move 20 pixels and add 10 degrees, so offsets build up from one
        // drag to the next.
        var rig = Build(RunningPlatform.Desktop);
        Touch(rig, new Vector2(400, 240), TouchPhase.Began);
        Touch(rig, new Vector2(420, 240), TouchPhase.Moved);
        Assert.Equal(10f, rig.Follow.AngleOffset);
        rig.Input.ClearTouches();
        MouseDrag(rig, new Vector2(400, 240), new Vector2(420, 240));
        Assert.Equal(20f, rig.Follow.AngleOffset);
    }

    [Fact]
    public void A_finger_that_leaves_a_button_area_turns_from_where_it_was_last_seen_outside()
    {
        // On this screen the lower-left area reaches to x = 290 and 280 up from the bottom, so the
        // point at x = 200 is inside. Measured from there, the turn would be 55 degrees instead of
        // 5.
        var rig = Build(RunningPlatform.Phone);
        Touch(rig, new Vector2(300, 240), TouchPhase.Began);
        Touch(rig, new Vector2(200, 240), TouchPhase.Moved); // inside the lower-left area: ignored
        Touch(rig, new Vector2(310, 240), TouchPhase.Moved);
        Assert.Equal(5f, rig.Follow.AngleOffset); // (310 − 300) / 2
    }

    [Fact]
    public void Without_a_pivot_the_camera_stays_and_paused_it_only_follows_horizontally()
    {
        var still = Build(withPivot: false);
        still.Game.Step(30);
        Assert.Equal(new Vector3(10, 3, 0), still.Camera.Position);
        Assert.Null(still.Follow.tempObj);

        var rig = Build();
        // Two seconds of frames let the easing die down, so what changes afterwards comes from
        // moving the pivot.
        rig.Game.Step(120);
        // Yaw and height ease by damping times the frame time, which is now 0, so they hold. The
        // horizontal place is taken straight from the pivot and moves its 5 units.
        rig.Game.Engine.Time.TimeScale = 0f;
        float yaw = rig.Camera.EulerAngles.Y, height = rig.Camera.Position.Y;
        rig.Pivot.Position += new Vector3(5, 4, 0);
        rig.Pivot.EulerAngles = new Vector3(0, 60, 0);
        rig.Game.Step();
        Assert.Equal(height, rig.Camera.Position.Y, 4);
        Assert.Equal(15f, rig.Camera.Position.X, 2);
        Assert.Equal(yaw, rig.Camera.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_waypoint_marker_draws_a_yellow_ball_only_in_the_debug_view()
    {
        var game = TrainTestGame.With(scene =>
        {
            var marker = scene.Create("Marker");
            marker.Position = new Vector3(3, 1, 2);
            marker.Add<DrawWaypoints>();
        });
        // Recording is off at first, and the marker must add no lines in that state.
        game.Step();
        Assert.Empty(game.Engine.DebugLines.Lines);
        game.Engine.DebugLines.Recording = true;
        game.Step();
        var lines = game.Engine.DebugLines.Lines;
        Assert.NotEmpty(lines);
        Assert.All(lines, l =>
        {
            // The lines start on a sphere of radius 0.5 round the marker.
            Assert.Equal(0.5f, Vector3.Distance(l.From, new Vector3(3, 1, 2)), 3);
            Assert.True(l.Color.R > 0.9f && l.Color.G > 0.9f && l.Color.B < 0.1f);
        });
    }

    /// <summary>
    /// The finger keeps id 1 between calls, so successive calls describe one and the same touch.
    /// </summary>
    private static void Touch(Rig rig, Vector2 at, TouchPhase phase)
    {
        rig.Input.SetTouches(new[] { new Touch(1, at, phase) });
        rig.Game.Step();
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash code; a constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Constant for the same reason as in FloatComparer.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
