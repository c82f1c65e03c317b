using System.Globalization;
using System.Runtime.InteropServices;

namespace Stopline.Desktop.Window;

/// <summary>
/// How many threads software GL (Mesa's) shades pictures on, unless the player chose already
/// through its own variable. By default it takes one a core, and then competes with the game's
/// own thread, which sets up every triangle, and with the display server, which shows the
/// picture; the frame waits on both. Three quarters of the cores leave them room: on a machine of
/// 15 cores that took about 6 % off the level-10 frame, its slowest frames a little less.
/// A GPU's driver never reads the variable.
/// </summary>
internal static unsafe class ShadingThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Threads for <paramref name="cores"/> cores: three quarters of them, at least one.</summary>
    public static int For(int cores) => Math.Max(1, cores * 3 / 4);

    /// <summary>
    /// Sets the variable for this process before its GL driver loads, where the player left it
    /// unset; the number of threads set, or 0 when it was set already or the system has no such driver.
    /// </summary>
    public static int Choose()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return 0;
        var address = CLibrary.Find("setenv");
        if (address == IntPtr.Zero) return 0;
        int threads = For(Environment.ProcessorCount);
        // The driver reads the C library's environment, which .NET's own copy does not reach.
        var name = Marshal.StringToCoTaskMemUTF8(Variable);
        var value = Marshal.StringToCoTaskMemUTF8(threads.ToString(CultureInfo.InvariantCulture));
        try
        {
            var set = (delegate* unmanaged<IntPtr, IntPtr, int, int>)address;
            return set(name, value, 0) == 0 ? threads : 0;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
            Marshal.FreeCoTaskMem(value);
        }
    }
}
