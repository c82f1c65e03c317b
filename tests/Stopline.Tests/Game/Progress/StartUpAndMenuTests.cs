/*
 * Follows the game from its loading scene into the main menu and tries the menu's buttons. The
 * start-up tests build an EngineFixture themselves because they must act before the first step,
 * while the menu tests use MenuScreens.Open. Outcomes are read from the fixture's recorders:
 * requested scenes, sounds, store, log and device.
 */
using Stopline.Ads;
using Stopline.Progress;
using Stopline.Settings;

namespace Stopline.Tests.Game.Progress;

public sealed class StartUpAndMenuTests
{
    [Fact]
    public void Start_up_restores_the_time_scale_keeps_the_screen_awake_and_opens_the_menu_after_three_seconds()
    {
        var catalogue = GameCatalogue.Create();
        using var fx = new EngineFixture(catalogue: catalogue);
        // Time is stopped before the scene starts, and the scale is checked before any step, so
        // starting the scene must itself restore it.
        fx.Engine.Time.TimeScale = 0f;
        fx.Start(SceneNames.Loading);
        Assert.Equal(1f, fx.Engine.Time.TimeScale);
        fx.Step();
        Assert.True(fx.Device.ScreenKeptAwake);
        var bar = fx.Scene.FindBehaviour<LoadingBar>()!;
        fx.StepSeconds(1.5f);
        // About 1.5 of the 3 seconds have passed, so the bar stands near 0.5; the range leaves
        // room for whole frames.
        Assert.InRange(bar.Progress, 0.45f, 0.55f);
        Assert.Empty(fx.Requests);
        // The step limit makes a load that never comes end the wait instead of hanging the test.
        fx.StepUntil(() => fx.Requests.Count > 0, 120);
        Assert.Equal(SceneNames.Home, fx.Requests[0].Scene);
        Assert.InRange(fx.Requests[0].At, 2.98, 3.05);
        fx.Step();
        Assert.Equal(SceneNames.Home, fx.SceneName);
    }

    [Fact]
    public void Start_up_creates_each_kept_ad_holder_once_however_often_it_runs()
    {
        // AdNetwork's state is static, so it is cleared before the test and again in the finally
        // block, even when an assertion fails.
        AdNetwork.Reset();
        try
        {
            var catalogue = GameCatalogue.Create();
            using var fx = new EngineFixture(catalogue: catalogue);
            fx.Start(SceneNames.Loading);
            // Loading the same scene again runs start-up a second time while the kept holders
            // survive. A start-up that did not look for them would leave two of each.
            fx.Engine.LoadScene(SceneNames.Loading);
            fx.Step();
            Assert.Equal(SceneNames.Loading, fx.SceneName);
            var banners = new List<PrimaryBanner>();
            fx.Scene.FindBehaviours(banners, includeInactive: false);
            Assert.Single(banners);
            Assert.True(banners[0].Owner.KeepAcrossLoads);
            Assert.NotNull(banners[0].bannerView);
            var interstitials = new List<PrimaryInterstitial>();
            fx.Scene.FindBehaviours(interstitials);
            Assert.Single(interstitials);
            var audience = new List<AudienceRewarded>();
            fx.Scene.FindBehaviours(audience);
            Assert.Single(audience);
        }
        finally
        {
            AdNetwork.Reset();
        }
    }

    [Theory]
    // button, scene asked for (or null), click heard, loading overlay shown
    [InlineData("PlayButton", SceneNames.CarChoose, true, true)]
    [InlineData("DepotButton", SceneNames.TrainDepot, true, true)]
    [InlineData("FeedbackButton", null, true, false)]
    [InlineData("MoreButton", null, true, false)]
    [InlineData("RateButton", null, false, false)]
    [InlineData("PrivacyButton", null, false, false)]
    [InlineData("PopUpButton", null, false, false)]
    public void Main_menu_buttons(string name, string? scene, bool click, bool overlay)
    {
        using var fx = MenuScreens.Open(SceneNames.Home);
        // Press reports true for buttons that load nothing too, so the null rows show a press that
        // was taken, not one that was ignored.
        Assert.True(fx.Button(name).Press());
        Assert.Equal(scene, fx.Engine.RequestedScene);
        Assert.Equal(click ? 1 : 0, fx.Audio.Count("click"));
        Assert.Equal(overlay, fx.Scene.Find("loading", includeInactive: true)!.ActiveSelf);
    }

    [Fact]
    public void Links_rate_us_and_exit()
    {
        using var fx = MenuScreens.Open(SceneNames.Home);
        fx.Button("RateButton").Press();
        Assert.Equal(1, fx.Store.ReadInt("rate"));
        // The rate mark is written but not flushed by the press.
        Assert.Null(fx.Store.Flushed("rate"));
        fx.Button("PrivacyButton").Press();
        fx.Button("MoreButton").Press();
        fx.Button("PopUpButton").Press();
        Assert.Contains("privacy", fx.Log.Lines);
        // Addresses are recorded in press order: rate 0, privacy 1, more 2, pop-up 3. The indexes
        // below depend on that order.
        Assert.Equal(4, fx.Device.OpenedAddresses.Count);
        var links = GameSettings.Of(fx.Engine).Links;
        Assert.Equal(links.PrivacyPolicy, fx.Device.OpenedAddresses[1]);
        Assert.Equal(links.MainMenuCrossSell, fx.Device.OpenedAddresses[3]);

        // The exit button only shows the confirmation; no keeps the game, yes quits.
        fx.Button("ExitButton").Press();
        Assert.False(fx.Device.QuitAsked);
        fx.Button("Exit_NoButton").Press();
        // Find without includeInactive passes over hidden objects, so null means the dialog is no
        // longer showing.
        Assert.Null(fx.Scene.Find("ExitDialog"));
        Assert.False(fx.Device.QuitAsked);
        fx.Button("ExitButton").Press();
        fx.Button("Exit_YesButton").Press();
        Assert.True(fx.Device.QuitAsked);
    }
}
