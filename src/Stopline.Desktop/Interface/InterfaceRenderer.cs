using System.Numerics;
using Raylib_cs;
using Stopline.Desktop.Rendering;
using Stopline.Platform.Logging;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Desktop.Interface;

/// <summary>
/// Draws every active canvas over the world, lowest order first, each canvas's objects in
/// depth-first pre-order: a panel (rounded rectangle), then a slider, then a text, scaled from the
/// 800 × 480 reference screen. A canvas nested in another is drawn by its own order, not twice.
/// </summary>
internal sealed unsafe class InterfaceRenderer : IDisposable
{
    private const float LineHeight = 1.15f;

    private static readonly Color SliderTrack = new(0, 0, 0, 110);
    private static readonly Color SliderFill = new(70, 200, 95, 230);
    private static readonly Color SliderHandle = new(245, 245, 245, 255);
    private static readonly Color SliderHandleHeld = new(255, 214, 90, 255);
    private static readonly Color SliderEdge = new(40, 40, 40, 200);
    private static readonly Color FocusRing = new(255, 236, 120, 255);

    private readonly FontSet _fonts;
    private readonly Dictionary<UiText, TextLayout> _texts = new();
    private readonly List<UiText> _gone = new();
    private readonly PictureTextures _pictures = new();
    private int _width, _height;
    private float _scale;
    private long _drawn;

    /// <summary>The frame by which the atlas grown for the first frames' texts is waited for, if it is not in place before.</summary>
    private const int ShadowsBy = 30;

    public InterfaceRenderer(ILog log) => _fonts = FontSet.Load(log);

    /// <summary>The parts of the screen that the last <see cref="Draw"/> put something on (panels, buttons, sliders, texts).</summary>
    public List<ScreenArea> Occupied { get; } = new(128);

    /// <param name="interfaceScale">The player's interface scale over the fit-to-window scale.</param>
    public void Draw(SceneCollector frame, int screenWidth, int screenHeight, float interfaceScale = 1f)
    {
        // The first frame goes up as soon as it can; the interface shares the font's atlas with its shapes from the next one.
        if (_drawn++ == 1) _fonts.ShareAtlasWithShapes();
        // Steady frames make nothing new: the shadows are in place by the warm-up's middle at the latest.
        _fonts.GrowAtlas(wait: _drawn == ShadowsBy);
        Occupied.Clear();
        _width = screenWidth;
        _height = screenHeight;
        _scale = Canvas.ScaleFor(screenWidth, screenHeight) * interfaceScale;
        _pictures.BeginFrame();
        var canvases = frame.Canvases;
        for (int i = 0; i < canvases.Count; i++) DrawNode(canvases[i].Owner, canvases[i].Owner);
    }

    private void DrawNode(SceneObject o, SceneObject canvasRoot)
    {
        if (!o.ActiveSelf) return;
        if (o != canvasRoot && o.Get<Canvas>() is { Enabled: true }) return;
        var rect = o.Get<AnchoredRect>();
        if (rect != null)
        {
            var px = rect.Resolve(_width, _height);
            float weight = 0f;
            var image = o.Get<UiImage>();
            if (image is { Enabled: true })
            {
                var button = o.Get<UiButton>();
                DrawImage(image, button, px);
                if (image.Color.A > 0f || image.Outline.A > 0f)
                    weight = button is { Enabled: true, Interactable: true } ? ScreenArea.Pressed : ScreenArea.Shown;
            }
            var slider = o.Get<UiSlider>();
            if (slider is { Enabled: true })
            {
                DrawSlider(slider, px);
                weight = slider.Interactable ? ScreenArea.Pressed : MathF.Max(weight, ScreenArea.Shown);
            }
            var text = o.Get<UiText>();
            if (text is { Enabled: true })
            {
                DrawText(text, px);
                if (text.Value.Length > 0) weight = MathF.Max(weight, ScreenArea.Shown);
            }
            if (weight > 0f) Occupied.Add(new ScreenArea(new Rectangle(px.X, px.Y, px.Width, px.Height), weight));
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], canvasRoot);
    }

    private void DrawImage(UiImage image, UiButton? button, PixelRect px)
    {
        var c = image.Color;
        if (button is { Enabled: true })
        {
            if (!button.Interactable) c = new Rgba(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f, c.A * 0.7f);
            else if (button.IsPressedDown) c = c.Scaled(0.72f);
        }
        var r = new Rectangle(px.X, px.Y, px.Width, px.Height);
        float round = Math.Clamp(image.Roundness, 0f, 1f);
        if (c.A > 0f)
        {
            if (round <= 0f) Raylib.DrawRectangleRec(r, SceneRenderer.ToColor(c));
            else Raylib.DrawRectangleRounded(r, round, CornerSegments.For(r, round), SceneRenderer.ToColor(c));
        }
        if (image.Picture != null) DrawPicture(image.Picture, r);
        if (image.Outline.A > 0f)
        {
            float thick = MathF.Max(1f, 2f * _scale);
            Raylib.DrawRectangleRoundedLinesEx(r, round, CornerSegments.For(r, round, thick), thick, SceneRenderer.ToColor(image.Outline));
        }
        if (button is { HasFocus: true }) DrawFocusRing(r, round);
    }

    /// <summary>A decoded picture as large as fits in the rectangle, its proportions kept, centred.</summary>
    private void DrawPicture(Platform.Pictures.Picture picture, Rectangle r)
    {
        var texture = _pictures.For(picture);
        float fit = MathF.Min(r.Width / picture.Width, r.Height / picture.Height);
        float w = picture.Width * fit, h = picture.Height * fit;
        var source = new Rectangle(0, 0, picture.Width, picture.Height);
        var target = new Rectangle(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, Color.White);
    }

    /// <summary>The keyboard focus: a bright ring just outside the button, thick enough to see from the sofa.</summary>
    private void DrawFocusRing(Rectangle r, float round)
    {
        float gap = 3f * _scale, width = MathF.Max(2f, 3.5f * _scale);
        var ring = new Rectangle(r.X - gap - width, r.Y - gap - width, r.Width + 2 * (gap + width), r.Height + 2 * (gap + width));
        Raylib.DrawRectangleRoundedLinesEx(ring, round, CornerSegments.For(ring, round, width), width, FocusRing);
    }

    private void DrawSlider(UiSlider slider, PixelRect px)
    {
        float t = Math.Clamp(slider.Normalized, 0f, 1f);
        float trackWidth = MathF.Max(4f, px.Width * 0.3f);
        var track = new Rectangle(px.X + (px.Width - trackWidth) / 2, px.Y, trackWidth, px.Height);
        Raylib.DrawRectangleRounded(track, 1f, CornerSegments.For(track, 1f), SliderTrack);

        // The handle's centre sits where a pointer at that height would put the value.
        float centre = px.Y + (1f - t) * px.Height;
        var fill = new Rectangle(track.X, centre, track.Width, px.Y + px.Height - centre);
        if (fill.Height > 0.5f) Raylib.DrawRectangleRounded(fill, 1f, CornerSegments.For(fill, 1f), slider.Interactable ? SliderFill : SliderTrack);

        float handleHeight = Math.Clamp(px.Width * 0.45f, 8f, MathF.Max(8f, px.Height * 0.25f));
        var handle = new Rectangle(px.X, centre - handleHeight / 2, px.Width, handleHeight);
        var handleColor = !slider.Interactable ? new Color(150, 150, 150, 200) : slider.IsDragged ? SliderHandleHeld : SliderHandle;
        float edge = MathF.Max(1f, 1.5f * _scale);
        Raylib.DrawRectangleRounded(handle, 0.5f, CornerSegments.For(handle, 0.5f), handleColor);
        Raylib.DrawRectangleRoundedLinesEx(handle, 0.5f, CornerSegments.For(handle, 0.5f, edge), edge, SliderEdge);
    }

    private void DrawText(UiText text, PixelRect px)
    {
        var value = text.Value;
        if (value.Length == 0) return;
        if (!_texts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout(text);
            _texts[text] = layout;
        }
        layout.Update(value, _fonts);
        int lines = layout.LineCount;
        if (lines == 0) return;

        float size = MathF.Max(1f, text.FontSize * _scale);
        float spacing = size * _fonts.SpacingPerUnit;
        float lineStep = size * LineHeight;
        float top = px.Y + (px.Height - (lines - 1) * lineStep - size) / 2f;
        var color = SceneRenderer.ToColor(text.Color);
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * ShadowAtlas.Opacity));
        float off = MathF.Max(1f, size * ShadowAtlas.Spread);
        var font = _fonts.Font;
        // The four copies blended beforehand hold for an opaque text.
        var shadowFont = color.A == 255 && text.Shadow ? _fonts.ShadowFontFor(size) : null;
        for (int i = 0; i < lines; i++)
        {
            float width = layout.UnitWidth(i) * size;
            float x = text.Align switch
            {
                TextAlign.Left => px.X,
                TextAlign.Right => px.X + px.Width - width,
                _ => px.X + (px.Width - width) / 2f,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * lineStep));
            var line = layout.Line(i);
            if (text.Shadow && shadowFont is { } shadows) Raylib.DrawTextEx(shadows, line, at, size, spacing, Color.Black);
            else if (text.Shadow)
            {
                Raylib.DrawTextEx(font, line, at + new Vector2(off, off), size, spacing, shadow);
                Raylib.DrawTextEx(font, line, at + new Vector2(-off, off), size, spacing, shadow);
                Raylib.DrawTextEx(font, line, at + new Vector2(off, -off), size, spacing, shadow);
                Raylib.DrawTextEx(font, line, at + new Vector2(-off, -off), size, spacing, shadow);
            }
            Raylib.DrawTextEx(font, line, at, size, spacing, color);
        }
    }

    /// <summary>Lets go of the prepared texts of objects that left with their scene.</summary>
    public void OnSceneLoaded()
    {
        _pictures.OnSceneLoaded();
        _gone.Clear();
        foreach (var (text, layout) in _texts)
        {
            if (text.Owner == null || text.Owner.IsDestroyed)
            {
                layout.Dispose();
                _gone.Add(text);
            }
        }
        foreach (var t in _gone) _texts.Remove(t);
        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var layout in _texts.Values) layout.Dispose();
        _texts.Clear();
        _pictures.Dispose();
        _fonts.Dispose();
    }
}
