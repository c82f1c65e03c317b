using System.Numerics;
using Stopline.Platform.Rendering;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// The shapes' unit meshes, on the CPU, each generated once: unit box, cylinder, sphere, plane and cone, and
/// capsules by their height-to-width ratio (a capsule's caps must stay round, so it cannot simply
/// be stretched).
/// </summary>
internal sealed class MeshLibrary
{
    private readonly Geometry[] _geometry = new Geometry[6];
    private readonly UnitMesh[] _units = new UnitMesh[6];
    /// <summary>Each capsule ratio met so far in every detail, all made at once, so that a capsule growing or shrinking on screen makes nothing new.</summary>
    private readonly Dictionary<int, (Geometry Geometry, UnitMesh Unit)[]> _capsules = new();

    /// <summary>
    /// Coarser round shapes for the merged static city: its hundreds of trees, posts and lamps
    /// are small on screen, where 12 sides still read as round, and each of their vertices is
    /// paid for twice a frame (main view and map). Moving shapes keep the finer meshes.
    /// </summary>
    private readonly Geometry[] _mergedGeometry = new Geometry[6];
    private readonly UnitMesh[] _coarseUnits = new UnitMesh[6];

    /// <summary>
    /// Coarser still: what a round shape of the merged city becomes far away, where a tree's crown
    /// is a dozen pixels across and six sides read as round as twelve.
    /// </summary>
    private readonly Geometry?[] _farGeometry;
    private readonly UnitMesh[] _farUnits;

    /// <summary>
    /// Between the city's rounds and its far stand-ins: eight sides for a shape a dozen to two dozen
    /// pixels across, where they stray from round by under a pixel as six do under a dozen.
    /// </summary>
    private readonly Geometry?[] _middleGeometry;
    private readonly UnitMesh[] _middleUnits;

    /// <summary>
    /// The least of the forms, for a moving shape under half a dozen pixels across: four sides,
    /// which stray from round by under a pixel there.
    /// </summary>
    private readonly UnitMesh[] _tinyUnits;

    public const int TinySegments = 4;
    public const int TinyRings = 2;

    public const int FarSegments = 6;
    public const int FarRings = 4;

    public const int MiddleSegments = 8;
    public const int MiddleRings = 4;

    public const int MergedSegments = 12;
    public const int MergedRings = 6;

    /// <summary>Capsule ratios are rounded to this many steps per unit.</summary>
    private const float CapsuleSteps = 20f;

    public MeshLibrary()
    {
        Set(Shape.Box, Geometry.Box());
        Set(Shape.Cylinder, Geometry.Cylinder());
        Set(Shape.Sphere, Geometry.Sphere());
        Set(Shape.Plane, Geometry.Plane());
        Set(Shape.Cone, Geometry.Cone());
        var merged = Rounds(MergedSegments, MergedRings);
        for (int i = 0; i < _geometry.Length; i++)
        {
            _mergedGeometry[i] = merged[i] ?? _geometry[i];
            if (_mergedGeometry[i] != null) _coarseUnits[i] = UnitOf((Shape)i, _mergedGeometry[i]);
        }
        _farGeometry = Rounds(FarSegments, FarRings);
        _farUnits = UnitsOf(_farGeometry);
        _middleGeometry = Rounds(MiddleSegments, MiddleRings);
        _middleUnits = UnitsOf(_middleGeometry);
        _tinyUnits = UnitsOf(Rounds(TinySegments, TinyRings));
    }

    /// <summary>The round shapes (cylinder, sphere, cone) made with <paramref name="segments"/> sides; null for the others.</summary>
    private static Geometry?[] Rounds(int segments, int rings)
    {
        var rounds = new Geometry?[6];
        rounds[(int)Shape.Cylinder] = Geometry.Cylinder(segments);
        rounds[(int)Shape.Sphere] = Geometry.Sphere(rings, segments);
        rounds[(int)Shape.Cone] = Geometry.Cone(segments);
        return rounds;
    }

    /// <summary>The unit meshes of <paramref name="rounds"/>, the city's own for the shapes that are not round.</summary>
    private UnitMesh[] UnitsOf(Geometry?[] rounds)
    {
        var units = new UnitMesh[rounds.Length];
        for (int i = 0; i < rounds.Length; i++) units[i] = rounds[i] is { } round ? UnitMesh.Of(round) : _coarseUnits[i];
        return units;
    }

    private void Set(Shape shape, Geometry g)
    {
        _geometry[(int)shape] = g;
        _units[(int)shape] = UnitOf(shape, g);
    }

    /// <summary>A box's faces are told apart by the shader, so its corners are shared (see <see cref="UnitMesh.CornersOf"/>).</summary>
    private static UnitMesh UnitOf(Shape shape, Geometry g) => shape == Shape.Box ? UnitMesh.CornersOf(g) : UnitMesh.Of(g);

    /// <summary>
    /// The unit mesh of a shape of the given size, and the scale that brings it to that size;
    /// <paramref name="detail"/> asks for coarser round shapes, for a shape small on screen.
    /// </summary>
    public UnitMesh UnitFor(Shape shape, Vector3 size, RoundDetail detail, out Vector3 scale)
    {
        if (shape != Shape.Capsule)
        {
            scale = size;
            return detail switch
            {
                RoundDetail.Far => _farUnits[(int)shape],
                RoundDetail.Middle => _middleUnits[(int)shape],
                RoundDetail.Tiny => _tinyUnits[(int)shape],
                RoundDetail.Coarse => _coarseUnits[(int)shape],
                _ => _units[(int)shape],
            };
        }
        return Capsule(size, detail, out scale).Unit;
    }

    public Geometry GeometryFor(Shape shape, Vector3 size, out Vector3 scale)
    {
        if (shape != Shape.Capsule)
        {
            scale = size;
            return _geometry[(int)shape];
        }
        return Capsule(size, RoundDetail.Fine, out scale).Geometry;
    }

    /// <summary>As <see cref="GeometryFor"/>, with the coarser round shapes meant for merged static patches.</summary>
    public Geometry MergedGeometryFor(Shape shape, Vector3 size, out Vector3 scale)
    {
        if (shape == Shape.Capsule) return GeometryFor(shape, size, out scale);
        scale = size;
        return _mergedGeometry[(int)shape];
    }

    /// <summary>The far stand-in of a round shape of the merged city (same unit scale); null for the others.</summary>
    public Geometry? FarGeometryFor(Shape shape) => shape == Shape.Capsule ? null : _farGeometry[(int)shape];

    /// <summary>The middle form of a round shape of the merged city (same unit scale); null for the others.</summary>
    public Geometry? MiddleGeometryFor(Shape shape) => shape == Shape.Capsule ? null : _middleGeometry[(int)shape];

    private static int CapsuleKey(Vector3 size)
    {
        float width = MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z));
        float ratio = width > 1e-6f ? MathF.Abs(size.Y) / width : 1f;
        return Math.Min((int)MathF.Round(MathF.Max(0f, ratio - 1f) * CapsuleSteps), 2000);
    }

    /// <summary>The scale that brings the unit capsule of a capsule's height-to-width ratio to its size.</summary>
    public static Vector3 CapsuleScale(Vector3 size) => new(size.X, size.Y / (1f + CapsuleKey(size) / CapsuleSteps), size.Z);

    private (Geometry Geometry, UnitMesh Unit) Capsule(Vector3 size, RoundDetail detail, out Vector3 scale)
    {
        int key = CapsuleKey(size);
        scale = CapsuleScale(size);
        if (!_capsules.TryGetValue(key, out var forms))
        {
            float straight = key / CapsuleSteps;
            forms = new (Geometry, UnitMesh)[5];
            forms[(int)RoundDetail.Fine] = Form(Geometry.Capsule(straight));
            forms[(int)RoundDetail.Coarse] = Form(Geometry.Capsule(straight, MergedRings, MergedSegments));
            forms[(int)RoundDetail.Middle] = Form(Geometry.Capsule(straight, MiddleRings, MiddleSegments));
            forms[(int)RoundDetail.Far] = Form(Geometry.Capsule(straight, FarRings, FarSegments));
            forms[(int)RoundDetail.Tiny] = Form(Geometry.Capsule(straight, TinyRings, TinySegments));
            _capsules[key] = forms;
        }
        return forms[(int)detail];
    }

    private static (Geometry, UnitMesh) Form(Geometry g) => (g, UnitMesh.Of(g));
}

/// <summary>How finely a round shape is made: as it is, as the city's coarser rounds, with eight sides, as the city's far stand-ins, or with four sides.</summary>
internal enum RoundDetail
{
    Fine,
    Coarse,
    Far,
    Middle,
    Tiny,
}
