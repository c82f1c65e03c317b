/*
 * Tests the static AdNetwork facade: reward announcements, links and identifiers, the fallback
 * chains that look for an ad to show, mediation start-up and cross-promotion. Tests that need
 * networks put a FakeAdNetworks in the fixture, often through Ready, and compare its ordered Calls
 * list with what the chain should have asked for. The others read the log through LinesDuring or
 * collect rewards with Listener. Subscribers, the gate counter and the settings are static, so the
 * facade is reset around each test.
 */
using System.Text.RegularExpressions;
using Stopline.Ads;
using Stopline.Platform.Ads;
using Stopline.Platform.Device;
using Stopline.Platform.Scenes;
using Stopline.Tests.Game.Play;

namespace Stopline.Tests.Game.Ads;

/// <summary>Tests that share the facade's process-wide state run one at a time.</summary>
[CollectionDefinition("ad facade", DisableParallelization = true)]
public sealed class AdFacadeCollection { }

[Collection("ad facade")]
public sealed class AdNetworkTests : IDisposable
{
    private readonly EngineFixture _f = EngineFixture.Play();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this reset and the one in Dispose bracket
    /// every case, theory rows included.
    /// </summary>
    public AdNetworkTests()
    {
        AdNetwork.Reset();
        _f.Start(_ => { });
    }

    public void Dispose()
    {
        AdNetwork.Reset();
        _f.Dispose();
    }

    /// <summary>
    /// Returns the lines the action added to the log: it notes the length beforehand and skips that
    /// many. ToList takes a snapshot, so logging later in the test does not alter the result.
    /// </summary>
    private List<string> LinesDuring(Action act)
    {
        int from = _f.Log.Lines.Count;
        act();
        return _f.Log.Lines.Skip(from).ToList();
    }

    /// <summary>
    /// Writes each reward as "name:value:reward", for instance "a:True:Rewarded". Several listeners
    /// can be given one list, which then shows the order in which they were called.
    /// </summary>
    private sealed class Listener
    {
        public readonly List<string> Heard;
        private readonly string _name;
        public Listener(string name, List<string> heard) { _name = name; Heard = heard; }
        public void OnReward(bool value, string name) => Heard.Add($"{_name}:{value}:{name}");
    }

    // ---------------------------------------------------------------- the announcement

    [Fact]
    public void A_reward_runs_every_subscriber_in_subscription_order()
    {
        var heard = new List<string>();
        AdNetwork.Rewarded_ad_Announcements += new Listener("a", heard).OnReward;
        AdNetwork.Rewarded_ad_Announcements += new Listener("b", heard).OnReward;

        AdNetwork.Rewarded_Ad_Event_Announcements(true, "Rewarded");

        Assert.Equal(new[] { "a:True:Rewarded", "b:True:Rewarded" }, heard);
    }

    /// <summary>
    /// Delegates are equal when target and method are equal, so a newly made one removes the
    /// earlier subscription. Removing the handler of a different Listener matches nothing and
    /// passes without an error.
    /// </summary>
    [Fact]
    public void A_fresh_handler_for_the_same_object_and_operation_unsubscribes_the_earlier_one()
    {
        var heard = new List<string>();
        var listener = new Listener("a", heard);
        AdNetwork.Rewarded_ad_Announcements += listener.OnReward;
        AdNetwork.Rewarded_ad_Announcements -= new Rewarded_video_delegate(listener.OnReward);
        AdNetwork.Rewarded_ad_Announcements -= new Listener("never", heard).OnReward;

        AdNetwork.Rewarded_Ad_Event_Announcements(true, "x");
        Assert.Empty(heard);
    }

    /// <summary>
    /// Invoking a multicast delegate directly would stop at the first exception. The facade has to
    /// call the subscribers one by one, so that "b" still gets its reward and the failure ends up
    /// as a single recorded error.
    /// </summary>
    [Fact]
    public void A_failing_subscriber_does_not_keep_the_reward_from_the_others()
    {
        var heard = new List<string>();
        AdNetwork.Rewarded_ad_Announcements += (_, _) => throw new InvalidOperationException("boom");
        AdNetwork.Rewarded_ad_Announcements += new Listener("b", heard).OnReward;

        AdNetwork.Rewarded_Ad_Event_Announcements(true, "x");

        Assert.Equal(new[] { "b:True:x" }, heard);
        Assert.Single(_f.TakeErrors());
    }

    /// <summary>
    /// The amount, 500 here, does not reach the subscribers; they get true and the name.
    /// </summary>
    [Theory]
    [InlineData("Rewarded", true)]
    [InlineData("rewarded", false)] // letter case counts
    [InlineData("Coins", false)]
    public void A_mediation_reward_is_announced_only_under_its_exact_name(string rewardName, bool announced)
    {
        var heard = new List<string>();
        AdNetwork.Rewarded_ad_Announcements += new Listener("a", heard).OnReward;
        AdNetwork.RewardedVideoAdRewardedEvent(new MediationPlacement(rewardName, 500));
        Assert.Equal(announced ? new[] { "a:True:Rewarded" } : Array.Empty<string>(), heard);
    }

    // ---------------------------------------------------------------- links and settings

    [Fact]
    public void The_links_come_from_the_settings_and_an_empty_package_still_gives_the_store_address()
    {
        // The address is put together on each call, so a changed PACKAGE_NAME shows in the next
        // one. An empty name leaves id= without a value and the rest of the address intact.
        Assert.Equal("https://store.example.com/store/apps/details?id=com.example.stopline&hl=en", AdNetwork.rateUsLink());
        AdNetwork.PACKAGE_NAME = "";
        Assert.Equal("https://store.example.com/store/apps/details?id=&hl=en", AdNetwork.rateUsLink());
        AdNetwork.MORE_APPS_URL = "https://store.example.com/more";
        Assert.Equal("https://store.example.com/more", AdNetwork.moreAppsLink());
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, so these settings have to stay const.
    /// The patterns also catch a mix-up: the app identifier has "~" before its last ten digits
    /// where the ad identifiers have "/", so one pasted in place of the other fails.
    /// </summary>
    [Theory]
    [InlineData(AdSettings.PrimaryAppId, @"^.{11}\d{16}~\d{10}$")]
    [InlineData(AdSettings.PrimaryBannerId, @"^.{11}\d{16}/\d{10}$")]
    [InlineData(AdSettings.PrimaryInterstitialId, @"^.{11}\d{16}/\d{10}$")]
    [InlineData(AdSettings.PrimaryRewardedId, @"^.{11}\d{16}/\d{10}$")]
    [InlineData(AdSettings.UniqueUserId, @"^[a-z]{10}$")]
    [InlineData(AdSettings.MediationAppKey, @"^[0-9a-f]{8}$")]
    [InlineData(AdSettings.AudienceBannerId, @"^\d{16}_\d{16}$")]
    [InlineData(AdSettings.AudienceInterstitialId, @"^\d{16}_\d{16}$")]
    [InlineData(AdSettings.AudienceRewardedId, @"^\d{16}_\d{16}$")]
    [InlineData(AdSettings.AudienceNativeId, @"^\d{16}_\d{16}$")]
    [InlineData(AdSettings.PackageName, @"^[a-z]+(\.[a-z]+)+$")]
    [InlineData(AdSettings.MoreAppsUrl, @"^https://")]
    public void Every_identifier_has_the_form_its_network_expects(string value, string form) =>
        Assert.Matches(new Regex(form), value);

    // ---------------------------------------------------------------- nothing ready

    public static TheoryData<string, Action> CalledFromOutside => new()
    {
        { "loadAdNetwork", AdNetwork.loadAdNetwork },
        { "Game_Over_Pause_Ads_opt_3", AdNetwork.Game_Over_Pause_Ads_opt_3 },
        { "Show_Cross_Promo", AdNetwork.Show_Cross_Promo },
        { "showPrimaryInterstitial(1)", () => AdNetwork.showPrimaryInterstitial(1) },
        { "Mediation_Rewarded_Show(2)", () => AdNetwork.Mediation_Rewarded_Show(2) },
        { "audience_ShowInterstitial(1)", () => AdNetwork.audience_ShowInterstitial(1) },
        { "showPrimary", AdNetwork.showPrimary },
        { "hidePrimary", AdNetwork.hidePrimary },
        { "Mediation_Banner_Load", AdNetwork.Mediation_Banner_Load },
        { "Mediation_Banner_Display", AdNetwork.Mediation_Banner_Display },
        { "Mediation_Banner_Hide", AdNetwork.Mediation_Banner_Hide },
        { "LoadBanner_audience", AdNetwork.LoadBanner_audience },
        { "PreLoad_PrimaryInterstitial", AdNetwork.PreLoad_PrimaryInterstitial },
        { "Mediation_Interstitial_Load", AdNetwork.Mediation_Interstitial_Load },
        { "Mediation_Interstitial_Show", AdNetwork.Mediation_Interstitial_Show },
        { "audience_LoadInterstitial", AdNetwork.audience_LoadInterstitial },
        { "audience_LoadRewardedVideo", AdNetwork.audience_LoadRewardedVideo },
        { "VideoNet_Ad_Show", AdNetwork.VideoNet_Ad_Show },
        { "Mediation_FireWall_Show", AdNetwork.Mediation_FireWall_Show },
        { "Show_Rewarded_Ads_All_Option_2", AdNetwork.Show_Rewarded_Ads_All_Option_2 },
    };

    /// <summary>
    /// Each operation must return without throwing and log at least one line. The operation's name
    /// is passed along to say which one stayed silent.
    /// </summary>
    [Theory]
    [MemberData(nameof(CalledFromOutside))]
    public void With_no_network_serving_every_operation_returns_with_a_diagnostic_line(string operation, Action call)
    {
        var lines = LinesDuring(call);
        Assert.True(lines.Count > 0, operation + " logged nothing");
    }

    [Fact]
    public void The_pause_ad_walks_its_whole_chain_and_logs_the_gate()
    {
        // Makes the holder beforehand, so that anything its set-up logs is not counted among the
        // chain's three lines.
        Assert.NotNull(PrimaryInterstitial.instance);
        var lines = LinesDuring(AdNetwork.Game_Over_Pause_Ads_opt_3);
        // One line for each stage that writes: mediation hands over to the video network, the
        // primary interstitial is not ready, and the gate counter is reported, still 0.
        Assert.Equal(3, lines.Count);
        Assert.Equal("mediation rewarded video not available: video network backfill", lines[0]);
        Assert.Equal("Interstitial is not ready yet.", lines[1]);
        Assert.StartsWith("_is_AlternateAd_counter:0", lines[2]);

        // With the counter at 1 the chain is not entered at all, so not even the gate line is
        // logged.
        AdNetwork._is_AlternateAd_counter = 1;
        Assert.Empty(LinesDuring(AdNetwork.Game_Over_Pause_Ads_opt_3));
    }

    /// <summary>
    /// An option picks what to try when the primary interstitial is not ready. 7 picks nothing, so
    /// the call ends silently; the holder is made first to keep its set-up out of the log.
    /// </summary>
    [Fact]
    public void An_interstitial_option_outside_0_to_3_shows_and_logs_nothing()
    {
        Assert.NotNull(PrimaryInterstitial.instance);
        Assert.Empty(LinesDuring(() => AdNetwork.showPrimaryInterstitial(7)));
    }

    // ---------------------------------------------------------------- chains through the networks

    /// <summary>Networks where the named ads are ready ("primary", "audience", "mediation", "video"), their holders made, the calls so far forgotten.</summary>
    private FakeAdNetworks Ready(string ready)
    {
        // Order matters here. The fake must be in place and its fill flags set before the two
        // preloads, because the interstitials take their readiness from a load that has already
        // happened. Mediation and video need no preload, just their flags. Clearing Calls last
        // leaves the list to the chain under test.
        var nets = new FakeAdNetworks();
        _f.Ads.Networks = nets;
        var names = ready.Split(',', StringSplitOptions.RemoveEmptyEntries);
        nets.PrimaryFills = names.Contains("primary");
        nets.AudienceFills = names.Contains("audience");
        nets.MediationRewardedReady = names.Contains("mediation");
        nets.VideoReady = names.Contains("video");
        AdNetwork.PreLoad_PrimaryInterstitial();
        AdNetwork.audience_LoadInterstitial();
        nets.Calls.Clear();
        return nets;
    }

    /// <summary>
    /// InlineData can carry strings but not delegates, so the rows name their entry point and this
    /// table turns the name into a call. Show_RewardedVideo_VideoNet is an instance method and
    /// needs an AdNetwork of its own.
    /// </summary>
    private static readonly Dictionary<string, Action> Entries = new()
    {
        ["showPrimaryInterstitial(0)"] = () => AdNetwork.showPrimaryInterstitial(0),
        ["showPrimaryInterstitial(1)"] = () => AdNetwork.showPrimaryInterstitial(1),
        ["showPrimaryInterstitial(2)"] = () => AdNetwork.showPrimaryInterstitial(2),
        ["showPrimaryInterstitial(3)"] = () => AdNetwork.showPrimaryInterstitial(3),
        ["Mediation_Rewarded_Show(0)"] = () => AdNetwork.Mediation_Rewarded_Show(0),
        ["Mediation_Rewarded_Show(1)"] = () => AdNetwork.Mediation_Rewarded_Show(1),
        ["Mediation_Rewarded_Show(2)"] = () => AdNetwork.Mediation_Rewarded_Show(2),
        ["Mediation_Rewarded_Show(3)"] = () => AdNetwork.Mediation_Rewarded_Show(3),
        ["Game_Over_Pause_Ads_opt_3"] = AdNetwork.Game_Over_Pause_Ads_opt_3,
        ["VideoNet_Ad_Show"] = AdNetwork.VideoNet_Ad_Show,
        ["audience_ShowInterstitial(0)"] = () => AdNetwork.audience_ShowInterstitial(0),
        ["audience_ShowInterstitial(1)"] = () => AdNetwork.audience_ShowInterstitial(1),
        ["Show_Rewarded_Ads_All_Option_1"] = AdNetwork.Show_Rewarded_Ads_All_Option_1,
        ["Show_Rewarded_Ads_All_Option_2"] = AdNetwork.Show_Rewarded_Ads_All_Option_2,
        ["Show_Rewarded_Ads_All_Option_3"] = AdNetwork.Show_Rewarded_Ads_All_Option_3,
        ["Show_RewardedVideo_VideoNet"] = () => new AdNetwork().Show_RewardedVideo_VideoNet(),
    };

    /// <summary>
    /// Each row gives the entry point, the ads that are ready and the one call expected, with an
    /// empty string for no call. In "Mediation_Rewarded_Show(3)" with "video,primary", mediation is
    /// not ready, so option 3 moves on to the video network and primary is left alone. The number
    /// thus selects the fallback, and 0 means there is none.
    /// </summary>
    [Theory]
    // the first ad of the chain ready: it is shown, whatever else is
    [InlineData("showPrimaryInterstitial(2)", "primary,mediation", "primary.interstitial.show")]
    [InlineData("Mediation_Rewarded_Show(3)", "mediation,video,primary", "mediation.rewarded.show default")]
    [InlineData("Game_Over_Pause_Ads_opt_3", "mediation,video,primary", "mediation.rewarded.show default")]
    [InlineData("VideoNet_Ad_Show", "video,primary", "video.show default")]
    [InlineData("audience_ShowInterstitial(1)", "audience,mediation", "audience.interstitial.show")]
    [InlineData("Show_Rewarded_Ads_All_Option_2", "mediation,video", "mediation.rewarded.show Rewarded")]
    [InlineData("Show_Rewarded_Ads_All_Option_3", "mediation", "mediation.rewarded.show Rewarded")]
    [InlineData("Show_Rewarded_Ads_All_Option_1", "video,mediation", "video.show rewardedVideo with result")]
    [InlineData("Show_RewardedVideo_VideoNet", "video", "video.show rewardedVideo with result")]
    // the first ad not ready: the chain goes on to the next
    [InlineData("showPrimaryInterstitial(2)", "mediation", "mediation.rewarded.show default")]
    [InlineData("showPrimaryInterstitial(3)", "audience", "audience.interstitial.show")]
    [InlineData("Mediation_Rewarded_Show(1)", "primary", "primary.interstitial.show")]
    [InlineData("Mediation_Rewarded_Show(2)", "audience", "audience.interstitial.show")]
    [InlineData("Mediation_Rewarded_Show(3)", "video,primary", "video.show default")]
    [InlineData("Game_Over_Pause_Ads_opt_3", "primary", "primary.interstitial.show")]
    [InlineData("VideoNet_Ad_Show", "primary", "primary.interstitial.show")]
    [InlineData("audience_ShowInterstitial(1)", "mediation", "mediation.rewarded.show default")]
    [InlineData("Show_Rewarded_Ads_All_Option_2", "video", "video.show rewardedVideo with result")]
    // the chain's end: nothing further is tried
    [InlineData("showPrimaryInterstitial(0)", "mediation,video,audience", "")]
    [InlineData("Mediation_Rewarded_Show(0)", "primary,video,audience", "")]
    [InlineData("audience_ShowInterstitial(0)", "primary,mediation,video", "")]
    [InlineData("Show_Rewarded_Ads_All_Option_1", "mediation,primary", "")]
    [InlineData("Show_Rewarded_Ads_All_Option_3", "video,primary", "")]
    [InlineData("Game_Over_Pause_Ads_opt_3", "audience", "")]
    public void Each_chain_shows_the_first_ready_ad_in_its_order(string entry, string ready, string shown)
    {
        var nets = Ready(ready);
        Entries[entry]();
        // The whole list is compared, so a chain that shows the right ad and then a second one
        // fails as well.
        Assert.Equal(shown.Length == 0 ? Array.Empty<string>() : new[] { shown }, nets.Calls);
    }

    /// <summary>
    /// The pause chain shows the video network's default ad without a result handler, so there is
    /// nothing through which a reward could be announced. With the counter at 2 the second call
    /// adds nothing, and the list still holds the one show.
    /// </summary>
    [Fact]
    public void The_pause_ads_video_network_default_ad_pays_nothing_and_a_set_gate_stops_it()
    {
        var nets = Ready("video");
        var heard = new List<string>();
        AdNetwork.Rewarded_ad_Announcements += new Listener("a", heard).OnReward;

        AdNetwork.Game_Over_Pause_Ads_opt_3();
        Assert.Equal(new[] { "video.show default" }, nets.Calls);
        Assert.Null(nets.LastVideoHandler);
        Assert.Empty(heard);

        AdNetwork._is_AlternateAd_counter = 2;
        AdNetwork.Game_Over_Pause_Ads_opt_3();
        Assert.Single(nets.Calls);
    }

    /// <summary>
    /// Mediation is not ready, so option 2 falls through to the video network and hands it a result
    /// handler. The fake keeps that handler and the test calls it with each outcome. A finished
    /// video is announced under "name", not under the "Rewarded" that mediation uses.
    /// </summary>
    [Theory]
    [InlineData(VideoAdResult.Finished, true)]
    [InlineData(VideoAdResult.Skipped, false)]
    [InlineData(VideoAdResult.Failed, false)]
    public void Only_a_finished_rewarded_video_is_announced_once_to_every_subscriber(VideoAdResult result, bool announced)
    {
        var nets = Ready("video");
        var heard = new List<string>();
        AdNetwork.Rewarded_ad_Announcements += new Listener("a", heard).OnReward;
        AdNetwork.Rewarded_ad_Announcements += new Listener("b", heard).OnReward;

        AdNetwork.Show_Rewarded_Ads_All_Option_2();
        nets.LastVideoHandler!(result);

        Assert.Equal(announced ? new[] { "a:True:name", "b:True:name" } : Array.Empty<string>(), heard);
    }

    [Theory]
    [InlineData(RunningPlatform.Desktop, false, 0)]
    [InlineData(RunningPlatform.Desktop, true, 7)] // simulated networks stand in for the phone SDKs
    [InlineData(RunningPlatform.Android, false, 7)]
    [InlineData(RunningPlatform.Phone, false, 7)]
    public void Start_up_starts_the_mediation_agent_only_where_the_phone_sdks_are(RunningPlatform platform, bool standIn, int hooks)
    {
        var nets = new FakeAdNetworks { StandsIn = standIn };
        _f.Ads.Networks = nets;
        _f.Device.Platform = platform;

        AdNetwork.loadAdNetwork();

        var expected = hooks == 0
            ? new[] { "primary.init" }
            : new[] { "primary.init", "mediation.init " + AdSettings.MediationAppKey, "mediation.validate" };
        // Start-up leaves the interstitial events alone; they are hooked separately by
        // Setup_Mediation_Interstitial_Events.
        Assert.Equal(0, nets.InterstitialHookCount);
        Assert.Equal(expected, nets.Calls);
        Assert.Equal(hooks, nets.HookCount);
        if (hooks == 0) return;
        // Raising the event shows that the hooks work and are not merely counted: cross-promotion
        // permission follows the reported availability both ways.
        nets.RaiseAvailability(true);
        Assert.True(AdNetwork.CrossPromoStartPermission);
        nets.RaiseAvailability(false);
        Assert.False(AdNetwork.CrossPromoStartPermission);
    }

    /// <summary>
    /// Both set-ups run twice, yet each count stays at seven. A doubled hook would announce the
    /// single reward twice, and the list would hold four entries instead of two.
    /// </summary>
    [Fact]
    public void A_second_start_up_keeps_one_subscription_so_a_mediation_reward_pays_each_subscriber_once()
    {
        var nets = new FakeAdNetworks { StandsIn = true };
        _f.Ads.Networks = nets;
        var heard = new List<string>();
        AdNetwork.Rewarded_ad_Announcements += new Listener("a", heard).OnReward;
        AdNetwork.Rewarded_ad_Announcements += new Listener("b", heard).OnReward;

        AdNetwork.loadAdNetwork();
        AdNetwork.loadAdNetwork(); // the loading scene entered again
        AdNetwork.Setup_Mediation_Interstitial_Events();
        AdNetwork.Setup_Mediation_Interstitial_Events();
        Assert.Equal(7, nets.HookCount);
        Assert.Equal(7, nets.InterstitialHookCount);

        nets.RaiseReward("Rewarded", 3);
        Assert.Equal(new[] { "a:True:Rewarded", "b:True:Rewarded" }, heard);
    }

    // ---------------------------------------------------------------- the cross-promotion page

    public sealed class PageProbe : Behaviour, ICrossPromoPage
    {
        /// <summary>
        /// Records the argument of each request, so a test sees both how often the page was asked
        /// and whether random order was wanted.
        /// </summary>
        public readonly List<bool> Asked = new();
        public void Show_My_Cross_Promo(bool is_random_order) => Asked.Add(is_random_order);
    }

    [Fact]
    public void Cross_promotion_asks_a_loaded_page_for_its_next_app_in_order_or_says_there_is_none()
    {
        // With no page in the scene the call logs this one line and returns.
        Assert.Equal(new[] { "Cross promo:No Instance found-or error!!!" }, LinesDuring(AdNetwork.Show_Cross_Promo));

        var page = _f.Scene.Create("CrossPromo").Add<PageProbe>();
        // No primary interstitial is loaded, so option 1 falls back to cross-promotion. The page
        // is found merely by being in the scene, and false asks it for its apps in order.
        AdNetwork.showPrimaryInterstitial(1);
        Assert.Equal(new[] { false }, page.Asked);
    }
}
