/*
 * Builds both mode entry screens from one private layout; the two public methods differ only in
 * their texts and in the scene the main button leads to. Build puts a ModeEntry behaviour on the
 * canvas, hands it the click sound, both scene names and the loading overlay, and binds the two
 * buttons to its methods. Leaving the screen is therefore ModeEntry's work, and nothing here loads
 * a scene.
 */
using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Progress;
using static Stopline.Screens.MenuKit;
using static Stopline.Screens.UiKit;

namespace Stopline.Screens;

/// <summary>
/// The entry screens of the depot's two modes: "FreeMode" (any unlocked level, through "Levels")
/// and "SceneChooseScreen" (the career, level after level, through "LevelSelection"). Each says
/// what the mode is, goes on, or goes back to the depot.
/// </summary>
public static class ModeEntryScene
{
    public static void BuildFreeMode(Scene scene) => Build(scene, "FREE MODE",
        "Drive any level you have unlocked, as often as you like.\nEvery completed level still pays its coins.",
        "CHOOSE A LEVEL", SceneNames.Levels);

    /// <summary>
    /// The level count and the unlocking levels are plain text, not read from level data, so a
    /// change to those rules needs a change here too.
    /// </summary>
    public static void BuildCareer(Scene scene) => Build(scene, "CAREER",
        "Work through the ten levels in order.\nEach level you complete unlocks the next,\nand clearing levels 3 and 6 unlocks new trains.",
        "START CAREER", SceneNames.LevelSelection);

    private static void Build(Scene scene, string title, string text, string go, string next)
    {
        Stage(scene, new Rgba(0.4f, 0.58f, 0.78f));
        var canvas = Canvas(scene, "ModeCanvas");
        var entry = canvas.Add<ModeEntry>();
        MenuAds(canvas, preloadInterstitials: false);
        entry.clickSound = Click;
        entry.ContinueScene = next;
        entry.BackScene = SceneNames.TrainDepot;
        // The empty subtitle makes Title skip its second label.
        Title(scene, canvas, title, "", 48);

        // The panel is 20 units wider and higher than its text, a margin of 10 on each side.
        var panel = Box(scene, canvas, "Mode Panel", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(620, 150), Panel);
        panel.Get<Platform.Ui.AnchoredRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        Label(scene, panel, "Mode Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 130), text, 19, Soft, pivot: new Vector2(0.5f, 0.5f));

        var goButton = MenuButton(scene, canvas, "ContinueButton", go, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(260, 56), Go, 22);
        goButton.Bind(entry, nameof(ModeEntry.Continue_OnClickListener));
        var back = BackButton(scene, canvas);
        back.Bind(entry, nameof(ModeEntry.BackButton_OnClickListener));
        entry.loading = LoadingOverlay(scene, canvas);
    }
}
