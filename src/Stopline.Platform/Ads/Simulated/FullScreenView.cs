/*
 * Draws whichever full-screen ad AdStage has up, using one set of scene objects built in the
 * constructor and refilled for each ad. Open writes what stays fixed for an ad and calls Update,
 * which AdStage then calls every frame after advancing the ad's elapsed time. The view reads the
 * ad but never changes it, and its buttons only call back into AdStage, which decides whether
 * closing is allowed. The last shown second and end flag are kept so that texts are not rewritten
 * each frame.
 */
using System.Globalization;
using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Platform.Ads.Simulated;

/// <summary>
/// The full-screen ad as a player sees it: a dark backdrop over the whole window and a card with
/// the advertised app, its pitch, a call to action, a progress bar and countdown for videos, and
/// a close button that appears when the ad may be closed.
/// </summary>
internal sealed class FullScreenView
{
    /// <summary>
    /// The track, pitch and countdown share the 540 width, which leaves (600 - 540) / 2 = 30 on
    /// each side of the card.
    /// </summary>
    private const float CardWidth = 600f, CardHeight = 380f, TrackWidth = 540f;

    private static readonly Rgba Backdrop = new(0.02f, 0.02f, 0.04f, 0.94f);
    private static readonly Rgba CardColour = new(0.13f, 0.14f, 0.17f);
    private static readonly Rgba Muted = new(1f, 1f, 1f, 0.7f);

    private readonly SceneObject _object;
    private readonly UiImage _band;
    private readonly UiImage _art;
    private readonly UiText _initial;
    private readonly UiText _kind;
    private readonly UiText _title;
    private readonly UiText _pitch;
    private readonly UiText _countdown;
    private readonly SceneObject _track;
    private readonly AnchoredRect _fill;
    private readonly UiText _actionLabel;
    private readonly UiText _closeLabel;
    /// <summary>
    /// The computed second count is never below 0, so -1 matches none and forces the next Update to
    /// write its texts.
    /// </summary>
    private int _shownSeconds = -1;
    private bool _shownEnd;

    /// <summary>
    /// Both callbacks are bound once and outlive any single ad, so they must look up the current ad
    /// when called, as those from AdStage do.
    /// </summary>
    public FullScreenView(Scene scene, SceneObject stage, Action clicked, Action close)
    {
        _object = scene.Create("Full Screen Ad", stage);
        var backdrop = _object.Add<AnchoredRect>();
        backdrop.Stretch = true;
        var image = _object.Add<UiImage>();
        image.Color = Backdrop;
        image.Roundness = 0f;

        var card = StageKit.Panel(scene, _object, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight), CardColour, 0.06f);
        var band = StageKit.Panel(scene, card, "Band", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(CardWidth, 150f), Rgba.Black, 0.12f);
        _band = band.Get<UiImage>()!;
        _art = StageKit.Panel(scene, band, "Art", new Vector2(0f, 0.5f), new Vector2(52f, 6f), new Vector2(96f, 96f), Rgba.White, 0.35f)
            .Get<UiImage>()!;
        _art.Owner.Get<AnchoredRect>()!.Pivot = new Vector2(0f, 0.5f);
        _initial = StageKit.Words(scene, _art.Owner, "Initial", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f), 60f,
            new Rgba(0f, 0f, 0f, 0.55f));
        _initial.Shadow = false;
        // The 172 offset clears the art square: 52 + 96 = 148, plus a gap of 24. The text then
        // ends at 572, inside the 600 wide card.
        _title = StageKit.Words(scene, band, "Title", new Vector2(0f, 0.5f), new Vector2(172f, -8f), new Vector2(400f, 50f), 34f, Rgba.White, TextAlign.Left);
        _title.Owner.Get<AnchoredRect>()!.Pivot = new Vector2(0f, 0.5f);
        _kind = StageKit.Words(scene, band, "Kind", new Vector2(0f, 0.5f), new Vector2(172f, 32f), new Vector2(400f, 24f), 15f, Muted, TextAlign.Left);
        _kind.Owner.Get<AnchoredRect>()!.Pivot = new Vector2(0f, 0.5f);
        var badge = StageKit.Panel(scene, card, "Badge", new Vector2(0f, 0f), new Vector2(14f, 12f), new Vector2(34f, 20f), new Rgba(1f, 0.84f, 0.2f), 0.3f);
        StageKit.Words(scene, badge, "Badge Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34f, 20f), 13f, Rgba.Black).Value = "Ad";

        _pitch = StageKit.Words(scene, card, "Pitch", new Vector2(0.5f, 0f), new Vector2(0f, 165f), new Vector2(TrackWidth, 64f), 16f, Rgba.White);
        _pitch.Owner.Get<AnchoredRect>()!.Pivot = new Vector2(0.5f, 0f);

        _track = StageKit.Panel(scene, card, "Progress", new Vector2(0.5f, 0f), new Vector2(0f, 240f), new Vector2(TrackWidth, 10f),
            new Rgba(1f, 1f, 1f, 0.15f), 1f);
        _track.Get<AnchoredRect>()!.Pivot = new Vector2(0.5f, 0f);
        // Starts at zero width from the track's left edge. Update changes only the width and keeps
        // this height of 10.
        _fill = StageKit.Panel(scene, _track, "Progress Fill", new Vector2(0f, 0f), Vector2.Zero, new Vector2(0f, 10f),
            new Rgba(1f, 0.84f, 0.2f), 1f).Get<AnchoredRect>()!;
        _countdown = StageKit.Words(scene, card, "Countdown", new Vector2(0.5f, 0f), new Vector2(0f, 256f), new Vector2(TrackWidth, 26f), 17f, Muted);
        _countdown.Owner.Get<AnchoredRect>()!.Pivot = new Vector2(0.5f, 0f);

        var action = StageKit.Button(scene, card, "Action", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(230f, 50f),
            new Rgba(0.18f, 0.68f, 0.3f), 22f);
        action.Button.Owner.Get<AnchoredRect>()!.Pivot = new Vector2(0.5f, 1f);
        action.Button.Bind(clicked);
        ActionButton = action.Button;
        _actionLabel = action.Label;

        var closeButton = StageKit.Button(scene, card, "Close", new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(96f, 34f),
            new Rgba(0.1f, 0.1f, 0.12f, 0.85f), 17f);
        closeButton.Button.Owner.Get<AnchoredRect>()!.Pivot = new Vector2(1f, 0f);
        closeButton.Button.Bind(close);
        CloseButton = closeButton.Button;
        _closeLabel = closeButton.Label;
        _object.SetActive(false);
    }

    /// <summary>
    /// AdStage hit-tests these two buttons itself, the close button first, and skips one whose
    /// object is inactive.
    /// </summary>
    public UiButton ActionButton { get; }
    public UiButton CloseButton { get; }
    /// <summary>
    /// AdStage treats a hidden view with an ad still current as torn down and ends that ad, so Hide
    /// must not be called while the ad should go on.
    /// </summary>
    public bool Visible => _object.ActiveSelf;

    public void Open(FullScreenAd ad)
    {
        var c = ad.Creative;
        _band.Color = c.Band;
        _art.Color = c.Art;
        bool wall = ad.Kind == FullScreenKind.OfferWall;
        StageKit.SetText(_title, wall ? "Offer wall" : c.Title);
        // Needs a title of at least one character, or Substring throws. "Lantern Lake" gives "L";
        // the offer wall shows its creative's initial too.
        StageKit.SetText(_initial, c.Title.Substring(0, 1));
        StageKit.SetText(_kind, KindLine(ad));
        StageKit.SetText(_pitch, wall ? Offers(ad) : c.Pitch);
        // Set on every Open because the view is reused and a wall may precede an ordinary ad. The
        // wall's box runs from 165 to 315, over the countdown's place, which Update leaves empty
        // for that kind.
        _pitch.Owner.Get<AnchoredRect>()!.Size = new Vector2(TrackWidth, wall ? 150f : 64f);
        StageKit.SetText(_actionLabel, wall ? "See offers" : c.Action);
        _track.SetActive(ad.IsVideo);
        // Without this reset, an ad starting on the same second and end flag as the last one
        // showed would keep the old countdown and close label.
        _shownSeconds = -1;
        _shownEnd = false;
        _object.SetActive(true);
        Update(ad);
    }

    /// <summary>Brings the countdown, the progress bar and the close button up to date; texts change only when their value does.</summary>
    public void Update(FullScreenAd ad)
    {
        // Done before the early return below, so the button follows CanClose on every call. While
        // inactive it also takes no clicks.
        CloseButton.Owner.SetActive(ad.CanClose);
        // The IsVideo test keeps a zero length out of the division. At 3 of 12 seconds the fill is
        // 540 × 0.25 = 135 wide, and the clamp holds it at 540 past the end.
        if (ad.IsVideo) _fill.Size = new Vector2(TrackWidth * (float)Math.Clamp(ad.Elapsed / ad.Length, 0, 1), _fill.Size.Y);

        bool end = ad.WatchedToEnd;
        // Picks the moment to count down to. A default video has two: with a skip at 4 and a
        // length of 8, it counts to 4 first and then to 8.
        double until = ad.Kind switch
        {
            FullScreenKind.RewardedVideo => ad.Length,
            FullScreenKind.Video => ad.CanClose ? ad.Length : ad.CloseAfter,
            _ => ad.CloseAfter,
        };
        // Rounding up means 0 appears only once the moment is reached: 2.1 seconds left reads 3.
        // The Max stops the count going negative afterwards.
        int seconds = (int)Math.Ceiling(Math.Max(0, until - ad.Elapsed));
        // Most frames fall within an already shown second and leave here before any string is
        // built.
        if (seconds == _shownSeconds && end == _shownEnd) return;
        _shownSeconds = seconds;
        _shownEnd = end;
        string n = seconds.ToString(CultureInfo.InvariantCulture);
        switch (ad.Kind)
        {
            case FullScreenKind.RewardedVideo:
                // Skip is offered from the start because a rewarded video can be closed at once;
                // AdStage then reports it as not watched to the end.
                StageKit.SetText(_countdown, end ? "Reward earned" : "Reward in " + n + " s");
                StageKit.SetText(_closeLabel, end ? "Close" : "Skip");
                break;
            case FullScreenKind.Video:
                StageKit.SetText(_countdown, end ? "" : ad.CanClose ? n + " s" : "Skip in " + n + " s");
                StageKit.SetText(_closeLabel, end ? "Close" : "Skip");
                break;
            case FullScreenKind.Interstitial:
                // CanClose turns true as the count reaches 0, so the text clears when the close
                // button appears.
                StageKit.SetText(_countdown, ad.CanClose ? "" : "Close in " + n);
                StageKit.SetText(_closeLabel, "Close");
                break;
            // Reached by the offer wall, which can be closed from the start and so has nothing to
            // count.
            default:
                StageKit.SetText(_countdown, "");
                StageKit.SetText(_closeLabel, "Close");
                break;
        }
    }

    /// <summary>
    /// AdStage hides the view before it reports the ad closed, so an ad presented from that
    /// callback can reopen the same view and stay visible.
    /// </summary>
    public void Hide() => _object.SetActive(false);

    /// <summary>The wall's offers: three tasks in other apps, each with what it earns.</summary>
    private static string Offers(FullScreenAd ad)
    {
        // After wraps round the table of four creatives, so the three offers differ. Starting from
        // "Orchard Sums", they continue with "Cloudpost" and "Lantern Lake".
        var first = ad.Creative;
        var second = AdCreative.After(first, 1);
        var third = AdCreative.After(first, 2);
        return "Reach level 5 in " + first.Title + "  ·  +50 coins\n"
               + "Install " + second.Title + " and open it  ·  +30 coins\n"
               + "Finish the " + third.Title + " tutorial  ·  +20 coins";
    }

    /// <summary>
    /// The last arm covers interstitials and would also label a newly added kind as an
    /// advertisement.
    /// </summary>
    private static string KindLine(FullScreenAd ad) => ad.Kind switch
    {
        FullScreenKind.RewardedVideo => "Rewarded video · " + ad.Network,
        FullScreenKind.Video => "Video · " + ad.Network,
        FullScreenKind.OfferWall => "Offers · " + ad.Network,
        _ => "Advertisement · " + ad.Network,
    };
}
