using System.Numerics;
using Stopline.Platform.Rendering;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// The pieces a shape is drawn with: itself, and a box for each of its bands (see
/// <see cref="ShapeBands"/>). A box with bands in the merged city has a far stand-in: the box
/// alone with its bands painted on its sides, a dozen triangles where a block of ten floors is
/// built of a hundred. The paint is off the built bands by no more than their overhang, so the
/// patch shows it once that overhang is well under a pixel.
/// </summary>
internal static class BandedShapes
{
    /// <summary>What a band that is not there far away is drawn as there.</summary>
    private static readonly Geometry Nothing = new();

    /// <summary>
    /// A six-sided round stand-in is off its shape by about a fifteenth of the shape's size, and a
    /// patch shows its stand-ins once the largest is a few pixels across; a painted band, off by
    /// its overhang, counts as a round shape fifteen times that.
    /// </summary>
    private const float SwitchSizePerOverhang = 15f;

    /// <summary>The bands of a shape to draw: none when they are broken (<see cref="ShapeBands.Fault"/> says why).</summary>
    public static ShapeBands BandsOf(ShapeRenderer r) => r.Bands.CanDraw ? r.Bands : ShapeBands.None;

    /// <summary>What the log says of a shape whose bands are broken, or null when they are not.</summary>
    public static string? Broken(ShapeRenderer r) => r.Bands.Fault() is { } fault ? $"shape on {r.Owner.Path} has {fault}; they are not drawn" : null;

    /// <summary>
    /// Adds a static shape to a patch's merge as one shape: its own piece, placed by
    /// <paramref name="world"/>, and its bands.
    /// </summary>
    public static void AddStatic(MergeParts parts, ShapeRenderer r, MeshLibrary meshes, Geometry unit, Matrix4x4 world, ShapeBands bands)
    {
        parts.NoteShape();
        uint color = Pack(r.Color);
        bool box = r.Shape == Shape.Box;
        uint glass = Pack(bands.Color);
        var cube = meshes.MergedGeometryFor(Shape.Box, Vector3.One, out _);
        if (bands.Count == 0 || !box)
        {
            parts.Add(unit, world, color, meshes.FarGeometryFor(r.Shape), solid: box, meshes.MiddleGeometryFor(r.Shape));
            // Only a box's sides can take the paint; round shapes keep their bands built.
            for (int i = 0; i < bands.Count; i++) parts.Add(cube, BandWorld(r, bands, i), glass, solid: true);
            return;
        }
        // Close by, the box and its bands as built; far away, the box with its bands painted on,
        // the same box, so it hides what it hid either way.
        var paint = new BandPaint(bands, r.Size.Y, glass);
        parts.AddWithStandIn(unit, world, color, unit, bands.Overhang * SwitchSizePerOverhang, paint, box: true, hides: true);
        for (int i = 0; i < bands.Count; i++)
            parts.AddWithStandIn(cube, BandWorld(r, bands, i), glass, Nothing, 0f, default, box: true, hides: false);
    }

    /// <summary>The world matrix of band <paramref name="index"/>'s box (the unit cube placed).</summary>
    public static Matrix4x4 BandWorld(ShapeRenderer r, in ShapeBands bands, int index)
    {
        var o = r.Owner;
        var size = new Vector3(r.Size.X + 2f * bands.Overhang, bands.Height, r.Size.Z + 2f * bands.Overhang);
        var offset = r.Offset + new Vector3(0f, bands.CentreOf(index) - 0.5f * r.Size.Y, 0f);
        return ShapeMatrix.World(size, offset, o.LossyScale, o.Rotation, o.Position);
    }

    /// <summary>A sphere around the shape and its bands, centred like <see cref="ShapeMatrix.Radius"/>.</summary>
    public static float Radius(ShapeRenderer r, in ShapeBands bands)
    {
        if (bands.Count == 0) return ShapeMatrix.Radius(r);
        float top = MathF.Max(0.5f * r.Size.Y, MathF.Abs(bands.CentreOf(bands.Count - 1) - 0.5f * r.Size.Y) + 0.5f * bands.Height);
        var reach = new Vector3(r.Size.X + 2f * bands.Overhang, 2f * top, r.Size.Z + 2f * bands.Overhang);
        return 0.5f * (reach * r.Owner.LossyScale).Length();
    }

    public static uint Pack(Rgba c)
    {
        var color = SceneRenderer.ToColor(c);
        return Geometry.Pack(color.R, color.G, color.B, color.A);
    }
}

/// <summary>
/// Bands painted on the sides of a unit box, vertex by vertex: where along the bands each vertex
/// lies, in periods from the bottom of the lowest band (interpolated across the face), the share of
/// a period a band covers, how many there are, and their colour. The light shader paints a pixel
/// in the band's colour where its place falls inside a band. The top and bottom faces get no paint.
/// </summary>
internal readonly struct BandPaint
{
    private readonly float _perUnit, _atBottom, _share, _count, _color;

    /// <param name="height">The box's height in its local units.</param>
    /// <param name="color">The bands' colour, packed as <see cref="Geometry.Pack"/> does.</param>
    public BandPaint(in ShapeBands bands, float height, uint color)
    {
        float period = MathF.Max(bands.Spacing, bands.Height);
        _perUnit = height / period;
        _atBottom = (0.5f * height - (bands.Lowest - 0.5f * bands.Height)) / period;
        _share = bands.Height / period;
        _count = bands.Count;
        // The red, green and blue bytes as one whole number under 2^24, exact in a float.
        _color = color & 0xFFFFFF;
    }

    /// <summary>Whether there is anything to paint.</summary>
    public bool Paints => _share > 0f && _count > 0f;

    /// <summary>The paint at a vertex of the unit box (its place and normal there), as the shader reads it.</summary>
    public Vector4 At(Vector3 unitPosition, Vector3 unitNormal) =>
        MathF.Abs(unitNormal.Y) > 0.5f ? Vector4.Zero : new Vector4(unitPosition.Y * _perUnit + _atBottom, _share, _count, _color);
}
