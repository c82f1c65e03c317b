using System.Runtime.InteropServices;
using Raylib_cs;
using Stopline.Platform.Logging;

namespace Stopline.Desktop.Interface;

/// <summary>
/// The interface's font: a TrueType face from the system's fonts (DejaVu Sans Bold when present)
/// rasterised once at a large size with bilinear filtering, or raylib's built-in font. Panels,
/// sliders and outlines are drawn from a white corner of the face's own atlas, where it has one,
/// so the interface's shapes and letters reach GL as one batch: each change of texture between
/// them would cost a draw call, and software GL pays dearly for every one. The atlas is later
/// grown by the letters' shadows (see <see cref="ShadowAtlas"/>), in the same texture.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const int RasterSize = 64;
    private readonly bool _owned;
    private (Texture2D Texture, Rectangle Source)? _shapesBefore;
    private bool _checked;

    private Font _font;
    // The letters' atlas as it was made, kept for growing it again; null while it cannot be grown.
    private ShadowAtlas.Letters? _letters;
    // The distances of shadow copies the atlas holds and wants, and a font for each set it holds.
    private readonly ShadowSizes _sizes = new();
    // Each set's rectangles are its own, in native memory (see FreeShadowFonts).
    private Font[] _shadowFonts = Array.Empty<Font>();
    private Task<ShadowAtlas?>? _growing;
    private int[] _growingSets = Array.Empty<int>();

    private readonly ILog _log;

    private FontSet(Font font, bool owned, string name, ILog log)
    {
        _font = font;
        _log = log;
        _owned = owned;
        Name = name;
        // Letter spacing grows with the size, so widths measured once scale linearly.
        SpacingPerUnit = owned ? 0.02f : 0.1f;
    }

    public Font Font => _font;

    /// <summary>
    /// The shadows of letters <paramref name="size"/> pixels high, each glyph's four copies in one
    /// (see <see cref="ShadowAtlas"/>), drawn in plain black; null until they are ready, a few frames
    /// after a size is first asked for, or when the atlas cannot be grown.
    /// </summary>
    public Font? ShadowFontFor(float size)
    {
        if (_letters == null || !(size > 0f)) return null;
        int set = _sizes.SetFor(ShadowSizes.KeyOf(ShadowOffsetTexels(size)));
        return set >= 0 ? _shadowFonts[set] : null;
    }

    /// <summary>How far the copies of a shadow lie from letters <paramref name="size"/> pixels high, in the atlas's texels.</summary>
    public static float ShadowOffsetTexels(float size) => MathF.Max(1f, size * ShadowAtlas.Spread) * RasterSize / size;
    public string Name { get; }
    public float SpacingPerUnit { get; }

    public static FontSet Load(ILog log, string fontsFolder = "/usr/share/fonts")
    {
        var path = FindFace(fontsFolder);
        if (path != null)
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                log.Line($"interface font: {path}");
                return new FontSet(font, true, Path.GetFileName(path), log);
            }
            log.Line($"interface font: {path} could not be loaded; using the built-in font");
        }
        else log.Line("interface font: no TrueType font found; using the built-in font");
        return new FontSet(Raylib.GetFontDefault(), false, "built-in", log);
    }

    /// <summary>
    /// Draws shapes from the atlas's white corner from now on, when it has one, and keeps the
    /// atlas's texels for growing it by the letters' shadows (once; a few milliseconds to read the
    /// atlas back, so the host does it after its first frame is up).
    /// </summary>
    public void ShareAtlasWithShapes()
    {
        if (!_owned || _checked) return;
        _checked = true;
        var atlas = Raylib.LoadImageFromTexture(Font.Texture);
        var white = WhiteCorner(atlas);
        byte[]? pixels = null;
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha && atlas.Width > 0 && atlas.Height > 0)
        {
            pixels = new byte[2 * atlas.Width * atlas.Height];
            new ReadOnlySpan<byte>(atlas.Data, pixels.Length).CopyTo(pixels);
        }
        int width = atlas.Width, height = atlas.Height;
        Raylib.UnloadImage(atlas);
        if (white is not { } source) return;
        _shapesBefore = (Raylib.GetShapesTexture(), Raylib.GetShapesTextureRectangle());
        Raylib.SetShapesTexture(Font.Texture, source);
        if (pixels == null) return;
        var glyphs = new ShadowAtlas.Rect[_font.GlyphCount];
        for (int i = 0; i < glyphs.Length; i++)
        {
            var r = _font.Recs[i];
            glyphs[i] = new ShadowAtlas.Rect((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        }
        _letters = new ShadowAtlas.Letters(pixels, width, height, glyphs);
    }

    /// <summary>
    /// Grows the atlas again, on another thread, when sizes of text not in it were asked for, and
    /// puts the grown atlas in place once it is ready, or when <paramref name="wait"/>, as soon as
    /// it is (the window's thread, before anything is drawn from it this frame).
    /// </summary>
    public void GrowAtlas(bool wait = false)
    {
        _sizes.NextFrame();
        if (_growing == null && _letters != null && _sizes.Changed) StartGrowing(_letters);
        if (_growing is not { } growing || (!growing.IsCompleted && !wait)) return;
        // A build that failed is reported below, from the task itself.
        try { growing.Wait(); }
        catch (AggregateException) { }
        _growing = null;
        if (!growing.IsCompletedSuccessfully || growing.Result is not { } grown)
        {
            _log.Line($"interface font: the shadows could not be blended into the atlas ({growing.Exception?.InnerException?.Message}); they are drawn as four copies");
            _letters = null;
            return;
        }
        Texture2D texture;
        fixed (byte* data = grown.Pixels)
        {
            var image = new Image { Data = data, Width = grown.Width, Height = grown.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0)
        {
            _log.Line("interface font: the grown atlas could not be uploaded; shadows are drawn as four copies");
            _letters = null;
            return;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Whatever is batched from the old atlas goes out before it is let go.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(_font.Texture);
        _font.Texture = texture;
        Raylib.SetShapesTexture(texture, WhiteTexel(grown.Width, grown.Height));
        FreeShadowFonts();
        _shadowFonts = new Font[grown.Shadows.Length];
        for (int set = 0; set < grown.Shadows.Length; set++)
        {
            var shadows = grown.Shadows[set];
            var recs = (Rectangle*)NativeMemory.Alloc((nuint)shadows.Length, (nuint)sizeof(Rectangle));
            for (int i = 0; i < shadows.Length; i++) recs[i] = new Rectangle(shadows[i].X, shadows[i].Y, shadows[i].Width, shadows[i].Height);
            _shadowFonts[set] = _font;
            _shadowFonts[set].Recs = recs;
            _shadowFonts[set].GlyphPadding = grown.Padding[set];
        }
        _sizes.Hold(_growingSets);
        _log.Line($"interface font: shadows blended into the atlas ({grown.Width} x {grown.Height}) for {_growingSets.Length} sizes of text");
    }

    // On its own, so that the build's closure is made only when a build starts, not every frame.
    private void StartGrowing(ShadowAtlas.Letters letters)
    {
        var sets = _growingSets = _sizes.Wanted();
        var offsets = sets.Select(ShadowSizes.OffsetOf).ToArray();
        _growing = Task.Run(() => (ShadowAtlas?)ShadowAtlas.Build(letters, offsets));
    }

    private void FreeShadowFonts()
    {
        foreach (var font in _shadowFonts) NativeMemory.Free(font.Recs);
        _shadowFonts = Array.Empty<Font>();
    }

    /// <summary>
    /// The middle texel of the opaque white 3 x 3 block raylib leaves in the bottom-right corner of
    /// a font atlas, or null when the atlas has none there. Bilinear filtering anywhere within that
    /// texel reads only the block.
    /// </summary>
    public static Rectangle? WhiteCorner(Image atlas)
    {
        if (atlas.Width < 3 || atlas.Height < 3) return null;
        for (int y = atlas.Height - 3; y < atlas.Height; y++)
            for (int x = atlas.Width - 3; x < atlas.Width; x++)
            {
                var c = Raylib.GetImageColor(atlas, x, y);
                if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255) return null;
            }
        return WhiteTexel(atlas.Width, atlas.Height);
    }

    /// <summary>The middle texel of the white block in the bottom-right corner of an atlas this large.</summary>
    private static Rectangle WhiteTexel(int width, int height) => new(width - 2, height - 2, 1, 1);

    /// <summary>DejaVuSans-Bold.ttf when present, else another DejaVu or any TrueType face.</summary>
    public static string? FindFace(string folder)
    {
        if (!Directory.Exists(folder)) return null;
        string? dejaVu = null, any = null;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories))
            {
                var name = Path.GetFileName(file);
                if (name == "DejaVuSans-Bold.ttf") return file;
                if (name == "DejaVuSans.ttf") dejaVu ??= file;
                any ??= file;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return dejaVu ?? any;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        foreach (var c in "€•…→←↑↓×✓–—‘’“”") list.Add(c);
        return list.ToArray();
    }

    /// <summary>Copies a text into a zero-terminated UTF-8 buffer for raylib; free it with <see cref="FreeText"/>.</summary>
    public static IntPtr AllocText(string text)
    {
        int length = System.Text.Encoding.UTF8.GetByteCount(text);
        var buffer = (byte*)NativeMemory.Alloc((nuint)length + 1);
        fixed (char* chars = text) System.Text.Encoding.UTF8.GetBytes(chars, text.Length, buffer, length);
        buffer[length] = 0;
        return (IntPtr)buffer;
    }

    public static void FreeText(IntPtr text)
    {
        if (text != IntPtr.Zero) NativeMemory.Free((void*)text);
    }

    public void Dispose()
    {
        // Shapes go back to what they were drawn from before, which outlives this atlas.
        if (_shapesBefore is { } before) Raylib.SetShapesTexture(before.Texture, before.Source);
        _shapesBefore = null;
        try { _growing?.Wait(); }
        catch (AggregateException) { }
        _growing = null;
        FreeShadowFonts();
        if (_owned) Raylib.UnloadFont(_font);
    }
}
