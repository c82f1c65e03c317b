/*
 * Records events through the JSON lines writer into files kept in memory, then reads the text
 * back. The clock stands still, so the time in a line can be compared exactly, and the log shared
 * by files and writer shows what was reported.
 */
using System.Text.Json;
using Stopline.Platform.Analytics;
using Stopline.Platform.Device;
using Stopline.Platform.Files;
using Stopline.Platform.Logging;

namespace Stopline.Tests.Platform.Analytics;

public sealed class JsonLinesAnalyticsTests
{
    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    private readonly LogBook _log = new();
    private readonly MemoryDataFiles _files;
    private readonly JsonLinesAnalytics _analytics;

    public JsonLinesAnalyticsTests()
    {
        _files = new MemoryDataFiles(_log);
        // The moment is two hours ahead of UTC, so 18:05:09.250 here must be written as
        // 16:05:09.250Z.
        var moment = new DateTimeOffset(2026, 12, 23, 18, 5, 9, 250, TimeSpan.FromHours(2));
        _analytics = new JsonLinesAnalytics(_files, RunningPlatform.Desktop, _log, new StoppedClock(moment));
    }

    [Fact]
    public void Each_event_is_one_json_line_with_its_name_parameters_in_order_platform_and_utc_time()
    {
        Assert.True(_analytics.RecordEvent("Level Number Of Gameplay", new AnalyticsParameter[]
        {
            new("App PlatForm", RunningPlatform.Desktop), new("Level Number", 3),
        }));
        Assert.True(_analytics.RecordEvent("Total \"Currency\"", new AnalyticsParameter[]
        {
            new("Total Currency", 150.5f), new("Name", "Bus \u00e9\n"),
        }));

        Assert.True(_files.TryReadText(JsonLinesAnalytics.DefaultFileName, out var text));
        var lines = text.Split('\n');
        // Each line ends with a line break, so two events split into three pieces, the last one
        // empty.
        Assert.Equal(3, lines.Length);
        Assert.Equal("", lines[2]);
        // Compared as raw text to fix the order of the properties and the form of the values. The
        // second line is parsed instead, because JSON can escape quotes and accents in more than
        // one way.
        Assert.Equal("{\"event\":\"Level Number Of Gameplay\",\"parameters\":{\"App PlatForm\":\"Desktop\",\"Level Number\":3},"
                     + "\"platform\":\"Desktop\",\"time\":\"2026-12-23T16:05:09.250Z\"}", lines[0]);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("Total \"Currency\"", second.RootElement.GetProperty("event").GetString());
        var parameters = second.RootElement.GetProperty("parameters");
        Assert.Equal(150.5, parameters.GetProperty("Total Currency").GetDouble());
        Assert.Equal("Bus \u00e9\n", parameters.GetProperty("Name").GetString());
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void An_event_that_cannot_be_kept_is_let_go_with_one_error_line()
    {
        // The name climbs out of the data folder, so the files refuse it.
        var analytics = new JsonLinesAnalytics(_files, RunningPlatform.Desktop, _log, fileName: "../outside.jsonl");
        Assert.False(analytics.RecordEvent("a", Array.Empty<AnalyticsParameter>()));
        Assert.False(analytics.RecordEvent("b", Array.Empty<AnalyticsParameter>()));
        // Both events fail but only the first is reported this way. The filter matters because the
        // log may also hold lines from the files themselves.
        Assert.Single(_log.Errors, e => e.Contains("analytics events cannot be kept"));
    }
}
