using System.Numerics;
using Stopline.Platform.Physics;

namespace Stopline.Autopilot;

/// <summary>
/// What a collision volume covers on the ground (x, z): an oriented rectangle for a box, a circle
/// for a sphere. The driving scene's objects turn about the vertical only, so the ground outline is
/// all the autopilot needs to tell whether a car stands inside a zone.
/// </summary>
public readonly struct Footprint
{
    public readonly Vector2 Centre;
    public readonly Vector2 AxisU, AxisV;
    public readonly float HalfU, HalfV;
    public readonly float Radius;
    public readonly bool IsCircle;

    private Footprint(Vector2 centre, Vector2 axisU, Vector2 axisV, float halfU, float halfV, float radius, bool circle)
    {
        Centre = centre;
        AxisU = axisU;
        AxisV = axisV;
        HalfU = halfU;
        HalfV = halfV;
        Radius = radius;
        IsCircle = circle;
    }

    public static Footprint Rectangle(Vector2 centre, Vector2 axisU, float halfU, float halfV)
    {
        var u = axisU.LengthSquared() > 1e-12f ? Vector2.Normalize(axisU) : Vector2.UnitX;
        return new Footprint(centre, u, new Vector2(-u.Y, u.X), halfU, halfV, 0f, false);
    }

    public static Footprint Circle(Vector2 centre, float radius) =>
        new(centre, Vector2.UnitX, Vector2.UnitY, radius, radius, radius, true);

    /// <summary>The ground outline of a collider as it stands now.</summary>
    public static Footprint Of(Collider collider)
    {
        var o = collider.Owner;
        var scale = o.LossyScale;
        var centre = RouteMeasure.Flat(o.TransformPoint(collider.Center));
        if (collider is BoxCollider box)
        {
            var right = o.Right;
            var forward = o.Forward;
            var u = new Vector2(right.X, right.Z);
            var v = new Vector2(forward.X, forward.Z);
            float halfU = MathF.Abs(box.Size.X * scale.X) * 0.5f;
            float halfV = MathF.Abs(box.Size.Z * scale.Z) * 0.5f;
            if (u.LengthSquared() < 1e-8f) u = new Vector2(-v.Y, v.X);
            return Rectangle(centre, u, halfU, halfV);
        }
        if (collider is SphereCollider sphere)
        {
            float k = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            return Circle(centre, sphere.Radius * k);
        }
        return Circle(centre, 0f);
    }

    /// <summary>Radius of the smallest circle around the centre that holds the whole outline.</summary>
    public float Reach => IsCircle ? Radius : MathF.Sqrt(HalfU * HalfU + HalfV * HalfV);

    public bool Contains(Vector2 p)
    {
        var d = p - Centre;
        if (IsCircle) return d.LengthSquared() <= Radius * Radius;
        return MathF.Abs(Vector2.Dot(d, AxisU)) <= HalfU && MathF.Abs(Vector2.Dot(d, AxisV)) <= HalfV;
    }

    /// <summary>The point of the outline nearest to <paramref name="p"/> (p itself when inside).</summary>
    public Vector2 Closest(Vector2 p)
    {
        var d = p - Centre;
        if (IsCircle)
        {
            float len = d.Length();
            return len <= Radius ? p : Centre + d / len * Radius;
        }
        float u = Math.Clamp(Vector2.Dot(d, AxisU), -HalfU, HalfU);
        float v = Math.Clamp(Vector2.Dot(d, AxisV), -HalfV, HalfV);
        return Centre + AxisU * u + AxisV * v;
    }

    public bool Overlaps(in Footprint other)
    {
        float reach = Reach + other.Reach;
        if (Vector2.DistanceSquared(Centre, other.Centre) > reach * reach) return false;
        if (IsCircle && other.IsCircle) return true;
        if (IsCircle) return Vector2.DistanceSquared(other.Closest(Centre), Centre) <= Radius * Radius;
        if (other.IsCircle) return Vector2.DistanceSquared(Closest(other.Centre), other.Centre) <= other.Radius * other.Radius;
        return !Separated(this, other, AxisU) && !Separated(this, other, AxisV)
            && !Separated(this, other, other.AxisU) && !Separated(this, other, other.AxisV);
    }

    private static bool Separated(in Footprint a, in Footprint b, Vector2 axis)
    {
        float ra = MathF.Abs(Vector2.Dot(a.AxisU, axis)) * a.HalfU + MathF.Abs(Vector2.Dot(a.AxisV, axis)) * a.HalfV;
        float rb = MathF.Abs(Vector2.Dot(b.AxisU, axis)) * b.HalfU + MathF.Abs(Vector2.Dot(b.AxisV, axis)) * b.HalfV;
        return MathF.Abs(Vector2.Dot(b.Centre - a.Centre, axis)) > ra + rb;
    }
}
