using System.Globalization;
using Stopline.Ads;
using Stopline.Platform.Audio;
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;
using Stopline.Platform.Ui;
using Stopline.Progress;

namespace Stopline.Garage;

/// <summary>
/// The wallet of a scene that sells items: shows the coin balance, grants the starting coins once
/// per installation, runs the unlock dialogs (confirm with price, success, not enough coins, watch a
/// video, no video) and takes the reward of a rewarded video.
/// </summary>
public sealed class CurrentCash : Behaviour
{
    public const float PayoutTextDelay = 0.3f;

    public UiText? Cash_Text;
    public UiText? Coins_dnor_Text;

    /// <summary>The starting balance granted once per installation.</summary>
    public float Current_Cash;

    public SceneObject? UnlockDialogue;
    public UiText? Coin_Text_Dialogue;
    public SceneObject? Unlocked_;
    public SceneObject? NotEnoughCash_;
    public SceneObject? Success_;
    public SceneObject? WatchVideoDialogue;
    public SceneObject? NoVideoDialogue;
    public All_Ads_Manager? All_ads;

    public Items_? Current_Purchasing_Obj;
    public float RequiredAmount;

    protected override void OnFirstRun()
    {
        var store = Engine.Store;
        if (store.ReadInt(StoredKeys.FirstTimeCash) != 1)
        {
            store.WriteFloat(StoredKeys.TotalCoins, Current_Cash);
            store.WriteInt(StoredKeys.FirstTimeCash, 1);
            store.Flush();
        }
        ShowBalance();
    }

    public void HidingObject_Name(Items_? Current_Item_Obj)
    {
        if (Current_Item_Obj != null) Current_Purchasing_Obj = Current_Item_Obj;
    }

    /// <summary>Opens the confirm panel with the price of the current item.</summary>
    public void UnlockItem(float RecieveAmount)
    {
        var current = Current_Purchasing_Obj;
        if (current == null || !current.Owner.ActiveInHierarchy) return;
        UnlockDialogue?.SetActive(true);
        Unlocked_?.SetActive(true);
        NotEnoughCash_?.SetActive(false);
        WatchVideoDialogue?.SetActive(false);
        Success_?.SetActive(false);
        NoVideoDialogue?.SetActive(false);
        RequiredAmount = RecieveAmount;
        if (Coin_Text_Dialogue != null) Coin_Text_Dialogue.Value = Amount(RecieveAmount);
    }

    /// <summary>The confirm panel's unlock button: pays the price when the balance covers it.</summary>
    public void Unlock_Button()
    {
        var store = Engine.Store;
        var current = Current_Purchasing_Obj;
        if (current == null)
        {
            // Only an open confirm panel leads here, and opening it names the item.
            Engine.Log.Error("unlock pressed with no item chosen; nothing paid");
        }
        else if (RequiredAmount <= store.ReadFloat(StoredKeys.TotalCoins))
        {
            store.WriteFloat(StoredKeys.TotalCoins, store.ReadFloat(StoredKeys.TotalCoins) - RequiredAmount);
            store.Flush();
            ShowBalance();
            current.ShowLocks(false);
            store.WriteInt(current.CashKey, 1);
            store.WriteInt(current.StatusKey, 1);
            store.Flush();
            current.Item_Status = true;
            UnlockDialogue?.SetActive(true);
            Unlocked_?.SetActive(false);
            NotEnoughCash_?.SetActive(false);
            WatchVideoDialogue?.SetActive(false);
            NoVideoDialogue?.SetActive(false);
            Success_?.SetActive(true);
        }
        else
        {
            Unlocked_?.SetActive(false);
            WatchVideoDialogue?.SetActive(false);
            NoVideoDialogue?.SetActive(false);
            NotEnoughCash_?.SetActive(true);
        }
        ClickSound();
    }

    /// <summary>The dialog's close button; the confirm panel is made ready for the next opening.</summary>
    public void Cancel()
    {
        UnlockDialogue?.SetActive(false);
        Unlocked_?.SetActive(true);
        NotEnoughCash_?.SetActive(false);
        Success_?.SetActive(false);
        WatchVideoDialogue?.SetActive(false);
        NoVideoDialogue?.SetActive(false);
        ClickSound();
    }

    /// <summary>Opens the offer to watch a video.</summary>
    public void Show_Rewarded_VideoAd()
    {
        Unlocked_?.SetActive(false);
        NotEnoughCash_?.SetActive(false);
        Success_?.SetActive(false);
        NoVideoDialogue?.SetActive(false);
        WatchVideoDialogue?.SetActive(true);
    }

    /// <summary>Asks the scene's ad behaviour for a rewarded video; the reward comes back through <see cref="Rewarding_Player"/>.</summary>
    public void WatchRewardedVideo_Ad()
    {
        ClickSound();
        All_ads?.Play_Rewarded_Videos(0);
    }

    /// <summary>The reward of a rewarded video: free coins, or the unlock of the current item.</summary>
    public void Rewarding_Player(bool val)
    {
        var current = Current_Purchasing_Obj;
        string flag = val ? "True" : "False";
        if (val && current != null && current.Is_Get_Free_Coins_By_video)
        {
            var store = Engine.Store;
            store.WriteFloat(StoredKeys.TotalCoins, store.ReadFloat(StoredKeys.TotalCoins) + current.Free_Coins_Amount);
            store.Flush();
            ShowBalance();
            HideAllDialogs();
            StartSequence(Manage_Coins_Donor_Anim(current.Free_Coins_Amount));
            Engine.Log.Line("vall" + flag);
        }
        else if (val)
        {
            if (current != null)
            {
                current.ShowLocks(false);
                Engine.Store.WriteInt(current.VideoKey, 1);
                Engine.Store.Flush();
                current.Item_Status = true;
            }
            HideAllDialogs();
            Engine.Log.Line("vall" + flag);
        }
        else
        {
            Unlocked_?.SetActive(false);
            NotEnoughCash_?.SetActive(false);
            Success_?.SetActive(false);
            WatchVideoDialogue?.SetActive(false);
            UnlockDialogue?.SetActive(false);
            NoVideoDialogue?.SetActive(true);
            Engine.Log.Line("no video");
            Engine.Log.Line("vall-----" + flag);
        }
    }

    /// <summary>Plays the wallet object's own sound, when it has one.</summary>
    public void ClickSound() => Owner.Get<AudioSource>()?.Play();

    public void Manage_coins_donor(float amount_) => StartSequence(Manage_Coins_Donor_Anim(amount_));

    public void Move_Down_Anim(AnchoredRect? rect)
    {
        if (rect == null) return;
        rect.Owner.Get<Platform.Animation.ClipPlayer>()?.Stop();
        rect.Position = new System.Numerics.Vector2(0, -500);
    }

    /// <summary>Shows the floating payout text a moment after a payout.</summary>
    public IEnumerator<Wait> Manage_Coins_Donor_Anim(float amount)
    {
        yield return Wait.Seconds(PayoutTextDelay);
        if (Current_Purchasing_Obj != null && Coins_dnor_Text != null) Coins_dnor_Text.Value = Amount(amount) + "+";
        Coins_dnor_Text?.Owner.SetActive(true);
        Engine.Log.Line("amount------" + Amount(amount));
    }

    /// <summary>A balance or price as players read it: whole values without decimals.</summary>
    public static string Amount(float value) => value.ToString(CultureInfo.InvariantCulture);

    private void ShowBalance()
    {
        if (Cash_Text != null) Cash_Text.Value = Amount(Engine.Store.ReadFloat(StoredKeys.TotalCoins));
    }

    private void HideAllDialogs()
    {
        Unlocked_?.SetActive(false);
        NotEnoughCash_?.SetActive(false);
        Success_?.SetActive(false);
        WatchVideoDialogue?.SetActive(false);
        NoVideoDialogue?.SetActive(false);
        UnlockDialogue?.SetActive(false);
    }
}
