/*
 * Checks how many threads software GL is given, and that the number lands where native code looks
 * for it. The second test changes a variable of the whole process, so it puts the earlier value
 * back whatever happens.
 */
using System.Runtime.InteropServices;
using Stopline.Desktop.Window;

namespace Stopline.Tests.Desktop;

public sealed class ShadingThreadsTests
{
    /// <summary>
    /// Three quarters is rounded down but never below one: 15 cores give 11.25, so 11, and 1 core
    /// gives 0.75, raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(8, 6)]
    [InlineData(15, 11)]
    [InlineData(64, 48)]
    public void Software_GL_shades_on_three_quarters_of_the_cores(int cores, int threads) =>
        Assert.Equal(threads, ShadingThreads.For(cores));

    [Fact]
    public void The_threads_are_set_for_the_GL_driver_unless_the_player_chose_already()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Equal(0, ShadingThreads.Choose());
            return;
        }
        var before = Environment.GetEnvironmentVariable(ShadingThreads.Variable);
        try
        {
            Environment.SetEnvironmentVariable(ShadingThreads.Variable, "3");
            // Zero means nothing was chosen, here because a value was already set.
            Assert.Equal(0, ShadingThreads.Choose());
            Environment.SetEnvironmentVariable(ShadingThreads.Variable, null);
            int chosen = ShadingThreads.Choose();
            Assert.Equal(ShadingThreads.For(Environment.ProcessorCount), chosen);
            // What the driver reads: the C library's environment, where a value the player gave stays.
            var expected = string.IsNullOrEmpty(before) ? chosen.ToString() : before;
            Assert.Equal(expected, Marshal.PtrToStringUTF8(NativeValue(ShadingThreads.Variable)));
        }
        finally
        {
            Environment.SetEnvironmentVariable(ShadingThreads.Variable, before);
        }
    }

    /// <summary>
    /// Asks the C library directly, since on Unix .NET's SetEnvironmentVariable changes only the
    /// runtime's own copy.
    /// </summary>
    [DllImport("libc.so.6", EntryPoint = "getenv")]
    private static extern IntPtr NativeValue([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
