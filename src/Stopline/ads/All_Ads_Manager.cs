using Stopline.Garage;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Ads;

/// <summary>
/// A scene's (or a dialog's) ads: when it first becomes active it carries out its ticked flags
/// through the ad facade; one that takes part in rewarded videos listens to the rewarded
/// announcement while enabled and has the wallet pay each reward.
/// </summary>
public sealed class All_Ads_Manager : Behaviour
{
    public bool show_Banner;
    public bool hide_Banner;
    public bool show_Banner_mediation;
    public bool hide_Banner_mediation;
    public bool is_Rewarded_Add;
    public bool preload_Primary_Interstitial;
    public bool preload_Mediation_Interstitial;
    public bool preload_audience_Interstitial;
    public bool preload_audience_Rewarded;
    public bool show_Pause_Gameover_Add;
    public UiText? reward_val;
    public int Rewarded_video_type;
    public CurrentCash? currenet_cash;
    public int i;

    private Rewarded_video_delegate? _handler;

    protected override void OnFirstRun()
    {
        if (show_Banner) AdNetwork.showPrimary();
        if (hide_Banner) AdNetwork.hidePrimary();
        if (show_Banner_mediation) AdNetwork.Mediation_Banner_Display();
        if (hide_Banner_mediation) AdNetwork.Mediation_Banner_Hide();
        if (preload_Primary_Interstitial) AdNetwork.PreLoad_PrimaryInterstitial();
        if (show_Pause_Gameover_Add) AdNetwork.Game_Over_Pause_Ads_opt_3();
        if (is_Rewarded_Add)
        {
            _handler = Recieve_Rewarded_Announcements;
            AdNetwork.Rewarded_ad_Announcements += _handler;
        }
        if (preload_Mediation_Interstitial) AdNetwork.Mediation_Interstitial_Load();
        if (preload_audience_Interstitial) AdNetwork.audience_LoadInterstitial();
        if (preload_audience_Rewarded) AdNetwork.audience_LoadRewardedVideo();
    }

    // Once unsubscribed, a manager that is enabled again stays deaf: it subscribes on its first run only.
    protected override void OnDisabled()
    {
        if (is_Rewarded_Add && _handler != null) AdNetwork.Rewarded_ad_Announcements -= _handler;
    }

    public void Play_Rewarded_Videos(int reward_type)
    {
        Engine.Log.Line("Play_Rewarded_Videos ");
        AdNetwork.Show_Rewarded_Ads_All_Option_2();
        Rewarded_video_type = reward_type;
    }

    /// <summary>Every reward is passed to the wallet as earned; what it is worth is the wallet's decision.</summary>
    public void Recieve_Rewarded_Announcements(bool val, string name)
    {
        Engine.Log.Line("receieving info" + (val ? "True" : "False"));
        currenet_cash?.Rewarding_Player(true);
    }
}
