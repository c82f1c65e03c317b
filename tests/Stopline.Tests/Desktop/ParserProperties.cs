/*
 * Generates random scripts and command lines and checks that valid input reads back exactly while
 * bad input ends in a UsageException. Script lines are built together with the event each should
 * parse to, so the expected result comes from the generator and not from a second parser. The
 * noise generators mix free text with near-valid input, and the tests using them accept either a
 * result within its bounds or a usage error; another exception type fails the sample. The
 * command-line tests do the same through ArgumentParser, and one of them also compares the numbers
 * it reads.
 */
using System.Globalization;
using System.Numerics;
using CsCheck;
using Stopline.Desktop;
using Stopline.Desktop.Scripting;
using Stopline.Platform.Input;

namespace Stopline.Tests.Desktop;

/// <summary>The script parser and the command line on generated input: what they take they read back exactly, and nothing else escapes as a crash.</summary>
public sealed class ParserProperties
{
    /// <summary>
    /// The "R" format writes digits that parse back to the same value, which lets the tests compare
    /// with plain equality. The invariant culture keeps the decimal point a point on machines that
    /// write a comma.
    /// </summary>
    private static string R(double d) => d.ToString("R", CultureInfo.InvariantCulture);
    private static string R(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private static readonly Gen<float> Coordinate = Gen.Float[-5000f, 5000f];

    private static readonly Gen<(string Line, ScriptEvent Event)> ScriptLine = Gen.Int[0, 3].SelectMany(action =>
    {
        var at = Gen.Double[0, 1e5];
        return action switch
        {
            0 => Gen.Select(at, Gen.Float[-2f, 2f], (t, v) => ($"{R(t)} throttle {R(v)}", new ScriptEvent(t, ScriptAction.Throttle, 0) { Value = v })),
            1 => Gen.Select(at, Gen.Char["abcXYZ019_-"].Array[1, 8], Gen.Char["abc "].Array[0, 6],
                (t, head, tail) =>
                {
                    // The tail may hold inner and trailing spaces, but only the inner ones belong
                    // to the name: "ab" and " c " give "ab c". The head has at least one character
                    // and no space, so the name is never empty and never starts with a blank.
                    var name = (new string(head) + new string(tail)).TrimEnd();
                    return ($"{R(t)}   press {name}  ", new ScriptEvent(t, ScriptAction.Press, 0) { Name = name });
                }),
            2 => Gen.Select(at, Gen.OneOf(Enum.GetValues<Key>().Where(k => k != Key.None).ToArray()), Gen.Bool,
                (t, key, lower) =>
                {
                    // Both spellings must give the same key, while the event keeps the name as it
                    // was written.
                    var name = lower ? key.ToString().ToLowerInvariant() : key.ToString();
                    return ($"{R(t)} key {name}", new ScriptEvent(t, ScriptAction.Key, 0) { Key = key, Name = name });
                }),
            _ => Gen.Select(at, Coordinate, Coordinate, Coordinate, Coordinate, Gen.Float[0f, 30f],
                (t, x1, y1, x2, y2, d) => ($"{R(t)}\tdrag {R(x1)} {R(y1)} {R(x2)} {R(y2)} {R(d)} # a drag",
                    new ScriptEvent(t, ScriptAction.Drag, 0) { From = new Vector2(x1, y1), To = new Vector2(x2, y2), Duration = d })),
        };
    });

    [Fact]
    public void A_script_of_well_formed_lines_reads_back_every_event_in_time_order()
    {
        ScriptLine.Array[0, 30].Sample(lines =>
        {
            // An even number of lines is joined with "\n" and an odd number with "\r\n", so both
            // line endings are tried.
            var text = string.Join(lines.Length % 2 == 0 ? "\n" : "\r\n", lines.Select(l => l.Line));
            var parsed = InputScript.Parse(text, "gen.txt").Events;
            var expected = lines.Select((l, i) => l.Event with { Line = i + 1 })
                .OrderBy(e => e.At).ThenBy(e => e.Line).ToList();
            Assert.Equal(expected, parsed);
        }, iter: 300);
    }

    /// <summary>
    /// Three sources: arbitrary strings, strings drawn from characters the script syntax uses, and
    /// valid scripts cut off at a random point, which leaves half-written numbers, names and
    /// actions.
    /// </summary>
    private static readonly Gen<string> ScriptNoise = Gen.OneOf(
        Gen.String,
        Gen.Char["0123456789.e-+ \t\n\r#abdegikloprsty,WAS"].Array[0, 80].Select(c => new string(c)),
        ScriptLine.Array[1, 4].Select(ls => string.Join("\n", ls.Select(l => l.Line)))
            .SelectMany(s => Gen.Int[0, s.Length].Select(cut => s[..cut])));

    [Fact]
    public void Any_text_is_a_script_or_a_usage_error_naming_its_line()
    {
        ScriptNoise.Sample(text =>
        {
            try
            {
                var script = InputScript.Parse(text, "noise.txt");
                // Comparisons with NaN are false, so the first test already refuses it; the
                // finiteness test is what catches infinity.
                Assert.All(script.Events, e => Assert.True(e.At >= 0 && double.IsFinite(e.At)));
            }
            catch (UsageException e)
            {
                Assert.Matches(@"^noise\.txt:\d+: ", e.Message);
            }
        }, iter: 1000);
    }

    private static readonly string[] Options =
    {
        "--help", "--headless", "--autopilot", "--fixed-dt", "--data-dir", "--log", "--scene", "--set", "--seconds",
        "--until-scene", "--script", "--dump-scene", "--screenshot", "--at", "--fps", "store", "dump", "-h", "--bogus",
    };

    /// <summary>
    /// Mixes bare options, options with a random "=value", values at awkward sizes such as 1e-46
    /// (too small for a float) and 1e400 (beyond a double), and free text. Up to eight are strung
    /// together, so options also turn up repeated or without their value.
    /// </summary>
    private static readonly Gen<string> Argument = Gen.OneOf(
        Gen.OneOf(Options),
        Gen.OneOf(Options).Select(Gen.String[0, 6], (o, v) => o + "=" + v),
        Gen.OneOf("0", "1e-46", "1e-40", "0.0001", "10", "-1", "NaN", "1e400", "3", "abc", "", "Level=int:3", "A=float:1,5", "x=text:"),
        Gen.String[0, 8]);

    [Fact]
    public void Any_command_line_is_a_command_or_a_usage_error()
    {
        Argument.Array[0, 8].Sample(args =>
        {
            try
            {
                var command = ArgumentParser.Parse(args);
                // The frame time is held as a float, so the limits are narrowed the same way;
                // against the double limits, a value right at the edge could fail through rounding
                // alone.
                if (command.Options.FixedFrameSeconds is { } dt)
                    Assert.InRange(dt, (float)ArgumentParser.ShortestFrameSeconds, (float)ArgumentParser.LongestFrameSeconds);
                if (command.Options.Seconds is { } s) Assert.True(s >= 0 && double.IsFinite(s));
            }
            catch (UsageException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
        }, iter: 2000);
    }

    [Fact]
    public void Seconds_and_frame_times_read_back_as_written_and_out_of_range_ones_are_refused()
    {
        Gen.Select(Gen.Double[0, 1e6], Gen.Double[1e-12, 20]).Sample((seconds, dt) =>
        {
            var args = new[] { "--headless", "--seconds", R(seconds), "--fixed-dt=" + R(dt) };
            // The range is judged on the double before it is narrowed, and this decides whether
            // the sample must be refused or read back.
            bool frameFits = dt >= ArgumentParser.ShortestFrameSeconds && dt <= ArgumentParser.LongestFrameSeconds;
            if (!frameFits)
            {
                Assert.Contains("--fixed-dt", Assert.Throws<UsageException>(() => ArgumentParser.Parse(args)).Message);
                return;
            }
            var options = ArgumentParser.Parse(args).Options;
            Assert.Equal(seconds, options.Seconds);
            Assert.Equal((float)dt, options.FixedFrameSeconds);
        }, iter: 500);
    }
}
