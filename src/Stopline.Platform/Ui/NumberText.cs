using System.Globalization;

namespace Stopline.Platform.Ui;

/// <summary>
/// Decimal texts of the whole numbers a screen counter shows (0 to 9999), made once for the whole
/// range on first use, so a counter allocates nothing when its value changes from frame to frame.
/// </summary>
public static class NumberText
{
    private const int Cached = 10_000;
    private static readonly string[] Texts = Build();

    private static string[] Build()
    {
        var texts = new string[Cached];
        for (int i = 0; i < Cached; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>The value as a plain decimal (invariant culture, no separators).</summary>
    public static string Of(int value) =>
        value >= 0 && value < Cached ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);
}
