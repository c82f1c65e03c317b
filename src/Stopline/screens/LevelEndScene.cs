/*
 * Builds the level-end screen and hands its pieces to the behaviours that fill them in.
 * LevelCompleteScript receives the captions, balance, buttons, rate prompt and loading overlay;
 * LevelResults receives the title, summary, figures and badge; FailureCaption receives the failure
 * text. Build creates these parts in drawing order, results first, then the rate prompt, then the
 * overlay, and hides whatever must wait for its moment. A separate Analytics object is set up at
 * the end with the names of the stored values it reports. The small helpers at the bottom share
 * one convention: positions are measured from the top centre of the parent to the centre of the
 * element.
 */
using System.Numerics;
using Stopline.Content;
using Stopline.Platform.Audio;
using Stopline.Platform.Input;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Analytics;
using Stopline.Play;
using Stopline.Progress;
using static Stopline.Screens.UiKit;

namespace Stopline.Screens;

/// <summary>
/// The level-end screen: an opaque results panel with the level, the outcome caption and why a
/// level failed, four figures (time left, stations served, coins earned, the personal best with
/// its NEW BEST badge), the coin balance with the floating reward, and the home, replay and next
/// buttons; the rate-us prompt over it; a loading overlay.
/// </summary>
public static class LevelEndScene
{
    /// <summary>
    /// Sets more than the panel: LabelAt's text width and the spacing of the four tiles are derived
    /// from it, so changing it reflows both.
    /// </summary>
    private const float PanelWidth = 500f;
    /// <summary>
    /// Alpha is 1, unlike the translucent garage panels, so the station behind does not show
    /// through the figures.
    /// </summary>
    private static readonly Rgba Panel = new(0.08f, 0.1f, 0.14f, 1f);
    private static readonly Rgba Tile = new(0.15f, 0.18f, 0.24f, 1f);
    private static readonly Rgba Soft = new(0.8f, 0.83f, 0.88f);
    private static readonly Rgba Accent = new(0.98f, 0.78f, 0.25f);
    private static readonly Rgba Good = new(0.45f, 0.85f, 0.45f);
    private static readonly Rgba Bad = new(0.95f, 0.4f, 0.35f);
    private static readonly Rgba ButtonColour = new(0.2f, 0.45f, 0.8f);

    public static void Build(Scene scene)
    {
        var sounds = SoundBank.Shared;

        // The station the menus stand in front of, behind the results.
        MenuKit.Stage(scene, new Rgba(0.42f, 0.62f, 0.86f));

        var canvas = scene.Create("LevelEndCanvas");
        canvas.Add<Canvas>();
        // Added before the widgets because the buttons bind to it as they are created.
        var script = canvas.Add<LevelCompleteScript>();
        script.clickSound = sounds.Click;

        var dialogue = PanelAt(scene, canvas, "dialogue", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth, 370));
        script.dialogue = dialogue;
        var results = canvas.Add<LevelResults>();
        results.LevelTitle = LabelAt(scene, dialogue, "LevelTitle", "LEVEL", new Vector2(0, 24), 16, Accent).Get<UiText>();
        // This caption and the next occupy the same spot, and both are left active here, so only
        // one of them may stay visible once the outcome is known.
        script.overText = Caption(scene, dialogue, "overText", "LEVEL FAILED", Bad);
        script.CompleteText = Caption(scene, dialogue, "CompleteText", "LEVEL COMPLETE!", Good);
        var timesUp = LabelAt(scene, dialogue, "TimesUptext", "Time's up! The clock ran out.", new Vector2(0, 104), 19, Bad);
        timesUp.SetActive(false);
        script.TimesUptext = timesUp;
        var cause = Label(scene, dialogue, "FailCauseText", new Vector2(0.5f, 0), new Vector2(0, 104), new Vector2(PanelWidth - 30, 46), "", 17,
            Rgba.White, pivot: new Vector2(0.5f, 0.5f));
        canvas.Add<FailureCaption>().Caption = cause;
        results.Summary = Label(scene, dialogue, "SummaryText", new Vector2(0.5f, 0), new Vector2(0, 104), new Vector2(PanelWidth - 30, 46), "", 18,
            Soft, pivot: new Vector2(0.5f, 0.5f));

        // Four figures side by side: time left, stations, coins earned, the personal best.
        string[] titles = { "TIME LEFT", "STATIONS", "COINS EARNED", "BEST" };
        var values = new UiText[titles.Length];
        // The usable width of 470 split over four tiles gives a step of 117.5; each tile is 10
        // narrower, which leaves the gap between neighbours.
        float tileStep = (PanelWidth - 30) / titles.Length;
        for (int i = 0; i < titles.Length; i++)
        {
            // Centres the tiles on the panel: -176.25, -58.75, 58.75 and 176.25. The outer edges
            // fall at 230 either side, inside the panel's half width of 250.
            float x = (i - (titles.Length - 1) / 2f) * tileStep;
            var tile = Box(scene, dialogue, titles[i] + " Tile", new Vector2(0.5f, 0), new Vector2(x, 166), new Vector2(tileStep - 10, 72), Tile);
            // x is the tile's centre, so the pivot has to be the centre too, or the row would be
            // shifted.
            tile.Get<AnchoredRect>()!.Pivot = new Vector2(0.5f, 0.5f);
            tile.Get<UiImage>()!.Roundness = 0.2f;
            Label(scene, tile, titles[i] + " Label", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(tileStep - 14, 16), titles[i], 13, Soft,
                pivot: new Vector2(0.5f, 0));
            values[i] = Label(scene, tile, titles[i] + " Value", new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(tileStep - 14, 34), "", 26,
                Rgba.White, pivot: new Vector2(0.5f, 0));
        }
        // The indexes follow the order of titles; reordering the titles without these lines would
        // put figures under the wrong headings.
        results.TimeLeft = values[0];
        results.Stations = values[1];
        results.CoinsEarned = values[2];
        results.Best = values[3];
        values[2].Color = Good;
        // The x of the last tile, 1.5 × 117.5 = 176.25, so the badge belongs to BEST only while
        // BEST stays last in titles.
        float bestX = (titles.Length - 1) / 2f * tileStep;
        // The tile spans 130 to 202 from the panel's top and the badge 200 to 224, so the badge
        // hangs from the tile's lower edge.
        var badge = Box(scene, dialogue, "NewBest", new Vector2(0.5f, 0), new Vector2(bestX, 212), new Vector2(tileStep - 18, 24), Accent);
        badge.Get<AnchoredRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        badge.Get<UiImage>()!.Roundness = 0.5f;
        var badgeText = scene.Create("NewBest Label", badge);
        badgeText.Add<AnchoredRect>().Stretch = true;
        var badgeLabel = Text(badgeText, "NEW BEST!", 14, new Rgba(0.12f, 0.1f, 0.05f));
        badgeLabel.Shadow = false;
        badge.SetActive(false);
        results.NewBest = badge;

        LabelAt(scene, dialogue, "Coins Label", "COINS", new Vector2(0, 240), 14, Accent);
        var coins = LabelAt(scene, dialogue, "currencyText", "0", new Vector2(0, 266), 28, Rgba.White);
        script.currencyText = coins.Get<UiText>();

        // Sits level with the balance and 100 to its right, empty and hidden until there is a
        // reward to float. The script holds the animation component instead of the object.
        var donor = LabelAt(scene, dialogue, "donorCoins", "", new Vector2(100, 266), 24, Good);
        var animate = donor.Add<AnimateText>();
        animate.alphaValue = 1.6f;
        animate.moveSpeed = 30f;
        donor.SetActive(false);
        script.donorCoins = animate;

        // The three buttons stand 150 apart and are 124 wide, which leaves 26 between them.
        script.homeButton = ButtonAt(scene, dialogue, "homeButton", "HOME", new Vector2(-150, 325), script, nameof(LevelCompleteScript.homeButton_OnClickListener));
        // Escape on the results goes home.
        script.homeButton.Get<UiButton>()!.IsScreenBack = true;
        script.RefreshButton = ButtonAt(scene, dialogue, "RefreshButton", "REPLAY (R)", new Vector2(0, 325), script, nameof(LevelCompleteScript.RefreshButton_OnClickListener));
        // R plays the level again straight away.
        script.RefreshButton.Get<UiButton>()!.Shortcut = Key.R;
        script.NextButton = ButtonAt(scene, dialogue, "NextButton", "NEXT", new Vector2(150, 325), script, nameof(LevelCompleteScript.NextButton_OnClickListener));
        // LevelResults gets the rectangles of HOME and REPLAY, not the buttons, so it can alter
        // their layout but does not handle their presses.
        results.HomeButton = script.homeButton.Get<AnchoredRect>();
        results.ReplayButton = script.RefreshButton.Get<AnchoredRect>();

        var popUp = ButtonAt(scene, canvas, "PopUpButton", "MORE GAMES", new Vector2(0, 0), script, nameof(LevelCompleteScript.PopUpButton));
        // ButtonAt places everything from the top centre at a fixed size, so anchor, pivot,
        // position and size are all replaced here to put this button 14 in from the screen's
        // bottom-right corner. Its parent is the canvas, so it does not move with the results
        // panel.
        var popUpRect = popUp.Get<AnchoredRect>()!;
        popUpRect.Anchor = new Vector2(1, 1);
        popUpRect.Pivot = new Vector2(1, 1);
        popUpRect.Position = new Vector2(-14, -14);
        popUpRect.Size = new Vector2(160, 40);

        // Created after the results so that it is drawn over them, and hidden at the end of its
        // setup until the script shows it.
        var rate = PanelAt(scene, canvas, "RateDialog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 210));
        LabelAt(scene, rate, "Rate Title", "Enjoying Stopline?", new Vector2(0, 40), 26, Accent);
        LabelAt(scene, rate, "Rate Text", "Would you rate the game?", new Vector2(0, 85), 18, Rgba.White);
        script.RateDialog = rate;
        script.RateDialogYesButton = ButtonAt(scene, rate, "RateDialogYesButton", "YES", new Vector2(-80, 150), script,
            nameof(LevelCompleteScript.RateDialogYesButton_YesButton_OnClickListener));
        script.RateDialogNoButton = ButtonAt(scene, rate, "RateDialogNoButton", "NOT NOW", new Vector2(80, 150), script,
            nameof(LevelCompleteScript.RateDialogNoButton_NoButton_OnClickListener));
        // Enter and Escape both mean "not now": a quick key never sends the player to the store.
        var notNow = script.RateDialogNoButton!.Get<UiButton>();
        var rateDialog = rate.Add<UiDialog>();
        rateDialog.Answer = notNow;
        rateDialog.Back = notNow;
        rate.SetActive(false);

        // Comes after the rate prompt so that it covers that too. It starts hidden, and the script
        // gets the object to switch on.
        var loading = scene.Create("loading", canvas);
        var loadingRect = loading.Add<AnchoredRect>();
        loadingRect.Stretch = true;
        loading.Add<UiImage>().Color = new Rgba(0, 0, 0, 0.75f);
        loading.Add<UiDialog>(); // nothing under the overlay can be pressed while the next scene loads
        var loadingText = scene.Create("Loading Text", loading);
        loadingText.Add<AnchoredRect>().Stretch = true;
        var lt = loadingText.Add<UiText>();
        lt.Value = "Loading…";
        lt.FontSize = 28;
        loading.SetActive(false);
        script.loading = loading;
        LevelEndAnalytics(scene);
    }

    /// <summary>
    /// The level end reports every level's outcome: after the level-complete screen has paid, the
    /// six custom events with the level, the balance, the coins play has earned, the time left as
    /// the score and the train's name (the game has no weapons, so that key stays unnamed).
    /// </summary>
    private static void LevelEndAnalytics(Scene scene)
    {
        // These components get an object of their own, created once the screen and its script
        // exist.
        var o = scene.Create("Analytics");
        o.Add<PlayTotals>().TrainNames = GarageTrains.Names;
        var events = o.Add<Game_Custome_Events>();
        // These fields take the names of stored values, not the values themselves, so they must
        // match the keys under which the rest of the game saves.
        events.Pref_Name_Level_Number_ = StoredKeys.Level;
        events.Pref_Name_Total_Currency_ = StoredKeys.TotalCoins;
        events.Pref_Name_Currency_Gain_By_Play_ = StoredKeys.CoinsEarnedByPlaying;
        events.Pref_Name_Score_Point_ = StoredKeys.RunTimeLeft;
        events.Pref_Character_Name_ = StoredKeys.SelectedTrainName;
        var gathered = o.Add<Basic_Analytics_Manager>();
        gathered.Pref_Name_selected_charatcer = StoredKeys.SelectedTrain;
        gathered.Pref_selected_Level_no = StoredKeys.Level;
    }

    private static SceneObject PanelAt(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Box gives the plain rectangle; the rounding and outline set here are what make the
        // results and the rate prompt look alike.
        var o = Box(scene, parent, name, anchor, position, size, Panel);
        var image = o.Get<UiImage>()!;
        image.Roundness = 0.12f;
        image.Outline = Accent;
        return o;
    }

    /// <summary>
    /// Holds the one position and size shared by the failed and complete captions, so they replace
    /// each other without a jump.
    /// </summary>
    private static SceneObject Caption(Scene scene, SceneObject parent, string name, string text, Rgba colour) =>
        LabelAt(scene, parent, name, text, new Vector2(0, 60), 36, colour);

    /// <summary>A text centred horizontally in its parent, <paramref name="fromTop"/> down from the parent's top.</summary>
    private static SceneObject LabelAt(Scene scene, SceneObject parent, string name, string text, Vector2 fromTop, float size, Rgba colour) =>
        Label(scene, parent, name, new Vector2(0.5f, 0), fromTop, new Vector2(PanelWidth - 30, size + 12), text, size, colour,
            pivot: new Vector2(0.5f, 0.5f)).Owner;

    /// <summary>
    /// Callers pass the operation with nameof, so renaming a handler is caught at compile time. The
    /// owner object is returned because the script's fields hold objects; callers that need the
    /// button itself fetch it again with Get.
    /// </summary>
    private static SceneObject ButtonAt(Scene scene, SceneObject parent, string name, string text, Vector2 fromTop,
        LevelCompleteScript script, string operation)
    {
        var button = Button(scene, parent, name, new Vector2(0.5f, 0), fromTop, new Vector2(124, 46), text, ButtonColour, 18,
            pivot: new Vector2(0.5f, 0.5f));
        button.Bind(script, operation);
        return button.Owner;
    }
}
