using System.Numerics;
using Stopline.Platform.Scenes;

namespace Stopline.Train;

/// <summary>
/// Turns its wheel about its own x axis by the distance its car has travelled, as a wheel of
/// <see cref="Radius"/> rolls without slipping: one turn per 2π × radius. The travel is measured
/// along the car's heading (the parent's forward), so running backwards turns it back. A jump of
/// more than <see cref="PlacementJump"/> in one frame is a placement, not a roll, and turns nothing.
/// </summary>
public sealed class WheelRoll : Behaviour
{
    /// <summary>The route follower moves a car at most 1 unit a frame; anything much longer was a placement.</summary>
    public const float PlacementJump = 2f;

    public float Radius = 0.45f;

    /// <summary>The wheel's turn in degrees, 0 … 360.</summary>
    public float Turn { get; private set; }

    private Vector3 _last;

    protected override void OnFirstRun() => _last = Owner.Position;

    protected override void OnLateFrame()
    {
        var now = Owner.Position;
        var moved = now - _last;
        _last = now;
        if (Radius <= 0f || moved.LengthSquared() > PlacementJump * PlacementJump) return;
        var heading = Owner.Parent?.Forward ?? Vector3.UnitZ;
        float distance = Vector3.Dot(moved, heading);
        if (distance == 0f) return;
        Turn = Angles.Wrap360(Turn + distance / Radius * Angles.Rad2Deg);
        Owner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Turn * Angles.Deg2Rad);
    }
}
