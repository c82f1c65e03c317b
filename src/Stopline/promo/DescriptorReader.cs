using System.Text.Json;

namespace Stopline.Promo;

/// <summary>
/// Reads the descriptor document. A missing "Version" reads as 0, a missing list as no apps, a
/// missing (or null) text of an app as absent; a value of the wrong kind makes the whole document
/// unreadable. An "Id" that is not a plain package identifier counts as absent.
/// </summary>
public static class DescriptorReader
{
    public const string KEY_APPLIST = "AppsList";
    public const string KEY_ANDROID = "-Android";
    public const string KEY_IOS = "-iOS";
    public const string KEY_VERSION = "Version";

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16 };

    /// <summary>The descriptor, or null with the reason in <paramref name="problem"/>.</summary>
    public static MoreAppsDescriptor? Read(string text, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(text, Options);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"the document is a {root.ValueKind}, not an object");
            var descriptor = new MoreAppsDescriptor();
            if (Present(root, KEY_VERSION, out var version)) descriptor.Version = version.GetInt32();
            if (Present(root, KEY_APPLIST + KEY_ANDROID, out var list))
            {
                descriptor.AppsCount = list.GetArrayLength();
                foreach (var entry in list.EnumerateArray()) descriptor.Items.Add(ReadItem(entry));
            }
            problem = "";
            return descriptor;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>One app object; throws when it is not an object or a text is of another kind.</summary>
    public static AppItem ReadItem(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw new FormatException($"an app of the list is a {entry.ValueKind}, not an object");
        var id = Text(entry, "Id");
        return new AppItem
        {
            AppTitle = Text(entry, "AppTitle"),
            Image_1_Url = Text(entry, "Image_1_Url"),
            Id = PackageIdentifier.IsPlain(id) ? id : null,
        };
    }

    private static string? Text(JsonElement o, string key) => Present(o, key, out var value) ? value.GetString() : null;

    private static bool Present(JsonElement o, string key, out JsonElement value) =>
        o.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;
}
