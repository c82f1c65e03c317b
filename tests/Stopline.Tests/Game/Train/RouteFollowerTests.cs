/*
 * Checks how a car follows a route of nodes: when it takes the next node, how far it moves and
 * turns in a frame, and how it starts or changes route. Rig builds a scene with one WayPoints
 * route and one WayPath car and returns both with the running engine. A test then advances 1/60 s
 * frames with Step and reads the car's state, its position or the log. Each call to Rig makes its
 * own engine, so the tests share no state.
 */
using System.Numerics;
using Stopline.Platform.Scenes;
using Stopline.Train;

namespace Stopline.Tests.Game.Train;

public class RouteFollowerTests
{
    /// <summary>A route of nodes at the given points and one car at the origin facing +z, heading for node 0.</summary>
    private static (EngineFixture Game, WayPoints Route, WayPath Car) Rig(Vector3[] nodes, bool circular = false,
        float speed = 0f, float turnSpeed = 0f, Action<SceneObject>? editRoute = null)
    {
        // Both are filled inside the scene callback, which has run by the time With returns,
        // because With starts the scene before handing the game back.
        WayPoints route = null!;
        WayPath car = null!;
        var game = TrainTestGame.With(scene =>
        {
            var r = scene.Create("Route");
            for (int i = 0; i < nodes.Length; i++) scene.Create("Node " + i, r).Position = nodes[i];
            editRoute?.Invoke(r);
            route = r.Add<WayPoints>();
            route.isCircular = circular;
            var c = scene.Create("Car");
            car = c.Add<WayPath>();
            car.path = route;
            car.objectToMoveTowards = r.Child(0);
            car.speed = speed;
            car.turnSpeed = turnSpeed;
        });
        return (game, route, car);
    }

    [Theory]
    [InlineData(2.0f, 0)]
    [InlineData(1.99f, 1)]
    public void A_node_counts_as_reached_only_closer_than_two_units(float distance, int expectedIndex)
    {
        // Speed is 0, so the distance stays exactly the given one. At 2.0 the target remains node
        // 0; at 1.99 the index moves to 1 and is_Change_Status is false.
        var (game, route, car) = Rig(new[] { new Vector3(0, 0, distance), new Vector3(0, 0, 20) });
        game.Step();
        Assert.Equal(expectedIndex, car.currentNodeIndex);
        Assert.Same(route.nodes[expectedIndex], car.objectToMoveTowards);
        Assert.Equal(expectedIndex == 0, car.is_Change_Status);
        game.AssertClean();
    }

    [Theory]
    [InlineData(30f, 0.5f)]
    [InlineData(60f, 1f)]
    [InlineData(600f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-50f, 0f)]
    public void A_frame_moves_speed_times_dt_but_at_most_one_unit_and_never_backwards(float speed, float expected)
    {
        // One frame is 1/60 s: speed 30 gives 0.5 and 60 gives 1, while 600 would give 10 and is
        // cut to 1. Speed -50 is held at 0. The node is too far off to be reached.
        var (game, _, car) = Rig(new[] { new Vector3(0, 0, 100) }, speed: speed);
        game.Step();
        Assert.Equal(expected, car.Owner.Position.Z, 4);
        Assert.Equal(0f, car.Owner.Position.X, 5);
    }

    [Fact]
    public void A_standing_car_still_turns_toward_its_target()
    {
        // The share of the turn made in one frame is turnSpeed times dt: 6 / 60 = 0.1, about 9 of
        // the 90 degrees, and 60 / 60 = 1, all that remains.
        var (game, _, car) = Rig(new[] { new Vector3(50, 0, 0) }, speed: 0f, turnSpeed: 6f);
        game.Step();
        float partial = Angles.Yaw(car.Owner.Rotation);
        Assert.InRange(partial, 8.5f, 9.5f); // a tenth of the 90° turn in one 1/60 s frame
        car.turnSpeed = 60f;
        game.Step();
        Assert.Equal(90f, Angles.Yaw(car.Owner.Rotation), 2);
        Assert.Equal(Vector3.Zero, car.Owner.Position);
    }

    [Fact]
    public void At_time_scale_zero_nothing_turns_or_moves()
    {
        var (game, _, car) = Rig(new[] { new Vector3(50, 0, 0) }, speed: 60f, turnSpeed: 60f);
        game.Engine.Time.TimeScale = 0f;
        game.Step(30);
        Assert.Equal(Vector3.Zero, car.Owner.Position);
        Assert.Equal(0f, Angles.Yaw(car.Owner.Rotation), 3);
        game.Engine.Time.TimeScale = 1f;
        // The first frame after the pause both completes the turn and moves one unit along +x. A
        // move along the old +z heading would leave X at 0.
        game.Step();
        Assert.Equal(90f, Angles.Yaw(car.Owner.Rotation), 2);
        Assert.Equal(1f, car.Owner.Position.X, 3);
    }

    [Fact]
    public void A_circular_route_is_steered_through_all_nodes_but_the_last_and_back_to_the_first()
    {
        // Six nodes round a square of side 20; the car starts on node 0.
        var nodes = new[]
        {
            new Vector3(0, 0, 0), new Vector3(0, 0, 20), new Vector3(20, 0, 20),
            new Vector3(20, 0, 0), new Vector3(10, 0, -5), new Vector3(0, 0, -5),
        };
        var (game, route, car) = Rig(nodes, circular: true, speed: 12f, turnSpeed: 30f);
        var targets = new List<int>();
        // 1500 frames are 25 s, about 300 units at speed 12. A lap through nodes 0 to 4 is roughly
        // 82 units, so the two laps checked below fit easily.
        for (int f = 0; f < 1500; f++)
        {
            game.Step();
            int index = Array.IndexOf(route.nodes, car.objectToMoveTowards);
            // Records a target only when it changes, so the list is an order of visits. It begins
            // with 1 because the car starts on node 0, which counts as reached in the first frame.
            if (targets.Count == 0 || targets[^1] != index) targets.Add(index);
            Assert.NotEqual(nodes.Length - 1, car.currentNodeIndex);
        }
        Assert.DoesNotContain(nodes.Length - 1, targets);
        Assert.Equal(new[] { 1, 2, 3, 4, 0, 1, 2, 3, 4, 0 }, targets.Take(10));
        Assert.Same(route.nodes[0], car.currentNodeTrasform);
        game.AssertClean();
    }

    [Fact]
    public void A_route_that_is_not_circular_keeps_its_last_node_as_target()
    {
        var nodes = new[] { new Vector3(0, 0, 5), new Vector3(0, 0, 10), new Vector3(0, 0, 15) };
        var (game, route, car) = Rig(nodes, speed: 20f, turnSpeed: 20f);
        game.Step(300);
        Assert.Equal(2, car.currentNodeIndex);
        Assert.Same(route.nodes[2], car.objectToMoveTowards);
        Assert.InRange(Vector3.Distance(car.Owner.Position, nodes[2]), 0f, 2f);
    }

    [Fact]
    public void Nodes_are_the_active_descendants_in_depth_first_order_taken_once()
    {
        SceneObject hidden = null!;
        var (game, route, _) = Rig(new[] { new Vector3(0, 0, 10), new Vector3(0, 0, 20), new Vector3(0, 0, 30) },
            editRoute: r =>
            {
                r.Child(1)!.SetActive(false);
                hidden = r.Child(1)!;
                var nested = r.Child(0)!.AddChild("Node 0a");
                nested.Position = new Vector3(0, 0, 12);
            });
        game.Step();
        // The nested node comes right after its parent and before Node 2, and the inactive Node 1
        // is left out. Switching that one on later does not lengthen the list.
        Assert.Equal(new[] { "Node 0", "Node 0a", "Node 2" }, route.nodes.Select(n => n.Name));
        hidden.SetActive(true);
        game.Step();
        Assert.Equal(3, route.nodes.Length);
    }

    [Fact]
    public void SetNewPath_puts_the_car_at_the_start_of_the_new_route_and_stands_it_still()
    {
        WayPoints other = null!;
        var (game, _, car) = Rig(new[] { new Vector3(0, 0, 3), new Vector3(0, 0, 50) }, speed: 30f, turnSpeed: 10f,
            editRoute: r =>
            {
                var o = r.Scene!.Create("Other");
                r.Scene!.Create("First", o).Position = new Vector3(-40, 0, 0);
                r.Scene!.Create("Second", o).Position = new Vector3(-40, 0, 40);
                other = o.Add<WayPoints>();
            });
        game.Step(20);
        Assert.Equal(1, car.currentNodeIndex);

        car.setNewPath(other);
        Assert.Contains("setting New Path forCar", game.Log.Lines);
        Assert.Equal((0, "First", "First", false), (car.currentNodeIndex, car.objectToMoveTowards!.Name, car.currentNodeTrasform!.Name, car.follow));
        // setNewPath resets the index, the targets and follow but does not move the car to First
        // at x = -40. With follow false the car stands still despite its speed of 30, and once
        // follow is set it has to drive there.
        var stoppedAt = car.Owner.Position;
        game.Step(30);
        Assert.Equal(stoppedAt, car.Owner.Position);

        car.follow = true;
        game.Step(10);
        Assert.True(car.Owner.Position.X < stoppedAt.X, "the car heads west for the new route's first node");
    }

    [Fact]
    public void Start_and_custom_start_nodes()
    {
        var (game, route, car) = Rig(new[] { new Vector3(0, 0, 10), new Vector3(0, 0, 20), new Vector3(0, 0, 30) });
        game.Step();

        car.currentNodeIndex = 1;
        car.start();
        Assert.False(car.follow);
        Assert.Same(route.nodes[1], car.currentNodeTrasform);
        Assert.Contains("TrainWayPointFollow starts", game.Log.Lines);

        // A custom start looks for the node named like the current target.
        var lookalike = game.Scene.Create("Node 2");
        car.isCustomStart = true;
        // This object has the right name but is not part of the route. The search goes by name and
        // puts the route's own Node 2 in its place.
        car.objectToMoveTowards = lookalike;
        car.start();
        Assert.True(car.follow);
        Assert.Equal(2, car.currentNodeIndex);
        Assert.Same(route.nodes[2], car.objectToMoveTowards);
        Assert.Contains("---->customNodeIndex:2", game.Log.Lines);

        // No node of that name: index and target stay, the follower still starts.
        car.follow = false;
        car.setCustomStartNode(game.Scene.Create("Nowhere"));
        Assert.Equal((2, true), (car.currentNodeIndex, car.follow));
        Assert.Same(route.nodes[2], car.objectToMoveTowards);
        game.AssertClean();
    }

    [Fact]
    public void Debug_lines_mark_the_route_above_the_nodes_and_the_target_only_while_recording()
    {
        var (game, _, _) = Rig(new[] { new Vector3(0, 0, 10), new Vector3(0, 0, 20), new Vector3(0, 0, 30) }, speed: 1f);
        game.Step();
        Assert.Empty(game.Engine.DebugLines.Lines);
        game.Engine.DebugLines.Recording = true;
        game.Step();
        var lines = game.Engine.DebugLines.Lines;
        // Three nodes give two segments, one between each pair of neighbours, drawn at y = 1 while
        // the nodes lie at y = 0.
        Assert.Equal(2, lines.Count(l => l.Color == new Stopline.Platform.Rendering.Rgba(1, 0, 1) && l.From.Y == 1f));
        Assert.Single(lines, l => l.Color == new Stopline.Platform.Rendering.Rgba(0, 1, 1));
    }
}
