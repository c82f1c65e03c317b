using System.Runtime.InteropServices;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// Finds OpenGL functions raylib does not wrap, in the platform's GL library. On Windows the
/// library exports only the oldest functions; the rest come from the driver by name.
/// </summary>
internal static unsafe class GlEntryPoints
{
    private static readonly IntPtr Library = Load();
    private static readonly delegate* unmanaged<byte*, IntPtr> DriverLookup = FindDriverLookup();

    /// <summary>The function's address, or zero where this machine's GL has none.</summary>
    public static IntPtr Find(string name)
    {
        if (DriverLookup != null)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
            {
                var found = DriverLookup(p);
                // Some drivers answer a small number instead of null for a function they lack.
                if ((ulong)found > 3 && found != -1) return found;
            }
        }
        return Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, name, out var export) ? export : IntPtr.Zero;
    }

    private static IntPtr Load()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) ? handle : IntPtr.Zero;
    }

    private static delegate* unmanaged<byte*, IntPtr> FindDriverLookup() =>
        OperatingSystem.IsWindows() && Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, "wglGetProcAddress", out var lookup)
            ? (delegate* unmanaged<byte*, IntPtr>)lookup
            : null;
}
