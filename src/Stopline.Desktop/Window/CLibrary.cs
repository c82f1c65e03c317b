using System.Runtime.InteropServices;

namespace Stopline.Desktop.Window;

/// <summary>Functions of the system's C library that .NET does not wrap, found where there is one to ask (Linux, FreeBSD).</summary>
internal static class CLibrary
{
    private static readonly IntPtr Handle = Load();

    /// <summary>The function's address, or zero where the system or its C library has none.</summary>
    public static IntPtr Find(string name) =>
        Handle != IntPtr.Zero && NativeLibrary.TryGetExport(Handle, name, out var address) ? address : IntPtr.Zero;

    private static IntPtr Load()
    {
        string? library = OperatingSystem.IsLinux() ? "libc.so.6" : OperatingSystem.IsFreeBSD() ? "libc.so.7" : null;
        return library != null && NativeLibrary.TryLoad(library, out var handle) ? handle : IntPtr.Zero;
    }
}
