using System.Text.Json;
using SkiaSharp;
using Stopline.Ads;
using Stopline.Desktop.Pictures;
using Stopline.Platform.Device;
using Stopline.Platform.Files;
using Stopline.Platform.Http;
using Stopline.Platform.Logging;
using Stopline.Promo;
using Stopline.Screens;
using Stopline.Settings;

namespace Stopline.Tests.Game.Promo;

/// <summary>
/// The cross-promotion page as the loading scene places it, in a test scene of its own, with a
/// local server for its downloads, the data folder's files in memory and the real picture decoder.
/// </summary>
public sealed class PromoRig : IDisposable
{
    public const string DescriptorPath = "more_apps.json";

    private readonly HttpClientService? _http;

    /// <param name="online">False gives the page no network at all.</param>
    /// <param name="files">The data folder; a fresh one in memory when null (pass another rig's to play a later run).</param>
    public PromoRig(bool online = true, MemoryDataFiles? files = null, Action<EngineFixture>? beforeStart = null)
    {
        Files = files ?? new MemoryDataFiles(new LogBook());
        if (online)
        {
            Server = new LocalHttpServer();
            _http = new HttpClientService();
        }
        F = new EngineFixture(check: FrameCheck.Exceptions, http: _http, files: Files, pictures: new SkiaPictureDecoder());
        AdNetwork.Reset();
        beforeStart?.Invoke(F);
        F.Start(scene => Page = CrossPromoPage.Build(scene, new CrossPromoSettings
        {
            DescriptorAddress = Server?.Url(DescriptorPath) ?? "http://127.0.0.1:9/none",
            LogOn = true,
        }));
    }

    public EngineFixture F { get; }
    public LocalHttpServer? Server { get; }
    public MemoryDataFiles Files { get; }
    public Cross_Promo_Handler Page { get; private set; } = null!;

    /// <summary>A descriptor document of these apps: title, icon path on the server (or a full address) and identifier.</summary>
    public string Descriptor(params (string? Title, string? Icon, string? Id)[] apps) =>
        JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["Version"] = 7,
            ["AppsList-Android"] = apps.Select(a => new Dictionary<string, string?>
            {
                ["AppTitle"] = a.Title,
                ["Image_1_Url"] = a.Icon == null || a.Icon.Contains("://") ? a.Icon : Server!.Url(a.Icon),
                ["Id"] = a.Id,
            }).ToArray(),
        });

    /// <summary>Apps named A, B, C, …, with icons icon0.png, icon1.png, … and identifiers com.example.a, …</summary>
    public string Apps(int count) =>
        Descriptor(Enumerable.Range(0, count).Select(i => ((string?)Name(i), (string?)$"icon{i}.png", (string?)Id(i))).ToArray());

    public static string Name(int i) => ((char)('A' + i)).ToString();

    public static string Id(int i) => "com.example." + (char)('a' + i);

    public static byte[] Icon(int i) => TestPictures.Png(16 + i, 16, new SKColor((byte)(40 * i), 120, 200));

    /// <summary>Serves <paramref name="descriptor"/> and the icons of its first <paramref name="icons"/> apps.</summary>
    public void ServeApps(string descriptor, int icons, int status = 200)
    {
        Server!.Serve(DescriptorPath, descriptor, status);
        for (int i = 0; i < icons; i++) Server.Serve($"icon{i}.png", Icon(i));
    }

    /// <summary>Lays a cache of <paramref name="count"/> apps in the data folder, as an earlier run would have left it.</summary>
    public static MemoryDataFiles CacheOf(int count, byte[]? iconBytes = null)
    {
        var files = new MemoryDataFiles(new LogBook());
        var doc = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["Version"] = 1,
            ["AppsList-Android"] = Enumerable.Range(0, count)
                .Select(i => new Dictionary<string, string> { ["AppTitle"] = Name(i), ["Image_1_Url"] = $"http://127.0.0.1:9/old{i}.png", ["Id"] = Id(i) }).ToArray(),
        });
        files.WriteText(PromoFiles.DescriptorCopy, doc);
        for (int i = 0; i < count; i++) files.WriteBytes(PromoFiles.Icon(i), iconBytes ?? Icon(i));
        return files;
    }

    /// <summary>Steps frames (waiting for the network in real time) until the page's downloads and fills have all ended.</summary>
    public void Settle(double seconds = 90)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        do
        {
            F.Step();
            if (F.Engine.Sequences.Count == 0) return;
            Thread.Sleep(1);
        } while (DateTime.UtcNow < until);
        Assert.Fail($"the page was still busy after {seconds} s");
    }

    /// <summary>The error lines written since the last call; the rig fails at its end on any not taken.</summary>
    public List<string> Errors() => F.TakeErrors();

    public byte[] FileBytes(string name)
    {
        Assert.True(Files.TryReadBytes(name, out var bytes), name + " is missing");
        return bytes;
    }

    public string[] FileNames => Files.Names.Where(n => n != "settings.json").Order(StringComparer.Ordinal).ToArray();

    public static string[] CacheNames(int icons) =>
        Enumerable.Range(0, icons).Select(PromoFiles.Icon).Append(PromoFiles.DescriptorCopy).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try { F.Dispose(); }
        finally
        {
            AdNetwork.Reset();
            _http?.Dispose();
            Server?.Dispose();
        }
    }
}

/// <summary>An Android device that knows which apps are installed.</summary>
public sealed class AndroidWithApps : IDevice, IInstalledApps
{
    private readonly HashSet<string> _installed;
    private readonly HeadlessDevice _rest;

    public AndroidWithApps(ILog log, params string[] installed)
    {
        _installed = new HashSet<string>(installed, StringComparer.Ordinal);
        _rest = new HeadlessDevice(log) { Platform = RunningPlatform.Android };
    }

    public List<string> OpenedAddresses => _rest.OpenedAddresses;
    public RunningPlatform Platform => RunningPlatform.Android;
    public bool HasLaunchIntent(string packageId) => packageId == "com.example.broken" ? throw new InvalidOperationException("no activity") : _installed.Contains(packageId);
    public void Vibrate() => _rest.Vibrate();
    public void KeepScreenAwake(bool awake) => _rest.KeepScreenAwake(awake);
    public bool OpenAddress(string address) => _rest.OpenAddress(address);
    public void Quit() => _rest.Quit();
}
