/*
 * Holds a sphere or an oriented box in world space and answers overlap, containment, closest-point
 * and ray queries on it. Overlap rejects distant pairs by bounding spheres, then picks a test by
 * shape: ClosestPoint when one side is a sphere, BoxesOverlap when neither is. The box queries
 * project onto the three stored axes, so the rotation given to Box must be of unit length.
 */
using System.Numerics;

namespace Stopline.Platform.Physics;

/// <summary>A collider's shape in world space for one physics step.</summary>
internal readonly struct WorldVolume
{
    public readonly bool IsSphere;
    public readonly Vector3 Center;
    public readonly Vector3 AxisX, AxisY, AxisZ;
    public readonly Vector3 Half;
    public readonly float Radius;

    private WorldVolume(bool sphere, Vector3 center, Quaternion rotation, Vector3 half, float radius)
    {
        IsSphere = sphere;
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = half;
        Radius = radius;
    }

    public static WorldVolume Box(Vector3 center, Quaternion rotation, Vector3 half) => new(false, center, rotation, half, 0);
    public static WorldVolume Sphere(Vector3 center, float radius) => new(true, center, Quaternion.Identity, Vector3.Zero, radius);

    /// <summary>
    /// A box reaches as far as its corners: half sizes (1, 2, 2) give 3.
    /// </summary>
    public float BoundingRadius => IsSphere ? Radius : Half.Length();

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    public float HalfOn(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    public bool Contains(Vector3 p)
    {
        var d = p - Center;
        if (IsSphere) return d.LengthSquared() <= Radius * Radius;
        return MathF.Abs(Vector3.Dot(d, AxisX)) <= Half.X
            && MathF.Abs(Vector3.Dot(d, AxisY)) <= Half.Y
            && MathF.Abs(Vector3.Dot(d, AxisZ)) <= Half.Z;
    }

    public Vector3 ClosestPoint(Vector3 p)
    {
        if (IsSphere)
        {
            var d = p - Center;
            float len = d.Length();
            // A point inside comes back unchanged, which also keeps a zero length out of the
            // division.
            return len <= Radius ? p : Center + d / len * Radius;
        }
        var q = Center;
        var v = p - Center;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            float h = HalfOn(i);
            // Half sizes must not be negative, since Math.Clamp throws when the lower bound
            // exceeds the upper.
            q += axis * Math.Clamp(Vector3.Dot(v, axis), -h, h);
        }
        return q;
    }

    public static bool Overlap(in WorldVolume a, in WorldVolume b)
    {
        float reach = a.BoundingRadius + b.BoundingRadius;
        if (Vector3.DistanceSquared(a.Center, b.Center) > reach * reach) return false;
        // For two spheres the reach is the sum of their radii, so the check above was already
        // exact; touching counts as overlap.
        if (a.IsSphere && b.IsSphere) return true;
        if (a.IsSphere) return Vector3.DistanceSquared(b.ClosestPoint(a.Center), a.Center) <= a.Radius * a.Radius;
        if (b.IsSphere) return Vector3.DistanceSquared(a.ClosestPoint(b.Center), b.Center) <= b.Radius * b.Radius;
        return BoxesOverlap(a, b);
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes).</summary>
    private static bool BoxesOverlap(in WorldVolume a, in WorldVolume b)
    {
        var t = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
            if (Separated(a, b, a.Axis(i), t)) return false;
        for (int i = 0; i < 3; i++)
            if (Separated(a, b, b.Axis(i), t)) return false;
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
            // Parallel edges give a cross product near zero, with no usable direction to
            // normalise; the face axes cover that case.
            if (axis.LengthSquared() < 1e-8f) continue;
            if (Separated(a, b, Vector3.Normalize(axis), t)) return false;
        }
        return true;
    }

    private static bool Separated(in WorldVolume a, in WorldVolume b, Vector3 axis, Vector3 t)
    {
        // Each box's half extent along the axis: a cube of half size 1 seen along a face diagonal
        // gives about 1.41.
        float ra = MathF.Abs(Vector3.Dot(a.AxisX, axis)) * a.Half.X + MathF.Abs(Vector3.Dot(a.AxisY, axis)) * a.Half.Y + MathF.Abs(Vector3.Dot(a.AxisZ, axis)) * a.Half.Z;
        float rb = MathF.Abs(Vector3.Dot(b.AxisX, axis)) * b.Half.X + MathF.Abs(Vector3.Dot(b.AxisY, axis)) * b.Half.Y + MathF.Abs(Vector3.Dot(b.AxisZ, axis)) * b.Half.Z;
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    /// <summary>Distance along a unit ray to the volume's surface, or −1 when missed.</summary>
    public float Ray(Vector3 origin, Vector3 dir)
    {
        if (IsSphere)
        {
            var m = origin - Center;
            float b = Vector3.Dot(m, dir);
            float c = m.LengthSquared() - Radius * Radius;
            // The origin is outside and the ray points away from the centre.
            if (c > 0 && b > 0) return -1;
            float disc = b * b - c;
            if (disc < 0) return -1;
            float t = -b - MathF.Sqrt(disc);
            // The near root is negative when the origin is inside, so the distance becomes 0. With
            // the centre 10 ahead and radius 2, b = -10, c = 96, disc = 4 and t = 8.
            return t < 0 ? 0 : t;
        }
        // Starting at 0 drops the part behind the origin, so a ray from inside the box returns 0.
        float tMin = 0, tMax = float.MaxValue;
        var p = Center - origin;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            float e = Vector3.Dot(axis, p);
            float f = Vector3.Dot(axis, dir);
            float h = HalfOn(i);
            // A ray almost parallel to a pair of faces cannot be divided by f; it misses unless
            // the origin lies between them.
            if (MathF.Abs(f) > 1e-9f)
            {
                // With e = 10, h = 2 and f = 1 the crossings are 12 and 8, swapped so that entry
                // comes first.
                float t1 = (e + h) / f, t2 = (e - h) / f;
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > tMin) tMin = t1;
                if (t2 < tMax) tMax = t2;
                if (tMin > tMax || tMax < 0) return -1;
            }
            else if (-e - h > 0 || -e + h < 0) return -1;
        }
        return tMin;
    }
}
