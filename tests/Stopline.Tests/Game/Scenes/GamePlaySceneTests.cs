/*
 * Runs the GamePlay scene from the test catalogue and checks its layout, the trains' motion along
 * both routes, the throttle, the cameras and the touch areas. Start stores the chosen level and
 * train; a test then usually steps one frame, so that the scene has set itself up, before it reads
 * the driven train or moves the throttle. Motion is timed in frames at sixty to the second, and
 * car positions are compared with WorldLayout's curves on the ground plane, X and Z. Two tests go
 * further: one checks the track plan itself, the other counts memory allocated while driving.
 */
using Stopline.Play;
using System.Numerics;
using Stopline.Objectives;
using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Progress;
using Stopline.Levels;
using Stopline.World;
using Stopline.Tests.Game.Train;
using Stopline.Train;

namespace Stopline.Tests.Game.Scenes;

public class GamePlaySceneTests
{
    /// <summary>
    /// Levels count from 1 and trains from 0. With a null train nothing is stored, and the scene
    /// chooses by its own default.
    /// </summary>
    private static EngineFixture Start(int level = 1, int? train = null) =>
        TrainTestGame.Catalogue(SceneNames.GamePlay, s =>
        {
            s.WriteInt("Level", level);
            if (train is { } t) s.WriteInt("SelectedCArs", t);
        });

    private static UiSlider Throttle(EngineFixture g) => g.Scene.FindPath("MainCanvas/Throttle")!.Get<UiSlider>()!;

    /// <summary>
    /// Relies on the scene having set CurrentActiveTrain, so call it after at least one frame.
    /// </summary>
    private static SceneObject Driven(EngineFixture g) => g.Scene.FindBehaviour<SliderController>()!.CurrentActiveTrain!;

    [Fact]
    public void The_scene_holds_what_the_other_behaviours_look_for()
    {
        var g = Start();
        g.Step();
        var roots = g.Scene.Roots;
        var trains = roots.Where(r => r.Name == "Buss").ToList();
        Assert.Equal(3, trains.Count);
        // No train was stored, so the first one is the default and the other two stay inactive.
        Assert.Equal(new[] { true, false, false }, trains.Select(t => t.ActiveSelf));
        foreach (var t in trains)
        {
            Assert.True(t.Get<Body>()!.IsKinematic);
            var views = t.Get<Camera_Views>()!;
            Assert.True(views.views.Length >= 4);
            Assert.Equal("int", views.views[1].Tag);
            Assert.True(t.Children.Count >= 3);
            Assert.All(t.Children, car =>
            {
                Assert.NotNull(car.Get<WayPath>());
                Assert.Equal("car", car.Tag);
                Assert.NotNull(car.Get<BoxCollider>());
            });
        }
        // Full-throttle speeds in units per second. The driving tests below work out their
        // distances from 14 for train 1 and 16 for train 2.
        Assert.Equal(new[] { 12f, 14f, 16f }, trains.Select(t => t.Get<Camera_Views>()!.TrainSpeed));

        var manager = g.Scene.FindPath("Objectives")!.Get<LevelObjectivesManager>()!;
        Assert.Equal(Enumerable.Range(1, 10).Select(n => "Level " + n), manager.Level_Objectives.Select(o => o.Name));
        Assert.Equal(3, manager.CarPositions.Length);
        Assert.Same(g.Scene.FindPath("Routes/Path2")!.Get<WayPoints>(), manager.Path2);
        Assert.Same(g.Scene.Find("Main Camera"), manager.Maincamera_);
        Assert.Equal(trains.Select(t => t.Child(0)), manager.Destinations_Trains.Select(d => d.Parent)); // beside the lead car's door

        // Only the driven train's pivot is found by the follow camera.
        Assert.Same(trains[0].Child(0), g.Scene.FindWithTag("cam")!.Parent);
        var water = g.Scene.Find("waterPlane")!;
        Assert.NotNull(water.Get<BoxCollider>());
        Assert.True(g.Scene.FindPath("Routes/Path1")!.Get<WayPoints>()!.nodes.Length > 400);
        g.AssertClean();
    }

    [Fact]
    public void At_full_throttle_every_car_of_the_driven_train_runs_along_the_route_in_order()
    {
        var g = Start(train: 1);
        g.Step();
        Throttle(g).Value = 1f;
        var train = Driven(g);
        var cars = train.Children.Select(c => c.Get<WayPath>()!).ToArray();
        var start = cars.Select(c => c.Owner.Position).ToArray();
        int[] lastIndex = cars.Select(c => c.currentNodeIndex).ToArray();
        for (int frame = 0; frame < 300; frame++)
        {
            g.Step();
            for (int i = 0; i < cars.Length; i++)
            {
                // Node numbers may only grow here. That holds because five seconds of driving is
                // far too short to complete the loop, where the numbers start again.
                Assert.True(cars[i].currentNodeIndex >= lastIndex[i]);
                lastIndex[i] = cars[i].currentNodeIndex;
                if (i > 0)
                {
                    // Cars keep their order and their coupling distance.
                    Assert.True(cars[i - 1].currentNodeIndex >= cars[i].currentNodeIndex);
                    // Measured in a straight line between car positions, so the range leaves room
                    // for the gap to shorten a little in curves.
                    Assert.InRange(Vector3.Distance(cars[i - 1].Owner.Position, cars[i].Owner.Position), 8.5f, 9.5f);
                }
            }
        }
        for (int i = 0; i < cars.Length; i++)
        {
            Assert.Equal(14f, cars[i].speed);
            // At 14 units/s the cars cover 70 units of track. The straight distance from the start
            // is shorter wherever the track bends, hence more room below 70 than above.
            Assert.InRange(Vector3.Distance(start[i], cars[i].Owner.Position), 65f, 71f); // 5 s at 14 units/s
            Assert.True(cars[i].currentNodeIndex >= 10);
            // Still on the track: within a short way of the route's centre line.
            var route = WorldLayout.MainCurve;
            var p = cars[i].Owner.Position;
            Assert.True(route.DistanceTo(new Vector2(p.X, p.Z)) < 0.3f);
        }

        // The follow camera stands the set distance behind the pivot.
        var camera = g.Scene.Find("Main Camera")!;
        var pivot = g.Scene.FindWithTag("cam")!;
        // Height is left out, so the expected 14 is the camera's horizontal distance; it only
        // happens to equal this train's speed.
        var flat = new Vector2(camera.Position.X - pivot.Position.X, camera.Position.Z - pivot.Position.Z);
        Assert.Equal(14f, flat.Length(), 2);
        g.AssertClean();
    }

    [Fact]
    public void Round_the_whole_loop_every_car_stays_on_the_track()
    {
        var g = Start(train: 2);
        g.Step();
        Throttle(g).Value = 1f;
        var cars = Driven(g).Children.ToArray();
        float worst = 0f;
        var route = WorldLayout.MainCurve;
        // One frame covers 16 / 60, about 0.27 units. The 240 extra frames are four seconds, or 64
        // units beyond a full lap at top speed.
        int frames = (int)(route.Length / 16f * 60f) + 240; // once round at 16 units/s, and a bit
        for (int f = 0; f < frames; f += 10)
        {
            // Ten frames move a car about 2.7 units, so the largest deviation is gathered from
            // samples that far apart.
            g.Step(10);
            foreach (var car in cars)
                worst = MathF.Max(worst, route.DistanceTo(new Vector2(car.Position.X, car.Position.Z)));
        }
        Assert.True(worst < 0.6f, $"a car left the rails by {worst:0.00} units");
        // Path1 has more than 400 nodes, so a number of 80 or less after this long a drive means
        // that counting began again.
        Assert.InRange(cars[0].Get<WayPath>()!.currentNodeIndex, 1, 80); // it wrapped round to the start
    }

    [Fact]
    public void Every_level_with_every_train_sets_up_cleanly()
    {
        // Builds a new game for each of the 30 pairs of level and train, so no pair inherits state
        // from the one before.
        for (int level = 1; level <= 10; level++)
        for (int train = 0; train < 3; train++)
        {
            var g = Start(level, train);
            // Set before the first frame here, so setup has to cope with a throttle that is
            // already open.
            Throttle(g).Value = 1f;
            g.Step(30);
            var manager = g.Scene.FindBehaviour<LevelObjectivesManager>()!;
            Assert.Same(manager.ActiveBusArray[train], Driven(g));
            // The trains share one name, so this also proves that the two not chosen were switched
            // off.
            Assert.Single(g.Scene.Roots, r => r.Name == "Buss" && r.ActiveSelf);
            Assert.True(manager.Level_Objectives[level - 1].ActiveSelf);
            Assert.True(Driven(g).Child(0)!.Get<WayPath>()!.speed > 0f);
            g.AssertClean();
        }
    }

    [Fact]
    public void With_the_throttle_at_zero_nothing_moves()
    {
        var g = Start();
        g.Step();
        var cars = Driven(g).Children.ToArray();
        var before = cars.Select(c => c.Position).ToArray();
        g.Step(300);
        // Compared exactly, without tolerance, so even a tiny drift over five seconds would fail.
        // The throttle is never touched, which makes zero its starting value.
        Assert.Equal(before, cars.Select(c => c.Position));
        Assert.All(cars, c => Assert.Equal(0, c.Get<WayPath>()!.currentNodeIndex));
    }

    /// <summary>
    /// Each row pairs a level with its index in CarPositions; the numbers follow no formula, so a
    /// new second-route level needs its own row.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    public void Second_route_levels_run_from_their_placement_onto_Path2(int level, int placement)
    {
        var g = Start(level);
        g.Step();
        var manager = g.Scene.FindBehaviour<LevelObjectivesManager>()!;
        var train = Driven(g);
        Assert.Equal(manager.CarPositions[placement].Position, train.Position);
        Throttle(g).Value = 1f;
        // Ten seconds at the default train's 12 units/s is about 120 units, enough for the last
        // car to have changed route as well.
        g.Step(600);
        var second = WorldLayout.SecondCurve;
        foreach (var car in train.Children)
        {
            var f = car.Get<WayPath>()!;
            // Each car holds its own path, so the change is checked car by car and by reference.
            Assert.Same(manager.Path2, f.path);
            Assert.True(f.currentNodeIndex > 8);
            Assert.True(second.DistanceTo(new Vector2(car.Position.X, car.Position.Z)) < 0.6f);
        }
        g.AssertClean();
    }

    [Fact]
    public void The_throttle_and_the_camera_button_sit_inside_the_areas_where_drags_do_not_orbit()
    {
        var g = Start();
        g.Step();
        var throttle = g.Scene.FindPath("MainCanvas/Throttle")!.Get<AnchoredRect>()!;
        var button = g.Scene.FindPath("MainCanvas/camera")!.Get<AnchoredRect>()!;
        var follow = g.Scene.FindBehaviour<SmoothFollowOld>()!;
        // Shapes from 4:3 to wider than 2:1, because anchored controls and the no-orbit areas
        // could drift apart as the proportions change.
        foreach (var (w, h) in new[] { (800, 480), (1280, 720), (1024, 768), (1920, 1080), (2560, 1080) })
        {
            g.Engine.Input.SetScreen(w, h);
            // The areas are read after a frame at the new size, so that the follow camera has had
            // a chance to update them.
            g.Step();
            Assert.True(Inside(throttle.Resolve(w, h), follow.rect1), $"throttle outside the lower-left area at {w}x{h}");
            Assert.True(Inside(button.Resolve(w, h), follow.rect3), $"camera button outside the right-edge area at {w}x{h}");
        }
        Assert.True(throttle.Resolve(800, 480).Height >= 200f);
    }

    /// <summary>
    /// Compares the near and far edges on both axes; touching an edge still counts as inside.
    /// </summary>
    private static bool Inside(PixelRect inner, PixelRect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    [Fact]
    public void The_camera_button_cycles_the_driven_trains_views()
    {
        var g = Start(train: 2);
        g.Step();
        var manager = g.Scene.FindBehaviour<LevelObjectivesManager>()!;
        var button = g.Scene.FindPath("MainCanvas/camera")!.Get<UiButton>()!;
        // One press moves the view index from 0 to 1, so entry 1 of the driven train's views must
        // become the active camera.
        Assert.True(button.Press());
        Assert.Equal(1, manager.currentindexcamra);
        Assert.True(manager.Cams_view[1].ActiveInHierarchy);
        Assert.False(manager.Maincamera_!.ActiveSelf); // the cab view replaces the main camera
        Assert.NotNull(manager.Cams_view[1].Get<Camera>());
    }

    [Fact]
    public void Every_level_crossing_lies_on_a_straight_stretch_of_track()
    {
        var crossings = WorldLayout.LevelCrossings();
        Assert.True(crossings.Count >= 8);
        foreach (var (road, route, point) in crossings)
        {
            int edges = route.Plan.Corners.Length;
            // Corners form a closed ring: edge e runs from corner e to the next, and the remainder
            // joins the last to the first. A crossing passes when one edge is straight for half
            // the road's width plus 2 units around it and also lies within 0.5 of it.
            bool straight = Enumerable.Range(0, edges).Any(e => route.OnStraight(e, point, road.Width / 2 + 2f)
                && Geometry.DistanceToSegment(point, route.Plan.Corners[e].Point, route.Plan.Corners[(e + 1) % edges].Point) < 0.5f);
            Assert.True(straight, $"{road.Name} crosses {route.Plan.Name} on a curve at {point}");
            // The margin of 10 units keeps crossings off the river banks as well as out of the
            // water.
            Assert.False(WorldLayout.InRiver(point, 10f));
        }
    }

    [Fact]
    public void Steady_driving_allocates_nothing_per_frame()
    {
        var g = Start();
        g.Step();
        Throttle(g).Value = 1f;
        g.Step(120); // warm up
        // The travelled-distance texts are made once per process, the first time each tenth is shown;
        // make them now, so the count does not depend on which tests ran before.
        for (int tenths = 0; tenths < 100; tenths++) TravelledDistance.TextOf(tenths);
        // The 300 frames are counted together, so a zero total means that not one of them
        // allocated.
        long allocated = AllocationMeter.Count(() => g.Step(300));
        Assert.Equal(0, allocated);
    }
}
