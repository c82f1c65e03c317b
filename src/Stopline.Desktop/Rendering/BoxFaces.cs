using System.Numerics;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// A box's six faces as quads of its shared corners, each with a corner of its own: six faces
/// meet at eight corners, and each can be given one of its four that no other face has. That
/// corner ends both of the face's triangles, so it alone decides the face's flat slots.
/// </summary>
internal static class BoxFaces
{
    /// <param name="g">A box's geometry: each face two triangles in a row, sharing an edge and a normal.</param>
    /// <param name="corners">Its triangles' corners, indexed by shared corner.</param>
    /// <returns>Each face's corners in winding order, its outward normal, and which of the four is its own.</returns>
    public static (int[] Quad, Vector3 Normal, int Own)[] Of(Geometry g, int[] corners)
    {
        int faces = corners.Length / 6;
        if (faces * 6 != corners.Length) throw new InvalidOperationException($"a box has two triangles a face, not {corners.Length / 3} triangles");
        var quads = new int[faces][];
        var normals = new Vector3[faces];
        for (int f = 0; f < faces; f++)
        {
            quads[f] = Quad(corners.AsSpan(6 * f, 6));
            normals[f] = g.Normals[6 * f];
        }
        var own = OwnCorners(quads);
        var result = new (int[], Vector3, int)[faces];
        for (int f = 0; f < faces; f++) result[f] = (quads[f], normals[f], Array.IndexOf(quads[f], own[f]));
        return result;
    }

    /// <summary>The four corners of two triangles that share an edge, in the winding of the first.</summary>
    private static int[] Quad(ReadOnlySpan<int> two)
    {
        int a0 = two[0], a1 = two[1], a2 = two[2];
        var second = two.Slice(3, 3);
        int other = -1;
        foreach (int c in second)
            if (c != a0 && c != a1 && c != a2) other = c;
        // The first triangle's corner the second lacks sits between the two it shares.
        for (int k = 0; k < 3; k++)
        {
            int alone = two[(k + 1) % 3];
            if (second.IndexOf(alone) >= 0) continue;
            if (other < 0 || second.IndexOf(two[k]) < 0 || second.IndexOf(two[(k + 2) % 3]) < 0) break;
            return new[] { two[k], alone, two[(k + 2) % 3], other };
        }
        throw new InvalidOperationException("a face's two triangles do not make a quad");
    }

    /// <summary>A corner for each face among its own, no two faces the same (augmenting paths).</summary>
    private static int[] OwnCorners(int[][] quads)
    {
        var ownerOf = new Dictionary<int, int>();
        for (int f = 0; f < quads.Length; f++)
            if (!Claim(f, quads, ownerOf, new HashSet<int>())) throw new InvalidOperationException("the box's faces cannot each have a corner of their own");
        var own = new int[quads.Length];
        foreach (var (corner, face) in ownerOf) own[face] = corner;
        return own;
    }

    private static bool Claim(int face, int[][] quads, Dictionary<int, int> ownerOf, HashSet<int> tried)
    {
        foreach (int corner in quads[face])
        {
            if (!tried.Add(corner)) continue;
            if (!ownerOf.TryGetValue(corner, out int holder) || Claim(holder, quads, ownerOf, tried))
            {
                ownerOf[corner] = face;
                return true;
            }
        }
        return false;
    }
}
