/*
 * Checks how a LogBook thins out repeated lines on their way to an attached writer while its
 * memory copy keeps them. Three tests attach a StringWriter, log some lines, then compare what was
 * written after a flush, an error or a dispose, because ordinary lines and counts may be held back
 * until then. The last test attaches no writer and compares the memory copy, which is bounded by a
 * capacity, with a plain list.
 */
using Stopline.Platform.Logging;

namespace Stopline.Tests.Platform.Logging;

public class LogBookTests
{
    private static (LogBook log, StringWriter output) Attached()
    {
        var log = new LogBook();
        var output = new StringWriter();
        log.Attach(output);
        return (log, output);
    }

    /// <summary>
    /// Lines are ended by a newline, so the split would leave an empty last piece; dropping it lets
    /// the tests index from the end with ^1.
    /// </summary>
    private static string[] Written(StringWriter output) =>
        output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Interleaved_repeats_are_folded_into_counts_and_every_line_is_accounted_for()
    {
        var (log, output) = Attached();
        log.Line("driving");
        for (int i = 0; i < 100; i++)
        {
            log.Line("Close to enemy");
            log.Line("error");
            if (i % 3 == 0) log.Line("fade");
        }
        log.Flush();

        // "fade" is logged at i = 0, 3, ... 99, which is 34 times, so memory holds 1 + 100 + 100 +
        // 34 = 235 lines. The writer gets the first of each text and a count of the rest: 99, 99
        // and 33.
        Assert.Equal(new[]
        {
            "driving", "Close to enemy", "error", "fade",
            "Close to enemy (repeated 99 more times)", "error (repeated 99 more times)", "fade (repeated 33 more times)",
        }, Written(output));
        // The memory copy keeps every line as it came.
        Assert.Equal(100, log.Count("Close to enemy"));
        Assert.Equal(235, log.Lines.Count);
    }

    [Fact]
    public void An_error_goes_out_at_once_and_is_not_folded_with_an_ordinary_line_of_the_same_text()
    {
        var (log, output) = Attached();
        log.Line("same");
        Assert.Empty(Written(output));
        // The held ordinary line has to come out ahead of the error, or the written log would lose
        // the order of events.
        log.Error("same");
        Assert.Equal(new[] { "same", "error: same" }, Written(output));
        log.Error("same");
        log.Error("same");
        log.Dispose();
        Assert.Equal("error: same (repeated 2 more times)", Written(output)[^1]);
    }

    [Fact]
    public void A_line_pushed_out_of_the_recent_set_writes_its_count_before_the_newcomer()
    {
        var (log, output) = Attached();
        log.Line("busy");
        log.Line("busy");
        // "busy" and one-offs 0 to 14 make 16 different texts. One-off 15 is the seventeenth and
        // pushes "busy" out, so the count lands just before it.
        for (int i = 0; i < 16; i++) log.Line("one-off " + i);
        log.Flush();
        var lines = Written(output);
        Assert.Equal(new[] { "busy", "one-off 0" }, lines[..2]);
        Assert.Equal("busy (repeated 1 more time)", lines[^2]);
        Assert.Equal("one-off 15", lines[^1]);
    }

    [Theory]
    [InlineData(1, 8)]   // long runs of one line, cut in the middle by the drops
    [InlineData(2, 13)]  // runs of two lines taking turns
    [InlineData(7, 4)]   // mostly single lines, the drop of a quarter taking a single line
    public void Lines_in_memory_read_back_exactly_as_a_plain_list_would_keep_them(int seed, int capacity)
    {
        var log = new LogBook { Capacity = capacity };
        var expected = new List<string>();
        var random = new Random(seed);
        string[] texts = { "Close to enemy", "error", "fade", "islasttarget" };
        for (int i = 0; i < 300; i++)
        {
            // Copies of equal text (not the same string object) must join a run as well.
            string text = new string(texts[random.Next(seed == 1 ? 2 : texts.Length)].AsSpan());
            int repeat = random.Next(1, seed == 7 ? 2 : 6);
            for (int k = 0; k < repeat; k++)
            {
                // The rule the log must match: when full, drop the oldest quarter, rounded down,
                // before adding. Capacities 8, 13 and 4 drop 2, 3 and 1 lines.
                if (expected.Count >= capacity) expected.RemoveRange(0, capacity / 4);
                expected.Add(text);
                log.Line(text);
            }
            Assert.Equal(expected.Count, log.Lines.Count);
            Assert.Equal(expected, log.Lines);
            for (int k = 0; k < expected.Count; k++) Assert.Equal(expected[k], log.Lines[k]);
            foreach (var t in texts)
            {
                Assert.Equal(expected.Count(l => l == t), log.Count(t));
                Assert.Equal(expected.Contains(t), log.Contains(t));
            }
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => log.Lines[expected.Count]);
        Assert.Throws<ArgumentOutOfRangeException>(() => log.Lines[-1]);
    }
}
