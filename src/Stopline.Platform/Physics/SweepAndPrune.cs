namespace Stopline.Platform.Physics;

/// <summary>
/// The broad phase: colliders kept sorted by the low x of their bounds (nearly sorted from one step
/// to the next, so re-sorting is cheap), swept once to find the pairs whose bounds overlap. Only
/// pairs the exact test would look at are returned: at least one collider on a body, not both on
/// the same body, both active.
/// </summary>
internal sealed class SweepAndPrune
{
    private int[] _order = Array.Empty<int>();
    private float[] _lowX = Array.Empty<float>();
    // Per collider: high x, then low and high y and z, side by side.
    private float[] _box = Array.Empty<float>();
    private long[] _pairs = new long[64];

    /// <summary>
    /// Pairs as (lower index &lt;&lt; 32 | higher index) into <paramref name="all"/>, in ascending order;
    /// colliders on bodies come first in <paramref name="all"/>, <paramref name="bodies"/> of them.
    /// </summary>
    public ReadOnlySpan<long> FindPairs(List<Collider> all, bool[] active, int bodies, List<Body?> bodyOf)
    {
        int n = all.Count;
        if (_order.Length != n)
        {
            _order = new int[n];
            _lowX = new float[n];
            _box = new float[n * 5];
            for (int i = 0; i < n; i++) _order[i] = i;
        }
        var lowX = _lowX;
        var box = _box;
        for (int i = 0; i < n; i++)
        {
            ref readonly var b = ref all[i].Bounds;
            lowX[i] = active[i] && b.IsFinite ? b.Min.X : float.PositiveInfinity;
            int at = i * 5;
            box[at] = b.Max.X;
            box[at + 1] = b.Min.Y;
            box[at + 2] = b.Max.Y;
            box[at + 3] = b.Min.Z;
            box[at + 4] = b.Max.Z;
        }
        SortByLowX(n);

        var order = _order;
        int count = 0;
        for (int a = 0; a < n; a++)
        {
            int i = order[a];
            if (float.IsPositiveInfinity(lowX[i])) break;
            int ai = i * 5;
            float highX = box[ai], minY = box[ai + 1], maxY = box[ai + 2], minZ = box[ai + 3], maxZ = box[ai + 4];
            for (int b = a + 1; b < n; b++)
            {
                int j = order[b];
                if (lowX[j] > highX) break;
                int aj = j * 5;
                if (!(minY <= box[aj + 2] && box[aj + 1] <= maxY && minZ <= box[aj + 4] && box[aj + 3] <= maxZ)) continue;
                int lo = Math.Min(i, j), hi = Math.Max(i, j);
                if (lo >= bodies) continue;
                var body = bodyOf[lo];
                if (body != null && bodyOf[hi] == body) continue;
                if (count == _pairs.Length) Array.Resize(ref _pairs, count * 2);
                _pairs[count++] = ((long)lo << 32) | (uint)hi;
            }
        }
        Array.Sort(_pairs, 0, count);
        return new ReadOnlySpan<long>(_pairs, 0, count);
    }

    /// <summary>Insertion sort: the order of the last step is almost right, so this is close to one pass.</summary>
    private void SortByLowX(int n)
    {
        var order = _order;
        var key = _lowX;
        for (int a = 1; a < n; a++)
        {
            int item = order[a];
            float k = key[item];
            int b = a - 1;
            while (b >= 0 && key[order[b]] > k)
            {
                order[b + 1] = order[b];
                b--;
            }
            order[b + 1] = item;
        }
    }
}
