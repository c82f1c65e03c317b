/*
 * Creates the basic interface objects, each by the same steps: make a scene object, give it a
 * rectangle, add an image or text, then return the part that callers go on to configure. Button
 * and Label both finish through Text, so font size, colour and default alignment are applied in
 * one place.
 */
using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Screens;

/// <summary>The interface pieces the screens are built from: panels, texts and labelled buttons.</summary>
internal static class UiKit
{
    /// <summary>A new canvas object; canvases of a higher order are drawn over lower ones.</summary>
    public static SceneObject Canvas(Scene scene, string name, int order = 0)
    {
        var o = scene.Create(name);
        o.Add<Canvas>().Order = order;
        return o;
    }

    /// <summary>
    /// The button comes back without an action; the caller binds one.
    /// </summary>
    public static UiButton Button(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string label, Rgba colour, float fontSize, Vector2? pivot = null)
    {
        var o = scene.Create(name, parent);
        AnchoredRect.On(o, anchor, position, size, pivot);
        var image = o.Add<UiImage>();
        image.Color = colour;
        image.Outline = new Rgba(1f, 1f, 1f, 0.55f);
        image.Roundness = 0.35f;
        var button = o.Add<UiButton>();
        // SettingsPanel.Toggle looks this child up by name, so the " Label" suffix must stay the
        // same in both places.
        var text = scene.Create(name + " Label", o);
        // Stretched over the button, so the text needs no size of its own.
        text.Add<AnchoredRect>().Stretch = true;
        Text(text, label, fontSize, Rgba.White);
        return button;
    }

    /// <summary>
    /// There is no pivot parameter; callers that need another pivot set it on the returned object's
    /// AnchoredRect.
    /// </summary>
    public static SceneObject Box(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba colour)
    {
        var o = scene.Create(name, parent);
        AnchoredRect.On(o, anchor, position, size);
        var image = o.Add<UiImage>();
        image.Color = colour;
        image.Roundness = 0.3f;
        return o;
    }

    public static UiText Label(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string value, float fontSize, Rgba colour, TextAlign align = TextAlign.Center, Vector2? pivot = null)
    {
        var o = scene.Create(name, parent);
        AnchoredRect.On(o, anchor, position, size, pivot);
        var t = Text(o, value, fontSize, colour);
        // Replaces the centring that Text has just applied.
        t.Align = align;
        return t;
    }

    /// <summary>
    /// Adds no rectangle, so callers give the object its AnchoredRect first.
    /// </summary>
    public static UiText Text(SceneObject o, string value, float size, Rgba color)
    {
        var t = o.Add<UiText>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Align = TextAlign.Center;
        return t;
    }
}
