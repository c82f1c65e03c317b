/*
 * Builds the main menu as a tree of scene objects and wires its buttons, leaving what most of them
 * do to the MainMenu behaviour added to the canvas. Build creates the canvas and that behaviour
 * first, because the buttons and both dialogs bind to it. The two dialog builders return their
 * root object, which the bottom row's bindings then show and the dialogs' own buttons hide.
 * Creation order is also drawing order, so the dialogs, the settings panel and the loading overlay
 * follow the buttons they must cover.
 */
using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Progress;
using static Stopline.Screens.MenuKit;
using static Stopline.Screens.UiKit;

namespace Stopline.Screens;

/// <summary>
/// The main menu "Home": PLAY (the coin garage) and DEPOT (the level-progress garage) in the
/// middle, a row of smaller buttons along the bottom (more apps, rate us, feedback, privacy,
/// exit), SETTINGS in the top-left corner and the cross-sell tile in the top-right one, and the
/// exit, feedback and settings dialogs.
/// </summary>
public static class HomeScene
{
    public static void Build(Scene scene)
    {
        Stage(scene, new Rgba(0.42f, 0.62f, 0.86f));
        var canvas = Canvas(scene, "HomeCanvas");
        var menu = canvas.Add<MainMenu>();
        MenuAds(canvas, preloadInterstitials: true);
        menu.clickSound = Click;

        Title(scene, canvas, "STOPLINE", "City trains, exact stops, a clock that never waits.", 60);

        var play = MenuButton(scene, canvas, "PlayButton", "PLAY", new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(260, 60), Go, 26);
        play.Bind(menu, nameof(MainMenu.PlayButton_OnClickListener));
        Hint(scene, canvas, "Play Hint", new Vector2(0.5f, 0), new Vector2(0, 238), 360, "choose a train in the garage, then a level");
        var depot = MenuButton(scene, canvas, "DepotButton", "DEPOT", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(220, 50), Neutral, 20);
        depot.Bind(menu, nameof(MainMenu.DepotButton_OnClickListener));
        Hint(scene, canvas, "Depot Hint", new Vector2(0.5f, 0), new Vector2(0, 333), 480, "trains that unlock as you clear levels; free and career modes");

        // The bottom row: five buttons of 132 × 40, 12 apart, centred.
        string[] names = { "MoreButton", "RateButton", "FeedbackButton", "PrivacyButton", "ExitButton" };
        // Runs parallel to names, and the bindings further down pick buttons by the same index, so
        // adding or moving an entry means changing all three together.
        string[] labels = { "MORE APPS", "RATE US", "FEEDBACK", "PRIVACY", "EXIT" };
        var row = new UiButton[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // The step of 144 is the width of 132 plus the gap of 12. With five buttons the middle
            // index is 2, so x runs -288, -144, 0, 144, 288.
            float x = (i - (names.Length - 1) / 2f) * 144f;
            row[i] = MenuButton(scene, canvas, names[i], labels[i], new Vector2(0.5f, 1), new Vector2(x, -40), new Vector2(132, 40),
                i == names.Length - 1 ? Warn : Quiet, 15);
        }
        var popUp = Button(scene, canvas, "PopUpButton", new Vector2(1, 0), new Vector2(-16, 16), new Vector2(150, 42), "MORE GAMES", Neutral, 16);
        popUp.Bind(menu, nameof(MainMenu.PopUpButton));

        // Dialogs are drawn over the menu, so they come after it.
        var exitDialog = ExitDialog(scene, canvas, menu);
        var feedbackDialog = FeedbackDialog(scene, canvas, menu);
        var settingsButton = Button(scene, canvas, "SettingsButton", new Vector2(0, 0), new Vector2(16, 16), new Vector2(130, 42), "SETTINGS", Neutral, 16);
        // The panel is built while binding, after its button, and the button keeps only the Open
        // operation.
        settingsButton.Bind(SettingsPanel.Build(scene, canvas).Open);
        row[0].Bind(menu, nameof(MainMenu.MoreButton_OnClickListener));
        row[1].Bind(menu, nameof(MainMenu.Rate_Us));
        row[2].Bind(menu, nameof(MainMenu.FeedbackButton_OnClickListener));
        // A second binding on the same button: the menu's handler and this one both have to run,
        // as showing the dialog is done here.
        row[2].Bind(() => feedbackDialog.SetActive(true));
        row[3].Bind(menu, nameof(MainMenu.privacy_));
        // EXIT only asks; quitting goes through the dialog's YES button. As the screen's back
        // button it also answers Escape.
        row[4].Bind(() => exitDialog.SetActive(true));
        row[4].IsScreenBack = true;

        // Created last so that it covers the dialogs as well as the menu.
        menu.loading = LoadingOverlay(scene, canvas);
    }

    private static SceneObject ExitDialog(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var (root, panel, modal) = Dialog(scene, canvas, "ExitDialog", new Vector2(380, 200), "Leave Stopline?");
        Label(scene, panel, "Exit Text", new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(340, 26), "Your progress is saved.", 18, Soft,
            pivot: new Vector2(0.5f, 0));
        var yes = MenuButton(scene, panel, "Exit_YesButton", "YES, QUIT", new Vector2(0.5f, 1), new Vector2(-90, -40), new Vector2(150, 46), Warn);
        yes.Bind(menu, nameof(MainMenu.Exit_YesButton_OnClickListener));
        var no = MenuButton(scene, panel, "Exit_NoButton", "NO", new Vector2(0.5f, 1), new Vector2(90, -40), new Vector2(150, 46), Go);
        no.Bind(menu, nameof(MainMenu.Exit_NoButton_OnClickListener));
        // Hiding the dialog is bound here because root is known only to this builder.
        no.Bind(() => root.SetActive(false));
        // Enter quits and Escape stays, so on the menu Escape followed by Enter presses YES, while
        // Escape twice opens and closes the dialog.
        modal.Answer = yes;
        modal.Back = no;
        return root;
    }

    private static SceneObject FeedbackDialog(Scene scene, SceneObject canvas, MainMenu menu)
    {
        var (root, panel, modal) = Dialog(scene, canvas, "FeedbackDialog", new Vector2(440, 230), "Feedback");
        Label(scene, panel, "Feedback Text", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(400, 70),
            "We read every review. Tell us what you\nthink on the game's store page.", 18, Soft, pivot: new Vector2(0.5f, 0));
        var rate = MenuButton(scene, panel, "Feedback_RateButton", "WRITE A REVIEW", new Vector2(0.5f, 1), new Vector2(-95, -40), new Vector2(170, 46), Go, 16);
        rate.Bind(menu, nameof(MainMenu.Rate_Us));
        rate.Bind(() => root.SetActive(false));
        var close = MenuButton(scene, panel, "Feedback_CloseButton", "CLOSE", new Vector2(0.5f, 1), new Vector2(95, -40), new Vector2(170, 46), Quiet, 16);
        close.Bind(() => root.SetActive(false));
        // Both keys close the dialog, so the review button has to be pressed deliberately.
        modal.Answer = close;
        modal.Back = close;
        return root;
    }
}
