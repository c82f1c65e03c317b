/*
 * Checks how static shapes with bands are merged into patches: the boxes built for the bands close
 * by, the paint that replaces them far away, and the plain box left when the band values are
 * broken. The paint test asks BandPaint directly and compares it with ShapeBands at many heights.
 * The other tests start a scene in an EngineFixture, then pass it to StaticBatches.Plan and read
 * the single merged patch through its triangle runs, switch size, bounds and vertex data.
 */
using System.Numerics;
using Stopline.Desktop.Rendering;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Tests.Support;

namespace Stopline.Tests.Desktop;

/// <summary>
/// A box with bands is built of the box and a box per band close by, and far away is the box
/// alone with the bands painted on its sides, in the same places.
/// </summary>
public sealed class BandedShapeTests
{
    private static readonly Rgba Wall = Rgba.FromBytes(200, 180, 160);
    private static readonly Rgba Glass = Rgba.FromBytes(61, 85, 104);

    // A block of six floors, the one the city builds; bands far apart; one band; bands that touch.
    public static TheoryData<float, ShapeBands> Blocks => new()
    {
        { 20f, new ShapeBands(Glass, 6, 1.9f, 3.2f, 1.3f, 0.05f) },
        { 30f, new ShapeBands(Glass, 3, 4f, 9f, 2f, 0.1f) },
        { 5f, new ShapeBands(Glass, 1, 2.5f, 0f, 1f, 0f) },
        { 12f, new ShapeBands(Glass, 4, 1.5f, 3f, 3f, 0.05f) },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void The_paint_of_a_side_marks_exactly_the_heights_inside_a_built_band(float height, ShapeBands bands)
    {
        // The paint is a Vector4 read as a small formula: X is the place counted in bands, Y the
        // part of each step that is painted, Z the number of bands, and W the packed colour, of
        // which the low 24 bits are compared.
        var paint = new BandPaint(bands, height, BandedShapes.Pack(Glass));
        // A side's corners: the paint's place is interpolated between them, as across the face.
        var bottom = paint.At(new Vector3(0.5f, -0.5f, 0.5f), Vector3.UnitZ);
        var top = paint.At(new Vector3(0.5f, 0.5f, 0.5f), Vector3.UnitZ);
        Assert.Equal(Geometry.Pack(61, 85, 104, 0) & 0xFFFFFF, (uint)bottom.W);
        for (int i = 1; i < 1000; i++)
        {
            // Both ends are left out, so each sampled height lies strictly within the side. In the
            // 20-high block the first sample is at 0.02 and the last at 19.98.
            float y = height * i / 1000f;
            // Clear of a band's edges, where a rounding either way is a pixel's matter.
            if (Enumerable.Range(0, bands.Count).Any(k => MathF.Abs(MathF.Abs(y - bands.CentreOf(k)) - 0.5f * bands.Height) < 1e-3f)) continue;
            var at = Vector4.Lerp(bottom, top, y / height);
            // A height is painted when its place is not below the first band, not past the last,
            // and its fraction falls in the painted part. The two outer tests matter because the
            // fraction repeats, and would go on painting above the last band.
            bool painted = at.X >= 0f && at.X < at.Z && at.X - MathF.Floor(at.X) < at.Y;
            bool built = Enumerable.Range(0, bands.Count).Any(k => MathF.Abs(y - bands.CentreOf(k)) < 0.5f * bands.Height);
            Assert.True(painted == built, $"at {y} the paint says {painted}, the bands {built}");
        }
        // The roof and the floor are never painted.
        Assert.Equal(Vector4.Zero, paint.At(new Vector3(0.5f, 0.5f, 0.5f), Vector3.UnitY));
        Assert.Equal(Vector4.Zero, paint.At(new Vector3(0.5f, -0.5f, 0.5f), -Vector3.UnitY));
    }

    [Fact]
    public void Close_by_the_bands_are_boxes_and_far_away_only_the_painted_box_is_left()
    {
        using var f = new EngineFixture();
        var bands = new ShapeBands(Glass, 4, 1.9f, 3.2f, 1.3f, 0.05f);
        // The block is 12 wide and centred on x = 10, so its wall ends at x = 16; the bounds
        // checked below follow from this.
        f.Start(scene => Block(scene, "Block", new Vector3(10f, 0f, 10f), new Vector3(12f, 14f, 8f), bands));

        var merged = Assert.Single(StaticBatches.Plan(f.Scene, new MeshLibrary()).Merged);
        Assert.Equal(1, merged.Included);
        var near = merged.Runs[MergedPatch.NearOnly];
        var far = merged.Runs[MergedPatch.FarRound];
        // A banded box puts nothing in the other runs: a triangle there would be drawn as well as
        // the near or far form.
        Assert.Equal(0, merged.Runs[MergedPatch.Everywhere].Count + merged.Runs[MergedPatch.NearRound].Count + merged.Runs[MergedPatch.MiddleRound].Count);
        // Close by: the box, and each band's four sides (their tops and bottoms lie inside the wall
        // but for the overhang's rim, which is kept).
        Assert.True(near.Count > 12 + 4 * 8, $"{near.Count} triangles close by");
        Assert.Equal(12, far.Count);
        // The overhang sets the distance of the switch: 0.05 times 15 gives a size of 0.75,
        // although the block itself is 12 by 14 by 8.
        Assert.Equal(0.05f * 15f, merged.FarSwitchSize, 4);
        // The bands stand out of the box: the bounds hold them.
        Assert.Equal(10f + 6f + 0.05f, merged.Max.X, 3);

        var data = merged.Data;
        Assert.NotNull(data.Paint);
        int painted = 0;
        for (int t = far.First; t < far.First + far.Count; t++)
        {
            // One corner speaks for the whole triangle. Its vertex number is scaled by three to
            // reach a normal and by four to reach a paint value, and the added 1 picks the Y of
            // each.
            int v = data.Indices![3 * t];
            float normalY = data.Normals[3 * v + 1];
            bool paints = data.Paint![4 * v + 1] > 0f;
            Assert.Equal(MathF.Abs(normalY) < 0.5f, paints);
            if (paints) painted++;
        }
        // Four sides of two triangles each are painted; the remaining four of the twelve are the
        // roof and the floor.
        Assert.Equal(8, painted);
        // Nothing drawn close by carries paint.
        for (int t = near.First; t < near.First + near.Count; t++)
            Assert.Equal(0f, data.Paint![4 * data.Indices![3 * t] + 1]);
    }

    [Fact]
    public void A_patch_shows_its_stand_ins_from_where_its_largest_round_shape_or_overhang_allows()
    {
        using var f = new EngineFixture();
        f.Start(scene =>
        {
            Block(scene, "Block", new Vector3(10f, 0f, 10f), new Vector3(12f, 14f, 8f), new ShapeBands(Glass, 4, 1.9f, 3.2f, 1.3f, 0.05f));
            var tree = scene.Create("Crown");
            tree.LocalPosition = new Vector3(30f, 5f, 30f);
            ShapeRenderer.On(tree, Shape.Sphere, new Vector3(3f, 3f, 3f), Rgba.White).IsStatic = true;
        });

        var merged = Assert.Single(StaticBatches.Plan(f.Scene, new MeshLibrary()).Merged);

        Assert.Equal(2, merged.Included);
        // The larger need wins: the block's overhang alone would give 0.75, but the crown is 3
        // across, so the shared patch switches as for a size of 3.
        Assert.Equal(3f, merged.FarSwitchSize, 3);
    }

    /// <summary>
    /// Each row breaks one value and gives words that must appear both in the fault and in the log.
    /// In the fifth, bands 2 high at a spacing of 1 would run into each other.
    /// </summary>
    public static TheoryData<ShapeBands, string> Broken => new()
    {
        { new ShapeBands(Glass, -1, 1f, 3f, 1f, 0f), "a count of -1 bands" },
        { new ShapeBands(Glass, 100_000, 1f, 3f, 1f, 0f), "a count of 100000 bands" },
        { new ShapeBands(Glass, 3, float.NaN, 3f, 1f, 0f), "not a number" },
        { new ShapeBands(Glass, 3, 1f, 3f, 0f, 0f), "bands 0 high" },
        { new ShapeBands(Glass, 3, 1f, 1f, 2f, 0f), "overlap at a spacing of 1" },
        { new ShapeBands(Glass, 3, 1f, 3f, 1f, -0.5f), "an overhang of -0.5" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_bands_are_named_in_the_log_and_the_box_is_drawn_without_them(ShapeBands bands, string said)
    {
        Assert.Contains(said, bands.Fault());
        using var f = new EngineFixture();
        f.Start(scene => Block(scene, "Odd Block", Vector3.Zero, new Vector3(6f, 9f, 6f), bands));

        var merged = Assert.Single(StaticBatches.Plan(f.Scene, new MeshLibrary()).Merged);

        // With its bands refused, the box has no second form to switch to, so its 12 triangles go
        // in the run drawn at any distance.
        Assert.Equal(12, merged.Runs[MergedPatch.Everywhere].Count);
        Assert.Equal(0, merged.Runs[MergedPatch.NearOnly].Count + merged.Runs[MergedPatch.FarRound].Count);
        var error = Assert.Single(f.TakeErrors());
        Assert.True(error.Contains("Odd Block") && error.Contains(said) && error.Contains("not drawn"), error);
    }

    [Fact]
    public void Bands_round_a_round_shape_stay_built_at_any_distance()
    {
        using var f = new EngineFixture();
        f.Start(scene =>
        {
            var tower = scene.Create("Tower");
            var r = ShapeRenderer.On(tower, Shape.Cylinder, new Vector3(8f, 20f, 8f), Wall, new Vector3(0, 10f, 0));
            r.Bands = new ShapeBands(Glass, 3, 4f, 6f, 1.5f, 0.1f);
            r.IsStatic = true;
        });

        var merged = Assert.Single(StaticBatches.Plan(f.Scene, new MeshLibrary()).Merged);

        // Eight triangles a band is only a lower limit, enough to show that the three bands were
        // built. The absence of paint below shows that no painted form was made.
        Assert.True(merged.Runs[MergedPatch.Everywhere].Count >= 3 * 8, "the bands are missing");
        Assert.Null(merged.Data.Paint);
    }

    private static void Block(Scene scene, string name, Vector3 at, Vector3 size, ShapeBands bands)
    {
        var o = scene.Create(name);
        o.LocalPosition = at;
        // The offset of half the height stands the box on its object's position, so its base, not
        // its centre, is at the given point.
        var r = ShapeRenderer.On(o, Shape.Box, size, Wall, new Vector3(0, size.Y / 2, 0));
        r.Bands = bands;
        r.IsStatic = true;
    }
}
