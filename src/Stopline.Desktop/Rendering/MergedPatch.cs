using System.Numerics;

namespace Stopline.Desktop.Rendering;

/// <summary>The inputs of one patch's merge: each included shape's unit geometry, world matrix and colour.</summary>
internal sealed class MergeParts
{
    public readonly List<Geometry> Units = new();
    public readonly List<Matrix4x4> Worlds = new();
    public readonly List<uint> Colors = new();
    public readonly List<bool> Small = new();
    public int SmallCount;

    public void Add(Geometry unit, Matrix4x4 world, uint color, bool small = false)
    {
        Units.Add(unit);
        Worlds.Add(world);
        Colors.Add(color);
        Small.Add(small);
        if (small) SmallCount++;
    }
}

/// <summary>A patch merged on the CPU: its mesh data, ready to upload, and its bounds. Safe to make on any thread.</summary>
internal sealed class MergedPatch
{
    public required MeshData Data;

    /// <summary>The patch without its small shapes; null when it has none.</summary>
    public MeshData? MapData;
    public required int Included;
    public Vector3 Min;
    public Vector3 Max;

    public static MergedPatch From(MergeParts parts)
    {
        int shapes = parts.Units.Count;
        var units = new UnitMesh[shapes];
        var firstVertex = new int[shapes + 1];
        for (int k = 0; k < shapes; k++)
        {
            units[k] = UnitMesh.Of(parts.Units[k]);
            firstVertex[k + 1] = firstVertex[k] + units[k].VertexCount;
        }
        var placed = new PlacedVertices(units, firstVertex);
        for (int k = 0; k < shapes; k++) placed.Place(k, parts.Worlds[k], parts.Colors[k]);
        return new MergedPatch
        {
            Data = placed.ToMeshData(parts.Small, leaveOutSmall: false),
            MapData = parts.SmallCount > 0 ? placed.ToMeshData(parts.Small, leaveOutSmall: true) : null,
            Included = shapes,
            Min = placed.Min,
            Max = placed.Max,
        };
    }
}

/// <summary>
/// The vertices of a patch's shapes, each shape's unit vertices placed in the world, written
/// straight into the arrays that are uploaded; and the meshes made of all or some of the shapes.
/// </summary>
internal sealed class PlacedVertices
{
    private readonly UnitMesh[] _units;
    private readonly int[] _firstVertex;
    private readonly bool[] _mirrored;
    private readonly float[] _positions;
    private readonly float[] _normals;
    private readonly uint[] _colors;

    public PlacedVertices(UnitMesh[] units, int[] firstVertex)
    {
        _units = units;
        _firstVertex = firstVertex;
        _mirrored = new bool[units.Length];
        int count = firstVertex[units.Length];
        _positions = new float[count * 3];
        _normals = new float[count * 3];
        _colors = new uint[count];
    }

    public Vector3 Min = new(float.MaxValue);
    public Vector3 Max = new(float.MinValue);

    /// <summary>Places shape <paramref name="k"/>'s unit mesh by <paramref name="world"/> (row-vector convention), painted one colour.</summary>
    public void Place(int k, Matrix4x4 world, uint color)
    {
        Matrix4x4.Invert(world, out var inverse);
        var n = Matrix4x4.Transpose(inverse);
        _mirrored[k] = world.GetDeterminant() < 0;
        var positions = _units[k].Positions;
        var normals = _units[k].Normals;
        int at = _firstVertex[k];
        // Written out rather than through the library's transforms: this loop runs for every vertex
        // of the city, and the precompiled library calls are many times slower than the arithmetic.
        for (int i = 0; i < positions.Length; i++, at++)
        {
            var p = positions[i];
            float px = p.X * world.M11 + p.Y * world.M21 + p.Z * world.M31 + world.M41;
            float py = p.X * world.M12 + p.Y * world.M22 + p.Z * world.M32 + world.M42;
            float pz = p.X * world.M13 + p.Y * world.M23 + p.Z * world.M33 + world.M43;
            _positions[at * 3] = px;
            _positions[at * 3 + 1] = py;
            _positions[at * 3 + 2] = pz;
            if (px < Min.X) Min.X = px;
            if (py < Min.Y) Min.Y = py;
            if (pz < Min.Z) Min.Z = pz;
            if (px > Max.X) Max.X = px;
            if (py > Max.Y) Max.Y = py;
            if (pz > Max.Z) Max.Z = pz;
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
    }

    /// <summary>
    /// The mesh of every shape, or of the large ones only. Up to 65,535 vertices it is indexed (the
    /// whole patch uses the placed arrays as they are); a larger one is written out as a plain
    /// triangle list.
    /// </summary>
    public MeshData ToMeshData(List<bool> small, bool leaveOutSmall)
    {
        int vertices = 0, corners = 0;
        for (int k = 0; k < _units.Length; k++)
        {
            if (leaveOutSmall && small[k]) continue;
            vertices += _units[k].VertexCount;
            corners += _units[k].Corners.Length;
        }
        var data = new MeshData();
        if (corners == 0) return data;
        data.TriangleCount = corners / 3;
        if (vertices > ushort.MaxValue) return TriangleList(data, small, leaveOutSmall, corners);

        bool whole = vertices == _colors.Length;
        data.VertexCount = vertices;
        data.Vertices = whole ? _positions : new float[vertices * 3];
        data.Normals = whole ? _normals : new float[vertices * 3];
        data.Colors = whole ? _colors : new uint[vertices];
        var indices = new ushort[corners];
        int v = 0, c = 0;
        for (int k = 0; k < _units.Length; k++)
        {
            if (leaveOutSmall && small[k]) continue;
            int from = _firstVertex[k], count = _units[k].VertexCount;
            if (!whole)
            {
                Array.Copy(_positions, from * 3, data.Vertices, v * 3, count * 3);
                Array.Copy(_normals, from * 3, data.Normals, v * 3, count * 3);
                Array.Copy(_colors, from, data.Colors, v, count);
            }
            var unit = _units[k].Corners;
            // A mirroring transform turns the winding inside out; swap two corners back.
            int second = _mirrored[k] ? 2 : 1, third = _mirrored[k] ? 1 : 2;
            for (int i = 0; i < unit.Length; i += 3, c += 3)
            {
                indices[c] = (ushort)(v + unit[i]);
                indices[c + 1] = (ushort)(v + unit[i + second]);
                indices[c + 2] = (ushort)(v + unit[i + third]);
            }
            v += count;
        }
        data.Indices = indices;
        return data;
    }

    private MeshData TriangleList(MeshData data, List<bool> small, bool leaveOutSmall, int corners)
    {
        data.VertexCount = corners;
        data.Vertices = new float[corners * 3];
        data.Normals = new float[corners * 3];
        data.Colors = new uint[corners];
        int c = 0;
        for (int k = 0; k < _units.Length; k++)
        {
            if (leaveOutSmall && small[k]) continue;
            var unit = _units[k].Corners;
            int first = _firstVertex[k];
            int second = _mirrored[k] ? 2 : 1, third = _mirrored[k] ? 1 : 2;
            for (int i = 0; i < unit.Length; i += 3)
            {
                Corner(first + unit[i], c++, data);
                Corner(first + unit[i + second], c++, data);
                Corner(first + unit[i + third], c++, data);
            }
        }
        return data;
    }

    private void Corner(int from, int to, MeshData data)
    {
        Array.Copy(_positions, from * 3, data.Vertices, to * 3, 3);
        Array.Copy(_normals, from * 3, data.Normals, to * 3, 3);
        data.Colors[to] = _colors[from];
    }
}
