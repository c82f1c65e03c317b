using System.Numerics;
using Stopline.Platform.Scenes;

namespace Stopline.Garage;

/// <summary>
/// The garage's camera rig: glides its own position toward the target's with critically damped
/// spring smoothing, keeping its rotation. The smoothing time is <see cref="speed"/> frames, so a
/// larger speed glides more slowly.
/// </summary>
public sealed class SmoothFollow : Behaviour
{
    public SceneObject? target;
    public float distance = 10f;
    public float height = 5f;
    public float rotationDamping;
    public float heightDamping;
    public Vector3 velocity;
    public float speed;

    protected override void OnFrame()
    {
        var t = target;
        if (t == null) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Owner.Position = SmoothDamp(Owner.Position, t.Position, ref velocity, speed * dt, dt);
    }

    /// <summary>
    /// One step of a critically damped spring toward <paramref name="goal"/> that never overshoots it.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - goal;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var next = goal + (change + temp) * decay;
        // Past the goal: stop on it rather than swing back.
        if (Vector3.Dot(goal - current, next - goal) > 0f)
        {
            next = goal;
            velocity = Vector3.Zero;
        }
        return next;
    }
}
