using System.Numerics;
using Raylib_cs;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// Uploads a <see cref="Geometry"/> into a raylib mesh: positions, normals and colours, with shared
/// corners merged into an index list when the mesh is small enough for 16-bit indices.
/// </summary>
internal static unsafe class GpuMesh
{
    public static Mesh Upload(Geometry g)
    {
        int count = g.VertexCount;
        var mesh = new Mesh();
        if (count == 0) return mesh;
        var positions = g.Positions;
        var normals = g.Normals;
        var colors = g.Colors;

        var unique = new Dictionary<(Vector3, Vector3, uint), int>();
        var order = new List<int>();
        var indices = new int[count];
        for (int i = 0; i < count; i++)
        {
            var key = (positions[i], normals[i], colors[i]);
            if (!unique.TryGetValue(key, out int index))
            {
                index = order.Count;
                unique[key] = index;
                order.Add(i);
            }
            indices[i] = index;
        }
        bool indexed = order.Count <= ushort.MaxValue;
        int vertices = indexed ? order.Count : count;

        mesh.VertexCount = vertices;
        mesh.TriangleCount = count / 3;
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        for (int v = 0; v < vertices; v++)
        {
            int i = indexed ? order[v] : v;
            var p = positions[i];
            var n = normals[i];
            mesh.Vertices[v * 3] = p.X;
            mesh.Vertices[v * 3 + 1] = p.Y;
            mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X;
            mesh.Normals[v * 3 + 1] = n.Y;
            mesh.Normals[v * 3 + 2] = n.Z;
            ((uint*)mesh.Colors)[v] = colors[i];
        }
        if (indexed)
        {
            mesh.AllocIndices();
            for (int i = 0; i < count; i++) mesh.Indices[i] = (ushort)indices[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
