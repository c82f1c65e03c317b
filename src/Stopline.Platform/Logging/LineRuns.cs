using System.Collections;
using System.Runtime.InteropServices;

namespace Stopline.Platform.Logging;

/// <summary>
/// The log's lines in memory, in the order they came, with a line that repeats the one before it
/// kept as a count on that line's entry instead of an entry of its own: a busy line that comes
/// frame after frame costs nothing more to keep. Reads see every line, repeats included.
/// </summary>
internal sealed class LineRuns : IReadOnlyList<string>
{
    // Enough for the runs of a long stretch of play before the first growth.
    private const int InitialRuns = 512;

    private readonly List<Run> _runs = new(InitialRuns);
    private long _first; // the number of the oldest line kept, counted from the first line ever
    private int _count;

    private struct Run
    {
        public string Text;
        public long Start; // the number of the run's first line
        public int Length;
    }

    public int Count => _count;

    public void Add(string text)
    {
        _count++;
        int last = _runs.Count - 1;
        if (last >= 0 && string.Equals(_runs[last].Text, text, StringComparison.Ordinal))
        {
            CollectionsMarshal.AsSpan(_runs)[last].Length++;
            return;
        }
        _runs.Add(new Run { Text = text, Start = _first + _count - 1, Length = 1 });
    }

    /// <summary>Forgets the <paramref name="lines"/> oldest lines.</summary>
    public void DropOldest(int lines)
    {
        lines = Math.Min(lines, _count);
        _count -= lines;
        _first += lines;
        int whole = 0;
        var span = CollectionsMarshal.AsSpan(_runs);
        while (whole < span.Length && span[whole].Length <= lines)
        {
            lines -= span[whole].Length;
            whole++;
        }
        // The first run left only gets shorter: the search never looks before its start.
        if (whole < span.Length) span[whole].Length -= lines;
        _runs.RemoveRange(0, whole);
    }

    public string this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            long line = _first + index;
            int lo = 0, hi = _runs.Count - 1;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) >> 1;
                if (_runs[mid].Start <= line) lo = mid;
                else hi = mid - 1;
            }
            return _runs[lo].Text;
        }
    }

    /// <summary>How many of the kept lines are exactly <paramref name="text"/>.</summary>
    public int Occurrences(string text)
    {
        int n = 0;
        foreach (var run in _runs)
            if (string.Equals(run.Text, text, StringComparison.Ordinal)) n += run.Length;
        return n;
    }

    public bool Contains(string text)
    {
        foreach (var run in _runs)
            if (string.Equals(run.Text, text, StringComparison.Ordinal)) return true;
        return false;
    }

    public IEnumerator<string> GetEnumerator()
    {
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            for (int i = 0; i < run.Length; i++) yield return run.Text;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
