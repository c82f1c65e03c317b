using System.Runtime.InteropServices;

namespace Stopline.Desktop.Window;

/// <summary>
/// Whether the window can open at all. On Linux the window library speaks X11 and, given no
/// display or one it cannot reach, crashes rather than failing; so the connection is tried here
/// first, and a clear reason comes back instead.
/// </summary>
internal static unsafe class DisplayCheck
{
    public const string X11Library = "libX11.so.6";

    /// <summary>Why no window can open, or null when the display answers.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "there is no display to open the window on (DISPLAY is unset); use --headless";
        if (!NativeLibrary.TryLoad(X11Library, out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return $"the window needs the X library ({X11Library}), which is not installed; use --headless";
        var display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
        if (display == IntPtr.Zero)
            return $"cannot connect to the display \"{name}\" (is its X server running?); use --headless";
        ((delegate* unmanaged<IntPtr, int>)close)(display);
        return null;
    }
}
