using System.Numerics;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// The frame's moving opaque shapes, laid into their streams grouped by which views see them, so
/// that each view draws one stretch of each stream instead of all of it: the map no longer pays for
/// the traffic behind the chase camera, nor the chase camera for what only the map shows. With two
/// views the order is "first view only, both, second view only"; in general the groups follow the
/// reflected binary code of their view sets, where neighbours differ by one view.
/// </summary>
internal sealed class ViewSortedShapes
{
    /// <summary>Views with a stretch of their own; any further view draws the whole streams.</summary>
    public const int SortedViews = 6;

    private const int Groups = 1 << SortedViews;

    /// <summary>Place of each set of views in the reflected binary order.</summary>
    private static readonly int[] GroupOrder = BuildGroupOrder();

    private Pending[] _pending = new Pending[256];
    private int _count;
    private int[] _sorted = new int[256];
    private readonly int[] _groupStart = new int[Groups + 1];
    private readonly Stretch[] _lit = new Stretch[SortedViews];
    private readonly Stretch[] _unlit = new Stretch[SortedViews];

    public void Clear() => _count = 0;

    /// <param name="views">Bit i set when view i (below <see cref="SortedViews"/>) sees the shape.</param>
    public void Add(UnitMesh unit, in Matrix4x4 world, uint color, bool unlit, int views)
    {
        if (_count == _pending.Length) Array.Resize(ref _pending, 2 * _pending.Length);
        ref var p = ref _pending[_count++];
        p.Unit = unit;
        p.World = world;
        p.Color = color;
        p.Unlit = unlit;
        p.Group = views;
    }

    /// <summary>Puts the shapes into the two streams (cleared first), group by group, and notes each view's stretch.</summary>
    public void Fill(ShapeStream lit, ShapeStream unlit)
    {
        lit.Clear();
        unlit.Clear();
        SortByGroup();
        Array.Fill(_lit, Stretch.Empty);
        Array.Fill(_unlit, Stretch.Empty);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pending[_sorted[i]];
            var stream = p.Unlit ? unlit : lit;
            var stretches = p.Unlit ? _unlit : _lit;
            int first = stream.Triangles;
            stream.Add(p.Unit, p.World, p.Color);
            int end = stream.Triangles;
            for (int v = 0, views = p.Group; views != 0; v++, views >>= 1)
                if ((views & 1) != 0) stretches[v] = stretches[v].Widened(first, end);
        }
    }

    /// <summary>The triangles of a stream view <paramref name="view"/> has to draw, from <c>First</c> up to <c>End</c>.</summary>
    public Stretch For(int view, bool unlit, ShapeStream stream) =>
        view < SortedViews ? (unlit ? _unlit : _lit)[view] : new Stretch(0, stream.Triangles);

    private void SortByGroup()
    {
        if (_sorted.Length < _count) Array.Resize(ref _sorted, _pending.Length);
        Array.Clear(_groupStart);
        for (int i = 0; i < _count; i++) _groupStart[GroupOrder[_pending[i].Group] + 1]++;
        for (int g = 0; g < Groups; g++) _groupStart[g + 1] += _groupStart[g];
        for (int i = 0; i < _count; i++) _sorted[_groupStart[GroupOrder[_pending[i].Group]]++] = i;
    }

    private static int[] BuildGroupOrder()
    {
        var order = new int[Groups];
        for (int rank = 0; rank < Groups; rank++) order[rank ^ (rank >> 1)] = rank;
        return order;
    }

    private struct Pending
    {
        public UnitMesh Unit;
        public Matrix4x4 World;
        public uint Color;
        public bool Unlit;
        public int Group;
    }
}

/// <summary>A stretch of a stream's triangles, from <see cref="First"/> up to <see cref="End"/>.</summary>
internal readonly record struct Stretch(int First, int End)
{
    public static readonly Stretch Empty = new(int.MaxValue, int.MinValue);

    public Stretch Widened(int first, int end) => new(Math.Min(First, first), Math.Max(End, end));
}
