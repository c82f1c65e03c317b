using System.Numerics;
using Stopline.Levels;

namespace Stopline.World;

/// <summary>
/// The centre line of a closed track, built from a <see cref="RoutePlan"/>: straights between the
/// corners joined by tangent arcs, sampled as evenly spaced points (x, z) from the start onwards.
/// </summary>
public sealed class RouteCurve
{
    private RouteCurve(RoutePlan plan, Vector2[] points, float length, float[] straightFrom, float[] straightTo)
    {
        Plan = plan;
        Points = points;
        Length = length;
        _straightFrom = straightFrom;
        _straightTo = straightTo;
    }

    private readonly float[] _straightFrom;
    private readonly float[] _straightTo;

    public RoutePlan Plan { get; }

    /// <summary>Evenly spaced points along the loop, starting at the start; the point after the last is the first again.</summary>
    public Vector2[] Points { get; }

    public float Length { get; }

    public float Spacing => Length / Points.Length;

    /// <summary>Driving direction at sample i (unit vector in x, z).</summary>
    public Vector2 Direction(int i)
    {
        int n = Points.Length;
        var d = Points[(i + 1) % n] - Points[(i - 1 + n) % n];
        return Vector2.Normalize(d);
    }

    /// <summary>The point <paramref name="s"/> units along the loop from its start (wrapping round).</summary>
    public Vector2 PointAt(float s)
    {
        var (k, t) = Locate(s);
        return Vector2.Lerp(Points[k], Points[(k + 1) % Points.Length], t);
    }

    /// <summary>Driving direction (unit vector in x, z) <paramref name="s"/> units along the loop.</summary>
    public Vector2 DirectionAt(float s)
    {
        var (k, t) = Locate(s);
        int n = Points.Length;
        var d = Vector2.Lerp(Direction(k), Direction((k + 1) % n), t);
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Direction(k);
    }

    /// <summary>The right-hand side of the driving direction <paramref name="s"/> units along the loop.</summary>
    public Vector2 RightAt(float s)
    {
        var d = DirectionAt(s);
        return new Vector2(d.Y, -d.X);
    }

    /// <summary>How far along the loop the sample nearest to a point lies.</summary>
    public float DistanceAlong(Vector2 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < Points.Length; i++)
        {
            float d = Vector2.DistanceSquared(p, Points[i]);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best * Spacing;
    }

    private (int Index, float T) Locate(float s)
    {
        float wrapped = s % Length;
        if (wrapped < 0) wrapped += Length;
        float f = wrapped / Spacing;
        int k = Math.Min((int)f, Points.Length - 1);
        return (k, f - k);
    }

    /// <summary>Yaw in degrees of a direction in (x, z): 0 along +z, 90 along +x.</summary>
    public static float YawOf(Vector2 d) => MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;

    /// <summary>True when the point lies within <paramref name="margin"/> of a straight part of edge i (not on an arc).</summary>
    public bool OnStraight(int edge, Vector2 p, float margin = 0f)
    {
        var c = Plan.Corners;
        var a = c[edge].Point;
        var b = c[(edge + 1) % c.Length].Point;
        var dir = Vector2.Normalize(b - a);
        float along = Vector2.Dot(p - a, dir);
        return along >= _straightFrom[edge] + margin && along <= _straightTo[edge] - margin;
    }

    /// <summary>Distance from a point to the sampled centre line.</summary>
    public float DistanceTo(Vector2 p)
    {
        float best = float.MaxValue;
        int n = Points.Length;
        for (int i = 0; i < n; i++)
        {
            float d = Geometry.DistanceToSegment(p, Points[i], Points[(i + 1) % n]);
            if (d < best) best = d;
        }
        return best;
    }

    public static RouteCurve Build(RoutePlan plan)
    {
        var corners = plan.Corners;
        int n = corners.Length;
        if (n < 3) throw new ArgumentException($"route {plan.Name} needs at least three corners");

        // For every corner: where its arc starts and ends, and the arc itself.
        var arcStart = new Vector2[n];
        var arcEnd = new Vector2[n];
        var centre = new Vector2[n];
        var tangent = new float[n];
        for (int i = 0; i < n; i++)
        {
            var prev = corners[(i - 1 + n) % n].Point;
            var here = corners[i].Point;
            var next = corners[(i + 1) % n].Point;
            var inDir = Vector2.Normalize(here - prev);
            var outDir = Vector2.Normalize(next - here);
            float cos = Math.Clamp(Vector2.Dot(inDir, outDir), -1f, 1f);
            float turn = MathF.Acos(cos);
            if (turn > MathF.PI * 0.95f) throw new ArgumentException($"route {plan.Name}: corner {i} turns back on itself");
            float r = corners[i].Radius;
            tangent[i] = r * MathF.Tan(turn / 2f);
            arcStart[i] = here - inDir * tangent[i];
            arcEnd[i] = here + outDir * tangent[i];
            var inward = outDir - inDir;
            centre[i] = inward.LengthSquared() < 1e-8f ? here : here + Vector2.Normalize(inward) * (r / MathF.Cos(turn / 2f));
        }

        var straightFrom = new float[n];
        var straightTo = new float[n];
        for (int i = 0; i < n; i++)
        {
            float edge = Vector2.Distance(corners[i].Point, corners[(i + 1) % n].Point);
            straightFrom[i] = tangent[i];
            straightTo[i] = edge - tangent[(i + 1) % n];
            if (straightTo[i] < straightFrom[i])
                throw new ArgumentException($"route {plan.Name}: the arcs of corners {i} and {(i + 1) % n} overlap");
        }

        // A dense polyline of the whole loop, beginning where corner 0's arc ends.
        const float fine = 0.25f;
        var dense = new List<Vector2>();
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            AddLine(dense, arcEnd[i], arcStart[j], fine);
            AddArc(dense, centre[j], arcStart[j], arcEnd[j], corners[j].Radius, fine);
        }
        var cumulative = new float[dense.Count + 1];
        for (int i = 0; i < dense.Count; i++)
            cumulative[i + 1] = cumulative[i] + Vector2.Distance(dense[i], dense[(i + 1) % dense.Count]);
        float length = cumulative[dense.Count];

        float start = plan.StartAlongFirstEdge - tangent[0];
        if (start < 0f || start > straightTo[0] - straightFrom[0])
            throw new ArgumentException($"route {plan.Name}: the start does not lie on the straight after corner 0");

        int count = Math.Max(3, (int)MathF.Round(length / plan.NodeSpacing));
        float spacing = length / count;
        var points = new Vector2[count];
        int seg = 0;
        for (int k = 0; k < count; k++)
        {
            float s = (start + k * spacing) % length;
            if (k == 0 || s < cumulative[seg]) seg = 0;
            while (seg < dense.Count - 1 && cumulative[seg + 1] < s) seg++;
            float segLength = cumulative[seg + 1] - cumulative[seg];
            float t = segLength > 0 ? (s - cumulative[seg]) / segLength : 0f;
            points[k] = Vector2.Lerp(dense[seg], dense[(seg + 1) % dense.Count], t);
        }
        return new RouteCurve(plan, points, length, straightFrom, straightTo);
    }

    private static void AddLine(List<Vector2> into, Vector2 a, Vector2 b, float step)
    {
        float len = Vector2.Distance(a, b);
        int k = Math.Max(1, (int)MathF.Ceiling(len / step));
        for (int i = 0; i < k; i++) into.Add(Vector2.Lerp(a, b, i / (float)k));
    }

    private static void AddArc(List<Vector2> into, Vector2 c, Vector2 from, Vector2 to, float r, float step)
    {
        float a0 = MathF.Atan2(from.Y - c.Y, from.X - c.X);
        float a1 = MathF.Atan2(to.Y - c.Y, to.X - c.X);
        float sweep = a1 - a0;
        while (sweep > MathF.PI) sweep -= MathF.Tau;
        while (sweep < -MathF.PI) sweep += MathF.Tau;
        int k = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) * r / step));
        for (int i = 0; i < k; i++)
        {
            float a = a0 + sweep * i / k;
            into.Add(new Vector2(c.X + r * MathF.Cos(a), c.Y + r * MathF.Sin(a)));
        }
    }
}

/// <summary>Small plane-geometry helpers for laying out the world.</summary>
public static class Geometry
{
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Where segments ab and cd cross, if they do.</summary>
    public static Vector2? Intersection(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var r = b - a;
        var s = d - c;
        float den = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(den) < 1e-9f) return null;
        var ac = c - a;
        float t = (ac.X * s.Y - ac.Y * s.X) / den;
        float u = (ac.X * r.Y - ac.Y * r.X) / den;
        if (t < 0 || t > 1 || u < 0 || u > 1) return null;
        return a + r * t;
    }

    public static Vector3 Ground(Vector2 p, float y = 0f) => new(p.X, y, p.Y);
}
