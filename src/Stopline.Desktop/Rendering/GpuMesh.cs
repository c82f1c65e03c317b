using System.Numerics;
using Raylib_cs;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// A merged mesh made ready for the GPU on the CPU alone: positions, normals and colours, with an
/// index list when the mesh is small enough for 16-bit indices. Preparing touches no GL state, so
/// meshes can be prepared on any thread; only <see cref="GpuMesh.Upload(MeshData)"/> must run on
/// the window's thread.
/// </summary>
internal sealed class MeshData
{
    public float[] Vertices = Array.Empty<float>();
    public float[] Normals = Array.Empty<float>();
    public uint[] Colors = Array.Empty<uint>();

    /// <summary>Four floats a vertex of painted bands (see <see cref="BandPaint"/>), or null when nothing is painted.</summary>
    public float[]? Paint;
    public ushort[]? Indices;
    public int VertexCount;
    public int TriangleCount;

    /// <summary>
    /// Mesh data from vertices already shared by index (three corners a triangle). Up to 65,535
    /// vertices it stays indexed; a larger set is written out as a plain triangle list.
    /// </summary>
    public static MeshData FromIndexed(Vector3[] positions, Vector3[] normals, uint[] colors, ReadOnlySpan<int> corners, Vector4[]? paint = null)
    {
        var data = new MeshData();
        if (corners.Length == 0) return data;
        bool indexed = positions.Length <= ushort.MaxValue;
        int vertices = indexed ? positions.Length : corners.Length;
        data.VertexCount = vertices;
        data.TriangleCount = corners.Length / 3;
        data.Vertices = new float[vertices * 3];
        data.Normals = new float[vertices * 3];
        data.Colors = new uint[vertices];
        if (paint != null) data.Paint = new float[vertices * 4];
        for (int v = 0; v < vertices; v++)
        {
            int i = indexed ? v : corners[v];
            var p = positions[i];
            var n = normals[i];
            data.Vertices[v * 3] = p.X;
            data.Vertices[v * 3 + 1] = p.Y;
            data.Vertices[v * 3 + 2] = p.Z;
            data.Normals[v * 3] = n.X;
            data.Normals[v * 3 + 1] = n.Y;
            data.Normals[v * 3 + 2] = n.Z;
            data.Colors[v] = colors[i];
            if (paint != null)
            {
                var q = paint[i];
                data.Paint![v * 4] = q.X;
                data.Paint[v * 4 + 1] = q.Y;
                data.Paint[v * 4 + 2] = q.Z;
                data.Paint[v * 4 + 3] = q.W;
            }
        }
        if (indexed)
        {
            data.Indices = new ushort[corners.Length];
            for (int i = 0; i < corners.Length; i++) data.Indices[i] = (ushort)corners[i];
        }
        return data;
    }
}

/// <summary>Uploads prepared mesh data into a raylib mesh (on the window's thread).</summary>
internal static unsafe class GpuMesh
{
    /// <summary>
    /// Hands the vertex arrays to GL as they are, with no copy kept on the native side: the mesh
    /// lends them for the upload only (drawing needs only the GL buffers). The indices are kept,
    /// since raylib draws a mesh indexed only while it holds them.
    /// </summary>
    public static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh();
        if (data.VertexCount == 0) return mesh;
        mesh.VertexCount = data.VertexCount;
        mesh.TriangleCount = data.TriangleCount;
        if (data.Indices != null)
        {
            mesh.AllocIndices();
            data.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
        }
        fixed (float* vertices = data.Vertices)
        fixed (float* normals = data.Normals)
        fixed (uint* colors = data.Colors)
        fixed (float* paint = data.Paint)
        {
            mesh.Vertices = vertices;
            mesh.Normals = normals;
            mesh.Colors = (byte*)colors;
            // The painted bands ride in the tangents' slot, which nothing else here uses.
            mesh.Tangents = paint;
            Raylib.UploadMesh(ref mesh, false);
        }
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        mesh.Tangents = null;
        return mesh;
    }
}
