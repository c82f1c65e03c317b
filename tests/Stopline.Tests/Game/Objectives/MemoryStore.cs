/*
 * Keeps typed settings in memory for tests, with a separate snapshot taken at each flush so that
 * saved and unsaved values can be told apart.
 */
using Stopline.Platform.Storage;

namespace Stopline.Tests.Game.Objectives;

/// <summary>A key-value store held in a dictionary; counts flushes and remembers what the last flush saw.</summary>
internal sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredEntry> _values = new(StringComparer.Ordinal);
    private Dictionary<string, StoredEntry> _flushed = new(StringComparer.Ordinal);

    public int Flushes { get; private set; }

    /// <summary>
    /// A key stored as another kind gives the fallback, just like a missing key: after
    /// WriteFloat("Level", 2f), ReadInt("Level") returns 0.
    /// </summary>
    public int ReadInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == StoredKind.Int ? e.IntValue : fallback;

    public float ReadFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == StoredKind.Float ? e.FloatValue : fallback;

    public string ReadText(string key, string fallback = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == StoredKind.Text ? e.TextValue : fallback;

    /// <summary>
    /// Writing replaces the whole entry, including its kind, so a key holds one type at a time.
    /// </summary>
    public void WriteInt(string key, int value) => _values[key] = new StoredEntry(key, StoredKind.Int, value, 0f, "");
    public void WriteFloat(string key, float value) => _values[key] = new StoredEntry(key, StoredKind.Float, 0, value, "");
    public void WriteText(string key, string value) => _values[key] = new StoredEntry(key, StoredKind.Text, 0, 0f, value);

    public void Flush()
    {
        Flushes++;
        // The copy is needed: sharing the dictionary would let later writes show up as already
        // flushed.
        _flushed = new Dictionary<string, StoredEntry>(_values, StringComparer.Ordinal);
    }

    /// <summary>The int as the last flush saw it (what would survive a crash).</summary>
    public int FlushedInt(string key) =>
        _flushed.TryGetValue(key, out var e) && e.Kind == StoredKind.Int ? e.IntValue : 0;

    public IReadOnlyList<StoredEntry> Entries() => _values.Values.ToList();
}
