using System.Numerics;

namespace Stopline.Platform.Scenes;

/// <summary>
/// <see cref="Angles.LookRotation"/> with +y up, kept for the last direction asked for: something
/// driving straight on asks for the very same direction frame after frame, and gets the very turn
/// the full work gives, without the work. Keep it in a field and call it there (it is a struct).
/// </summary>
public struct KeptFacing
{
    private Vector3 _direction;
    private Quaternion _turn;
    private bool _known;

    /// <summary>The turn facing along <paramref name="forward"/> (any length but zero).</summary>
    public Quaternion Along(Vector3 forward)
    {
        var direction = Vector3.Normalize(forward);
        if (!_known || !Angles.SameBits(direction, _direction))
        {
            _direction = direction;
            _turn = Angles.LookAlong(direction, Vector3.UnitY);
            _known = true;
        }
        return _turn;
    }
}
