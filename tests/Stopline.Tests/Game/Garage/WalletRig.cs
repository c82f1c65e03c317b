using Stopline.Ads;
using Stopline.Garage;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Tests.Game.Garage;

/// <summary>
/// A tiny scene with a wallet, its unlock dialog (confirm, not enough, success) and video dialogs, an ad manager that pays rewards, and one item of
/// each kind: "Coach" (coins unless told otherwise, price 300), "Express" (rewarded) and "FreeCoins" (a free-coins offer).
/// </summary>
public sealed class WalletRig
{
    public const float Grant = 500f;
    public const float Price = 300f;
    public const float Payout = 50f;

    /// <summary>The kind the "Coach" item is built with.</summary>
    public Item_to_Pick CoachKind = Item_to_Pick.coins;

    public CurrentCash Wallet = null!;
    public All_Ads_Manager Ads = null!;
    public Items_ Coach = null!, Express = null!, FreeCoins = null!;
    public SceneObject Dialog = null!, Confirm = null!, NotEnough = null!, Success = null!, WatchVideo = null!, NoVideo = null!;

    public void Build(Scene scene)
    {
        var root = scene.Create("Wallet");
        Wallet = root.Add<CurrentCash>();
        Wallet.Current_Cash = Grant;
        Wallet.Cash_Text = root.Add<UiText>();
        Dialog = scene.Create("UnlockDialogue", root);
        Confirm = scene.Create("Unlocked_", Dialog);
        NotEnough = scene.Create("NotEnoughCash_", Dialog);
        Success = scene.Create("Success_", Dialog);
        // The video offer and the no-video message are dialogs of their own beside the unlock dialog.
        WatchVideo = scene.Create("WatchVideoDialogue", root);
        NoVideo = scene.Create("NoVideoDialogue", root);
        foreach (var panel in new[] { Dialog, NotEnough, Success, WatchVideo, NoVideo }) panel.SetActive(false);
        Wallet.UnlockDialogue = Dialog;
        Wallet.Unlocked_ = Confirm;
        Wallet.NotEnoughCash_ = NotEnough;
        Wallet.Success_ = Success;
        Wallet.WatchVideoDialogue = WatchVideo;
        Wallet.NoVideoDialogue = NoVideo;
        Wallet.Coin_Text_Dialogue = Confirm.Add<UiText>();
        var payout = scene.Create("Payout", root);
        Wallet.Coins_dnor_Text = payout.Add<UiText>();
        payout.SetActive(false);

        Ads = root.Add<All_Ads_Manager>();
        Ads.is_Rewarded_Add = true;
        Ads.currenet_cash = Wallet;
        Wallet.All_ads = Ads;

        Coach = Item(scene, "Coach", CoachKind);
        Coach.cost_ = Price;
        Express = Item(scene, "Express", Item_to_Pick.rewarded);
        FreeCoins = Item(scene, "FreeCoins", Item_to_Pick.simple);
        FreeCoins.Is_Get_Free_Coins_By_video = true;
        FreeCoins.Free_Coins_Amount = Payout;
    }

    private Items_ Item(Scene scene, string name, Item_to_Pick kind)
    {
        var o = scene.Create(name);
        var item = o.Add<Items_>();
        item.Items_Value = kind;
        item.Current_Cash_Instance = Wallet;
        item.LockingChild_Images = new SceneObject?[] { scene.Create(name + " Lock", o), null };
        return item;
    }

    public bool Locked(Items_ item) => item.LockingChild_Images[0]!.ActiveSelf;

    /// <summary>The panels of the dialog that are showing, by name.</summary>
    public string Showing() =>
        string.Join(",", new[] { Dialog, Confirm, NotEnough, Success, WatchVideo, NoVideo }.Where(p => p.ActiveInHierarchy).Select(p => p.Name));
}
