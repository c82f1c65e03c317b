using System.Numerics;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Navigation;

/// <summary>
/// Walks its object over the ground to a destination at a speed (scaled time), turning to face
/// where it goes, and stops there. The ground is flat: height is kept as it is.
/// </summary>
public sealed class NavigationAgent : Behaviour
{
    private Vector3 _destination;

    public float Speed = 1f;

    /// <summary>Turning rate in degrees per second.</summary>
    public float AngularSpeed = 360f;

    /// <summary>Stops this close to the destination.</summary>
    public float StoppingDistance = 0.05f;

    public bool HasDestination { get; private set; }
    public bool IsStopped;

    public Vector3 Destination => _destination;

    /// <summary>True once the agent has stopped at its destination.</summary>
    public bool HasArrived { get; private set; }

    /// <summary>Distance left on the ground plane; 0 without a destination.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasDestination) return 0f;
            var d = _destination - Owner.Position;
            d.Y = 0;
            return d.Length();
        }
    }

    public void SetDestination(Vector3 destination)
    {
        _destination = destination;
        HasDestination = true;
        HasArrived = false;
    }

    protected internal override void OnFrame()
    {
        if (!HasDestination || IsStopped || HasArrived) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var pos = Owner.Position;
        var to = _destination - pos;
        to.Y = 0;
        float dist = to.Length();
        if (dist <= StoppingDistance)
        {
            HasArrived = true;
            return;
        }
        var dir = to / dist;
        float step = MathF.Min(Speed * dt, dist);
        Owner.Position = pos + dir * step;
        var want = Angles.LookRotation(dir, Vector3.UnitY);
        float maxTurn = AngularSpeed * dt * Angles.Deg2Rad;
        var current = Owner.Rotation;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(current, want)), 0f, 1f));
        Owner.Rotation = angle <= maxTurn || angle < 1e-4f ? want : Quaternion.Slerp(current, want, maxTurn / angle);
        if (dist - step <= StoppingDistance) HasArrived = true;
    }
}
