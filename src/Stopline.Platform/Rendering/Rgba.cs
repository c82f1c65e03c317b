/*
 * Holds an immutable colour as floats; hex text is parsed to bytes, which are divided by 255, and
 * adjustments return a changed copy.
 */
namespace Stopline.Platform.Rendering;

/// <summary>A colour with components in 0…1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba White => new(1, 1, 1);
    public static Rgba Black => new(0, 0, 0);
    public static Rgba Clear => new(0, 0, 0, 0);

    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a hex text such as "#3a7bd5" or "3a7bd5cc".</summary>
    public static Rgba Hex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8) throw new FormatException($"colour \"{hex}\" is not #rrggbb or #rrggbbaa");
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        // Six digits mean opaque; "3a7bd5cc" splits at 0, 2, 4 and 6, so cc becomes alpha 204 /
        // 255 = 0.8.
        return FromBytes(P(0), P(2), P(4), h.Length == 8 ? P(6) : (byte)255);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha stays as it is; clamping makes 0.5 scaled by 3 give 1, not 1.5.
    /// </summary>
    public Rgba Scaled(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);
}
