using Stopline.Platform.Scenes;

namespace Stopline.Play;

/// <summary>
/// A road vehicle's look-ahead: every frame it casts a ray 10 units along the vehicle's forward axis
/// and stops the vehicle while the nearest thing hit carries <see cref="tag"/>, else lets it go.
/// </summary>
public sealed class Traffic_RayCast : Behaviour
{
    private const float LookAhead = 10f;

    /// <summary>The tag of the objects this vehicle must not run into.</summary>
    public string tag = "";

    protected override void OnFrame() => Messages.Send(Owner, CheckForHit() ? "Pause" : "Resume");

    public bool CheckForHit()
    {
        if (!Engine.Physics.Raycast(Owner.Position, Owner.Forward, LookAhead, out var hit)) return false;
        if (hit.Object.Tag != tag) return false;
        Engine.Log.Line("Close to enemy");
        return true;
    }
}
