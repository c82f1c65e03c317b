/*
 * Builds the launch scene in one pass: a stage, a root object whose Loading behaviour is given the
 * home scene's name and six inactive ad templates, the cross-promotion page, and a canvas with the
 * title and progress bar. Build only wires objects together; Loading and LoadingBar do the work
 * afterwards. The two share no reference and agree on timing only through Loading.MenuDelay.
 */
using System.Numerics;
using Stopline.Ads;
using Stopline.Platform.Ads;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Progress;
using Stopline.Settings;
using static Stopline.Screens.MenuKit;
using static Stopline.Screens.UiKit;

namespace Stopline.Screens;

/// <summary>The first scene of a launch: the game's title and a bar that fills while start-up waits for the main menu.</summary>
public static class LoadingScene
{
    private const float BarWidth = 420f;
    private const float BarHeight = 20f;

    /// <summary>An inactive object carrying one behaviour, for the start-up to instantiate when it must.</summary>
    private static SceneObject Template<T>(Scene scene, SceneObject parent, string name) where T : Behaviour, new()
    {
        // The object is deactivated before T is added, so the behaviour is never attached to an
        // active object here.
        var o = scene.Create(name + " Template", parent);
        o.SetActive(false);
        o.Add<T>();
        return o;
    }

    public static void Build(Scene scene)
    {
        Stage(scene, new Rgba(0.45f, 0.66f, 0.9f));
        var root = scene.Create("Loading");
        var loading = root.Add<Loading>();
        loading.SceneName = SceneNames.Home;
        loading.PrimaryBanner_ = Template<PrimaryBanner>(scene, root, "PrimaryBanner");
        loading.PrimaryInterstitial_ = Template<PrimaryInterstitial>(scene, root, "PrimaryInterstitial");
        loading.audience_banner = Template<AudienceBanner>(scene, root, "AudienceBanner");
        loading.audience_intertsitial = Template<AudienceInterstitial>(scene, root, "AudienceInterstitial");
        loading.audience_rewarded = Template<AudienceRewarded>(scene, root, "AudienceRewarded");
        loading.Mediation_Manager_ = Template<MediationEventDispatch>(scene, root, "MediationManager");
        CrossPromoPage.Build(scene, GameSettings.Of(scene.Engine).CrossPromo);

        var canvas = Canvas(scene, "LoadingCanvas");
        Label(scene, canvas, "Title", new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(640, 90), "STOPLINE", 72, Accent,
            pivot: new Vector2(0.5f, 0.5f));
        Label(scene, canvas, "Tagline", new Vector2(0.5f, 0.5f), new Vector2(0, -88), new Vector2(640, 30),
            "Drive the line. Stop in the zone. Beat the clock.", 20, Soft, pivot: new Vector2(0.5f, 0.5f));

        var bar = Box(scene, canvas, "Progress Bar", new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(BarWidth + 8, BarHeight + 8), Panel);
        // Box takes no pivot, so it is set afterwards; the position then places the bar's centre,
        // 44 units above the bottom edge.
        bar.Get<AnchoredRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        bar.Get<UiImage>()!.Outline = Accent;
        // The track is 8 units wider and higher than the fill, so the offset of 4 leaves an even
        // border once the fill is 420 wide.
        var fill = Box(scene, bar, "Progress Fill", new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(0, BarHeight), Accent);
        // With the pivot on the left edge, a growing width extends to the right only.
        fill.Get<AnchoredRect>()!.Pivot = new Vector2(0, 0.5f);
        var filler = bar.Add<LoadingBar>();
        filler.Fill = fill.Get<AnchoredRect>();
        filler.FullWidth = BarWidth;
        filler.Duration = Loading.MenuDelay;
        Hint(scene, canvas, "Loading Text", new Vector2(0.5f, 1f), new Vector2(0, -98), 160, "Loading…");
    }
}
