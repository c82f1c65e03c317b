using Raylib_cs;

namespace Stopline.Desktop.Rendering;

/// <summary>Uploads a <see cref="Geometry"/> into a raylib mesh (positions and normals).</summary>
internal static unsafe class GpuMesh
{
    public static Mesh Upload(Geometry g)
    {
        int count = g.VertexCount;
        var mesh = new Mesh { VertexCount = count, TriangleCount = count / 3 };
        if (count == 0) return mesh;
        mesh.AllocVertices();
        mesh.AllocNormals();
        var positions = g.Positions;
        var normals = g.Normals;
        for (int i = 0; i < count; i++)
        {
            var p = positions[i];
            var n = normals[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
