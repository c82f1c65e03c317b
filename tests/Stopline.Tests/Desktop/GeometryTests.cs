/*
 * Checks the triangle meshes the renderer draws: their winding, normals and size, what merging
 * does to them, and how their triangle count falls with the level of detail. Make turns a shape
 * name into a Geometry, and AssertOutward walks its corners three at a time; the merging test uses
 * the same check with a shifted centre. The last test goes through MeshLibrary instead, which
 * hands out shared unit meshes together with the scale that brings them to size.
 */
using System.Numerics;
using Stopline.Desktop.Rendering;

namespace Stopline.Tests.Desktop;

/// <summary>Faces must wind outward, or the renderer's face culling would show shapes inside out.</summary>
public sealed class GeometryTests
{
    public static TheoryData<string> Shapes => new() { "box", "plane", "cylinder", "cone", "sphere", "capsule", "merged cylinder", "merged sphere", "far capsule" };

    /// <summary>
    /// A new name in Shapes needs an arm here: the last arm catches whatever is not listed, so an
    /// unknown name would be tested as a plain capsule.
    /// </summary>
    private static Geometry Make(string name) => name switch
    {
        "box" => Geometry.Box(),
        "plane" => Geometry.Plane(),
        "cylinder" => Geometry.Cylinder(),
        "cone" => Geometry.Cone(),
        "sphere" => Geometry.Sphere(),
        "merged cylinder" => Geometry.Cylinder(MeshLibrary.MergedSegments),
        "merged sphere" => Geometry.Sphere(MeshLibrary.MergedRings, MeshLibrary.MergedSegments),
        "far capsule" => Geometry.Capsule(1.5f, MeshLibrary.FarRings, MeshLibrary.FarSegments),
        _ => Geometry.Capsule(1.5f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_winds_outward_and_its_normals_agree(string name)
    {
        var g = Make(name);
        // Corners are not shared between triangles, so the count is a multiple of 3; the smallest
        // shape, a plane of two triangles, needs 6.
        Assert.True(g.VertexCount >= 6 && g.VertexCount % 3 == 0);
        AssertOutward(g, name == "plane");
        // The capsule's 1.25 fits a middle part 1.5 long with a round end of radius 0.5 on each
        // side: 1.5 / 2 + 0.5.
        float halfHeight = name.EndsWith("capsule") ? 1.25f : 0.5f;
        foreach (var p in g.Positions)
        {
            Assert.InRange(MathF.Abs(p.X), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(p.Z), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(p.Y), 0f, halfHeight + 1e-4f);
        }
    }

    [Fact]
    public void Merging_keeps_faces_outward_under_a_mirroring_transform_and_paints_the_colour()
    {
        var merged = new Geometry();
        // Scaling comes first, then the move, so the box spans x from 4 to 6. The negative factor
        // turns the winding round, and Append has to reverse the corner order to keep the faces
        // outward.
        var mirror = Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(5, 0, 0);
        merged.Append(Geometry.Box(), mirror, Geometry.Pack(10, 20, 30, 255));
        // 6 sides of 2 triangles with 3 corners each.
        Assert.Equal(36, merged.VertexCount);
        Assert.All(merged.Colors, c => Assert.Equal(Geometry.Pack(10, 20, 30, 255), c));
        AssertOutward(merged, plane: false, centre: new Vector3(5, 0, 0));
    }

    /// <summary>
    /// Outward means away from the centre, which holds for convex shapes around that point. A moved
    /// shape must pass its centre: measured from the origin, the side at x = 4 would seem to face
    /// inward. A plane has no inside, so up is used.
    /// </summary>
    private static void AssertOutward(Geometry g, bool plane, Vector3 centre = default)
    {
        var pos = g.Positions;
        var nor = g.Normals;
        for (int i = 0; i < pos.Count; i += 3)
        {
            // The cross product points towards the side from which the corners run
            // counter-clockwise: (0,0,0), (1,0,0), (0,1,0) gives +z.
            var face = Vector3.Cross(pos[i + 1] - pos[i], pos[i + 2] - pos[i]);
            var outward = plane ? Vector3.UnitY : (pos[i] + pos[i + 1] + pos[i + 2]) / 3 - centre;
            Assert.True(Vector3.Dot(face, outward) > 0, $"triangle {i / 3} faces inward");
            for (int k = 0; k < 3; k++)
            {
                Assert.InRange(nor[i + k].Length(), 0.999f, 1.001f);
                // A normal may lean away from its face by anything under 90 degrees, which leaves
                // room for smooth shading on round shapes.
                Assert.True(Vector3.Dot(nor[i + k], face) > 0, $"normal {i + k} points against its face");
            }
        }
    }

    [Theory]
    [InlineData(Stopline.Platform.Rendering.Shape.Capsule)]
    [InlineData(Stopline.Platform.Rendering.Shape.Sphere)]
    [InlineData(Stopline.Platform.Rendering.Shape.Cylinder)]
    [InlineData(Stopline.Platform.Rendering.Shape.Box)]
    public void A_shape_small_on_screen_takes_fewer_triangles_only_where_it_is_round(Stopline.Platform.Rendering.Shape shape)
    {
        var meshes = new MeshLibrary();
        var size = new Vector3(0.5f, 1.7f, 0.5f);
        int Triangles(RoundDetail detail, out Vector3 scale) => meshes.UnitFor(shape, size, detail, out scale).Corners.Length / 3;

        int fine = Triangles(RoundDetail.Fine, out var fineScale);
        // Once a shape has been drawn, taking another detail of it as its size on screen changes makes nothing new.
        long before = GC.GetAllocatedBytesForCurrentThread();
        meshes.UnitFor(shape, size, RoundDetail.Far, out _);
        meshes.UnitFor(shape, size, RoundDetail.Middle, out _);
        meshes.UnitFor(shape, size, RoundDetail.Coarse, out _);
        meshes.UnitFor(shape, size, RoundDetail.Tiny, out _);
        // The counter covers this thread only, so tests running beside this one cannot disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        int coarse = Triangles(RoundDetail.Coarse, out var coarseScale);
        int middle = Triangles(RoundDetail.Middle, out var middleScale);
        int far = Triangles(RoundDetail.Far, out var farScale);
        int tiny = Triangles(RoundDetail.Tiny, out var tinyScale);

        // From most to fewest triangles the order is Fine, Coarse, Middle, Far, Tiny; a box has
        // nothing round to simplify and keeps its count.
        if (shape == Stopline.Platform.Rendering.Shape.Box) Assert.True(fine == coarse && coarse == middle && middle == far && far == tiny);
        else Assert.True(fine > coarse && coarse > middle && middle > far && far > tiny, $"{fine} {coarse} {middle} {far} {tiny}");
        // Every detail is brought to the same size by the same scale.
        Assert.Equal(fineScale, coarseScale);
        Assert.Equal(fineScale, middleScale);
        Assert.Equal(fineScale, farScale);
        Assert.Equal(fineScale, tinyScale);
        Assert.Same(meshes.UnitFor(shape, size, RoundDetail.Far, out _), meshes.UnitFor(shape, size, RoundDetail.Far, out _));
    }
}
