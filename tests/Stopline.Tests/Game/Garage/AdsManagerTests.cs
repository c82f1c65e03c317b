/*
 * Tests how ad managers turn a rewarded-ad announcement into coins, and in what order their ticked
 * flags call the ad networks. The constructor starts a scene with the wallet rig and a second
 * manager on a hidden dialog, then requests the free-coins video, so every test begins with a
 * payout of 50 pending. Announcements go through the static AdNetwork, which is reset before and
 * after each test so that no listener carries over.
 */
using Stopline.Ads;
using Stopline.Garage;
using Stopline.Tests.Game.Ads;

namespace Stopline.Tests.Game.Garage;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the shared static ad state
/// needs.
/// </summary>
[Collection("ad facade")]
public sealed class AdsManagerTests : IDisposable
{
    private readonly EngineFixture _f;
    private readonly WalletRig _rig = new();
    private All_Ads_Manager _second = null!;

    public AdsManagerTests()
    {
        AdNetwork.Reset();
        _f = EngineFixture.Play();
        // Marks the first-time cash as already given, so the balance starts at 0 and holds nothing
        // but payouts.
        _f.Store.WriteInt("First__Time_Cash", 1);
        _f.Start(scene =>
        {
            _rig.Build(scene);
            var dialog = scene.Create("PauseDialog");
            _second = dialog.Add<All_Ads_Manager>();
            _second.is_Rewarded_Add = true;
            _second.currenet_cash = _rig.Wallet;
            // Hidden before the first step, so this manager isn't listening until a test shows the
            // dialog.
            dialog.SetActive(false);
        });
        _f.Step();
        _rig.FreeCoins.GetFree_Coins_Video_();
    }

    public void Dispose()
    {
        AdNetwork.Reset();
        _f.Dispose();
    }

    private float Balance => _f.Store.ReadFloat("TotalCoins");

    private void Reward() => AdNetwork.Rewarded_Ad_Event_Announcements(true, "Rewarded");

    [Fact]
    public void Every_active_rewarded_manager_pays_once_and_a_manager_on_a_later_dialog_joins_when_shown()
    {
        Reward();
        Assert.Equal(WalletRig.Payout, Balance);

        // Now two managers listen and each pays: 50 from before plus 2 x 50 makes 150, three
        // payouts.
        _second.Owner.SetActive(true);
        _f.Step();
        Reward();
        Assert.Equal(3 * WalletRig.Payout, Balance);
    }

    [Fact]
    public void A_manager_once_disabled_stays_deaf_and_a_left_scene_pays_nothing()
    {
        // Switching the manager off ends its listening, and switching it on again doesn't restore
        // it, so the reward adds nothing.
        _rig.Ads.Enabled = false;
        _rig.Ads.Enabled = true;
        _f.Step();
        Reward();
        Assert.Equal(0f, Balance);

        _second.Owner.SetActive(true);
        _f.Step();
        // The second manager was listening by now, yet once the scene is started anew the
        // announcement leaves the balance at 0.
        _f.Start(EngineFixture.TestScene);
        Reward();
        Assert.Equal(0f, Balance);
    }

    [Fact]
    public void Any_announcement_pays_as_earned()
    {
        // Neither the false flag nor the unknown text stops the payment; the flag only shows up in
        // the log line.
        AdNetwork.Rewarded_Ad_Event_Announcements(false, "whatever");
        Assert.Equal(WalletRig.Payout, Balance);
        Assert.Contains("receieving infoFalse", _f.Log.Lines);
    }

    [Fact]
    public void Ticked_flags_run_in_their_fixed_order_when_the_manager_first_runs()
    {
        var fake = new FakeAdNetworks();
        _f.Ads.Networks = fake;
        var dialog = _f.Scene.Create("MenuAds");
        dialog.SetActive(false);
        var ads = dialog.Add<All_Ads_Manager>();
        ads.show_Banner = ads.hide_Banner = ads.show_Banner_mediation = ads.hide_Banner_mediation = true;
        ads.preload_Primary_Interstitial = ads.preload_Mediation_Interstitial = true;
        ads.preload_audience_Interstitial = ads.preload_audience_Rewarded = true;
        _f.Step();
        // All flags are ticked, but nothing may reach the networks while the dialog is hidden.
        Assert.Empty(fake.Calls);

        dialog.SetActive(true);
        _f.Step();
        // The whole list is compared in order, so an extra, missing or moved call fails the test.
        Assert.Equal(new[]
        {
            // the banner holder's creation loads once, the show before any load completed asks again
            "primary.banner.create", "primary.banner.load", "primary.banner.load", "primary.banner.hide",
            "mediation.banner.display", "mediation.banner.hide",
            "primary.interstitial.create", "primary.interstitial.load", "mediation.interstitial.load",
            "audience.interstitial.create", "audience.interstitial.load", "audience.rewarded.create", "audience.rewarded.load",
        }, fake.Calls);
    }
}
