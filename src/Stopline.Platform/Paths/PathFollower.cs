using System.Numerics;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Paths;

/// <summary>
/// Moves its object along preset waypoints at a speed (scaled time), facing the way it goes.
/// It moves while enabled and not paused; "Pause" stops it where it is and keeps its place on
/// the path, "Resume" lets it go on from there (both safe to call repeatedly).
/// </summary>
public sealed class PathFollower : Behaviour
{
    private int _next;

    public List<Vector3> Waypoints = new();
    public float Speed = 4f;

    /// <summary>After the last waypoint, start again at the first (a closed loop).</summary>
    public bool Loop = true;

    /// <summary>How quickly it turns toward the next waypoint (fraction per second; 0 turns at once).</summary>
    public float TurnRate = 8f;

    public bool IsPaused { get; private set; }

    /// <summary>True once a path that does not loop has been walked to its end.</summary>
    public bool Finished { get; private set; }

    public int NextWaypoint => _next;

    // On a straight stretch the heading's direction often comes out the very same, and so would the turn.
    private KeptFacing _facing;

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    /// <summary>Puts the object at a waypoint and heads it for the next one.</summary>
    public void PlaceAt(int index)
    {
        if (Waypoints.Count == 0) return;
        index = Math.Clamp(index, 0, Waypoints.Count - 1);
        Owner.Position = Waypoints[index];
        _next = Math.Min(index + 1, Waypoints.Count - 1);
        if (Loop && index == Waypoints.Count - 1) _next = 0;
        var dir = Waypoints[_next] - Waypoints[index];
        dir.Y = 0;
        if (dir.LengthSquared() > 1e-6f) Owner.Rotation = Angles.LookRotation(dir, Vector3.UnitY);
        Finished = false;
    }

    protected internal override void OnFrame()
    {
        if (IsPaused || Finished || Waypoints.Count == 0) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        float budget = Speed * dt;
        var pos = Owner.Position;
        int guard = Waypoints.Count + 1;
        while (budget > 0f && guard-- > 0)
        {
            var target = Waypoints[_next];
            var to = target - pos;
            float dist = to.Length();
            if (dist <= budget)
            {
                pos = target;
                budget -= dist;
                if (_next == Waypoints.Count - 1)
                {
                    if (!Loop) { Finished = true; break; }
                    _next = 0;
                }
                else _next++;
            }
            else
            {
                pos += to / dist * budget;
                budget = 0f;
            }
        }
        Owner.Position = pos;
        var heading = Waypoints[_next] - pos;
        heading.Y = 0;
        if (heading.LengthSquared() > 1e-6f)
        {
            var want = _facing.Along(heading);
            Owner.Rotation = TurnRate <= 0f ? want : Quaternion.Slerp(Owner.Rotation, want, Math.Clamp(TurnRate * dt, 0f, 1f));
        }
    }
}
