using System.Numerics;
using Stopline.Play;
using Stopline.Platform.Paths;
using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;

namespace Stopline.Autopilot;

/// <summary>
/// The driver's look down the line for road traffic. Road vehicles are the objects that move along
/// a path of their own or carry the crash rule, other than the player's train and the water
/// surface. A vehicle is in the way when it stands, or is about to drive, within
/// <see cref="Aside"/> units of the track ahead. The lookout also knows the vehicles' trigger
/// zones, inside which a vehicle waits for the train, so the train never stands still in one.
/// The list of vehicles is gathered when asked (a scene walk); each frame's look allocates nothing.
/// </summary>
public sealed class TrafficLookout
{
    private const string WaterName = "waterPlane";
    private const string TrainTag = "car";

    /// <summary>How far from the track centre line a vehicle counts as in the way (units).</summary>
    public const float Aside = 4.5f;

    /// <summary>A moving vehicle is judged where it will be this many seconds from now, as well as where it is.</summary>
    public const float Foresight = 0.8f;

    private readonly List<SceneObject> _vehicles = new();
    private readonly List<PathFollower?> _followers = new();
    private readonly List<Collider> _triggers = new();

    public IReadOnlyList<SceneObject> Vehicles => _vehicles;

    /// <summary>Gathers every road vehicle of the scene, active or not, and their trigger zones.</summary>
    public void Gather(Scene scene, SceneObject? trainRoot)
    {
        _vehicles.Clear();
        _followers.Clear();
        _triggers.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], trainRoot);
    }

    private void Walk(SceneObject o, SceneObject? trainRoot)
    {
        if (o.IsDestroyed || ReferenceEquals(o, trainRoot)) return;
        if (IsVehicle(o))
        {
            _vehicles.Add(o);
            _followers.Add(o.Get<PathFollower>());
            GatherTriggers(o);
            return;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], trainRoot);
    }

    private static bool IsVehicle(SceneObject o) =>
        o.Name != WaterName && o.Tag != TrainTag && (o.Has<PathFollower>() || o.Has<TrafficCollision>());

    private void GatherTriggers(SceneObject o)
    {
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Collider { IsTrigger: true } c) _triggers.Add(c);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) GatherTriggers(children[i]);
    }

    /// <summary>
    /// The first active vehicle within <paramref name="aside"/> units of the track line
    /// <paramref name="line"/> (its first <paramref name="count"/> points, from the lead car on), or
    /// null when the line is clear.
    /// </summary>
    public SceneObject? InTheWay(Vector2[] line, int count, float aside = Aside)
    {
        if (count < 2) return null;
        float reach = Reach(line, count);
        for (int i = 0; i < _vehicles.Count; i++)
            if (IsInTheWay(i, line, count, reach, aside)) return _vehicles[i];
        return null;
    }

    /// <summary>True when this vehicle (one of <see cref="Vehicles"/>) is active and within <paramref name="aside"/> units of the line.</summary>
    public bool IsInTheWay(SceneObject vehicle, Vector2[] line, int count, float aside)
    {
        int i = _vehicles.IndexOf(vehicle);
        return i >= 0 && count >= 2 && IsInTheWay(i, line, count, Reach(line, count), aside);
    }

    private bool IsInTheWay(int i, Vector2[] line, int count, float reach, float aside)
    {
        var vehicle = _vehicles[i];
        if (!vehicle.ActiveInHierarchy || vehicle.IsDestroyed) return false;
        var now = RouteMeasure.Flat(vehicle.Position);
        // However far it would drive in the foresight (plus room for rounding), a vehicle this far
        // from the line's start cannot come near the line: no need to work out where it will be.
        var follower = _followers[i];
        float furthest = reach + aside + 1f + (follower == null ? 0f : MathF.Max(0f, follower.Speed * Foresight));
        if (Vector2.DistanceSquared(line[0], now) > furthest * furthest) return false;
        var then = WhereSoon(follower, now);
        float sweep = Vector2.Distance(now, then);
        if (Vector2.Distance(line[0], now) > reach + aside + sweep) return false;
        for (int k = 1; k < count; k++)
            if (SegmentDistance(now, then, line[k - 1], line[k]) < aside) return true;
        return false;
    }

    private static float Reach(Vector2[] line, int count)
    {
        float reach = 0f;
        for (int k = 1; k < count; k++) reach += Vector2.Distance(line[k - 1], line[k]);
        return reach;
    }

    /// <summary>Where a moving vehicle will be after <see cref="Foresight"/> seconds, heading for its next waypoint.</summary>
    private static Vector2 WhereSoon(PathFollower? follower, Vector2 now)
    {
        if (follower == null || !follower.IsActiveAndEnabled || follower.IsPaused || follower.Finished) return now;
        var waypoints = follower.Waypoints;
        int next = follower.NextWaypoint;
        if (next < 0 || next >= waypoints.Count) return now;
        var to = RouteMeasure.Flat(waypoints[next]) - now;
        float d = to.Length();
        if (d < 1e-4f) return now;
        float travel = MathF.Min(d, follower.Speed * Foresight);
        return travel > 0f ? now + to / d * travel : now;
    }

    /// <summary>True when <paramref name="car"/> overlaps the trigger zone of any active road vehicle.</summary>
    public bool InsideVehicleTrigger(in Footprint car)
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (!t.IsActiveAndEnabled) continue;
            if (car.Overlaps(Footprint.Of(t))) return true;
        }
        return false;
    }

    /// <summary>Shortest distance between segments ab and cd on the ground.</summary>
    public static float SegmentDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (SegmentsCross(a, b, c, d)) return 0f;
        return MathF.Min(
            MathF.Min(PointSegment(a, c, d), PointSegment(b, c, d)),
            MathF.Min(PointSegment(c, a, b), PointSegment(d, a, b)));
    }

    public static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(d - c, a - c), d2 = Cross(d - c, b - c);
        float d3 = Cross(b - a, c - a), d4 = Cross(b - a, d - a);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
