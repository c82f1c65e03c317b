/*
 * Tests the holder behaviours behind the ad facade: how a static instance lookup finds or creates
 * one, and how the holders keep track of whether their ad is loaded. Each test gets a running
 * engine and a FakeAdNetworks whose Calls list records what the holders ask of the networks, in
 * order. AdNetwork keeps static state, so it is reset before and after each test and the class
 * joins the "ad facade" collection.
 */
using Stopline.Ads;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Game.Ads;

[Collection("ad facade")]
public sealed class AdHolderTests : IDisposable
{
    private readonly EngineFixture _f = EngineFixture.Play();
    private readonly FakeAdNetworks _nets = new();

    public AdHolderTests()
    {
        AdNetwork.Reset();
        _f.Start(_ => { });
        _f.Ads.Networks = _nets;
    }

    public void Dispose()
    {
        AdNetwork.Reset();
        _f.Dispose();
    }

    /// <summary>
    /// The lookups are kept as delegates because the data is gathered apart from any test instance;
    /// they must run inside the test, once its engine has started.
    /// </summary>
    public static TheoryData<string, Func<Behaviour?>> Lookups => new()
    {
        { nameof(PrimaryBanner), () => PrimaryBanner.instance },
        { nameof(PrimaryInterstitial), () => PrimaryInterstitial.instance },
        { nameof(Primary_Rewarded), () => Primary_Rewarded.instance },
        { nameof(AudienceBanner), () => AudienceBanner.instance },
        { nameof(AudienceInterstitial), () => AudienceInterstitial.instance },
        { nameof(AudienceRewarded), () => AudienceRewarded.instance },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_lookup_creates_one_holder_on_a_kept_object_that_outlives_scene_loads(string name, Func<Behaviour?> lookup)
    {
        var holder = lookup()!;
        Assert.Equal(name, holder.Owner.Name);
        Assert.True(holder.Owner.KeepAcrossLoads);
        // Counted after the first lookup, so the set-up calls are already in and any later growth
        // would mean a second set-up.
        int calls = _nets.Calls.Count;
        Assert.Same(holder, lookup());

        _f.Engine.LoadScene("Home");
        _f.Step();
        Assert.Same(holder, lookup());
        Assert.Equal(calls, _nets.Calls.Count);     // the set-up ran once
        Assert.Single(_f.Scene.AllObjects(), o => o.Name == name);
    }

    [Fact]
    public void A_holder_already_in_the_scene_is_found_without_its_set_up_and_a_second_one_removes_itself()
    {
        var placed = _f.Scene.Create("Placed").Add<PrimaryBanner>();
        Assert.Same(placed, PrimaryBanner.instance);
        Assert.Null(placed.bannerView);
        Assert.Empty(_nets.Calls);

        // The duplicate is gone as soon as Add returns, with no step in between, and its whole
        // object goes with it.
        var second = _f.Scene.Create("Second");
        second.Add<PrimaryBanner>();
        Assert.True(second.IsDestroyed);
        Assert.False(placed.Owner.IsDestroyed);
    }

    [Fact]
    public void Two_games_side_by_side_each_keep_their_own_holder()
    {
        using var other = EngineFixture.Play();
        other.Start(_ => { });
        var mine = _f.Scene.Create("Mine").Add<PrimaryBanner>();
        var theirs = other.Scene.Create("Theirs").Add<PrimaryBanner>();

        // The other game's holder is no reason to keep a second one here.
        var second = _f.Scene.Create("Second");
        second.Add<PrimaryBanner>();
        Assert.True(second.IsDestroyed);
        Assert.False(mine.Owner.IsDestroyed);
        Assert.False(theirs.Owner.IsDestroyed);
    }

    [Fact]
    public void The_banner_asks_for_a_load_on_every_show_until_one_succeeds_then_only_shows()
    {
        // The lookup itself creates the banner and asks for a first load. Nothing fills yet, so
        // the three shows add three more: one create and four loads.
        var banner = PrimaryBanner.instance!;
        banner.show();
        banner.show();
        banner.show();
        Assert.Equal(new[] { "primary.banner.create", "primary.banner.load", "primary.banner.load", "primary.banner.load", "primary.banner.load" },
            _nets.Calls);

        _nets.PrimaryFills = true;
        banner.show();                  // this load succeeds
        _nets.Calls.Clear();
        AdNetwork.hidePrimary();
        AdNetwork.showPrimary();
        Assert.True(banner.adLoaded);
        Assert.Equal(new[] { "primary.banner.hide", "primary.banner.show" }, _nets.Calls);
    }

    [Fact]
    public void A_shown_interstitial_counts_as_not_loaded_until_the_next_preload()
    {
        _nets.PrimaryFills = _nets.AudienceFills = true;
        AdNetwork.PreLoad_PrimaryInterstitial();
        AdNetwork.audience_LoadInterstitial();
        _nets.Calls.Clear();

        // Showing uses up the loaded ad even though the fake would still fill. The second call
        // therefore finds no primary ad and shows the audience one, and the third finds that used
        // up too and shows nothing.
        AdNetwork.showPrimaryInterstitial(0);
        AdNetwork.showPrimaryInterstitial(3);   // falls back to the audience interstitial
        AdNetwork.audience_ShowInterstitial(0);
        Assert.Equal(new[] { "primary.interstitial.show", "audience.interstitial.show" }, _nets.Calls);
    }
}
