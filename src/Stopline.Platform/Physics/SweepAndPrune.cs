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
            for (int i = 0; i < n; i++) _order[i] = i;
        }
        for (int i = 0; i < n; i++)
        {
            var c = all[i];
            _lowX[i] = active[i] && c.Bounds.IsFinite ? c.Bounds.Min.X : float.PositiveInfinity;
        }
        SortByLowX(n);

        int count = 0;
        for (int a = 0; a < n; a++)
        {
            int i = _order[a];
            if (float.IsPositiveInfinity(_lowX[i])) break;
            ref readonly var bi = ref all[i].Bounds;
            float highX = bi.Max.X;
            for (int b = a + 1; b < n; b++)
            {
                int j = _order[b];
                if (_lowX[j] > highX) break;
                int lo = Math.Min(i, j), hi = Math.Max(i, j);
                if (lo >= bodies) continue;
                var body = bodyOf[lo];
                if (body != null && bodyOf[hi] == body) continue;
                if (!bi.OverlapsYZ(all[j].Bounds)) continue;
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
