namespace Stopline.Tests.Support;

/// <summary>
/// Counts the bytes the test's own thread allocates in chosen stretches of code, exactly, while
/// other tests allocate on other threads at the same time.
/// </summary>
/// <remarks>
/// The runtime hands each thread a buffer to allocate from. When a collection (started by any
/// thread, a background one included) takes back a buffer that is still partly free, the thread's
/// allocated-bytes figure can jump by that free rest, up to a few kilobytes, although the thread
/// allocated nothing. A thread that allocated nothing since the last collection has no buffer,
/// so nothing can be taken back: a stretch is started from that state, with a young-generation
/// collection first whenever the thread has allocated since the meter's last one. A real
/// allocation in a stretch still counts in full (and may count more, never less).
/// </remarks>
public sealed class AllocationMeter
{
    private long _sinceCollection = long.MinValue;
    private long _start;
    private bool _running;

    /// <summary>Bytes allocated in all the stretches counted so far.</summary>
    public long Bytes { get; private set; }

    /// <summary>How many stretches were counted.</summary>
    public int Stretches { get; private set; }

    /// <summary>What <paramref name="stretch"/> allocates on this thread (the delegate is made before the count starts).</summary>
    public static long Count(Action stretch)
    {
        var meter = new AllocationMeter();
        meter.Start();
        stretch();
        return meter.Stop();
    }

    public void Start()
    {
        if (_running) throw new InvalidOperationException("the meter is already counting");
        if (GC.GetAllocatedBytesForCurrentThread() != _sinceCollection)
        {
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            _sinceCollection = GC.GetAllocatedBytesForCurrentThread();
        }
        _running = true;
        _start = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Ends the stretch; what it allocated.</summary>
    public long Stop()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _start;
        if (!_running) throw new InvalidOperationException("the meter is not counting");
        _running = false;
        Bytes += allocated;
        Stretches++;
        return allocated;
    }
}
