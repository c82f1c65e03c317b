using System.Numerics;
using Raylib_cs;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Desktop.Rendering;

/// <summary>One merged mesh: the static shapes of one patch of ground (each vertex keeps its shape's colour).</summary>
internal sealed class StaticBatch
{
    /// <summary>The patch's mesh; in the city's shared buffers its vertex array is theirs (see <see cref="SharedFirstIndex"/>).</summary>
    public Mesh Mesh;

    /// <summary>Where the patch lies in the city's shared buffers (<see cref="CityBuffers"/>): −1 when it has buffers of its own.</summary>
    public int SharedFirstIndex = -1;
    public int SharedBaseVertex;

    /// <summary>The mesh's runs of triangles (<see cref="MergedPatch.Runs"/>).</summary>
    public TriangleRun[] Runs = Array.Empty<TriangleRun>();

    /// <summary>See <see cref="MergedPatch.FarSwitchSize"/> and <see cref="MergedPatch.MiddleSwitchSize"/>.</summary>
    public float FarSwitchSize, MiddleSwitchSize;

    public required bool Unlit;
    public required bool Transparent;

    /// <summary>Shapes wider than a patch (the ground, the river, the hills): drawn after the other patches.</summary>
    public bool Backdrop;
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

    /// <summary>What the views saw of the patch lately (see <see cref="HiddenPatches"/>).</summary>
    public readonly PatchVisibility Visibility = new();
}

/// <summary>A scene's static city worked out on the CPU: its patches, their merged meshes, and which shape went where.</summary>
internal sealed class CityPlan
{
    public List<StaticBatch> Batches { get; } = new();
    public Dictionary<ShapeRenderer, (StaticBatch Batch, int Index)> ByRenderer { get; } = new();
    public HashSet<ShapeRenderer> Broken { get; } = new();
    public MergedPatch[] Merged = Array.Empty<MergedPatch>();

    /// <summary>How long the plan took to work out.</summary>
    public double Seconds;
}

/// <summary>
/// Merges the scene's static shapes at load into one mesh per patch of ground, so a city of
/// thousands of shapes costs a few dozen draw calls and patches out of view are skipped whole.
/// When shapes of a patch are hidden or shown again later, the patch is merged anew from its
/// visible shapes; one that keeps changing is drawn shape by shape instead.
/// </summary>
internal sealed class StaticBatches : IMergedShapes, IDisposable
{
    /// <summary>Edge of a patch in world units.</summary>
    public const float PatchSize = 64f;

    /// <summary>Edge of the squares the shapes wider than a patch are grouped by.</summary>
    private const float BackdropSquare = 4 * PatchSize;

    /// <summary>
    /// At most what merging takes a triangle corner of the city (its placed vertex, the mesh data
    /// and the indices); level 10's city comes to about half of this bound.
    /// </summary>
    private const long MergeBytesPerCorner = 64;

    /// <summary>Merges after the load before a patch counts as unstable.</summary>
    public const int MaxRemerges = 4;

    private readonly MeshLibrary _meshes;
    private Dictionary<ShapeRenderer, (StaticBatch Batch, int Index)> _byRenderer = new();
    private HashSet<ShapeRenderer> _broken = new();

    private CityBuffers? _shared;

    public StaticBatches(MeshLibrary meshes) => _meshes = meshes;

    public List<StaticBatch> All { get; } = new();

    /// <summary>Bumped whenever a patch's content may have changed: a city installed, a patch merged again or given up.</summary>
    public long Changes { get; private set; }

    public int MergedShapes => _byRenderer.Count;

    /// <summary>Vertices uploaded for all patches, as they are now.</summary>
    public int Vertices => Sum(static b => b.Mesh.VertexCount);

    private int Sum(Func<StaticBatch, int> count)
    {
        int n = 0;
        for (int i = 0; i < All.Count; i++) n += count(All[i]);
        return n;
    }

    /// <summary>
    /// Groups the scene's static shapes into patches and merges each patch on the CPU. It reads the
    /// scene and the unit geometries only, touching no GL state, so it may run on any thread that
    /// may read the scene; <see cref="Install(CityPlan)"/> then uploads the result on the window's thread.
    /// </summary>
    public static CityPlan Plan(Scene scene, MeshLibrary meshes)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var plan = new CityPlan();
        var groups = new Dictionary<(int X, int Z, bool Backdrop, bool Unlit, bool Transparent), int>();
        var parts = new List<MergeParts>();
        foreach (var o in scene.AllObjects(activeOnly: true))
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var b in o.Behaviours)
            {
                if (b is not ShapeRenderer { IsStatic: true, Enabled: true } r) continue;
                var unit = meshes.MergedGeometryFor(r.Shape, r.Size, out var scale);
                var world = ShapeMatrix.World(r, scale);
                var at = world.Translation;
                if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z))
                {
                    // One shape at no place would spoil its whole patch's mesh: leave it out.
                    plan.Broken.Add(r);
                    scene.Engine.Log.Error($"shape on {r.Owner.Path} has no finite place; it is not drawn");
                    continue;
                }
                // Ground, water and hills wider than a patch make backdrops of their own, drawn after
                // the rest, so the depth test spares the shading of all they lie under. They are
                // grouped by where they stand, like the patches, so the hills behind the eye or off
                // a map are left out with their square.
                bool backdrop = ShapeMatrix.DetailSize(world) >= PatchSize;
                float square = backdrop ? BackdropSquare : PatchSize;
                var key = (X: (int)MathF.Floor(at.X / square), Z: (int)MathF.Floor(at.Z / square), Backdrop: backdrop, Unlit: r.Unlit, Transparent: r.Color.A < 0.999f);
                if (!groups.TryGetValue(key, out int index))
                {
                    index = plan.Batches.Count;
                    groups[key] = index;
                    plan.Batches.Add(new StaticBatch { Unlit = r.Unlit, Transparent = key.Transparent, Backdrop = backdrop });
                    parts.Add(new MergeParts());
                }
                var batch = plan.Batches[index];
                plan.ByRenderer[r] = (batch, batch.Members.Count);
                batch.Members.Add(r);
                if (BandedShapes.Broken(r) is { } broken) scene.Engine.Log.Error(broken);
                BandedShapes.AddStatic(parts[index], r, meshes, unit, world, BandedShapes.BandsOf(r));
            }
        }
        foreach (var batch in plan.Batches)
        {
            batch.Included = new bool[batch.Members.Count];
            Array.Fill(batch.Included, true);
        }
        // The merging itself, the bulk of the work for a city, runs for all patches at once.
        plan.Merged = new MergedPatch[parts.Count];
        long corners = 0;
        foreach (var part in parts)
            foreach (var unit in part.Units) corners += unit.VertexCount;
        WithoutCollections.Run(corners * MergeBytesPerCorner,
            () => Parallel.For(0, parts.Count, i => plan.Merged[i] = MergedPatch.From(parts[i])));
        plan.Seconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        return plan;
    }

    /// <summary>Puts a planned city in place of the current one: the old meshes are released and the new ones uploaded (window's thread).</summary>
    public void Install(CityPlan plan)
    {
        Changes++;
        Clear();
        _byRenderer = plan.ByRenderer;
        _broken = plan.Broken;
        All.AddRange(plan.Batches);
        var places = new (int BaseVertex, int FirstIndex)[All.Count];
        if (CityBuffers.Available) _shared = CityBuffers.Upload(plan.Merged, places);
        for (int i = 0; i < All.Count; i++)
        {
            if (_shared != null && places[i].FirstIndex >= 0) Install(All[i], plan.Merged[i], _shared.VertexArray, places[i]);
            else Install(All[i], plan.Merged[i]);
        }
    }

    /// <summary>
    /// Counts a visible static shape in a full sort; false when it belongs to no batch (draw it alone).
    /// <paramref name="at"/> is its place in the collector's walk: a change of structure leaves most
    /// shapes where they were in the walk, so each place remembers the shape it saw last and what it
    /// belongs to, and only a shape new at its place is looked up.
    /// </summary>
    public bool Note(ShapeRenderer r, int at)
    {
        if (at >= _seenAt.Length)
        {
            Array.Resize(ref _seenAt, Math.Max(at + 1, 2 * _seenAt.Length));
            Array.Resize(ref _entryAt, _seenAt.Length);
        }
        if (!ReferenceEquals(_seenAt[at], r))
        {
            _seenAt[at] = r;
            _entryAt[at] = _broken.Contains(r) ? new PlaceEntry(null, 0, true)
                : _byRenderer.TryGetValue(r, out var found) ? new PlaceEntry(found.Batch, found.Index, false)
                : default;
        }
        var entry = _entryAt[at];
        if (entry.Broken) return true;
        var batch = entry.Batch;
        if (batch is null || batch.Unstable) return false;
        batch.Seen++;
        if (!batch.Included[entry.Index]) batch.Stale = true;
        return true;
    }

    private readonly record struct PlaceEntry(StaticBatch? Batch, int Index, bool Broken);

    private ShapeRenderer?[] _seenAt = Array.Empty<ShapeRenderer?>();
    private PlaceEntry[] _entryAt = Array.Empty<PlaceEntry>();

    /// <summary>Before a full sort notes the shapes (see <see cref="ShapeSort"/>).</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < All.Count; i++)
        {
            All[i].Seen = 0;
            All[i].Stale = false;
        }
    }

    /// <summary>After the walk: merges again the patches whose visible shapes are no longer what their mesh holds, and says whether any was.</summary>
    public bool Refresh()
    {
        bool changed = false;
        for (int i = 0; i < All.Count; i++)
        {
            var b = All[i];
            if (b.Unstable || (!b.Stale && b.Seen == b.IncludedCount)) continue;
            if (!changed) Changes++;
            changed = true;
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
        return changed;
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
            var unit = _meshes.MergedGeometryFor(r.Shape, r.Size, out var scale);
            BandedShapes.AddStatic(parts, r, _meshes, unit, ShapeMatrix.World(r, scale), BandedShapes.BandsOf(r));
        }
        return parts;
    }

    /// <summary>Puts a patch's merge in place, in buffers of its own.</summary>
    private static void Install(StaticBatch batch, MergedPatch merged)
    {
        Unload(batch);
        Take(batch, merged);
        batch.Mesh = GpuMesh.Upload(merged.Data);
    }

    /// <summary>Puts a patch's merge in place, already in the city's shared buffers.</summary>
    private static void Install(StaticBatch batch, MergedPatch merged, uint vertexArray, (int BaseVertex, int FirstIndex) place)
    {
        Unload(batch);
        Take(batch, merged);
        batch.Mesh = new Mesh { VertexCount = merged.Data.VertexCount, TriangleCount = merged.Data.TriangleCount, VaoId = vertexArray };
        batch.SharedBaseVertex = place.BaseVertex;
        batch.SharedFirstIndex = place.FirstIndex;
    }

    private static void Take(StaticBatch batch, MergedPatch merged)
    {
        batch.IncludedCount = merged.Included;
        batch.Min = merged.Min;
        batch.Max = merged.Max;
        batch.Runs = merged.Runs;
        batch.FarSwitchSize = merged.FarSwitchSize;
        batch.MiddleSwitchSize = merged.MiddleSwitchSize;
        // New content: every view looks at it afresh.
        batch.Visibility.Hidden = 0;
        batch.Visibility.AskedAlone = 0;
    }

    /// <summary>Lets go of a patch's mesh; one in the shared buffers leaves them to <see cref="Clear"/>.</summary>
    private static void Unload(StaticBatch batch)
    {
        if (batch.SharedFirstIndex >= 0) batch.SharedFirstIndex = -1;
        else if (batch.Mesh.VertexCount > 0) Raylib.UnloadMesh(batch.Mesh);
        batch.Mesh = default;
        batch.Runs = Array.Empty<TriangleRun>();
    }

    public void Clear()
    {
        foreach (var b in All)
        {
            Unload(b);
            b.Visibility.Release();
        }
        All.Clear();
        _shared?.Dispose();
        _shared = null;
        _byRenderer = new();
        _broken = new();
        Array.Clear(_seenAt);
    }

    public void Dispose() => Clear();
}

internal static class ShapeMatrix
{
    /// <summary>The world matrix (row-vector convention) of a shape's unit mesh scaled by <paramref name="meshScale"/>.</summary>
    public static Matrix4x4 World(ShapeRenderer r, Vector3 meshScale)
    {
        var o = r.Owner;
        return World(meshScale, r.Offset, o.LossyScale, o.Rotation, o.Position);
    }

    /// <summary>
    /// Scale by <paramref name="meshScale"/>, move by <paramref name="offset"/>, scale by
    /// <paramref name="scale"/>, turn, then move to <paramref name="position"/>: the product of those
    /// five matrices, written out. It runs for every static shape while a scene loads, where the
    /// precompiled library products cost dozens of times more.
    /// </summary>
    public static Matrix4x4 World(Vector3 meshScale, Vector3 offset, Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var q = rotation;
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, wz = q.Z * q.W, xz = q.Z * q.X, wy = q.Y * q.W, yz = q.Y * q.Z, wx = q.X * q.W;
        float r11 = 1f - 2f * (yy + zz), r12 = 2f * (xy + wz), r13 = 2f * (xz - wy);
        float r21 = 2f * (xy - wz), r22 = 1f - 2f * (zz + xx), r23 = 2f * (yz + wx);
        float r31 = 2f * (xz + wy), r32 = 2f * (yz - wx), r33 = 1f - 2f * (yy + xx);
        float sx = meshScale.X * scale.X, sy = meshScale.Y * scale.Y, sz = meshScale.Z * scale.Z;
        float ox = offset.X * scale.X, oy = offset.Y * scale.Y, oz = offset.Z * scale.Z;
        return new Matrix4x4(
            sx * r11, sx * r12, sx * r13, 0f,
            sy * r21, sy * r22, sy * r23, 0f,
            sz * r31, sz * r32, sz * r33, 0f,
            ox * r11 + oy * r21 + oz * r31 + position.X, ox * r12 + oy * r22 + oz * r32 + position.Y, ox * r13 + oy * r23 + oz * r33 + position.Z, 1f);
    }

    /// <summary>
    /// How large a unit shape placed by <paramref name="world"/> is for detail: the middle one of its
    /// world box's three sides. A rail or a post is as thin as its width however long it is, and a
    /// sign or a slab is as large as its second side however flat.
    /// </summary>
    public static float DetailSize(Matrix4x4 world)
    {
        // Each axis of the unit box adds the length of its transformed edge to the box's extent.
        float x = MathF.Abs(world.M11) + MathF.Abs(world.M21) + MathF.Abs(world.M31);
        float y = MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32);
        float z = MathF.Abs(world.M13) + MathF.Abs(world.M23) + MathF.Abs(world.M33);
        return MathF.Max(MathF.Min(x, y), MathF.Min(MathF.Max(x, y), z));
    }

    /// <summary>The scale that brings a unit mesh of the shape to its size: its size, but for a capsule, whose caps stay round.</summary>
    public static Vector3 UnitScale(ShapeRenderer r) => r.Shape == Shape.Capsule ? MeshLibrary.CapsuleScale(r.Size) : r.Size;

    /// <summary>A sphere around the shape (its box's half diagonal), centred on the matrix's translation.</summary>
    public static float Radius(ShapeRenderer r) => 0.5f * (r.Size * r.Owner.LossyScale).Length();
}
