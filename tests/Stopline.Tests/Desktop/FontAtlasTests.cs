using Raylib_cs;
using Stopline.Desktop.Interface;

namespace Stopline.Tests.Desktop;

/// <summary>
/// The interface draws its shapes from a white corner of the font's atlas, so shapes and letters
/// batch together; an atlas without one must leave the shapes as they were. Raylib's images need
/// no window.
/// </summary>
public sealed unsafe class FontAtlasTests
{
    [Theory]
    [InlineData(-1, -1, 255, true)]   // the whole block white and opaque
    [InlineData(0, 0, 0, false)]      // its top-left texel clear, as a glyph's edge would be
    [InlineData(2, 2, 200, false)]    // its bottom-right texel grey
    [InlineData(1, 0, 254, false)]
    public void Only_a_whole_opaque_white_block_in_the_corner_is_taken(int x, int y, int value, bool taken)
    {
        var atlas = Raylib.GenImageColor(64, 32, new Color(255, 255, 255, 0));
        try
        {
            var white = new Color(255, 255, 255, 255);
            // A value of 0 is a clear texel; any other, an opaque grey.
            var odd = value == 0 ? new Color(255, 255, 255, 0) : new Color((byte)value, (byte)value, (byte)value, (byte)255);
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                    Raylib.ImageDrawPixel(ref atlas, 61 + i, 29 + j, i == x && j == y ? odd : white);
            var corner = FontSet.WhiteCorner(atlas);
            Assert.Equal(taken, corner.HasValue);
            if (corner is { } r) Assert.Equal((62f, 30f, 1f, 1f), (r.X, r.Y, r.Width, r.Height));
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    [SkippableFact]
    public void The_atlas_raylib_makes_for_the_interface_font_has_the_corner()
    {
        var path = FontSet.FindFace("/usr/share/fonts");
        Skip.If(path == null, "no TrueType font on this machine");
        var file = File.ReadAllBytes(path!);
        int[] codepoints = { 'A', 'b', '7', '€' };
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, FontSet.RasterSize, wanted, codepoints.Length, FontType.Default);
        Assert.True(glyphs != null, $"{path} gave no glyphs");
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontSet.RasterSize, 4, 0);
        try
        {
            Assert.NotNull(FontSet.WhiteCorner(atlas));
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
