using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using static Stopline.Screens.UiKit;

namespace Stopline.Screens;

/// <summary>The pieces both garages are built from: a top bar, an info card, dialogs and the loading overlay.</summary>
internal static class GarageKit
{
    public static readonly Rgba Panel = new(0.08f, 0.1f, 0.14f, 0.88f);
    public static readonly Rgba Accent = new(0.98f, 0.78f, 0.25f);
    public static readonly Rgba Good = new(0.45f, 0.85f, 0.45f);
    public static readonly Rgba Warn = new(0.95f, 0.45f, 0.35f);
    public static readonly Rgba Muted = new(0.78f, 0.8f, 0.84f);
    public static readonly Rgba Blue = new(0.2f, 0.45f, 0.8f);
    public static readonly Rgba Green = new(0.18f, 0.6f, 0.3f);
    public static readonly Rgba Grey = new(0.32f, 0.35f, 0.4f);
    public static readonly Rgba Gold = new(0.78f, 0.56f, 0.1f);

    public static readonly Vector2 TopLeft = new(0, 0), TopRight = new(1, 0), Top = new(0.5f, 0);
    public static readonly Vector2 BottomLeft = new(0, 1), BottomRight = new(1, 1), Bottom = new(0.5f, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Right = new(1, 0.5f), Middle = new(0.5f, 0.5f);

    public const float Margin = 14f;

    public static void Title(Scene scene, SceneObject canvas, string text)
    {
        var bar = Box(scene, canvas, "Title Bar", Top, new Vector2(0, Margin), new Vector2(330, 40), Panel);
        Label(scene, bar, "Title", Middle, Vector2.Zero, new Vector2(320, 36), text, 24, Accent);
    }

    /// <summary>A labelled button bound to a behaviour's operation.</summary>
    public static UiButton ButtonFor(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string label, Rgba colour, float fontSize, Behaviour target, string operation, Vector2? pivot = null)
    {
        var button = Button(scene, parent, name, anchor, position, size, label, colour, fontSize, pivot);
        button.Bind(target, operation);
        return button;
    }

    /// <summary>
    /// A dialog: a dimmed backdrop over the whole screen, which takes the input while shown, holding a
    /// centred panel with a title and a message. Its buttons go on <see cref="DialogParts.Panel"/>; set
    /// the dialog's answer (Enter) and back (Escape) buttons once they exist.
    /// </summary>
    public static DialogParts Dialog(Scene scene, SceneObject parent, string name, string title, string message, Rgba titleColour)
    {
        var backdrop = scene.Create(name, parent);
        backdrop.Add<AnchoredRect>().Stretch = true;
        backdrop.Add<UiImage>().Color = new Rgba(0, 0, 0, 0.55f);
        var dialog = backdrop.Add<UiDialog>();
        var panel = DialogPanel(scene, backdrop, name + " Panel", title, message, titleColour);
        return new DialogParts(backdrop, panel, dialog);
    }

    private static SceneObject DialogPanel(Scene scene, SceneObject parent, string name, string title, string message, Rgba titleColour)
    {
        var panel = Box(scene, parent, name, Middle, Vector2.Zero, new Vector2(420, 220), Panel);
        var image = panel.Get<UiImage>()!;
        image.Roundness = 0.12f;
        image.Outline = Accent;
        Label(scene, panel, name + " Title", Top, new Vector2(0, 22), new Vector2(400, 36), title, 26, titleColour, pivot: Middle);
        Label(scene, panel, name + " Message", Top, new Vector2(0, 82), new Vector2(390, 60), message, 18, Rgba.White, pivot: Middle);
        return panel;
    }

    /// <summary>A button on the bottom row of a dialog panel; <paramref name="x"/> from the panel's centre.</summary>
    public static UiButton DialogButton(Scene scene, SceneObject panel, string name, string label, float x, Rgba colour,
        Behaviour target, string operation) =>
        ButtonFor(scene, panel, name, Bottom, new Vector2(x, -40), new Vector2(150, 46), label, colour, 18, target, operation, Middle);

    /// <summary>
    /// The loading overlay: over everything, and nothing under it can be pressed while the next scene loads.
    /// </summary>
    public static SceneObject Loading(Scene scene, SceneObject canvas)
    {
        var loading = scene.Create("Loading", canvas);
        loading.Add<AnchoredRect>().Stretch = true;
        loading.Add<UiImage>().Color = new Rgba(0, 0, 0, 0.78f);
        loading.Add<UiDialog>();
        Label(scene, loading, "Loading Text", Middle, Vector2.Zero, new Vector2(300, 40), "Loading…", 28, Rgba.White);
        loading.SetActive(false);
        return loading;
    }

    /// <summary>The panel under the showroom naming the train on display.</summary>
    public static SceneObject Card(Scene scene, SceneObject parent, string name, string trainName, string description)
    {
        var card = Box(scene, parent, name, Bottom, new Vector2(0, -Margin), new Vector2(360, 118), Panel);
        card.Get<UiImage>()!.Roundness = 0.15f;
        Label(scene, card, name + " Name", Top, new Vector2(0, 22), new Vector2(340, 32), trainName, 24, Accent, pivot: Middle);
        Label(scene, card, name + " Text", Top, new Vector2(0, 50), new Vector2(340, 24), description, 15, Muted, pivot: Middle);
        return card;
    }
}

/// <summary>A built dialog: its object (the backdrop), the panel for its buttons, and its input rule.</summary>
internal sealed record DialogParts(SceneObject Object, SceneObject Panel, UiDialog Input)
{
    /// <summary>Enter presses <paramref name="answer"/>; Escape presses <paramref name="back"/>.</summary>
    public DialogParts Keys(UiButton answer, UiButton back)
    {
        Input.Answer = answer;
        Input.Back = back;
        return this;
    }
}
