/*
 * Checks that WorldPlace gives the same world points and rotations as the object's own transform,
 * down to the last bit. Each trial builds a random parent chain, takes its deepest object, and
 * compares WorldPlace.Point with TransformPoint and WorldPlace.Rotation with Rotation. One seeded
 * Random feeds the chain and the local point in turn, so adding or reordering a draw changes every
 * later trial.
 */
using System.Numerics;
using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Platform;

/// <summary>
/// Collider volumes take their world place through a shortcut over plain group objects; it must
/// give exactly the bits the object's own transform gives, or contacts and rays could drift.
/// </summary>
public class PhysicsWorldPlaceTests
{
    /// <summary>
    /// Three of the eight draws fall through to the ordinary range of -20 to 20. The others aim at
    /// values where a skipped addition or multiplication can show, such as negative zero, or
    /// numbers near 1e-30 whose products underflow to zero.
    /// </summary>
    private static float Pick(Random rng)
    {
        switch (rng.Next(8))
        {
            case 0: return 0f;
            case 1: return -0f;
            case 2: return 1f;
            case 3: return (float)(rng.NextDouble() * 2 - 1) * 1e-30f;
            case 4: return (float)(rng.NextDouble() * 2 - 1) * 3000f;
            default: return (float)(rng.NextDouble() * 2 - 1) * 20f;
        }
    }

    /// <summary>A chain of objects in which most levels are plain groups and the rest are placed, turned, scaled or broken at random.</summary>
    private static SceneObject Chain(Random rng)
    {
        SceneObject? parent = null;
        int depth = rng.Next(1, 7);
        for (int d = 0; d < depth; d++)
        {
            var o = new SceneObject("level " + d);
            if (parent != null) o.SetParent(parent);
            // Draws 5 and 6 match no case and leave the level as a plain group. Case 3 looks like
            // a group too, but its position holds negative zeros.
            switch (rng.Next(7))
            {
                case 0:
                    o.LocalPosition = new Vector3(Pick(rng), Pick(rng), Pick(rng));
                    break;
                case 1:
                    o.LocalRotation = Quaternion.CreateFromYawPitchRoll(Pick(rng), Pick(rng), Pick(rng));
                    o.LocalPosition = new Vector3(Pick(rng), Pick(rng), Pick(rng));
                    break;
                case 2:
                    o.LocalScale = new Vector3(Pick(rng), Pick(rng), Pick(rng));
                    break;
                case 3:
                    o.LocalPosition = new Vector3(-0f, 0f, -0f);
                    break;
                case 4:
                    o.LocalPosition = new Vector3(rng.Next(2) == 0 ? float.NaN : float.PositiveInfinity, 0, 0);
                    break;
            }
            parent = o;
        }
        // Not null, because depth is between 1 and 6 and the loop runs at least once.
        return parent!;
    }

    /// <summary>
    /// Comparing with == would call 0 and -0 equal and a NaN unequal to itself; comparing bits
    /// separates the first pair and accepts an identical NaN, which broken chains can produce.
    /// </summary>
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z))
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    [Fact]
    public void Points_and_rotations_match_the_objects_own_transform_bit_for_bit()
    {
        var rng = new Random(8);
        for (int trial = 0; trial < 20_000; trial++)
        {
            var o = Chain(rng);
            var local = new Vector3(Pick(rng), Pick(rng), Pick(rng));
            var expected = o.TransformPoint(local);
            var got = WorldPlace.Point(o, local);
            Assert.True(SameBits(expected, got), $"trial {trial}: point {got} where the transform gives {expected}");
            Assert.True(SameBits(o.Rotation, WorldPlace.Rotation(o)), $"trial {trial}: rotation {WorldPlace.Rotation(o)} where the transform gives {o.Rotation}");
        }
    }
}
