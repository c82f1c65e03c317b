using System.Globalization;
using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Progress;
using static Stopline.Screens.MenuKit;
using static Stopline.Screens.UiKit;

namespace Stopline.Screens;

/// <summary>
/// A level-selection screen: ten level buttons in two rows of five, each with its lock overlay as
/// its first child, and a back button. The three level-selection scenes differ only in their
/// heading, which says how the player got there.
/// </summary>
public static class LevelSelectionScene
{
    public const int LevelCount = 10;
    private const int PerRow = 5;
    private static readonly Vector2 ButtonSize = new(124, 112);
    private const float Gap = 18f;

    /// <summary>Reached from the coin garage's play button.</summary>
    public static void BuildAfterGarage(Scene scene) => Build(scene, "SELECT LEVEL", "Levels unlock one by one as you complete them.");

    /// <summary>Reached from the depot's play button.</summary>
    public static void BuildAfterDepot(Scene scene) => Build(scene, "DEPOT: SELECT LEVEL", "Clear level 3 for the red train, level 6 for the yellow one.");

    /// <summary>Reached through the modes: free drive or career.</summary>
    public static void BuildModes(Scene scene) => Build(scene, "LEVELS", "Pick any level you have unlocked and drive it again.");

    /// <summary>The name of the button of <paramref name="level"/> (1 for the first).</summary>
    public static string ButtonName(int level) => "Level " + level.ToString(CultureInfo.InvariantCulture);

    private static void Build(Scene scene, string heading, string line)
    {
        Stage(scene, new Rgba(0.36f, 0.56f, 0.8f));
        var canvas = Canvas(scene, "LevelSelectionCanvas");
        var selection = canvas.Add<MissionSelection>();
        MenuAds(canvas, preloadInterstitials: true);
        selection.clickSound = Click;
        Title(scene, canvas, heading, line, 38);

        var grid = scene.Create("Level Grid", canvas);
        float width = PerRow * ButtonSize.X + (PerRow - 1) * Gap;
        float height = 2 * ButtonSize.Y + Gap;
        AnchoredRect.On(grid, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(width, height), new Vector2(0.5f, 0.5f));
        var buttons = new SceneObject?[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            int level = i + 1;
            var at = new Vector2(i % PerRow * (ButtonSize.X + Gap), i / PerRow * (ButtonSize.Y + Gap));
            var button = LevelButton(scene, grid, level, at);
            button.Bind(() => selection.myBtnUpFunctions(level));
            buttons[i] = button.Owner;
        }
        selection.Buttons = buttons;

        var back = BackButton(scene, canvas);
        back.Bind(selection, nameof(MissionSelection.BackButton_OnClickListener));
        selection.BackButton = back.Owner;
        selection.loadingImage = LoadingOverlay(scene, canvas);
    }

    /// <summary>
    /// The button shows its number itself; its first child, the lock overlay, darkens it and says
    /// LOCKED until the level is unlocked. The small "LEVEL" caption comes after, so it stays readable.
    /// </summary>
    private static UiButton LevelButton(Scene scene, SceneObject grid, int level, Vector2 at)
    {
        var o = scene.Create(ButtonName(level), grid);
        AnchoredRect.On(o, new Vector2(0, 0), at, ButtonSize);
        var image = o.Add<UiImage>();
        image.Color = Neutral;
        image.Outline = new Rgba(1f, 1f, 1f, 0.55f);
        image.Roundness = 0.25f;
        var number = Text(o, level.ToString(CultureInfo.InvariantCulture), 46, Rgba.White);
        number.Align = TextAlign.Center;
        var button = o.Add<UiButton>();

        var lockOverlay = scene.Create("Lock", o);
        lockOverlay.Add<AnchoredRect>().Stretch = true;
        var shade = lockOverlay.Add<UiImage>();
        shade.Color = new Rgba(0.05f, 0.06f, 0.08f, 0.78f);
        shade.Roundness = 0.25f;
        Label(scene, lockOverlay, "Lock Text", new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(ButtonSize.X, 22), "LOCKED", 17, Accent,
            pivot: new Vector2(0.5f, 1));

        Label(scene, o, "Caption", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(ButtonSize.X, 18), "LEVEL", 14, Soft, pivot: new Vector2(0.5f, 0));
        return button;
    }
}
