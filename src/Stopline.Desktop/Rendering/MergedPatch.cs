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

/// <summary>
/// Placed vertices of a patch and its triangles' corners, filled in shape by shape straight into
/// the arrays that are uploaded: up to 65,535 vertices the patch is indexed; a larger one is
/// written out as a plain triangle list in the same triangle order.
/// </summary>
internal sealed class PatchVertices
{
    private readonly float[] _positions;
    private readonly float[] _normals;
    private readonly uint[] _colors;
    private readonly ushort[]? _indices;
    private readonly int[]? _corners;
    private int _vertices;
    private int _cornerCount;

    public PatchVertices(int vertices, int corners)
    {
        _positions = new float[vertices * 3];
        _normals = new float[vertices * 3];
        _colors = new uint[vertices];
        if (vertices <= ushort.MaxValue) _indices = new ushort[corners];
        else _corners = new int[corners];
    }

    /// <summary>Places a unit mesh by <paramref name="world"/> (row-vector convention), painted one colour.</summary>
    public void Add(UnitMesh unit, Matrix4x4 world, uint color, ref Vector3 min, ref Vector3 max)
    {
        Matrix4x4.Invert(world, out var inverse);
        var n = Matrix4x4.Transpose(inverse);
        int first = _vertices;
        var positions = unit.Positions;
        var normals = unit.Normals;
        // Written out rather than through the library's transforms: this loop runs for every vertex
        // of the city, and the precompiled library calls are many times slower than the arithmetic.
        for (int i = 0, at = first; i < positions.Length; i++, at++)
        {
            var p = positions[i];
            float px = p.X * world.M11 + p.Y * world.M21 + p.Z * world.M31 + world.M41;
            float py = p.X * world.M12 + p.Y * world.M22 + p.Z * world.M32 + world.M42;
            float pz = p.X * world.M13 + p.Y * world.M23 + p.Z * world.M33 + world.M43;
            _positions[at * 3] = px;
            _positions[at * 3 + 1] = py;
            _positions[at * 3 + 2] = pz;
            if (px < min.X) min.X = px;
            if (py < min.Y) min.Y = py;
            if (pz < min.Z) min.Z = pz;
            if (px > max.X) max.X = px;
            if (py > max.Y) max.Y = py;
            if (pz > max.Z) max.Z = pz;
            var q = normals[i];
            float x = q.X * n.M11 + q.Y * n.M21 + q.Z * n.M31;
            float y = q.X * n.M12 + q.Y * n.M22 + q.Z * n.M32;
            float z = q.X * n.M13 + q.Y * n.M23 + q.Z * n.M33;
            float length2 = x * x + y * y + z * z;
            if (length2 > 0)
            {
                float length = MathF.Sqrt(length2);
                x /= length;
                y /= length;
                z /= length;
            }
            else (x, y, z) = (0f, 1f, 0f);
            _normals[at * 3] = x;
            _normals[at * 3 + 1] = y;
            _normals[at * 3 + 2] = z;
            _colors[at] = color;
        }
        _vertices += positions.Length;

        // A mirroring transform turns the winding inside out; swap two corners back.
        bool mirrored = world.GetDeterminant() < 0;
        int second = mirrored ? 2 : 1, third = mirrored ? 1 : 2;
        var corners = unit.Corners;
        for (int i = 0, c = _cornerCount; i < corners.Length; i += 3, c += 3)
        {
            int a = first + corners[i], b = first + corners[i + second], d = first + corners[i + third];
            if (_indices != null)
            {
                _indices[c] = (ushort)a;
                _indices[c + 1] = (ushort)b;
                _indices[c + 2] = (ushort)d;
            }
            else
            {
                _corners![c] = a;
                _corners[c + 1] = b;
                _corners[c + 2] = d;
            }
        }
        _cornerCount += corners.Length;
    }

    public MeshData ToMeshData()
    {
        var data = new MeshData { TriangleCount = _cornerCount / 3 };
        if (_cornerCount == 0) return data;
        if (_indices != null)
        {
            data.VertexCount = _vertices;
            data.Vertices = _positions;
            data.Normals = _normals;
            data.Colors = _colors;
            data.Indices = _indices;
            return data;
        }
        // Each corner its own vertex.
        data.VertexCount = _cornerCount;
        data.Vertices = new float[_cornerCount * 3];
        data.Normals = new float[_cornerCount * 3];
        data.Colors = new uint[_cornerCount];
        for (int c = 0; c < _cornerCount; c++)
        {
            int v = _corners![c];
            Array.Copy(_positions, v * 3, data.Vertices, c * 3, 3);
            Array.Copy(_normals, v * 3, data.Normals, c * 3, 3);
            data.Colors[c] = _colors[v];
        }
        return data;
    }
}
