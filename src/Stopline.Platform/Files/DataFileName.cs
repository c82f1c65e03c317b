namespace Stopline.Platform.Files;

/// <summary>The rule for names of data files: what may name a file inside the data folder.</summary>
public static class DataFileName
{
    /// <summary>
    /// Why <paramref name="name"/> is refused, or null when it is a good name: not empty, relative,
    /// '/' between parts, no part empty, "." or "..", no backslash, colon or control character.
    /// </summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the name is empty";
        foreach (var ch in name)
        {
            if (char.IsControl(ch)) return "the name holds a control character";
            if (ch is '\\' or ':') return $"the name holds '{ch}'";
        }
        if (name[0] == '/') return "the name is not relative to the data folder";
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0) return "the name has an empty part";
            if (part is "." or "..") return "the name steps out of its folder";
        }
        return null;
    }
}
