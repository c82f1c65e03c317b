using System.Globalization;
using Stopline.Platform.Ads;
using Stopline.Platform.Device;
using Stopline.Platform.Frames;
using Stopline.Platform.Logging;
using Stopline.Platform.Scenes;

namespace Stopline.Ads;

/// <summary>
/// The one door to the game's four ad networks: their configuration, the store links, the
/// game-wide rewarded announcement, and one operation per ad action. Every operation returns at
/// once; when no network has an ad ready nothing is shown, a diagnostic line is logged, and the
/// caller goes on. Several operations fall back along a fixed chain chosen by an option.
/// <para>
/// The facade is static by design. It forwards to the <see cref="AdService"/> the running game put
/// in with <see cref="Use"/>: that service's engine gets the log lines and is searched for scene
/// objects, its networks serve the ads and it keeps the announcement's subscribers. The service in
/// use belongs to the flow of control that put it in, so tests that run engines side by side each
/// reach their own; the identifiers, keys and links are process-wide, set once from the settings.
/// </para>
/// </summary>
public sealed class AdNetwork : Behaviour
{
    /// <summary>Raised when a rewarded video has earned its reward; every raise passes true.</summary>
    public static event Rewarded_video_delegate? Rewarded_ad_Announcements
    {
        add => Service.Subscribe(value);
        remove => Service.Unsubscribe(value);
    }

    public static string PRIMARY_APP_ID = AdSettings.PrimaryAppId;
    public static string PRIMARY_ID = AdSettings.PrimaryBannerId;
    public static string PRIMARY_INTERSTITIAL_ID = AdSettings.PrimaryInterstitialId;
    public static string AD_Rewarded_ID = AdSettings.PrimaryRewardedId;
    public static string uniqueUserId = AdSettings.UniqueUserId;
    public static string appKey = AdSettings.MediationAppKey;
    public static string AUDIENCE_BANNER_ID = AdSettings.AudienceBannerId;
    public static string AUDIENCE_INTERSTITIAL_ID = AdSettings.AudienceInterstitialId;
    public static string AUDIENCE_REWARDED_ID = AdSettings.AudienceRewardedId;
    public static string AUDIENCE_NATIVE_ID = AdSettings.AudienceNativeId;
    public static string PACKAGE_NAME = AdSettings.PackageName;
    public static string MORE_APPS_URL = AdSettings.MoreAppsUrl;

    // The primary network's request values: test-device hashes and keywords.
    public static string TEST_DEVICE_A = AdSettings.TestDeviceA;
    public static string TEST_DEVICE_B = AdSettings.TestDeviceB;
    public static string KEYWORD_A = AdSettings.KeywordA;
    public static string KEYWORD_B = AdSettings.KeywordB;
    public static object? rewardBasedVideo;
    public static bool rewardBasedEventHandlersSet;
    public static bool _is_AlternateAd = true;
    public static bool _is_AlternateAd_custome = true;

    /// <summary>The pause / game-over ad runs only while this is 0; nothing changes it.</summary>
    public static int _is_AlternateAd_counter;

    public static int _is_AlternateAd_counter_restart;
    public static bool _is_AlternateAd_counter_home = true;

    /// <summary>
    /// The mediation network's latest report of rewarded-video availability; the cross-promotion
    /// page shows an item only while it is true.
    /// </summary>
    public static bool CrossPromoStartPermission
    {
        get => Service.CrossPromoStartPermission;
        set => Service.CrossPromoStartPermission = value;
    }

    public const string VideoRewardedPlacement = "rewardedVideo";
    public const string MediationRewardedPlacement = "Rewarded";

    /// <summary>The app store's web address; the rate-us link points at its app-details page.</summary>
    public static string STORE_WEB_ADDRESS = AdSettings.StoreWebAddress;

    private static readonly AsyncLocal<AdService?> InUse = new();
    private static readonly AdService DetachedService = AdService.Detached(DetachedLog.Instance);

    // Flags of a facade placed on a scene object; nothing reads them.
    public bool showInterstitial = true;
    public bool showMoreApps = true;
    public bool showRewardedVideo = true;

    // ---------------------------------------------------------------- the service in use

    /// <summary>Makes <paramref name="service"/> the one the facade forwards to, on this flow of control; null puts none.</summary>
    public static void Use(AdService? service) => InUse.Value = service;

    /// <summary>The service in use; a stand-in that shows nothing and writes to the console while the game has put none in.</summary>
    public static AdService Service => InUse.Value ?? DetachedService;

    /// <summary>Sets the identifiers, keys and store links from their settings.</summary>
    public static void Configure(Settings.AdAccountSettings accounts, Settings.LinkSettings links)
    {
        PRIMARY_APP_ID = accounts.PrimaryAppId;
        PRIMARY_ID = accounts.PrimaryBannerId;
        PRIMARY_INTERSTITIAL_ID = accounts.PrimaryInterstitialId;
        AD_Rewarded_ID = accounts.PrimaryRewardedId;
        uniqueUserId = accounts.UniqueUserId;
        appKey = accounts.MediationAppKey;
        AUDIENCE_BANNER_ID = accounts.AudienceBannerId;
        AUDIENCE_INTERSTITIAL_ID = accounts.AudienceInterstitialId;
        AUDIENCE_REWARDED_ID = accounts.AudienceRewardedId;
        AUDIENCE_NATIVE_ID = accounts.AudienceNativeId;
        TEST_DEVICE_A = accounts.TestDeviceA;
        TEST_DEVICE_B = accounts.TestDeviceB;
        KEYWORD_A = accounts.KeywordA;
        KEYWORD_B = accounts.KeywordB;
        PACKAGE_NAME = links.PackageName;
        MORE_APPS_URL = links.MoreApps;
        STORE_WEB_ADDRESS = links.StoreWebAddress;
    }

    /// <summary>The engine whose scenes the facade and its holders live in.</summary>
    internal static Engine? AttachedEngine => Service.Engine;

    /// <summary>
    /// True where the phone ad SDKs are present: on Android and iPhone, and wherever networks that
    /// stand in for them (the desktop's simulated networks) serve the game.
    /// </summary>
    public static bool PhoneAdSdksPresent =>
        AttachedEngine?.Device.Platform is RunningPlatform.Android or RunningPlatform.Phone || Networks.StandsInForPhoneSdks;

    internal static ILog Log => Service.Log;

    internal static IAdNetworks Networks => Service.Networks;

    /// <summary>Puts the process-wide static state back to its initial values (tests start from here).</summary>
    public static void Reset()
    {
        PRIMARY_APP_ID = AdSettings.PrimaryAppId;
        PRIMARY_ID = AdSettings.PrimaryBannerId;
        PRIMARY_INTERSTITIAL_ID = AdSettings.PrimaryInterstitialId;
        AD_Rewarded_ID = AdSettings.PrimaryRewardedId;
        uniqueUserId = AdSettings.UniqueUserId;
        appKey = AdSettings.MediationAppKey;
        AUDIENCE_BANNER_ID = AdSettings.AudienceBannerId;
        AUDIENCE_INTERSTITIAL_ID = AdSettings.AudienceInterstitialId;
        AUDIENCE_REWARDED_ID = AdSettings.AudienceRewardedId;
        AUDIENCE_NATIVE_ID = AdSettings.AudienceNativeId;
        PACKAGE_NAME = AdSettings.PackageName;
        MORE_APPS_URL = AdSettings.MoreAppsUrl;
        STORE_WEB_ADDRESS = AdSettings.StoreWebAddress;
        TEST_DEVICE_A = AdSettings.TestDeviceA;
        TEST_DEVICE_B = AdSettings.TestDeviceB;
        KEYWORD_A = AdSettings.KeywordA;
        KEYWORD_B = AdSettings.KeywordB;
        rewardBasedVideo = null;
        rewardBasedEventHandlersSet = false;
        _is_AlternateAd = true;
        _is_AlternateAd_custome = true;
        _is_AlternateAd_counter = 0;
        _is_AlternateAd_counter_restart = 0;
        _is_AlternateAd_counter_home = true;
        CrossPromoStartPermission = false;
    }

    // ---------------------------------------------------------------- links and the announcement

    /// <summary>The store's app-details page of this game, in English.</summary>
    public static string rateUsLink() =>
        STORE_WEB_ADDRESS + "/store/apps/details?id=" + Uri.EscapeDataString(PACKAGE_NAME ?? "") + "&hl=en";

    public static string moreAppsLink() => MORE_APPS_URL;

    /// <summary>Raises the announcement with (<paramref name="val"/>, <paramref name="vals"/>) when anyone listens.</summary>
    public static void Rewarded_Ad_Event_Announcements(bool val, string vals) => Announce(val, vals);

    private static void Announce(bool value, string name)
    {
        // The subscriber list is immutable: a raise works on the list as it stood when it began.
        var handlers = Service.Subscribers;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Rewarded_video_delegate)d)(value, name); }
            catch (Exception e) { Log.Error($"rewarded announcement handler {d.Method.Name} failed: {e.Message}"); }
        }
    }

    // ---------------------------------------------------------------- start-up

    public static void loadAdNetwork() => LoadAdNetworks();

    internal static void LoadAdNetworks()
    {
        Networks.Primary.Initialize(static () => { });
        if (PhoneAdSdksPresent) Initialize_Mediation_Sdk();
    }

    public static void Initialize_Mediation_Sdk()
    {
        Log.Line("Initialize_Mediation_Sdk: starting the mediation agent");
        Log.Line("Initialize_Mediation_Sdk: validating the mediation integration");
        Networks.Mediation.Initialize(appKey);
        Networks.Mediation.ValidateIntegration();
        mediationnEventss();
    }

    public static void mediationnEventss() => Mediation_Rewarded_Events_SetpUp();

    // Each hook is taken off before it goes on, so a second start-up (the loading scene entered
    // again) leaves one subscription and a reward is still announced once.

    /// <summary>Subscribes the mediation interstitial's hooks; start-up does not call it.</summary>
    public static void Setup_Mediation_Interstitial_Events()
    {
        var m = Networks.Mediation;
        m.InterstitialReadyHook -= InterstitialAdReadyEvent;
        m.InterstitialReadyHook += InterstitialAdReadyEvent;
        m.InterstitialLoadFailed -= InterstitialAdLoadFailedEvent;
        m.InterstitialLoadFailed += InterstitialAdLoadFailedEvent;
        m.InterstitialShowSucceeded -= InterstitialAdShowSucceededEvent;
        m.InterstitialShowSucceeded += InterstitialAdShowSucceededEvent;
        m.InterstitialShowFailed -= InterstitialAdShowFailedEvent;
        m.InterstitialShowFailed += InterstitialAdShowFailedEvent;
        m.InterstitialClicked -= InterstitialAdClickedEvent;
        m.InterstitialClicked += InterstitialAdClickedEvent;
        m.InterstitialOpened -= InterstitialAdOpenedEvent;
        m.InterstitialOpened += InterstitialAdOpenedEvent;
        m.InterstitialClosed -= InterstitialAdClosedEvent;
        m.InterstitialClosed += InterstitialAdClosedEvent;
    }

    public static void Mediation_Rewarded_Events_SetpUp()
    {
        var m = Networks.Mediation;
        m.RewardedVideoOpened -= RewardedVideoAdOpenedEvent;
        m.RewardedVideoOpened += RewardedVideoAdOpenedEvent;
        m.RewardedVideoClosed -= RewardedVideoAdClosedEvent;
        m.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        m.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        m.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        m.RewardedVideoStarted -= RewardedVideoAdStartedEvent;
        m.RewardedVideoStarted += RewardedVideoAdStartedEvent;
        m.RewardedVideoEnded -= RewardedVideoAdEndedEvent;
        m.RewardedVideoEnded += RewardedVideoAdEndedEvent;
        m.RewardedVideoRewarded -= RewardedVideoAdRewardedEvent;
        m.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        m.RewardedVideoShowFailed -= RewardedVideoAdShowFailedEvent;
        m.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
    }

    /// <summary>Asks the cross-promotion page, if one is loaded, to show its next app in order.</summary>
    public static void Show_Cross_Promo()
    {
        var page = AttachedEngine?.CurrentScene?.FindBehaviour<ICrossPromoPage>();
        if (page == null)
        {
            Log.Line("Cross promo:No Instance found-or error!!!");
            return;
        }
        page.Show_My_Cross_Promo(false);
    }

    // ---------------------------------------------------------------- banners

    public static void showPrimary() => PrimaryBanner.instance?.show();

    public static void hidePrimary() => PrimaryBanner.instance?.hide();

    public static void Mediation_Banner_Load() => Networks.Mediation.LoadBanner(BannerEdge.Top);

    public static void Mediation_Banner_Display() => Networks.Mediation.DisplayBanner();

    public static void Mediation_Banner_Hide() => Networks.Mediation.HideBanner();

    public static void LoadBanner_audience() => AudienceBanner.instance?.LoadBanner();

    // ---------------------------------------------------------------- interstitials

    public static void PreLoad_PrimaryInterstitial() => PrimaryInterstitial.instance?.PreLoad_Interstitial();

    /// <summary>The primary interstitial; when it is not loaded, the fallback that <paramref name="option"/> selects.</summary>
    public static void showPrimaryInterstitial(int option) => PrimaryInterstitial.instance?.show(option);

    public static void Mediation_Interstitial_Load() => Networks.Mediation.LoadInterstitial();

    public static void Mediation_Interstitial_Show()
    {
        var mediation = Networks.Mediation;
        if (mediation.InterstitialReady) mediation.ShowInterstitial();
        else Log.Line("Mediation_Interstitial_Show: no mediation interstitial is ready");
    }

    public static void audience_LoadInterstitial() => AudienceInterstitial.instance?.LoadInterstitial();

    /// <summary>The audience interstitial; when it is not loaded, the fallback that <paramref name="option"/> selects.</summary>
    public static void audience_ShowInterstitial(int option) => AudienceInterstitial.instance?.ShowInterstitial(option);

    public static void LoadInterstitialButtonClicked()
    {
        Log.Line("LoadInterstitialButtonClicked");
        Networks.Mediation.LoadInterstitial();
    }

    public static void ShowInterstitialButtonClicked()
    {
        Log.Line("ShowInterstitialButtonClicked");
        var mediation = Networks.Mediation;
        if (mediation.InterstitialReady) mediation.ShowInterstitial();
        else Log.Line("mediation interstitial not ready");
    }

    public static void LoadDemandOnlyInterstitial() => Log.Line("LoadDemandOnlyInterstitial");

    public static void ShowDemandOnlyInterstitial() { }

    /// <summary>The video network's default ad, else the primary interstitial.</summary>
    public static void VideoNet_Ad_Show()
    {
        var video = Networks.Video;
        if (video.IsReady(null)) video.Show(null, null);
        else showPrimaryInterstitial(0);
    }

    // ---------------------------------------------------------------- rewarded videos, offer wall, pause ad

    /// <summary>The mediation rewarded video (default placement); when none is available, the fallback that <paramref name="option"/> selects.</summary>
    public static void Mediation_Rewarded_Show(int option)
    {
        var mediation = Networks.Mediation;
        if (mediation.RewardedVideoAvailable)
        {
            mediation.ShowRewardedVideo(null);
            return;
        }
        switch (option)
        {
            case 0:
                Log.Line("do nothing");
                break;
            case 1:
                Log.Line("mediation rewarded video not available: primary interstitial backfill");
                showPrimaryInterstitial(0);
                break;
            case 2:
                Log.Line("mediation rewarded video not available: audience interstitial backfill");
                audience_ShowInterstitial(0);
                break;
            case 3:
                Log.Line("mediation rewarded video not available: video network backfill");
                VideoNet_Ad_Show();
                break;
        }
    }

    /// <summary>Video network only.</summary>
    public static void Show_Rewarded_Ads_All_Option_1()
    {
        Log.Line("showCal");
        ShowVideoNetworkRewarded();
    }

    /// <summary>Mediation first, then the video network: the game's "watch a video for a reward" buttons.</summary>
    public static void Show_Rewarded_Ads_All_Option_2()
    {
        Log.Line("showCal");
        var mediation = Networks.Mediation;
        if (mediation.RewardedVideoAvailable)
        {
            mediation.ShowRewardedVideo(MediationRewardedPlacement);
            return;
        }
        if (!ShowVideoNetworkRewarded()) Log.Line("Show_Rewarded_Ads_All_Option_2: no rewarded video is ready");
    }

    /// <summary>Mediation only.</summary>
    public static void Show_Rewarded_Ads_All_Option_3()
    {
        Log.Line("Show_Rewarded_Ads_All_Option_3");
        var mediation = Networks.Mediation;
        if (mediation.RewardedVideoAvailable) mediation.ShowRewardedVideo(MediationRewardedPlacement);
    }

    public void Show_RewardedVideo_VideoNet()
    {
        Log.Line("showCal");
        if (!ShowVideoNetworkRewarded()) Log.Line("something...");
    }

    private static bool ShowVideoNetworkRewarded()
    {
        var video = Networks.Video;
        if (!video.IsReady(null)) return false;
        video.Show(VideoRewardedPlacement, AdCallbackhandler_VideoNet);
        return true;
    }

    public static void audience_LoadRewardedVideo() => AudienceRewarded.instance?.LoadRewardedVideo();

    public static void audience_ShowRewardedVideo() => AudienceRewarded.instance?.ShowRewardedVideo();

    public static void Mediation_FireWall_Show() => Networks.Mediation.ShowOfferWall();

    /// <summary>The pause / game-over ad: mediation rewarded video, then the video network's default ad, then the primary interstitial.</summary>
    public static void Game_Over_Pause_Ads_opt_3()
    {
        if (_is_AlternateAd_counter != 0) return;
        Mediation_Rewarded_Show(3);
        Log.Line("_is_AlternateAd_counter:" + _is_AlternateAd_counter.ToString(CultureInfo.InvariantCulture)
                 + " mediation rewarded video > video network > primary interstitial");
    }

    // ---------------------------------------------------------------- network hooks

    /// <summary>The video network's result for the rewarded operations: only a finished video is announced.</summary>
    public static void AdCallbackhandler_VideoNet(VideoAdResult result)
    {
        Log.Line("callback");
        switch (result)
        {
            case VideoAdResult.Finished:
                Log.Line("Ad Finished. Rewarding player...");
                Announce(true, "name");
                break;
            case VideoAdResult.Skipped:
                Log.Line("Ad skipped. Son, I am dissapointed in you");
                break;
            case VideoAdResult.Failed:
                Log.Line("I swear this has never happened to me before");
                break;
        }
    }

    /// <summary>A mediation reward; announced only when its name is exactly "Rewarded". The amount plays no part.</summary>
    public static void RewardedVideoAdRewardedEvent(MediationPlacement placement)
    {
        Log.Line("RewardedVideoAdRewardedEvent, amount = " + placement.RewardAmount.ToString(CultureInfo.InvariantCulture)
                 + " name = " + placement.RewardName);
        if (string.Equals(placement.RewardName, MediationRewardedPlacement, StringComparison.Ordinal))
            Announce(true, placement.RewardName);
    }

    public static void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        Log.Line("RewardedVideoAvailabilityChangedEvent, value = " + available);
        CrossPromoStartPermission = available;
    }

    public static void RewardedVideoAdShowFailedEvent(MediationError error) =>
        Log.Line("RewardedVideoAdShowFailedEvent, code :" + error.Code.ToString(CultureInfo.InvariantCulture)
                 + ", description : " + error.Description);

    public static void RewardedVideoAdOpenedEvent() => Log.Line("RewardedVideoAdOpenedEvent");

    public static void RewardedVideoAdClosedEvent() => Log.Line("RewardedVideoAdClosedEvent");

    public static void InterstitialAdLoadFailedEvent(MediationError error) =>
        Log.Line("InterstitialAdLoadFailedEvent, code :" + error.Code.ToString(CultureInfo.InvariantCulture)
                 + ", description : " + error.Description);

    public static void InterstitialAdShowFailedEvent(MediationError error) =>
        Log.Line("InterstitialAdShowFailedEvent, code :" + error.Code.ToString(CultureInfo.InvariantCulture)
                 + ", description : " + error.Description);

    public static void InterstitialAdReadyEvent() => Log.Line("InterstitialAdReadyEvent");
    public static void InterstitialAdShowSucceededEvent() => Log.Line("InterstitialAdShowSucceededEvent");
    public static void InterstitialAdClickedEvent() => Log.Line("InterstitialAdClickedEvent");
    public static void InterstitialAdOpenedEvent() => Log.Line("InterstitialAdOpenedEvent");
    public static void InterstitialAdClosedEvent() => Log.Line("InterstitialAdClosedEvent");
    public static void InterstitialAdRewardedEvent() => Log.Line("InterstitialAdRewardedEvent");
    public static void InterstitialAdReadyDemandOnlyEvent(string instanceId) => Log.Line("InterstitialAdReadyDemandOnlyEvent, instance " + instanceId);

    public static void RewardedVideoAdStartedEvent() { }

    public static void RewardedVideoAdEndedEvent() { }

    /// <summary>Where the facade's lines go before any engine is attached.</summary>
    private sealed class DetachedLog : ILog
    {
        public static readonly DetachedLog Instance = new();
        public void Line(string text) => Console.Error.WriteLine("ads: " + text);
        public void Error(string text) => Console.Error.WriteLine("ads error: " + text);
    }
}
