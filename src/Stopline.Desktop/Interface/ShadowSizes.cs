namespace Stopline.Desktop.Interface;

/// <summary>
/// Which distances of shadow copies the font's atlas holds a set of shadow glyphs for (see
/// <see cref="ShadowAtlas"/>), in steps of <see cref="Steps"/> a texel: the sizes of text in use.
/// At most <see cref="Most"/> are held; when a window is resized through many sizes, a set that no
/// text has used for a while gives way to a new one, so the sizes in use keep theirs.
/// </summary>
internal sealed class ShadowSizes
{
    public const int Most = 8;

    /// <summary>Distances are told apart to an eighth of a texel (a fiftieth of a pixel at most).</summary>
    public const float Steps = 8f;

    /// <summary>Frames a set must go unused before a new size may take its place.</summary>
    public const int Unused = 120;

    private readonly List<int> _wanted = new();
    private int[] _built = Array.Empty<int>();
    private long[] _usedAt = Array.Empty<long>();
    private long _frame;

    /// <summary>The distances the atlas holds now, set by set.</summary>
    public IReadOnlyList<int> Built => _built;

    /// <summary>Whether the atlas should be grown again: a size is wanted that it does not hold, or one it holds is no longer wanted.</summary>
    public bool Changed
    {
        get
        {
            if (_wanted.Count != _built.Length) return true;
            foreach (int key in _built)
                if (!_wanted.Contains(key)) return true;
            return false;
        }
    }

    public static int KeyOf(float offsetTexels) => (int)MathF.Round(offsetTexels * Steps);

    public static float OffsetOf(int key) => key / Steps;

    public void NextFrame() => _frame++;

    /// <summary>The set for a distance of copies, or -1 when the atlas has none yet (it is then wanted).</summary>
    public int SetFor(int key)
    {
        for (int i = 0; i < _built.Length; i++)
            if (_built[i] == key)
            {
                _usedAt[i] = _frame;
                return i;
            }
        if (_wanted.Contains(key)) return -1;
        if (_wanted.Count < Most) _wanted.Add(key);
        else if (Stalest() is int stale and >= 0)
        {
            _wanted.Remove(_built[stale]);
            _wanted.Add(key);
        }
        return -1;
    }

    /// <summary>What a new atlas should hold: every size wanted now.</summary>
    public int[] Wanted() => _wanted.ToArray();

    /// <summary>The atlas now holds <paramref name="keys"/>, set by set.</summary>
    public void Hold(int[] keys)
    {
        _built = keys;
        _usedAt = new long[keys.Length];
        Array.Fill(_usedAt, _frame);
    }

    /// <summary>The held set unused for longest, if it has gone unused long enough, else -1.</summary>
    private int Stalest()
    {
        int stalest = -1;
        for (int i = 0; i < _built.Length; i++)
            if (_frame - _usedAt[i] >= Unused && _wanted.Contains(_built[i]) && (stalest < 0 || _usedAt[i] < _usedAt[stalest])) stalest = i;
        return stalest;
    }
}
