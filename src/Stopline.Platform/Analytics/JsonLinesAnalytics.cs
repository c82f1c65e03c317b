/*
 * Turns each event into one line of JSON text and appends it through the data-files service,
 * returning whether the append succeeded. RecordEvent gets its text from Line, which fills a byte
 * buffer shared by every call on the instance, so calls must not overlap. An event that cannot be
 * formatted is logged each time, but a failed append only once per instance.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Stopline.Platform.Device;
using Stopline.Platform.Files;
using Stopline.Platform.Logging;

namespace Stopline.Platform.Analytics;

/// <summary>
/// Analytics kept on this machine: each event is appended to a file of the data folder as one JSON
/// line, <c>{"event":NAME,"parameters":{NAME:VALUE,...},"platform":PLATFORM,"time":UTC}</c>.
/// Ints and floats are JSON numbers, the platform and texts JSON strings; the time is ISO 8601 in
/// UTC to the millisecond.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string DefaultFileName = "analytics.jsonl";

    private readonly IDataFiles _files;
    private readonly RunningPlatform _platform;
    private readonly TimeProvider _time;
    private readonly ILog _log;
    private readonly string _fileName;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    /// <summary>
    /// Set at the first failed append and not reset, so later failures only return false, even if
    /// appends succeeded in between.
    /// </summary>
    private bool _failureReported;

    public JsonLinesAnalytics(IDataFiles files, RunningPlatform platform, ILog log, TimeProvider? time = null, string fileName = DefaultFileName)
    {
        _files = files;
        _platform = platform;
        _log = log;
        _time = time ?? TimeProvider.System;
        _fileName = fileName;
    }

    public bool RecordEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
        string line;
        try
        {
            // The line is complete before the file is touched, so an event that fails here, such
            // as one with a null parameter name, leaves no partial line behind.
            line = Line(eventName, parameters);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            _log.Error($"analytics event \"{eventName}\" could not be written as JSON: {e.Message}");
            return false;
        }
        if (_files.AppendText(_fileName, line)) return true;
        if (!_failureReported)
        {
            _failureReported = true;
            _log.Error($"analytics events cannot be kept in \"{_fileName}\"; they are let go");
        }
        return false;
    }

    /// <summary>The event as its JSON line, newline included.</summary>
    public string Line(string eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
        // Disposing the writer flushes it even when an exception leaves the block, so a failed
        // event can leave bytes here that must not reach the next line.
        _buffer.Clear();
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", eventName);
            json.WriteStartObject("parameters");
            foreach (var p in parameters) WriteValue(json, p.Name, p.Value);
            json.WriteEndObject();
            json.WriteString("platform", _platform.ToString());
            json.WriteString("time", _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(_buffer.WrittenSpan) + "\n";
    }

    private static void WriteValue(Utf8JsonWriter json, string name, object? value)
    {
        // JSON has no number for NaN or infinity and WriteNumber would throw, so the guards send
        // them to the default case: float.NaN becomes the string "NaN". Other numeric types land
        // there too, so 5L is written as "5".
        switch (value)
        {
            case int i: json.WriteNumber(name, i); break;
            case float f when float.IsFinite(f): json.WriteNumber(name, f); break;
            case double d when double.IsFinite(d): json.WriteNumber(name, d); break;
            case bool b: json.WriteBoolean(name, b); break;
            case null: json.WriteNull(name); break;
            default: json.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
