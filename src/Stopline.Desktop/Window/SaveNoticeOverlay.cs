using System.Numerics;
using Raylib_cs;
using Stopline.Desktop.Interface;
using Stopline.Platform.Storage;

namespace Stopline.Desktop.Window;

/// <summary>
/// Draws the save notice as a small box in the top left corner of the window, over everything
/// else, while there is one. The text is copied for raylib only when it changes.
/// </summary>
public sealed unsafe class SaveNoticeOverlay : IDisposable
{
    private static readonly Color Band = new(150, 24, 24, 255);

    private readonly SaveNotice _notice;
    private string? _shown;
    private IntPtr _native;

    public SaveNoticeOverlay(SaveNotice notice) => _notice = notice;

    /// <summary>Whether the last frame drew the notice.</summary>
    public bool Visible { get; private set; }

    public void Draw(int screenWidth, int screenHeight)
    {
        var text = _notice.Text;
        Visible = text != null;
        if (text == null) return;
        if (!ReferenceEquals(text, _shown))
        {
            FontSet.FreeText(_native);
            _native = FontSet.AllocText(text);
            _shown = text;
        }
        var font = Raylib.GetFontDefault();
        float size = MathF.Max(14f, MathF.Round(screenHeight / 45f));
        float spacing = size / 10f;
        var measured = Raylib.MeasureTextEx(font, (sbyte*)_native, size, spacing);
        // Too wide for a small window: shrink the text rather than cut it.
        float fit = MathF.Min(1f, (screenWidth / 2f - 4 * size) / MathF.Max(1f, measured.X));
        size *= fit;
        spacing *= fit;
        measured *= fit;
        // In the corner, clear of the clock at the top middle and the map at the top right.
        float pad = size * 0.4f;
        var box = new Rectangle(0, 0, measured.X + 4 * pad, measured.Y + 2 * pad);
        Raylib.DrawRectangleRec(box, Band);
        Raylib.DrawTextEx(font, (sbyte*)_native, new Vector2(MathF.Round(box.X + 2 * pad), MathF.Round(box.Y + pad)), size, spacing, Color.White);
    }

    public void Dispose()
    {
        FontSet.FreeText(_native);
        _native = IntPtr.Zero;
        _shown = null;
    }
}
