using Stopline.World;
namespace Stopline.Levels;

/// <summary>Which of the two track loops a level runs on.</summary>
public enum Line { Path1, Path2 }

public enum StopKind { Pickup, Drop }

/// <summary>How a level ends once its last stop is over.</summary>
public enum LevelEnding
{
    /// <summary>The last stop is the level's last target: the level completes 3.8 + 4 s after the stop.</summary>
    LastStation,

    /// <summary>A drop point ("Drop", <c>DropObjective</c> with an empty next-target list) ends the journey (levels 2, 3).</summary>
    DropPoint,

    /// <summary>A drop point with <c>IsLastDrop</c> ends the journey.</summary>
    LastDrop,

    /// <summary>The drop cut-scene plays and completes the level 10 s later.</summary>
    DropCutScene,
}

public enum VehicleKind { Car, Taxi, Van, Bus }

/// <summary>A station on one of the loops, <see cref="At"/> units along it from its first node.</summary>
public sealed record StationSite(string Name, Line Line, float At);

/// <summary>A level crossing that carries road traffic: a road crossing a loop <see cref="At"/> units along it.</summary>
public sealed record CrossingSite(string Name, string Road, Line Line, float At);

/// <summary>A stretch of road clear of the tracks, from <see cref="From"/> to <see cref="To"/> along its x (or z for a north-south road).</summary>
public sealed record RoadStretch(string Name, string Road, float From, float To);

/// <summary>
/// One stop of a level. <see cref="BoardingCutScene"/>: the boarding cut-scene plays as soon as the
/// stop becomes the target (right after the previous stop). <see cref="DropPointAfter"/>: when the
/// stop is over, a drop point walks its passengers off and hands over to the next stop (levels 4 to 10).
/// </summary>
public sealed record StopPlan(string Site, StopKind Kind, int People, bool BoardingCutScene = false, bool DropPointAfter = false);

/// <summary>Vehicles shuttling across one crossing (each on its own look-ahead layer).</summary>
public sealed record CrossingTraffic(string Crossing, params VehicleKind[] Vehicles);

/// <summary>Vehicles on a stretch of road that queue behind each other: the first is the slow one.</summary>
public sealed record QueueTraffic(string Stretch, params VehicleKind[] Vehicles);

public sealed record LevelPlan(
    int Number,
    string Title,
    Line Line,
    StopPlan[] Stops,
    LevelEnding Ending,
    CrossingTraffic[] Crossings,
    QueueTraffic[] Queues);

/// <summary>
/// The ten levels of the driving scene, as data: each level's loop, its stops (pick-up and drop)
/// at named stations, how it ends, and the road traffic it meets. The stations, crossings and road
/// stretches are places of the shared world. Change a level here; the builders only read it.
/// Levels 3, 4, 7 and 8 start from the placements on Path2 (the level set-up's rule), all others on Path1.
/// </summary>
public static class LevelLayouts
{
    public static readonly StationSite[] Stations =
    {
        new("Southgate", Line.Path1, 60),
        new("Elm Street", Line.Path1, 222),
        new("Northfield", Line.Path1, 600),
        new("Harbour Row", Line.Path1, 930),
        new("Canal Bend", Line.Path1, 1090),
        new("East Market", Line.Path1, 1460),
        new("Hillside", Line.Path1, 1720),
        new("West Park", Line.Path2, 152),
        new("Linden", Line.Path2, 510),
        new("Oak Hill", Line.Path2, 770),
        new("Mill Lane", Line.Path2, 1075),
        new("Quarry", Line.Path2, 1320),
        new("Fairground", Line.Path2, 1600),
    };

    public static readonly CrossingSite[] CrossingSites =
    {
        new("South Road", "Road South", Line.Path1, 150),
        new("Riverside", "Road Riverside", Line.Path1, 295),
        new("North Road", "Road North", Line.Path1, 430),
        new("East Road", "Road East", Line.Path1, 839),
        new("North Road East", "Road North", Line.Path1, 1234),
        new("Riverside East", "Road Riverside", Line.Path1, 1369),
        new("West Park Road", "Road South", Line.Path2, 80),
        new("Riverside West", "Road Riverside", Line.Path2, 225),
        new("Linden Road", "Road North", Line.Path2, 360),
        new("West Road", "Road West", Line.Path2, 654),
        new("Far North Road", "Road North", Line.Path2, 900),
        new("Far South Road", "Road South", Line.Path2, 1188),
    };

    public static readonly RoadStretch[] Stretches =
    {
        new("Riverside Parade", "Road Riverside", 90, 470),
        new("South Parade", "Road South", 70, 380),
        new("Riverside Lane", "Road Riverside", -400, -210),
        new("West Avenue", "Road South", -430, -215),
    };

    private static StopPlan Pick(string site, int people, bool cutScene = false) => new(site, StopKind.Pickup, people, cutScene);
    private static StopPlan Drop(string site, int people, bool cutScene = false, bool dropPoint = false) => new(site, StopKind.Drop, people, cutScene, dropPoint);

    public static readonly LevelPlan[] Levels =
    {
        new(1, "First Run", Line.Path1,
            new[] { Pick("Elm Street", 3), Drop("Northfield", 2) },
            LevelEnding.LastStation,
            new[] { new CrossingTraffic("South Road", VehicleKind.Car) },
            Array.Empty<QueueTraffic>()),

        new(2, "Over the River", Line.Path1,
            new[] { Pick("Elm Street", 3), Pick("Northfield", 2), Drop("Harbour Row", 4) },
            LevelEnding.DropPoint,
            new[]
            {
                new CrossingTraffic("South Road", VehicleKind.Car),
                new CrossingTraffic("North Road", VehicleKind.Van),
                new CrossingTraffic("East Road", VehicleKind.Taxi),
            },
            Array.Empty<QueueTraffic>()),

        new(3, "The Western Line", Line.Path2,
            new[] { Pick("West Park", 3), Pick("Linden", 3, cutScene: true), Drop("Oak Hill", 2), Drop("Mill Lane", 4) },
            LevelEnding.LastDrop,
            new[]
            {
                new CrossingTraffic("West Park Road", VehicleKind.Car, VehicleKind.Taxi),
                new CrossingTraffic("Linden Road", VehicleKind.Van),
                new CrossingTraffic("West Road", VehicleKind.Car, VehicleKind.Bus),
            },
            new[] { new QueueTraffic("Riverside Lane", VehicleKind.Bus, VehicleKind.Car) }),

        new(4, "Change at Linden", Line.Path2,
            new[] { Pick("West Park", 4), Drop("Linden", 3, dropPoint: true), Pick("Oak Hill", 3, cutScene: true), Drop("Mill Lane", 4) },
            LevelEnding.LastStation,
            new[]
            {
                new CrossingTraffic("West Park Road", VehicleKind.Car),
                new CrossingTraffic("Riverside West", VehicleKind.Taxi),
                new CrossingTraffic("West Road", VehicleKind.Van),
                new CrossingTraffic("Far North Road", VehicleKind.Car),
            },
            Array.Empty<QueueTraffic>()),

        new(5, "Rush Hour", Line.Path1,
            new[] { Pick("Southgate", 3), Pick("Elm Street", 4), Drop("Northfield", 3), Pick("Harbour Row", 3), Drop("Canal Bend", 5) },
            LevelEnding.DropCutScene,
            new[]
            {
                new CrossingTraffic("South Road", VehicleKind.Car, VehicleKind.Taxi),
                new CrossingTraffic("Riverside", VehicleKind.Van, VehicleKind.Car),
                new CrossingTraffic("North Road", VehicleKind.Bus),
                new CrossingTraffic("East Road", VehicleKind.Car, VehicleKind.Van),
            },
            new[] { new QueueTraffic("Riverside Parade", VehicleKind.Bus, VehicleKind.Car) }),

        new(6, "Market Day", Line.Path1,
            new[] { Pick("Elm Street", 4), Drop("Northfield", 3, dropPoint: true), Pick("Harbour Row", 4, cutScene: true), Pick("Canal Bend", 3), Drop("East Market", 5) },
            LevelEnding.LastStation,
            new[]
            {
                new CrossingTraffic("South Road", VehicleKind.Car),
                new CrossingTraffic("Riverside", VehicleKind.Taxi),
                new CrossingTraffic("North Road", VehicleKind.Van, VehicleKind.Car),
                new CrossingTraffic("East Road", VehicleKind.Bus),
                new CrossingTraffic("North Road East", VehicleKind.Car),
            },
            new[] { new QueueTraffic("South Parade", VehicleKind.Van, VehicleKind.Car) }),

        new(7, "Round the West", Line.Path2,
            new[] { Pick("West Park", 3), Pick("Linden", 4), Drop("Oak Hill", 3, cutScene: true), Pick("Mill Lane", 4), Drop("Quarry", 5) },
            LevelEnding.LastDrop,
            new[]
            {
                new CrossingTraffic("West Park Road", VehicleKind.Car, VehicleKind.Van),
                new CrossingTraffic("Riverside West", VehicleKind.Car),
                new CrossingTraffic("Linden Road", VehicleKind.Taxi),
                new CrossingTraffic("West Road", VehicleKind.Bus, VehicleKind.Car),
                new CrossingTraffic("Far North Road", VehicleKind.Van),
            },
            new[] { new QueueTraffic("Riverside Lane", VehicleKind.Bus, VehicleKind.Car) }),

        new(8, "Fair Weekend", Line.Path2,
            new[] { Pick("West Park", 4), Drop("Linden", 4, dropPoint: true), Pick("Oak Hill", 4, cutScene: true), Drop("Mill Lane", 3), Pick("Quarry", 4), Drop("Fairground", 6) },
            LevelEnding.LastStation,
            new[]
            {
                new CrossingTraffic("West Park Road", VehicleKind.Car, VehicleKind.Taxi),
                new CrossingTraffic("Riverside West", VehicleKind.Van, VehicleKind.Car),
                new CrossingTraffic("Linden Road", VehicleKind.Car),
                new CrossingTraffic("West Road", VehicleKind.Bus, VehicleKind.Taxi),
                new CrossingTraffic("Far North Road", VehicleKind.Car, VehicleKind.Van),
                new CrossingTraffic("Far South Road", VehicleKind.Bus),
            },
            new[] { new QueueTraffic("Riverside Lane", VehicleKind.Bus, VehicleKind.Car), new QueueTraffic("West Avenue", VehicleKind.Van, VehicleKind.Taxi) }),

        new(9, "City Circle", Line.Path1,
            new[] { Pick("Southgate", 3), Pick("Elm Street", 4), Drop("Northfield", 4), Pick("Harbour Row", 4), Drop("East Market", 4), Drop("Hillside", 5) },
            LevelEnding.DropCutScene,
            new[]
            {
                new CrossingTraffic("South Road", VehicleKind.Car, VehicleKind.Van),
                new CrossingTraffic("Riverside", VehicleKind.Taxi, VehicleKind.Car),
                new CrossingTraffic("North Road", VehicleKind.Bus, VehicleKind.Car),
                new CrossingTraffic("East Road", VehicleKind.Van),
                new CrossingTraffic("North Road East", VehicleKind.Car, VehicleKind.Taxi),
                new CrossingTraffic("Riverside East", VehicleKind.Bus),
            },
            new[] { new QueueTraffic("Riverside Parade", VehicleKind.Bus, VehicleKind.Car) }),

        new(10, "The Grand Tour", Line.Path1,
            new[]
            {
                Pick("Southgate", 4), Pick("Elm Street", 4), Drop("Northfield", 4, dropPoint: true), Pick("Harbour Row", 5, cutScene: true),
                Drop("Canal Bend", 4), Pick("East Market", 5), Drop("Hillside", 6),
            },
            LevelEnding.LastStation,
            new[]
            {
                new CrossingTraffic("South Road", VehicleKind.Car, VehicleKind.Taxi, VehicleKind.Van),
                new CrossingTraffic("Riverside", VehicleKind.Bus, VehicleKind.Car),
                new CrossingTraffic("North Road", VehicleKind.Van, VehicleKind.Car, VehicleKind.Taxi),
                new CrossingTraffic("East Road", VehicleKind.Bus, VehicleKind.Car),
                new CrossingTraffic("North Road East", VehicleKind.Car, VehicleKind.Van),
                new CrossingTraffic("Riverside East", VehicleKind.Taxi, VehicleKind.Bus),
            },
            new[] { new QueueTraffic("Riverside Parade", VehicleKind.Bus, VehicleKind.Car), new QueueTraffic("South Parade", VehicleKind.Van, VehicleKind.Taxi) }),
    };

    public static LevelPlan Level(int number) => Levels[number - 1];

    public static StationSite Station(string name) =>
        Array.Find(Stations, s => s.Name == name) ?? throw new ArgumentException($"no station named \"{name}\"");

    public static CrossingSite Crossing(string name) =>
        Array.Find(CrossingSites, c => c.Name == name) ?? throw new ArgumentException($"no crossing named \"{name}\"");

    public static RoadStretch Stretch(string name) =>
        Array.Find(Stretches, s => s.Name == name) ?? throw new ArgumentException($"no road stretch named \"{name}\"");

    public static RouteCurve CurveOf(Line line) => line == Line.Path1 ? WorldLayout.MainCurve : WorldLayout.SecondCurve;
}
