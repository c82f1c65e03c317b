using System.Numerics;
using Stopline.World;

namespace Stopline.Levels;

/// <summary>
/// The driving scene's world, as data: the two closed track loops (outline corners with their arc
/// radii, and where each starts), the start placements on the second loop, the river, the roads and
/// the seed of the generated city. Ground is y = 0; +z is north, +x is east.
/// Change a level's world here; the builders only read it.
/// </summary>
public static class WorldLayout
{
    /// <summary>Seed of the city generator: the same seed always builds the same city.</summary>
    public const int CitySeed = 7321;

    /// <summary>The main line, "Path1": a clockwise loop. It starts heading north on the straight x = 0.</summary>
    public static readonly RoutePlan MainLine = new("Path1", new RouteCorner[]
    {
        new(0, -260, 60),
        new(0, 330, 70),
        new(150, 470, 70),
        new(430, 470, 70),
        new(560, 330, 70),
        new(560, 60, 80),
        new(400, -60, 70),
        new(400, -260, 60),
        new(220, -360, 70),
    }, StartAlongFirstEdge: 90);

    /// <summary>The second line, "Path2": an anticlockwise loop in the west, used by levels 3, 4, 7 and 8.</summary>
    public static readonly RoutePlan SecondLine = new("Path2", new RouteCorner[]
    {
        new(-140, -200, 50),
        new(-140, 300, 60),
        new(-260, 420, 60),
        new(-480, 380, 60),
        new(-540, 120, 60),
        new(-460, -160, 60),
        new(-300, -280, 50),
    }, StartAlongFirstEdge: 100);

    /// <summary>
    /// The second line's start placements, in the order of the level set-up's list: the main line of
    /// the depot (levels 3, 4), the left siding (level 7), the right siding (level 8). Each siding is a
    /// straight track leading into the loop's first node.
    /// </summary>
    public static readonly StartPlacement[] SecondLineStarts =
    {
        new("CarPosition 0", Back: 10, YawOffset: 0),
        new("CarPosition 1", Back: 48, YawOffset: 16),
        new("CarPosition 2", Back: 48, YawOffset: -16),
    };

    /// <summary>
    /// Which start placement a level uses (the level set-up's rule): levels 3 and 4 the depot's main
    /// line, 7 the left siding, 8 the right siding; every other level starts on the main line (-1).
    /// </summary>
    public static int PlacementForLevel(int level) => level switch
    {
        3 or 4 => 0,
        7 => 1,
        8 => 2,
        _ => -1,
    };

    /// <summary>Length of the siding tracks behind the first node.</summary>
    public const float SidingLength = 90f;

    /// <summary>The lead car of every train stands this far behind the main line's first node.</summary>
    public const float MainStartBack = 4f;

    /// <summary>The river runs west to east between these two banks (z), its water this far below the ground.</summary>
    public const float RiverSouth = 150f, RiverNorth = 185f, WaterLevel = -1.4f, RiverBed = -3.5f;

    /// <summary>The ground reaches this far.</summary>
    public const float WorldWest = -720, WorldEast = 740, WorldSouth = -520, WorldNorth = 640;

    /// <summary>The city fills this area (outside the track, road and river clearances).</summary>
    public const float CityWest = -640, CityEast = 660, CitySouth = -450, CityNorth = 570;

    public static readonly RoadPlan[] Roads =
    {
        new("Road South", new Vector2(-650, -20), new Vector2(670, -20), 10),
        new("Road North", new Vector2(-650, 260), new Vector2(670, 260), 10),
        new("Road East", new Vector2(290, -460), new Vector2(290, 580), 10),
        new("Road West", new Vector2(-350, -460), new Vector2(-350, 580), 10),
        new("Road Riverside", new Vector2(-420, 125), new Vector2(670, 125), 8),
    };

    /// <summary>Clear ground kept on each side of a track centre line (no buildings).</summary>
    public const float TrackClearance = 9f;

    /// <summary>Clear ground kept on each side of a road's edge.</summary>
    public const float RoadClearance = 4f;

    private static RouteCurve? _main, _second;

    public static RouteCurve MainCurve => _main ??= RouteCurve.Build(MainLine);
    public static RouteCurve SecondCurve => _second ??= RouteCurve.Build(SecondLine);

    /// <summary>Where a start placement puts the lead car (x, z) and which way it faces (yaw, degrees).</summary>
    public static (Vector2 Position, float Yaw) PlacementOf(RouteCurve curve, StartPlacement start)
    {
        var first = curve.Points[0];
        float yaw = RouteCurve.YawOf(curve.Direction(0)) + start.YawOffset;
        float rad = yaw * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        return (first - dir * start.Back, yaw);
    }

    /// <summary>The straight lead-in of a siding: from its far end to the first node.</summary>
    public static (Vector2 From, Vector2 To) SidingOf(RouteCurve curve, StartPlacement start)
    {
        var first = curve.Points[0];
        float yaw = RouteCurve.YawOf(curve.Direction(0)) + start.YawOffset;
        float rad = yaw * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        return (first - dir * SidingLength, first);
    }

    /// <summary>Every place where a road crosses a track: the road, the route and the point.</summary>
    public static List<(RoadPlan Road, RouteCurve Route, Vector2 Point)> LevelCrossings()
    {
        var list = new List<(RoadPlan, RouteCurve, Vector2)>();
        foreach (var curve in new[] { MainCurve, SecondCurve })
        {
            var pts = curve.Points;
            foreach (var road in Roads)
                for (int i = 0; i < pts.Length; i++)
                {
                    var hit = Geometry.Intersection(road.From, road.To, pts[i], pts[(i + 1) % pts.Length]);
                    if (hit is { } p) list.Add((road, curve, p));
                }
        }
        return list;
    }

    /// <summary>True when a point (x, z) lies on the river's water, widened by a margin.</summary>
    public static bool InRiver(Vector2 p, float margin = 0f) => p.Y > RiverSouth - margin && p.Y < RiverNorth + margin;
}
