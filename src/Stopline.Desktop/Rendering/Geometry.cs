using System.Numerics;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// A triangle list with a normal per vertex, kept on the CPU so static shapes can be merged.
/// Triangles wind counter-clockwise seen from outside (the usual OpenGL front). Vertex colours
/// are white unless the geometry was merged from coloured shapes.
/// </summary>
public sealed class Geometry
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<uint> _colors = new();

    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Vector3> Normals => _normals;

    /// <summary>Vertex colours packed as 0xAABBGGRR (the byte order in memory is R, G, B, A).</summary>
    public IReadOnlyList<uint> Colors => _colors;

    public int VertexCount => _positions.Count;

    public static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | g << 8 | b << 16 | a << 24);

    public const uint White = 0xFFFFFFFF;

    /// <summary>Adds a triangle, swapping two corners when needed so it faces along <paramref name="outward"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector3 outward)
    {
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, outward) < 0)
        {
            (b, c) = (c, b);
            (nb, nc) = (nc, nb);
        }
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _normals.Add(na); _normals.Add(nb); _normals.Add(nc);
        _colors.Add(White); _colors.Add(White); _colors.Add(White);
    }

    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) => Triangle(a, b, c, normal, normal, normal, normal);

    /// <summary>A flat quad a-b-c-d (in order around its edge).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        FlatTriangle(a, b, c, normal);
        FlatTriangle(a, c, d, normal);
    }

    /// <summary>Appends another geometry moved by a transform (row-vector convention), painted one colour.</summary>
    public void Append(Geometry other, Matrix4x4 transform, uint color = White)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0;
        for (int i = 0; i < other._positions.Count; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // A mirroring transform turns the winding inside out; swap the first two corners back.
                int j = mirrored && k < 2 ? i + 1 - k : i + k;
                _positions.Add(Vector3.Transform(other._positions[j], transform));
                var n = Vector3.TransformNormal(other._normals[j], normalMatrix);
                _normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                _colors.Add(color);
            }
        }
    }

    // ---------------------------------------------------------------- unit shapes, centred on the origin

    /// <summary>A cube of edge 1.</summary>
    public static Geometry Box()
    {
        var g = new Geometry();
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * 0.5f;
                var v = Axis((axis + 2) % 3) * 0.5f;
                var c = n * 0.5f;
                g.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }
        return g;
    }

    /// <summary>A 1 × 1 square in the x-z plane facing up.</summary>
    public static Geometry Plane()
    {
        var g = new Geometry();
        g.Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), Vector3.UnitY);
        return g;
    }

    /// <summary>A cylinder of diameter 1 and height 1 along y, with caps.</summary>
    public static Geometry Cylinder(int segments = 16)
    {
        var g = new Geometry();
        var top = new Vector3(0, 0.5f, 0);
        var bottom = -top;
        for (int i = 0; i < segments; i++)
        {
            var (d0, d1) = (Ring(i, segments), Ring(i + 1, segments));
            var (p0, p1) = (d0 * 0.5f, d1 * 0.5f);
            var mid = Vector3.Normalize(d0 + d1);
            g.Triangle(p0 + bottom, p1 + bottom, p1 + top, d0, d1, d1, mid);
            g.Triangle(p0 + bottom, p1 + top, p0 + top, d0, d1, d0, mid);
            g.FlatTriangle(top, p0 + top, p1 + top, Vector3.UnitY);
            g.FlatTriangle(bottom, p1 + bottom, p0 + bottom, -Vector3.UnitY);
        }
        return g;
    }

    /// <summary>A cone of base diameter 1 at y = −0.5 with its tip at y = 0.5.</summary>
    public static Geometry Cone(int segments = 16)
    {
        var g = new Geometry();
        var tip = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        // The side's normal leans up by the slope: radius 0.5 over height 1.
        for (int i = 0; i < segments; i++)
        {
            var (d0, d1) = (Ring(i, segments), Ring(i + 1, segments));
            var (p0, p1) = (d0 * 0.5f + bottom, d1 * 0.5f + bottom);
            var n0 = Vector3.Normalize(d0 + new Vector3(0, 0.5f, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, 0.5f, 0));
            var nt = Vector3.Normalize(n0 + n1);
            g.Triangle(p0, p1, tip, n0, n1, nt, nt);
            g.FlatTriangle(bottom, p1, p0, -Vector3.UnitY);
        }
        return g;
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static Geometry Sphere(int rings = 10, int segments = 16) => Capsule(0f, rings, segments);

    /// <summary>
    /// A capsule of diameter 1 whose straight middle part is <paramref name="straight"/> long (total
    /// height 1 + straight); with 0 it is a sphere.
    /// </summary>
    public static Geometry Capsule(float straight, int rings = 10, int segments = 16)
    {
        var g = new Geometry();
        int half = rings / 2;
        // Latitude rows from the top pole to the bottom pole; the equator row is doubled and split apart.
        var rows = new List<(float Y, float Radius, float NormalY, float NormalR)>();
        for (int r = 0; r <= half; r++)
        {
            float a = MathF.PI / 2 * (1 - r / (float)half);
            rows.Add((MathF.Sin(a) * 0.5f + straight / 2, MathF.Cos(a) * 0.5f, MathF.Sin(a), MathF.Cos(a)));
        }
        for (int r = 0; r <= half; r++)
        {
            float a = -MathF.PI / 2 * (r / (float)half);
            rows.Add((MathF.Sin(a) * 0.5f - straight / 2, MathF.Cos(a) * 0.5f, MathF.Sin(a), MathF.Cos(a)));
        }
        for (int r = 0; r + 1 < rows.Count; r++)
        {
            var (y0, r0, ny0, nr0) = rows[r];
            var (y1, r1, ny1, nr1) = rows[r + 1];
            if (MathF.Abs(y0 - y1) < 1e-7f && MathF.Abs(r0 - r1) < 1e-7f) continue;
            for (int i = 0; i < segments; i++)
            {
                var (d0, d1) = (Ring(i, segments), Ring(i + 1, segments));
                var a = d0 * r0 + new Vector3(0, y0, 0);
                var b = d1 * r0 + new Vector3(0, y0, 0);
                var c = d1 * r1 + new Vector3(0, y1, 0);
                var d = d0 * r1 + new Vector3(0, y1, 0);
                var na = d0 * nr0 + new Vector3(0, ny0, 0);
                var nb = d1 * nr0 + new Vector3(0, ny0, 0);
                var nc = d1 * nr1 + new Vector3(0, ny1, 0);
                var nd = d0 * nr1 + new Vector3(0, ny1, 0);
                var outward = Vector3.Normalize(na + nb + nc + nd);
                g.Triangle(a, b, c, na, nb, nc, outward);
                g.Triangle(a, c, d, na, nc, nd, outward);
            }
        }
        return g;
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static Vector3 Ring(int i, int segments)
    {
        float a = MathF.Tau * i / segments;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }
}
