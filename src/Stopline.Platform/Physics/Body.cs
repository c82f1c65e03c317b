using Stopline.Platform.Scenes;

namespace Stopline.Platform.Physics;

/// <summary>
/// A physics body: the colliders on its object and below it move with it and report contacts in
/// its name. Only pairs in which at least one collider belongs to a body are tested. There are no
/// dynamics: a kinematic body is moved by behaviours, and so (here) is a non-kinematic one.
/// </summary>
public sealed class Body : Behaviour
{
    public bool IsKinematic = true;
}
