/*
 * Turns the text of an input script into a checked, time-ordered list of events before anything is
 * played. Load reads the file under a size cap and passes its text to Parse, which strips
 * comments, hands each remaining line to ParseLine and sorts the results. ParseLine splits the
 * line into tokens and builds the event its action calls for. An unreadable file or a malformed
 * line ends in a UsageException, and the first bad line stops the parse.
 */
using System.Globalization;
using System.Numerics;
using Stopline.Platform.Input;

namespace Stopline.Desktop.Scripting;

/// <summary>
/// A timed input script: one event a line, <c>&lt;seconds&gt; &lt;action&gt; &lt;args&gt;</c>, with
/// <c>#</c> starting a comment. Actions: <c>throttle V</c>, <c>press NAME</c>, <c>key NAME</c>,
/// <c>drag X1 Y1 X2 Y2 SECONDS</c>. A malformed line is reported as "FILE:LINE: why".
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<ScriptEvent> events) => Events = events;

    /// <summary>The events in the order they fire (by time, then by line).</summary>
    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>The largest script read; a longer file (or an endless one such as a device) is refused.</summary>
    public const int MaxBytes = 1 << 20;

    public static InputScript Load(string file)
    {
        if (Directory.Exists(file)) throw new UsageException($"cannot read script {file}: it is a directory, not a file");
        string text;
        try { text = ReadCapped(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read script {file}: {e.Message}");
        }
        return Parse(text, file);
    }

    /// <summary>Reads at most <see cref="MaxBytes"/>; a file that goes on past them is not a script.</summary>
    private static string ReadCapped(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        // One byte over the cap tells a file of exactly 1,048,576 bytes, which passes, from a
        // longer one, without reading the rest.
        var buffer = new byte[MaxBytes + 1];
        int length = 0, read;
        // A single Read may return fewer bytes than asked for, so reading goes on until it returns
        // 0 at the end of the file or the buffer is full, which is what stops an endless source.
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
            length += read;
        if (length > MaxBytes)
            throw new UsageException($"script {file} is longer than {MaxBytes / (1 << 20)} MiB; a script is a short text file");
        // GetString keeps a byte order mark, and left in place it would stick to the first time
        // and make it fail to parse. Invalid bytes become replacement characters instead of
        // throwing.
        return new System.Text.UTF8Encoding(false).GetString(buffer, 0, length).TrimStart('\uFEFF');
    }

    public static InputScript Parse(string text, string fileName)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            // The cut falls at the first # anywhere in the line, so a press name cannot contain
            // one.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.TrimEnd('\r');
            if (line.Trim().Length == 0) continue;
            events.Add(ParseLine(line, n + 1, fileName));
        }
        // A stable sort keeps events of the same second in the order of their lines.
        var ordered = events.OrderBy(e => e.At).ThenBy(e => e.Line).ToList();
        return new InputScript(ordered);
    }

    private static ScriptEvent ParseLine(string line, int number, string file)
    {
        UsageException Bad(string why) => new($"{file}:{number}: {why}");
        var tokens = Tokens(line);
        if (tokens.Count < 2) throw Bad("expected <seconds> <action> <args>");
        // NaN is not below 0 and 1e400 parses as infinity, so the sign test alone would let both
        // through to the sort.
        if (!double.TryParse(tokens[0].Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || !double.IsFinite(at) || at < 0)
            throw Bad($"\"{tokens[0].Text}\" is not a time in seconds (a number, 0 or more)");
        var action = tokens[1].Text;
        int argCount = tokens.Count - 2;
        switch (action)
        {
            case "throttle":
                if (argCount != 1) throw Bad("throttle takes one value: throttle V");
                return new ScriptEvent(at, ScriptAction.Throttle, number) { Value = Float(tokens[2].Text, "throttle value", Bad) };
            case "press":
            {
                if (argCount < 1) throw Bad("press needs the name of an object: press NAME");
                // The name is the rest of the line and not one token: in "2 press Start Game" the
                // third token starts at index 8, which gives "Start Game" with its inner spaces
                // kept.
                var name = line[tokens[2].Start..].Trim();
                return new ScriptEvent(at, ScriptAction.Press, number) { Name = name };
            }
            case "key":
            {
                if (argCount != 1) throw Bad("key takes one key name: key NAME");
                var key = KeyNamed(tokens[2].Text) ?? throw Bad($"unknown key \"{tokens[2].Text}\" (known: {string.Join(", ", KnownKeys())})");
                return new ScriptEvent(at, ScriptAction.Key, number) { Key = key, Name = tokens[2].Text };
            }
            case "drag":
            {
                if (argCount != 5) throw Bad("drag takes five numbers: drag X1 Y1 X2 Y2 SECONDS");
                float x1 = Float(tokens[2].Text, "X1", Bad), y1 = Float(tokens[3].Text, "Y1", Bad);
                float x2 = Float(tokens[4].Text, "X2", Bad), y2 = Float(tokens[5].Text, "Y2", Bad);
                float seconds = Float(tokens[6].Text, "drag seconds", Bad);
                // Zero is allowed: ScriptPlayer then jumps to the end point on the step after the
                // press.
                if (seconds < 0) throw Bad("a drag cannot last a negative time");
                return new ScriptEvent(at, ScriptAction.Drag, number) { From = new Vector2(x1, y1), To = new Vector2(x2, y2), Duration = seconds };
            }
            default:
                throw Bad($"unknown action \"{action}\" (expected throttle, press, key or drag)");
        }
    }

    private static float Float(string text, string what, Func<string, UsageException> bad)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
            throw bad($"{what} \"{text}\" is not a number");
        return f;
    }

    private static readonly Dictionary<string, Key> KeysByName = BuildKeyNames();

    private static Dictionary<string, Key> BuildKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) names[k.ToString()] = k;
        // Digit names are added beside the enum's own, so "7" gives Key.D0 + 7; this needs D0 to
        // D9 to have consecutive values.
        for (int d = 0; d <= 9; d++) names[d.ToString(CultureInfo.InvariantCulture)] = Key.D0 + d;
        return names;
    }

    /// <summary>A key by its exact name (case does not matter); digits may be written plainly ("1").</summary>
    public static Key? KeyNamed(string name) => KeysByName.TryGetValue(name, out var k) ? k : null;

    private static IEnumerable<string> KnownKeys()
    {
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) yield return k.ToString();
    }

    /// <summary>
    /// Start is an index into the line as passed to Tokens, so that line must not be trimmed or
    /// changed before it is sliced with it.
    /// </summary>
    private readonly record struct Token(string Text, int Start);

    private static List<Token> Tokens(string line)
    {
        var list = new List<Token>();
        int i = 0;
        while (i < line.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            // Trailing whitespace brings i to the end here; without the break an empty token would
            // be added and throw off the argument count.
            if (i >= line.Length) break;
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            list.Add(new Token(line[start..i], start));
        }
        return list;
    }
}
