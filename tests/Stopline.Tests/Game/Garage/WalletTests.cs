/*
 * Exercises the garage's wallet and its items on a played engine fixture, judging them by what
 * ends up in the store and on the screen. Each test seeds store keys through Open, which starts
 * the scene the rig builds and runs one frame, then presses items or raises ad results and reads
 * the effects back. ReadFloat gives a balance as a number, while Flushed gives the text that was
 * flushed, so many checks look at both. The ad network is static, so it is reset around each test.
 */
using Stopline.Ads;
using Stopline.Garage;
using Stopline.Tests.Game.Ads;

namespace Stopline.Tests.Game.Garage;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other class in it can raise or
/// reset ad events while these tests run.
/// </summary>
[Collection("ad facade")]
public sealed class WalletTests : IDisposable
{
    private readonly EngineFixture _f;
    private readonly WalletRig _rig = new();

    public WalletTests()
    {
        AdNetwork.Reset();
        _f = EngineFixture.Play();
    }

    public void Dispose()
    {
        AdNetwork.Reset();
        _f.Dispose();
    }

    /// <summary>
    /// The keys go in before the scene starts, because the wallet and the items settle their state
    /// from them as they come up. With no keys, First__Time_Cash is missing and the wallet begins
    /// with the grant.
    /// </summary>
    private void Open(Action<MemoryStore>? keys = null)
    {
        keys?.Invoke(_f.Store);
        _f.Start(_rig.Build);
        _f.Step();
    }

    [Theory]
    // granted before, stored balance, balance after
    [InlineData(false, 0f, WalletRig.Grant)]
    [InlineData(false, 900f, WalletRig.Grant)]
    [InlineData(true, 900f, 900f)]
    [InlineData(true, 0f, 0f)]
    public void The_starting_balance_is_granted_once_per_installation(bool granted, float stored, float after)
    {
        // The flag decides, not the balance: 900 without the flag is replaced by the grant rather
        // than added to it, and 0 with the flag stays 0.
        Open(s =>
        {
            s.WriteFloat("TotalCoins", stored);
            if (granted) s.WriteInt("First__Time_Cash", 1);
        });
        Assert.Equal(after, _f.Store.ReadFloat("TotalCoins"));
        Assert.Equal(CurrentCash.Amount(after), _rig.Wallet.Cash_Text!.Value);
        if (!granted)
        {
            Assert.Equal(CurrentCash.Amount(WalletRig.Grant), _f.Store.Flushed("TotalCoins"));
            Assert.Equal(1, _f.Store.FlushedInt("First__Time_Cash"));
        }
    }

    [Theory]
    // balance, unlocks, balance after
    [InlineData(WalletRig.Price, true, 0f)]
    [InlineData(WalletRig.Price + 25f, true, 25f)]
    [InlineData(WalletRig.Price - 1f, false, WalletRig.Price - 1f)]
    public void A_coin_item_is_paid_for_when_the_balance_covers_its_price(float balance, bool unlocks, float after)
    {
        Open(s =>
        {
            // Without this flag the opening grant would replace the balance seeded on the next
            // line.
            s.WriteInt("First__Time_Cash", 1);
            s.WriteFloat("TotalCoins", balance);
        });
        Assert.True(_rig.Locked(_rig.Coach));

        _rig.Coach.Button_Click();
        Assert.Equal("UnlockDialogue,Unlocked_", _rig.Showing());
        Assert.Equal(CurrentCash.Amount(WalletRig.Price), _rig.Wallet.Coin_Text_Dialogue!.Value);

        // Money moves only here, not when the dialog opens. The price is an inclusive limit: a
        // balance of exactly Price leaves 0, Price + 25 leaves 25, and Price - 1 is refused and
        // kept whole.
        _rig.Wallet.Unlock_Button();
        Assert.Equal(after, _f.Store.ReadFloat("TotalCoins"));
        Assert.Equal(unlocks, _rig.Coach.Item_Status);
        Assert.Equal(!unlocks, _rig.Locked(_rig.Coach));
        Assert.Equal(unlocks ? "UnlockDialogue,Success_" : "UnlockDialogue,NotEnoughCash_", _rig.Showing());
        // A refused purchase must leave no trace: null means that neither key was flushed.
        Assert.Equal(unlocks ? "1" : null, _f.Store.Flushed("Coach_Item_Cash"));
        Assert.Equal(unlocks ? "1" : null, _f.Store.Flushed("Coach_Item_Status"));
        if (unlocks) Assert.Equal(CurrentCash.Amount(after), _f.Store.Flushed("TotalCoins"));

        _rig.Wallet.Cancel();
        Assert.Equal("", _rig.Showing());
        Assert.True(_rig.Confirm.ActiveSelf);
    }

    /// <summary>
    /// The keys are not interchangeable: a coin item ignores Item_video, a rewarded one ignores
    /// Item_Cash, and a simple one needs neither.
    /// </summary>
    [Theory]
    // kind, stored keys, unlocked at start
    [InlineData(Item_to_Pick.simple, "", true)]
    [InlineData(Item_to_Pick.simple, "Item_Cash", true)]
    [InlineData(Item_to_Pick.coins, "", false)]
    [InlineData(Item_to_Pick.coins, "Item_Cash", true)]
    [InlineData(Item_to_Pick.coins, "Item_video", false)]
    [InlineData(Item_to_Pick.rewarded, "Item_video", true)]
    [InlineData(Item_to_Pick.rewarded, "Item_Cash", false)]
    public void An_item_rebuilds_its_state_from_the_key_of_its_kind(Item_to_Pick kind, string key, bool unlocked)
    {
        // Has to be set before Open, since the rig's build runs inside it.
        _rig.CoachKind = kind;
        Open(s => { if (key != "") s.WriteInt("Coach_" + key, 1); });
        Assert.Equal(unlocked, _rig.Coach.Item_Status);
        Assert.Equal(!unlocked, _rig.Locked(_rig.Coach));
    }

    [Fact]
    public void A_rewarded_video_unlocks_the_item_it_was_offered_for()
    {
        Open();
        _rig.Express.Button_Click();
        Assert.Equal("WatchVideoDialogue", _rig.Showing());

        _rig.Wallet.WatchRewardedVideo_Ad();
        Assert.Equal(0, _rig.Ads.Rewarded_video_type);
        Assert.Contains("Play_Rewarded_Videos ", _f.Log.Lines);
        // With no network ready nothing plays, nothing pays, and the offer stays.
        Assert.False(_rig.Express.Item_Status);
        Assert.Equal("WatchVideoDialogue", _rig.Showing());

        // Raised by hand in place of a network's callback. The event names no item, so the wallet
        // has to remember which one the offer was for.
        AdNetwork.Rewarded_Ad_Event_Announcements(true, "Rewarded");
        Assert.True(_rig.Express.Item_Status);
        Assert.False(_rig.Locked(_rig.Express));
        Assert.Equal("1", _f.Store.Flushed("Express_Item_video"));
        Assert.Equal("", _rig.Showing());
        // The video pays with the unlock alone; the balance is still the opening grant.
        Assert.Equal(WalletRig.Grant, _f.Store.ReadFloat("TotalCoins"));
    }

    [Fact]
    public void A_free_coins_offer_pays_every_watched_video_and_never_unlocks()
    {
        Open();
        _rig.FreeCoins.GetFree_Coins_Video_simple();
        // The offer is made once, before the loop, and must stay in force: after video i the
        // balance is Grant + i * Payout.
        for (int i = 1; i <= 2; i++)
        {
            AdNetwork.Rewarded_Ad_Event_Announcements(true, "Rewarded");
            Assert.Equal(WalletRig.Grant + i * WalletRig.Payout, _f.Store.ReadFloat("TotalCoins"));
        }
        Assert.Equal(CurrentCash.Amount(WalletRig.Grant + 2 * WalletRig.Payout), _f.Store.Flushed("TotalCoins"));
        Assert.Equal(CurrentCash.Amount(WalletRig.Grant + 2 * WalletRig.Payout), _rig.Wallet.Cash_Text!.Value);
        Assert.Null(_f.Store.Flushed("FreeCoins_Item_video"));

        var payout = _rig.Wallet.Coins_dnor_Text!;
        Assert.False(payout.Owner.ActiveSelf);
        // The payout text appears with a delay: still hidden right after the reward, shown once
        // 0.35 s have been stepped.
        _f.StepSeconds(0.35f);
        Assert.True(payout.Owner.ActiveSelf);
        Assert.Equal("50+", payout.Value);
    }

    [Fact]
    public void A_failed_video_shows_the_no_video_message()
    {
        Open();
        _rig.Express.Button_Click();
        // Calls the wallet directly with a failure, so the ad network takes no part.
        _rig.Wallet.Rewarding_Player(false);
        Assert.Equal("NoVideoDialogue", _rig.Showing());
        Assert.False(_rig.Express.Item_Status);
    }

    [Fact]
    public void Pressing_an_unlocked_item_only_clicks()
    {
        Open(s => s.WriteInt("Coach_Item_Cash", 1));
        _rig.Coach.Button_Click();
        _rig.FreeCoins.Button_Click();
        Assert.Equal("", _rig.Showing());
        // No purchase may be left pending by presses that open no dialog.
        Assert.Null(_rig.Wallet.Current_Purchasing_Obj);
    }
}
