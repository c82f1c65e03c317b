using System.Numerics;
using Raylib_cs;
using Stopline.Desktop.Interface;
using Stopline.Platform.Rendering;
using Stopline.Platform.Storage;

namespace Stopline.Desktop.Window;

/// <summary>
/// Draws the save notice as a small box at the edge of the window, over everything else, while
/// there is one: in the top left corner unless the screen's own interface (or an inset view such
/// as the map) is there, else in the place along the edges where it covers the least of them. The text is copied for raylib only when
/// it changes.
/// </summary>
internal sealed unsafe class SaveNoticeOverlay : IDisposable
{
    private static readonly Color Band = new(150, 24, 24, 255);

    /// <summary>Where the box may go, as fractions of the room left beside it, in order of preference.</summary>
    private static readonly Vector2[] Places =
    {
        new(0f, 0f), new(0f, 1f), new(1f, 0f), new(1f, 1f), new(0.5f, 0f), new(0.5f, 1f),
        new(0f, 0.25f), new(1f, 0.25f), new(0f, 0.75f), new(1f, 0.75f), new(0f, 0.5f), new(1f, 0.5f),
    };

    private readonly SaveNotice _notice;
    private string? _shown;
    private IntPtr _native;

    public SaveNoticeOverlay(SaveNotice notice) => _notice = notice;

    /// <summary>Whether the last frame drew the notice.</summary>
    public bool Visible { get; private set; }

    /// <param name="occupied">The parts of the screen the interface drew on this frame.</param>
    /// <param name="cameras">The views drawn this frame; those smaller than the window count as occupied.</param>
    public void Draw(int screenWidth, int screenHeight, List<ScreenArea> occupied, List<Camera> cameras)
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
        float pad = size * 0.4f;
        var box = ClearestPlace(measured.X + 4 * pad, measured.Y + 2 * pad, screenWidth, screenHeight, occupied, cameras);
        Raylib.DrawRectangleRec(box, Band);
        Raylib.DrawTextEx(font, (sbyte*)_native, new Vector2(MathF.Round(box.X + 2 * pad), MathF.Round(box.Y + pad)), size, spacing, Color.White);
    }

    private static Rectangle ClearestPlace(float width, float height, int screenWidth, int screenHeight,
        List<ScreenArea> occupied, List<Camera> cameras)
    {
        float roomX = MathF.Max(0f, screenWidth - width), roomY = MathF.Max(0f, screenHeight - height);
        var best = new Rectangle(0, 0, width, height);
        float bestCovered = float.MaxValue;
        foreach (var place in Places)
        {
            var box = new Rectangle(MathF.Round(place.X * roomX), MathF.Round(place.Y * roomY), width, height);
            float covered = 0f;
            for (int i = 0; i < occupied.Count && covered < bestCovered; i++) covered += Overlap(box, occupied[i].Rect) * occupied[i].Weight;
            for (int i = 0; i < cameras.Count && covered < bestCovered; i++)
            {
                var vp = cameras[i].Viewport;
                if (vp.Z * vp.W < 0.99f)
                    covered += Overlap(box, new Rectangle(vp.X * screenWidth, vp.Y * screenHeight, vp.Z * screenWidth, vp.W * screenHeight));
            }
            if (covered >= bestCovered) continue;
            best = box;
            bestCovered = covered;
            if (covered == 0f) break;
        }
        return best;
    }

    private static float Overlap(Rectangle a, Rectangle b)
    {
        float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    public void Dispose()
    {
        FontSet.FreeText(_native);
        _native = IntPtr.Zero;
        _shown = null;
    }
}
