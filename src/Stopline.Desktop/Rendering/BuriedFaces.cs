using System.Numerics;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// The solid boxes of a patch, for finding triangles buried inside one of them: the ends of track
/// pieces that overlap the next piece, the sides of a window band inside its wall, the underside of
/// a ballast bed inside a bridge deck. Such a triangle can never be seen from outside the boxes, yet
/// software GL would set it up and test it pixel by pixel.
/// A box hides only triangles of shapes no larger than itself (by detail size), so that whenever a
/// view draws the triangle's shape it draws the box too. A triangle counts as buried when all its
/// corners lie in one box, on its faces or inside, but not all on the same face: it may reach from
/// the bottom of a track bed to its top, but a face lying flat on a box's face stays.
/// </summary>
internal sealed class BuriedFaces
{
    /// <summary>How far out of the unit box a corner may lie and still count as in it, in the box's own units.</summary>
    private const float Slack = 1e-4f;

    private const int Cells = 16;

    private readonly Matrix4x4[] _toLocal;
    private readonly Vector3[] _min, _max;
    private readonly float[] _sizes;
    private readonly int[] _shapes;
    private readonly Vector2 _origin;
    private readonly float _cell;
    private readonly int[] _cellStart;
    private readonly int[] _entries;

    private BuriedFaces(List<int> boxes, MergeParts parts)
    {
        int n = boxes.Count;
        _toLocal = new Matrix4x4[n];
        _min = new Vector3[n];
        _max = new Vector3[n];
        _sizes = new float[n];
        _shapes = new int[n];
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            int k = boxes[i];
            var world = parts.Worlds[k];
            Matrix4x4.Invert(world, out _toLocal[i]);
            Bounds(world, out _min[i], out _max[i]);
            _sizes[i] = parts.Sizes[k];
            _shapes[i] = k;
            low = Vector2.Min(low, new Vector2(_min[i].X, _min[i].Z));
            high = Vector2.Max(high, new Vector2(_max[i].X, _max[i].Z));
        }
        _origin = low;
        _cell = MathF.Max(MathF.Max(high.X - low.X, high.Y - low.Y) / Cells, 1e-3f);

        // Each box is listed in every cell its bounds cover: counted first, then filled in.
        _cellStart = new int[Cells * Cells + 1];
        for (int i = 0; i < n; i++)
        {
            CellsOf(i, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _cellStart[z * Cells + x + 1]++;
        }
        for (int c = 0; c < Cells * Cells; c++) _cellStart[c + 1] += _cellStart[c];
        _entries = new int[_cellStart[^1]];
        var filled = new int[Cells * Cells];
        for (int i = 0; i < n; i++)
        {
            CellsOf(i, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int c = z * Cells + x;
                    _entries[_cellStart[c] + filled[c]++] = i;
                }
        }
    }

    /// <summary>The solid boxes among a patch's shapes; null when it has none.</summary>
    public static BuriedFaces? For(MergeParts parts)
    {
        var boxes = new List<int>();
        for (int k = 0; k < parts.Units.Count; k++)
            if (parts.Hides[k] && Matrix4x4.Invert(parts.Worlds[k], out _)) boxes.Add(k);
        return boxes.Count == 0 ? null : new BuriedFaces(boxes, parts);
    }

    /// <summary>Whether the triangle of shape <paramref name="shape"/> (of detail size <paramref name="size"/>) lies inside another box that is drawn whenever it is.</summary>
    public bool Hides(int shape, float size, Vector3 a, Vector3 b, Vector3 c)
    {
        var min = Vector3.Min(a, Vector3.Min(b, c));
        var max = Vector3.Max(a, Vector3.Max(b, c));
        int cell = CellAt((min.X + max.X) / 2, (min.Z + max.Z) / 2);
        if (cell < 0) return false;
        for (int e = _cellStart[cell]; e < _cellStart[cell + 1]; e++)
        {
            int i = _entries[e];
            if (_shapes[i] == shape || _sizes[i] < size) continue;
            if (min.X < _min[i].X || min.Y < _min[i].Y || min.Z < _min[i].Z || max.X > _max[i].X || max.Y > _max[i].Y || max.Z > _max[i].Z) continue;
            ref var m = ref _toLocal[i];
            Vector3 qa = Vector3.Transform(a, m), qb = Vector3.Transform(b, m), qc = Vector3.Transform(c, m);
            if (In(qa) && In(qb) && In(qc) && !OnOneFace(qa, qb, qc)) return true;
        }
        return false;
    }

    private static bool In(Vector3 q) => MathF.Abs(q.X) <= 0.5f + Slack && MathF.Abs(q.Y) <= 0.5f + Slack && MathF.Abs(q.Z) <= 0.5f + Slack;

    /// <summary>Whether three corners in the unit box all lie on the same one of its faces.</summary>
    private static bool OnOneFace(Vector3 a, Vector3 b, Vector3 c) =>
        OnFace(a.X, b.X, c.X) || OnFace(a.Y, b.Y, c.Y) || OnFace(a.Z, b.Z, c.Z);

    private static bool OnFace(float a, float b, float c)
    {
        const float face = 0.5f - Slack;
        return (a >= face && b >= face && c >= face) || (a <= -face && b <= -face && c <= -face);
    }

    private int CellAt(float x, float z)
    {
        int cx = (int)MathF.Floor((x - _origin.X) / _cell), cz = (int)MathF.Floor((z - _origin.Y) / _cell);
        if (cx < 0 || cz < 0 || cx >= Cells || cz >= Cells) return -1;
        return cz * Cells + cx;
    }

    /// <summary>The range of cells a box's bounds cover, in x and in z.</summary>
    private void CellsOf(int box, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Clamp((_min[box].X - _origin.X) / _cell);
        x1 = Clamp((_max[box].X - _origin.X) / _cell);
        z0 = Clamp((_min[box].Z - _origin.Y) / _cell);
        z1 = Clamp((_max[box].Z - _origin.Y) / _cell);
    }

    private static int Clamp(float cell) => Math.Clamp((int)MathF.Floor(cell), 0, Cells - 1);

    /// <summary>The world box around the unit cube placed by <paramref name="world"/>.</summary>
    private static void Bounds(in Matrix4x4 world, out Vector3 min, out Vector3 max)
    {
        var centre = world.Translation;
        var half = 0.5f * new Vector3(
            MathF.Abs(world.M11) + MathF.Abs(world.M21) + MathF.Abs(world.M31),
            MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32),
            MathF.Abs(world.M13) + MathF.Abs(world.M23) + MathF.Abs(world.M33));
        min = centre - half;
        max = centre + half;
    }
}
