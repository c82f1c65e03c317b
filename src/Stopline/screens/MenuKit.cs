using System.Numerics;
using Stopline.Ads;
using Stopline.Content;
using Stopline.Platform.Audio;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.World;
using static Stopline.Screens.UiKit;

namespace Stopline.Screens;

/// <summary>
/// What the menu screens share: a lit stage with a station platform behind the interface, a
/// canvas, a title, menu buttons, a back button, dialogs over a dimmed screen and the loading
/// overlay shown while the next scene loads.
/// </summary>
internal static class MenuKit
{
    public static readonly Rgba Panel = new(0.08f, 0.1f, 0.14f, 0.94f);
    public static readonly Rgba Accent = new(0.98f, 0.78f, 0.25f);
    public static readonly Rgba Soft = new(0.86f, 0.88f, 0.92f);
    public static readonly Rgba Go = new(0.2f, 0.62f, 0.32f);
    public static readonly Rgba Neutral = new(0.24f, 0.36f, 0.56f);
    public static readonly Rgba Quiet = new(0.2f, 0.24f, 0.3f);
    public static readonly Rgba Warn = new(0.78f, 0.24f, 0.2f);

    /// <summary>The main camera (with the audio source the clicks play on) over the station behind the menus.</summary>
    public static void Stage(Scene scene, Rgba sky)
    {
        var cameraObject = scene.Create("Main Camera");
        cameraObject.Position = MenuBackdrop.CameraAt;
        cameraObject.LookAt(MenuBackdrop.CameraLooksAt);
        var camera = cameraObject.Add<Camera>();
        camera.Background = sky;
        camera.Far = 600f;
        camera.FieldOfView = MenuBackdrop.FieldOfView;
        cameraObject.Add<AudioSource>();
        MenuBackdrop.Build(scene, sky);
    }

    /// <summary>A big title near the top with a smaller line under it.</summary>
    public static void Title(Scene scene, SceneObject canvas, string title, string subtitle, float size = 44)
    {
        Label(scene, canvas, "Title", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(640, size + 14), title, size, Accent, pivot: new Vector2(0.5f, 0));
        if (subtitle.Length > 0)
            Label(scene, canvas, "Subtitle", new Vector2(0.5f, 0), new Vector2(0, 32 + size), new Vector2(640, 26), subtitle, 18, Soft, pivot: new Vector2(0.5f, 0));
    }

    /// <summary>A short line of help under a button, on a dark strip so it reads over the station behind.</summary>
    public static UiText Hint(Scene scene, SceneObject canvas, string name, Vector2 anchor, Vector2 position, float width, string text)
    {
        var strip = Box(scene, canvas, name, anchor, position, new Vector2(width, 24), new Rgba(0.08f, 0.1f, 0.14f, 0.62f));
        var rect = strip.Get<AnchoredRect>()!;
        rect.Pivot = new Vector2(0.5f, 0);
        strip.Get<UiImage>()!.Roundness = 0.5f;
        return Label(scene, strip, name + " Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 16, 22), text, 14, Soft,
            pivot: new Vector2(0.5f, 0.5f));
    }

    /// <summary>A button whose pivot is its centre, at <paramref name="position"/> from the anchor point.</summary>
    public static UiButton MenuButton(Scene scene, SceneObject parent, string name, string label, Vector2 anchor, Vector2 position,
        Vector2 size, Rgba colour, float fontSize = 18) =>
        Button(scene, parent, name, anchor, position, size, label, colour, fontSize, new Vector2(0.5f, 0.5f));

    /// <summary>The screen's back button in the top-left corner; Escape presses it.</summary>
    public static UiButton BackButton(Scene scene, SceneObject canvas, string name = "BackButton")
    {
        var back = Button(scene, canvas, name, new Vector2(0, 0), new Vector2(16, 16), new Vector2(110, 42), "< BACK", Quiet, 17);
        back.IsScreenBack = true;
        return back;
    }

    /// <summary>
    /// A dialog over a dimmed screen: the root (inactive), which takes the input while shown, and
    /// its titled panel. The caller names the buttons Enter and Escape press.
    /// </summary>
    public static (SceneObject Root, SceneObject Panel, UiDialog Modal) Dialog(Scene scene, SceneObject parent, string name, Vector2 size, string title)
    {
        var root = scene.Create(name, parent);
        root.Add<AnchoredRect>().Stretch = true;
        root.Add<UiImage>().Color = new Rgba(0f, 0f, 0f, 0.5f);
        var modal = root.Add<UiDialog>();
        var panel = Box(scene, root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, size, Panel);
        panel.Get<AnchoredRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        var image = panel.Get<UiImage>()!;
        image.Outline = Accent;
        image.Roundness = 0.12f;
        Label(scene, panel, "Title", new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(size.X - 20, 32), title, 26, Accent, pivot: new Vector2(0.5f, 0));
        root.SetActive(false);
        return (root, panel, modal);
    }

    /// <summary>The dark "Loading…" overlay over the whole screen, inactive until a button leaves the screen.</summary>
    public static SceneObject LoadingOverlay(Scene scene, SceneObject canvas, string name = "loading")
    {
        var loading = scene.Create(name, canvas);
        loading.Add<AnchoredRect>().Stretch = true;
        loading.Add<UiImage>().Color = new Rgba(0, 0, 0, 0.75f);
        var text = scene.Create("Loading Text", loading);
        text.Add<AnchoredRect>().Stretch = true;
        Text(text, "Loading…", 28, Rgba.White);
        loading.SetActive(false);
        return loading;
    }

    /// <summary>
    /// The menus' ads as a publisher sets them: the banners shown, and on the screens before play
    /// the interstitials loaded ahead of time.
    /// </summary>
    public static All_Ads_Manager MenuAds(SceneObject canvas, bool preloadInterstitials)
    {
        var ads = canvas.Add<All_Ads_Manager>();
        ads.show_Banner = true;
        ads.show_Banner_mediation = true;
        ads.preload_Primary_Interstitial = preloadInterstitials;
        ads.preload_Mediation_Interstitial = preloadInterstitials;
        ads.preload_audience_Interstitial = preloadInterstitials;
        return ads;
    }

    public static AudioClip Click => SoundBank.Shared.Click;
}
