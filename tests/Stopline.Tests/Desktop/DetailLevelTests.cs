using System.Numerics;
using Stopline.Desktop.Rendering;

namespace Stopline.Tests.Desktop;

/// <summary>
/// A patch lays out its shapes largest first, so a view that would see the small ones under a
/// pixel draws only the leading triangles: the same mesh, fewer of it.
/// </summary>
public sealed class DetailLevelTests
{
    [Theory]
    [InlineData(0.12f, 0.16f, 4f, 0f, 0.16f)]     // a rail is as thin as its height, however long
    [InlineData(0.3f, 3.3f, 0.3f, 0f, 0.3f)]      // a post, likewise
    [InlineData(2f, 1f, 0.1f, 0f, 1f)]            // a flat sign is as large as its second side
    [InlineData(12f, 1.3f, 14f, 0f, 12f)]         // a floor of a building
    [InlineData(1f, 1f, 1f, 45f, 1.4142f)]        // a cube turned an eighth is its diagonal wide in x and z
    public void The_detail_size_is_the_middle_side_of_the_shapes_world_box(float x, float y, float z, float yawDegrees, float expected)
    {
        var world = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f)
            * Matrix4x4.CreateTranslation(30f, 2f, -7f);
        Assert.Equal(expected, ShapeMatrix.DetailSize(world), 3);
    }

    [Fact]
    public void Leading_triangles_hold_exactly_the_shapes_at_least_as_large_as_each_step()
    {
        var box = Geometry.Box();
        var parts = new MergeParts();
        // Scene order mixes the sizes; the merged mesh puts them largest first.
        parts.Add(box, Matrix4x4.CreateScale(0.2f, 3f, 0.2f) * Matrix4x4.CreateTranslation(20f, 0, 0), Geometry.White, solid: true); // 0.2
        parts.Add(box, Matrix4x4.CreateScale(10f, 6f, 8f), Geometry.White, solid: true);                                            // 8
        parts.Add(box, Matrix4x4.CreateScale(0.6f, 0.6f, 3f) * Matrix4x4.CreateTranslation(-8f, 0, 0), Geometry.White, solid: true); // 0.6
        parts.Add(box, Matrix4x4.CreateScale(3f, 1.5f, 2f) * Matrix4x4.CreateTranslation(0, 0, 9f), Geometry.White, solid: true);    // 2

        var merged = MergedPatch.From(parts);

        // Steps 0.125, 0.25, 0.5, 1, 2, 4, 8: a box is 12 triangles, and its faces are as large as
        // their shorter sides, so the 8-box's sides (6 high) and the 2-box's (1.5) go a step early.
        var run = merged.Runs[MergedPatch.Everywhere];
        Assert.Equal((0, 48), (run.First, run.Count));
        Assert.Equal(new[] { 48, 36, 36, 24, 16, 12, 4 }, run.Lod);
        Assert.Equal(48, merged.Runs[MergedPatch.FromAbove].First);
        // The first twelve triangles are the large box's own.
        for (int i = 0; i < 36; i++)
        {
            int v = merged.Data.Indices![i];
            var p = new Vector3(merged.Data.Vertices[3 * v], merged.Data.Vertices[3 * v + 1], merged.Data.Vertices[3 * v + 2]);
            Assert.Equal(5f, MathF.Abs(p.X), 3);
        }
        Assert.Equal(20.1f, merged.Max.X, 3); // the bounds still hold every shape
    }

    [Theory]
    [InlineData(0.1f, 48)]   // close by: everything
    [InlineData(0.2f, 48)]
    [InlineData(0.3f, 36)]
    [InlineData(1.5f, 24)]
    [InlineData(100f, 12)]   // far: only the largest step's shapes
    public void A_view_draws_the_largest_step_it_may_leave_out(float smallestSeen, int triangles)
    {
        var run = new TriangleRun(0, 48, new[] { 48, 36, 36, 24, 24, 12, 12 });
        Assert.Equal(triangles, run.TrianglesFor(smallestSeen));
    }

    [Fact]
    public void A_box_leaves_out_its_thin_faces_before_its_broad_ones_and_a_round_shape_goes_whole()
    {
        var sphere = Geometry.Sphere(6, 12);
        var parts = new MergeParts();
        // A track bed: broad on top, a quarter of a unit high on its sides and ends.
        parts.Add(Geometry.Box(), Matrix4x4.CreateScale(3.4f, 0.25f, 4.3f) * Matrix4x4.CreateTranslation(0, 0.125f, 0), Geometry.White, solid: true);
        // A thin ball, as flat as the bed is high: its slivers near the poles still go with the ball.
        parts.Add(sphere, Matrix4x4.CreateScale(2f, 0.25f, 2f) * Matrix4x4.CreateTranslation(10f, 1f, 0), Geometry.White);

        var merged = MergedPatch.From(parts);

        var run = merged.Runs[MergedPatch.Everywhere];
        int ball = UnitMesh.Of(sphere).Corners.Length / 3;
        Assert.Equal(12 + ball, run.Count);
        // 0.25 and up: everything; 0.5 to 2: the bed's top and bottom and the whole ball; 4 and up: nothing.
        Assert.Equal(new[] { 12 + ball, 12 + ball, 4 + ball, 4 + ball, 4 + ball, 0, 0 }, run.Lod);
        // The leading four triangles are the bed's broad faces.
        for (int corner = 0; corner < 12; corner++)
        {
            int v = merged.Data.Indices![corner];
            Assert.Equal(0.125f, MathF.Abs(merged.Data.Vertices[3 * v + 1] - 0.125f), 3);
        }
    }

    [Fact]
    public void Small_round_shapes_have_middle_forms_and_far_stand_ins_around_the_shapes_seen_at_any_distance()
    {
        var sphere = Geometry.Sphere(6, 12);
        var middleSphere = Geometry.Sphere(4, 8);
        var farSphere = Geometry.Sphere(4, 6);
        var parts = new MergeParts();
        parts.Add(Geometry.Box(), Matrix4x4.CreateScale(10f, 6f, 8f), Geometry.White, far: null);
        parts.Add(sphere, Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(0, 8f, 0), Geometry.White, farSphere, middle: middleSphere);   // a crown
        parts.Add(sphere, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(5f, 8f, 0), Geometry.White, farSphere);                       // one with no middle form
        parts.Add(sphere, Matrix4x4.CreateScale(40f) * Matrix4x4.CreateTranslation(60f, 0, 0), Geometry.White, farSphere, middle: middleSphere); // a hill: too large

        var merged = MergedPatch.From(parts);

        int crown = UnitMesh.Of(sphere).Corners.Length / 3, crownMiddle = UnitMesh.Of(middleSphere).Corners.Length / 3;
        int crownFar = UnitMesh.Of(farSphere).Corners.Length / 3;
        var runs = Enumerable.Range(0, MergedPatch.FromAbove).Select(r => (merged.Runs[r].First, merged.Runs[r].Count)).ToArray();
        Assert.Equal(new[]
        {
            (0, crown),                                           // near: the crown
            (crown, crownMiddle),                                 // middle distance: the crown with eight sides
            (crown + crownMiddle, crown),                         // either way: the shape with no middle form
            (2 * crown + crownMiddle, crown + 12),                // at any distance: the hill and the box
            (3 * crown + crownMiddle + 12, 2 * crownFar),         // far: both stand-ins
        }, runs);
        Assert.Equal(merged.Runs[MergedPatch.FromAbove].First, runs[^1].First + runs[^1].Count);
        // The other forms lie inside their shapes: the bounds are the near shapes'.
        Assert.Equal(80f, merged.Max.X, 2);
        // The patch switches forms by the largest shape that has them: the crown, not the hill.
        Assert.Equal(3f, merged.FarSwitchSize, 3);
        Assert.Equal(3f, merged.MiddleSwitchSize, 3);
    }
}

/// <summary>A map looks straight down, so a patch repeats the upward faces of each run for it, largest shapes first as before.</summary>
public sealed class UpwardFacesTests
{
    [Fact]
    public void Each_run_is_repeated_with_its_upward_faces_only_in_the_same_order()
    {
        var sphere = Geometry.Sphere(6, 12);
        var farSphere = Geometry.Sphere(4, 8);
        var parts = new MergeParts();
        parts.Add(Geometry.Box(), Matrix4x4.CreateScale(0.3f, 3f, 0.3f) * Matrix4x4.CreateTranslation(9f, 0, 0), Geometry.White);  // a post
        parts.Add(Geometry.Box(), Matrix4x4.CreateScale(-10f, 6f, 8f), Geometry.White);                                           // mirrored
        parts.Add(sphere, Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(0, 8f, 0), Geometry.White, farSphere);

        var merged = MergedPatch.From(parts);

        var indices = merged.Data.Indices!;
        Vector3 At(int corner)
        {
            int v = indices[corner];
            return new Vector3(merged.Data.Vertices[3 * v], merged.Data.Vertices[3 * v + 1], merged.Data.Vertices[3 * v + 2]);
        }
        Vector3 Face(int triangle) => Vector3.Cross(At(3 * triangle + 1) - At(3 * triangle), At(3 * triangle + 2) - At(3 * triangle));
        for (int run = 0; run < MergedPatch.FromAbove; run++)
        {
            var all = merged.Runs[run];
            var up = merged.Runs[MergedPatch.FromAbove + run];
            var expected = new List<(Vector3, Vector3, Vector3)>();
            for (int t = all.First; t < all.First + all.Count; t++)
                if (Face(t).Y > 1e-6f * Face(t).Length()) expected.Add((At(3 * t), At(3 * t + 1), At(3 * t + 2)));
            var actual = new List<(Vector3, Vector3, Vector3)>();
            for (int t = up.First; t < up.First + up.Count; t++) actual.Add((At(3 * t), At(3 * t + 1), At(3 * t + 2)));
            Assert.Equal(expected, actual);
        }
        // A box shows one face from above, two triangles; the mirrored box too, and it leads as the larger.
        var boxes = merged.Runs[MergedPatch.FromAbove + MergedPatch.Everywhere];
        Assert.Equal(4, boxes.Count);
        Assert.Equal(new[] { 4, 4, 2, 2, 2, 2, 2 }, boxes.Lod);
        Assert.True(Face(boxes.First).Y > 0 && MathF.Abs(At(3 * boxes.First).X) == 5f);
        Assert.Equal(merged.Data.TriangleCount, merged.Runs[^1].First + merged.Runs[^1].Count);
    }
}
