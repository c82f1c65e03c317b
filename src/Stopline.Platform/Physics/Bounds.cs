using System.Numerics;

namespace Stopline.Platform.Physics;

/// <summary>
/// A world-aligned box around a collider's volume, used to find the pairs and ray hits worth an
/// exact test. It is padded a little so rounding can never make it miss what the exact test finds.
/// </summary>
internal readonly struct Bounds
{
    private const float Padding = 1e-3f;

    public readonly Vector3 Min;
    public readonly Vector3 Max;

    /// <summary>False for a volume with no finite place: it touches nothing and no ray hits it.</summary>
    public readonly bool IsFinite;

    private Bounds(Vector3 min, Vector3 max, bool finite)
    {
        Min = min;
        Max = max;
        IsFinite = finite;
    }

    public static Bounds Around(in WorldVolume v)
    {
        Vector3 reach = v.IsSphere
            ? new Vector3(v.Radius)
            : Vector3.Abs(v.AxisX) * v.Half.X + Vector3.Abs(v.AxisY) * v.Half.Y + Vector3.Abs(v.AxisZ) * v.Half.Z;
        reach += new Vector3(Padding + 1e-5f * reach.Length());
        var min = v.Center - reach;
        var max = v.Center + reach;
        bool finite = float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(min.Z)
                      && float.IsFinite(max.X) && float.IsFinite(max.Y) && float.IsFinite(max.Z);
        return new Bounds(min, max, finite);
    }

    /// <summary>A box from two corners, unpadded; finite when its corners are.</summary>
    public Bounds(Vector3 min, Vector3 max)
        : this(min, max, float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(min.Z)
                         && float.IsFinite(max.X) && float.IsFinite(max.Y) && float.IsFinite(max.Z))
    {
    }

    /// <summary>Whether the boxes overlap on every axis (edges touching count).</summary>
    public bool Overlaps(in Bounds other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && OverlapsYZ(other);

    /// <summary>Whether the boxes overlap on the y and z axes (x is settled by the sweep).</summary>
    public bool OverlapsYZ(in Bounds other) =>
        Min.Y <= other.Max.Y && other.Min.Y <= Max.Y && Min.Z <= other.Max.Z && other.Min.Z <= Max.Z;

    /// <summary>Whether the segment from <paramref name="origin"/> along the unit <paramref name="dir"/> for <paramref name="length"/> can touch the box.</summary>
    public bool MeetsSegment(Vector3 origin, Vector3 dir, float length)
    {
        float tMin = 0f, tMax = length;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = dir[axis], lo = Min[axis], hi = Max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        return true;
    }
}
