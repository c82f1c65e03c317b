using System.Text;

namespace Stopline.Desktop.Running;

/// <summary>
/// An output that may go away under the run: a closed terminal, or a log file on a disk that has
/// filled up, makes every later write fail. The first failed write ends the output (quietly, or
/// telling whoever asked), so the run still reaches its orderly end and its final save instead of
/// dying on a line nobody can read any more.
/// </summary>
public sealed class VanishingOutput : TextWriter
{
    private readonly TextWriter _inner;
    private readonly Action<IOException>? _gone;

    /// <param name="gone">Told once, with the failure, when the output goes away.</param>
    public VanishingOutput(TextWriter inner, Action<IOException>? gone = null)
    {
        _inner = inner;
        _gone = gone;
    }

    /// <summary>Whether a write has failed and the output is gone.</summary>
    public bool Gone { get; private set; }

    public override Encoding Encoding => _inner.Encoding;

    public override void Write(char value) => Try(value, static (w, v) => w.Write(v));

    public override void Write(string? value) => Try(value, static (w, v) => w.Write(v));

    public override void Write(char[] buffer, int index, int count)
    {
        if (Gone) return;
        try { _inner.Write(buffer, index, count); }
        catch (IOException e) { GoAway(e); }
    }

    public override void WriteLine(string? value) => Try(value, static (w, v) => w.WriteLine(v));

    public override void Flush() => Try(0, static (w, _) => w.Flush());

    private void Try<T>(T value, Action<TextWriter, T> write)
    {
        if (Gone) return;
        try { write(_inner, value); }
        catch (IOException e) { GoAway(e); }
    }

    private void GoAway(IOException e)
    {
        Gone = true;
        _gone?.Invoke(e);
    }
}
