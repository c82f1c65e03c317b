using System.Runtime.InteropServices;
using Stopline.Desktop.Window;

namespace Stopline.Tests.Desktop;

public sealed unsafe class NativeHeapTests
{
    [Fact]
    public void A_large_block_freed_in_the_C_heap_stays_there_for_the_next_frame()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.False(NativeHeap.KeepFreedMemory());
            return;
        }
        Assert.True(NativeHeap.KeepFreedMemory());
        // By default a block this size is a mapping of its own, gone from the process once freed.
        const int size = 24 << 20;
        var start = HeapInfo();
        void* block = NativeMemory.Alloc(size);
        var held = HeapInfo();
        NativeMemory.Free(block);
        var after = HeapInfo();
        // Other threads of the process allocate meanwhile, but not by megabytes.
        Assert.True(held.MappedBytes < start.MappedBytes + size / 2, $"the block was mapped on its own ({held.MappedBytes - start.MappedBytes} more bytes mapped)");
        Assert.True(after.Arena + size / 2 > held.Arena, $"the heap gave back {held.Arena - after.Arena} bytes once the block was freed");
    }

    [DllImport("libc.so.6", EntryPoint = "mallinfo2")]
    private static extern HeapFigures HeapInfo();

    [StructLayout(LayoutKind.Sequential)]
    private struct HeapFigures
    {
        public nuint Arena, OrdinaryBlocks, SmallBlocks, MappedBlocks, MappedBytes, MostUsed, SmallFreeBytes, UsedBytes, FreeBytes, TopKept;
    }
}
