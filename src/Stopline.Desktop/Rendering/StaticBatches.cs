using System.Numerics;
using Raylib_cs;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Desktop.Rendering;

/// <summary>One merged mesh: the static shapes of one patch of ground (each vertex keeps its shape's colour).</summary>
internal sealed class StaticBatch
{
    public Mesh Mesh;

    public required bool Unlit;
    public required bool Transparent;
    public Vector3 Min;
    public Vector3 Max;
    public List<ShapeRenderer> Members { get; } = new();

    /// <summary>Which members the mesh holds now; the others were hidden when it was last merged.</summary>
    public bool[] Included = Array.Empty<bool>();
    public int IncludedCount;

    /// <summary>How often the patch has been merged again because its visible shapes changed.</summary>
    public int Remerges;

    /// <summary>A patch whose shapes keep changing stops merging; its members are drawn one by one.</summary>
    public bool Unstable;

    /// <summary>Per frame: visible members seen by the walk, and whether any of them is missing from the mesh.</summary>
    public int Seen;
    public bool Stale;

    /// <summary>Squared distance from the current view's eye, for drawing near patches first.</summary>
    public float Distance;
}

/// <summary>
/// Merges the scene's static shapes at load into one mesh per patch of ground, so a city of
/// thousands of shapes costs a few dozen draw calls and patches out of view are skipped whole.
/// When shapes of a patch are hidden or shown again later, the patch is merged anew from its
/// visible shapes; one that keeps changing is drawn shape by shape instead.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Edge of a patch in world units.</summary>
    public const float PatchSize = 64f;

    /// <summary>Merges after the load before a patch counts as unstable.</summary>
    public const int MaxRemerges = 4;

    private readonly MeshLibrary _meshes;
    private readonly Dictionary<ShapeRenderer, (StaticBatch Batch, int Index)> _byRenderer = new();

    public StaticBatches(MeshLibrary meshes) => _meshes = meshes;

    public List<StaticBatch> All { get; } = new();

    public int MergedShapes => _byRenderer.Count;

    private readonly HashSet<ShapeRenderer> _broken = new();

    public void Rebuild(Scene scene)
    {
        Clear();
        var groups = new Dictionary<(int X, int Z, bool Unlit, bool Transparent), StaticBatch>();
        foreach (var o in scene.AllObjects(activeOnly: true))
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var b in o.Behaviours)
            {
                if (b is not ShapeRenderer { IsStatic: true, Enabled: true } r) continue;
                _meshes.GeometryFor(r.Shape, r.Size, out var scale);
                var at = ShapeMatrix.World(r, scale).Translation;
                if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z))
                {
                    // One shape at no place would spoil its whole patch's mesh: leave it out.
                    _broken.Add(r);
                    scene.Engine.Log.Error($"shape on {r.Owner.Path} has no finite place; it is not drawn");
                    continue;
                }
                var key = ((int)MathF.Floor(at.X / PatchSize), (int)MathF.Floor(at.Z / PatchSize), r.Unlit, r.Color.A < 0.999f);
                if (!groups.TryGetValue(key, out var batch))
                {
                    batch = new StaticBatch { Unlit = r.Unlit, Transparent = key.Item4 };
                    groups[key] = batch;
                    All.Add(batch);
                }
                _byRenderer[r] = (batch, batch.Members.Count);
                batch.Members.Add(r);
            }
        }
        // The shapes' meshes, places and colours are read here, on the window's thread; the merging
        // itself (the bulk of the work for a city) runs for all patches at once on the thread pool,
        // and only the finished meshes are uploaded here again.
        var parts = new MergeParts[All.Count];
        for (int i = 0; i < All.Count; i++)
        {
            var batch = All[i];
            batch.Included = new bool[batch.Members.Count];
            Array.Fill(batch.Included, true);
            parts[i] = Parts(batch);
        }
        var merged = new MergedPatch[All.Count];
        Parallel.For(0, All.Count, i => merged[i] = MergedPatch.From(parts[i]));
        for (int i = 0; i < All.Count; i++) Install(All[i], merged[i]);
    }

    /// <summary>Counts a visible static shape for this frame; false when it belongs to no batch (draw it alone).</summary>
    public bool Note(ShapeRenderer r)
    {
        if (_broken.Count > 0 && _broken.Contains(r)) return true;
        if (!_byRenderer.TryGetValue(r, out var entry) || entry.Batch.Unstable) return false;
        var batch = entry.Batch;
        batch.Seen++;
        if (!batch.Included[entry.Index]) batch.Stale = true;
        return true;
    }

    /// <summary>Before a frame's walk.</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < All.Count; i++)
        {
            All[i].Seen = 0;
            All[i].Stale = false;
        }
    }

    /// <summary>After the walk: merges again the patches whose visible shapes are no longer what their mesh holds.</summary>
    public void Refresh()
    {
        for (int i = 0; i < All.Count; i++)
        {
            var b = All[i];
            if (b.Unstable || (!b.Stale && b.Seen == b.IncludedCount)) continue;
            if (++b.Remerges > MaxRemerges)
            {
                b.Unstable = true;
                Unload(b);
                continue;
            }
            var members = b.Members;
            for (int k = 0; k < members.Count; k++) b.Included[k] = members[k].IsStatic && members[k].IsActiveAndEnabled;
            Merge(b);
        }
    }

    private void Merge(StaticBatch batch) => Install(batch, MergedPatch.From(Parts(batch)));

    /// <summary>What merging a patch needs from the scene: each included shape's unit geometry, world matrix and colour.</summary>
    private MergeParts Parts(StaticBatch batch)
    {
        var parts = new MergeParts();
        for (int k = 0; k < batch.Members.Count; k++)
        {
            if (!batch.Included[k]) continue;
            var r = batch.Members[k];
            var unit = _meshes.GeometryFor(r.Shape, r.Size, out var scale);
            var c = SceneRenderer.ToColor(r.Color);
            parts.Add(unit, ShapeMatrix.World(r, scale), Geometry.Pack(c.R, c.G, c.B, c.A));
        }
        return parts;
    }

    private static void Install(StaticBatch batch, MergedPatch merged)
    {
        Unload(batch);
        batch.IncludedCount = merged.Included;
        batch.Min = merged.Min;
        batch.Max = merged.Max;
        batch.Mesh = GpuMesh.Upload(merged.Data);
    }

    private static void Unload(StaticBatch batch)
    {
        if (batch.Mesh.VertexCount > 0) Raylib.UnloadMesh(batch.Mesh);
        batch.Mesh = default;
    }

    public void Clear()
    {
        foreach (var b in All) Unload(b);
        All.Clear();
        _byRenderer.Clear();
        _broken.Clear();
    }

    public void Dispose() => Clear();
}

/// <summary>The inputs of one patch's merge, gathered on the window's thread.</summary>
internal sealed class MergeParts
{
    public readonly List<Geometry> Units = new();
    public readonly List<Matrix4x4> Worlds = new();
    public readonly List<uint> Colors = new();

    public void Add(Geometry unit, Matrix4x4 world, uint color)
    {
        Units.Add(unit);
        Worlds.Add(world);
        Colors.Add(color);
    }
}

/// <summary>A patch merged on the CPU: its mesh data, ready to upload, and its bounds. Safe to make on any thread.</summary>
internal sealed class MergedPatch
{
    public required MeshData Data;
    public required int Included;
    public Vector3 Min;
    public Vector3 Max;

    public static MergedPatch From(MergeParts parts)
    {
        var geometry = new Geometry();
        for (int k = 0; k < parts.Units.Count; k++) geometry.Append(parts.Units[k], parts.Worlds[k], parts.Colors[k]);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in geometry.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new MergedPatch { Data = MeshData.From(geometry), Included = parts.Units.Count, Min = min, Max = max };
    }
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
