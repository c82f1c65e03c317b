namespace Stopline.Promo;

/// <summary>What counts as a store package identifier taken from a download: letters, digits, underscores and dots.</summary>
public static class PackageIdentifier
{
    public const int MaxLength = 255;

    public static bool IsPlain(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxLength) return false;
        foreach (var ch in id)
            if (!char.IsAsciiLetterOrDigit(ch) && ch is not ('_' or '.')) return false;
        return true;
    }
}
