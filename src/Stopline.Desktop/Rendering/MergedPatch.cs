using System.Numerics;

namespace Stopline.Desktop.Rendering;

/// <summary>The inputs of one patch's merge: each included shape's unit geometry, world matrix and colour.</summary>
internal sealed class MergeParts
{
    public readonly List<Geometry> Units = new();
    public readonly List<Matrix4x4> Worlds = new();
    public readonly List<uint> Colors = new();

    /// <summary>Each shape's detail size (see <see cref="ShapeMatrix.DetailSize"/>).</summary>
    public readonly List<float> Sizes = new();

    public void Add(Geometry unit, Matrix4x4 world, uint color)
    {
        Units.Add(unit);
        Worlds.Add(world);
        Colors.Add(color);
        Sizes.Add(ShapeMatrix.DetailSize(world));
    }
}

/// <summary>
/// A patch merged on the CPU: its mesh data, ready to upload, and its bounds. Safe to make on any thread.
/// Its shapes are laid out largest first, so leaving out the small ones far away is drawing fewer
/// of the same triangles: <see cref="LodTriangles"/> says how many.
/// </summary>
internal sealed class MergedPatch
{
    /// <summary>The detail sizes (world units) a view may leave out below; see <see cref="LodTriangles"/>.</summary>
    public static readonly float[] DetailSteps = { 0.25f, 0.5f, 1f, 2f, 4f, 8f };

    public required MeshData Data;

    /// <summary>For each of <see cref="DetailSteps"/>, the leading triangles that hold every shape at least that large.</summary>
    public required int[] LodTriangles;
    public required int Included;
    public Vector3 Min;
    public Vector3 Max;

    public static MergedPatch From(MergeParts parts)
    {
        int shapes = parts.Units.Count;
        var order = LargestFirst(parts.Sizes);
        var units = new UnitMesh[shapes];
        int vertices = 0, corners = 0;
        for (int k = 0; k < shapes; k++)
        {
            units[k] = UnitMesh.Of(parts.Units[k]);
            vertices += units[k].VertexCount;
            corners += units[k].Corners.Length;
        }
        var all = new PatchVertices(vertices, corners);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var lod = new int[DetailSteps.Length];
        int step = DetailSteps.Length - 1, triangles = 0;
        foreach (int k in order)
        {
            // Sizes fall along the order: every step above this shape's size ends where it starts.
            for (; step >= 0 && parts.Sizes[k] < DetailSteps[step]; step--) lod[step] = triangles;
            all.Add(units[k], parts.Worlds[k], parts.Colors[k], ref min, ref max);
            triangles += units[k].Corners.Length / 3;
        }
        for (; step >= 0; step--) lod[step] = triangles;
        return new MergedPatch { Data = all.ToMeshData(), LodTriangles = lod, Included = shapes, Min = min, Max = max };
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

    /// <summary>How many leading triangles to draw when shapes under <paramref name="smallestSeen"/> world units may be left out.</summary>
    public static int TrianglesFor(int[] lodTriangles, int allTriangles, float smallestSeen)
    {
        for (int step = DetailSteps.Length - 1; step >= 0; step--)
            if (DetailSteps[step] <= smallestSeen) return lodTriangles[step];
        return allTriangles;
    }
}

/// <summary>Placed vertices of a patch and its triangles' corners, as they are filled in shape by shape.</summary>
internal sealed class PatchVertices
{
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    public readonly uint[] Colors;
    public readonly int[] Corners;
    private int _vertices;
    private int _corners;

    public PatchVertices(int vertices, int corners)
    {
        Positions = new Vector3[vertices];
        Normals = new Vector3[vertices];
        Colors = new uint[vertices];
        Corners = new int[corners];
    }

    /// <summary>Places a unit mesh by <paramref name="world"/> (row-vector convention), painted one colour.</summary>
    public void Add(UnitMesh unit, Matrix4x4 world, uint color, ref Vector3 min, ref Vector3 max)
    {
        int first = _vertices;
        unit.Place(world, Positions, Normals, first, ref min, ref max);
        Array.Fill(Colors, color, first, unit.VertexCount);
        _vertices += unit.VertexCount;
        bool mirrored = world.GetDeterminant() < 0;
        int count = unit.Corners.Length;
        for (int i = 0; i < count; i++) Corners[_corners + i] = first + unit.CornerAt(i, mirrored);
        _corners += count;
    }

    public MeshData ToMeshData() => MeshData.FromIndexed(Positions, Normals, Colors, Corners);
}
