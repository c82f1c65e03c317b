/*
 * Checks how traffic vehicles stop for the train or for traffic ahead, and what happens when the
 * train crashes. Helpers place vehicles, trains and crates in a real physics scene, and the tests
 * move bodies by setting their position and then stepping so that contacts are noticed. Pausing is
 * read from the vehicle's PathFollower. Crashes are read from a failure counter, the device's
 * vibrations, the audio record and the log.
 */
using System.Numerics;
using Stopline.Play;
using Stopline.Platform.Animation;
using Stopline.Platform.Audio;
using Stopline.Platform.Paths;
using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Game.Play;

public class TrafficTests
{
    /// <summary>
    /// Far enough from the origin, where the zones and crash targets stand, that a body parked here
    /// touches none of them.
    /// </summary>
    private static readonly Vector3 Away = new(0, 0, 60);

    /// <summary>
    /// Speed 0 holds the vehicle in place, so a test sees only whether its path is paused. The
    /// second waypoint lies 100 units along z to give it a route when a test sets a speed.
    /// </summary>
    private static PathFollower Vehicle(Scene scene, string name, Vector3 at)
    {
        var o = scene.Create(name);
        o.Position = at;
        var path = o.Add<PathFollower>();
        path.Speed = 0f;
        path.Waypoints.Add(at);
        path.Waypoints.Add(at + new Vector3(0, 0, 100));
        return path;
    }

    /// <summary>
    /// The body sits on the root while the collider and the "car" tag sit on a child, so a contact
    /// with this train comes through the child's collider.
    /// </summary>
    private static SceneObject Train(Scene scene, Vector3 at)
    {
        var train = scene.Create("Buss");
        train.Position = at;
        train.Add<Body>();
        var car = scene.Create("Car", train);
        car.Tag = "car";
        BoxCollider.On(car, Vector3.One);
        return train;
    }

    /// <summary>
    /// Body and collider are on one untagged object, which makes it the contrast to the train.
    /// </summary>
    private static SceneObject Crate(Scene scene, Vector3 at)
    {
        var o = scene.Create("Crate");
        o.Position = at;
        o.Add<Body>();
        BoxCollider.On(o, Vector3.One);
        return o;
    }

    // ---------------------------------------------------------------- trigger zone

    [Theory]
    [InlineData("crate train", true)]         // the train pauses the vehicle whatever is already inside
    [InlineData("train crate", false)]        // anything else entering lets it drive on, train or not
    [InlineData("train -train", false)]       // the train leaving always resumes it
    [InlineData("crate train -crate", true)]  // another body leaving changes nothing
    public void Trigger_zone_pauses_for_the_train_and_resumes_for_anything_else(string moves, bool paused)
    {
        using var f = EngineFixture.Play();
        PathFollower path = null!;
        SceneObject train = null!, crate = null!;
        f.Start(scene =>
        {
            path = Vehicle(scene, "Van", Vector3.Zero);
            BoxCollider.On(path.Owner, new Vector3(6, 2, 6), trigger: true);
            path.Owner.Add<TrafficControllerAI>();
            train = Train(scene, Away);
            crate = Crate(scene, -Away);
        });
        // A few frames with both bodies far away let the scene settle before the first move.
        f.Step(3);

        // Each word is one move, and a leading minus sends that body back out. Inside the zone the
        // train stands at x 1 and the crate at x -1, so the two unit boxes fit side by side
        // without touching.
        foreach (var move in moves.Split(' '))
        {
            bool leave = move.StartsWith('-');
            var o = move.TrimStart('-') == "train" ? train : crate;
            o.Position = leave ? (o == train ? Away : -Away) : new Vector3(o == train ? 1 : -1, 0, 0);
            // Physics needs frames between moves, so that each entry or exit is reported before
            // the next one.
            f.Step(3);
        }

        Assert.Equal(paused, path.IsPaused);
    }

    // ---------------------------------------------------------------- look-ahead ray

    [Theory]
    [InlineData(9.5f, "Traffic", 0f, true)]
    [InlineData(10.5f, "Traffic", 0f, false)]
    [InlineData(9.5f, "Tree", 0f, false)]
    [InlineData(9.5f, "Traffic", 90f, true)] // along the vehicle's own forward, not the world's
    public void The_ray_looks_10_units_ahead_for_the_tag(float distance, string targetTag, float yaw, bool hit)
    {
        using var f = EngineFixture.Play();
        PathFollower path = null!;
        Traffic_RayCast ray = null!;
        f.Start(scene =>
        {
            path = Vehicle(scene, "Van", Vector3.Zero);
            path.Owner.EulerAngles = new Vector3(0, yaw, 0);
            BoxCollider.On(path.Owner, new Vector3(2, 2, 4)); // its own body holds the ray's origin
            ray = path.Owner.Add<Traffic_RayCast>();
            ray.tag = "Traffic";
            var target = scene.Create("Target");
            target.Tag = targetTag;
            // The extra 0.5 is half the target's box, so the distance is measured to its near
            // face: 9.5 puts the centre at 10. Placing it along Forward makes the row with yaw 90
            // test the vehicle's own direction.
            target.Position = path.Owner.Forward * (distance + 0.5f);
            BoxCollider.On(target, Vector3.One);
        });

        f.Step();

        // The step has already run the component once; this direct call must agree with the paused
        // state that it left.
        Assert.Equal(hit, ray.CheckForHit());
        Assert.Equal(hit, path.IsPaused);
        Assert.Equal(hit, f.Log.Contains("Close to enemy"));
    }

    [Fact]
    public void Only_the_nearest_hit_counts_and_the_vehicle_drives_on_once_the_way_is_clear()
    {
        using var f = EngineFixture.Play();
        PathFollower path = null!;
        SceneObject blocker = null!, truck = null!;
        f.Start(scene =>
        {
            path = Vehicle(scene, "Van", Vector3.Zero);
            path.Owner.Add<Traffic_RayCast>().tag = "Traffic";
            truck = scene.Create("Truck");
            truck.Tag = "Traffic";
            // The truck's near face at 7.5 is within range, but the untagged post has its face at
            // 3.5 and is met first. The vehicle therefore keeps driving until the post is switched
            // off.
            truck.Position = new Vector3(0, 0, 8);
            BoxCollider.On(truck, Vector3.One);
            blocker = scene.Create("Post");
            blocker.Position = new Vector3(0, 0, 4);
            BoxCollider.On(blocker, Vector3.One);
        });
        f.Step();
        Assert.False(path.IsPaused);

        blocker.SetActive(false);
        f.Step();
        Assert.True(path.IsPaused);

        // At 30 the truck is beyond the 10 unit ray, so the next frame must resume the path.
        truck.Position = new Vector3(0, 0, 30);
        f.Step();
        Assert.False(path.IsPaused);
    }

    [Fact]
    public void Looking_ahead_and_sending_by_name_every_frame_allocates_nothing()
    {
        using var f = EngineFixture.Play();
        f.Start(scene =>
        {
            // The vehicles stand 10 apart in x and drive along z, so none of them gets in
            // another's way.
            for (int i = 0; i < 4; i++)
            {
                var path = Vehicle(scene, "Van" + i, new Vector3(i * 10, 0, 0));
                path.Speed = 2f;
                BoxCollider.On(path.Owner, new Vector3(2, 2, 4));
                path.Owner.Add<Traffic_RayCast>().tag = "Traffic";
            }
            BoxCollider.On(scene.Create("Wall"), Vector3.One).Owner.Position = new Vector3(100, 0, 0);
        });
        // Warm-up frames take the one-time allocations, leaving the measured 300 to show only what
        // each frame costs.
        f.Step(30);

        Assert.Equal(0, AllocationMeter.Count(() => f.Step(300)));
    }

    // ---------------------------------------------------------------- crash rule

    public sealed class FailCounter : Behaviour
    {
        /// <summary>
        /// The crash reaches this counter by method name on the object called "GameController", so
        /// renaming LevelFailed or that object would leave the count at 0.
        /// </summary>
        public int Count;
        public void LevelFailed() => Count++;
    }

    /// <summary>
    /// Path and Clips stay null for the water target, which has neither a route nor moving wheels.
    /// </summary>
    private sealed class CrashScene
    {
        public SceneObject Train = null!;
        public SceneObject Target = null!;
        public FailCounter Fails = null!;
        public PathFollower? Path;
        public ClipPlayer? Clips;
    }

    /// <summary>The train far away, a crash target at the origin, and a counter on "GameController".</summary>
    private static CrashScene BuildCrash(EngineFixture f, string targetName, bool sourceOnChild = false)
    {
        // The target stands at the origin and the train waits at Away. The audio source goes on
        // the train's root or on a child, so that both places can be tested.
        var c = new CrashScene();
        f.Start(scene =>
        {
            c.Fails = scene.Create("GameController").Add<FailCounter>();
            c.Train = scene.Create("Buss");
            c.Train.Position = Away;
            c.Train.Add<Body>();
            BoxCollider.On(c.Train, Vector3.One);
            (sourceOnChild ? scene.Create("Engine", c.Train) : c.Train).Add<AudioSource>();

            c.Target = scene.Create(targetName);
            BoxCollider.On(c.Target, new Vector3(4, 1, 4));
            if (targetName != "waterPlane")
            {
                c.Path = c.Target.Add<PathFollower>();
                c.Clips = c.Target.Add<ClipPlayer>();
                c.Clips.AddClip(new MotionClip("wheels", 1f) { Loop = true, Turn = new Vector3(360, 0, 0) });
                c.Clips.PlayOnFirstRun = true;
            }
            c.Target.Add<TrafficCollision>().crashSound = Support.Clips.Silent("crash", 0.5f);
        });
        // The wheel clip starts on its first run, so frames must pass before a test can see it
        // playing.
        f.Step(2);
        return c;
    }

    private static void Touch(EngineFixture f, SceneObject body)
    {
        // At z 1 the body overlaps the 4 unit wide target. Moving it away and stepping again ends
        // the contact, so that the next call counts as a new one.
        body.Position = new Vector3(0, 0, 1);
        f.Step(3);
        body.Position = Away;
        f.Step(3);
    }

    [Fact]
    public void A_crash_fails_the_level_on_every_contact_but_vibrates_and_sounds_once_in_4_seconds()
    {
        using var f = EngineFixture.Play();
        var c = BuildCrash(f, "Van");
        Assert.True(c.Clips!.IsPlaying);

        Touch(f, c.Train);
        Assert.Equal(1, c.Fails.Count);
        Assert.Equal(1, f.Device.Vibrations);
        Assert.Equal(1, f.Audio.Count("crash"));
        Assert.Equal(2, f.Log.Count("TrafficBuss"));
        // A crash leaves the vehicle standing: its path is disabled and its wheel clip stopped.
        Assert.False(c.Path!.Enabled);
        Assert.False(c.Clips.IsPlaying);

        // The second crash comes about a second after the first, inside the quiet time, so only
        // the failure count rises. After 3 more seconds the quiet time is over, and the third
        // crash vibrates and sounds again.
        f.StepSeconds(0.9f);
        Touch(f, c.Train);
        Assert.Equal(2, c.Fails.Count);
        Assert.Equal(1, f.Device.Vibrations);
        Assert.Equal(1, f.Audio.Count("crash"));

        f.StepSeconds(3f); // a little over 4 s since the first crash
        Touch(f, c.Train);
        Assert.Equal(3, c.Fails.Count);
        Assert.Equal(2, f.Device.Vibrations);
        Assert.Equal(2, f.Audio.Count("crash"));
    }

    [Fact]
    public void The_quiet_time_stands_still_while_the_game_is_paused()
    {
        using var f = EngineFixture.Play();
        var c = BuildCrash(f, "Van");
        Touch(f, c.Train);
        f.Engine.Time.TimeScale = 0f;
        f.StepSeconds(10f);
        f.Engine.Time.TimeScale = 1f;
        // Despite its name, delay is false during the quiet time and true once a crash may vibrate
        // and sound again. Ten paused seconds leave it false; 4.1 running seconds bring it back.
        Assert.False(c.Target.Get<TrafficCollision>()!.delay);
        f.StepSeconds(4.1f);
        Assert.True(c.Target.Get<TrafficCollision>()!.delay);
    }

    [Fact]
    public void Falling_onto_the_water_fails_the_level_and_sounds_on_the_trains_own_source_below_its_root()
    {
        using var f = EngineFixture.Play();
        // The target's name selects the water case, which writes its own log line instead of the
        // vehicle one. With the source on a child, the sound is heard only if the search goes
        // below the train's root.
        var c = BuildCrash(f, "waterPlane", sourceOnChild: true);

        Touch(f, c.Train);

        Assert.True(f.Log.Contains("water Collision"));
        Assert.False(f.Log.Contains("TrafficBuss"));
        Assert.Equal(1, c.Fails.Count);
        Assert.Equal(1, f.Device.Vibrations);
        Assert.Equal(1, f.Audio.Count("crash"));
    }

    [Fact]
    public void Anything_but_the_train_touching_is_ignored()
    {
        using var f = EngineFixture.Play();
        var c = BuildCrash(f, "Van");
        // The crate starts 20 units beside the train so that the two do not overlap. It touches
        // the target just as the train would, so only its being something else can explain that
        // nothing happens.
        var walker = Crate(f.Scene, Away + new Vector3(20, 0, 0));
        walker.Name = "Passenger";

        Touch(f, walker);

        Assert.Equal(0, c.Fails.Count);
        Assert.Equal(0, f.Device.Vibrations);
        Assert.True(c.Path!.Enabled);
    }
}
