/*
 * Keeps named data files under one folder on disk and answers I/O and access errors with a log
 * line and false. A name goes through PathOf before the disk is touched, which gives a full path
 * or logs the refusal and gives null. Reading and writing text are UTF-8 wrappers over the byte
 * methods, while appending goes straight to the file.
 */
using Stopline.Platform.Logging;

namespace Stopline.Platform.Files;

/// <summary>The data files of a real folder on disk.</summary>
public sealed class DataFolderFiles : IDataFiles
{
    private readonly string _folder;
    private readonly ILog _log;

    public DataFolderFiles(string folder, ILog log)
    {
        // Made absolute once, so a later change of the working directory does not move the folder
        // and PathOf compares two full paths.
        _folder = Path.GetFullPath(folder);
        _log = log;
    }

    public string Folder => _folder;

    public bool Exists(string name) => PathOf(name) is { } path && File.Exists(path);

    public bool TryReadText(string name, out string text)
    {
        text = "";
        if (!TryReadBytes(name, out var bytes)) return false;
        text = System.Text.Encoding.UTF8.GetString(bytes);
        // GetString keeps a leading byte order mark as a character; it is dropped here so callers
        // get only the text.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return true;
    }

    public bool TryReadBytes(string name, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        var path = PathOf(name);
        if (path == null || !File.Exists(path)) return false;
        try
        {
            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"data file \"{name}\" could not be read: {e.Message}");
            return false;
        }
    }

    public bool WriteText(string name, string text) => WriteBytes(name, System.Text.Encoding.UTF8.GetBytes(text));

    public bool WriteBytes(string name, byte[] bytes)
    {
        var path = PathOf(name);
        if (path == null) return false;
        // Written beside the target, "a/b.txt" by way of "a/b.txt.writing", so the move stays
        // within one folder and a write that fails halfway leaves the old file as it was.
        var temporary = path + ".writing";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"data file \"{name}\" could not be written: {e.Message}");
            // Clears away a half-written temporary file; TryDelete swallows its own I/O errors, so
            // the caller still gets false.
            TryDelete(temporary);
            return false;
        }
    }

    public bool AppendText(string name, string text)
    {
        var path = PathOf(name);
        if (path == null) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"data file \"{name}\" could not be added to: {e.Message}");
            return false;
        }
    }

    public bool Delete(string name)
    {
        var path = PathOf(name);
        if (path == null) return false;
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"data file \"{name}\" could not be deleted: {e.Message}");
            return false;
        }
    }

    /// <summary>The full path of a good name inside the folder; null (with an error line) for a refused one.</summary>
    private string? PathOf(string name)
    {
        var problem = DataFileName.Problem(name);
        if (problem == null)
        {
            var full = Path.GetFullPath(Path.Combine(_folder, name));
            // The separator belongs to the prefix: with the folder "/data", "/data/a.txt" passes,
            // but "/data2/a.txt" does not, though it also starts with "/data".
            if (full.StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return full;
            problem = "the name leads outside the data folder";
        }
        _log.Error($"refused data file name \"{name}\": {problem}");
        return null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
