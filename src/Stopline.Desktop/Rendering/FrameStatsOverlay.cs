using Raylib_cs;
using Stopline.Desktop.Running;

namespace Stopline.Desktop.Rendering;

/// <summary>The frame time and frames a second in the top-left corner (shown with F3); the text is rebuilt only when the figures change.</summary>
internal sealed class FrameStatsOverlay
{
    private const int FontSize = 20;
    private const int Margin = 8;
    private static readonly Color Backdrop = new(0, 0, 0, 170);

    private string _text = "";
    private int _version = -1;
    private int _width;

    public void Draw(FrameTimes times)
    {
        if (times.ShownVersion == 0) return;
        if (times.ShownVersion != _version)
        {
            _version = times.ShownVersion;
            _text = times.ShownText();
            _width = Raylib.MeasureText(_text, FontSize);
        }
        Raylib.DrawRectangle(Margin, Margin, _width + 2 * Margin, FontSize + Margin, Backdrop);
        Raylib.DrawText(_text, 2 * Margin, Margin + Margin / 2, FontSize, Color.Yellow);
    }
}
