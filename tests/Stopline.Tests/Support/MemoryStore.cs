using Stopline.Platform.Storage;

namespace Stopline.Tests.Support;

/// <summary>
/// A key-value store held in a dictionary, with the real store's kind defaults. It keeps what was
/// flushed apart from what is only written, so a test can tell what would survive a crash.
/// </summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredEntry> _written = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoredEntry> _flushed = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }

    public int ReadInt(string key, int fallback = 0) => IntOf(_written, key, fallback);

    public float ReadFloat(string key, float fallback = 0f) =>
        _written.TryGetValue(key, out var e) && e.Kind == StoredKind.Float ? e.FloatValue : fallback;

    public string ReadText(string key, string fallback = "") =>
        _written.TryGetValue(key, out var e) && e.Kind == StoredKind.Text ? e.TextValue : fallback;

    public void WriteInt(string key, int value) => _written[key] = new StoredEntry(key, StoredKind.Int, value, 0, "");
    public void WriteFloat(string key, float value) => _written[key] = new StoredEntry(key, StoredKind.Float, 0, value, "");
    public void WriteText(string key, string value) => _written[key] = new StoredEntry(key, StoredKind.Text, 0, 0, value);

    public void Flush()
    {
        FlushCount++;
        foreach (var (k, v) in _written) _flushed[k] = v;
    }

    public IReadOnlyList<StoredEntry> Entries() => _written.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();

    /// <summary>The flushed value of a key, formatted, or null when it was never flushed.</summary>
    public string? Flushed(string key) => _flushed.TryGetValue(key, out var e) ? e.FormatValue() : null;

    /// <summary>The int as the last flush saw it, or 0.</summary>
    public int FlushedInt(string key) => IntOf(_flushed, key, 0);

    private static int IntOf(Dictionary<string, StoredEntry> entries, string key, int fallback) =>
        entries.TryGetValue(key, out var e) && e.Kind == StoredKind.Int ? e.IntValue : fallback;
}
