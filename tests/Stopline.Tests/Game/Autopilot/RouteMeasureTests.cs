using System.Numerics;
using Stopline.Autopilot;
using Stopline.Platform.Scenes;
using Stopline.Tests.Game.Train;
using Stopline.Train;

namespace Stopline.Tests.Game.Autopilot;

public class RouteMeasureTests
{
    /// <summary>
    /// A 10 × 20 rectangle driven anticlockwise from (0, 0): nodes at (0,0), (10,0), (10,20), (0,20);
    /// a circular route also gets a closing node on (0, 0), which is never steered to.
    /// </summary>
    private static RouteMeasure Rectangle(bool circular, out WayPoints route)
    {
        WayPoints? built = null;
        var game = TrainTestGame.With(scene =>
        {
            var o = scene.Create("Route");
            var corners = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 20), new Vector3(0, 0, 20) };
            foreach (var c in corners) scene.Create("Node", o).Position = c;
            if (circular) scene.Create("Closing", o).Position = corners[0];
            built = o.Add<WayPoints>();
            built.isCircular = circular;
        });
        game.Step();
        route = built!;
        return RouteMeasure.Of(route)!;
    }

    [Theory]
    // car (x, z), the node it heads for, the point measured to (x, z), the distance ahead
    [InlineData(true, 5f, 0f, 1, 10f, 10f, 15f)]     // along the first and second stretch
    [InlineData(true, 5f, 0f, 1, 5f, 20f, 30f)]      // round two corners
    [InlineData(true, 5f, 0f, 1, 0f, 8f, 47f)]       // on the closing stretch, back toward the start
    [InlineData(true, 5f, 0f, 1, 2f, 0f, -3f)]       // just passed: behind the car, within the window
    [InlineData(true, 0f, 10f, 0, 3f, 0f, 13f)]      // on the closing stretch heading for node 0: across the wrap
    [InlineData(true, 0f, 10f, 4, 3f, 0f, 13f)]      // the closing node's index counts as node 0
    [InlineData(true, 5f, 0f, 1, 5f, 0f, 0f)]        // standing on the point
    [InlineData(false, 5f, 0f, 1, 2f, 0f, -3f)]      // open route: behind is behind
    [InlineData(false, 5f, 0f, 1, 4f, 20f, 31f)]     // open route: its last stretch
    public void Distance_along_the_route_walks_the_nodes_from_the_cars_index(
        bool circular, float carX, float carZ, int index, float pointX, float pointZ, float expected)
    {
        var measure = Rectangle(circular, out _);
        float carArc = measure.ArcOfCar(new Vector3(carX, 0, carZ), index);
        float pointArc = measure.ArcOfPoint(new Vector3(pointX, 0, pointZ), out float off);
        Assert.True(off < 1e-4f);
        Assert.Equal(expected, measure.Ahead(carArc, pointArc, behindWindow: 10f), 3);
    }

    [Fact]
    public void A_circular_route_is_measured_without_its_closing_node_and_a_point_beside_it_is_projected()
    {
        var measure = Rectangle(circular: true, out var route);
        Assert.Equal(4, measure.Count);
        Assert.Equal(60f, measure.Length, 3);
        Assert.True(measure.Describes(route));

        float arc = measure.ArcOfPoint(new Vector3(13f, 0, 8f), out float off);
        Assert.Equal(18f, arc, 3);
        Assert.Equal(3f, off, 3);

        // Beyond the behind window a passed point lies ahead, on the next lap.
        float car = measure.ArcOfCar(new Vector3(10f, 0, 15f), 2);
        Assert.Equal(60f + 2f - 25f, measure.Ahead(car, measure.ArcOfPoint(new Vector3(2f, 0, 0), out _), behindWindow: 10f), 3);
    }

    [Fact]
    public void The_line_ahead_follows_the_nodes_and_is_cut_at_its_length()
    {
        var measure = Rectangle(circular: true, out _);
        var line = new Vector2[16];
        int n = measure.LineAhead(new Vector3(5f, 0, 0), 1, 25f, line);
        Assert.Equal(new[] { new Vector2(5, 0), new Vector2(10, 0), new Vector2(10, 20) }, line[..n]);

        n = measure.LineAhead(new Vector3(0f, 0, 10f), 0, 15f, line);
        Assert.Equal(new[] { new Vector2(0, 10), new Vector2(0, 0), new Vector2(5, 0) }, line[..n]);
    }
}
