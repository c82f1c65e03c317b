using Stopline.Platform.Animation;
using Stopline.Platform.Audio;
using Stopline.Platform.Paths;
using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;

namespace Stopline.Play;

/// <summary>
/// The crash rule on a road vehicle or on the water surface: when the player's train touches it,
/// the level fails; the device vibrates and the crash sounds at most once every 4 seconds.
/// A vehicle that was hit stops for good.
/// </summary>
public sealed class TrafficCollision : Behaviour
{
    private const string TrainName = "Buss";
    private const string WaterName = "waterPlane";
    private const string ControllerName = "GameController";

    /// <summary>True while a new crash may vibrate and sound.</summary>
    public bool delay = true;

    public AudioClip? crashSound;

    protected override void OnFirstRun() => delay = true;

    protected override void OnContactBegin(Contact contact)
    {
        var train = contact.Other;
        if (train.Name != TrainName) return;

        if (Owner.Name == WaterName)
        {
            Engine.Log.Line("water Collision");
        }
        else
        {
            string line = "Traffic" + train.Name;
            Engine.Log.Line(line);
            var follower = Owner.Get<PathFollower>();
            if (follower != null) follower.Enabled = false;
            Owner.Get<ClipPlayer>()?.Stop();
            Engine.Log.Line(line);
        }

        var controller = Scene.Find(ControllerName);
        FailureReport.Tell(controller, Owner.Name == WaterName ? FailureCause.Water : FailureCause.Traffic);
        if (controller != null) Messages.Send(controller, "LevelFailed");
        else Engine.Log.Error($"no \"{ControllerName}\" object to tell that the level failed");

        if (!delay) return;
        Engine.Device.Vibrate();
        delay = false;
        StartSequence(Delay());
        var source = train.Get<AudioSource>() ?? train.GetInChildren<AudioSource>();
        if (source != null && crashSound != null) source.PlayOneShot(crashSound);
    }

    public IEnumerator<Wait> Delay()
    {
        yield return Wait.Seconds(4f);
        delay = true;
    }
}
