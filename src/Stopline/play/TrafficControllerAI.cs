using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;

namespace Stopline.Play;

/// <summary>
/// A road vehicle's trigger zone: the vehicle stops while the player's train is inside and drives
/// on once it has left. Anything else that enters lets it drive on.
/// </summary>
public sealed class TrafficControllerAI : Behaviour
{
    private const string TrainTag = "car";

    protected override void OnTriggerEnter(Collider other) =>
        Messages.Send(Owner, other.Tag == TrainTag ? "Pause" : "Resume");

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == TrainTag) Messages.Send(Owner, "Resume");
    }
}
