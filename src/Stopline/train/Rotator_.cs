using System.Numerics;
using Stopline.Platform.Scenes;

namespace Stopline.Train;

/// <summary>
/// Spins its object about its own z axis by <see cref="speed"/> degrees every frame. The turn is
/// per frame, not per second, so it follows the frame rate and keeps going while the game is paused.
/// </summary>
public sealed class Rotator_ : Behaviour
{
    public SceneObject? trans;
    public float speed;

    protected override void OnFirstRun() => trans = Owner;

    protected override void OnFrame()
    {
        trans?.Rotate(new Vector3(0f, 0f, speed));
    }
}
