using Raylib_cs;
using Stopline.Platform.Logging;

namespace Stopline.Desktop.Window;

/// <summary>Saves the window's picture as a PNG once the run's unscaled time reaches the asked moment.</summary>
internal sealed class Screenshot
{
    private readonly string _path;
    private readonly double _at;

    public Screenshot(string path, double at)
    {
        _path = Path.GetFullPath(path);
        _at = at;
    }

    public bool Taken { get; private set; }
    public bool Failed { get; private set; }

    /// <summary>Call after drawing and before the frame is shown: reads the back buffer.</summary>
    public void TakeIfDue(double unscaledTime, ILog log)
    {
        if (Taken || unscaledTime + 1e-9 < _at) return;
        Taken = true;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, _path)) log.Line($"screenshot saved to {_path}");
            else
            {
                Failed = true;
                log.Error($"could not save the screenshot to {_path}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed = true;
            log.Error($"could not save the screenshot to {_path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
