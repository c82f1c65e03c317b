using System.Numerics;
using Stopline.Desktop.Rendering;

namespace Stopline.Tests.Desktop;

/// <summary>A far map draws each patch without the shapes that would come out under a pixel.</summary>
public sealed class MapDetailTests
{
    [Theory]
    [InlineData(0.5f, 4f, 0.3f, 0f, 0.5f)]    // a tall thin post is a dot from above
    [InlineData(2f, 0.1f, 0.2f, 0f, 2f)]      // a flat sign is as wide as its longest side
    [InlineData(2f, 1f, 0.2f, 90f, 2f)]       // turned a quarter, its width moves to z
    [InlineData(1f, 1f, 1f, 45f, 1.4142f)]    // a cube turned an eighth is wider by its diagonal
    public void Footprint_is_the_wider_side_seen_from_above(float x, float y, float z, float yawDegrees, float expected)
    {
        var world = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f)
            * Matrix4x4.CreateTranslation(30f, 2f, -7f);
        Assert.Equal(expected, ShapeMatrix.Footprint(world), 3);
    }

    [Fact]
    public void The_map_mesh_leaves_out_only_the_small_shapes()
    {
        var box = Geometry.Box();
        var parts = new MergeParts();
        parts.Add(box, Matrix4x4.CreateScale(10f, 6f, 8f), Geometry.White);
        parts.Add(box, Matrix4x4.CreateScale(0.2f, 3f, 0.2f) * Matrix4x4.CreateTranslation(20f, 0, 0), Geometry.White, small: true);

        var merged = MergedPatch.From(parts);

        Assert.NotNull(merged.MapData);
        Assert.Equal(2 * merged.MapData!.VertexCount, merged.Data.VertexCount);
        Assert.Equal(20.1f, merged.Max.X, 3); // the bounds still hold every shape
    }

    [Fact]
    public void A_patch_without_small_shapes_has_no_second_mesh()
    {
        var parts = new MergeParts();
        parts.Add(Geometry.Box(), Matrix4x4.CreateScale(4f), Geometry.White);
        Assert.Null(MergedPatch.From(parts).MapData);
    }
}
