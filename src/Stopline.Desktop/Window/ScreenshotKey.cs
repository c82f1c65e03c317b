using Raylib_cs;
using Stopline.Platform.Input;
using Stopline.Platform.Logging;

namespace Stopline.Desktop.Window;

/// <summary>
/// F12 saves the picture drawn last, the one about to be shown, as <c>screenshotNNN.png</c> in
/// the working folder, numbered from 000 in each run.
/// </summary>
internal sealed class ScreenshotKey
{
    private readonly ILog _log;
    private int _next;

    public ScreenshotKey(ILog log) => _log = log;

    public void TakeIfPressed(InputState input)
    {
        if (!input.WasPressedUnfiltered(Key.F12)) return;
        string name = $"screenshot{_next++:000}.png";
        string path = Path.Combine(Directory.GetCurrentDirectory(), name);
        var before = DateTime.UtcNow.AddSeconds(-1);
        Raylib.TakeScreenshot(name);
        if (File.Exists(path) && File.GetLastWriteTimeUtc(path) >= before) _log.Line("window: F12 saved the picture as " + path);
        else _log.Error("window: F12 could not save the picture as " + path);
    }
}
