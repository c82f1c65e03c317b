using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Stopline.Desktop.Running;

/// <summary>
/// Times every frame of a run (the whole loop iteration: input, the engine's frame and, in the
/// window, drawing) and keeps a short running average for the on-screen figure. At the end it can
/// write the percentiles, the mean and the garbage-collection counts as JSON.
/// </summary>
public sealed class FrameTimes
{
    private const double ShownSeconds = 0.5;

    private float[] _millis = new float[1 << 16];
    private int _count;
    private long _frameStart;
    private readonly int[] _gcAtStart = new int[3];
    private readonly long _allocatedAtStart;
    private double _windowSeconds;
    private int _windowFrames;

    public FrameTimes()
    {
        for (int g = 0; g < 3; g++) _gcAtStart[g] = GC.CollectionCount(g);
        _allocatedAtStart = GC.GetTotalAllocatedBytes();
    }

    public int Count => _count;

    /// <summary>Mean frame time over the last half second or so, in milliseconds (0 before the first).</summary>
    public double ShownMillis { get; private set; }

    /// <summary>Frames a second over the same stretch.</summary>
    public double ShownRate { get; private set; }

    /// <summary>Bumped whenever the shown figures change, so a display rebuilds its text only then.</summary>
    public int ShownVersion { get; private set; }

    public void BeginFrame() => _frameStart = Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        double seconds = Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;
        if (_count == _millis.Length) Array.Resize(ref _millis, _millis.Length * 2);
        _millis[_count++] = (float)(seconds * 1000.0);
        _windowSeconds += seconds;
        _windowFrames++;
        if (_windowSeconds < ShownSeconds) return;
        ShownMillis = _windowSeconds * 1000.0 / _windowFrames;
        ShownRate = _windowFrames / _windowSeconds;
        ShownVersion++;
        _windowSeconds = 0;
        _windowFrames = 0;
    }

    /// <summary>
    /// Frames at the start of a run left out of its steady figures: the first frame carries the
    /// start-up, and the next ones settle the code and the GL state. The reference program of the
    /// benchmarks leaves out as many.
    /// </summary>
    public const int SteadyAfterFrames = 60;

    /// <summary>The figures of the run so far, from frame <paramref name="skip"/> on (collections and allocations: the whole run).</summary>
    public FrameReport Report(int skip = 0)
    {
        skip = Math.Clamp(skip, 0, _count);
        var sorted = _millis.AsSpan(skip, _count - skip).ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (var m in sorted) sum += m;
        return new FrameReport(
            sorted.Length,
            sorted.Length == 0 ? 0 : sum / sorted.Length,
            Percentile(sorted, 0.50),
            Percentile(sorted, 0.95),
            Percentile(sorted, 0.99),
            sorted.Length == 0 ? 0 : sorted[^1],
            GC.CollectionCount(0) - _gcAtStart[0],
            GC.CollectionCount(1) - _gcAtStart[1],
            GC.CollectionCount(2) - _gcAtStart[2],
            GC.GetTotalAllocatedBytes() - _allocatedAtStart);
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    private static double Percentile(float[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Writes the report; a file that cannot be written is an error line and false.</summary>
    public bool TryWriteReport(string path, string mode, Stopline.Platform.Logging.ILog log)
    {
        try
        {
            WriteReport(path, mode);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not write the frame report {path}: {e.Message}");
            return false;
        }
    }

    public void WriteReport(string path, string mode)
    {
        var r = Report();
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = File.Create(full);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("mode", mode);
        WriteTimes(json, r);
        if (_count > SteadyAfterFrames)
        {
            json.WriteStartObject("steady");
            json.WriteNumber("after", SteadyAfterFrames);
            WriteTimes(json, Report(SteadyAfterFrames));
            json.WriteEndObject();
        }
        json.WriteNumber("gen0Collections", r.Gen0);
        json.WriteNumber("gen1Collections", r.Gen1);
        json.WriteNumber("gen2Collections", r.Gen2);
        json.WriteNumber("allocatedBytes", r.AllocatedBytes);
        json.WriteEndObject();
    }

    private static void WriteTimes(Utf8JsonWriter json, in FrameReport r)
    {
        json.WriteNumber("frames", r.Frames);
        json.WriteNumber("meanMs", Math.Round(r.MeanMillis, 4));
        json.WriteNumber("p50Ms", Math.Round(r.P50Millis, 4));
        json.WriteNumber("p95Ms", Math.Round(r.P95Millis, 4));
        json.WriteNumber("p99Ms", Math.Round(r.P99Millis, 4));
        json.WriteNumber("maxMs", Math.Round(r.MaxMillis, 4));
    }

    /// <summary>"16.7 ms  60 fps", the on-screen figure.</summary>
    public string ShownText() =>
        string.Create(CultureInfo.InvariantCulture, $"{ShownMillis:0.0} ms  {ShownRate:0} fps");
}

/// <summary>The frame-time figures of a run: milliseconds per frame and collections since the start.</summary>
public readonly record struct FrameReport(
    int Frames, double MeanMillis, double P50Millis, double P95Millis, double P99Millis, double MaxMillis,
    int Gen0, int Gen1, int Gen2, long AllocatedBytes);
