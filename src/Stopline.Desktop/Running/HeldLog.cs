using Stopline.Platform.Logging;

namespace Stopline.Desktop.Running;

/// <summary>Lines kept back while another thread writes the log, handed on later in their order.</summary>
public sealed class HeldLog : ILog
{
    private readonly List<(string Text, bool Error)> _lines = new();

    public void Line(string text) => _lines.Add((text, false));

    public void Error(string text) => _lines.Add((text, true));

    /// <summary>Writes the held lines to <paramref name="log"/> and forgets them.</summary>
    public void HandOn(ILog log)
    {
        foreach (var (text, error) in _lines)
        {
            if (error) log.Error(text);
            else log.Line(text);
        }
        _lines.Clear();
    }
}
