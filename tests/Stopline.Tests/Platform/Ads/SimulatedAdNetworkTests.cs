/*
 * Runs the simulated ad networks on an engine whose time moves only when a test steps it. Each
 * test calls Start first, which sets the fill, installs the networks and starts a scene with a
 * frame counter in it. The tests then load and show ads, step just past the configured delays, and
 * read the results from the ad stage, the hooks and the frame counter. LoadedInterstitial is the
 * shortcut for tests that need an ad ready to show.
 */
using Stopline.Platform.Input;
using System.Numerics;
using Stopline.Platform.Ads;
using Stopline.Platform.Ads.Simulated;
using Stopline.Platform.Audio;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Tests.Platform.Ads;

public sealed class SimulatedAdNetworkTests : IDisposable
{
    /// <summary>
    /// A count that stands still between two steps is how a test sees that the game is held.
    /// </summary>
    private sealed class FrameCounter : Behaviour
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    private readonly EngineFixture _f = new();
    /// <summary>
    /// Waits in the tests follow from these numbers: 1.1 seconds passes a load, 3.1 seconds brings
    /// the interstitial's close button and 5.2 seconds finishes a rewarded video.
    /// </summary>
    private readonly AdSimulationSettings _settings = new() { LoadSeconds = 1, InterstitialCloseSeconds = 3, RewardedVideoSeconds = 5 };
    /// <summary>
    /// This and the networks below are null until Start has run.
    /// </summary>
    private FrameCounter _game = null!;
    private SimulatedAdNetworks _ads = null!;

    /// <summary>
    /// The fixture's own Dispose checks the log once more, so an error raised after the last step
    /// still fails the test.
    /// </summary>
    public void Dispose() => _f.Dispose();

    private void Start(double fill = 1)
    {
        // The fills are set before Install and the networks are installed before the first scene
        // starts, so the first load already runs under them. A fill of 1 gives an ad for each load
        // and 0 gives none.
        _settings.SetAllFills(fill);
        _ads = SimulatedAdNetworks.Install(_f.Engine, _settings);
        _f.Start(s => _game = s.Create("Game").Add<FrameCounter>());
    }

    /// <summary>
    /// Needs Start to have run. The load is checked here, so a test that fails later does so for
    /// its own reason and not for want of an ad.
    /// </summary>
    private IPrimaryInterstitial LoadedInterstitial()
    {
        var ad = _ads.Primary.CreateInterstitial("unit");
        ad.Load(new PrimaryRequestBuilder().Build());
        _f.StepSeconds(1.1f);
        Assert.True(ad.IsLoaded);
        return ad;
    }

    [Fact]
    public void A_full_screen_ad_holds_the_game_until_its_close_button_is_shown_and_pressed()
    {
        Start();
        var ad = LoadedInterstitial();
        var hooks = new List<string>();
        ad.Opening += () => hooks.Add("opening");
        ad.Closed += () => hooks.Add("closed");

        ad.Show();
        // Showing uses up the loaded ad, so another show would need another load.
        Assert.False(ad.IsLoaded);
        int frames = _game.Frames;
        // Scaled time must stand still as well as the frame count, although the ad's own countdown
        // goes on while the engine steps.
        double scaled = _f.Now;
        _f.StepSeconds(2f);
        Assert.Equal(frames, _game.Frames);
        Assert.Equal(scaled, _f.Now);
        Assert.False(_ads.Stage.Close());     // no close button yet

        // 2 and 1.1 seconds make 3.1, just past the three seconds before the close button appears.
        _f.StepSeconds(1.1f);
        Assert.True(_ads.Stage.Close());
        // The hooks and the game's frames are checked two frames after the close, so the test does
        // not ask for them to arrive inside Close itself.
        _f.Step(2);
        Assert.Equal(new[] { "opening", "closed" }, hooks);
        Assert.True(_game.Frames > frames);
        Assert.False(_ads.Stage.ShowingFullScreen);
    }

    [Fact]
    public void The_games_sound_and_its_music_are_held_while_a_full_screen_ad_is_up()
    {
        Start();
        var engine = _f.Scene.Create("Engine").Add<AudioSource>();
        engine.Clip = new AudioClip("engine", new float[800], 8000);
        engine.Loop = true;
        var music = _f.Scene.Create("Music").Add<AudioSource>();
        music.Clip = new AudioClip("music", new float[800], 8000);
        music.Loop = true;
        // Music with this flag goes on through an ordinary pause, so finding it held below shows
        // that an ad silences more than a pause does.
        music.PlaysThroughPause = true;
        music.VolumeWhilePaused = 0.4f;
        var ad = LoadedInterstitial();
        engine.Play();
        music.Play();
        _f.Step();

        ad.Show();
        _f.Step();
        Assert.True(_f.Audio.Last("engine").Held);
        Assert.True(_f.Audio.Last("music").Held);

        _f.StepSeconds(3.1f);
        Assert.True(_ads.Stage.Close());
        _f.Step(2);
        Assert.False(_f.Audio.Last("engine").Held);
        Assert.False(_f.Audio.Last("music").Held);
        // Full volume shows that the paused level of 0.4 does not linger after the ad.
        Assert.Equal(1f, _f.Audio.Last("music").Volume, 3);
    }

    [Fact]
    public void A_load_without_fill_fails_after_the_delay_and_leaves_nothing_to_show()
    {
        Start(fill: 0);
        var ad = _ads.Primary.CreateInterstitial("unit");
        string? failure = null;
        ad.FailedToLoad += m => failure = m;
        ad.Load(new PrimaryRequestBuilder().Build());
        // Half a second is short of the one-second delay; the further 0.6 makes 1.1 and passes it.
        // A failure reported at once would be caught by the null check.
        _f.StepSeconds(0.5f);
        Assert.Null(failure);
        _f.StepSeconds(0.6f);
        Assert.Equal("No fill", failure);

        // Showing an ad that never loaded must do nothing, and must log no error either, since the
        // fixture would fail the test on one.
        ad.Show();
        Assert.False(_ads.Stage.ShowingFullScreen);
    }

    [Theory]
    [InlineData(2f, VideoAdResult.Skipped)]
    [InlineData(5.2f, VideoAdResult.Finished)]
    public void A_rewarded_video_closed_before_its_end_is_skipped(float watched, VideoAdResult expected)
    {
        Start();
        // Nothing asks for a load here: the placement becomes ready by itself once the load delay
        // has passed.
        _f.StepSeconds(1.1f);
        Assert.True(_ads.Video.IsReady("rewardedVideo"));
        var results = new List<VideoAdResult>();
        _ads.Video.Show("rewardedVideo", results.Add);
        _f.StepSeconds(watched);
        Assert.True(_ads.Stage.Close());
        // The result is delivered during Close, with no step in between.
        Assert.Equal(new[] { expected }, results);
        Assert.False(_ads.Video.IsReady("rewardedVideo"));
        // The spent placement loads its next video by itself and is ready again after another
        // delay.
        _f.StepSeconds(1.1f);
        Assert.True(_ads.Video.IsReady("rewardedVideo"));
    }

    [Fact]
    public void A_second_full_screen_ad_is_refused_while_one_is_up()
    {
        Start();
        _f.StepSeconds(1.1f);
        var results = new List<VideoAdResult>();
        _ads.Video.Show(null, results.Add);
        _ads.Video.Show("rewardedVideo", results.Add);
        // The refused call answers at once with Failed. The first video is still running and has
        // reported nothing, and the placement named in the refused call stays ready.
        Assert.Equal(new[] { VideoAdResult.Failed }, results);
        Assert.True(_ads.Video.IsReady("rewardedVideo"));
    }

    [Fact]
    public void Mediation_hooks_arrive_only_through_its_event_dispatch_object()
    {
        Start();
        var heard = new List<string>();
        var mediation = _ads.Mediation;
        mediation.RewardedVideoAvailabilityChanged += a => heard.Add("available " + a);
        mediation.RewardedVideoRewarded += p => heard.Add("rewarded " + p.RewardName);
        mediation.Initialize("0000a0b1");
        _f.StepSeconds(1.1f);
        Assert.True(mediation.RewardedVideoAvailable);
        // The availability is already true, yet no hook has run, because no dispatch object is in
        // the scene. The event is kept, not lost: it is heard below once the object exists.
        Assert.Empty(heard);

        _f.Scene.Create("Dispatch").Add<MediationEventDispatch>().Network = mediation;
        _f.Step(2);
        Assert.Equal(new[] { "available True" }, heard);

        mediation.ShowRewardedVideo("Rewarded");
        _f.StepSeconds(5.2f);
        Assert.True(_ads.Stage.Close());
        _f.Step(2);
        // Order matters here: availability drops before the reward arrives, and the reward comes
        // only after the video has run its five seconds and been closed.
        Assert.Equal(new[] { "available True", "available False", "rewarded Rewarded" }, heard);
    }

    [Fact]
    public void The_click_that_closes_an_ad_does_not_press_the_game_button_under_it()
    {
        Start();
        int pressed = 0;
        var under = _f.Scene.Create("Under");
        AnchoredRect.On(under, Vector2.Zero, Vector2.Zero, new Vector2(800, 480));
        under.Add<UiButton>().Bind(() => pressed++);
        LoadedInterstitial().Show();
        _f.StepSeconds(3.1f);

        // Inactive objects are searched too, so a close button that has not appeared fails on the
        // next check and not on a null.
        var close = _f.Scene.Find("Close", includeInactive: true)!;
        Assert.True(close.ActiveInHierarchy);
        // The resolved rectangle is measured from the top left, which is the origin
        // SetPointerFromTop expects.
        var at = close.Get<AnchoredRect>()!.Resolve(_f.Engine.Input.ScreenWidth, _f.Engine.Input.ScreenHeight).Center;
        _f.Engine.Input.SetPointerFromTop(at);
        // Press and release are given a frame each, so that the interface sees two separate edges.
        _f.Engine.Input.SetButton(PointerButton.Left, true);
        _f.Step();
        _f.Engine.Input.SetButton(PointerButton.Left, false);
        _f.Step();
        Assert.False(_ads.Stage.ShowingFullScreen);
        // Extra frames give a click that leaked through the ad time to reach the game's button
        // after the game resumes.
        _f.Step(3);
        Assert.Equal(0, pressed);
    }

    [Fact]
    public void The_stage_keeps_its_banner_across_a_scene_load()
    {
        Start();
        // The next scene builds nothing, so the stage object found after the load was not put
        // there by the scene.
        _f.Catalogue.Add("Next", _ => { });
        var banner = _ads.Primary.CreateBannerView("unit", BannerEdge.Top);
        banner.Load(new PrimaryRequestBuilder().Build());
        _f.StepSeconds(1.1f);
        banner.Show();
        Assert.True(_ads.Stage.BannerVisible(BannerSlot.PrimaryTop));

        _f.Engine.LoadScene("Next");
        _f.Step(2);
        Assert.True(_ads.Stage.BannerVisible(BannerSlot.PrimaryTop));
        Assert.NotNull(_f.Scene.Find(AdStage.ObjectName));
        banner.Hide();
        Assert.False(_ads.Stage.BannerVisible(BannerSlot.PrimaryTop));
    }

    [Fact]
    public void A_top_banner_spans_the_window_and_the_games_interface_lays_out_below_it()
    {
        Start();
        var canvas = _f.Scene.Create("Menu");
        canvas.Add<Canvas>();
        var back = _f.Scene.Create("Back", canvas);
        AnchoredRect.On(back, Vector2.Zero, new Vector2(10, 10), new Vector2(100, 40));
        int w = _f.Engine.Input.ScreenWidth, h = _f.Engine.Input.ScreenHeight;
        float before = back.Get<AnchoredRect>()!.Resolve(w, h).Y;
        var banner = _ads.Primary.CreateBannerView("unit", BannerEdge.Top);
        banner.Load(new PrimaryRequestBuilder().Build());
        _f.StepSeconds(1.1f);

        banner.Show();
        var strip = _f.Scene.Find("Banner PrimaryTop")!.Get<AnchoredRect>()!.Resolve(w, h);
        // The strip's own height is used as the expected one, so only its corner and full width
        // are fixed here, not a particular height.
        Assert.Equal(new PixelRect(0, 0, w, strip.Height), strip);
        Assert.Equal(before + strip.Height, back.Get<AnchoredRect>()!.Resolve(w, h).Y, 3);

        banner.Hide();
        Assert.Equal(before, back.Get<AnchoredRect>()!.Resolve(w, h).Y, 3);
    }

    [Fact]
    public void Escape_closes_an_ad_even_while_a_game_dialog_holds_the_keys_back()
    {
        Start();
        var dialog = _f.Scene.Create("Dialog");
        AnchoredRect.On(dialog, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        dialog.Add<UiDialog>();
        var ad = LoadedInterstitial();
        // Confirms that the dialog really holds the keys back; without that, a working Escape
        // would prove nothing.
        Assert.True(_f.Engine.Input.KeysHeldBack);

        ad.Show();
        _f.StepSeconds(3.1f);
        _f.Engine.Input.TapKey(Key.Escape);
        _f.Step();
        Assert.False(_ads.Stage.ShowingFullScreen);
    }

    [Theory]
    [InlineData("PrimaryFill", 1.5)]
    [InlineData("VideoFill", double.NaN)]
    [InlineData("InterstitialCloseSeconds", -1)]
    [InlineData("RewardedVideoSeconds", double.PositiveInfinity)]
    [InlineData("LoadSeconds", 1e6)]
    public void A_setting_that_would_break_the_ads_is_reported_and_replaced_by_its_default(string name, double value)
    {
        var settings = new AdSimulationSettings();
        // The setting is found by name at run time, so renaming a property breaks these cases only
        // when they run.
        var property = typeof(AdSimulationSettings).GetProperty(name)!;
        property.SetValue(settings, value);
        var reports = new List<string>();

        var checkedSettings = settings.Checked(reports.Add);

        // Comparing with a fresh instance keeps the test right when a default changes.
        Assert.Equal(property.GetValue(new AdSimulationSettings()), property.GetValue(checkedSettings));
        Assert.Contains(name, Assert.Single(reports));

        // The defaults must pass their own check without a report, or a replaced value would be no
        // better than the broken one.
        var none = new List<string>();
        new AdSimulationSettings().Checked(none.Add);
        Assert.Empty(none);
    }
}
