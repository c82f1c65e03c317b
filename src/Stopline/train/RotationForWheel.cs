using System.Numerics;
using Stopline.Platform.Scenes;

namespace Stopline.Train;

/// <summary>
/// Makes every wheel of a train copy one reference wheel, so that one animated wheel turns them all:
/// the wheels of <see cref="wheeelarray"/> copy its turn about the local x axis, those of
/// <see cref="FrontWheelArray"/> (applied last) its whole local rotation.
/// </summary>
public sealed class RotationForWheel : Behaviour
{
    public SceneObject? Wheeeel;
    public List<SceneObject> wheeelarray = new();
    public List<SceneObject> FrontWheelArray = new();

    protected override void OnFrame()
    {
        var reference = Wheeeel;
        if (reference == null) return;

        for (int i = 0; i < wheeelarray.Count; i++)
            wheeelarray[i].LocalEulerAngles = new Vector3(TurnAboutX(reference.LocalRotation), 0f, 0f);

        for (int i = 0; i < FrontWheelArray.Count; i++)
            FrontWheelArray[i].LocalEulerAngles = reference.LocalEulerAngles;
    }

    /// <summary>
    /// The reference wheel's turn about its x axis in degrees, 0..360. Read as the twist of the
    /// rotation about x rather than as the x of its Euler angles: the Euler x of a rolling wheel
    /// only spans -90..90 (past that the decomposition flips y and z by 180), so copying it would
    /// make the other wheels rock back and forth instead of rolling.
    /// </summary>
    internal static float TurnAboutX(Quaternion q)
    {
        if (q.X == 0f && q.W == 0f) return 0f;
        return Angles.Wrap360(2f * MathF.Atan2(q.X, q.W) * Angles.Rad2Deg);
    }
}
