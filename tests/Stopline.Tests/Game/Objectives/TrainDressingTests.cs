/*
 * Checks the components that dress a train: the running sound, wheels that copy a reference,
 * wheels that roll with their car, spinning props and control hooks. Each test builds a small
 * world of its own, keeps the objects it needs in locals set by the build callback, changes an
 * input and steps the world. Results are read after the step, because the components act during a
 * frame. Rotations are mostly compared as quaternions, since different Euler angles can describe
 * the same orientation.
 */
using System.Numerics;
using Stopline.Content;
using Stopline.Platform.Audio;
using Stopline.Platform.Scenes;
using Stopline.Train;

namespace Stopline.Tests.Game.Objectives;

/// <summary>The train's wheels, its running sound, spinning props and the control hooks.</summary>
public class TrainDressingTests
{
    private static void AssertEuler(Vector3 expected, Vector3 actual)
    {
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. The dot is the cosine of half the angle between the two; 0.9999 allows a
        // difference of about 1.6 degrees.
        var q1 = Angles.FromEuler(expected);
        var q2 = Angles.FromEuler(actual);
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The first two rows start at speed 5, so the sound has to be stopped and not merely left
    /// silent. Exactly 1.0 is still silent, while 1.01 starts it from rest.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f, false)]
    [InlineData(5f, 1.0f, false)]
    [InlineData(0f, 1.01f, true)]
    [InlineData(5f, 8f, true)]
    public void The_running_sound_plays_only_above_one_unit_per_second(float before, float speed, bool playing)
    {
        WayPath path = null!;
        AudioSource source = null!;
        var world = new GameWorld(scene =>
        {
            var car = scene.Create("Car 1");
            path = car.Add<WayPath>();
            source = car.Add<AudioSource>();
            source.Clip = SoundBank.Shared.Engine;
            source.Loop = true;
            car.Add<VehicleSound>();
        });
        path.speed = before;
        world.Step(2);
        path.speed = speed;
        world.Step();
        Assert.Equal(playing, source.IsPlaying);
    }

    [Fact]
    public void Wheels_copy_the_reference_wheel_and_the_front_list_wins()
    {
        SceneObject reference = null!, rear = null!, front = null!, both = null!;
        var world = new GameWorld(scene =>
        {
            var train = scene.Create("Train");
            reference = scene.Create("Wheel ref", train);
            rear = scene.Create("Rear wheel", train);
            front = scene.Create("Front wheel", train);
            both = scene.Create("Odd wheel", train);
            var w = train.Add<RotationForWheel>();
            w.Wheeeel = reference;
            // One wheel is put in both lists to show which copy counts in the end: the rear list
            // passes on the turn about X alone, the front list the whole rotation including the
            // steer.
            w.wheeelarray = new List<SceneObject> { rear, both };
            w.FrontWheelArray = new List<SceneObject> { front, both };
        });

        reference.LocalEulerAngles = new Vector3(30, 20, 10);
        world.Step();
        AssertEuler(new Vector3(30, 0, 0), rear.LocalEulerAngles);
        AssertEuler(new Vector3(30, 20, 10), front.LocalEulerAngles);
        AssertEuler(new Vector3(30, 20, 10), both.LocalEulerAngles);
    }

    [Fact]
    public void Wheels_follow_every_new_turn_and_one_knocked_out_of_line_is_put_back()
    {
        SceneObject reference = null!, rear = null!, front = null!;
        var world = new GameWorld(scene =>
        {
            var train = scene.Create("Train");
            reference = scene.Create("Wheel ref", train);
            rear = scene.Create("Rear wheel", train);
            front = scene.Create("Front wheel", train);
            var w = train.Add<RotationForWheel>();
            w.Wheeeel = reference;
            w.wheeelarray.Add(rear);
            w.FrontWheelArray.Add(front);
        });
        // Repeated angles give frames in which the reference has not moved, and 95 and 250 take
        // the wheels past a quarter turn.
        foreach (var turn in new[] { 10f, 10f, 95f, 95f, 250f })
        {
            reference.LocalEulerAngles = new Vector3(turn, 15f, 0f);
            world.Step();
            AssertEuler(new Vector3(turn, 0, 0), rear.LocalEulerAngles);
            AssertEuler(reference.LocalEulerAngles, front.LocalEulerAngles);
        }
        // The reference stays where it was while the wheels are reset. Skipping the copy whenever
        // the reference is unchanged would leave them wrong, so the wheels' own rotation has to
        // matter as well.
        rear.LocalRotation = Quaternion.Identity;
        front.LocalRotation = Quaternion.Identity;
        world.Step();
        AssertEuler(new Vector3(250f, 0, 0), rear.LocalEulerAngles);
        AssertEuler(reference.LocalEulerAngles, front.LocalEulerAngles);
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(120f)]
    [InlineData(200f)]
    [InlineData(300f)]
    public void Rear_wheels_keep_rolling_past_a_quarter_turn(float turn)
    {
        SceneObject reference = null!, rear = null!;
        var world = new GameWorld(scene =>
        {
            reference = scene.Create("Wheel ref");
            rear = scene.Create("Rear wheel");
            scene.Create("Train").Add<RotationForWheel>().Also(w =>
            {
                w.Wheeeel = reference;
                w.wheeelarray.Add(rear);
            });
        });
        // The rotation is set as a quaternion because an X angle read back as Euler angles can
        // fold at 90 degrees: 120 may come back as 60 with the other two axes turned by 180. A
        // rear wheel that took that X alone would stop following.
        reference.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, turn * Angles.Deg2Rad);
        world.Step();
        Assert.True(MathF.Abs(Quaternion.Dot(reference.LocalRotation, rear.LocalRotation)) > 0.9999f);
    }

    /// <summary>
    /// Expected turns are in degrees from 0 up to 360, so the backward row is 360 - 63.66 = 296.34.
    /// The results are compared to one decimal place.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 63.66f)]     // half a unit on a wheel of radius 0.45: 1.11 rad
    [InlineData(-0.5f, 296.34f)]   // backwards turns it back
    [InlineData(2.5f, 0f)]         // a jump is a placement, not a roll
    [InlineData(0f, 0f)]
    public void A_rolling_wheel_turns_by_the_distance_its_car_runs_along_its_heading(float step, float turn)
    {
        SceneObject car = null!, wheel = null!;
        var world = new GameWorld(scene =>
        {
            car = scene.Create("Car");
            // The car faces sideways, so a distance taken along a fixed world axis instead of its
            // heading would give the wrong turn.
            car.Rotation = Angles.AroundY(90f);
            wheel = scene.Create("Wheel 0", car);
            wheel.Add<WheelRoll>().Radius = 0.45f;
        });
        // This frame lets the wheel take in where the car stands; the move that follows is then
        // the whole distance covered in the second frame.
        world.Step();
        car.Position += car.Forward * step;
        world.Step();
        Assert.Equal(turn, wheel.Get<WheelRoll>()!.Turn, 1);
        // The wheel's own record of its turn and the rotation applied to the object must agree.
        Assert.Equal(turn, RotationForWheel.TurnAboutX(wheel.LocalRotation), 1);
    }

    [Fact]
    public void Empty_wheel_lists_and_a_missing_reference_do_nothing()
    {
        var world = new GameWorld(scene =>
        {
            // Two cases share the world: no reference with empty lists, and no reference with a
            // wheel waiting in the list.
            scene.Create("Train").Add<RotationForWheel>();
            var other = scene.Create("Other").Add<RotationForWheel>();
            other.wheeelarray.Add(scene.Create("Lone wheel"));
        });
        world.Step(3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 30f)]
    public void A_spinning_prop_turns_by_its_speed_every_frame_even_while_paused(float speed, float after10)
    {
        SceneObject prop = null!;
        Rotator_ rotator = null!;
        var world = new GameWorld(scene =>
        {
            prop = scene.Create("Fan");
            prop.LocalEulerAngles = new Vector3(0, 90, 0);
            rotator = prop.Add<Rotator_>();
            rotator.speed = speed;
        });
        // With time scaled to zero, a turn multiplied by scaled frame time would be nothing. The
        // speed is degrees per frame: 3 over 10 frames gives 30 about Z, on top of the initial 90
        // about Y.
        world.Engine.Time.TimeScale = 0f;
        world.Step(10);
        // The target was not set above, so the component must have taken its own object.
        Assert.Same(prop, rotator.trans);
        AssertEuler(new Vector3(0, 90, after10), prop.LocalEulerAngles);
    }

    /// <summary>
    /// Operations are looked up by these exact strings, odd spellings included, so renaming a
    /// method on a hook breaks its binding.
    /// </summary>
    [Theory]
    [InlineData(typeof(Race), "RaceStart")]
    [InlineData(typeof(Race), "RaceEnd")]
    [InlineData(typeof(Steering), "SteerStart_Left")]
    [InlineData(typeof(Steering), "SteeEnd_Left")]
    [InlineData(typeof(Steering), "SteerStart_Right")]
    [InlineData(typeof(Steering), "SteeEnd_Right")]
    [InlineData(typeof(Brake), "ApplyBrakeStart")]
    [InlineData(typeof(Brake), "BrakeEnd")]
    public void Control_hooks_can_be_bound_by_name_and_change_nothing(Type hook, string operation)
    {
        SceneObject panel = null!;
        var world = new GameWorld(scene =>
        {
            panel = scene.Create("Controls");
            panel.Add((Behaviour)Activator.CreateInstance(hook)!);
        });
        world.Step();
        var before = (panel.Position, panel.Rotation, panel.ActiveSelf, world.Engine.Time.TimeScale);
        // A result of 1 means that one receiver took the message; the snapshot taken before is
        // then compared after a further frame.
        Assert.Equal(1, world.Engine.CurrentScene!.SendMessage(panel, operation));
        world.Step();
        Assert.Equal(before, (panel.Position, panel.Rotation, panel.ActiveSelf, world.Engine.Time.TimeScale));
    }
}

internal static class TestChaining
{
    /// <summary>
    /// Runs a change on a value and hands back the same value, so a freshly added component can be
    /// set up within the expression that creates it.
    /// </summary>
    public static T Also<T>(this T value, Action<T> change)
    {
        change(value);
        return value;
    }
}
