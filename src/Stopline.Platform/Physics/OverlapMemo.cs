namespace Stopline.Platform.Physics;

/// <summary>
/// The exact overlap answers of the last step, by pair. A pair whose two volumes have not been
/// recomputed since gets the same answer again without the test: a train standing in a zone, or a
/// vehicle waiting at a crossing, costs nothing until one side moves. Pairs must come in ascending
/// order in every step, as the sweep gives them.
/// </summary>
internal sealed class OverlapMemo
{
    private struct Entry
    {
        public long Pair;
        public int VersionA, VersionB;
        public bool Overlap;
    }

    private Entry[] _last = new Entry[64];
    private Entry[] _next = new Entry[64];
    private int _lastCount;
    private int _nextCount;
    private int _cursor;

    /// <summary>Drops every answer: pair numbers stand for other colliders once the set is gathered again.</summary>
    public void Forget() => _lastCount = 0;

    public void Begin(int pairs)
    {
        if (_next.Length < pairs) _next = new Entry[Math.Max(pairs, _next.Length * 2)];
        _nextCount = 0;
        _cursor = 0;
    }

    public bool Overlap(long pair, Collider a, in WorldVolume va, Collider b, in WorldVolume vb)
    {
        while (_cursor < _lastCount && _last[_cursor].Pair < pair) _cursor++;
        bool overlap;
        if (_cursor < _lastCount && _last[_cursor].Pair == pair
            && _last[_cursor].VersionA == a.VolumeVersion && _last[_cursor].VersionB == b.VolumeVersion)
            overlap = _last[_cursor].Overlap;
        else
            overlap = WorldVolume.Overlap(va, vb);
        _next[_nextCount++] = new Entry { Pair = pair, VersionA = a.VolumeVersion, VersionB = b.VolumeVersion, Overlap = overlap };
        return overlap;
    }

    public void End()
    {
        (_last, _next) = (_next, _last);
        _lastCount = _nextCount;
    }
}
