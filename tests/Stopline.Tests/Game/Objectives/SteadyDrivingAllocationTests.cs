/*
 * Measures memory allocated while a train rolls inside a station zone with wheels, sound and a
 * spinning prop attached. It extends a StationRig, warms it up, then counts over 300 engine frames
 * and expects zero.
 */
using System.Numerics;
using Stopline.Content;
using Stopline.Platform.Audio;
using Stopline.Platform.Scenes;
using Stopline.Train;

namespace Stopline.Tests.Game.Objectives;

public class SteadyDrivingAllocationTests
{
    [Fact]
    public void A_train_rolling_through_a_station_with_its_wheels_and_sound_allocates_nothing_per_frame()
    {
        // A throttle above zero keeps the station from starting its stop during the count.
        var rig = new StationRig(throttle: 0.3f);
        var scene = rig.World.Engine.CurrentScene!;
        rig.World.Engine.Audio = new NullAudioOutput(); // the recording test double keeps a record of every voice
        var wheels = rig.Train.Add<RotationForWheel>();
        wheels.Wheeeel = scene.Create("Wheel ref", rig.Car);
        for (int i = 0; i < 4; i++)
        {
            wheels.wheeelarray.Add(scene.Create("Rear wheel " + i, rig.Car));
            wheels.FrontWheelArray.Add(scene.Create("Front wheel " + i, rig.Car));
        }
        var path = rig.Car.Add<WayPath>();
        var source = rig.Car.Add<AudioSource>();
        source.Clip = SoundBank.Shared.Engine;
        source.Loop = true;
        rig.Car.Add<VehicleSound>();
        rig.Car.Add<Rotator_>().speed = 2f;

        rig.PutTrainAt(0f);
        path.speed = 3f;
        // Fifty frames let first-time work finish before the count starts.
        rig.World.Step(50);

        long allocated = AllocationMeter.Count(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                // A new angle each frame makes the wheel copying do real work. The speed switches
                // between 3 and 0.5 every 50 frames, on both sides of the sound's threshold of 1,
                // so starting and stopping the sound is measured too.
                wheels.Wheeeel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * 0.1f);
                path.speed = i % 100 < 50 ? 3f : 0.5f;
                rig.World.Engine.Step();
            }
        });

        // A zero count says little if a component threw and skipped its work, or if the train had
        // stopped, so both are ruled out first.
        Assert.Equal(0, rig.World.Engine.ExceptionCount);
        Assert.False(rig.SecondeCam.ActiveSelf);
        Assert.Equal(0L, allocated);
    }
}
