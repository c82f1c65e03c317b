namespace Stopline.Desktop.Rendering;

/// <summary>
/// GL's occlusion queries: whether any pixel of what was drawn between <see cref="Begin"/> and
/// <see cref="End"/> passed the depth test. Absent on a GL without them (<see cref="Available"/>).
/// </summary>
internal static unsafe class GpuQueries
{
    private const int AnySamplesPassed = 0x8C2F;
    private const int QueryResult = 0x8866;

    private static readonly delegate* unmanaged<int, uint*, void> GenQueries = (delegate* unmanaged<int, uint*, void>)GlEntryPoints.Find("glGenQueries");
    private static readonly delegate* unmanaged<int, uint*, void> DeleteQueries = (delegate* unmanaged<int, uint*, void>)GlEntryPoints.Find("glDeleteQueries");
    private static readonly delegate* unmanaged<int, uint, void> BeginQuery = (delegate* unmanaged<int, uint, void>)GlEntryPoints.Find("glBeginQuery");
    private static readonly delegate* unmanaged<int, void> EndQuery = (delegate* unmanaged<int, void>)GlEntryPoints.Find("glEndQuery");
    private static readonly delegate* unmanaged<uint, int, uint*, void> GetResult = (delegate* unmanaged<uint, int, uint*, void>)GlEntryPoints.Find("glGetQueryObjectuiv");

    public static bool Available { get; } = GenQueries != null && DeleteQueries != null && BeginQuery != null && EndQuery != null && GetResult != null;

    public static uint Make()
    {
        uint id;
        GenQueries(1, &id);
        return id;
    }

    public static void Release(uint id)
    {
        if (id != 0) DeleteQueries(1, &id);
    }

    public static void Begin(uint id) => BeginQuery(AnySamplesPassed, id);

    public static void End() => EndQuery(AnySamplesPassed);

    /// <summary>Whether anything drawn under the query reached the picture; waits for the answer. A query GL could not answer counts as seen.</summary>
    public static bool Passed(uint id)
    {
        uint result = 1;
        GetResult(id, QueryResult, &result);
        return result != 0;
    }
}
