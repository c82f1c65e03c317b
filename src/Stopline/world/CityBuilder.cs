/*
 * Walks a grid of lots and gives each a park, a house, a block, a single tree or nothing, then
 * adds trees along the tracks. Build first loads a Clearance index with the tracks, the extra
 * keep-clear lines and the roads, and asks it about each site; the river is tested separately. The
 * helpers draw from one seeded Random, so adding, removing or reordering a single draw can change
 * everything generated after it. Plan points are Vector2 values whose Y is the world's z.
 */
using System.Numerics;
using Stopline.Content;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using static Stopline.Content.ShapeKit;
using Stopline.Levels;

namespace Stopline.World;

/// <summary>
/// The city, generated from the layout's seed: lots on a grid, each a building, a house with a
/// pitched roof, or a small park, kept clear of the tracks, the roads and the river. Trees line the
/// track. The same seed always gives the same city.
/// </summary>
public static class CityBuilder
{
    /// <summary>
    /// Neighbouring centres stay at least 26 apart along one axis, as jitter takes at most 4 from
    /// each side of 34. The widest blocks need 24.5 with their roof overhang, so they cannot
    /// overlap although nothing tests them against each other. A smaller lot or wider buildings
    /// would break that.
    /// </summary>
    private const float Lot = 34f;

    /// <summary>Downtown centres: buildings grow taller near them.</summary>
    private static readonly Vector2[] Downtowns = { new(260, -170), new(300, 360), new(-320, 80) };

    /// <param name="keepClear">Further places the city leaves free (stations, landmarks): a line and how far to keep from it.</param>
    public static void Build(Scene scene, SceneObject world, IReadOnlyList<Vector2[]> tracks, IEnumerable<(Vector2[] Line, float Keep)>? keepClear = null)
    {
        var city = scene.Create("City", world);
        var random = new Random(WorldLayout.CitySeed);
        var clearance = new Clearance(tracks, keepClear);
        int buildings = 0, houses = 0, trees = 0;

        for (float z = WorldLayout.CitySouth; z <= WorldLayout.CityNorth; z += Lot)
        for (float x = WorldLayout.CityWest; x <= WorldLayout.CityEast; x += Lot)
        {
            var centre = new Vector2(x + Jitter(random, 4f), z + Jitter(random, 4f));
            if (WorldLayout.InRiver(centre, 16f)) continue;
            float downtown = DowntownFactor(centre);
            double roll = random.NextDouble();

            if (roll < 0.1)
            {
                trees += Park(scene, city, random, centre, clearance);
                continue;
            }
            // Rolls below 0.1 have already gone to parks, so away from the centres 0.1 to 0.55
            // gives houses and the rest blocks. Within 195 units of a centre the factor is at
            // least 0.25 and only blocks are built.
            bool house = downtown < 0.25f && roll < 0.55;
            float w = house ? Range(random, 8f, 12f) : Range(random, 12f, 24f);
            float d = house ? Range(random, 8f, 12f) : Range(random, 12f, 24f);
            // Half the footprint's diagonal, so the circle covers the corners whichever way the
            // building is turned: 12 by 16 gives 10.
            float reach = 0.5f * MathF.Sqrt(w * w + d * d);
            if (!clearance.Fits(centre, reach))
            {
                // Too close to a track or a road for a building: a tree, if even that fits.
                if (clearance.Fits(centre, 2.5f)) { Tree(scene, city, random, centre, "Tree " + trees++); }
                continue;
            }
            if (house) House(scene, city, random, centre, w, d, "House " + houses++);
            else Block(scene, city, random, centre, w, d, downtown, "Building " + buildings++);
        }

        // The count so far becomes the first number, so lineside names carry on from it. Park
        // trees are counted but named just "Tree", which leaves gaps in the numbering.
        trees += LineTracks(scene, city, random, tracks, clearance, trees);
    }

    private static float Jitter(Random r, float amount) => ((float)r.NextDouble() * 2f - 1f) * amount;
    private static float Range(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    private static float DowntownFactor(Vector2 p)
    {
        // The strongest centre decides and overlapping ones do not add up: 65 units away gives
        // 0.75, 260 or more gives 0.
        float best = 0f;
        foreach (var c in Downtowns)
            best = MathF.Max(best, Math.Clamp(1f - Vector2.Distance(p, c) / 260f, 0f, 1f));
        return best;
    }

    /// <summary>An office or apartment block: flat roof, a glass band on every floor.</summary>
    private static void Block(Scene scene, SceneObject city, Random r, Vector2 at, float w, float d, float downtown, string name)
    {
        // Gives 2 to 18 floors. The second draw happens even where downtown is 0, so the number of
        // draws does not depend on the place.
        float floors = MathF.Round(Range(r, 2f, 5f) + downtown * Range(r, 3f, 13f));
        float h = floors * 3.2f + 0.8f;
        var o = Child(scene, city, name, Geometry.Ground(at));
        var facade = Palette.Facades[r.Next(Palette.Facades.Length)];
        var walls = Box(o, new Vector3(w, h, d), facade, new Vector3(0, h / 2, 0), isStatic: true);
        var glass = r.NextDouble() < 0.3 ? Palette.GlassLight : Palette.Glass;
        // The spacing equals the storey height used for h, so the two must change together. The
        // count stops at 14, so an 18-floor block has plain wall above its fourteenth band.
        walls.Bands = new ShapeBands(glass, Count: (int)MathF.Min(floors, 14f), Lowest: 1.9f, Spacing: 3.2f, Height: 1.3f, Overhang: 0.05f);
        var roof = Palette.Roofs[r.Next(Palette.Roofs.Length)];
        Box(o, new Vector3(w + 0.5f, 0.5f, d + 0.5f), roof, new Vector3(0, h + 0.25f, 0), isStatic: true);
        // Centred 1.6 above the walls and 2.2 tall, the box starts at h + 0.5, exactly on top of
        // the roof slab.
        if (floors >= 6)
            Box(o, new Vector3(w * 0.35f, 2.2f, d * 0.3f), Palette.Concrete, new Vector3(w * 0.15f, h + 1.6f, -d * 0.1f), isStatic: true);
    }

    /// <summary>A small house with a pitched roof over its longer side.</summary>
    private static void House(Scene scene, SceneObject city, Random r, Vector2 at, float w, float d, string name)
    {
        bool ridgeAlongZ = d >= w;
        float span = ridgeAlongZ ? w : d;
        var o = Child(scene, city, name, Geometry.Ground(at), ridgeAlongZ ? 0f : 90f);
        // In the house's own frame the ridge runs along z, so sz is the longer side. With w 12 and
        // d 8, sx is 8, sz is 12, and the 90° turn lays the long side back along the world's x.
        float sx = ridgeAlongZ ? w : d, sz = ridgeAlongZ ? d : w;
        float h = Range(r, 4.5f, 7f);
        var facade = Palette.Facades[r.Next(Palette.Facades.Length)];
        Box(o, new Vector3(sx, h, sz), facade, new Vector3(0, h / 2, 0), isStatic: true);
        // Being 0.08 wider than the walls, the glass stands out 0.04 on both sides instead of
        // vanishing inside them.
        Box(o, new Vector3(sx + 0.08f, 1.1f, sz * 0.6f), Palette.Glass, new Vector3(0, h * 0.62f, 0), isStatic: true);
        Box(o, new Vector3(1.3f, 2.3f, 0.1f), Palette.Roofs[2], new Vector3(sx * 0.2f, 1.15f, sz / 2 + 0.03f), isStatic: true);

        // The roof is a square prism turned 45° about the ridge: its upper half is the roof.
        var roof = Child(scene, o, "Roof", new Vector3(0, h, 0));
        roof.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // The prism's diagonal becomes its width, hence the division by √2. A span of 8 gives a
        // side of about 6.2 and a diagonal of 8.8: eaves 0.4 past each wall and a ridge 4.4 above
        // it.
        float side = (span + 0.8f) / MathF.Sqrt(2f);
        Box(roof, new Vector3(side, side, sz + 0.6f), Palette.Roofs[r.Next(Palette.Roofs.Length)], isStatic: true);
    }

    private static int Park(Scene scene, SceneObject city, Random r, Vector2 at, Clearance clearance)
    {
        if (!clearance.Fits(at, 12f)) return 0;
        var lawn = Child(scene, city, "Park", Geometry.Ground(at, 0.02f));
        Box(lawn, new Vector3(26f, 0.04f, 26f), Palette.GrassDark, isStatic: true);
        int n = 3 + r.Next(5);
        // Positions are relative to the lawn, the trees' parent; offsets up to 11 keep the trunks
        // on its 26-wide square.
        for (int i = 0; i < n; i++)
            Tree(scene, lawn, r, new Vector2(Jitter(r, 11f), Jitter(r, 11f)), "Tree");
        return n;
    }

    /// <summary>Trees here and there along the tracks, just outside the clear strip.</summary>
    private static int LineTracks(Scene scene, SceneObject city, Random r, IReadOnlyList<Vector2[]> tracks, Clearance clearance, int first)
    {
        var row = scene.Create("Lineside Trees", city);
        int count = 0;
        foreach (var pts in tracks)
            for (int i = 0; i < pts.Length; i += 3)
            {
                if (r.NextDouble() > 0.45) continue;
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                // A closed outline repeats its first point at the end: that last step has no direction.
                if (Vector2.DistanceSquared(a, b) < 1e-6f) continue;
                var dir = Vector2.Normalize(b - a);
                // Swapping the components and negating one gives the perpendicular to the track;
                // the draw picks which side of it.
                var side = new Vector2(dir.Y, -dir.X) * (r.NextDouble() < 0.5 ? -1f : 1f);
                var p = a + side * Range(r, 12f, 16f);
                if (WorldLayout.InRiver(p, 6f) || !clearance.Fits(p, 2.5f)) continue;
                Tree(scene, row, r, p, "Tree " + (first + count++));
            }
        return count;
    }

    private static void Tree(Scene scene, SceneObject parent, Random r, Vector2 at, string name)
    {
        var o = Child(scene, parent, name, Geometry.Ground(at));
        float h = Range(r, 2.2f, 3.4f);
        float crown = Range(r, 3.2f, 5.5f);
        Shape(o, Platform.Rendering.Shape.Cylinder, new Vector3(0.45f, h, 0.45f), Palette.Trunk, new Vector3(0, h / 2, 0), isStatic: true);
        // The crown reaches 0.55 of its width below its centre, which sits only 0.42 above the
        // trunk's top, so the two overlap and no gap shows.
        Shape(o, Platform.Rendering.Shape.Sphere, new Vector3(crown, crown * 1.1f, crown), Palette.Leaves[r.Next(Palette.Leaves.Length)],
            new Vector3(0, h + crown * 0.42f, 0), isStatic: true);
    }

    /// <summary>Answers whether something of a given reach fits at a point, clear of tracks and roads.</summary>
    private sealed class Clearance
    {
        private const float Cell = 40f;
        private readonly Dictionary<(int, int), List<(Vector2 A, Vector2 B, float Keep)>> _grid = new();

        public Clearance(IReadOnlyList<Vector2[]> tracks, IEnumerable<(Vector2[] Line, float Keep)>? keepClear)
        {
            foreach (var pts in tracks)
                for (int i = 0; i + 1 < pts.Length; i++) Add(pts[i], pts[i + 1], WorldLayout.TrackClearance);
            if (keepClear != null)
                foreach (var (line, keep) in keepClear)
                    for (int i = 0; i + 1 < line.Length; i++) Add(line[i], line[i + 1], keep);
            // Distances are measured to the line between the road's ends, so half its width is
            // part of the keep.
            foreach (var road in WorldLayout.Roads)
                Add(road.From, road.To, road.Width / 2 + 2.2f + WorldLayout.RoadClearance);
        }

        private void Add(Vector2 a, Vector2 b, float keep)
        {
            float length = Vector2.Distance(a, b);
            // Samples lie at most half a cell apart: a length of 50 takes 3 steps of about 16.7.
            // The minimum of 1 avoids dividing by zero and still registers a segment of no length.
            int steps = Math.Max(1, (int)MathF.Ceiling(length / (Cell / 2)));
            var seen = new HashSet<(int, int)>();
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector2.Lerp(a, b, s / (float)steps);
                // Floor, not a plain cast, keeps cells distinct below zero: -5 belongs to cell -1,
                // while a cast would put it in cell 0. Fits must compute its cell the same way.
                var key = ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Y / Cell));
                if (!seen.Add(key)) continue;
                if (!_grid.TryGetValue(key, out var list)) _grid[key] = list = new();
                list.Add((a, b, keep));
            }
        }

        public bool Fits(Vector2 p, float reach)
        {
            int cx = (int)MathF.Floor(p.X / Cell), cz = (int)MathF.Floor(p.Y / Cell);
            // The ring grows with reach but not with keep. A reach of 17 gives 2 rings, at least
            // 80 units each way; as the nearest sample may lie 10 from the closest point, that
            // covers keeps up to about 50. Larger ones need a wider ring.
            int ring = 1 + (int)MathF.Ceiling((reach + 20f) / Cell);
            for (int dz = -ring; dz <= ring; dz++)
            for (int dx = -ring; dx <= ring; dx++)
            {
                if (!_grid.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                // A segment listed in several cells is tested again without changing the answer. A
                // distance of exactly keep + reach still fits.
                foreach (var (a, b, keep) in list)
                    if (Geometry.DistanceToSegment(p, a, b) < keep + reach) return false;
            }
            return true;
        }
    }
}
