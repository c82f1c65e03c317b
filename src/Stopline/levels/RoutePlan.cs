using System.Numerics;

namespace Stopline.Levels;

/// <summary>One corner of a route outline: a point on the ground (x, z) rounded off by an arc of this radius.</summary>
public readonly record struct RouteCorner(float X, float Z, float Radius)
{
    public Vector2 Point => new(X, Z);
}

/// <summary>
/// A closed track outline: corners in driving order, each rounded by an arc; the straight from
/// corner 0 to corner 1 holds the start, <see cref="StartAlongFirstEdge"/> units after corner 0.
/// </summary>
public sealed record RoutePlan(string Name, RouteCorner[] Corners, float StartAlongFirstEdge, float NodeSpacing = 4f);

/// <summary>A straight stretch of road on the ground, from one point (x, z) to another.</summary>
public readonly record struct RoadPlan(string Name, Vector2 From, Vector2 To, float Width);

/// <summary>
/// A start placement on a straight track that leads into a route's first node: the train's lead car
/// stands <see cref="Back"/> units behind the node, on a lead-in turned by <see cref="YawOffset"/> degrees.
/// </summary>
public readonly record struct StartPlacement(string Name, float Back, float YawOffset);
