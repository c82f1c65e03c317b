using Stopline.Ads;
using Stopline.Platform.Device;
using Stopline.Platform.Scenes;

namespace Stopline.Progress;

/// <summary>
/// The loading scene's behaviour: prepares what exists once per process (normal time scale, the
/// ad facade, the ad holders that live across scenes, a screen that never sleeps) and after a
/// fixed delay of scaled time loads the main menu.
/// </summary>
public sealed class Loading : Behaviour
{
    /// <summary>Seconds of scaled time between the scene's start and the main menu.</summary>
    public const float MenuDelay = 3f;

    public SceneObject? PrimaryBanner_;
    public SceneObject? PrimaryInterstitial_;
    public SceneObject? Mediation_Manager_;
    public SceneObject? audience_banner;
    public SceneObject? audience_intertsitial;
    public SceneObject? audience_rewarded;
    public string SceneName = "";

    protected override void OnLoad()
    {
        Engine.Time.TimeScale = 1f;
        AdNetwork.loadAdNetwork();
        // Each lookup creates its holder when none exists, so the templates are a last resort.
        if (PrimaryBanner.instance == null) FromTemplate(PrimaryBanner_);
        if (PrimaryInterstitial.instance == null) FromTemplate(PrimaryInterstitial_);
        if (AudienceBanner.instance == null) FromTemplate(audience_banner);
        if (AudienceInterstitial.instance == null) FromTemplate(audience_intertsitial);
        if (AudienceRewarded.instance == null) FromTemplate(audience_rewarded);
        // The desktop's simulated networks stand in for the phone ad SDKs.
        if (Mediation_Manager_ != null && AdNetwork.PhoneAdSdksPresent) FromTemplate(Mediation_Manager_);
    }

    private void FromTemplate(SceneObject? template)
    {
        if (template != null) Scene.Instantiate(template).SetActive(true);
    }

    protected override void OnFirstRun()
    {
        CallLater(nameof(loadMenuLevel), MenuDelay);
        Engine.Device.KeepScreenAwake(true);
    }

    public void loadMenuLevel() => Engine.LoadScene(SceneName);
}
