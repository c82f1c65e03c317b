using System.Globalization;

namespace Stopline.Platform.Storage;

public enum StoredKind { Int, Float, Text }

public readonly record struct StoredEntry(string Key, StoredKind Kind, int IntValue, float FloatValue, string TextValue)
{
    public string KindName => Kind switch { StoredKind.Int => "int", StoredKind.Float => "float", _ => "text" };

    public string FormatValue() => Kind switch
    {
        StoredKind.Int => IntValue.ToString(CultureInfo.InvariantCulture),
        StoredKind.Float => FloatValue.ToString("R", CultureInfo.InvariantCulture),
        _ => TextValue,
    };
}

/// <summary>The game's flat key-value store: ints, floats and texts by key, with kind defaults.</summary>
public interface IKeyValueStore
{
    int ReadInt(string key, int fallback = 0);
    float ReadFloat(string key, float fallback = 0f);
    string ReadText(string key, string fallback = "");
    void WriteInt(string key, int value);
    void WriteFloat(string key, float value);
    void WriteText(string key, string value);
    void Flush();
    IReadOnlyList<StoredEntry> Entries();
}
