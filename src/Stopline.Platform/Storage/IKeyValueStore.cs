namespace Stopline.Platform.Storage;

/// <summary>
/// The game's flat key-value store. A key (compared exactly, case included) holds one value of
/// one kind; writing it under another kind replaces it. Reading a key that is absent, or that
/// holds another kind, gives the fallback. Writes are visible to later reads at once; a flush
/// makes every write so far durable.
/// </summary>
public interface IKeyValueStore
{
    int ReadInt(string key, int fallback = 0);
    float ReadFloat(string key, float fallback = 0f);
    string ReadText(string key, string fallback = "");
    void WriteInt(string key, int value);
    void WriteFloat(string key, float value);
    void WriteText(string key, string value);
    void Flush();

    /// <summary>A snapshot of every stored key, sorted by key (ordinal).</summary>
    IReadOnlyList<StoredEntry> Entries();
}
