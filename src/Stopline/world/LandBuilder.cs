/*
 * Lays out the fixed land of the world, measured from a ground surface at y = 0. Its three public
 * methods each build under the given world object and share only the limits in WorldLayout: the
 * grass stops at the river's two edges, and the river fills exactly that gap. Roads rest on the
 * grass, gain a deck where they span the river, and finish by passing their parent object to
 * CrossingBuilder, which puts the level crossings under it.
 */
using System.Numerics;
using Stopline.Content;
using Stopline.Play;
using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using static Stopline.Content.ShapeKit;
using Stopline.Levels;

namespace Stopline.World;

/// <summary>The ground on both banks, the river with its water surface, the roads and distant hills.</summary>
public static class LandBuilder
{
    public const float RoadTop = 0.12f;

    public static void Ground(Scene scene, SceneObject world)
    {
        var ground = scene.Create("Ground", world);
        // Centred at -depth / 2 = -2, a slab 4 thick has its top at y = 0.
        const float depth = 4f;
        float width = WorldLayout.WorldEast - WorldLayout.WorldWest;
        float cx = (WorldLayout.WorldEast + WorldLayout.WorldWest) / 2;

        float southLength = WorldLayout.RiverSouth - WorldLayout.WorldSouth;
        var south = Child(scene, ground, "South Bank", new Vector3(cx, -depth / 2, WorldLayout.WorldSouth + southLength / 2));
        Box(south, new Vector3(width, depth, southLength), Palette.Grass, isStatic: true);

        float northLength = WorldLayout.WorldNorth - WorldLayout.RiverNorth;
        var north = Child(scene, ground, "North Bank", new Vector3(cx, -depth / 2, WorldLayout.RiverNorth + northLength / 2));
        Box(north, new Vector3(width, depth, northLength), Palette.Grass, isStatic: true);

        // Sandy strips along both banks.
        foreach (var (name, z) in new[] { ("Beach South", WorldLayout.RiverSouth - 2.5f), ("Beach North", WorldLayout.RiverNorth + 2.5f) })
        {
            // Centred 2.5 inland and 5 wide, a strip runs from the river's edge inwards; its
            // underside rests on the grass at y = 0.
            var beach = Child(scene, ground, name, new Vector3(cx, 0.015f, z));
            Box(beach, new Vector3(width, 0.03f, 5f), Palette.Sand, isStatic: true);
        }

        // A ring of hills beyond the edge of the world frames the horizon.
        var hills = scene.Create("Hills", world);
        // The fixed seed repeats the same hills on every run. Each hill draws angle, radius and
        // size in that order, so an extra draw would change all that follow.
        var random = new Random(WorldLayout.CitySeed + 1);
        const int count = 28;
        for (int i = 0; i < count; i++)
        {
            // Hills are about 0.224 rad apart and the shift stays below 0.15, so they keep their
            // order round the ring.
            float angle = i * MathF.Tau / count + (float)random.NextDouble() * 0.15f;
            float radius = 900f + (float)random.NextDouble() * 220f;
            var centre = new Vector2(cx + MathF.Sin(angle) * radius * 1.1f, 60f + MathF.Cos(angle) * radius);
            float size = 260f + (float)random.NextDouble() * 260f;
            var hill = Child(scene, hills, "Hill " + i, Geometry.Ground(centre, -size * 0.06f));
            var shape = Shape(hill, Platform.Rendering.Shape.Sphere, new Vector3(size, size * 0.42f, size),
                i % 3 == 0 ? Palette.FarHills : Palette.Hills, isStatic: true);
            shape.Unlit = false;
        }
    }

    public static void River(Scene scene, SceneObject world)
    {
        var river = scene.Create("River", world);
        float width = WorldLayout.WorldEast - WorldLayout.WorldWest;
        float cx = (WorldLayout.WorldEast + WorldLayout.WorldWest) / 2;
        float cz = (WorldLayout.RiverSouth + WorldLayout.RiverNorth) / 2;
        float span = WorldLayout.RiverNorth - WorldLayout.RiverSouth;

        var bed = Child(scene, river, "River Bed", new Vector3(cx, WorldLayout.RiverBed, cz));
        Box(bed, new Vector3(width, 0.4f, span), Palette.RiverBed, isStatic: true);

        var water = Child(scene, river, "waterPlane", new Vector3(cx, WorldLayout.WaterLevel, cz));
        Box(water, new Vector3(width, 0.2f, span), Palette.Water, isStatic: true);
        // The collider has the size of the visible slab, so contact starts at the water that is
        // drawn.
        BoxCollider.On(water, new Vector3(width, 0.2f, span));
        // A train that ends up in the river has crashed.
        water.Add<TrafficCollision>().crashSound = SoundBank.Shared.Crash;
    }

    public static void Roads(Scene scene, SceneObject world)
    {
        var roads = scene.Create("Roads", world);
        foreach (var road in WorldLayout.Roads)
        {
            var o = Span(scene, roads, road.Name, Geometry.Ground(road.From, RoadTop / 2), Geometry.Ground(road.To, RoadTop / 2),
                road.Width, RoadTop, Palette.Asphalt);
            float length = Vector2.Distance(road.From, road.To);
            Box(o, new Vector3(0.25f, 0.02f, length), Palette.RoadLine, new Vector3(0, RoadTop / 2 + 0.01f, 0), isStatic: true);
            // Half the road plus half of a 2.2 wide pavement: a road 8 wide gives 5.1, so the
            // pavement spans 4 to 6.2 and touches the asphalt.
            float edge = road.Width / 2 + 1.1f;
            // The road object's centre is at y = 0.06, so the pavement reaches from 0 to 0.22, a
            // kerb 0.1 above the asphalt.
            Box(o, new Vector3(2.2f, 0.22f, length), Palette.Pavement, new Vector3(-edge, 0.05f, 0), isStatic: true);
            Box(o, new Vector3(2.2f, 0.22f, length), Palette.Pavement, new Vector3(edge, 0.05f, 0), isStatic: true);

            // Where the road crosses the river it runs on a bridge deck.
            var dir = Vector2.Normalize(road.To - road.From);
            // Y here is the world's z. Roads running nearly along the river are skipped, which
            // also keeps the divisions below away from zero.
            if (MathF.Abs(dir.Y) > 0.3f)
            {
                float t0 = (WorldLayout.RiverSouth - 3f - road.From.Y) / dir.Y;
                float t1 = (WorldLayout.RiverNorth + 3f - road.From.Y) / dir.Y;
                if (t0 > t1) (t0, t1) = (t1, t0);
                // Both ends must fall inside the road; one that stops short of the far line gets
                // no deck.
                if (t0 > 0 && t1 < length)
                {
                    var a = road.From + dir * t0;
                    var b = road.From + dir * t1;
                    // The deck's top is at y = 0, right under the asphalt, and it reaches 0.3 past
                    // the pavements.
                    var deck = Span(scene, roads, road.Name + " Bridge", Geometry.Ground(a, -0.4f), Geometry.Ground(b, -0.4f),
                        road.Width + 5f, 0.8f, Palette.Concrete);
                    TrackBuilder.Bridge(scene, deck, "Railings", a, b, road.Width / 2 + 2.2f);
                }
            }
        }
        CrossingBuilder.Build(scene, roads);
    }
}
