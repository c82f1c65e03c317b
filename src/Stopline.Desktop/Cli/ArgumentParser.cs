/*
 * Turns the argument list into a command kind and a filled RunOptions, throwing UsageException at
 * the first thing it cannot use. Parse sends a leading "store" to ParseStore; otherwise one loop
 * splits each argument, matches its name and fetches a value through TakeValue, which moves the
 * loop index past a separate value. Small converters check each value by itself, and Check tests
 * combinations once the whole line is read. Options are written as they are met, so a caller's
 * object may be partly filled when an exception is thrown.
 */
using System.Globalization;

namespace Stopline.Desktop;

/// <summary>
/// Run is the result when there is neither a help option nor a leading "store", so an empty command
/// line gives Run.
/// </summary>
public enum CommandKind { Run, Help, StoreDump }

/// <summary>The command a command line asks for, with its options.</summary>
public sealed record ParsedCommand(CommandKind Kind, RunOptions Options);

/// <summary>
/// Reads the command line. Options take their value as the next argument or after an equals sign
/// (<c>--seconds 3</c> or <c>--seconds=3</c>); anything it cannot use is a <see cref="UsageException"/>.
/// </summary>
public static class ArgumentParser
{
    /// <summary>
    /// Writes into the caller's object when one is given, else into a new one. A repeated option
    /// keeps its last value, except --set, which adds an entry each time.
    /// </summary>
    public static ParsedCommand Parse(IReadOnlyList<string> args, RunOptions? into = null)
    {
        var options = into ?? new RunOptions();
        // "store" counts only as the first argument and in lower case; anywhere later it falls to
        // the default case as an unexpected argument.
        if (args.Count > 0 && args[0] == "store") return ParseStore(args, options);

        // Help is only noted here and the loop goes on, so a bad option after --help is still
        // reported.
        bool help = false;
        for (int i = 0; i < args.Count; i++)
        {
            var (name, inline) = Split(args[i]);
            // Call this at most once per option: without an inline value each call consumes
            // another argument. For "--seconds 3" it moves i from 0 to 1, and the loop's own i++
            // then lands on the next option.
            string Value() => TakeValue(args, ref i, name, inline);
            switch (name)
            {
                case "--help":
                case "-h":
                    NoValue(name, inline);
                    help = true;
                    break;
                case "--headless":
                    NoValue(name, inline);
                    options.Headless = true;
                    break;
                case "--autopilot":
                    NoValue(name, inline);
                    options.Autopilot = true;
                    break;
                case "--fixed-dt":
                    // The range is checked as a double, before narrowing to float.
                    options.FixedFrameSeconds = (float)PositiveSeconds(name, Value());
                    break;
                case "--data-dir":
                    options.DataDir = NonEmpty(name, Value());
                    break;
                case "--log":
                    options.LogFile = NonEmpty(name, Value());
                    break;
                case "--scene":
                    options.Scene = NonEmpty(name, Value());
                    break;
                case "--set":
                    options.Settings.Add(StoreSetting.Parse(Value()));
                    break;
                case "--seconds":
                    options.Seconds = NonNegativeSeconds(name, Value());
                    break;
                case "--until-scene":
                    options.UntilScene = NonEmpty(name, Value());
                    break;
                case "--script":
                    options.ScriptFile = NonEmpty(name, Value());
                    break;
                case "--dump-scene":
                    options.DumpSceneFile = NonEmpty(name, Value());
                    break;
                case "--screenshot":
                    options.ScreenshotFile = NonEmpty(name, Value());
                    break;
                case "--at":
                    options.ScreenshotAt = NonNegativeSeconds(name, Value());
                    break;
                case "--ads-fill":
                    // The match is exact, so "Always" is refused.
                    options.AdsFill = Value() switch
                    {
                        "always" => 1,
                        "never" => 0,
                        var v => throw new UsageException($"--ads-fill takes always or never, not \"{v}\""),
                    };
                    break;
                case "--promo-url":
                    options.PromoUrl = WebAddress(name, Value());
                    break;
                case "--window-size":
                    (options.WindowWidth, options.WindowHeight) = WindowSize(name, Value());
                    break;
                case "--fps":
                    options.FrameRateCap = FrameRate(name, Value());
                    break;
                case "--frame-report":
                    options.FrameReportFile = NonEmpty(name, Value());
                    break;
                case "--msaa":
                    options.Msaa = Msaa(name, Value());
                    break;
                default:
                    // No value has been taken on this path, so args[i] is still the argument as
                    // typed, including any "=value" part.
                    if (name.StartsWith('-')) throw new UsageException($"unknown option \"{args[i]}\"");
                    throw new UsageException($"unexpected argument \"{args[i]}\"");
            }
        }
        // Returns before Check, so "--help --at 5" shows the help even though --at alone would be
        // refused.
        if (help) return new ParsedCommand(CommandKind.Help, options);
        Check(options);
        return new ParsedCommand(CommandKind.Run, options);
    }

    /// <summary>An absolute http or https address.</summary>
    private static string WebAddress(string name, string value)
    {
        // The Uri serves only as a test; the text is returned as typed, not in Uri's normalised
        // form.
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return value;
        throw new UsageException($"{name} takes an http or https address, not \"{value}\"");
    }

    /// <summary>
    /// Needs "dump" as the second argument. Options are read from index 2 on, and "store dump"
    /// alone is complete.
    /// </summary>
    private static ParsedCommand ParseStore(IReadOnlyList<string> args, RunOptions options)
    {
        if (args.Count < 2 || args[1] != "dump")
            throw new UsageException("the store command is \"store dump [--data-dir DIR]\"");
        for (int i = 2; i < args.Count; i++)
        {
            var (name, inline) = Split(args[i]);
            if (name == "--data-dir") options.DataDir = NonEmpty(name, TakeValue(args, ref i, name, inline));
            else throw new UsageException($"\"store dump\" takes only --data-dir DIR, not \"{args[i]}\"");
        }
        return new ParsedCommand(CommandKind.StoreDump, options);
    }

    /// <summary>
    /// Runs after the whole line is read, so the order of the options does not matter. The tests
    /// are for null, not for a value: "--fps 0" or "--msaa 0" together with --headless is refused
    /// as well.
    /// </summary>
    private static void Check(RunOptions o)
    {
        if (o.ScreenshotFile != null && o.ScreenshotAt == null)
            throw new UsageException("--screenshot FILE needs --at SECONDS");
        if (o.ScreenshotAt != null && o.ScreenshotFile == null)
            throw new UsageException("--at SECONDS goes with --screenshot FILE");
        if (o.ScreenshotFile != null && o.Headless)
            throw new UsageException("--screenshot needs the window; it cannot be used with --headless");
        if (o.FrameRateCap != null && o.Headless)
            throw new UsageException("--fps sets the window's frame rate; headless runs go as fast as they can");
        if (o.Msaa != null && o.Headless)
            throw new UsageException("--msaa sets the window's anti-aliasing; headless runs draw nothing");
    }

    /// <summary>
    /// Only arguments starting with two dashes are split, and only at the first equals sign:
    /// "--set=a=b" gives the name "--set" and the value "a=b". No equals sign gives null, while
    /// "--log=" gives an empty string, and the callers depend on that difference.
    /// </summary>
    private static (string Name, string? Inline) Split(string arg)
    {
        if (!arg.StartsWith("--")) return (arg, null);
        int eq = arg.IndexOf('=');
        return eq < 0 ? (arg, null) : (arg[..eq], arg[(eq + 1)..]);
    }

    /// <summary>
    /// An inline value leaves i alone; otherwise i moves on to the argument used. That argument is
    /// taken whatever it looks like, so "--seconds -1" gets as far as the check for negative
    /// numbers and its clearer message.
    /// </summary>
    private static string TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inline)
    {
        if (inline != null) return inline;
        if (i + 1 >= args.Count) throw new UsageException($"{name} needs a value");
        return args[++i];
    }

    /// <summary>
    /// Tests for null rather than empty, so "--headless=" is refused too.
    /// </summary>
    private static void NoValue(string name, string? inline)
    {
        if (inline != null) throw new UsageException($"{name} takes no value");
    }

    /// <summary>
    /// Catches an empty value from either form, such as "--log=" or a quoted empty argument.
    /// </summary>
    private static string NonEmpty(string name, string value) =>
        value.Length > 0 ? value : throw new UsageException($"{name} needs a non-empty value");

    /// <summary>
    /// Parses with the invariant culture, so "0.5" means the same on every system; signs and
    /// exponents such as 1e-3 are accepted. The finite test is needed because TryParse also accepts
    /// NaN and infinity.
    /// </summary>
    private static double Number(string name, string value)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
            throw new UsageException($"{name} \"{value}\": not a number of seconds (use a dot for decimals)");
        return d;
    }

    private static double NonNegativeSeconds(string name, string value)
    {
        var d = Number(name, value);
        return d >= 0 ? d : throw new UsageException($"{name} \"{value}\": seconds cannot be negative");
    }

    /// <summary>
    /// The shortest frame a fixed step may take: far shorter ones vanish against the game clock
    /// (a run that never reaches its stop time) or round to nothing as a 32-bit frame time.
    /// </summary>
    public const double ShortestFrameSeconds = 1e-4;

    /// <summary>
    /// Both limits are themselves allowed, and the error message in PositiveSeconds is built from
    /// them.
    /// </summary>
    public const double LongestFrameSeconds = 10;

    private static double PositiveSeconds(string name, string value)
    {
        var d = Number(name, value);
        // Zero and negative numbers fail the lower limit, so they need no test of their own:
        // 0.0001 passes and 0.00005 does not.
        return d >= ShortestFrameSeconds && d <= LongestFrameSeconds
            ? d
            : throw new UsageException($"{name} \"{value}\": a frame lasts from {ShortestFrameSeconds.ToString(CultureInfo.InvariantCulture)} to {LongestFrameSeconds.ToString(CultureInfo.InvariantCulture)} seconds");
    }

    /// <summary>"WIDTHxHEIGHT" in pixels, each from 320 to 7680.</summary>
    private static (int, int) WindowSize(string name, string value)
    {
        // "800x480" gives two parts; "800" gives one and "800x480x2" three, and both are refused
        // by the length test.
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= MinWindowSide and <= MaxWindowSide && h is >= MinWindowSide and <= MaxWindowSide)
            return (w, h);
        throw new UsageException($"{name} \"{value}\": WIDTHxHEIGHT in pixels, each from {MinWindowSide} to {MaxWindowSide} (for example 800x480)");
    }

    /// <summary>
    /// The range test and the error text both use these limits, so changing one here keeps them in
    /// step.
    /// </summary>
    private const int MinWindowSide = 320;
    private const int MaxWindowSide = 7680;

    /// <summary>Multisampling the window asks for: none or 4 samples a pixel (what the window library offers).</summary>
    private static int Msaa(string name, string value) => value switch
    {
        "0" => 0,
        "4" => 4,
        _ => throw new UsageException($"{name} \"{value}\": 0 (off) or 4 (4x multisampling)"),
    };

    private static int FrameRate(string name, string value)
    {
        // Only the upper limit needs a test, because NumberStyles.None already refuses a minus
        // sign. 0 passes and means no cap.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 1000)
            throw new UsageException($"{name} \"{value}\": a frame rate from 0 (no cap) to 1000");
        return n;
    }
}
