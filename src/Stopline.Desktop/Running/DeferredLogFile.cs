using System.Text;

namespace Stopline.Desktop.Running;

/// <summary>
/// The window's log file, held in memory until the window has started. A good start rotates the
/// previous log aside and writes a fresh file; a start that fails adds its lines to the end of the
/// existing log instead, so the log of the last good run is not rotated away by a run that never
/// began.
/// </summary>
public sealed class DeferredLogFile : TextWriter
{
    private readonly string _path;
    private readonly StringBuilder _held = new();
    private StreamWriter? _file;
    private bool _closed;

    public DeferredLogFile(string path)
    {
        _path = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Fail now, at the start of the run, if the file could never be written.
        using (new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
    }

    public override Encoding Encoding => Encoding.UTF8;

    public string FilePath => _path;

    public string PreviousPath => Path.ChangeExtension(_path, ".previous.log");

    /// <summary>The run has really started: rotate the previous log and write to a fresh file from now on.</summary>
    public void Start()
    {
        if (_file != null || _closed) return;
        if (File.Exists(_path)) File.Move(_path, PreviousPath, overwrite: true);
        Open(append: false);
    }

    private void Open(bool append)
    {
        _file = new StreamWriter(_path, append);
        _file.Write(_held);
        _file.Flush();
        _held.Clear();
    }

    public override void Write(char value)
    {
        if (_file != null) _file.Write(value);
        else if (!_closed) _held.Append(value);
    }

    public override void Write(string? value)
    {
        if (_file != null) _file.Write(value);
        else if (!_closed) _held.Append(value);
    }

    public override void Write(char[] buffer, int index, int count)
    {
        if (_file != null) _file.Write(buffer, index, count);
        else if (!_closed) _held.Append(buffer, index, count);
    }

    public override void Flush() => _file?.Flush();

    protected override void Dispose(bool disposing)
    {
        if (disposing && !_closed)
        {
            if (_file == null && _held.Length > 0)
            {
                try { Open(append: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            _closed = true;
            _file?.Dispose();
            _file = null;
        }
        base.Dispose(disposing);
    }
}
