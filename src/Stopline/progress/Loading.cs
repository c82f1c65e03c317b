using Stopline.Ads;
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
        // Each lookup creates its holder on a kept object when none exists; a template is only the fallback.
        if (PrimaryBanner.instance == null) Fallback(PrimaryBanner_);
        if (PrimaryInterstitial.instance == null) Fallback(PrimaryInterstitial_);
        if (AudienceBanner.instance == null) Fallback(audience_banner);
        if (AudienceInterstitial.instance == null) Fallback(audience_intertsitial);
        if (AudienceRewarded.instance == null) Fallback(audience_rewarded);
        // Where the phone ad SDKs are (or networks stand in for them), the mediation network gets its
        // event-dispatch object; it is created anew on every visit.
        if (Mediation_Manager_ != null && AdNetwork.PhoneAdSdksPresent) Scene.Instantiate(Mediation_Manager_).SetActive(true);
    }

    protected override void OnFirstRun()
    {
        CallLater(nameof(loadMenuLevel), MenuDelay);
        Engine.Device.KeepScreenAwake(true);
    }

    private void Fallback(SceneObject? template)
    {
        if (template != null) Scene.Instantiate(template).SetActive(true);
    }

    public void loadMenuLevel() => Engine.LoadScene(SceneName);
}
