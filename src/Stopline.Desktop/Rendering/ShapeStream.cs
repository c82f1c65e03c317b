using System.Numerics;
using Raylib_cs;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// The frame's shapes that are not merged into a patch (trains, traffic, people, anything that
/// moves), put in place on the CPU and streamed into a few meshes, so every view draws them with
/// one call per mesh instead of one call per shape. Software GL pays far more for a draw call
/// than for the few dozen vertices of a shape. Refilled every frame; its buffers are kept and
/// grow only when a frame holds more than any before it.
/// </summary>
internal sealed class ShapeStream : IDisposable
{
    private readonly List<StreamChunk> _chunks = new();
    private int _used;

    /// <summary>Vertices put in this frame.</summary>
    public int Vertices { get; private set; }

    /// <summary>Triangles put in this frame, over all meshes in order.</summary>
    public int Triangles { get; private set; }

    public void Clear()
    {
        for (int i = 0; i < _used; i++) _chunks[i].Clear();
        _used = 0;
        Vertices = 0;
        Triangles = 0;
    }

    /// <summary>Adds a shape's unit mesh placed by <paramref name="world"/> (row-vector convention) in one colour.</summary>
    public void Add(UnitMesh unit, in Matrix4x4 world, uint color)
    {
        if (unit.VertexCount == 0) return;
        if (_used == 0 || !_chunks[_used - 1].Fits(unit.VertexCount))
        {
            if (_used == _chunks.Count) _chunks.Add(new StreamChunk());
            _used++;
        }
        _chunks[_used - 1].Append(unit, world, color);
        Vertices += unit.VertexCount;
        Triangles += unit.Corners.Length / 3;
    }

    /// <summary>Sends this frame's vertices to the GPU (window thread, once a frame, before any view draws).</summary>
    public void Upload()
    {
        for (int i = 0; i < _used; i++) _chunks[i].Upload();
    }

    public int Meshes => _used;

    /// <summary>The i-th mesh, sized to this frame's content.</summary>
    public Mesh MeshAt(int i) => _chunks[i].Drawable;

    public StreamChunk ChunkAt(int i) => _chunks[i];

    public void Dispose()
    {
        foreach (var c in _chunks) c.Dispose();
        _chunks.Clear();
        _used = 0;
    }
}

/// <summary>One streamed mesh: up to 65,536 vertices, so 16-bit indices reach them all.</summary>
internal sealed unsafe class StreamChunk : IDisposable
{
    public const int MaxVertices = ushort.MaxValue + 1;

    private Vector3[] _positions = new Vector3[1024];
    private Vector3[] _normals = new Vector3[1024];
    private uint[] _colors = new uint[1024];
    private ushort[] _indices = new ushort[3 * 1024];
    private int _vertices, _indexCount;

    private Mesh _mesh;
    private int _vertexCapacity, _indexCapacity;

    public bool Fits(int vertices) => _vertices + vertices <= MaxVertices;

    public int VertexCount => _vertices;
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _vertices);
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);

    public void Clear()
    {
        _vertices = 0;
        _indexCount = 0;
    }

    public void Append(UnitMesh unit, in Matrix4x4 world, uint color)
    {
        int n = unit.VertexCount, m = unit.Corners.Length;
        Reserve(_vertices + n, _indexCount + m);
        int at = _vertices;
        Vector3 min = default, max = default;
        unit.Place(world, _positions, _normals, at, ref min, ref max);
        Array.Fill(_colors, color, at, n);
        bool mirrored = world.GetDeterminant() < 0;
        for (int i = 0; i < m; i++) _indices[_indexCount + i] = (ushort)(at + unit.CornerAt(i, mirrored));
        _vertices += n;
        _indexCount += m;
    }

    private void Reserve(int vertices, int indices)
    {
        if (vertices > _positions.Length)
        {
            int size = Math.Max(vertices, 2 * _positions.Length);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _colors, size);
        }
        if (indices > _indices.Length) Array.Resize(ref _indices, Math.Max(indices, 2 * _indices.Length));
    }

    public void Upload()
    {
        if (_vertices == 0) return;
        if (_vertices > _vertexCapacity || _indexCount > _indexCapacity) Recreate();
        fixed (Vector3* p = _positions) Raylib.UpdateMeshBuffer(_mesh, 0, p, _vertices * sizeof(Vector3), 0);
        fixed (Vector3* n = _normals) Raylib.UpdateMeshBuffer(_mesh, 2, n, _vertices * sizeof(Vector3), 0);
        fixed (uint* c = _colors) Raylib.UpdateMeshBuffer(_mesh, 3, c, _vertices * sizeof(uint), 0);
        fixed (ushort* i = _indices) Raylib.UpdateMeshBuffer(_mesh, IndexBuffer, i, _indexCount * sizeof(ushort), 0);
    }

    /// <summary>Where raylib keeps a mesh's index buffer among its vertex buffers.</summary>
    private const int IndexBuffer = 6;

    /// <summary>A GPU mesh with room for this frame and some more, made once its content outgrows the last one.</summary>
    private void Recreate()
    {
        if (_mesh.VertexCount > 0) Raylib.UnloadMesh(_mesh);
        _vertexCapacity = Math.Min(MaxVertices, Math.Max(_vertices + _vertices / 2, 4096));
        _indexCapacity = Math.Max(_indexCount + _indexCount / 2, 3 * 4096);
        _indexCapacity -= _indexCapacity % 3;
        var mesh = new Mesh { VertexCount = _vertexCapacity, TriangleCount = _indexCapacity / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        _mesh = mesh;
    }

    /// <summary>The GPU mesh with its counts cut to this frame's content (raylib draws by the counts).</summary>
    public Mesh Drawable
    {
        get
        {
            var m = _mesh;
            m.VertexCount = _vertices;
            m.TriangleCount = _indexCount / 3;
            return m;
        }
    }

    public void Dispose()
    {
        if (_mesh.VertexCount > 0) Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _vertexCapacity = _indexCapacity = 0;
    }
}
