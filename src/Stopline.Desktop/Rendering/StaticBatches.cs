using System.Numerics;
using Raylib_cs;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Desktop.Rendering;

/// <summary>One merged mesh: every static shape of one colour under one root object.</summary>
internal sealed class StaticBatch
{
    public required Mesh Mesh;
    public required Rgba Color;
    public required bool Unlit;
    public List<ShapeRenderer> Members { get; } = new();

    /// <summary>How many members the frame's walk found visible; the merged mesh is drawn only when all are.</summary>
    public int Seen;
}

/// <summary>
/// Merges the scene's static shapes at load, per root object and colour, so a city of a thousand
/// boxes costs a handful of draw calls. A batch one of whose shapes has since been hidden falls
/// back to drawing its visible members one by one.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    private readonly MeshLibrary _meshes;
    private readonly Dictionary<ShapeRenderer, StaticBatch> _byRenderer = new();

    public StaticBatches(MeshLibrary meshes) => _meshes = meshes;

    public List<StaticBatch> All { get; } = new();

    public int MergedShapes => _byRenderer.Count;

    /// <summary>True when some batch is see-through (drawn after the opaque shapes).</summary>
    public bool HasTransparent { get; private set; }

    public void Rebuild(Scene scene)
    {
        Clear();
        var groups = new Dictionary<(SceneObject Root, Rgba Color, bool Unlit), (Geometry Geometry, List<ShapeRenderer> Members)>();
        foreach (var o in scene.AllObjects(activeOnly: true))
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var b in o.Behaviours)
            {
                if (b is not ShapeRenderer { IsStatic: true, Enabled: true } r) continue;
                var key = (o.Root, r.Color, r.Unlit);
                if (!groups.TryGetValue(key, out var group))
                {
                    group = (new Geometry(), new List<ShapeRenderer>());
                    groups[key] = group;
                }
                var unit = _meshes.GeometryFor(r.Shape, r.Size, out var scale);
                group.Geometry.Append(unit, ShapeMatrix.World(r, scale));
                group.Members.Add(r);
            }
        }
        foreach (var ((_, color, unlit), (geometry, members)) in groups)
        {
            // A lone static shape gains nothing from a mesh of its own.
            if (members.Count < 2) continue;
            var batch = new StaticBatch { Mesh = GpuMesh.Upload(geometry), Color = color, Unlit = unlit };
            batch.Members.AddRange(members);
            foreach (var m in members) _byRenderer[m] = batch;
            All.Add(batch);
            if (color.A < 0.999f) HasTransparent = true;
        }
    }

    public bool TryGet(ShapeRenderer r, out StaticBatch batch) => _byRenderer.TryGetValue(r, out batch!);

    public void Clear()
    {
        foreach (var b in All) Raylib.UnloadMesh(b.Mesh);
        All.Clear();
        _byRenderer.Clear();
        HasTransparent = false;
    }

    public void Dispose() => Clear();
}

internal static class ShapeMatrix
{
    /// <summary>The world matrix (row-vector convention) of a shape's unit mesh scaled by <paramref name="meshScale"/>.</summary>
    public static Matrix4x4 World(ShapeRenderer r, Vector3 meshScale)
    {
        var o = r.Owner;
        return Matrix4x4.CreateScale(meshScale)
            * Matrix4x4.CreateTranslation(r.Offset)
            * Matrix4x4.CreateScale(o.LossyScale)
            * Matrix4x4.CreateFromQuaternion(o.Rotation)
            * Matrix4x4.CreateTranslation(o.Position);
    }
}
