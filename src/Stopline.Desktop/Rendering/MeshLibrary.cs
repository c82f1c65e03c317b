using System.Numerics;
using Raylib_cs;
using Stopline.Platform.Rendering;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// The shapes' meshes, each generated once: unit box, cylinder, sphere, plane and cone, and
/// capsules by their height-to-width ratio (a capsule's caps must stay round, so it cannot simply
/// be stretched). The geometry is made on the CPU with no GL state; meshes follow on first use.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly Geometry[] _geometry = new Geometry[6];
    private readonly Mesh[] _meshes = new Mesh[6];
    private readonly MeshData[] _data = new MeshData[6];
    private readonly Dictionary<int, (Geometry Geometry, MeshData Data)> _capsules = new();
    private readonly Dictionary<int, Mesh> _capsuleMeshes = new();

    /// <summary>
    /// Coarser round shapes for the merged static city: its hundreds of trees, posts and lamps
    /// are small on screen, where 12 sides still read as round, and each of their vertices is
    /// paid for twice a frame (main view and map). Shapes drawn one by one keep the finer meshes.
    /// </summary>
    private readonly Geometry[] _mergedGeometry = new Geometry[6];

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
        for (int i = 0; i < _geometry.Length; i++) _mergedGeometry[i] = _geometry[i];
        _mergedGeometry[(int)Shape.Cylinder] = Geometry.Cylinder(MergedSegments);
        _mergedGeometry[(int)Shape.Sphere] = Geometry.Sphere(MergedRings, MergedSegments);
        _mergedGeometry[(int)Shape.Cone] = Geometry.Cone(MergedSegments);
    }

    private void Set(Shape shape, Geometry g)
    {
        _geometry[(int)shape] = g;
        _data[(int)shape] = MeshData.From(g);
    }

    /// <summary>
    /// The mesh of a shape of the given size, and the scale that brings the unit mesh to that size.
    /// Meshes are uploaded when first asked for, so the library itself can be made before the
    /// window (and on any thread); this must be called on the window's thread.
    /// </summary>
    public Mesh MeshFor(Shape shape, Vector3 size, out Vector3 scale)
    {
        if (shape != Shape.Capsule)
        {
            scale = size;
            int i = (int)shape;
            if (_meshes[i].VertexCount == 0 && _data[i] != null) _meshes[i] = GpuMesh.Upload(_data[i]);
            return _meshes[i];
        }
        var capsule = Capsule(size, out scale, out int key);
        if (!_capsuleMeshes.TryGetValue(key, out var mesh))
        {
            mesh = GpuMesh.Upload(capsule.Data);
            _capsuleMeshes[key] = mesh;
        }
        return mesh;
    }

    /// <summary>As <see cref="MeshFor"/>, the same mesh's data kept on the CPU (shared corners merged).</summary>
    public MeshData DataFor(Shape shape, Vector3 size, out Vector3 scale)
    {
        if (shape != Shape.Capsule)
        {
            scale = size;
            return _data[(int)shape];
        }
        return Capsule(size, out scale, out _).Data;
    }

    public Geometry GeometryFor(Shape shape, Vector3 size, out Vector3 scale)
    {
        if (shape != Shape.Capsule)
        {
            scale = size;
            return _geometry[(int)shape];
        }
        return Capsule(size, out scale, out _).Geometry;
    }

    /// <summary>As <see cref="GeometryFor"/>, with the coarser round shapes meant for merged static patches.</summary>
    public Geometry MergedGeometryFor(Shape shape, Vector3 size, out Vector3 scale)
    {
        if (shape == Shape.Capsule) return GeometryFor(shape, size, out scale);
        scale = size;
        return _mergedGeometry[(int)shape];
    }

    private static int CapsuleKey(Vector3 size)
    {
        float width = MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z));
        float ratio = width > 1e-6f ? MathF.Abs(size.Y) / width : 1f;
        return Math.Min((int)MathF.Round(MathF.Max(0f, ratio - 1f) * CapsuleSteps), 2000);
    }

    /// <summary>The capsule of a size, as geometry and mesh data only, so merging on another thread may ask for it.</summary>
    private (Geometry Geometry, MeshData Data) Capsule(Vector3 size, out Vector3 scale, out int key)
    {
        key = CapsuleKey(size);
        float straight = key / CapsuleSteps;
        scale = new Vector3(size.X, size.Y / (1f + straight), size.Z);
        if (!_capsules.TryGetValue(key, out var entry))
        {
            var g = Geometry.Capsule(straight);
            entry = (g, MeshData.From(g));
            _capsules[key] = entry;
        }
        return entry;
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
            if (_meshes[i].VertexCount > 0) Raylib.UnloadMesh(_meshes[i]);
        foreach (var mesh in _capsuleMeshes.Values) Raylib.UnloadMesh(mesh);
        _capsuleMeshes.Clear();
        _capsules.Clear();
    }
}
