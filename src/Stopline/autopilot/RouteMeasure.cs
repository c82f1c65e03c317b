using System.Numerics;
using Stopline.Platform.Scenes;
using Stopline.Train;

namespace Stopline.Autopilot;

/// <summary>
/// Distances along one route, measured the way its followers drive it. A follower heads for the
/// node at its index; on a circular route the last node is never steered to (the index wraps to
/// node 0 as soon as it gets there), so the driven loop is nodes 0 … n − 2 and back to node 0.
/// Arc positions are the distance from node 0 along that order; everything is built once per node
/// list, so a query costs a few vector operations and allocates nothing.
/// </summary>
public sealed class RouteMeasure
{
    private readonly Vector3[] _points;
    private readonly float[] _arc;

    private RouteMeasure(WayPoints route, Vector3[] points, float[] arc, bool circular, float length)
    {
        Route = route;
        Nodes = route.nodes;
        _points = points;
        _arc = arc;
        Circular = circular;
        Length = length;
    }

    public WayPoints Route { get; }

    /// <summary>The node list this measure was built from (a rebuilt list needs a new measure).</summary>
    public SceneObject[] Nodes { get; }

    public bool Circular { get; }

    /// <summary>Nodes in the driven order (all of them on an open route, all but the last on a circular one).</summary>
    public int Count => _points.Length;

    /// <summary>Length of the driven loop (closing stretch included) or of the open route.</summary>
    public float Length { get; }

    /// <summary>A measure of the route as its node list stands now; null while it has no nodes.</summary>
    public static RouteMeasure? Of(WayPoints route)
    {
        var nodes = route.nodes;
        if (nodes.Length == 0) return null;
        bool circular = route.isCircular && nodes.Length >= 2;
        int count = circular ? nodes.Length - 1 : nodes.Length;
        var points = new Vector3[count];
        for (int i = 0; i < count; i++) points[i] = nodes[i].Position;
        var arc = new float[count];
        for (int i = 1; i < count; i++) arc[i] = arc[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        float length = arc[count - 1] + (circular ? Vector3.Distance(points[count - 1], points[0]) : 0f);
        return new RouteMeasure(route, points, arc, circular, length);
    }

    /// <summary>True while this measure still describes the route's node list.</summary>
    public bool Describes(WayPoints? route) => route != null && ReferenceEquals(route, Route) && ReferenceEquals(route.nodes, Nodes);

    public Vector3 Point(int i) => _points[i];

    public float ArcOfNode(int i) => _arc[i];

    /// <summary>The driven node that a follower index stands for (the momentary last index of a circular route is node 0).</summary>
    public int DrivenIndex(int followerIndex)
    {
        if (followerIndex < 0) return 0;
        if (followerIndex >= _points.Length) return Circular ? 0 : _points.Length - 1;
        return followerIndex;
    }

    /// <summary>
    /// Arc position of a car heading for the node at <paramref name="followerIndex"/>: that node's arc
    /// less the car's straight distance to it (wrapped into the loop on a circular route).
    /// </summary>
    public float ArcOfCar(Vector3 carPosition, int followerIndex)
    {
        int i = DrivenIndex(followerIndex);
        float arc = _arc[i] - Vector3.Distance(carPosition, _points[i]);
        return Circular ? Wrap(arc) : arc;
    }

    /// <summary>
    /// Arc position of the point of the route nearest to <paramref name="p"/>, and how far from the
    /// route <paramref name="p"/> lies. Walks every stretch: meant for a fixed point, once.
    /// </summary>
    public float ArcOfPoint(Vector3 p, out float offRoute)
    {
        float bestDistance = float.MaxValue, bestArc = 0f;
        int stretches = Circular ? _points.Length : _points.Length - 1;
        if (stretches <= 0)
        {
            offRoute = Vector3.Distance(p, _points[0]);
            return 0f;
        }
        for (int i = 0; i < stretches; i++)
        {
            var a = _points[i];
            var b = _points[(i + 1) % _points.Length];
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector3.Distance(p, a + ab * t);
            if (d < bestDistance)
            {
                bestDistance = d;
                bestArc = _arc[i] + t * MathF.Sqrt(len2);
            }
        }
        offRoute = bestDistance;
        return Circular ? Wrap(bestArc) : bestArc;
    }

    /// <summary>
    /// How far ahead of arc <paramref name="from"/> arc <paramref name="to"/> lies in the driving
    /// direction. On a circular route a point up to <paramref name="behindWindow"/> behind counts as
    /// just passed (negative); anything further behind lies ahead, on the next lap.
    /// </summary>
    public float Ahead(float from, float to, float behindWindow)
    {
        float d = to - from;
        if (!Circular || Length <= 0f) return d;
        float window = Math.Clamp(behindWindow, 0f, Length);
        d = Wrap(d + window) - window;
        return d;
    }

    /// <summary>
    /// The stretch of route a car will drive next: the car's own position (x, z), then the nodes
    /// ahead, the last point cut so the line is <paramref name="length"/> long (or the open route
    /// ends). Returns how many points were written to <paramref name="into"/>.
    /// </summary>
    public int LineAhead(Vector3 carPosition, int followerIndex, float length, Vector2[] into)
    {
        if (into.Length == 0) return 0;
        int n = 0;
        var previous = carPosition;
        into[n++] = Flat(previous);
        float left = length;
        int i = DrivenIndex(followerIndex);
        int guard = _points.Length;
        while (left > 0f && n < into.Length && guard-- >= 0)
        {
            var next = _points[i];
            float step = Vector3.Distance(previous, next);
            if (step >= left)
            {
                into[n++] = Flat(step > 1e-6f ? previous + (next - previous) * (left / step) : next);
                break;
            }
            into[n++] = Flat(next);
            left -= step;
            previous = next;
            if (i + 1 < _points.Length) i++;
            else if (Circular) i = 0;
            else break;
        }
        return n;
    }

    private float Wrap(float arc)
    {
        if (Length <= 0f) return 0f;
        arc %= Length;
        return arc < 0f ? arc + Length : arc;
    }

    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
