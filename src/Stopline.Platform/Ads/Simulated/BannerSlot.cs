/*
 * Builds a banner strip out of scene objects once, hidden, and then reuses it for successive ads.
 * AdStage keeps one BannerView per BannerSlot in arrays of three indexed by the enum's value, so a
 * new slot needs longer arrays. Show fills in a creative and reveals the strip, MoveTo lets
 * AdStage stack the top strips, and Hide only deactivates it.
 */
using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Platform.Ads.Simulated;

/// <summary>The places a simulated banner can take: the two top strips and the audience banner's spot.</summary>
public enum BannerSlot { PrimaryTop, MediationTop, Audience }

/// <summary>One banner on the ad stage: a strip with a made-up app, an "Ad" badge and a call to action.</summary>
internal sealed class BannerView
{
    /// <summary>
    /// AdStage also uses this as the stacking step and the reserved strip: two top banners reserve
    /// 2 × 38 = 76. A top banner built with another height would not match that.
    /// </summary>
    public const float TopHeight = 38f;
    public const float AudienceWidth = 320f;

    private readonly SceneObject _object;
    private readonly AnchoredRect _rect;
    private readonly UiImage _panel;
    private readonly UiText _title;
    private readonly UiText _pitch;
    private readonly UiText _action;

    /// <summary>
    /// The click action is bound once for the view's life, so AdStage passes one that looks up the
    /// slot's current handler on each click.
    /// </summary>
    public BannerView(Scene scene, SceneObject stage, BannerSlot slot, float height, Action clicked)
    {
        Slot = slot;
        bool top = slot != BannerSlot.Audience;
        var size = new Vector2(top ? Canvas.ReferenceWidth : AudienceWidth, height);
        var anchor = top ? new Vector2(0.5f, 0f) : Vector2.Zero;
        _object = StageKit.Panel(scene, stage, "Banner " + slot, anchor, Vector2.Zero, size, Rgba.Black, 0f);
        _rect = _object.Get<AnchoredRect>()!;
        // A top banner is the network's smart size: the whole width of the window, whatever its shape.
        _rect.StretchWidth = top;
        _panel = _object.Get<UiImage>()!;
        _panel.Outline = new Rgba(1f, 1f, 1f, 0.35f);
        _object.Add<UiButton>().Bind(clicked);

        var badge = StageKit.Panel(scene, _object, "Badge", new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(28f, 18f),
            new Rgba(1f, 0.84f, 0.2f), 0.3f);
        badge.Get<AnchoredRect>()!.Pivot = new Vector2(0f, 0.5f);
        StageKit.Words(scene, badge, "Badge Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28f, 18f), 12f, Rgba.Black).Value = "Ad";

        // The 150 covers the 42 before the text, the 90 wide action panel, its 8 margin and a gap
        // of 10. An audience banner gets 320 - 150 = 170.
        float textWidth = size.X - 150f;
        _title = StageKit.Words(scene, _object, "Title", new Vector2(0f, 0f), new Vector2(42f, 2f),
            new Vector2(textWidth, height * 0.55f), top ? 15f : 14f, Rgba.White, TextAlign.Left);
        _pitch = StageKit.Words(scene, _object, "Pitch", new Vector2(0f, 0f), new Vector2(42f, height * 0.54f),
            new Vector2(textWidth, height * 0.4f), top ? 10f : 10f, new Rgba(1f, 1f, 1f, 0.85f), TextAlign.Left);
        _pitch.Shadow = false;
        var action = StageKit.Panel(scene, _object, "Action", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(90f, height * 0.62f),
            new Rgba(0.18f, 0.7f, 0.32f), 0.5f);
        action.Get<AnchoredRect>()!.Pivot = new Vector2(1f, 0.5f);
        _action = StageKit.Words(scene, action, "Action Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, height * 0.62f), 13f, Rgba.White);
        _object.SetActive(false);
    }

    public BannerSlot Slot { get; }

    /// <summary>
    /// A destroyed strip counts as hidden, so no room is reserved for it.
    /// </summary>
    public bool Visible => _object.ActiveSelf && !_object.IsDestroyed;

    public SceneObject Object => _object;

    /// <summary>
    /// Calling this on a visible banner swaps its content in place. For the mediation strip,
    /// AdStage restacks afterwards and overrides the position given here.
    /// </summary>
    public void Show(AdCreative creative, Vector2 position)
    {
        _panel.Color = creative.Band;
        StageKit.SetText(_title, creative.Title);
        StageKit.SetText(_pitch, creative.Pitch);
        StageKit.SetText(_action, creative.Action);
        _rect.Position = position;
        _object.SetActive(true);
    }

    /// <summary>
    /// Works on a hidden strip as well and does not reveal it.
    /// </summary>
    public void MoveTo(Vector2 position) => _rect.Position = position;

    public void Hide() => _object.SetActive(false);
}
