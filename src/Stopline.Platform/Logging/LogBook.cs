using System.Diagnostics;
using System.Text;

namespace Stopline.Platform.Logging;

/// <summary>
/// The engine's log: keeps recent lines in memory (tests read them), and copies the lines to any
/// writers attached (standard output in headless runs, the log file). The copies are written in
/// batches (at most a quarter of a second apart, at once for an error, and on <see cref="Flush"/>),
/// and a line that repeats is folded into one line with its count (see <see cref="RepeatFolding"/>):
/// the counts go out every five seconds and on <see cref="Flush"/>.
/// </summary>
public sealed class LogBook : ILog, IDisposable
{
    private const int BatchCharacters = 16 * 1024;
    private static readonly long BatchTicks = Stopwatch.Frequency / 4;
    private static readonly long CountTicks = Stopwatch.Frequency * 5;

    private readonly List<TextWriter> _writers = new();
    private readonly LineRuns _lines = new();
    private readonly List<string> _errors = new();
    private readonly RepeatFolding _folding = new();
    private readonly StringBuilder _batch = new();
    private readonly Action<string, bool, int> _writeRepeats;
    private long _lastFlush = Stopwatch.GetTimestamp();
    private long _lastCounts = Stopwatch.GetTimestamp();

    public LogBook() => _writeRepeats = WriteRepeats;

    /// <summary>How many lines are kept in memory; older ones are dropped (a quarter at a time).</summary>
    public int Capacity { get; set; } = 20000;

    public IReadOnlyList<string> Lines => _lines;
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Raised for every line, errors included, after it is recorded.</summary>
    public event Action<string, bool>? Written;

    public void Attach(TextWriter writer) => _writers.Add(writer);

    public void Line(string text) => Write(text, false);

    public void Error(string text) => Write(text, true);

    private void Write(string text, bool error)
    {
        if (_lines.Count >= Capacity) _lines.DropOldest(Capacity / 4);
        _lines.Add(text);
        if (error) _errors.Add(text);
        if (_writers.Count > 0)
        {
            if (!_folding.Fold(text, error, _writeRepeats)) Append(text, error);
            if (error || _batch.Length >= BatchCharacters) WriteBatch();
            else FlushIfDue();
        }
        Written?.Invoke(text, error);
    }

    /// <summary>Writes out the batch, with the counts of the lines folded so far.</summary>
    public void Flush()
    {
        _lastCounts = Stopwatch.GetTimestamp();
        _folding.WriteCounts(_writeRepeats);
        WriteBatch();
    }

    private void WriteBatch()
    {
        _lastFlush = Stopwatch.GetTimestamp();
        if (_batch.Length == 0) return;
        var text = _batch.ToString();
        _batch.Clear();
        foreach (var w in _writers)
        {
            w.Write(text);
            w.Flush();
        }
    }

    /// <summary>Writes the batch when the last one went out long enough ago, with the counts every few seconds (a host calls this once a frame).</summary>
    public void FlushIfDue()
    {
        long now = Stopwatch.GetTimestamp();
        if (now - _lastCounts >= CountTicks) Flush();
        else if (_batch.Length > 0 && now - _lastFlush >= BatchTicks) WriteBatch();
    }

    private void Append(string text, bool error)
    {
        if (error) _batch.Append("error: ");
        _batch.Append(text).AppendLine();
    }

    private void WriteRepeats(string text, bool error, int repeats) => Append(RepeatFolding.RepeatLine(text, repeats), error);

    public bool Contains(string text) => _lines.Contains(text);

    public int Count(string text) => _lines.Occurrences(text);

    public void Dispose()
    {
        Flush();
        foreach (var w in _writers)
            if (w != Console.Out && w != Console.Error) w.Dispose();
        _writers.Clear();
    }
}
