using System.Runtime;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// Runs an allocation-heavy step with room set aside beforehand, so that no garbage collection
/// stops it (and every thread it runs on) halfway: opening the room costs one full collection.
/// </summary>
internal static class WithoutCollections
{
    /// <summary>Below this a step seldom meets a collection, and opening the room would cost more than it saves.</summary>
    public const long Worthwhile = 16L * 1024 * 1024;

    public static void Run(long bytes, Action step)
    {
        bool room = false;
        if (bytes >= Worthwhile)
        {
            try
            {
                room = GC.TryStartNoGCRegion(bytes);
            }
            catch (ArgumentOutOfRangeException)
            {
                // More than this runtime's heap can promise: the step runs with collections as usual.
            }
            catch (InvalidOperationException)
            {
                // Already inside such a room.
            }
        }
        try
        {
            step();
        }
        finally
        {
            if (room) GiveBack();
        }
    }

    private static void GiveBack()
    {
        // Allocations beyond the room (on any thread) end it early, and ending it again is refused.
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // It ended by itself between the look and the call.
        }
    }
}
