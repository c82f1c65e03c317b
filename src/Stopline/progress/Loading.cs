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
        if (Mediation_Manager_ != null && Engine.Device.Platform is RunningPlatform.Android or RunningPlatform.Phone)
            Scene.Instantiate(Mediation_Manager_);
    }

    protected override void OnFirstRun()
    {
        CallLater(nameof(loadMenuLevel), MenuDelay);
        Engine.Device.KeepScreenAwake(true);
    }

    public void loadMenuLevel() => Engine.LoadScene(SceneName);
}
