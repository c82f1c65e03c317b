namespace Stopline.Desktop.Rendering;

/// <summary>
/// Hands the GL commands issued so far to the driver (glFlush). Where it cannot be found, handing
/// over does nothing and the frame is handed over whole when it is shown, as before.
/// </summary>
internal static unsafe class GpuFlush
{
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)GlEntryPoints.Find("glFlush");

    public static void Now()
    {
        if (Flush != null) Flush();
    }
}
