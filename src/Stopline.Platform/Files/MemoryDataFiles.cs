/*
 * Holds data files as byte arrays in a dictionary keyed by name, so nothing touches the disk.
 * Operations first ask Good, which logs a refused name and makes them answer false. Text is stored
 * as UTF-8 bytes, so both kinds of reading and writing see the same contents.
 */
using System.Text;
using Stopline.Platform.Logging;

namespace Stopline.Platform.Files;

/// <summary>Data files kept in memory, for headless runs and tests; names follow the same rule as on disk.</summary>
public sealed class MemoryDataFiles : IDataFiles
{
    /// <summary>
    /// Ordinal keys make names that differ only in case separate files.
    /// </summary>
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly ILog _log;

    public MemoryDataFiles(ILog log) => _log = log;

    /// <summary>The names held now.</summary>
    public IEnumerable<string> Names => _files.Keys;

    public bool Exists(string name) => Good(name) && _files.ContainsKey(name);

    public bool TryReadText(string name, out string text)
    {
        text = "";
        if (!TryReadBytes(name, out var bytes)) return false;
        text = Encoding.UTF8.GetString(bytes);
        return true;
    }

    public bool TryReadBytes(string name, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        if (!Good(name) || !_files.TryGetValue(name, out var held)) return false;
        // A copy, so a caller that changes its array leaves the held file alone; WriteBytes copies
        // for the same reason.
        bytes = (byte[])held.Clone();
        return true;
    }

    public bool WriteText(string name, string text) => WriteBytes(name, Encoding.UTF8.GetBytes(text));

    public bool WriteBytes(string name, byte[] bytes)
    {
        if (!Good(name)) return false;
        _files[name] = (byte[])bytes.Clone();
        return true;
    }

    public bool AppendText(string name, string text)
    {
        if (!Good(name)) return false;
        var added = Encoding.UTF8.GetBytes(text);
        // Builds a new array: 3 held bytes and 2 added give 5.
        _files[name] = _files.TryGetValue(name, out var held) ? [.. held, .. added] : added;
        return true;
    }

    public bool Delete(string name)
    {
        if (!Good(name)) return false;
        // Remove's result is ignored, so an absent file also answers true.
        _files.Remove(name);
        return true;
    }

    private bool Good(string name)
    {
        var problem = DataFileName.Problem(name);
        if (problem == null) return true;
        _log.Error($"refused data file name \"{name}\": {problem}");
        return false;
    }
}
