using Raylib_cs;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// Sets a rectangle of the depth buffer to the nearest depth there is, so that nothing drawn
/// after it with the depth test reaches the rectangle. Absent where GL lacks the calls
/// (<see cref="Available"/>).
/// </summary>
internal static unsafe class GpuDepth
{
    private const uint DepthBufferBit = 0x100;

    private static readonly delegate* unmanaged<double, void> ClearDepth = (delegate* unmanaged<double, void>)GlEntryPoints.Find("glClearDepth");
    private static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)GlEntryPoints.Find("glClear");

    public static bool Available { get; } = ClearDepth != null && Clear != null;

    /// <param name="x">Left edge, in pixels from the window's left.</param>
    /// <param name="y">Top edge, in pixels from the window's top.</param>
    public static void MakeNearest(int x, int y, int width, int height)
    {
        Raylib.BeginScissorMode(x, y, width, height);
        Rlgl.EnableDepthMask();
        ClearDepth(0.0);
        Clear(DepthBufferBit);
        ClearDepth(1.0);
        Raylib.EndScissorMode();
    }
}
