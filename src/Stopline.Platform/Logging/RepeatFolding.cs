using System.Globalization;

namespace Stopline.Platform.Logging;

/// <summary>
/// Folds repeated lines for the log's writers: the first time a line is seen it goes out as it is;
/// while it keeps coming back (among a few other busy lines) it is only counted, and the count goes
/// out as one line, "text (repeated N more times)", when the log is flushed or the line drops out
/// of the recent set. Every line is accounted for; only the copies are folded.
/// </summary>
internal sealed class RepeatFolding
{
    private const int Recent = 16;

    private readonly Entry[] _entries = new Entry[Recent];
    private int _count;
    private long _clock;

    private struct Entry
    {
        public string Text;
        public bool Error;
        public int Repeats;
        public long LastSeen;
    }

    /// <summary>True when the line is a repeat (counted, not to be written); false for a line to write now.</summary>
    public bool Fold(string text, bool error, Action<string, bool, int> writeRepeats)
    {
        _clock++;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Error == error && string.Equals(e.Text, text, StringComparison.Ordinal))
            {
                e.Repeats++;
                e.LastSeen = _clock;
                return true;
            }
        }
        int slot = _count < Recent ? _count++ : Oldest();
        ref var old = ref _entries[slot];
        if (old.Repeats > 0) writeRepeats(old.Text, old.Error, old.Repeats);
        old = new Entry { Text = text, Error = error, LastSeen = _clock };
        return false;
    }

    /// <summary>Writes the counts gathered so far; the lines stay in the recent set.</summary>
    public void WriteCounts(Action<string, bool, int> writeRepeats)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Repeats == 0) continue;
            writeRepeats(e.Text, e.Error, e.Repeats);
            e.Repeats = 0;
        }
    }

    private int Oldest()
    {
        int oldest = 0;
        for (int i = 1; i < _count; i++)
            if (_entries[i].LastSeen < _entries[oldest].LastSeen) oldest = i;
        return oldest;
    }

    public static string RepeatLine(string text, int repeats) =>
        string.Create(CultureInfo.InvariantCulture, $"{text} (repeated {repeats} more time{(repeats == 1 ? "" : "s")})");
}
