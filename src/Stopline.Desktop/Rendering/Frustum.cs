/*
 * Culls bounding spheres and boxes against a view: From builds six planes out of a matrix, and
 * both Sees overloads reject a volume lying wholly behind any one of them. A volume outside near a
 * corner but behind no single plane still passes, so only false is certain.
 */
using System.Numerics;

namespace Stopline.Desktop.Rendering;

/// <summary>The six planes of a view, from its view-projection matrix (row-vector convention); inside is positive.</summary>
internal struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    public static Frustum From(Matrix4x4 m)
    {
        // Clip coordinates are dot products with the matrix's columns, so −w ≤ x becomes (c4 + c1)
        // · p ≥ 0; near takes −w ≤ z, OpenGL's depth range.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalize(c4 + c1),
            _right = Normalize(c4 - c1),
            _bottom = Normalize(c4 + c2),
            _top = Normalize(c4 - c2),
            _near = Normalize(c4 + c3),
            _far = Normalize(c4 - c3),
        };
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float length = new Vector3(p.X, p.Y, p.Z).Length();
        // Unit normals make plane results true distances, which the radius test needs; a near-zero
        // normal stays undivided.
        return length > 1e-12f ? p / length : p;
    }

    public readonly bool Sees(Vector3 centre, float radius) =>
        Ahead(_left, centre, radius) && Ahead(_right, centre, radius) && Ahead(_bottom, centre, radius)
        && Ahead(_top, centre, radius) && Ahead(_near, centre, radius) && Ahead(_far, centre, radius);

    /// <summary>
    /// A centre 2 behind the plane with radius 3 passes, as −2 ≥ −3.
    /// </summary>
    private static bool Ahead(Vector4 p, Vector3 c, float r) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -r;

    public readonly bool Sees(Vector3 min, Vector3 max) =>
        Ahead(_left, min, max) && Ahead(_right, min, max) && Ahead(_bottom, min, max)
        && Ahead(_top, min, max) && Ahead(_near, min, max) && Ahead(_far, min, max);

    // The box corner farthest along the plane's normal decides.
    private static bool Ahead(Vector4 p, Vector3 min, Vector3 max) =>
        p.X * (p.X >= 0 ? max.X : min.X) + p.Y * (p.Y >= 0 ? max.Y : min.Y) + p.Z * (p.Z >= 0 ? max.Z : min.Z) + p.W >= 0;
}
