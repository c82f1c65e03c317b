/*
 * Builds the panels, texts and buttons of simulated ads as scene objects. Each builder creates an
 * object under the given parent and places it with AnchoredRect before adding components, and
 * Button is made from the other two. Callers keep the returned pieces to change them later, with
 * SetText for wording.
 */
using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Platform.Ads.Simulated;

/// <summary>The few interface pieces the ad stage draws its ads with.</summary>
internal static class StageKit
{
    public static SceneObject Panel(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Rgba colour, float roundness)
    {
        var o = scene.Create(name, parent);
        AnchoredRect.On(o, anchor, position, size);
        var image = o.Add<UiImage>();
        image.Color = colour;
        image.Roundness = roundness;
        return o;
    }

    public static UiText Words(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Rgba colour, TextAlign align = TextAlign.Center)
    {
        var o = scene.Create(name, parent);
        AnchoredRect.On(o, anchor, position, size);
        var t = o.Add<UiText>();
        t.FontSize = fontSize;
        t.Color = colour;
        t.Align = align;
        return t;
    }

    public static (UiButton Button, UiText Label) Button(Scene scene, SceneObject parent, string name, Vector2 anchor,
        Vector2 position, Vector2 size, Rgba colour, float fontSize)
    {
        var o = Panel(scene, parent, name, anchor, position, size, colour, 0.4f);
        // Panel has just added the UiImage, so Get finds it here.
        o.Get<UiImage>()!.Outline = new Rgba(1f, 1f, 1f, 0.6f);
        var button = o.Add<UiButton>();
        // The label is a child of the button, centred and given its full size, so the words sit in
        // the middle of it.
        var label = Words(scene, o, name + " Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size, fontSize, Rgba.White);
        return (button, label);
    }

    public static void SetText(UiText text, string value)
    {
        // Leaves the property alone when the text is the same, so repeated calls with one value
        // write it once.
        if (text.Value != value) text.Value = value;
    }
}
