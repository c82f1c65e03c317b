using System.Diagnostics;
using Raylib_cs;

namespace Stopline.Desktop.Window;

/// <summary>
/// Holds the window to its frame rate: once a frame is shown, waits out what is left of its share
/// of a second since the last one was. A rate of 0 waits for nothing.
/// </summary>
internal sealed class FramePacer
{
    private readonly double _frameSeconds;
    private long _lastShown = Stopwatch.GetTimestamp();

    public FramePacer(int framesASecond) => _frameSeconds = framesASecond > 0 ? 1.0 / framesASecond : 0;

    /// <summary>Whether there is a rate to hold to.</summary>
    public bool Caps => _frameSeconds > 0;

    public void Wait()
    {
        if (_frameSeconds <= 0) return;
        double left = _frameSeconds - Stopwatch.GetElapsedTime(_lastShown).TotalSeconds;
        if (left > 0) Raylib.WaitTime(left);
        _lastShown = Stopwatch.GetTimestamp();
    }
}
