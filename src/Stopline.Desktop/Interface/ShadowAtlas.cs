namespace Stopline.Desktop.Interface;

/// <summary>
/// A font atlas grown by each glyph's shadow, worked out on the CPU (safe on any thread). A text's
/// shadow is its letters drawn four times, offset diagonally by a twentieth of the letters' size
/// in black at 0.65 of the text's opacity: some 900 more letter quads a frame on the driving
/// screen (a pixel, for letters under twenty pixels high). The shadow glyphs hold those four
/// copies blended into one, so a shadow is drawn once, from the same texture as the letters: one
/// set of shadow glyphs for each distance of the copies in the atlas's texels. The letters keep
/// their place at the top left of the atlas; the sets are laid out in rows below them, each glyph
/// with room for its spread, and the bottom-right 3 x 3 texels are opaque white for the
/// interface's shapes.
/// Pixels are grey and alpha, two bytes each, as raylib makes font atlases.
/// </summary>
internal sealed class ShadowAtlas
{
    /// <summary>How far each shadow copy lies from the letters, diagonally, per unit of the letters' size.</summary>
    public const float Spread = 0.05f;

    /// <summary>Opacity of the shadow copies over the text's own.</summary>
    public const float Opacity = 0.65f;

    /// <summary>What an opaque text's copies are drawn at: the opacity as a byte, as the drawing rounds it.</summary>
    private static readonly float CopyAlpha = (byte)(255 * Opacity) / 255f;

    private ShadowAtlas(byte[] pixels, int width, int height, Rect[][] shadows, int[] padding)
    {
        Pixels = pixels;
        Width = width;
        Height = height;
        Shadows = shadows;
        Padding = padding;
    }

    /// <summary>The grown atlas, grey and alpha, row by row.</summary>
    public byte[] Pixels { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>For each set, each glyph's shadow in the grown atlas: the same size as its letter's rectangle, with the set's <see cref="Padding"/> of spread around it.</summary>
    public Rect[][] Shadows { get; }

    /// <summary>For each set, the room around each shadow rectangle its spread may reach into.</summary>
    public int[] Padding { get; }

    public readonly record struct Rect(int X, int Y, int Width, int Height);

    /// <summary>A font's atlas as raylib made it (grey and alpha, <paramref name="Width"/> texels a row) and its glyphs' rectangles.</summary>
    public sealed record Letters(byte[] Pixels, int Width, int Height, Rect[] Glyphs);

    /// <summary>
    /// Grows the letters' atlas by a set of shadows of its glyphs for each of
    /// <paramref name="offsets"/>: how many texels away diagonally the copies lie.
    /// </summary>
    public static ShadowAtlas Build(Letters from, IReadOnlyList<float> offsets)
    {
        var (atlas, width, height, letters) = (from.Pixels, from.Width, from.Height, from.Glyphs);
        if (atlas.Length < 2 * width * height) throw new ArgumentException("the atlas is smaller than its size says", nameof(atlas));
        var shadows = new Rect[offsets.Count][];
        var paddings = new int[offsets.Count];
        int x = 0, y = height, rowHeight = 0, grownWidth = width;
        for (int set = 0; set < offsets.Count; set++)
        {
            // Each copy's bilinear reach goes a texel past its offset.
            int padding = paddings[set] = (int)MathF.Ceiling(offsets[set]) + 2;
            shadows[set] = new Rect[letters.Length];
            for (int i = 0; i < letters.Length; i++)
            {
                int cellWidth = letters[i].Width + 2 * padding, cellHeight = letters[i].Height + 2 * padding;
                if (x + cellWidth > width && x > 0)
                {
                    x = 0;
                    y += rowHeight;
                    rowHeight = 0;
                }
                shadows[set][i] = new Rect(x + padding, y + padding, letters[i].Width, letters[i].Height);
                x += cellWidth;
                rowHeight = Math.Max(rowHeight, cellHeight);
                grownWidth = Math.Max(grownWidth, x);
            }
        }
        int grownHeight = y + rowHeight + 3;
        var pixels = new byte[2 * grownWidth * grownHeight];
        for (int row = 0; row < height; row++) Array.Copy(atlas, 2 * row * width, pixels, 2 * row * grownWidth, 2 * width);
        for (int set = 0; set < offsets.Count; set++)
            for (int i = 0; i < letters.Length; i++) Paint(atlas, width, letters[i], pixels, grownWidth, shadows[set][i], paddings[set], offsets[set]);
        for (int row = grownHeight - 3; row < grownHeight; row++)
            for (int column = grownWidth - 3; column < grownWidth; column++)
            {
                pixels[2 * (row * grownWidth + column)] = 255;
                pixels[2 * (row * grownWidth + column) + 1] = 255;
            }
        return new ShadowAtlas(pixels, grownWidth, grownHeight, shadows, paddings);
    }

    /// <summary>The four copies of one glyph blended into its shadow rectangle and the spread around it.</summary>
    private static void Paint(byte[] atlas, int width, Rect letter, byte[] pixels, int grownWidth, Rect shadow, int padding, float offset)
    {
        for (int v = -padding; v < letter.Height + padding; v++)
            for (int u = -padding; u < letter.Width + padding; u++)
            {
                // Texel centres, in the letter's own texels.
                float cx = u + 0.5f, cy = v + 0.5f;
                float clear = 1f;
                clear *= 1f - CopyAlpha * Coverage(atlas, width, letter, cx - offset, cy - offset);
                clear *= 1f - CopyAlpha * Coverage(atlas, width, letter, cx + offset, cy - offset);
                clear *= 1f - CopyAlpha * Coverage(atlas, width, letter, cx - offset, cy + offset);
                clear *= 1f - CopyAlpha * Coverage(atlas, width, letter, cx + offset, cy + offset);
                int at = 2 * ((shadow.Y + v) * grownWidth + shadow.X + u);
                pixels[at] = 255;
                pixels[at + 1] = (byte)MathF.Round(255f * (1f - clear));
            }
    }

    /// <summary>The letter's alpha at a point of its own texels (centres at halves), filtered bilinearly; none outside it.</summary>
    private static float Coverage(byte[] atlas, int width, Rect letter, float x, float y)
    {
        float fx = x - 0.5f, fy = y - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        return (1 - ty) * ((1 - tx) * Alpha(atlas, width, letter, x0, y0) + tx * Alpha(atlas, width, letter, x0 + 1, y0))
            + ty * ((1 - tx) * Alpha(atlas, width, letter, x0, y0 + 1) + tx * Alpha(atlas, width, letter, x0 + 1, y0 + 1));
    }

    private static float Alpha(byte[] atlas, int width, Rect letter, int x, int y) =>
        x < 0 || y < 0 || x >= letter.Width || y >= letter.Height ? 0f : atlas[2 * ((letter.Y + y) * width + letter.X + x) + 1] / 255f;
}
