/*
 * Assembles the garage screen and wires its parts to two controllers: CarSelectionScript, which
 * handles browsing, play and back, and CurrentCash, the wallet behind unlocking and the dialogs.
 * Build works in dependency order: showroom and camera, then the garage component, the wallet, the
 * ads manager, the train cards and last the dialogs. Trains, views, item names, kinds and cards
 * share one index, so position i means the same train in each. The helper methods create one part
 * each and either return it or store it in the wallet, from where Build copies the dialogs to the
 * garage.
 */
using System.Numerics;
using Stopline.Ads;
using Stopline.Content;
using Stopline.Garage;
using Stopline.Platform.Audio;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Play;
using Stopline.Settings;
using Stopline.World;
using static Stopline.Screens.GarageKit;
using static Stopline.Screens.UiKit;

namespace Stopline.Screens;

/// <summary>
/// The coin-unlock garage "CarChooseScene 1": the trains of the driving scene side by side, a camera
/// gliding between them, a card per train with its lock and unlock button, the coin balance with a
/// free-coins offer, and the wallet's dialogs. The first train is free, the second is bought with
/// coins and the third is unlocked by a rewarded video.
/// </summary>
public static class CoinGarageScene
{
    /// <summary>Object names of the trains' items; their stored unlock keys begin with these.</summary>
    public static readonly string[] ItemNames = { "Tram", "Commuter", "Express" };

    /// <summary>
    /// Runs parallel to ItemNames. TrainCard reads both by train index, so a fourth train in the
    /// showroom needs an entry in each array or building its card throws. The kind also decides
    /// whether a card gets a price and a lock row.
    /// </summary>
    public static readonly Item_to_Pick[] ItemKinds = { Item_to_Pick.simple, Item_to_Pick.coins, Item_to_Pick.rewarded };

    public const string FreeCoinsItemName = "FreeCoins";

    public static void Build(Scene scene)
    {
        var economy = GameSettings.Of(scene.Engine).Economy;
        var sounds = SoundBank.Shared;
        var trains = ShowroomBuilder.Build(scene);

        var rig = scene.Create("Main Camera");
        var camera = rig.Add<Camera>();
        camera.Background = Palette.Sky;
        camera.FieldOfView = 55f;
        camera.Far = 1200f;
        rig.Add<AudioSource>();
        var follow = rig.Add<SmoothFollow>();
        follow.speed = CarSelectionScript.BrowseSpeed;
        // One marker object per train, holding the camera position for that train. Only the
        // position is kept; the rotation from ViewOf is used for the first train alone.
        var views = new SceneObject[trains.Length];
        for (int i = 0; i < trains.Length; i++)
        {
            var (at, rotation) = ShowroomBuilder.ViewOf(trains[i]);
            var view = scene.Create("View", trains[i]);
            view.Tag = CarSelectionScript.ViewTag;
            view.Position = at;
            views[i] = view;
            // The camera starts exactly at the first view, which is also its first target, so the
            // garage opens without a glide.
            if (i == 0)
            {
                rig.Position = at;
                rig.Rotation = rotation;
            }
        }
        // Needs at least one train; with an empty showroom this index throws.
        follow.target = views[0];

        var canvas = Canvas(scene, "GarageCanvas");
        // Added before the widgets because the buttons below bind to its methods by name. Its
        // remaining fields are filled as the parts they refer to come into being.
        var garage = canvas.Add<CarSelectionScript>();
        garage.All_Items = trains;
        garage.ClickSound = sounds.Click;
        garage.smooth_follow = follow;
        var music = canvas.Add<AudioSource>();
        music.Clip = sounds.Music;
        music.Kind = SoundKind.Music;
        music.Loop = true;
        music.Volume = 0.35f;
        music.PlayOnFirstRun = true;

        Title(scene, canvas, "CHOOSE YOUR TRAIN");
        var back = ButtonFor(scene, canvas, "BackButton", TopLeft, new Vector2(Margin, Margin), new Vector2(110, 40), "BACK", Grey, 18,
            garage, nameof(CarSelectionScript.Back_Btn));
        back.IsScreenBack = true;
        garage.Reverse_Btn = ButtonFor(scene, canvas, "PrevButton", Left, new Vector2(Margin, 0), new Vector2(56, 76), "<", Blue, 34,
            garage, nameof(CarSelectionScript.SelectPrev));
        garage.Forward_Btn = ButtonFor(scene, canvas, "NextButton", Right, new Vector2(-Margin, 0), new Vector2(56, 76), ">", Blue, 34,
            garage, nameof(CarSelectionScript.SelectNext));
        ButtonFor(scene, canvas, "PlayButton", BottomRight, new Vector2(-Margin, -Margin), new Vector2(150, 56), "PLAY", Green, 26,
            garage, nameof(CarSelectionScript.PlayBtn));
        ButtonFor(scene, canvas, "LevelsButton", BottomLeft, new Vector2(Margin, -Margin), new Vector2(130, 44), "ALL LEVELS", Grey, 17,
            garage, nameof(CarSelectionScript.Goes_Butten));

        // The cards, the free-coins offer and the dialogs all take the wallet, so it has to exist
        // before them.
        var wallet = Wallet(scene, canvas, economy);
        var ads = canvas.Add<All_Ads_Manager>();
        ads.hide_Banner = true;
        ads.preload_Primary_Interstitial = true;
        // The third train and the free coins both depend on a rewarded video, so this garage sets
        // the rewarded flags as well; the level-progress garage sets only the two above.
        ads.preload_audience_Rewarded = true;
        ads.is_Rewarded_Add = true;
        ads.currenet_cash = wallet;
        // Wallet and ads manager refer to each other, so this second link can be made only once
        // both exist.
        wallet.All_ads = ads;

        var items = new Items_[trains.Length];
        for (int i = 0; i < trains.Length; i++)
            items[i] = TrainCard(scene, canvas, i, wallet, economy);
        // Same order as All_Items: the card at index 1 belongs to the train at index 1.
        garage.Item_Buttons = items;
        FreeCoinsOffer(scene, canvas, wallet, economy);

        // Has to run before the next three lines, which copy the dialogs out of the wallet; until
        // then those fields have not been filled here.
        WalletDialogs(scene, canvas, wallet);
        garage.UnlockDialogue = wallet.UnlockDialogue;
        garage.WatchVideo_Dialogue = wallet.WatchVideoDialogue;
        garage.NoVideo_Dialogue = wallet.NoVideoDialogue;
        garage.Loading_image = Loading(scene, canvas);
    }

    /// <summary>The balance in the top-right corner; the wallet grants the starting coins on its first start.</summary>
    private static CurrentCash Wallet(Scene scene, SceneObject canvas, EconomySettings economy)
    {
        var box = Box(scene, canvas, "Coins", TopRight, new Vector2(-Margin, Margin), new Vector2(180, 40), Panel);
        var coin = Box(scene, box, "Coin Icon", Left, new Vector2(10, 0), new Vector2(24, 24), Accent);
        // The null-forgiving mark relies on Box having put a UiImage on the object.
        coin.Get<UiImage>()!.Roundness = 1f;
        var wallet = box.Add<CurrentCash>();
        wallet.Current_Cash = economy.StartingBalance;
        wallet.Cash_Text = Label(scene, box, "Cash_Text", Left, new Vector2(44, 0), new Vector2(126, 32), "0", 22, Rgba.White, TextAlign.Left);
        var click = box.Add<AudioSource>();
        click.Clip = SoundBank.Shared.Click;

        // The payout text and its animation sit on one object, which starts switched off. The
        // wallet receives the label, through which that object can be reached.
        var payout = Label(scene, canvas, "Coins_dnor_Text", TopRight, new Vector2(-Margin - 20, 64), new Vector2(120, 30), "", 24, Good);
        var floating = payout.Owner.Add<AnimateText>();
        floating.alphaValue = 1.6f;
        floating.moveSpeed = 30f;
        payout.Owner.SetActive(false);
        wallet.Coins_dnor_Text = payout;
        return wallet;
    }

    /// <summary>The card of one train: its name, and while it is locked a lock row with its unlock button.</summary>
    private static Items_ TrainCard(Scene scene, SceneObject canvas, int index, CurrentCash wallet, EconomySettings economy)
    {
        var card = Card(scene, canvas, "Card " + index, GarageTrains.Names[index], GarageTrains.Descriptions[index]);
        Label(scene, card, "Ready", Bottom, new Vector2(0, -26), new Vector2(340, 26), "READY TO DRIVE", 17, Good, pivot: Middle);
        // The item gets an object of its own inside the card because its name counts: stored
        // unlock keys begin with it, so changing an entry of ItemNames makes the item look under a
        // different key.
        var itemObject = scene.Create(ItemNames[index], card);
        itemObject.Add<AnchoredRect>().Stretch = true;
        var item = itemObject.Add<Items_>();
        item.Items_Value = ItemKinds[index];
        item.Current_Cash_Instance = wallet;
        // Only the coin train carries a price: index 1 gets CoinTrainPrice, while indexes 0 and 2
        // get 0. Set this before the lock row is built, since its text reads the cost.
        item.cost_ = item.Items_Value == Item_to_Pick.coins ? economy.CoinTrainPrice : 0f;

        var locks = new List<SceneObject?>();
        // The free train gets no lock row, so its LockingChild_Images ends up as an empty array
        // rather than null.
        if (item.Items_Value != Item_to_Pick.simple)
        {
            // The lock row covers the "ready" line while the train is locked.
            var row = Box(scene, itemObject, "Lock Row", Bottom, new Vector2(0, -8), new Vector2(344, 44), new Rgba(0.16f, 0.12f, 0.1f, 1f));
            bool coins = item.Items_Value == Item_to_Pick.coins;
            // The text is composed once, here; changing cost_ later does not alter what the row
            // shows.
            string price = coins ? "LOCKED · " + CurrentCash.Amount(item.cost_) + " COINS" : "LOCKED · WATCH A VIDEO";
            Label(scene, row, "Lock Text", Left, new Vector2(12, 0), new Vector2(200, 30), price, 15, Warn, TextAlign.Left);
            // Both kinds of lock call the same handler, and only the caption differs, so
            // Items_Value is what tells a coin unlock from a video unlock.
            ButtonFor(scene, row, "UnlockItemButton", Right, new Vector2(-6, 0), new Vector2(120, 34), coins ? "UNLOCK" : "WATCH", Gold, 16,
                item, nameof(Items_.Button_Click));
            // The button is a child of the row, so hiding the row takes the button with it and
            // uncovers the "ready" line.
            locks.Add(row);
        }
        item.LockingChild_Images = locks.ToArray();
        // Only the first train's card shows when the garage opens; browsing switches the cards.
        if (index != 0) card.SetActive(false);
        return item;
    }

    /// <summary>Free coins for a rewarded video, under the balance.</summary>
    private static void FreeCoinsOffer(Scene scene, SceneObject canvas, CurrentCash wallet, EconomySettings economy)
    {
        // An item that is no train: it is left out of Item_Buttons and has no card or lock row.
        // Its kind is simple, and the free-coins flag sets it apart from the first train.
        var o = scene.Create(FreeCoinsItemName, canvas);
        var item = o.Add<Items_>();
        item.Items_Value = Item_to_Pick.simple;
        item.Is_Get_Free_Coins_By_video = true;
        item.Free_Coins_Amount = economy.FreeCoinsPayout;
        item.Current_Cash_Instance = wallet;
        // The caption and Free_Coins_Amount come from the same setting, so the amount promised
        // matches the amount held by the item. The button lies on the canvas, not under the item's
        // object.
        ButtonFor(scene, canvas, "FreeCoinsButton", TopRight, new Vector2(-Margin, 60), new Vector2(180, 34),
            "FREE COINS +" + CurrentCash.Amount(economy.FreeCoinsPayout), Gold, 15, item, nameof(Items_.GetFree_Coins_Video_simple));
    }

    /// <summary>
    /// The unlock dialog (a container of the confirm, success and not-enough-coins panels), the video
    /// offer and the no-video message. Enter answers each; Escape closes it.
    /// </summary>
    private static void WalletDialogs(Scene scene, SceneObject canvas, CurrentCash wallet)
    {
        // The three unlock panels are children of this object, so switching it off hides whichever
        // of them is showing.
        var unlock = scene.Create("UnlockDialogue", canvas);
        unlock.Add<AnchoredRect>().Stretch = true;
        wallet.UnlockDialogue = unlock;

        var confirm = Dialog(scene, unlock, "Unlocked_", "UNLOCK TRAIN", "Unlock this train for", Accent);
        wallet.Coin_Text_Dialogue = Label(scene, confirm.Panel, "Price", Top, new Vector2(0, 122), new Vector2(300, 32), "0", 26, Accent,
            pivot: Middle);
        // The first button is the one Enter presses, the second the one Escape presses; swapping
        // them would make Enter cancel.
        confirm.Keys(DialogButton(scene, confirm.Panel, "UnlockButton", "UNLOCK", -85, Green, wallet, nameof(CurrentCash.Unlock_Button)),
            DialogButton(scene, confirm.Panel, "CancelButton", "CANCEL", 85, Grey, wallet, nameof(CurrentCash.Cancel)));
        wallet.Unlocked_ = confirm.Object;

        wallet.NotEnoughCash_ = OkDialog(scene, unlock, wallet, "NotEnoughCash_", "NOT ENOUGH COINS",
            "Complete levels or watch a video\nfor free coins, then come back.", Warn, "CloseButton");
        wallet.Success_ = OkDialog(scene, unlock, wallet, "Success_", "UNLOCKED!", "The train is yours. Press PLAY to drive it.", Good,
            "SuccessButton");
        // Of the three panels, only the confirm panel is not switched off here, so it is the one
        // meant to show when the container is first switched on.
        wallet.NotEnoughCash_.SetActive(false);
        wallet.Success_.SetActive(false);
        unlock.SetActive(false);

        // A child of the canvas, not of the unlock container, so it can show while that container
        // is off.
        var watch = Dialog(scene, canvas, "WatchVideoDialogue", "WATCH A VIDEO", "Watch a short video to unlock this train.", Accent);
        watch.Keys(DialogButton(scene, watch.Panel, "WatchVideoButton", "WATCH", -85, Gold, wallet, nameof(CurrentCash.WatchRewardedVideo_Ad)),
            DialogButton(scene, watch.Panel, "CloseVideoButton", "NOT NOW", 85, Grey, wallet, nameof(CurrentCash.Cancel)));
        watch.Object.SetActive(false);
        wallet.WatchVideoDialogue = watch.Object;

        wallet.NoVideoDialogue = OkDialog(scene, canvas, wallet, "NoVideoDialogue", "NO VIDEO",
            "No video is available right now.\nPlease try again later.", Warn, "NoVideoButton");
        wallet.NoVideoDialogue.SetActive(false);
    }

    /// <summary>A message with one OK button that closes the wallet's dialogs (Enter and Escape press it too).</summary>
    private static SceneObject OkDialog(Scene scene, SceneObject parent, CurrentCash wallet, string name, string title, string message,
        Rgba colour, string buttonName)
    {
        var dialog = Dialog(scene, parent, name, title, message, colour);
        // The title colour also picks the button's: the success message passes Good and gets a
        // green OK, while the two Warn messages get a grey one.
        var ok = DialogButton(scene, dialog.Panel, buttonName, "OK", 0, colour == Good ? Green : Grey, wallet, nameof(CurrentCash.Cancel));
        dialog.Keys(ok, ok);
        return dialog.Object;
    }
}
