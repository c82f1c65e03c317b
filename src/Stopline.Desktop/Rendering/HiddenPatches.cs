using System.Numerics;
using PlatformCamera = Stopline.Platform.Rendering.Camera;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// Which patches the nearer city hid from each view lately. A patch that showed no pixel is not
/// drawn in the next frame. Instead its box is tested against the depth of everything nearer, and
/// should any of the box show, the patch is drawn after all, in the same frame. A patch draws
/// nothing outside its box, so the picture is the one drawing every patch gives, while the blocks
/// behind the houses along the line cost little more than their boxes. Boxes are tested in groups
/// of neighbouring patches, one question to the driver a group: software GL takes about twice as
/// long over a question as over the box it asks about. A patch drawn because a neighbour's box
/// showed, that then showed nothing itself, has its box asked alone until it shows again.
/// </summary>
internal sealed class HiddenPatches : IDisposable
{
    /// <summary>Views with a memory of their own; views after them draw every patch.</summary>
    public const int Views = 4;

    /// <summary>A patch in sight is asked again whether it still shows every this many frames.</summary>
    private const int AskEvery = 8;

    /// <summary>Patches whose boxes answer together: the ones in a square this many patches across.</summary>
    private const int GroupPatches = 2;

    /// <summary>A box this close to the eye, next to the near plane, is not tested: clipping would open it.</summary>
    private const float NearMargin = 1f;

    /// <summary>How far each box is widened, so a face of it lying exactly on another surface still shows.</summary>
    private const float Widening = 0.05f;

    private readonly PlatformCamera?[] _cameras = new PlatformCamera?[Views];
    private readonly List<(StaticBatch Batch, int View)> _asked = new(1024);
    private readonly List<BoxGroup>[] _groups = PerView<BoxGroup>();
    private readonly List<uint>[] _groupQueries = PerView<uint>();
    private StaticBatch[] _candidates = new StaticBatch[256];
    private long[] _candidateKeys = new long[256];
    private int _frame;

    public bool Works { get; } = GpuQueries.Available;

    /// <summary>This frame's boxes of the patches hidden last frame, view after view, group after group.</summary>
    public ShapeStream Boxes { get; } = new();

    public List<BoxGroup> GroupsOf(int view) => _groups[view];

    /// <summary>Whether a view tests its hidden patches by their boxes: a perspective view among the first <see cref="Views"/>.</summary>
    public bool Tests(int view, bool orthographic) => Works && view < Views && !orthographic;

    /// <summary>Learns what last frame's questions found (its picture is complete by now) and starts this frame's boxes afresh.</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < _asked.Count; i++)
        {
            var (batch, view) = _asked[i];
            var v = batch.Visibility;
            int bit = 1 << view;
            if (GpuQueries.Passed(v.SeenQuery(view)))
            {
                v.Hidden &= ~bit;
                v.AskedAlone &= ~bit;
            }
            else
            {
                v.Hidden |= bit;
                // Drawn because its group's box showed: the neighbours' boxes answer for it no more.
                if (v.Group[view] >= 0) v.AskedAlone |= bit;
            }
        }
        _asked.Clear();
        _frame++;
        Boxes.Clear();
        for (int view = 0; view < Views; view++) _groups[view].Clear();
    }

    /// <summary>
    /// Puts the boxes of the patches a perspective view did not see last frame, and still has in
    /// its frustum, into <see cref="Boxes"/>, grouped by neighbourhood.
    /// </summary>
    public void PlanBoxes(int view, PlatformCamera camera, Vector3 eye, in Frustum frustum, List<StaticBatch> all, UnitMesh cube)
    {
        Follow(view, camera, all);
        float margin = 4f * MathF.Max(0f, camera.Near) + NearMargin;
        int count = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            b.Visibility.Group[view] = -1;
            if ((b.Visibility.Hidden & (1 << view)) == 0 || b.Unstable || b.Transparent || b.Backdrop || b.IncludedCount == 0) continue;
            if (Vector3.DistanceSquared(Vector3.Clamp(eye, b.Min, b.Max), eye) <= margin * margin || !frustum.Sees(b.Min, b.Max)) continue;
            if (count == _candidates.Length)
            {
                Array.Resize(ref _candidates, 2 * count);
                Array.Resize(ref _candidateKeys, 2 * count);
            }
            _candidates[count] = b;
            _candidateKeys[count] = (b.Visibility.AskedAlone & (1 << view)) != 0 ? AloneKey(b) : GroupKey(b);
            count++;
        }
        Array.Sort(_candidateKeys, _candidates, 0, count);
        var groups = _groups[view];
        var queries = _groupQueries[view];
        for (int i = 0; i < count; i++)
        {
            if (i == 0 || _candidateKeys[i] != _candidateKeys[i - 1])
            {
                if (groups.Count == queries.Count) queries.Add(GpuQueries.Make());
                groups.Add(new BoxGroup(Boxes.Triangles, Boxes.Triangles, queries[groups.Count]));
            }
            var b = _candidates[i];
            b.Visibility.Group[view] = groups.Count - 1;
            Boxes.Add(cube, BoxWorld(b), 0);
            var g = groups[^1];
            groups[^1] = g with { End = Boxes.Triangles };
        }
        Array.Clear(_candidates, 0, count);
    }

    private static List<T>[] PerView<T>()
    {
        var lists = new List<T>[Views];
        for (int view = 0; view < Views; view++) lists[view] = new List<T>(64);
        return lists;
    }

    public bool AsksNow(StaticBatch b) => (b.Visibility.Slot + _frame) % AskEvery == 0;

    public void BeginSeen(StaticBatch b, int view)
    {
        GpuQueries.Begin(b.Visibility.SeenQuery(view));
        _asked.Add((b, view));
    }

    public static void EndSeen() => GpuQueries.End();

    /// <summary>Drops every question and camera, before the patches they were about go.</summary>
    public void Forget()
    {
        _asked.Clear();
        Array.Clear(_cameras);
        for (int view = 0; view < Views; view++) _groups[view].Clear();
    }

    /// <summary>Another camera in a view's place: what was learnt no longer holds.</summary>
    private void Follow(int view, PlatformCamera camera, List<StaticBatch> all)
    {
        if (ReferenceEquals(_cameras[view], camera)) return;
        _cameras[view] = camera;
        for (int i = 0; i < all.Count; i++)
        {
            all[i].Visibility.Hidden &= ~(1 << view);
            all[i].Visibility.AskedAlone &= ~(1 << view);
        }
    }

    /// <summary>A key of the patch's own, below every neighbourhood's.</summary>
    private static long AloneKey(StaticBatch b) => long.MinValue + b.Visibility.Slot;

    private static long GroupKey(StaticBatch b)
    {
        var centre = 0.5f * (b.Min + b.Max);
        const float across = GroupPatches * StaticBatches.PatchSize;
        long x = (long)MathF.Floor(centre.X / across), z = (long)MathF.Floor(centre.Z / across);
        return (x << 32) ^ (z & 0xFFFFFFFF);
    }

    /// <summary>The world matrix of a unit box over the patch's bounds, a little wider.</summary>
    private static Matrix4x4 BoxWorld(StaticBatch b)
    {
        var size = b.Max - b.Min + new Vector3(2f * Widening);
        return Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0.5f * (b.Min + b.Max));
    }

    public void Dispose()
    {
        Boxes.Dispose();
        foreach (var queries in _groupQueries)
        {
            foreach (var id in queries) GpuQueries.Release(id);
            queries.Clear();
        }
    }
}

/// <summary>The boxes of neighbouring hidden patches, one stretch of the box stream, and the question that tests them.</summary>
internal readonly record struct BoxGroup(int First, int End, uint Query);
