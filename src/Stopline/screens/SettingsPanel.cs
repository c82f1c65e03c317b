/*
 * Lays out the settings dialog in two columns and connects each control to a SettingsScreen on the
 * dialog's root. A running y, measured down from the panel's top, is returned by Section and
 * advanced by reference in Stepper and Toggle, so the order of the calls is the order on the
 * screen. The row helpers return the text that shows a value; it starts empty, and SettingsScreen
 * keeps the reference in order to fill it.
 */
using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Settings;
using static Stopline.Screens.MenuKit;
using static Stopline.Screens.UiKit;

namespace Stopline.Screens;

/// <summary>
/// The settings dialog, built into a screen's canvas (inactive until opened): sound, display and
/// the ads and analytics switches on the left, the driving keys on the right, DONE at the bottom.
/// It fits the 800 × 480 reference screen.
/// </summary>
public static class SettingsPanel
{
    private const float Width = 600, Height = 396;
    /// <summary>
    /// The left column uses all of its height: three headers of 20, seven rows of 30 and two gaps
    /// of 2 take it from 54 to 328. DONE starts at 346, so one more row of 30 would run into it.
    /// </summary>
    private const float ColumnWidth = 270, RowHeight = 30, HeaderHeight = 20, Top = 54;
    private static readonly Rgba Header = Accent;
    private static readonly Rgba Control = new(0.24f, 0.36f, 0.56f, 0.96f);

    public static SettingsScreen Build(Scene scene, SceneObject canvas)
    {
        var (root, panel, modal) = Dialog(scene, canvas, "SettingsDialog", new Vector2(Width, Height), "Settings");
        // Opaque: the screen under it would show through its rows.
        panel.Get<UiImage>()!.Color = new Rgba(0.08f, 0.1f, 0.14f, 1f);
        var screen = root.Add<SettingsScreen>();
        screen.Root = root;
        screen.Modal = modal;
        screen.clickSound = Click;

        // Column centres, measured from the panel's middle: -300 + 20 + 135 = -145, and 145 on the
        // right. The columns span -280 to -10 and 10 to 280, which leaves a gap of 20 between
        // them.
        float left = -Width / 2 + 20 + ColumnWidth / 2, right = Width / 2 - 20 - ColumnWidth / 2;
        float y = Top;
        y = Section(scene, panel, "SOUND", left, y);
        screen.MasterValue = Stepper(scene, panel, "Master", "MASTER VOLUME", left, ref y, screen.MasterDown, screen.MasterUp);
        screen.MusicValue = Stepper(scene, panel, "Music", "MUSIC", left, ref y, screen.MusicDown, screen.MusicUp);
        screen.EffectsValue = Stepper(scene, panel, "Effects", "EFFECTS", left, ref y, screen.EffectsDown, screen.EffectsUp);
        y = Section(scene, panel, "DISPLAY", left, y + 2);
        screen.FullScreenValue = Toggle(scene, panel, "FullScreen", "FULL SCREEN", left, ref y, screen.ToggleFullScreen);
        screen.ScaleValue = Stepper(scene, panel, "Scale", "INTERFACE SIZE", left, ref y, screen.ScaleDown, screen.ScaleUp);
        y = Section(scene, panel, "PRIVACY", left, y + 2);
        screen.AdsValue = Toggle(scene, panel, "Ads", "SIMULATED ADS", left, ref y, screen.ToggleAds);
        screen.AnalyticsValue = Toggle(scene, panel, "Analytics", "ANALYTICS", left, ref y, screen.ToggleAnalytics);

        // The right column starts again from Top, since y now holds the bottom of the left one.
        y = Section(scene, panel, "DRIVING KEYS", right, Top);
        // Indexed by the action's numeric value, which works because DrivingAction counts up from
        // 0 without gaps.
        var keys = new UiText?[KeyBindings.Actions.Length];
        foreach (var action in KeyBindings.Actions)
        {
            var a = action;
            keys[(int)a] = Toggle(scene, panel, "Key " + a, SettingsScreen.Title(a), right, ref y, () => screen.Rebind(a));
        }
        screen.KeyValues = keys;
        // Six key rows end at 254, so the hint runs from 262 to 328, level with the bottom of the
        // left column.
        screen.Hint = Label(scene, panel, "Keys Hint", new Vector2(0.5f, 0), new Vector2(right, y + 8), new Vector2(ColumnWidth, 66),
            SettingsScreen.KeysHint, 14, Soft, pivot: new Vector2(0.5f, 0));

        var done = MenuButton(scene, panel, "DoneButton", "DONE", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(150, 40), Go, 18);
        done.Bind(screen.Close);
        // Enter and Escape both press DONE, so every way out by key goes through Close.
        modal.Answer = done;
        modal.Back = done;
        return screen;
    }

    /// <summary>
    /// Returns the y just below the header, where the first row goes.
    /// </summary>
    private static float Section(Scene scene, SceneObject panel, string title, float x, float y)
    {
        Label(scene, panel, title + " Header", new Vector2(0.5f, 0), new Vector2(x, y), new Vector2(ColumnWidth, HeaderHeight), title, 15, Header,
            TextAlign.Left, new Vector2(0.5f, 0));
        return y + HeaderHeight;
    }

    /// <summary>
    /// The label spans the whole column, buttons included, so a long text would run under them.
    /// </summary>
    private static void RowLabel(Scene scene, SceneObject panel, string name, string text, float x, float y) =>
        Label(scene, panel, name + " Label", new Vector2(0.5f, 0), new Vector2(x, y), new Vector2(ColumnWidth, RowHeight), text, 15, Rgba.White,
            TextAlign.Left, new Vector2(0.5f, 0));

    /// <summary>A row with − and + buttons around its value; returns the value's text.</summary>
    private static UiText Stepper(Scene scene, SceneObject panel, string name, string text, float x, ref float y, Action down, Action up)
    {
        RowLabel(scene, panel, name, text, x, y);
        // Offsets count back from the column's right edge: minus covers 120 to 88, the value 86 to
        // 34 and plus 32 to 0, leaving gaps of 2.
        float right = x + ColumnWidth / 2;
        // Buttons and value are pivoted at their centre while the row label hangs from its top,
        // hence the half row.
        float centre = y + RowHeight / 2;
        var minus = MenuButton(scene, panel, name + " Down", "–", new Vector2(0.5f, 0), new Vector2(right - 104, centre), new Vector2(32, 26), Control, 18);
        minus.Bind(down);
        var value = Label(scene, panel, name + " Value", new Vector2(0.5f, 0), new Vector2(right - 60, centre), new Vector2(52, 26), "", 15, Rgba.White,
            pivot: new Vector2(0.5f, 0.5f));
        var plus = MenuButton(scene, panel, name + " Up", "+", new Vector2(0.5f, 0), new Vector2(right - 16, centre), new Vector2(32, 26), Control, 18);
        plus.Bind(up);
        y += RowHeight;
        return value;
    }

    /// <summary>A row with one button that shows its value (ON, OFF, a key); returns the button's text.</summary>
    private static UiText Toggle(Scene scene, SceneObject panel, string name, string text, float x, ref float y, Action press)
    {
        RowLabel(scene, panel, name, text, x, y);
        float right = x + ColumnWidth / 2;
        // The width of 120 gives the button the same left and right edges as a stepper's group of
        // controls.
        var button = MenuButton(scene, panel, name + " Button", "", new Vector2(0.5f, 0), new Vector2(right - 60, y + RowHeight / 2),
            new Vector2(120, 26), Control, 14);
        button.Bind(press);
        y += RowHeight;
        // Finds the text by the name UiKit.Button gives its child, for example "Ads Button Label".
        // Changing that naming there would make this lookup fail while the dialog is being built.
        return button.Owner.FindChild(button.Owner.Name + " Label")!.Get<UiText>()!;
    }
}
