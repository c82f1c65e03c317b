using System.Numerics;
using Raylib_cs;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Desktop.Rendering;

/// <summary>One merged mesh: the static shapes of one patch of ground under one root object.</summary>
internal sealed class StaticBatch
{
    public required Mesh Mesh;
    public required bool Unlit;
    public required bool Transparent;
    public required Vector3 Min;
    public required Vector3 Max;
    public List<ShapeRenderer> Members { get; } = new();

    /// <summary>How many members the frame's walk found visible; the merged mesh is drawn only when all are.</summary>
    public int Seen;

    /// <summary>Squared distance from the current view's eye, for drawing near patches first.</summary>
    public float Distance;
}

/// <summary>
/// Merges the scene's static shapes at load into meshes per root object and patch of ground (each
/// vertex keeps its shape's colour), so a city of a thousand boxes costs a few dozen draw calls and
/// patches out of view are skipped whole. A patch one of whose shapes has since been hidden falls
/// back to drawing its visible members one by one.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Edge of a patch in world units.</summary>
    public const float PatchSize = 48f;

    private readonly MeshLibrary _meshes;
    private readonly Dictionary<ShapeRenderer, StaticBatch> _byRenderer = new();

    public StaticBatches(MeshLibrary meshes) => _meshes = meshes;

    public List<StaticBatch> All { get; } = new();

    public int MergedShapes => _byRenderer.Count;

    public void Rebuild(Scene scene)
    {
        Clear();
        var groups = new Dictionary<(SceneObject Root, int X, int Z, bool Unlit, bool Transparent), (Geometry Geometry, List<ShapeRenderer> Members)>();
        foreach (var o in scene.AllObjects(activeOnly: true))
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var b in o.Behaviours)
            {
                if (b is not ShapeRenderer { IsStatic: true, Enabled: true } r) continue;
                var unit = _meshes.GeometryFor(r.Shape, r.Size, out var scale);
                var world = ShapeMatrix.World(r, scale);
                var at = world.Translation;
                var key = (o.Root, (int)MathF.Floor(at.X / PatchSize), (int)MathF.Floor(at.Z / PatchSize), r.Unlit, r.Color.A < 0.999f);
                if (!groups.TryGetValue(key, out var group))
                {
                    group = (new Geometry(), new List<ShapeRenderer>());
                    groups[key] = group;
                }
                var c = SceneRenderer.ToColor(r.Color);
                group.Geometry.Append(unit, world, Geometry.Pack(c.R, c.G, c.B, c.A));
                group.Members.Add(r);
            }
        }
        foreach (var ((_, _, _, unlit, transparent), (geometry, members)) in groups)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in geometry.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var batch = new StaticBatch { Mesh = GpuMesh.Upload(geometry), Unlit = unlit, Transparent = transparent, Min = min, Max = max };
            batch.Members.AddRange(members);
            foreach (var m in members) _byRenderer[m] = batch;
            All.Add(batch);
        }
    }

    public bool TryGet(ShapeRenderer r, out StaticBatch batch) => _byRenderer.TryGetValue(r, out batch!);

    public void Clear()
    {
        foreach (var b in All) Raylib.UnloadMesh(b.Mesh);
        All.Clear();
        _byRenderer.Clear();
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

    /// <summary>A sphere around the shape (its box's half diagonal), centred on the matrix's translation.</summary>
    public static float Radius(ShapeRenderer r) => 0.5f * (r.Size * r.Owner.LossyScale).Length();
}
