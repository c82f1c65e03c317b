namespace Stopline.Desktop.Window;

/// <summary>
/// How the C heap of the process treats memory freed by the GL driver. Software GL allocates and
/// frees a few megabytes of its own each frame. By default the C library hands the top of its heap
/// back to the system whenever a little of it lies free, and serves larger blocks from fresh
/// mappings: either way the next frame touches new pages, which fault in one by one, and giving
/// them back interrupts every core the driver's threads run on. In the city that was about a tenth
/// of the window thread's time, and the slowest frames. Kept, freed memory is reused frame after
/// frame, and the process holds on to the most that one frame needed.
/// </summary>
internal static unsafe class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int TopPad = -2;
    private const int MapThreshold = -3;

    /// <summary>Free memory at the top of the heap kept rather than handed back to the system.</summary>
    public const int KeptBytes = 256 << 20;

    /// <summary>Blocks under this size come from the heap rather than a mapping of their own (the C library's most).</summary>
    public const int MappedFromBytes = 32 << 20;

    /// <summary>How much more than asked the heap grows by at a time, so it grows seldom.</summary>
    public const int GrowthBytes = 64 << 20;

    /// <summary>
    /// Keeps freed memory in the heap for reuse. True when the C library took the settings; false
    /// on a system whose C library has no such settings (nothing changes there).
    /// </summary>
    public static bool KeepFreedMemory()
    {
        // Only glibc's heap has these settings; another C library may take the same numbers for others.
        var address = OperatingSystem.IsLinux() ? CLibrary.Find("mallopt") : IntPtr.Zero;
        if (address == IntPtr.Zero) return false;
        var set = (delegate* unmanaged<int, int, int>)address;
        // Each returns 1 when taken; the threshold first, since it also stops the library
        // from moving the other two as it sees blocks come and go.
        bool mapped = set(MapThreshold, MappedFromBytes) == 1;
        bool kept = set(TrimThreshold, KeptBytes) == 1;
        bool grown = set(TopPad, GrowthBytes) == 1;
        return mapped && kept && grown;
    }
}
