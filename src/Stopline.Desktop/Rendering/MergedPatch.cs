using System.Numerics;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// The inputs of one patch's merge: each included shape's pieces, each piece with its unit
/// geometry, world matrix and colour. A shape is one piece, but for one with bands, which adds a
/// box per band (see <see cref="BandedShapes"/>).
/// </summary>
internal sealed class MergeParts
{
    public readonly List<Geometry> Units = new();
    public readonly List<Matrix4x4> Worlds = new();
    public readonly List<uint> Colors = new();

    /// <summary>Each piece's detail size (see <see cref="ShapeMatrix.DetailSize"/>).</summary>
    public readonly List<float> Sizes = new();

    /// <summary>Each piece's coarser stand-in for far away (it may have no triangles at all), or null when it keeps its own mesh at any distance.</summary>
    public readonly List<Geometry?> Far = new();

    /// <summary>Each stand-in's size for choosing it: a patch shows its stand-ins once the largest is small enough on screen.</summary>
    public readonly List<float> SwitchSizes = new();

    /// <summary>Each round piece's form between its own and its far stand-in, or null for a piece with none.</summary>
    public readonly List<Geometry?> Middle = new();

    /// <summary>The bands each stand-in paints on its sides (none for most).</summary>
    public readonly List<BandPaint> Paints = new();

    /// <summary>Whether each piece is a box (the unit cube placed by its matrix), whose faces are each as large as their shorter side.</summary>
    public readonly List<bool> Solid = new();

    /// <summary>Whether each piece is a closed box drawn at every distance, which hides whatever lies inside it.</summary>
    public readonly List<bool> Hides = new();

    /// <summary>The scene's shapes the pieces came from (see <see cref="NoteShape"/>).</summary>
    public int Shapes;

    /// <summary>Round shapes up to this detail size (trees, lamps, posts) have a far stand-in; larger ones would show its corners.</summary>
    public const float FarStandInMaxSize = 6f;

    /// <summary>
    /// A shape of one piece; a round one small enough takes <paramref name="far"/> far away, and
    /// <paramref name="middle"/>, when it has one, on the way there.
    /// </summary>
    public void Add(Geometry unit, Matrix4x4 world, uint color, Geometry? far = null, bool solid = false, Geometry? middle = null)
    {
        float size = ShapeMatrix.DetailSize(world);
        var stand = size <= FarStandInMaxSize ? far : null;
        AddPiece(unit, world, color, size, stand, size, default, solid, hides: solid, stand != null ? middle : null);
    }

    /// <summary>
    /// A piece of a shape that takes <paramref name="far"/> (which may have no triangles at all) from
    /// where <paramref name="switchSize"/> is small enough on screen, painted with
    /// <paramref name="paint"/> there. It hides what lies inside it only when it
    /// <paramref name="hides"/>: a piece that is not there far away must not.
    /// </summary>
    public void AddWithStandIn(Geometry unit, Matrix4x4 world, uint color, Geometry far, float switchSize, BandPaint paint, bool box, bool hides) =>
        AddPiece(unit, world, color, ShapeMatrix.DetailSize(world), far, switchSize, paint, box, hides, middle: null);

    /// <summary>Counts a shape of the scene, once for all its pieces.</summary>
    public void NoteShape() => Shapes++;

    private void AddPiece(Geometry unit, Matrix4x4 world, uint color, float size, Geometry? far, float switchSize, BandPaint paint, bool box, bool hides, Geometry? middle)
    {
        Middle.Add(middle);
        Units.Add(unit);
        Worlds.Add(world);
        Colors.Add(color);
        Sizes.Add(size);
        Far.Add(far);
        SwitchSizes.Add(switchSize);
        Paints.Add(paint);
        Solid.Add(box);
        Hides.Add(hides);
    }
}

/// <summary>
/// A patch merged on the CPU: its mesh data, ready to upload, and its bounds. Safe to make on any thread.
/// Its triangles come in five runs (<see cref="Runs"/>): the round shapes that have a far stand-in,
/// the same with eight sides, the other shapes that have a far stand-in (walls with bands), the
/// shapes that look the same at any distance, and the far stand-ins. Close by, a view draws the
/// first, the third and the fourth; in the middle distance the second to the fourth, which lie
/// side by side; far away, the last two. Within a run triangles come largest first, so leaving out the
/// small ones far away is drawing fewer of the same triangles. A triangle is as large as its shape,
/// but for a box, whose thin faces are thinner than the box: the sides of a track bed or of a roof
/// slab go under a pixel long before its top does. After them the same three runs come again with
/// only their upward faces, in the same order, for a map looking straight down, which can see no
/// other face: they reuse the vertices and add only indices.
/// </summary>
internal sealed class MergedPatch
{
    /// <summary>The detail sizes (world units) a view may leave out below; see <see cref="TriangleRun.Lod"/>.</summary>
    public static readonly float[] DetailSteps = { 0.125f, 0.25f, 0.5f, 1f, 2f, 4f, 8f };

    public const int NearRound = 0, MiddleRound = 1, NearOnly = 2, Everywhere = 3, FarRound = 4;

    /// <summary>Run <c>FromAbove + r</c> holds the upward faces of run <c>r</c>.</summary>
    public const int FromAbove = 5;

    private const int Kinds = 5;

    public required MeshData Data;

    /// <summary>The runs <see cref="NearRound"/> to <see cref="FarRound"/>, one after the other, then their upward faces.</summary>
    public required TriangleRun[] Runs;
    public required int Included;

    /// <summary>
    /// The far stand-ins show once this size (the largest of their shapes' switch sizes, 0 when there
    /// are none) is small enough on screen at the patch's nearest point.
    /// </summary>
    public required float FarSwitchSize;

    /// <summary>The middle forms show once this size (the largest of their shapes', 0 when there are none) is small enough on screen.</summary>
    public required float MiddleSwitchSize;
    public Vector3 Min;
    public Vector3 Max;

    public static MergedPatch From(MergeParts parts)
    {
        int shapes = parts.Units.Count;
        var order = LargestFirst(parts.Sizes);
        // Each placed piece: which shape, which mesh, in which run.
        var pieces = new List<(int Shape, UnitMesh Unit, int Run)>(shapes + shapes / 4);
        for (int run = 0; run < Kinds; run++)
            foreach (int k in order)
            {
                var far = parts.Far[k];
                var middle = parts.Middle[k];
                if (run == NearRound && far != null && middle != null) pieces.Add((k, UnitOf(parts, k, parts.Units[k], painted: false), run));
                else if (run == MiddleRound && far != null && middle != null) pieces.Add((k, UnitOf(parts, k, middle, painted: false), run));
                else if (run == NearOnly && far != null && middle == null) pieces.Add((k, UnitOf(parts, k, parts.Units[k], painted: false), run));
                else if (run == Everywhere && far == null) pieces.Add((k, UnitOf(parts, k, parts.Units[k], painted: false), run));
                else if (run == FarRound && far != null && far.VertexCount > 0) pieces.Add((k, UnitOf(parts, k, far, parts.Paints[k].Paints), run));
            }
        int vertices = 0, corners = 0;
        foreach (var p in pieces)
        {
            vertices += p.Unit.VertexCount;
            corners += p.Unit.Corners.Length;
        }
        var all = new PatchVertices(vertices, corners);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var buried = BuriedFaces.For(parts);
        // Each triangle's detail step, and where each run ends.
        var steps = new byte[corners / 3];
        var runEnds = new int[Kinds];
        for (int i = 0; i < pieces.Count; i++)
        {
            var (k, unit, run) = pieces[i];
            int from = all.Corners.Length;
            // The other forms lie inside their shapes' own bounds: the bounds come from the shapes as drawn close by.
            if (run == FarRound || run == MiddleRound)
            {
                Vector3 ignoredMin = min, ignoredMax = max;
                all.Add(unit, parts.Worlds[k], parts.Colors[k], ref ignoredMin, ref ignoredMax, parts.Paints[k]);
            }
            else all.Add(unit, parts.Worlds[k], parts.Colors[k], ref min, ref max);
            if (buried != null) all.LeaveOutBuried(from, buried, k, parts.Sizes[k]);
            all.NoteSteps(from / 3, parts.Sizes[k], parts.Solid[k], steps);
            runEnds[run] = all.Corners.Length / 3;
        }
        for (int run = 1; run < Kinds; run++) runEnds[run] = Math.Max(runEnds[run], runEnds[run - 1]);
        var runs = new RunCounter[2 * Kinds];
        var upward = new List<int>();
        for (int run = 0, start = 0; run < Kinds; start = runEnds[run++])
        {
            all.LargestFirst(start, runEnds[run], steps);
            for (int t = start; t < runEnds[run]; t++) runs[run].Add(steps[t]);
        }
        // The upward faces of each run, in the same order, so the largest faces still lead.
        for (int run = 0, start = 0; run < Kinds; start = runEnds[run++])
        {
            upward.Clear();
            all.RepeatUpward(start, runEnds[run], upward);
            foreach (int t in upward) runs[FromAbove + run].Add(steps[t]);
        }
        var placed = new TriangleRun[2 * Kinds];
        int first = 0;
        for (int run = 0; run < placed.Length; run++)
        {
            placed[run] = runs[run].ToRun(first);
            first += placed[run].Count;
        }
        float switchSize = 0f, middleSize = 0f;
        for (int k = 0; k < shapes; k++)
        {
            if (parts.Far[k] != null) switchSize = MathF.Max(switchSize, parts.SwitchSizes[k]);
            if (parts.Far[k] != null && parts.Middle[k] != null) middleSize = MathF.Max(middleSize, parts.Sizes[k]);
        }
        return new MergedPatch
        {
            Data = all.ToMeshData(), Runs = placed, Included = parts.Shapes, FarSwitchSize = switchSize, MiddleSwitchSize = middleSize,
            Min = min, Max = max,
        };
    }

    /// <summary>
    /// A box shares its corners between its faces (see <see cref="UnitMesh.CornersOf"/>), but for
    /// one with painted bands, whose paint differs face by face.
    /// </summary>
    private static UnitMesh UnitOf(MergeParts parts, int k, Geometry unit, bool painted) =>
        parts.Solid[k] && !painted ? UnitMesh.CornersOf(unit) : UnitMesh.Of(unit);

    /// <summary>How many of <see cref="DetailSteps"/> a triangle of <paramref name="size"/> reaches.</summary>
    public static byte StepOf(float size)
    {
        byte step = 0;
        while (step < DetailSteps.Length && size >= DetailSteps[step]) step++;
        return step;
    }

    /// <summary>Counts a run's triangles as they come, largest first.</summary>
    private struct RunCounter
    {
        private int _count;
        private int[]? _lod;

        /// <param name="step">What the triangle reaches (see <see cref="StepOf"/>).</param>
        public void Add(byte step)
        {
            _lod ??= new int[DetailSteps.Length];
            _count++;
            for (int i = 0; i < step; i++) _lod[i]++;
        }

        public readonly TriangleRun ToRun(int first) => new(first, _count, _lod ?? new int[DetailSteps.Length]);
    }

    /// <summary>Shape indices by size, largest first; equal sizes keep their scene order.</summary>
    private static int[] LargestFirst(List<float> sizes)
    {
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            int bySize = sizes[b].CompareTo(sizes[a]);
            return bySize != 0 ? bySize : a.CompareTo(b);
        });
        return order;
    }
}

/// <summary>One run of a patch's triangles, largest first.</summary>
internal readonly struct TriangleRun
{
    /// <summary>First triangle of the run in the patch's mesh.</summary>
    public readonly int First;

    public readonly int Count;

    /// <summary>For each of <see cref="MergedPatch.DetailSteps"/>, the leading triangles at least that large.</summary>
    public readonly int[] Lod;

    public TriangleRun(int first, int count, int[] lod)
    {
        First = first;
        Count = count;
        Lod = lod;
    }

    /// <summary>How many leading triangles to draw when triangles under <paramref name="smallestSeen"/> world units may be left out.</summary>
    public int TrianglesFor(float smallestSeen)
    {
        var steps = MergedPatch.DetailSteps;
        for (int step = steps.Length - 1; step >= 0; step--)
            if (steps[step] <= smallestSeen) return Lod[step];
        return Count;
    }
}

/// <summary>Placed vertices of a patch and its triangles' corners, as they are filled in shape by shape.</summary>
internal sealed class PatchVertices
{
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    public readonly uint[] Colors;

    /// <summary>The bands painted on each vertex's face (see <see cref="BandPaint"/>), or null while no piece paints any.</summary>
    public Vector4[]? Paint;
    private readonly int[] _corners;
    private int _vertices;
    private int _cornerCount;

    public PatchVertices(int vertices, int corners)
    {
        Positions = new Vector3[vertices];
        Normals = new Vector3[vertices];
        Colors = new uint[vertices];
        // Room for every triangle twice: once as it is and once more should it face up.
        _corners = new int[2 * corners];
    }

    public ReadOnlySpan<int> Corners => _corners.AsSpan(0, _cornerCount);

    /// <summary>Places a unit mesh by <paramref name="world"/> (row-vector convention), painted one colour.</summary>
    public void Add(UnitMesh unit, Matrix4x4 world, uint color, ref Vector3 min, ref Vector3 max, BandPaint paint = default)
    {
        int first = _vertices;
        unit.Place(world, Positions, Normals, first, ref min, ref max);
        Array.Fill(Colors, color, first, unit.VertexCount);
        if (paint.Paints)
        {
            Paint ??= new Vector4[Positions.Length];
            for (int i = 0; i < unit.VertexCount; i++) Paint[first + i] = paint.At(unit.Positions[i], unit.Normals[i]);
        }
        _vertices += unit.VertexCount;
        bool mirrored = world.GetDeterminant() < 0;
        int count = unit.Corners.Length;
        for (int i = 0; i < count; i++) _corners[_cornerCount + i] = first + unit.CornerAt(i, mirrored);
        _cornerCount += count;
    }

    /// <summary>
    /// Leaves out the triangles from corner <paramref name="from"/> on (the last shape placed) that
    /// lie buried inside a box.
    /// </summary>
    public void LeaveOutBuried(int from, BuriedFaces buried, int shape, float size)
    {
        int write = from;
        for (int i = from; i < _cornerCount; i += 3)
        {
            int a = _corners[i], b = _corners[i + 1], c = _corners[i + 2];
            if (buried.Hides(shape, size, Positions[a], Positions[b], Positions[c])) continue;
            _corners[write] = a;
            _corners[write + 1] = b;
            _corners[write + 2] = c;
            write += 3;
        }
        _cornerCount = write;
    }

    /// <summary>
    /// The detail step of each triangle from <paramref name="first"/> on (the last shape placed),
    /// by its shape's <paramref name="size"/>. A face of a box is a rectangle whose shortest edge
    /// is its shorter side, and it is no larger than that.
    /// </summary>
    public void NoteSteps(int first, float size, bool box, byte[] steps)
    {
        for (int t = first; t < _cornerCount / 3; t++)
        {
            float face = size;
            if (box)
            {
                var a = Positions[_corners[3 * t]];
                var b = Positions[_corners[3 * t + 1]];
                var c = Positions[_corners[3 * t + 2]];
                float shortest = MathF.Min(Vector3.DistanceSquared(a, b), MathF.Min(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a)));
                face = MathF.Min(size, MathF.Sqrt(shortest));
            }
            steps[t] = MergedPatch.StepOf(face);
        }
    }

    /// <summary>
    /// Orders triangles <paramref name="from"/> to <paramref name="to"/> by step, highest first,
    /// each step keeping the order its triangles came in (the shapes largest first).
    /// </summary>
    public void LargestFirst(int from, int to, byte[] steps)
    {
        int n = to - from;
        if (n < 2) return;
        var starts = new int[MergedPatch.DetailSteps.Length + 2];
        for (int t = from; t < to; t++) starts[MergedPatch.DetailSteps.Length - steps[t] + 1]++;
        for (int i = 1; i < starts.Length; i++) starts[i] += starts[i - 1];
        var corners = new int[3 * n];
        var sorted = new byte[n];
        for (int t = from; t < to; t++)
        {
            int at = starts[MergedPatch.DetailSteps.Length - steps[t]]++;
            corners[3 * at] = _corners[3 * t];
            corners[3 * at + 1] = _corners[3 * t + 1];
            corners[3 * at + 2] = _corners[3 * t + 2];
            sorted[at] = steps[t];
        }
        corners.CopyTo(_corners, 3 * from);
        sorted.CopyTo(steps, from);
    }

    /// <summary>
    /// Repeats, after all corners so far, the triangles <paramref name="from"/> to
    /// <paramref name="to"/> that face up (outward winding), listing which they were in
    /// <paramref name="repeated"/>. Walls stand edge-on and everything facing down is turned away
    /// from a view straight down.
    /// </summary>
    public void RepeatUpward(int from, int to, List<int> repeated)
    {
        for (int i = 3 * from; i < 3 * to; i += 3)
        {
            var a = Positions[_corners[i]];
            var face = Vector3.Cross(Positions[_corners[i + 1]] - a, Positions[_corners[i + 2]] - a);
            if (face.Y <= 1e-6f * face.Length()) continue;
            _corners[_cornerCount] = _corners[i];
            _corners[_cornerCount + 1] = _corners[i + 1];
            _corners[_cornerCount + 2] = _corners[i + 2];
            _cornerCount += 3;
            repeated.Add(i / 3);
        }
    }

    public MeshData ToMeshData() => MeshData.FromIndexed(Positions, Normals, Colors, Corners, Paint);
}
