/*
 * Describes one stored key, or the fixed prefix or suffix of a family of keys; the factories pair
 * each kind with its default, kept as text even for numbers.
 */
using Stopline.Platform.Storage;

namespace Stopline.Progress;

/// <summary>One row of the stored-key catalogue.</summary>
public sealed record StoredKey(string Name, StoredKind Kind, string Default, string Meaning)
{
    public static StoredKey Int(string name, string meaning) => new(name, StoredKind.Int, "0", meaning);

    public static StoredKey Float(string name, string meaning) => new(name, StoredKind.Float, "0", meaning);

    public static StoredKey Text(string name, string meaning) => new(name, StoredKind.Text, "", meaning);

    /// <summary>"int", "float" or "text".</summary>
    public string KindName => StoredEntry.NameOf(Kind);
}
