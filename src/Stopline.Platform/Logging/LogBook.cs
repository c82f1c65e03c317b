namespace Stopline.Platform.Logging;

/// <summary>
/// The engine's log: keeps recent lines in memory (tests read them), and copies each line to any
/// writers attached (standard output in headless runs, the log file).
/// </summary>
public sealed class LogBook : ILog, IDisposable
{
    private readonly List<TextWriter> _writers = new();
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();

    /// <summary>How many lines are kept in memory; older ones are dropped.</summary>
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
        if (_lines.Count >= Capacity) _lines.RemoveRange(0, Capacity / 4);
        _lines.Add(text);
        if (error) _errors.Add(text);
        foreach (var w in _writers)
        {
            w.WriteLine(error ? "error: " + text : text);
            w.Flush();
        }
        Written?.Invoke(text, error);
    }

    public bool Contains(string text) => _lines.Contains(text);

    public int Count(string text) => _lines.Count(l => l == text);

    public void Dispose()
    {
        foreach (var w in _writers)
            if (w != Console.Out && w != Console.Error) w.Dispose();
        _writers.Clear();
    }
}
