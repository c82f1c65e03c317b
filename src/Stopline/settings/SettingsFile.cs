using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using Stopline.Platform.Files;
using Stopline.Platform.Logging;

namespace Stopline.Settings;

/// <summary>
/// Reads and writes <c>settings.json</c> in the data folder. A missing file is written with the
/// defaults, so there is one to edit; a missing section or value keeps its default; a file that is
/// not valid is reported on one error line, kept under another name, and replaced by the defaults.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        // The file is read by people, never embedded in a page: keep '&' and accents as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <param name="now">The moment in the name of a set-aside file; the current UTC time by default.</param>
    public static GameSettings Load(IDataFiles files, ILog log, DateTime? now = null)
    {
        if (!files.Exists(FileName))
        {
            var defaults = new GameSettings();
            files.WriteText(FileName, Text(defaults));
            return defaults;
        }
        if (!files.TryReadBytes(FileName, out var bytes)) return new GameSettings();

        string? problem;
        try
        {
            var loaded = JsonSerializer.Deserialize<GameSettings>(bytes, Json);
            if (loaded != null)
            {
                FillGaps(loaded, new GameSettings());
                loaded.Sound.Check(log.Error);
                loaded.Display.Check(log.Error);
                return loaded;
            }
            problem = "it holds null instead of an object";
        }
        catch (JsonException e)
        {
            problem = Describe(e);
        }

        var setAside = "settings.broken-" + (now ?? DateTime.UtcNow).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + ".json";
        if (files.WriteBytes(setAside, bytes))
        {
            log.Error($"{FileName} is not valid ({problem}); it was set aside as {setAside} and the defaults are used");
            files.WriteText(FileName, Text(new GameSettings()));
        }
        else
        {
            log.Error($"{FileName} is not valid ({problem}); it is left as it is and the defaults are used");
        }
        return new GameSettings();
    }

    /// <summary>The settings as the file holds them.</summary>
    public static string Text(GameSettings settings) => JsonSerializer.Serialize(settings, Json) + "\n";

    private static string Describe(JsonException e)
    {
        var where = e.LineNumber is { } line
            ? $"line {(line + 1).ToString(CultureInfo.InvariantCulture)}, position {((e.BytePositionInLine ?? 0) + 1).ToString(CultureInfo.InvariantCulture)}: "
            : "";
        var path = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" at {e.Path}";
        // The serializer's own message repeats the path and position; its first sentence is the reason.
        var message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return where + message.TrimEnd('.') + path;
    }

    /// <summary>A section or text written as null in the file takes its default instead.</summary>
    private static void FillGaps(object loaded, object defaults)
    {
        foreach (var property in loaded.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!property.CanRead || !property.CanWrite || property.PropertyType.IsValueType || property.GetIndexParameters().Length > 0) continue;
            var value = property.GetValue(loaded);
            var fallback = property.GetValue(defaults);
            if (value == null) property.SetValue(loaded, fallback);
            else if (property.PropertyType != typeof(string) && fallback != null) FillGaps(value, fallback);
        }
    }
}
