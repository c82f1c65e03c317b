using System.Globalization;

namespace Stopline.Platform.Storage;

/// <summary>One stored key with its kind and value; only the field of its kind is meaningful.</summary>
public readonly record struct StoredEntry(string Key, StoredKind Kind, int IntValue, float FloatValue, string TextValue)
{
    public static StoredEntry OfInt(string key, int value) => new(key, StoredKind.Int, value, 0f, "");

    public static StoredEntry OfFloat(string key, float value) => new(key, StoredKind.Float, 0, value, "");

    public static StoredEntry OfText(string key, string value) => new(key, StoredKind.Text, 0, 0f, value);

    /// <summary>"int", "float" or "text".</summary>
    public string KindName => NameOf(Kind);

    /// <summary>"int", "float" or "text": a kind as the command line and the store dump spell it.</summary>
    public static string NameOf(StoredKind kind) => kind switch
    {
        StoredKind.Int => "int",
        StoredKind.Float => "float",
        _ => "text",
    };

    /// <summary>
    /// The value as text in the invariant culture; a float in its shortest form that reads back
    /// to the same float (150.5 gives "150.5", 10050 gives "10050").
    /// </summary>
    public string FormatValue() => Kind switch
    {
        StoredKind.Int => IntValue.ToString(CultureInfo.InvariantCulture),
        StoredKind.Float => FloatValue.ToString("R", CultureInfo.InvariantCulture),
        _ => TextValue,
    };
}
