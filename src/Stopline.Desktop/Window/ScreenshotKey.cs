using Raylib_cs;
using Stopline.Platform.Input;
using Stopline.Platform.Logging;

namespace Stopline.Desktop.Window;

/// <summary>
/// F12 saves the picture of the frame it was pressed in, once that frame is drawn, as
/// <c>screenshotNNN.png</c> in the working folder, numbered from 000 in each run.
/// </summary>
internal sealed class ScreenshotKey
{
    private readonly ILog _log;
    private int _next;
    private bool _asked;

    public ScreenshotKey(ILog log) => _log = log;

    /// <summary>Notes a press of F12 in the frame's input.</summary>
    public void Note(InputState input) => _asked |= input.WasPressedUnfiltered(Key.F12);

    /// <summary>Saves the picture just drawn when F12 was pressed for it.</summary>
    public void TakeIfAsked()
    {
        if (!_asked) return;
        _asked = false;
        string name = $"screenshot{_next++:000}.png";
        string path = Path.Combine(Directory.GetCurrentDirectory(), name);
        var before = DateTime.UtcNow.AddSeconds(-1);
        Raylib.TakeScreenshot(name);
        if (File.Exists(path) && File.GetLastWriteTimeUtc(path) >= before) _log.Line("window: F12 saved the picture as " + path);
        else _log.Error("window: F12 could not save the picture as " + path);
    }
}
