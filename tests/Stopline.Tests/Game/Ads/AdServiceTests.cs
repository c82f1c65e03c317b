/*
 * Checks the static AdNetwork facade from two sides. The first test runs two engines on two
 * threads and compares what each one's subscriber and log received; the second opens a full
 * GameSession and looks at the service its engine installs. Because the facade is static, it is
 * reset before and after each test.
 */
using Stopline.Ads;
using Stopline.Desktop;
using Stopline.Desktop.Running;
using Stopline.Platform.Audio;
using Stopline.Platform.Device;
using Stopline.Platform.Frames;
using Stopline.Platform.Input;
using Stopline.Platform.Scenes;
using Stopline.Settings;
using Stopline.Tests.Desktop;

namespace Stopline.Tests.Game.Ads;

/// <summary>
/// xUnit runs tests of one collection one after another, so no other class in this collection can
/// touch the static facade meanwhile.
/// </summary>
[Collection("ad facade")]
public sealed class AdServiceTests : IDisposable
{
    public AdServiceTests() => AdNetwork.Reset();

    public void Dispose() => AdNetwork.Reset();

    /// <summary>
    /// The name prefix shows which engine's subscriber heard a reward, so a call that crossed over
    /// is visible in the text.
    /// </summary>
    private sealed class Listener(List<string> heard, string name)
    {
        public void OnReward(bool value, string reward) => heard.Add(name + ":" + reward);
    }

    [Fact]
    public void Engines_side_by_side_each_reach_their_own_service_log_and_subscribers()
    {
        using var start = new Barrier(2);
        var results = new (List<string> Heard, List<string> Lines)[2];
        var runs = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var f = new EngineFixture();
            var heard = new List<string>();
            // Subscribing comes before the first barrier, so both listeners are in place when
            // either thread raises its reward.
            AdNetwork.Rewarded_ad_Announcements += new Listener(heard, "engine" + i).OnReward;
            start.SignalAndWait();
            AdNetwork.Rewarded_Ad_Event_Announcements(true, "reward" + i);
            AdNetwork.Game_Over_Pause_Ads_opt_3();
            // The second barrier holds both threads until each has made its calls; only then are
            // the lists read and the fixtures disposed, so anything leaking from the other engine
            // would already be there.
            start.SignalAndWait();
            results[i] = (heard, f.Log.Lines.ToList());
        })).ToList();
        runs.ForEach(t => t.Start());
        runs.ForEach(t => t.Join());

        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(new[] { $"engine{i}:reward{i}" }, results[i].Heard);
            Assert.Single(results[i].Lines, l => l.StartsWith("_is_AlternateAd_counter:0", StringComparison.Ordinal));
        }
    }

    private sealed class AskForBanner : Behaviour
    {
        /// <summary>
        /// Runs on the scene's first step, so the facade must already have a service by then.
        /// </summary>
        protected internal override void OnFirstRun() => AdNetwork.showPrimary();
    }

    [Fact]
    public void The_host_puts_the_games_service_in_use_before_the_first_scene_with_ids_and_links_from_the_settings()
    {
        using var temp = new TempFolder();
        // Written before the session opens, since the options point at this folder for settings.
        File.WriteAllText(temp.File(SettingsFile.FileName), """{ "links": { "packageName": "org.example.trains", "storeWebAddress": "https://apps.example.org" } }""");
        var options = new RunOptions { Headless = true, DataDir = temp.Path, Scene = "Menu", Catalogue = new SceneCatalogue() };
        options.Catalogue.Add("Menu", s => s.Create("Menu").Add<AskForBanner>());
        using var session = GameSession.Open(options, TextWriter.Null);
        var engine = session.StartEngine(new FixedClock(1f / 60f), new NullAudioOutput(), new HeadlessDevice(session.Log), new InputState());
        engine.Step();

        Assert.Same(engine, AdNetwork.Service.Engine);
        Assert.Same(AdNetwork.Service, engine.Extras.Find<AdService>());
        Assert.Contains(session.Log.Lines, l => l.StartsWith("ads: simulated networks on (fill primary 0,", StringComparison.Ordinal));
        Assert.Equal("https://apps.example.org/store/apps/details?id=org.example.trains&hl=en", AdNetwork.rateUsLink());
        session.Finish();
    }
}
