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

    /// <summary>The indexed form of <paramref name="geometry"/>, made once per geometry; safe on any thread.</summary>
    public static UnitMesh Of(Geometry geometry) => Known.GetValue(geometry, Index);

    private static UnitMesh Index(Geometry g)
    {
        int count = g.VertexCount;
        var unique = new Dictionary<(Vector3, Vector3), int>(count);
        var positions = new List<Vector3>(count);
        var normals = new List<Vector3>(count);
        var corners = new int[count];
        for (int i = 0; i < count; i++)
        {
            var key = (g.Positions[i], g.Normals[i]);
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
