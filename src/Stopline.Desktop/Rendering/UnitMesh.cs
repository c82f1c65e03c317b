using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// A unit geometry with its shared corners merged once: each distinct position and normal is one
/// vertex, and the triangles index them. Merging a patch then moves only these vertices (a box has
/// 24 where its triangle list has 36; a coarse sphere 91 where it has 360) and copies the indices,
/// with no search for shared corners across the whole patch.
/// </summary>
internal sealed class UnitMesh
{
    private static readonly ConditionalWeakTable<Geometry, UnitMesh> Known = new();
    private static readonly ConditionalWeakTable<Geometry, UnitMesh> KnownCorners = new();

    private UnitMesh(Vector3[] positions, Vector3[] normals, int[] corners)
    {
        Positions = positions;
        Normals = normals;
        Corners = corners;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }

    /// <summary>Three vertex indices a triangle, wound as in the geometry.</summary>
    public int[] Corners { get; }

    public int VertexCount => Positions.Length;

    /// <summary>
    /// Writes the vertices placed by <paramref name="world"/> (row-vector convention) from
    /// <paramref name="first"/> on, normals turned by its inverse transpose and of unit length, and
    /// widens <paramref name="min"/>/<paramref name="max"/> around them.
    /// </summary>
    public void Place(in Matrix4x4 world, Vector3[] positions, Vector3[] normals, int first, ref Vector3 min, ref Vector3 max)
    {
        Matrix4x4.Invert(world, out var inverse);
        var n = Matrix4x4.Transpose(inverse);
        var from = Positions;
        var fromNormals = Normals;
        // Written out rather than through the library's transforms: this loop runs for every vertex
        // of the city at load and of every moving shape each frame, and the precompiled library
        // calls are many times slower than the arithmetic.
        for (int i = 0; i < from.Length; i++)
        {
            var p = from[i];
            var placed = new Vector3(
                p.X * world.M11 + p.Y * world.M21 + p.Z * world.M31 + world.M41,
                p.X * world.M12 + p.Y * world.M22 + p.Z * world.M32 + world.M42,
                p.X * world.M13 + p.Y * world.M23 + p.Z * world.M33 + world.M43);
            positions[first + i] = placed;
            if (placed.X < min.X) min.X = placed.X;
            if (placed.Y < min.Y) min.Y = placed.Y;
            if (placed.Z < min.Z) min.Z = placed.Z;
            if (placed.X > max.X) max.X = placed.X;
            if (placed.Y > max.Y) max.Y = placed.Y;
            if (placed.Z > max.Z) max.Z = placed.Z;
            var q = fromNormals[i];
            if (q == Vector3.Zero)
            {
                // A corner of flat faces that ends none of their triangles: its normal is never read.
                normals[first + i] = Vector3.Zero;
                continue;
            }
            float x = q.X * n.M11 + q.Y * n.M21 + q.Z * n.M31;
            float y = q.X * n.M12 + q.Y * n.M22 + q.Z * n.M32;
            float z = q.X * n.M13 + q.Y * n.M23 + q.Z * n.M33;
            float length2 = x * x + y * y + z * z;
            // A corner that carries its face's normal keeps the mark of one (see CornersOf).
            float marked = q.LengthSquared() > 1.5f * 1.5f ? FaceNormalLength : 1f;
            if (length2 > 0)
            {
                float length = MathF.Sqrt(length2) / marked;
                normals[first + i] = new Vector3(x / length, y / length, z / length);
            }
            else normals[first + i] = Vector3.UnitY;
        }
    }

    /// <summary>
    /// Corner <paramref name="i"/> of the triangles as placed by a transform that mirrors when
    /// <paramref name="mirrored"/>: such a transform turns the winding inside out, so the first two
    /// corners swap back. The last stays last: it is the one whose values a triangle's flat slots take.
    /// </summary>
    public int CornerAt(int i, bool mirrored)
    {
        if (!mirrored) return Corners[i];
        int k = i % 3;
        return k == 2 ? Corners[i] : Corners[i - k + 1 - k];
    }

    /// <summary>
    /// How long a normal is that marks a corner of <see cref="CornersOf"/> as carrying the normal of
    /// the face whose triangles it ends. Unit normals are 1 long, corners without one 0.
    /// </summary>
    public const float FaceNormalLength = 2f;

    /// <summary>The indexed form of <paramref name="geometry"/>, made once per geometry; safe on any thread.</summary>
    public static UnitMesh Of(Geometry geometry) => Known.GetValue(geometry, g => Index(g, byNormal: true));

    /// <summary>
    /// The indexed form of a box with one vertex per corner, shared by the faces that meet there.
    /// A box is 8 vertices instead of 24, and software GL transforms each vertex on the window's
    /// thread. Each face gets a corner of its own that ends both its triangles and carries its
    /// normal, <see cref="FaceNormalLength"/> long; the light shader lights the face by the normal
    /// of the corner that ends the triangle, in its flat slot. The other two corners carry none.
    /// Made once per geometry; safe on any thread.
    /// </summary>
    public static UnitMesh CornersOf(Geometry geometry) => KnownCorners.GetValue(geometry, ShareCorners);

    private static UnitMesh ShareCorners(Geometry g)
    {
        var shared = Index(g, byNormal: false);
        var faces = BoxFaces.Of(g, shared.Corners);
        var normals = new Vector3[shared.VertexCount];
        var corners = new int[6 * faces.Length];
        for (int f = 0; f < faces.Length; f++)
        {
            var (quad, normal, ending) = faces[f];
            normals[quad[ending]] = FaceNormalLength * normal;
            // The two triangles of the quad that meet at the face's own corner, each ending there, wound as the face.
            for (int t = 0; t < 2; t++)
            {
                corners[6 * f + 3 * t] = quad[(ending + 1 + t) % 4];
                corners[6 * f + 3 * t + 1] = quad[(ending + 2 + t) % 4];
                corners[6 * f + 3 * t + 2] = quad[ending];
            }
        }
        return new UnitMesh(shared.Positions, normals, corners);
    }

    private static UnitMesh Index(Geometry g, bool byNormal)
    {
        int count = g.VertexCount;
        var unique = new Dictionary<(Vector3, Vector3), int>(count);
        var positions = new List<Vector3>(count);
        var normals = new List<Vector3>(count);
        var corners = new int[count];
        for (int i = 0; i < count; i++)
        {
            var key = (g.Positions[i], byNormal ? g.Normals[i] : Vector3.Zero);
            if (!unique.TryGetValue(key, out int index))
            {
                index = positions.Count;
                unique[key] = index;
                positions.Add(key.Item1);
                normals.Add(key.Item2);
            }
            corners[i] = index;
        }
        return new UnitMesh(positions.ToArray(), normals.ToArray(), corners);
    }
}
