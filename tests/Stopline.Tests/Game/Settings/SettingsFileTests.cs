/*
 * Checks what loading the settings file does when it is missing, incomplete or not valid, and how
 * its values reach a running engine. The first three tests load through an in-memory file store
 * and a log that belong to the test instance; xUnit makes a new instance for each case, so nothing
 * carries over. The last test writes a real file to a temporary folder and opens a GameSession on
 * it.
 */
using System.Text;
using Stopline.Desktop;
using Stopline.Desktop.Running;
using Stopline.Platform.Analytics;
using Stopline.Platform.Audio;
using Stopline.Platform.Device;
using Stopline.Platform.Files;
using Stopline.Platform.Frames;
using Stopline.Platform.Input;
using Stopline.Platform.Logging;
using Stopline.Settings;
using Stopline.Tests.Desktop;

namespace Stopline.Tests.Game.Settings;

public sealed class SettingsFileTests
{
    /// <summary>
    /// Passed to Load as the current time. The name below carries the same moment to the second, so
    /// the two have to change together.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 12, 23, 18, 30, 5, DateTimeKind.Utc);
    private const string SetAside = "settings.broken-20261223T183005Z.json";

    private readonly LogBook _log = new();
    private readonly MemoryDataFiles _files;

    public SettingsFileTests() => _files = new MemoryDataFiles(_log);

    private GameSettings Load() => SettingsFile.Load(_files, _log, Moment);

    [Fact]
    public void A_missing_file_gives_the_defaults_and_is_written_with_them_to_edit()
    {
        var settings = Load();
        Assert.Equal(500f, settings.Economy.StartingBalance);
        Assert.True(settings.Analytics.Enabled);
        Assert.True(_files.TryReadText(SettingsFile.FileName, out var text));
        Assert.Contains("\"startingBalance\": 500", text);
        Assert.Contains("\"privacyPolicy\"", text);
        // The second Load reads the file the first one wrote. Equal text means the defaults
        // survive being written and read back unchanged.
        Assert.Equal(SettingsFile.Text(Load()), text);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void What_the_file_leaves_out_keeps_its_default_and_the_file_is_left_as_written()
    {
        // Holds a comment, a trailing comma, a null value, a null section and an unknown section,
        // none of which may be logged as an error.
        const string written = """
            // the publisher's own values
            {
              "economy": { "startingBalance": 750, },
              "links": { "privacyPolicy": "https://example.org/p", "moreApps": null },
              "analytics": { "enabled": false },
              "adAccounts": null,
              "someLaterSection": { "x": 1 }
            }
            """;
        _files.WriteText(SettingsFile.FileName, written);
        var settings = Load();
        Assert.Equal(750f, settings.Economy.StartingBalance);
        Assert.Equal(new EconomySettings().CoinTrainPrice, settings.Economy.CoinTrainPrice);
        Assert.Equal("https://example.org/p", settings.Links.PrivacyPolicy);
        // A null counts as left out, for a single value here and for the whole adAccounts section
        // in the next check.
        Assert.Equal(new LinkSettings().MoreApps, settings.Links.MoreApps);
        Assert.Equal(new AdAccountSettings().MediationAppKey, settings.AdAccounts.MediationAppKey);
        Assert.False(settings.Analytics.Enabled);
        Assert.True(_files.TryReadText(SettingsFile.FileName, out var text));
        Assert.Equal(written, text);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The rows are an object cut short, a wrong type on the second line, an array, a bare null and
    /// an empty file. The bare null is well-formed JSON, so it is reported by what it is and not by
    /// a line.
    /// </summary>
    [Theory]
    [InlineData("{ \"economy\": { \"startingBalance\": 750 ", "line 1")]
    [InlineData("{\n  \"economy\": { \"startingBalance\": \"lots\" }\n}", "line 2")]
    [InlineData("[1, 2]", "line 1")]
    [InlineData("null", "null instead of an object")]
    [InlineData("", "line 1")]
    public void A_file_that_is_not_valid_is_reported_once_kept_aside_and_replaced_by_the_defaults(string written, string where)
    {
        _files.WriteText(SettingsFile.FileName, written);
        var settings = Load();
        Assert.Equal(500f, settings.Economy.StartingBalance);
        var error = Assert.Single(_log.Errors);
        Assert.Contains("settings.json is not valid", error);
        Assert.Contains(where, error);
        Assert.Contains(SetAside, error);
        Assert.True(_files.TryReadBytes(SetAside, out var kept));
        // Compared as bytes, so the user's text must be kept exactly as it was, even when empty.
        Assert.Equal(Encoding.UTF8.GetBytes(written), kept);
        Assert.True(_files.TryReadText(SettingsFile.FileName, out var text));
        Assert.Equal(SettingsFile.Text(new GameSettings()), text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_host_hands_the_engine_its_settings_and_analytics_as_the_file_switches_them(bool enabled)
    {
        using var temp = new TempFolder();
        // The file must exist before the session opens. The flag is spelled out by hand because C#
        // formats a bool as "True", which is not JSON.
        File.WriteAllText(temp.File(SettingsFile.FileName), $$"""{ "analytics": { "enabled": {{(enabled ? "true" : "false")}} }, "economy": { "freeCoinsPayout": 75 } }""");
        var options = new RunOptions { Headless = true, DataDir = temp.Path, Scene = "Empty", Catalogue = new SceneCatalogue() };
        options.Catalogue.Add("Empty", _ => { });
        using var session = GameSession.Open(options, TextWriter.Null);
        var engine = session.StartEngine(new FixedClock(1f / 60f), new NullAudioOutput(), new HeadlessDevice(session.Log), new InputState());
        // The engine gets the same type in both cases, and only its flag differs.
        Assert.Equal(enabled, Assert.IsType<AnalyticsSwitch>(engine.Analytics).Enabled);
        // This has to come before the file check: the event is what makes the analytics file
        // appear. Switched off, it returns false and no file is made.
        Assert.Equal(enabled, engine.Analytics.RecordEvent("Probe", Array.Empty<AnalyticsParameter>()));
        Assert.Equal(enabled, File.Exists(temp.File(JsonLinesAnalytics.DefaultFileName)));
        Assert.Equal(75f, GameSettings.Of(engine).Economy.FreeCoinsPayout);
        Assert.Same(session.Settings, GameSettings.Of(engine));
        session.Finish();
    }
}
