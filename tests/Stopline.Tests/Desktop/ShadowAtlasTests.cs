using Stopline.Desktop.Interface;

namespace Stopline.Tests.Desktop;

/// <summary>
/// The atlas grown by the letters' shadows: the letters stay where they were, each shadow holds
/// its glyph's four diagonal copies blended as drawing them would, and nothing of one glyph reaches
/// another's shadow.
/// </summary>
public sealed class ShadowAtlasTests
{
    private const int Width = 40, Height = 16;
    private const float Offset = 3.2f;

    // Two glyphs 4 texels apart, as raylib pads them: an opaque 10 x 10 block, and an empty one.
    private static readonly ShadowAtlas.Rect Block = new(2, 2, 10, 10), Empty = new(16, 2, 10, 10);

    private static byte[] Atlas()
    {
        var pixels = new byte[2 * Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                pixels[2 * (y * Width + x)] = 255;
                bool inBlock = x >= Block.X && x < Block.X + Block.Width && y >= Block.Y && y < Block.Y + Block.Height;
                pixels[2 * (y * Width + x) + 1] = inBlock ? (byte)255 : (byte)0;
            }
        return pixels;
    }

    private static float AlphaAt(ShadowAtlas grown, ShadowAtlas.Rect shadow, int u, int v) =>
        grown.Pixels[2 * ((shadow.Y + v) * grown.Width + shadow.X + u) + 1] / 255f;

    [Fact]
    public void The_letters_stay_put_and_the_corner_is_opaque_white()
    {
        var atlas = Atlas();
        var grown = ShadowAtlas.Build(new ShadowAtlas.Letters(atlas, Width, Height, new[] { Block, Empty }), new[] { Offset, 4.9f });

        for (int y = 0; y < Height; y++)
            Assert.Equal(atlas.AsSpan(2 * y * Width, 2 * Width).ToArray(), grown.Pixels.AsSpan(2 * y * grown.Width, 2 * Width).ToArray());
        for (int y = grown.Height - 3; y < grown.Height; y++)
            for (int x = grown.Width - 3; x < grown.Width; x++)
                Assert.Equal((255, 255), (grown.Pixels[2 * (y * grown.Width + x)], grown.Pixels[2 * (y * grown.Width + x) + 1]));
        // Each shadow is its letter's size, below the letters, with its spread clear of all the
        // others', in either set.
        var cells = Enumerable.Range(0, 2).SelectMany(set => grown.Shadows[set].Select(r =>
            (r, X0: r.X - grown.Padding[set], Y0: r.Y - grown.Padding[set], X1: r.X + r.Width + grown.Padding[set], Y1: r.Y + r.Height + grown.Padding[set]))).ToList();
        Assert.All(cells, c => Assert.True(c.Y0 >= Height && c.X1 <= grown.Width && c.Y1 <= grown.Height - 3));
        Assert.All(cells, c => Assert.Equal(10, c.r.Width));
        for (int i = 0; i < cells.Count; i++)
            for (int j = i + 1; j < cells.Count; j++)
                Assert.True(cells[i].X1 <= cells[j].X0 || cells[j].X1 <= cells[i].X0 || cells[i].Y1 <= cells[j].Y0 || cells[j].Y1 <= cells[i].Y0, $"cells {i} and {j} overlap");
        Assert.True(grown.Padding[0] >= Offset + 1 && grown.Padding[1] >= 4.9f + 1);
    }

    [Theory]
    [InlineData(4, 4, 4)]      // inside the glyph: all four copies cover it
    [InlineData(-2, -2, 1)]    // out past its top-left corner: only the copy moved up and left
    [InlineData(-2, 4, 2)]     // out past its left side: the two copies moved left
    [InlineData(-5, 4, 0)]     // beyond the spread: nothing
    public void A_shadow_texel_is_the_four_copies_blended(int u, int v, int copies)
    {
        var grown = ShadowAtlas.Build(new ShadowAtlas.Letters(Atlas(), Width, Height, new[] { Block, Empty }), new[] { Offset });

        // Each copy is drawn at 165 of 255, as the opacity rounds for an opaque text.
        float expected = 1f - MathF.Pow(1f - 165f / 255f, copies);
        Assert.Equal(expected, AlphaAt(grown, grown.Shadows[0][0], u, v), tolerance: 1f / 255f);
    }

    [Fact]
    public void Nothing_of_one_glyph_reaches_the_shadow_of_its_neighbour()
    {
        var grown = ShadowAtlas.Build(new ShadowAtlas.Letters(Atlas(), Width, Height, new[] { Block, Empty }), new[] { Offset });

        var empty = grown.Shadows[0][1];
        for (int v = -grown.Padding[0]; v < empty.Height + grown.Padding[0]; v++)
            for (int u = -grown.Padding[0]; u < empty.Width + grown.Padding[0]; u++)
                Assert.Equal(0f, AlphaAt(grown, empty, u, v));
    }
}
