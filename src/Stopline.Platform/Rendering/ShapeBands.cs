namespace Stopline.Platform.Rendering;

/// <summary>
/// Horizontal bands wrapped round a shape's four sides, one above the other at even spacing: the
/// window band of every floor of a block. Heights are in the shape's local units, from the bottom
/// of its size. Each band stands out from the sides by <see cref="Overhang"/>, so it reads as a
/// band of its own close by. Bands that reach over the shape's top are still drawn: the shape's
/// owner chooses how many fit.
/// </summary>
public readonly record struct ShapeBands(Rgba Color, int Count, float Lowest, float Spacing, float Height, float Overhang)
{
    /// <summary>No bands at all.</summary>
    public static ShapeBands None => default;

    /// <summary>More bands than this on one shape are taken as a broken value, not a tall building.</summary>
    public const int MostBands = 256;

    /// <summary>The centre height of band <paramref name="index"/> above the bottom of the shape.</summary>
    public float CentreOf(int index) => Lowest + index * Spacing;

    /// <summary>Whether the bands can be drawn as they are (no bands at all can always be drawn).</summary>
    public bool CanDraw => Count == 0 || (Count > 0 && Count <= MostBands && float.IsFinite(Lowest) && float.IsFinite(Spacing)
        && float.IsFinite(Overhang) && Height > 0f && float.IsFinite(Height) && (Count == 1 || Spacing >= Height) && Overhang >= 0f);

    /// <summary>Why the bands cannot be drawn, or null when they can.</summary>
    public string? Fault()
    {
        if (CanDraw) return null;
        if (Count < 0 || Count > MostBands) return $"a count of {Count} bands (0 to {MostBands})";
        if (!float.IsFinite(Lowest) || !float.IsFinite(Spacing) || !float.IsFinite(Overhang)) return "bands whose height, spacing or overhang is not a number";
        if (!(Height > 0f) || !float.IsFinite(Height)) return $"bands {Height} high";
        if (Overhang < 0f) return $"bands with an overhang of {Overhang}";
        return $"bands {Height} high that overlap at a spacing of {Spacing}";
    }
}
