using System.Numerics;
using Stopline.Platform.Frames;
using Stopline.Platform.Input;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Platform.Ads.Simulated;

/// <summary>
/// Where the simulated networks show their ads: an interface over every scene, kept across scene
/// loads, with the banner strips and one full-screen ad at a time. While a full-screen ad is up it
/// holds the game and takes the input: a click on its buttons, Enter or Escape (or the gamepad's
/// face buttons) to close it once it may be closed.
/// </summary>
public sealed class AdStage
{
    public const string ObjectName = "Ad Stage";

    /// <summary>Above every canvas of the game.</summary>
    public const int CanvasOrder = 1000;

    private readonly Engine _engine;
    private readonly BannerView?[] _banners = new BannerView?[3];
    private readonly Action?[] _bannerClicks = new Action?[3];
    private SceneObject? _root;
    private FullScreenView? _view;
    private FullScreenAd? _current;
    private UiButton? _downOn;
    private bool _tookInput;
    private bool _endedReported;
    private int _creative;

    public AdStage(Engine engine) => _engine = engine;

    /// <summary>Closes each full-screen ad by itself as soon as a patient player would: a video when it ends, an interstitial when its close button shows.</summary>
    public bool CloseWhenAllowed { get; set; }

    public bool ShowingFullScreen => _current != null;

    /// <summary>False while the player has ads turned off: nothing new is shown, and the banners go.</summary>
    public bool Serving
    {
        get => _serving;
        set
        {
            _serving = value;
            if (value) return;
            for (int i = 0; i < _banners.Length; i++) _banners[i]?.Hide();
            StackTopBanners();
        }
    }

    private bool _serving = true;

    /// <summary>The network of the full-screen ad that is up, or null.</summary>
    public string? FullScreenNetwork => _current?.Network;

    /// <summary>Held while a full-screen ad is up, and for the frame in which it closed (its closing click is not the game's).</summary>
    public bool HoldsGame => _current != null || _tookInput;

    public bool BannerVisible(BannerSlot slot) => _banners[(int)slot]?.Visible == true;

    internal AdCreative NextCreative() => AdCreative.At(_creative++);

    // ---------------------------------------------------------------- banners

    internal bool ShowBanner(BannerSlot slot, AdCreative creative, float height, Vector2 position, Action clicked)
    {
        if (!_serving || !EnsureRoot()) return false;
        var banner = _banners[(int)slot];
        if (banner == null || banner.Object.IsDestroyed)
        {
            _bannerClicks[(int)slot] = clicked;
            int index = (int)slot;
            banner = new BannerView(_engine.CurrentScene!, _root!, slot, height, () => _bannerClicks[index]?.Invoke());
            _banners[(int)slot] = banner;
        }
        _bannerClicks[(int)slot] = clicked;
        banner.Show(creative, position);
        StackTopBanners();
        return true;
    }

    internal void HideBanner(BannerSlot slot)
    {
        _banners[(int)slot]?.Hide();
        StackTopBanners();
    }

    /// <summary>
    /// Two top banners at once are stacked, the primary one on top, rather than drawn over each
    /// other; the game's interface lays out below the strip they take.
    /// </summary>
    private void StackTopBanners()
    {
        bool primaryUp = BannerVisible(BannerSlot.PrimaryTop);
        bool mediationUp = BannerVisible(BannerSlot.MediationTop);
        _banners[(int)BannerSlot.MediationTop]?.MoveTo(new Vector2(0f, primaryUp ? BannerView.TopHeight : 0f));
        _engine.Interface.ReservedTop = ((primaryUp ? 1 : 0) + (mediationUp ? 1 : 0)) * BannerView.TopHeight;
    }

    // ---------------------------------------------------------------- full-screen ads

    /// <summary>Puts a full-screen ad up; false when another is up or there is no scene to show it in.</summary>
    internal bool Present(FullScreenAd ad)
    {
        if (_current != null || !_serving || !EnsureRoot()) return false;
        _view ??= new FullScreenView(_engine.CurrentScene!, _root!, () => _current?.Clicked?.Invoke(), () => Close());
        _current = ad;
        _endedReported = false;
        _view.Open(ad);
        _engine.Log.Line(ad.Network + ": " + Describe(ad.Kind) + " shown");
        return true;
    }

    /// <summary>Closes the full-screen ad if it may be closed now; its network hears whether it was watched to the end.</summary>
    public bool Close()
    {
        var ad = _current;
        if (ad == null || !ad.CanClose) return false;
        _current = null;
        _downOn = null;
        _tookInput = true;
        _view?.Hide();
        _engine.Log.Line(ad.Network + ": " + Describe(ad.Kind) + (ad.IsVideo && !ad.WatchedToEnd ? " closed early" : " closed"));
        ad.Closed(ad.WatchedToEnd);
        return true;
    }

    private static string Describe(FullScreenKind kind) => kind switch
    {
        FullScreenKind.RewardedVideo => "rewarded video",
        FullScreenKind.Video => "video",
        FullScreenKind.OfferWall => "offer wall",
        _ => "interstitial",
    };

    /// <summary>Runs the full-screen ad's time and input; called once a frame with real time.</summary>
    internal void Advance(float seconds)
    {
        _tookInput = false;
        // Banners that went with a torn-down stage no longer cover anything.
        if (_root is { IsDestroyed: true } && _engine.Interface.ReservedTop > 0f) _engine.Interface.ReservedTop = 0f;
        var ad = _current;
        if (ad == null) return;
        if (_view == null || !_view.Visible || _root == null || _root.IsDestroyed)
        {
            // The stage went with a scene that was torn down: the ad can no longer be seen, so it ends unwatched.
            _current = null;
            if (ad.TornDown != null) ad.TornDown();
            else ad.Closed(false);
            return;
        }
        ad.Elapsed += seconds;
        if (ad.IsVideo && ad.WatchedToEnd && !_endedReported)
        {
            _endedReported = true;
            ad.Ended?.Invoke();
        }
        _view.Update(ad);
        TakeInput();
        if (_current == ad && CloseWhenAllowed && ad.CanClose && ad.WatchedToEnd) Close();
    }

    private void TakeInput()
    {
        var input = _engine.Input;
        // The ad is above every dialog of the game, so it reads the keys a game dialog holds back.
        if (input.WasPressedUnfiltered(Key.Escape) || input.WasPressedUnfiltered(Key.Enter) || input.WasPressedUnfiltered(Key.Backspace)
            || input.WasPressedUnfiltered(GamepadButton.East) || input.WasPressedUnfiltered(GamepadButton.South))
        {
            Close();
            return;
        }
        Vector2 p;
        bool down, up;
        if (input.TouchCount > 0)
        {
            var t = input.Touches[0];
            p = new Vector2(t.Position.X, input.ScreenHeight - t.Position.Y);
            down = t.Phase == TouchPhase.Began;
            up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        }
        else
        {
            p = input.PointerFromTop;
            down = input.WentDown(PointerButton.Left);
            up = input.WentUp(PointerButton.Left);
        }
        if (down)
        {
            _downOn = ButtonAt(p);
            if (_downOn != null) _downOn.IsPressedDown = true;
        }
        if (up && _downOn != null)
        {
            var pressed = _downOn;
            pressed.IsPressedDown = false;
            _downOn = null;
            if (ButtonAt(p) == pressed) pressed.Press();
        }
    }

    private UiButton? ButtonAt(Vector2 p)
    {
        if (_view == null) return null;
        int w = _engine.Input.ScreenWidth, h = _engine.Input.ScreenHeight;
        if (Hit(_view.CloseButton, p, w, h)) return _view.CloseButton;
        return Hit(_view.ActionButton, p, w, h) ? _view.ActionButton : null;
    }

    private static bool Hit(UiButton b, Vector2 p, int w, int h) =>
        b.Owner.ActiveInHierarchy && b.Owner.Get<AnchoredRect>()!.Resolve(w, h).Contains(p);

    private bool EnsureRoot()
    {
        if (_root != null && !_root.IsDestroyed) return true;
        if (_engine.CurrentScene == null) return false;
        _root = _engine.Kept.Create(ObjectName);
        var canvas = _root.Add<Canvas>();
        canvas.Order = CanvasOrder;
        canvas.KeepsClearOfReservedTop = false;
        Array.Clear(_banners);
        _engine.Interface.ReservedTop = 0f;
        _view = null;
        return true;
    }
}
