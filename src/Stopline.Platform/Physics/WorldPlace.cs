using System.Numerics;
using System.Runtime.CompilerServices;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Physics;

/// <summary>
/// World places of collider volumes, computed as the scene object's own transform computes them but
/// passing over the parents that change nothing: group objects at the origin, unturned and
/// unscaled, which is how the level files lay out most of their hierarchy. For such a parent the
/// full step (origin plus the point, scaled by one and turned by the identity) leaves a finite point
/// as it was, bar a negative zero becoming a positive one, so skipping it gives the same bits.
/// </summary>
internal static class WorldPlace
{
    /// <summary>The same value as <see cref="SceneObject.TransformPoint"/>.</summary>
    public static Vector3 Point(SceneObject o, Vector3 local)
    {
        var v = local;
        var p = o;
        while (p != null)
        {
            if (IsPlain(p) && IsFinite(v))
            {
                // After the first such parent the point has no negative zero left, so the next
                // ones leave it exactly as it is.
                v += Vector3.Zero;
                do p = p.Parent; while (p != null && IsPlain(p));
                continue;
            }
            v = p.LocalPosition + Vector3.Transform(v * p.LocalScale, p.LocalRotation);
            p = p.Parent;
        }
        return v;
    }

    /// <summary>
    /// The same value as <see cref="SceneObject.Rotation"/>: the product down from the root, where
    /// an unturned object under an unturned chain stays exactly the identity.
    /// </summary>
    public static Quaternion Rotation(SceneObject o)
    {
        var local = o.LocalRotation;
        var parent = o.Parent;
        if (parent == null) return local;
        var above = Rotation(parent);
        if (IsIdentity(above) && IsIdentity(local)) return above;
        return Quaternion.Normalize(above * local);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsPlain(SceneObject p)
    {
        var s = p.LocalScale;
        return IsPositiveZero(p.LocalPosition) && IsIdentity(p.LocalRotation) && s.X == 1f && s.Y == 1f && s.Z == 1f;
    }

    private static bool IsPositiveZero(Vector3 v) =>
        (Bits(v.X) | Bits(v.Y) | Bits(v.Z)) == 0;

    /// <summary>Exactly (0, 0, 0, 1), every zero positive.</summary>
    private static bool IsIdentity(Quaternion q) =>
        (Bits(q.X) | Bits(q.Y) | Bits(q.Z)) == 0 && q.W == 1f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
