using System.Numerics;
using Stopline.Autopilot;
using Stopline.Play;
using Stopline.Platform.Paths;
using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Game.Autopilot;

public class AutopilotTrafficTests
{
    private const int CrossingNode = 25;

    /// <summary>
    /// A road vehicle across the main line at node <see cref="CrossingNode"/>: a solid body with the
    /// crash rule, a trigger zone <paramref name="triggerAhead"/> units in front of it in which it waits
    /// for the train, driving along the road from <paramref name="fromSide"/> to <paramref name="toSide"/>
    /// units beside the track (back and forth).
    /// </summary>
    private static SceneObject RoadVehicle(Scene scene, float fromSide, float toSide, float speed, Vector3 triggerSize, float triggerAhead)
    {
        var route = scene.FindPath("Routes/Path1")!;
        var at = route.Child(CrossingNode)!.Position;
        var along = Vector3.Normalize(route.Child(CrossingNode + 1)!.Position - route.Child(CrossingNode - 1)!.Position);
        var across = Vector3.Cross(Vector3.UnitY, along);
        var vehicle = scene.Create("Test Van");
        BoxCollider.On(vehicle, new Vector3(2f, 1.6f, 4f), center: new Vector3(0, 0.8f, 0));
        BoxCollider.On(vehicle, triggerSize, trigger: true, center: new Vector3(0, 1f, triggerAhead)).RaycastTarget = false;
        vehicle.Add<TrafficCollision>();
        vehicle.Add<TrafficControllerAI>();
        var path = vehicle.Add<PathFollower>();
        path.Waypoints = new List<Vector3> { at + across * fromSide, at + across * toSide };
        path.Speed = speed;
        path.Loop = true;
        path.TurnRate = 0f;
        path.PlaceAt(0);
        return vehicle;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void It_holds_at_0_while_a_road_vehicle_crosses_ahead_and_drives_on_once_it_has_cleared(int train)
    {
        SceneObject van = null!;
        var run = AutopilotRun.Start(1, train, scene =>
        {
            TestLevel.Dress(scene, 1, "Path1", 60);
            van = RoadVehicle(scene, fromSide: -20f, toSide: 30f, speed: 3f, new Vector3(4f, 2f, 6f), triggerAhead: 5f);
        }, keys: s => s.WriteInt("Help", 1));
        var pilot = run.Pilot;
        var crossing = run.Scene.FindPath("Routes/Path1/Node " + CrossingNode)!.Position;
        float closest = float.MaxValue;
        bool held = false;

        run.RunToLevelEnd(90, () =>
        {
            if (pilot.State != AutopilotState.HoldingForTraffic) return;
            held = true;
            Assert.Equal(0f, run.Throttle.Value);
            Assert.Same(van, pilot.Blocker);
            closest = MathF.Min(closest, Vector3.Distance(run.LeadCar.Owner.Position, crossing));
        });

        Assert.True(held);
        Assert.Equal(1, pilot.TrafficHolds);
        // It waited well before the crossing, and never touched the van.
        Assert.InRange(closest, 10f, Stopline.Autopilot.Autopilot.LookAhead + TrafficLookout.Aside + Stopline.Autopilot.Autopilot.ClearedMargin);
        Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("Traffic"));
        Assert.Equal("complete", run.Store.ReadText("LevelEnd"));
    }

    [Fact]
    public void It_never_stands_still_inside_a_road_vehicles_trigger_zone()
    {
        SceneObject van = null!;
        var run = AutopilotRun.Start(1, 0, scene =>
        {
            TestLevel.Dress(scene, 1, "Path1", 60);
            // A van waiting 4 units beside the track, its trigger zone over the line; it shows up
            // only once the lead car is inside that zone.
            van = RoadVehicle(scene, fromSide: 4f, toSide: 4f, speed: 0f, new Vector3(12f, 4f, 30f), triggerAhead: 0f);
            var route = scene.FindPath("Routes/Path1")!;
            van.Rotation = Angles.LookRotation(route.Child(CrossingNode + 1)!.Position - route.Child(CrossingNode - 1)!.Position, Vector3.UnitY);
            van.SetActive(false);
        }, keys: s => s.WriteInt("Help", 1));
        run.Step();
        var pilot = run.Pilot;
        var trigger = van.Behaviours.OfType<BoxCollider>().Single(c => c.IsTrigger);
        var lead = run.LeadCar.Owner.Get<BoxCollider>()!;
        bool wasInside = false, vanWaited = false;

        run.RunToLevelEnd(90, () =>
        {
            bool inside = Footprint.Of(lead).Overlaps(Footprint.Of(trigger));
            if (inside && !van.ActiveSelf) van.SetActive(true);
            if (!van.ActiveSelf) return;
            wasInside |= inside;
            vanWaited |= inside && van.Get<PathFollower>()!.IsPaused;
            if (inside) Assert.NotEqual(AutopilotState.HoldingForTraffic, pilot.State);
        });

        Assert.True(wasInside);
        Assert.True(vanWaited, "the van waited for the train in its trigger zone");
        Assert.Equal(0, pilot.TrafficHolds);
        Assert.Equal("complete", run.Store.ReadText("LevelEnd"));
    }
}

public class TrafficLookoutTests
{
    [Theory]
    [InlineData(50f, true)]    // in 0.8 s it is across the far end of the line
    [InlineData(5f, false)]    // it gets nowhere near in that time
    public void A_vehicle_far_from_the_line_counts_when_it_will_soon_be_on_it(float speed, bool inTheWay)
    {
        using var f = new EngineFixture();
        SceneObject van = null!;
        f.Start(s =>
        {
            van = s.Create("Van");
            var path = van.Add<PathFollower>();
            path.Waypoints = new List<Vector3> { new(20f, 0f, 30f), new(20f, 0f, -30f) };
            path.Speed = speed;
            path.PlaceAt(0);
        });
        f.Step(2);
        var lookout = new TrafficLookout();
        lookout.Gather(f.Scene, null);
        var line = new[] { new Vector2(0f, 0f), new Vector2(20f, 0f) };
        Assert.Equal(inTheWay ? van : null, lookout.InTheWay(line, line.Length));
    }
}
