using Raylib_cs;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// The merged patches of a city in one set of GL buffers behind one vertex array, each patch at a
/// base vertex and first index of its own. Software GL sets up its vertex fetching anew at every
/// change of vertex array, which cost about as much as 30 more triangles for every patch drawn
/// from a mesh of its own. Patches without 16-bit indices keep meshes of their own, and so does a
/// patch merged again later (see <see cref="StaticBatches"/>).
/// </summary>
internal sealed unsafe class CityBuffers : IDisposable
{
    private const int Triangles = 0x0004;
    private const int UnsignedShort = 0x1403;
    private const int FloatType = 0x1406;
    private const int UnsignedByte = 0x1401;

    // raylib's attribute places, which the shape shader is linked to.
    private const uint PositionPlace = 0, NormalPlace = 2, ColorPlace = 3, PaintPlace = 4;

    private static readonly delegate* unmanaged<int, int, int, void*, int, void> DrawElementsBaseVertex =
        (delegate* unmanaged<int, int, int, void*, int, void>)GlEntryPoints.Find("glDrawElementsBaseVertex");

    private readonly uint _positions, _normals, _colors, _paint, _indices;

    private CityBuffers(uint vertexArray, uint positions, uint normals, uint colors, uint paint, uint indices)
    {
        VertexArray = vertexArray;
        (_positions, _normals, _colors, _paint, _indices) = (positions, normals, colors, paint, indices);
    }

    /// <summary>Whether GL draws from a base vertex (GL 3.2), which one set of buffers for many meshes needs.</summary>
    public static bool Available => DrawElementsBaseVertex != null;

    public uint VertexArray { get; }

    /// <summary>
    /// Uploads every merged patch that has 16-bit indices (on the window's thread); <paramref name="places"/>
    /// gets each one's base vertex and first index, or (−1, −1) for the others. Null when none fits.
    /// </summary>
    public static CityBuffers? Upload(MergedPatch[] patches, (int BaseVertex, int FirstIndex)[] places)
    {
        int vertices = 0, indices = 0;
        for (int i = 0; i < patches.Length; i++)
        {
            var p = patches[i].Data;
            if (p.VertexCount == 0 || p.Indices == null)
            {
                places[i] = (-1, -1);
                continue;
            }
            places[i] = (vertices, indices);
            vertices += p.VertexCount;
            indices += p.Indices.Length;
        }
        if (vertices == 0) return null;

        var positions = new float[3 * vertices];
        var normals = new float[3 * vertices];
        var colors = new uint[vertices];
        // Patches with nothing painted read zeros here, as a mesh without paint does.
        var paint = new float[4 * vertices];
        var all = new ushort[indices];
        for (int i = 0; i < patches.Length; i++)
        {
            var (baseVertex, firstIndex) = places[i];
            if (baseVertex < 0) continue;
            var p = patches[i].Data;
            p.Vertices.AsSpan(0, 3 * p.VertexCount).CopyTo(positions.AsSpan(3 * baseVertex));
            p.Normals.AsSpan(0, 3 * p.VertexCount).CopyTo(normals.AsSpan(3 * baseVertex));
            p.Colors.AsSpan(0, p.VertexCount).CopyTo(colors.AsSpan(baseVertex));
            p.Paint?.AsSpan(0, 4 * p.VertexCount).CopyTo(paint.AsSpan(4 * baseVertex));
            p.Indices!.CopyTo(all.AsSpan(firstIndex));
        }

        uint vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        uint positionBuffer, normalBuffer, colorBuffer, paintBuffer, indexBuffer;
        fixed (float* data = positions) positionBuffer = Attribute(PositionPlace, data, positions.Length * sizeof(float), 3, FloatType, normalized: false);
        fixed (float* data = normals) normalBuffer = Attribute(NormalPlace, data, normals.Length * sizeof(float), 3, FloatType, normalized: false);
        fixed (uint* data = colors) colorBuffer = Attribute(ColorPlace, data, colors.Length * sizeof(uint), 4, UnsignedByte, normalized: true);
        fixed (float* data = paint) paintBuffer = Attribute(PaintPlace, data, paint.Length * sizeof(float), 4, FloatType, normalized: false);
        fixed (ushort* data = all) indexBuffer = Rlgl.LoadVertexBufferElement(data, all.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return new CityBuffers(vertexArray, positionBuffer, normalBuffer, colorBuffer, paintBuffer, indexBuffer);
    }

    private static uint Attribute(uint place, void* data, int bytes, int size, int type, bool normalized)
    {
        uint buffer = Rlgl.LoadVertexBuffer(data, bytes, false);
        Rlgl.SetVertexAttribute(place, size, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(place);
        return buffer;
    }

    /// <summary>Draws <paramref name="triangles"/> triangles of the patch at <paramref name="baseVertex"/> and <paramref name="firstIndex"/>, from its triangle <paramref name="first"/> on; the vertex array must be bound.</summary>
    public static void Draw(int baseVertex, int firstIndex, int first, int triangles) =>
        DrawElementsBaseVertex(Triangles, 3 * triangles, UnsignedShort, (void*)((nint)(firstIndex + 3 * first) * sizeof(ushort)), baseVertex);

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(VertexArray);
        Rlgl.UnloadVertexBuffer(_positions);
        Rlgl.UnloadVertexBuffer(_normals);
        Rlgl.UnloadVertexBuffer(_colors);
        Rlgl.UnloadVertexBuffer(_paint);
        Rlgl.UnloadVertexBuffer(_indices);
    }
}
