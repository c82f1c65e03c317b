using System.Runtime.InteropServices;

namespace Stopline.Desktop.Window;

/// <summary>
/// Notices when the window's connection to the X display is lost (the session logging out, the
/// server going away). The X library then ends the process from inside its own call, so the
/// handler given here is the last chance to save: it runs once, on the thread that was using the
/// display, and should end the process itself.
/// </summary>
internal static unsafe class DisplayConnectionWatch
{
    private static Action? _lost;

    /// <summary>Installs the handler once the window is open (the window library has loaded the X library by then).</summary>
    public static bool Install(Action lost)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (!NativeLibrary.TryLoad(DisplayCheck.X11Library, out var x11)) return false;
        if (!NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set)) return false;
        _lost = lost;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int>, IntPtr>)set)(&OnConnectionLost);
        return true;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(IntPtr display)
    {
        var lost = Interlocked.Exchange(ref _lost, null);
        try
        {
            lost?.Invoke();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("stopline: saving after the display was lost failed: " + e.Message);
        }
        // Returning lets the X library end the process as it always does.
        return 0;
    }
}
