using System.Numerics;
using Stopline.Desktop.Rendering;

namespace Stopline.Tests.Desktop;

/// <summary>Moving shapes are put in place on the CPU and gathered into streamed meshes of 16-bit indices.</summary>
public sealed class ShapeStreamTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)] // mirrored: the winding must be turned back
    public void A_placed_box_keeps_every_face_turned_outwards(float mirror)
    {
        var stream = new ShapeStream();
        var centre = new Vector3(5f, 2f, -3f);
        stream.Add(UnitMesh.Of(Geometry.Box()), Matrix4x4.CreateScale(2f * mirror, 1f, 3f) * Matrix4x4.CreateTranslation(centre), Geometry.White);

        var chunk = stream.ChunkAt(0);
        var p = chunk.Positions.ToArray();
        var indices = chunk.Indices.ToArray();
        Assert.Equal(36, indices.Length);
        for (int i = 0; i < indices.Length; i += 3)
        {
            Vector3 At(int k) => p[indices[k]];
            var a = At(i); var b = At(i + 1); var c = At(i + 2);
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0, $"triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void A_frame_beyond_what_16_bit_indices_reach_goes_on_in_a_second_mesh()
    {
        var stream = new ShapeStream();
        var sphere = UnitMesh.Of(Geometry.Sphere());
        int shapes = StreamChunk.MaxVertices / sphere.VertexCount + 10;
        for (int i = 0; i < shapes; i++) stream.Add(sphere, Matrix4x4.CreateTranslation(i, 0, 0), Geometry.White);

        Assert.Equal(2, stream.Meshes);
        Assert.Equal(shapes * sphere.VertexCount, stream.Vertices);
        for (int m = 0; m < stream.Meshes; m++)
        {
            var chunk = stream.ChunkAt(m);
            Assert.True(chunk.VertexCount <= StreamChunk.MaxVertices);
            foreach (var index in chunk.Indices) Assert.True(index < chunk.VertexCount);
        }

        stream.Clear();
        Assert.Equal(0, stream.Meshes);
    }
}

/// <summary>Moving shapes are grouped in the streams by the views that see them, so each view draws one stretch.</summary>
public sealed class ViewSortedShapesTests
{
    [Fact]
    public void Each_view_draws_a_stretch_holding_every_shape_it_sees_and_none_only_others_see()
    {
        var box = UnitMesh.Of(Geometry.Box());
        var sorted = new ViewSortedShapes();
        // Each shape is one box (12 triangles) at x = ten times its number; the views that see it in the bits.
        int[] views = { 0b01, 0b10, 0b11, 0b01, 0b10, 0b11, 0b01, 0b100, 0b110 };
        for (int i = 0; i < views.Length; i++)
            sorted.Add(box, Matrix4x4.CreateTranslation(10f * i, 0, 0), Geometry.White, unlit: i == 7, views[i]);
        var lit = new ShapeStream();
        var unlit = new ShapeStream();

        sorted.Fill(lit, unlit);

        Assert.Equal(8 * 12, lit.Triangles);
        Assert.Equal(12, unlit.Triangles);
        var chunk = lit.ChunkAt(0);
        for (int view = 0; view < 3; view++)
        {
            var stretch = sorted.For(view, unlit: false, lit);
            var inside = new HashSet<int>();
            for (int t = stretch.First; t < stretch.End; t++) inside.Add((int)MathF.Round(chunk.Positions[chunk.Indices[3 * t]].X / 10f));
            for (int i = 0; i < views.Length; i++)
            {
                if (i == 7) continue;
                bool sees = (views[i] & (1 << view)) != 0;
                if (sees) Assert.Contains(i, inside);
                else if (view < 2) Assert.DoesNotContain(i, inside); // with two views the stretches are exact
            }
        }
        Assert.Equal(new Stretch(0, 12), sorted.For(2, unlit: true, unlit));
        Assert.True(sorted.For(0, unlit: true, unlit).End <= sorted.For(0, unlit: true, unlit).First); // view 0 sees no unlit shape
        // A view past those sorted draws everything.
        Assert.Equal(new Stretch(0, lit.Triangles), sorted.For(ViewSortedShapes.SortedViews, unlit: false, lit));
    }
}
