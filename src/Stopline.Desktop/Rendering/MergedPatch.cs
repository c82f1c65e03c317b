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
        int corners = 0;
        for (int k = 0; k < shapes; k++)
        {
            units[k] = UnitMesh.Of(parts.Units[k]);
            firstVertex[k + 1] = firstVertex[k] + units[k].VertexCount;
            corners += units[k].Corners.Length;
        }
        var all = new PatchVertices(firstVertex[shapes], corners);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < shapes; k++)
            all.Add(units[k], parts.Worlds[k], parts.Colors[k], ref min, ref max);

        MeshData? map = null;
        if (parts.SmallCount > 0)
        {
            // The map's mesh takes the large shapes' vertices as they were placed for the full one.
            int largeVertices = 0, largeCorners = 0;
            for (int k = 0; k < shapes; k++)
            {
                if (parts.Small[k]) continue;
                largeVertices += units[k].VertexCount;
                largeCorners += units[k].Corners.Length;
            }
            var large = new PatchVertices(largeVertices, largeCorners);
            int corner = 0;
            for (int k = 0; k < shapes; k++)
            {
                int length = units[k].Corners.Length;
                if (!parts.Small[k]) large.CopyShape(all, firstVertex[k], units[k].VertexCount, corner, length);
                corner += length;
            }
            map = large.ToMeshData();
        }
        return new MergedPatch { Data = all.ToMeshData(), MapData = map, Included = shapes, Min = min, Max = max };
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
        Matrix4x4.Invert(world, out var inverse);
        var n = Matrix4x4.Transpose(inverse);
        int first = _vertices;
        var positions = unit.Positions;
        var normals = unit.Normals;
        // Written out rather than through the library's transforms: this loop runs for every vertex
        // of the city, and the precompiled library calls are many times slower than the arithmetic.
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var placed = new Vector3(
                p.X * world.M11 + p.Y * world.M21 + p.Z * world.M31 + world.M41,
                p.X * world.M12 + p.Y * world.M22 + p.Z * world.M32 + world.M42,
                p.X * world.M13 + p.Y * world.M23 + p.Z * world.M33 + world.M43);
            Positions[first + i] = placed;
            if (placed.X < min.X) min.X = placed.X;
            if (placed.Y < min.Y) min.Y = placed.Y;
            if (placed.Z < min.Z) min.Z = placed.Z;
            if (placed.X > max.X) max.X = placed.X;
            if (placed.Y > max.Y) max.Y = placed.Y;
            if (placed.Z > max.Z) max.Z = placed.Z;
            var q = normals[i];
            float x = q.X * n.M11 + q.Y * n.M21 + q.Z * n.M31;
            float y = q.X * n.M12 + q.Y * n.M22 + q.Z * n.M32;
            float z = q.X * n.M13 + q.Y * n.M23 + q.Z * n.M33;
            float length2 = x * x + y * y + z * z;
            if (length2 > 0)
            {
                float length = MathF.Sqrt(length2);
                Normals[first + i] = new Vector3(x / length, y / length, z / length);
            }
            else Normals[first + i] = Vector3.UnitY;
            Colors[first + i] = color;
        }
        _vertices += positions.Length;

        // A mirroring transform turns the winding inside out; swap two corners back.
        bool mirrored = world.GetDeterminant() < 0;
        var corners = unit.Corners;
        for (int i = 0; i < corners.Length; i += 3)
        {
            Corners[_corners + i] = first + corners[i];
            Corners[_corners + i + 1] = first + corners[mirrored ? i + 2 : i + 1];
            Corners[_corners + i + 2] = first + corners[mirrored ? i + 1 : i + 2];
        }
        _corners += corners.Length;
    }

    /// <summary>Copies one shape's vertices and corners from another patch's placed vertices.</summary>
    public void CopyShape(PatchVertices from, int firstVertex, int vertexCount, int firstCorner, int cornerCount)
    {
        Array.Copy(from.Positions, firstVertex, Positions, _vertices, vertexCount);
        Array.Copy(from.Normals, firstVertex, Normals, _vertices, vertexCount);
        Array.Copy(from.Colors, firstVertex, Colors, _vertices, vertexCount);
        int shift = _vertices - firstVertex;
        for (int i = 0; i < cornerCount; i++) Corners[_corners + i] = from.Corners[firstCorner + i] + shift;
        _vertices += vertexCount;
        _corners += cornerCount;
    }

    public MeshData ToMeshData() => MeshData.FromIndexed(Positions, Normals, Colors, Corners);
}
