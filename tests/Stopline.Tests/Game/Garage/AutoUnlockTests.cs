/*
 * Tests the automatic unlock, which buys an affordable locked item shortly after the scene opens.
 * Open seeds the store, builds the wallet rig with the component pointed at the "Coach" item, and
 * runs one step. The tests then move time past the delay and compare the item, the stored balance
 * and the dialog.
 */
using Stopline.Ads;
using Stopline.Garage;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Tests.Game.Ads;

namespace Stopline.Tests.Game.Garage;

[Collection("ad facade")]
public sealed class AutoUnlockTests : IDisposable
{
    private readonly EngineFixture _f;
    private readonly WalletRig _rig = new();
    private Auto_Unlock _auto = null!;

    public AutoUnlockTests()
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
    /// Seeds everything before the scene starts: the rig reads CoachKind while it is being built,
    /// and the stored balance and unlock must be there when the components first run.
    /// </summary>
    private void Open(Item_to_Pick kind, float balance, bool unlockedBefore = false)
    {
        _rig.CoachKind = kind;
        _f.Store.WriteInt("First__Time_Cash", 1);
        _f.Store.WriteFloat("TotalCoins", balance);
        if (unlockedBefore) _f.Store.WriteInt("Coach_Item_Cash", 1);
        _f.Start(scene =>
        {
            _rig.Build(scene);
            var o = scene.Create("AutoUnlock");
            _auto = o.Add<Auto_Unlock>();
            _auto.item_ = _rig.Coach;
            _auto.AllItems = scene.Create("AllItems");
            _auto.Auto_Unlock_dialogue = scene.Create("AutoUnlockDialogue");
            // The dialog starts hidden and AllItems starts shown, so a purchase is visible as both
            // flags flipping.
            _auto.Auto_Unlock_dialogue.SetActive(false);
            _auto.currency_text = o.Add<UiText>();
        });
        _f.Step();
    }

    /// <summary>
    /// The price is 300: a balance of 300 buys and leaves 0, 299 is one short, and an item already
    /// unlocked isn't paid for again.
    /// </summary>
    [Theory]
    // balance, unlocked before, buys
    [InlineData(WalletRig.Price, false, true)]
    [InlineData(WalletRig.Price - 1f, false, false)]
    [InlineData(WalletRig.Price, true, false)]
    public void The_automatic_unlock_buys_an_affordable_locked_item_after_a_moment(float balance, bool before, bool buys)
    {
        Open(Item_to_Pick.coins, balance, before);
        // Brackets the delay: nothing has changed after 0.15 s, and the purchase is complete by
        // 0.25 s.
        _f.StepSeconds(0.15f);
        Assert.Equal(before, _rig.Coach.Item_Status);
        _f.StepSeconds(0.1f);

        Assert.Equal(buys || before, _rig.Coach.Item_Status);
        Assert.Equal(buys ? balance - WalletRig.Price : balance, _f.Store.ReadFloat("TotalCoins"));
        Assert.Equal(buys, _auto.Auto_Unlock_dialogue!.ActiveSelf);
        Assert.Equal(!buys, _auto.AllItems!.ActiveSelf);
        if (buys)
        {
            Assert.Equal("0", _auto.currency_text!.Value);
            // Checks the flushed value as well, so the deduction has been written out and not just
            // held in memory.
            Assert.Equal("0", _f.Store.Flushed("TotalCoins"));
        }
    }

    [Fact]
    public void A_video_item_bought_automatically_is_kept_under_the_coins_key_and_shows_locked_next_time()
    {
        // The item is of the video kind, but the automatic purchase records it under the coins key
        // and leaves the video key at 0.
        Open(Item_to_Pick.rewarded, WalletRig.Price);
        _f.StepSeconds(0.25f);
        Assert.True(_rig.Coach.Item_Status);
        Assert.Equal("1", _f.Store.Flushed("Coach_Item_Cash"));
        Assert.Equal(0, _f.Store.ReadInt("Coach_Item_video"));

        _f.Start(EngineFixture.TestScene);
        _f.Step();
        // After the restart the item is locked again, as the coins key doesn't count for a video
        // item.
        Assert.False(_rig.Coach.Item_Status);
        Assert.True(_rig.Locked(_rig.Coach));
    }
}
