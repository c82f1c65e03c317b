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

    // Each copied rotation depends on the reference wheel's local rotation alone, so it is worked
    // out again only when that rotation changes, not once per wheel and frame; and the vehicles of
    // one model, whose reference wheels turn alike, share the work.
    private WheelCopy _rolled = new(Rolled);
    private WheelCopy _whole = new(Whole);

    [ThreadStatic] private static RecentResults<Quaternion, Quaternion>? t_recentRolled;
    [ThreadStatic] private static RecentResults<Quaternion, Quaternion>? t_recentWhole;

    private static Quaternion Rolled(Quaternion reference) =>
        (t_recentRolled ??= new()).Get(reference, static q => Angles.FromEuler(new Vector3(TurnAboutX(q), 0f, 0f)));

    private static Quaternion Whole(Quaternion reference) =>
        (t_recentWhole ??= new()).Get(reference, static q => Angles.FromEuler(Angles.ToEuler(q)));

    protected override void OnFrame()
    {
        var reference = Wheeeel;
        if (reference == null) return;

        for (int i = 0; i < wheeelarray.Count; i++)
            _rolled.Apply(wheeelarray[i], reference.LocalRotation);

        for (int i = 0; i < FrontWheelArray.Count; i++)
            _whole.Apply(FrontWheelArray[i], reference.LocalRotation);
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

    /// <summary>One way of copying the reference wheel, with the last rotation it gave.</summary>
    private struct WheelCopy
    {
        private readonly Func<Quaternion, Quaternion> _from;
        private Quaternion _reference;
        private Quaternion _copy;
        private Quaternion _held;
        private bool _known;

        public WheelCopy(Func<Quaternion, Quaternion> from)
        {
            _from = from;
        }

        public void Apply(SceneObject wheel, Quaternion reference)
        {
            if (!_known || !Angles.SameBits(reference, _reference))
            {
                _reference = reference;
                _copy = _from(reference);
                _held = Quaternion.Normalize(_copy);
                _known = true;
            }
            // A wheel already holding the copy stays as it is.
            if (!Angles.SameBits(wheel.LocalRotation, _held)) wheel.LocalRotation = _copy;
        }
    }
}
