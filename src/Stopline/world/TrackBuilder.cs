using System.Numerics;
using Stopline.Content;
using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Train;
using static Stopline.Content.ShapeKit;
using Stopline.Levels;

namespace Stopline.World;

/// <summary>
/// Lays a route's nodes and its visible track: for every stretch between two nodes one static
/// object carrying the ballast (or the bridge deck over the river), three sleepers and both rails,
/// so the rails follow the curves. Bridges carry the track over the river.
/// </summary>
public static class TrackBuilder
{
    public const float RailOffset = 0.72f;
    public const float RailTop = 0.55f;
    public const float BallastTop = 0.25f;
    private const int SleepersPerStretch = 3;

    /// <summary>Creates the route object with one node per sample, plus a closing node on a circular route.</summary>
    public static WayPoints Route(Scene scene, SceneObject parent, RouteCurve curve, bool circular)
    {
        var route = scene.Create(curve.Plan.Name, parent);
        var points = curve.Points;
        for (int i = 0; i < points.Length; i++)
        {
            var node = scene.Create("Node " + i, route);
            node.LocalPosition = Geometry.Ground(points[i]);
        }
        if (circular)
        {
            // A circular route never steers to its last node: the follower wraps to node 0 as soon as
            // its index gets there. This closing node stands on node 0, so the wrap loses no stretch.
            var closing = scene.Create("Node " + points.Length, route);
            closing.LocalPosition = Geometry.Ground(points[0]);
        }
        var w = route.Add<WayPoints>();
        w.isCircular = circular;
        return w;
    }

    /// <summary>The track along a closed curve.</summary>
    public static SceneObject Loop(Scene scene, SceneObject parent, RouteCurve curve)
    {
        var track = scene.Create(curve.Plan.Name + " Track", parent);
        var pts = curve.Points;
        for (int i = 0; i < pts.Length; i++)
            Stretch(scene, track, "Stretch " + i, pts[i], pts[(i + 1) % pts.Length]);
        Bridges(scene, track, pts, closed: true);
        return track;
    }

    /// <summary>A straight track from one point to another, in stretches of about 4 units.</summary>
    public static SceneObject Straight(Scene scene, SceneObject parent, string name, Vector2 from, Vector2 to)
    {
        var track = scene.Create(name, parent);
        float length = Vector2.Distance(from, to);
        int count = Math.Max(1, (int)MathF.Round(length / 4f));
        var pts = new Vector2[count + 1];
        for (int i = 0; i <= count; i++) pts[i] = Vector2.Lerp(from, to, i / (float)count);
        for (int i = 0; i < count; i++) Stretch(scene, track, "Stretch " + i, pts[i], pts[i + 1]);
        // A buffer stop closes the far end.
        var dir = Vector2.Normalize(to - from);
        var stop = Child(scene, track, "Buffer Stop", Geometry.Ground(from - dir * 0.6f), RouteCurve.YawOf(dir));
        Box(stop, new Vector3(2.6f, 1.1f, 0.5f), Palette.Liveries[0].Body, new Vector3(0, 0.9f, 0), isStatic: true);
        Box(stop, new Vector3(0.3f, 1.4f, 1.2f), Palette.Underframe, new Vector3(-0.9f, 0.7f, -0.4f), isStatic: true);
        Box(stop, new Vector3(0.3f, 1.4f, 1.2f), Palette.Underframe, new Vector3(0.9f, 0.7f, -0.4f), isStatic: true);
        return track;
    }

    private static void Stretch(Scene scene, SceneObject parent, string name, Vector2 a, Vector2 b)
    {
        var mid = (a + b) * 0.5f;
        var d = b - a;
        float length = d.Length();
        var o = Child(scene, parent, name, Geometry.Ground(mid), RouteCurve.YawOf(d));
        bool overWater = WorldLayout.InRiver(mid, 4f);
        if (overWater)
            Box(o, new Vector3(4.6f, 0.7f, length + 0.05f), Palette.Concrete, new Vector3(0, BallastTop - 0.35f, 0), isStatic: true);
        else
            Box(o, new Vector3(3.4f, BallastTop, length + 0.3f), Palette.Ballast, new Vector3(0, BallastTop / 2, 0), isStatic: true);
        for (int s = 0; s < SleepersPerStretch; s++)
        {
            float z = -length / 2 + (s + 0.5f) * length / SleepersPerStretch;
            Box(o, new Vector3(2.5f, 0.14f, 0.3f), Palette.Sleeper, new Vector3(0, BallastTop + 0.07f, z), isStatic: true);
        }
        float railY = RailTop - 0.08f;
        Box(o, new Vector3(0.12f, 0.16f, length + 0.08f), Palette.Rail, new Vector3(-RailOffset, railY, 0), isStatic: true);
        Box(o, new Vector3(0.12f, 0.16f, length + 0.08f), Palette.Rail, new Vector3(RailOffset, railY, 0), isStatic: true);
    }

    /// <summary>A steel bridge for every run of track over the river: side girders with posts, and piers.</summary>
    private static void Bridges(Scene scene, SceneObject parent, Vector2[] pts, bool closed)
    {
        int n = pts.Length;
        int limit = closed ? n : n - 1;
        int bridge = 0;
        for (int i = 0; i < limit; i++)
        {
            bool inside = WorldLayout.InRiver((pts[i] + pts[(i + 1) % n]) * 0.5f, 4f);
            bool wasInside = i > 0 && WorldLayout.InRiver((pts[i - 1] + pts[i]) * 0.5f, 4f);
            if (!inside || wasInside) continue;
            int j = i;
            while (j + 1 < limit && WorldLayout.InRiver((pts[(j + 1) % n] + pts[(j + 2) % n]) * 0.5f, 4f)) j++;
            Bridge(scene, parent, "Bridge " + bridge++, pts[i], pts[(j + 1) % n]);
            i = j;
        }
    }

    public static void Bridge(Scene scene, SceneObject parent, string name, Vector2 from, Vector2 to, float halfWidth = 2.5f)
    {
        var b = scene.Create(name, parent);
        var dir = Vector2.Normalize(to - from);
        var side = new Vector2(dir.Y, -dir.X);
        float length = Vector2.Distance(from, to);
        float yaw = RouteCurve.YawOf(dir);
        foreach (float s in new[] { -1f, 1f })
        {
            var off = side * (halfWidth * s);
            Span(scene, b, "Girder", Geometry.Ground(from + off, 0.6f), Geometry.Ground(to + off, 0.6f), 0.35f, 1.0f, Palette.BridgeSteel);
            Span(scene, b, "Top Chord", Geometry.Ground(from + off, 3.6f), Geometry.Ground(to + off, 3.6f), 0.3f, 0.3f, Palette.BridgeSteel);
            int posts = Math.Max(2, (int)(length / 5f));
            for (int k = 0; k <= posts; k++)
            {
                var p = Vector2.Lerp(from, to, k / (float)posts) + off;
                var post = Child(scene, b, "Post", Geometry.Ground(p), yaw);
                Box(post, new Vector3(0.3f, 3.3f, 0.3f), Palette.BridgeSteel, new Vector3(0, 2.0f, 0), isStatic: true);
            }
        }
        for (int k = 0; k <= 2; k++)
        {
            var p = Vector2.Lerp(from, to, k / 2f);
            var pier = Child(scene, b, "Pier", Geometry.Ground(p), yaw);
            float h = -WorldLayout.RiverBed;
            Box(pier, new Vector3(halfWidth * 2 + 0.6f, h, 1.6f), Palette.Concrete, new Vector3(0, -h / 2 - 0.1f, 0), isStatic: true);
        }
    }
}
