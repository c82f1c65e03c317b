using System.Numerics;
using Stopline.Desktop.Rendering;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Desktop;

/// <summary>
/// A merged patch must hold, triangle for triangle, what its shapes would be if each were placed
/// on its own: same corners, normals, colours and winding, and bounds around all of them.
/// </summary>
public sealed class PatchMergeTests
{
    private static readonly uint Red = Geometry.Pack(200, 30, 30, 255);
    private static readonly uint Blue = Geometry.Pack(20, 40, 220, 255);

    [Fact]
    public void A_patch_holds_each_shape_as_placed_alone_even_mirrored()
    {
        var parts = new MergeParts();
        var turned = ShapeMatrix.World(new Vector3(2f, 1f, 3f), new Vector3(0f, 0.5f, 0f), new Vector3(1f, 2f, 1f),
            Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.1f), new Vector3(10f, 0f, -4f));
        parts.Add(Geometry.Box(), turned, Red);
        parts.Add(Geometry.Sphere(6, 12), Matrix4x4.CreateScale(-1.5f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 2f, 1f), Blue);
        parts.Add(Geometry.Cylinder(12), Matrix4x4.CreateScale(0.3f, 4f, 0.3f) * Matrix4x4.CreateTranslation(-6f, 2f, 0f), Red);

        var merged = MergedPatch.From(parts);

        var alone = new Geometry();
        for (int k = 0; k < parts.Units.Count; k++) alone.Append(parts.Units[k], parts.Worlds[k], parts.Colors[k]);
        AssertSameTriangles(alone, merged);
        Assert.True(merged.Data.Indices != null, "a small patch stays indexed");
        Assert.True(merged.Data.VertexCount < alone.VertexCount, "shared corners are stored once");
        Assert.Equal(Min(alone), merged.Min);
        Assert.Equal(Max(alone), merged.Max);

    }

    [Fact]
    public void A_box_shares_its_corners_and_each_face_ends_in_a_corner_of_its_own_that_carries_its_normal()
    {
        var parts = new MergeParts();
        var turned = ShapeMatrix.World(new Vector3(2f, 1f, 3f), Vector3.Zero, Vector3.One,
            Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.1f), new Vector3(10f, 0f, -4f));
        parts.Add(Geometry.Box(), turned, Red, solid: true);
        parts.Add(Geometry.Box(), Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(-5f, 0f, 0f), Blue, solid: true);

        var merged = MergedPatch.From(parts);

        var alone = new Geometry();
        for (int k = 0; k < parts.Units.Count; k++) alone.Append(parts.Units[k], parts.Worlds[k], parts.Colors[k]);
        var data = merged.Data;
        Assert.Equal(16, data.VertexCount);
        int triangles = merged.Runs[MergedPatch.FromAbove].First;
        var endings = new Dictionary<uint, List<int>>();
        var drawn = new Dictionary<string, float>();
        for (int t = 0; t < triangles; t++)
        {
            var corners = Enumerable.Range(0, 3).Select(c => data.Indices![3 * t + c]).ToArray();
            var (normal, area) = Facing(Corner(data, corners[0]), Corner(data, corners[1]), Corner(data, corners[2]));
            // The corner that ends the triangle lights it: its normal is the face's, outward as the winding says, and marked.
            var carried = new Vector3(data.Normals[3 * corners[2]], data.Normals[3 * corners[2] + 1], data.Normals[3 * corners[2] + 2]);
            Assert.True(Vector3.Distance(carried, UnitMesh.FaceNormalLength * normal) < 1e-3f, $"triangle {t} faces {normal} but ends in a corner carrying {carried}");
            uint color = Color(data, corners[0]);
            (endings.TryGetValue(color, out var list) ? list : endings[color] = new List<int>()).Add(corners[2]);
            Add(drawn, Face(color, normal), area);
        }
        // Each box's faces end in corners of their own, both triangles of a face in the same one.
        Assert.All(endings.Values, list => Assert.Equal(Enumerable.Repeat(2, 6), list.GroupBy(c => c).Select(g => g.Count())));
        // And they cover the same faces as the shapes placed alone, facing the same way.
        var expected = new Dictionary<string, float>();
        for (int t = 0; t < alone.VertexCount / 3; t++)
        {
            var (normal, area) = Facing(alone.Positions[3 * t], alone.Positions[3 * t + 1], alone.Positions[3 * t + 2]);
            Add(expected, Face(alone.Colors[3 * t], normal), area);
        }
        Assert.Equal(expected.Keys.Order(), drawn.Keys.Order());
        foreach (var (face, area) in expected) Assert.Equal(area, drawn[face], 3);
    }

    private static (Vector3 Normal, float Area) Facing(Vector3 a, Vector3 b, Vector3 c)
    {
        var cross = Vector3.Cross(b - a, c - a);
        return (Vector3.Normalize(cross), cross.Length() / 2f);
    }

    private static string Face(uint color, Vector3 normal)
    {
        // Adding zero turns a negative zero into zero, so a face reads the same either way.
        static float Near(float v) => MathF.Round(v, 2) + 0f;
        return FormattableString.Invariant($"{color:X8} ({Near(normal.X):0.00},{Near(normal.Y):0.00},{Near(normal.Z):0.00})");
    }

    private static void Add(Dictionary<string, float> areas, string face, float area) => areas[face] = areas.GetValueOrDefault(face) + area;

    private static Vector3 Corner(MeshData data, int v) => new(data.Vertices[v * 3], data.Vertices[v * 3 + 1], data.Vertices[v * 3 + 2]);

    private static uint Color(MeshData data, int v) => data.Colors[v];

    [Fact]
    public void A_patch_with_more_corners_than_16_bit_indices_reach_becomes_a_plain_triangle_list()
    {
        var parts = new MergeParts();
        for (int i = 0; i < 2800; i++) parts.Add(Geometry.Box(), Matrix4x4.CreateTranslation(i * 2f, 0f, 0f), i % 2 == 0 ? Red : Blue);

        var merged = MergedPatch.From(parts);

        Assert.Null(merged.Data.Indices);
        Assert.Equal(2800 * (36 + 6), merged.Data.VertexCount); // every corner written out, the upward faces repeated after them
        var alone = new Geometry();
        for (int k = 0; k < parts.Units.Count; k++) alone.Append(parts.Units[k], parts.Worlds[k], parts.Colors[k]);
        AssertSameTriangles(alone, merged);
    }

    [Fact]
    public void The_written_out_world_matrix_is_the_product_of_its_steps()
    {
        var meshScale = new Vector3(1.5f, 0.25f, 2f);
        var offset = new Vector3(0.1f, -0.4f, 0.3f);
        var scale = new Vector3(2f, 3f, 0.5f);
        var rotation = Quaternion.Normalize(new Quaternion(0.2f, -0.5f, 0.1f, 0.8f));
        var position = new Vector3(-12f, 4f, 30f);
        var expected = Matrix4x4.CreateScale(meshScale) * Matrix4x4.CreateTranslation(offset) * Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

        var world = ShapeMatrix.World(meshScale, offset, scale, rotation, position);

        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++)
                Assert.Equal(expected[row, column], world[row, column], 4);
    }

    /// <summary>Expands the patch's triangles as drawn from the side back into a triangle list and compares it corner by corner.</summary>
    private static void AssertSameTriangles(Geometry expected, MergedPatch merged)
    {
        var data = merged.Data;
        int corners = 3 * merged.Runs[MergedPatch.FromAbove].First;
        Assert.Equal(expected.VertexCount, corners);
        for (int i = 0; i < corners; i++)
        {
            int v = data.Indices?[i] ?? i;
            var p = new Vector3(data.Vertices[v * 3], data.Vertices[v * 3 + 1], data.Vertices[v * 3 + 2]);
            var n = new Vector3(data.Normals[v * 3], data.Normals[v * 3 + 1], data.Normals[v * 3 + 2]);
            Assert.True(Vector3.Distance(expected.Positions[i], p) < 1e-4f, $"corner {i} is at {p}, not {expected.Positions[i]}");
            Assert.True(Vector3.Distance(expected.Normals[i], n) < 1e-4f, $"corner {i} faces {n}, not {expected.Normals[i]}");
            Assert.Equal(expected.Colors[i], data.Colors[v]);
        }
    }

    private static Vector3 Min(Geometry g) => g.Positions.Aggregate(new Vector3(float.MaxValue), Vector3.Min);

    private static Vector3 Max(Geometry g) => g.Positions.Aggregate(new Vector3(float.MinValue), Vector3.Max);
}

/// <summary>Triangles buried inside a solid box of the same patch can never be seen, so the merge leaves them out.</summary>
public sealed class BuriedFacesTests
{
    private static int DrawnFromTheSide(MergeParts parts)
    {
        var merged = MergedPatch.From(parts);
        return merged.Runs[MergedPatch.FromAbove].First;
    }

    [Theory]
    // Two track beds in a row, each 0.15 longer than its share: each hides the other's near end (two triangles).
    [InlineData(4f, 4f, 20)]
    // The second bed is shorter than it is wide, so it counts as smaller: it hides nothing of the first.
    [InlineData(4f, 2f, 22)]
    public void Overlapping_beds_hide_each_others_ends_when_no_smaller(float firstLength, float secondLength, int triangles)
    {
        var parts = new MergeParts();
        parts.Add(Geometry.Box(), Matrix4x4.CreateScale(3.4f, 0.3f, firstLength + 0.3f) * Matrix4x4.CreateTranslation(0, 0.15f, firstLength / 2), Geometry.White, solid: true);
        parts.Add(Geometry.Box(), Matrix4x4.CreateScale(3.4f, 0.3f, secondLength + 0.3f) * Matrix4x4.CreateTranslation(0, 0.15f, firstLength + secondLength / 2), Geometry.White, solid: true);

        Assert.Equal(triangles, DrawnFromTheSide(parts));
    }

    [Fact]
    public void Faces_on_the_outside_stay_however_they_touch()
    {
        var parts = new MergeParts();
        var wall = Matrix4x4.CreateScale(10f, 6f, 8f) * Matrix4x4.CreateTranslation(0, 3f, 0);
        parts.Add(Geometry.Box(), wall, Geometry.White, solid: true);
        // A roof slab resting on the wall's top, a sign flat against its side, a box beside it, and a
        // ball half sunk into it: none has a triangle wholly in the wall.
        parts.Add(Geometry.Box(), Matrix4x4.CreateScale(10f, 0.5f, 8f) * Matrix4x4.CreateTranslation(0, 6.25f, 0), Geometry.White, solid: true);
        parts.Add(Geometry.Box(), Matrix4x4.CreateScale(2f, 1f, 0.1f) * Matrix4x4.CreateTranslation(0, 3f, 4.05f), Geometry.White, solid: true);
        parts.Add(Geometry.Box(), Matrix4x4.CreateScale(2f, 2f, 2f) * Matrix4x4.CreateTranslation(6f, 1f, 0), Geometry.White, solid: true);
        parts.Add(Geometry.Sphere(4, 8), Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(5f, 3f, 0), Geometry.White);
        int all = 4 * 12 + UnitMesh.Of(Geometry.Sphere(4, 8)).Corners.Length / 3;

        // The ball's inner half lies in the wall (its corners off the wall's faces), and a box
        // that is not solid hides nothing.
        int kept = DrawnFromTheSide(parts);
        Assert.InRange(kept, 4 * 12 + 1, all - 1);

        var open = new MergeParts();
        open.Add(Geometry.Box(), wall, Geometry.White, solid: false);
        open.Add(Geometry.Sphere(4, 8), Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(5f, 3f, 0), Geometry.White);
        Assert.Equal(12 + UnitMesh.Of(Geometry.Sphere(4, 8)).Corners.Length / 3, DrawnFromTheSide(open));
    }
}

/// <summary>Shapes wider than a patch are drawn after the patches, grouped by where they stand, so a view leaves out the ones it cannot see.</summary>
public sealed class BackdropTests
{
    [Fact]
    public void Hills_far_apart_are_backdrops_of_their_own_and_the_town_stays_in_patches()
    {
        using var f = new EngineFixture();
        f.Start(scene =>
        {
            Static(scene, "Ground", Shape.Box, new Vector3(0, -2, 0), new Vector3(2000, 4, 2000));
            Static(scene, "East Hill", Shape.Sphere, new Vector3(1000, -20, 0), new Vector3(300, 120, 300));
            Static(scene, "West Hill", Shape.Sphere, new Vector3(-1000, -20, 0), new Vector3(300, 120, 300));
            Static(scene, "House", Shape.Box, new Vector3(10, 3, 10), new Vector3(8, 6, 8));
        });

        var plan = StaticBatches.Plan(f.Scene, new MeshLibrary());

        var backdrops = plan.Batches.Where(b => b.Backdrop).ToList();
        Assert.Equal(3, backdrops.Count);
        Assert.All(backdrops, b => Assert.Single(b.Members));
        var east = plan.Batches.IndexOf(backdrops.Single(b => b.Members[0].Owner.Name == "East Hill"));
        Assert.True(plan.Merged[east].Min.X > 800f, "a hill's backdrop is bounded by the hill, not the whole land");
        Assert.Equal("House", Assert.Single(plan.Batches, b => !b.Backdrop).Members[0].Owner.Name);
    }

    private static void Static(Scene scene, string name, Shape shape, Vector3 at, Vector3 size)
    {
        var o = scene.Create(name);
        o.LocalPosition = at;
        ShapeRenderer.On(o, shape, size, Rgba.White).IsStatic = true;
    }
}
