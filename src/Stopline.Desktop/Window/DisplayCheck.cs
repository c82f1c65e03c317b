using System.Runtime.InteropServices;

namespace Stopline.Desktop.Window;

/// <summary>
/// Whether the window can open at all. On Linux the window library speaks X11 with OpenGL through
/// GLX and, given no display, one it cannot reach, or no OpenGL there, crashes rather than
/// failing; so the connection and its OpenGL are tried here first, and a clear reason comes back
/// instead. The connection that answered stays open until
/// this is disposed, once the window is up: an X server whose last client leaves resets itself,
/// and a window that connects during that reset fails as if there were no display.
/// </summary>
internal sealed unsafe class DisplayCheck : IDisposable
{
    public const string X11Library = "libX11.so.6";

    /// <summary>The OpenGL libraries the window library looks for, in its order.</summary>
    private static readonly string[] GlLibraries = { "libGLX.so.0", "libGL.so.1", "libGL.so" };

    private IntPtr _display;
    private delegate* unmanaged<IntPtr, int> _close;

    private DisplayCheck() { }

    /// <summary>Why no window can open, or null when the display answers.</summary>
    public string? Problem { get; private set; }

    public static DisplayCheck Run()
    {
        var check = new DisplayCheck();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return check;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            check.Problem = "there is no display to open the window on (DISPLAY is unset); use --headless";
            return check;
        }
        if (!NativeLibrary.TryLoad(X11Library, out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            check.Problem = $"the window needs the X library ({X11Library}), which is not installed; use --headless";
            return check;
        }
        check._close = (delegate* unmanaged<IntPtr, int>)close;
        check._display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
        if (check._display == IntPtr.Zero)
            check.Problem = $"cannot connect to the display \"{name}\" (is its X server running?); use --headless";
        else
            check.Problem = OpenGlProblem(check._display, name);
        return check;
    }

    private static string? OpenGlProblem(IntPtr display, string name)
    {
        IntPtr query = IntPtr.Zero;
        foreach (var library in GlLibraries)
            if (NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, "glXQueryExtension", out query))
                break;
        if (query == IntPtr.Zero)
            return $"the window needs OpenGL ({GlLibraries[1]}), which is not installed; use --headless";
        int error, firstEvent;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)query)(display, &error, &firstEvent) == 0)
            return $"the display \"{name}\" has no OpenGL (its X server lacks the GLX extension); use --headless";
        return null;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _close(_display);
        _display = IntPtr.Zero;
    }
}
