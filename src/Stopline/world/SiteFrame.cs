using System.Numerics;

namespace Stopline.World;

/// <summary>
/// Places things around a point of a loop: "along" the track (in the driving direction) and
/// "lateral" to its right, following the curve, so a platform on a bend bends with the track.
/// </summary>
public readonly struct SiteFrame
{
    public SiteFrame(RouteCurve curve, float at)
    {
        Curve = curve;
        At = at;
    }

    public RouteCurve Curve { get; }

    /// <summary>Units along the loop from its first node.</summary>
    public float At { get; }

    public Vector2 Centre => Curve.PointAt(At);

    /// <summary>A ground point (x, z) <paramref name="along"/> units ahead and <paramref name="lateral"/> to the right.</summary>
    public Vector2 Ground(float along, float lateral) =>
        Curve.PointAt(At + along) + Curve.RightAt(At + along) * lateral;

    public Vector3 World(float along, float lateral, float y = 0f)
    {
        var p = Ground(along, lateral);
        return new Vector3(p.X, y, p.Y);
    }

    /// <summary>Yaw (degrees) of the driving direction at <paramref name="along"/>.</summary>
    public float Yaw(float along = 0f) => RouteCurve.YawOf(Curve.DirectionAt(At + along));

    /// <summary>Yaw that faces the track from the right-hand side (looking left of the driving direction).</summary>
    public float FacingTrack(float along = 0f) => Yaw(along) - 90f;

    /// <summary>Yaw that faces away from the track, to the right.</summary>
    public float FacingAway(float along = 0f) => Yaw(along) + 90f;
}
