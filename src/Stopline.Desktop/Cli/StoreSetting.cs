/*
 * Turns one --set argument into a typed value that can later be written to the store. Parse has
 * ParseValue split and check the text, then compares its kind with the one StoredKeys gives for
 * that key; WriteTo picks the store call by Kind. Rejections are built by Bad, which quotes the
 * whole argument in a UsageException.
 */
using System.Globalization;
using Stopline.Platform.Storage;
using Stopline.Progress;

namespace Stopline.Desktop;

/// <summary>One <c>--set KEY=kind:VALUE</c>: a value written to the store before the first scene loads.</summary>
public sealed record StoreSetting(string Key, StoredKind Kind, int IntValue, float FloatValue, string TextValue)
{
    /// <summary>
    /// Reads <c>KEY=int:V</c>, <c>KEY=float:V</c> or <c>KEY=text:V</c>; a bad one, or one whose kind
    /// is not the kind the game keeps that key as, throws a <see cref="UsageException"/>.
    /// </summary>
    public static StoreSetting Parse(string argument)
    {
        var setting = ParseValue(argument);
        // A key StoredKeys does not know passes with any of the three kinds; Level=text:4 gets
        // through ParseValue and is refused only here.
        var known = StoredKeys.Find(setting.Key);
        if (known != null && known.Kind != setting.Kind)
            throw Bad(argument, $"the game keeps \"{setting.Key}\" as {known.KindName} ({known.Meaning}), not as {StoredEntry.NameOf(setting.Kind)}");
        return setting;
    }

    private static StoreSetting ParseValue(string argument)
    {
        // The first '=' and then the first ':' after it split the argument, so a text value may
        // hold both: Name=text:a=b:c gives a=b:c.
        int eq = argument.IndexOf('=');
        if (eq < 0) throw Bad(argument, "expected KEY=int:V, KEY=float:V or KEY=text:V");
        var key = argument[..eq];
        if (key.Length == 0) throw Bad(argument, "the key is empty");
        // A tab or line break in a key would break up the tab-separated lines of store dump.
        foreach (var ch in key)
            if (char.IsControl(ch)) throw Bad(argument, "the key holds a control character");
        var rest = argument[(eq + 1)..];
        int colon = rest.IndexOf(':');
        if (colon < 0) throw Bad(argument, "the value needs a kind: int:V, float:V or text:V");
        var kind = rest[..colon];
        var value = rest[(colon + 1)..];
        switch (kind)
        {
            case "int":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                    throw Bad(argument, $"\"{value}\" is not a 32-bit whole number");
                return new StoreSetting(key, StoredKind.Int, i, 0f, "");
            case "float":
                // Text too large for a float, such as 1e39, can parse as infinity, so IsFinite is
                // needed to refuse it, and NaN too.
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
                    throw Bad(argument, $"\"{value}\" is not a finite number (use a dot for decimals)");
                return new StoreSetting(key, StoredKind.Float, 0, f, "");
            case "text":
                return new StoreSetting(key, StoredKind.Text, 0, 0f, value);
            default:
                throw Bad(argument, $"unknown kind \"{kind}\" (expected int, float or text)");
        }
    }

    /// <summary>
    /// Only the value field matching Kind carries the setting; the other two hold fillers. Nothing
    /// is flushed here.
    /// </summary>
    public void WriteTo(IKeyValueStore store)
    {
        switch (Kind)
        {
            case StoredKind.Int: store.WriteInt(Key, IntValue); break;
            case StoredKind.Float: store.WriteFloat(Key, FloatValue); break;
            default: store.WriteText(Key, TextValue); break;
        }
    }

    private static UsageException Bad(string argument, string why) => new($"--set \"{argument}\": {why}");
}
