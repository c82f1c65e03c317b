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

    public AdNetworkTests()
    {
        AdNetwork.Reset();
        _f.Start(_ => { });
        AdNetwork.Attach(_f.Engine);
    }

    public void Dispose()
    {
        AdNetwork.Reset();
        _f.Dispose();
    }

    private List<string> LinesDuring(Action act)
    {
        int from = _f.Log.Lines.Count;
        act();
        return _f.Log.Lines.Skip(from).ToList();
    }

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
        Assert.Equal("https://store.example.com/store/apps/details?id=com.example.stopline&hl=en", AdNetwork.rateUsLink());
        AdNetwork.PACKAGE_NAME = "";
        Assert.Equal("https://store.example.com/store/apps/details?id=&hl=en", AdNetwork.rateUsLink());
        AdNetwork.MORE_APPS_URL = "https://store.example.com/more";
        Assert.Equal("https://store.example.com/more", AdNetwork.moreAppsLink());
    }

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
        var lines = LinesDuring(AdNetwork.Game_Over_Pause_Ads_opt_3);
        Assert.Equal(3, lines.Count);
        Assert.Equal("mediation rewarded video not available: video network backfill", lines[0]);
        Assert.Equal("Interstitial is not ready yet.", lines[1]);
        Assert.StartsWith("_is_AlternateAd_counter:0", lines[2]);

        AdNetwork._is_AlternateAd_counter = 1;
        Assert.Empty(LinesDuring(AdNetwork.Game_Over_Pause_Ads_opt_3));
    }

    [Fact]
    public void An_interstitial_option_outside_0_to_3_shows_and_logs_nothing()
    {
        Assert.Empty(LinesDuring(() => AdNetwork.showPrimaryInterstitial(7)));
    }

    // ---------------------------------------------------------------- chains through the networks

    [Fact]
    public void The_pause_ad_shows_the_video_networks_default_ad_which_pays_nothing()
    {
        var nets = new FakeAdNetworks { VideoReady = true };
        AdNetwork.UseNetworks(nets);
        var heard = new List<string>();
        AdNetwork.Rewarded_ad_Announcements += new Listener("a", heard).OnReward;

        AdNetwork.Game_Over_Pause_Ads_opt_3();

        Assert.Equal(new[] { "video.show default" }, nets.Calls);
        Assert.Null(nets.LastVideoHandler);
        Assert.Empty(heard);
    }

    [Theory]
    [InlineData(true, false, "mediation.rewarded.show Rewarded")]
    [InlineData(false, true, "video.show rewardedVideo with result")]
    public void The_reward_button_tries_mediation_then_the_video_network(bool mediation, bool video, string shown)
    {
        var nets = new FakeAdNetworks { MediationRewardedReady = mediation, VideoReady = video };
        AdNetwork.UseNetworks(nets);
        AdNetwork.Show_Rewarded_Ads_All_Option_2();
        Assert.Equal(new[] { shown }, nets.Calls);
    }

    [Theory]
    [InlineData(VideoAdResult.Finished, true)]
    [InlineData(VideoAdResult.Skipped, false)]
    [InlineData(VideoAdResult.Failed, false)]
    public void Only_a_finished_rewarded_video_is_announced(VideoAdResult result, bool announced)
    {
        var nets = new FakeAdNetworks { VideoReady = true };
        AdNetwork.UseNetworks(nets);
        var heard = new List<string>();
        AdNetwork.Rewarded_ad_Announcements += new Listener("a", heard).OnReward;

        AdNetwork.Show_Rewarded_Ads_All_Option_2();
        nets.LastVideoHandler!(result);

        Assert.Equal(announced ? new[] { "a:True:name" } : Array.Empty<string>(), heard);
    }

    [Fact]
    public void A_loaded_primary_interstitial_is_shown_whatever_the_option()
    {
        var nets = new FakeAdNetworks { PrimaryInterstitialReady = true };
        AdNetwork.UseNetworks(nets);
        foreach (var option in new[] { 0, 1, 2, 3, 9 }) AdNetwork.showPrimaryInterstitial(option);
        Assert.Equal(Enumerable.Repeat("primary.interstitial.show", 5), nets.Calls);
    }

    [Theory]
    [InlineData(RunningPlatform.Desktop, 0)]
    [InlineData(RunningPlatform.Android, 7)]
    [InlineData(RunningPlatform.Phone, 7)]
    public void Start_up_starts_the_mediation_agent_only_on_phones(RunningPlatform platform, int hooks)
    {
        var nets = new FakeAdNetworks();
        AdNetwork.UseNetworks(nets);
        _f.Device.Platform = platform;

        AdNetwork.loadAdNetwork();

        var expected = hooks == 0
            ? new[] { "primary.init" }
            : new[] { "primary.init", "mediation.init " + AdSettings.MediationAppKey, "mediation.validate" };
        Assert.Equal(expected, nets.Calls);
        Assert.Equal(hooks, nets.HookCount);
        if (hooks == 0) return;
        nets.RaiseAvailability(true);
        Assert.True(AdNetwork.CrossPromoStartPermission);
        nets.RaiseAvailability(false);
        Assert.False(AdNetwork.CrossPromoStartPermission);
    }

    // ---------------------------------------------------------------- the cross-promotion page

    public sealed class PageProbe : Behaviour, ICrossPromoPage
    {
        public readonly List<bool> Asked = new();
        public void Show_My_Cross_Promo(bool is_random_order) => Asked.Add(is_random_order);
    }

    [Fact]
    public void Cross_promotion_asks_a_loaded_page_for_its_next_app_in_order_or_says_there_is_none()
    {
        Assert.Equal(new[] { "Cross promo:No Instance found-or error!!!" }, LinesDuring(AdNetwork.Show_Cross_Promo));

        var page = _f.Scene.Create("CrossPromo").Add<PageProbe>();
        AdNetwork.showPrimaryInterstitial(1);
        Assert.Equal(new[] { false }, page.Asked);
    }
}
