/*
 * Checks the world values a SceneObject keeps against a second calculation made from local values
 * and parents alone. The Fresh helpers do that walk, and AssertFresh compares its result with the
 * object's own properties bit for bit, so the helpers' order of float operations is part of what
 * is expected. One test applies 400 random changes to a random tree and compares the whole tree
 * after each; the other two pin down turns with signed zero parts, and a child that changes parent
 * and is then destroyed.
 */
using System.Numerics;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Platform;

/// <summary>
/// World position, rotation and scale, and whether an object is active in the hierarchy, are kept
/// between reads; whatever moves, turns, scales, switches or re-parents an object or one of its
/// parents, the next read must give exactly what a fresh walk up the parents gives.
/// </summary>
public class WorldTransformTests
{
    /// <summary>
    /// Starts from the object's own offset and, at each parent going up, scales, then turns, then
    /// adds the parent's offset. A child at (1, 0, 0) under an unturned root at (3, 0, 0) with
    /// scale 2 comes out at (5, 0, 0).
    /// </summary>
    private static Vector3 FreshPosition(SceneObject o)
    {
        var v = o.LocalPosition;
        for (var p = o.Parent; p != null; p = p.Parent)
            v = p.LocalPosition + Vector3.Transform(v * p.LocalScale, p.LocalRotation);
        return v;
    }

    /// <summary>
    /// A root's turn is returned as stored, while each level below is normalised after its product.
    /// Normalising once at the end instead could change the last bits and fail the comparison.
    /// </summary>
    private static Quaternion FreshRotation(SceneObject o) =>
        o.Parent == null ? o.LocalRotation : Quaternion.Normalize(FreshRotation(o.Parent) * o.LocalRotation);

    /// <summary>
    /// Multiplies part by part from the root down and leaves turns out of it.
    /// </summary>
    private static Vector3 FreshScale(SceneObject o) =>
        o.Parent == null ? o.LocalScale : FreshScale(o.Parent) * o.LocalScale;

    private static bool FreshActivity(SceneObject o) => o.ActiveSelf && (o.Parent == null || FreshActivity(o.Parent));

    private static int[] Bits(Vector3 v) => new[] { Bit(v.X), Bit(v.Y), Bit(v.Z) };
    private static int[] Bits(Quaternion q) => new[] { Bit(q.X), Bit(q.Y), Bit(q.Z), Bit(q.W) };
    /// <summary>
    /// Comparing bits tells 0 from -0, which == treats as equal, and lets a NaN match the same NaN,
    /// which == does not.
    /// </summary>
    private static int Bit(float f) => BitConverter.SingleToInt32Bits(f);

    private static void AssertFresh(IEnumerable<SceneObject> all, string after)
    {
        foreach (var o in all)
        {
            Assert.True(Bits(FreshPosition(o)).SequenceEqual(Bits(o.Position)), $"{o.Path} position after {after}");
            Assert.True(Bits(FreshRotation(o)).SequenceEqual(Bits(o.Rotation)), $"{o.Path} rotation after {after}");
            Assert.True(Bits(FreshScale(o)).SequenceEqual(Bits(o.LossyScale)), $"{o.Path} scale after {after}");
            Assert.True(FreshActivity(o) == o.ActiveInHierarchy, $"{o.Path} activity after {after}");
        }
    }

    /// <summary>
    /// Undoes the levels from the root down: the recursion first brings the point into the parent's
    /// space, then this level takes off its offset, its turn and its scale. With no object the
    /// world point is already the answer.
    /// </summary>
    private static Vector3 FreshLocal(SceneObject? o, Vector3 world)
    {
        if (o == null) return world;
        var v = Vector3.Transform(FreshLocal(o.Parent, world) - o.LocalPosition, Quaternion.Inverse(o.LocalRotation));
        var s = o.LocalScale;
        // A scale part of 0 (or -0, which also compares equal to 0) gives 0 for that part, where
        // dividing would give infinity or NaN.
        return new Vector3(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
    }

    /// <summary>
    /// Unlike FreshPosition, the walk begins at the object itself, so its own scale, turn and
    /// offset apply to the point too.
    /// </summary>
    private static Vector3 FreshWorld(SceneObject o, Vector3 local)
    {
        for (var p = o; p != null; p = p.Parent)
            local = p.LocalPosition + Vector3.Transform(local * p.LocalScale, p.LocalRotation);
        return local;
    }

    // Now and then a part is exactly 0 or -0, where the sign of a zero can come out either way.
    private static float Part(Random r, float span) => r.Next(8) switch
    {
        0 => 0f,
        1 => -0f,
        _ => (float)(r.NextDouble() * 2 - 1) * span,
    };

    /// <summary>
    /// A zero part takes one draw from the generator and any other part two, so a change here
    /// shifts all that a seed produces afterwards.
    /// </summary>
    private static Vector3 Some(Random r, float span) => new(Part(r, span), Part(r, span), Part(r, span));

    private static void MakePlain(SceneObject o)
    {
        o.LocalPosition = Vector3.Zero;
        o.LocalRotation = Quaternion.Identity;
        o.LocalScale = Vector3.One;
    }

    private static Quaternion SomeTurn(Random r) => Angles.FromEuler(Some(r, 180f));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_read_after_any_change_on_the_chain_matches_a_fresh_walk(int seed)
    {
        // The seed fixes the tree, the changes and the points, so the step number in a failure
        // message can be reached again by running the same seed.
        var r = new Random(seed);
        using var f = new EngineFixture();
        var all = new List<SceneObject>();
        f.Start(s =>
        {
            for (int i = 0; i < 3; i++) all.Add(s.Create("Root " + i));
            // The parent is drawn from everything made so far, the first from 3 roots and the last
            // from 23 objects, so chains of differing depth arise among the 24.
            for (int i = 0; i < 21; i++) all.Add(all[r.Next(all.Count)].AddChild("Node " + i));
        });
        // A third of them are plain grouping objects: no offset, no turn, unit scale.
        foreach (var o in all)
        {
            if (r.Next(3) == 0) continue;
            o.LocalPosition = Some(r, 20f);
            o.LocalRotation = SomeTurn(r);
            // Keeps each scale part between 0.5 and 1.5, away from zero.
            o.LocalScale = Vector3.One + Some(r, 0.5f);
        }

        for (int step = 0; step < 400; step++)
        {
            // Read a few objects first so their values (and their parents') are kept when the change comes.
            for (int k = 0; k < 4; k++)
            {
                var read = all[r.Next(all.Count)];
                _ = read.Position;
                _ = read.Rotation;
                _ = read.LossyScale;
                _ = read.ActiveInHierarchy;
            }
            var o = all[r.Next(all.Count)];
            string change;
            switch (r.Next(11))
            {
                case 0: o.LocalPosition = Some(r, 20f); change = "a local move"; break;
                case 1: o.LocalRotation = SomeTurn(r); change = "a local turn"; break;
                case 2: o.LocalScale = Vector3.One + Some(r, 0.5f); change = "a new scale"; break;
                case 3:
                    var to = Some(r, 50f);
                    // The target goes through the parent's chain only, because a local position is
                    // measured in the parent's space; for a root it stays as it is.
                    var expected = FreshLocal(o.Parent, to);
                    o.Position = to;
                    Assert.True(Bits(expected).SequenceEqual(Bits(o.LocalPosition)), $"{o.Path} local position after a world move to {to}");
                    change = "a world move";
                    break;
                case 4:
                    var turn = SomeTurn(r);
                    // Takes the parent's world turn off the target from the left, the reverse of
                    // the product in FreshRotation. A root's turn is expected normalised as well.
                    var expectedTurn = o.Parent == null
                        ? Quaternion.Normalize(turn)
                        : Quaternion.Normalize(Quaternion.Inverse(FreshRotation(o.Parent)) * turn);
                    o.Rotation = turn;
                    Assert.True(Bits(expectedTurn).SequenceEqual(Bits(o.LocalRotation)), $"{o.Path} local turn after a world turn");
                    change = "a world turn";
                    break;
                case 5: o.Rotate(Some(r, 30f)); change = "a turn about its own axes"; break;
                case 6:
                    var parent = all[r.Next(all.Count)];
                    // The drawn object may be o itself or lie below it, and hanging o there would
                    // close a loop; o becomes a root instead.
                    if (IsBelow(parent, o)) { o.SetParent(null, keepWorldPlace: r.Next(2) == 0); change = "leaving its parent"; }
                    else { o.SetParent(parent, keepWorldPlace: r.Next(2) == 0); change = "a new parent"; }
                    break;
                case 7: o.SetActive(!o.ActiveSelf); change = "switching it"; break;
                case 8: MakePlain(o); change = "making it plain"; break;
                case 9:
                    // The world turn it has: the local turn often comes out the same, and then nothing changes.
                    var had = o.LocalRotation;
                    // Has to be worked out before the write below, since it reads the local turn
                    // that the write may replace.
                    var expectedAgain = o.Parent == null
                        ? Quaternion.Normalize(o.Rotation)
                        : Quaternion.Normalize(Quaternion.Inverse(FreshRotation(o.Parent)) * FreshRotation(o));
                    o.Rotation = o.Rotation;
                    Assert.True(Bits(expectedAgain).SequenceEqual(Bits(o.LocalRotation)), $"{o.Path} local turn after its own world turn (was {had})");
                    change = "its own world turn again";
                    break;
                default: o.Translate(Some(r, 2f)); change = "a step along its axes"; break;
            }
            // Looks at the whole tree, as a change must reach everything below o and leave the
            // rest as it was.
            AssertFresh(all, $"{change} of {o.Path} (step {step})");
            var point = Some(r, 30f);
            var through = all[r.Next(all.Count)];
            // Each direction is held against its own walk, not against the other, because a round
            // trip loses bits to rounding.
            Assert.True(Bits(FreshWorld(through, point)).SequenceEqual(Bits(through.TransformPoint(point))), $"{point} out of {through.Path}");
            Assert.True(Bits(FreshLocal(through, point)).SequenceEqual(Bits(through.InverseTransformPoint(point))), $"{point} into {through.Path}");
        }
    }

    /// <summary>
    /// Parts are x, y, z, w. The last two rows have length 0.6, so normalising visibly changes
    /// them.
    /// </summary>
    public static TheoryData<float, float, float, float> TurnsWithZeroParts => new()
    {
        { 0f, 0.6f, 0f, 0.8f },
        { -0f, 0.6f, -0f, 0.8f },
        { 0f, -0.6f, -0f, 0.8f },
        { -0f, -0f, -0f, 1f },
        { 0f, 0f, 0f, 1f },
        { 0.6f, 0f, 0f, -0f },
        { -0.6f, -0f, 0f, 0f },
    };

    /// <summary>
    /// Under plain grouping levels a turn with +0 parts skips the turn by the levels above; one with
    /// a -0 part must not (its zeros can come out with the other sign).
    /// </summary>
    [Theory, MemberData(nameof(TurnsWithZeroParts))]
    public void A_turn_with_zero_parts_under_plain_levels_reads_back_as_the_full_walk_gives(float x, float y, float z, float w)
    {
        using var f = new EngineFixture();
        SceneObject plainChild = null!, turnedChild = null!, grandchild = null!;
        f.Start(s =>
        {
            // Group and Inner keep the values they were created with, while the second car hangs
            // under a real turn, where the full product is needed.
            var group = s.Create("Group");
            var inner = group.AddChild("Inner");
            plainChild = inner.AddChild("Car");
            var turned = s.Create("Turned");
            turned.LocalRotation = Angles.AroundY(30f);
            turnedChild = turned.AddChild("Car");
            grandchild = plainChild.AddChild("Wheel");
        });
        var turn = new Quaternion(x, y, z, w);
        foreach (var o in new[] { plainChild, turnedChild })
        {
            o.Rotation = turn;
            var expected = Quaternion.Normalize(Quaternion.Inverse(FreshRotation(o.Parent!)) * turn);
            Assert.True(Bits(expected).SequenceEqual(Bits(o.LocalRotation)), $"{o.Path} local turn after a world turn to {turn}");
            // Now the other direction: the local turn is written and the world turn read.
            o.LocalRotation = turn;
            Assert.True(Bits(FreshRotation(o)).SequenceEqual(Bits(o.Rotation)), $"{o.Path} world turn of a local turn {turn}");
        }
        grandchild.LocalRotation = turn;
        // Clears the turn the loop left on the car, so that no level above the wheel turns.
        plainChild.LocalRotation = Quaternion.Identity;
        Assert.True(Bits(FreshRotation(grandchild)).SequenceEqual(Bits(grandchild.Rotation)), $"world turn below a car with no turn");
    }

    /// <summary>
    /// Counts the object itself as below itself, which the re-parenting step relies on.
    /// </summary>
    private static bool IsBelow(SceneObject candidate, SceneObject ancestor)
    {
        for (var p = candidate; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    [Fact]
    public void A_child_moved_to_another_parent_keeps_its_place_then_follows_the_new_parent_only()
    {
        using var f = new EngineFixture();
        SceneObject car = null!, wheel = null!, depot = null!;
        f.Start(s =>
        {
            depot = s.Create("Depot");
            car = s.Create("Car");
            wheel = car.AddChild("Wheel");
            wheel.AddChild("Bolt").LocalPosition = new Vector3(0, 0, 0.3f);
        });
        car.LocalPosition = new Vector3(3, 0, 4);
        car.LocalRotation = Angles.AroundY(90f);
        wheel.LocalPosition = new Vector3(1, 0.5f, 0);
        // This read comes before the new parent, so a value kept from the old one would show up
        // afterwards.
        var before = wheel.Position;

        wheel.SetParent(depot, keepWorldPlace: true);
        // Four decimals, since keeping the place converts world to local and back with rounding.
        Assert.Equal(before.X, wheel.Position.X, 4);
        Assert.Equal(before.Z, wheel.Position.Z, 4);
        depot.LocalPosition = new Vector3(0, 10, 0);
        car.LocalPosition = Vector3.Zero;
        AssertFresh(new[] { depot, car, wheel }, "moving the new parent and the old one");
        // The car's turn about Y leaves height alone, so the wheel goes from 0.5 to 10.5 with the
        // depot.
        Assert.Equal(before.Y + 10, wheel.Position.Y, 4);

        var bolt = wheel.Children[0];
        var boltAt = bolt.Position;
        f.Scene.Destroy(wheel);
        Assert.Null(wheel.Parent);
        depot.LocalPosition = Vector3.Zero;
        AssertFresh(new[] { wheel, bolt }, "destroying the wheel and moving its old parent");
        // Destroying detaches the wheel but must leave it and its bolt where they were, though the
        // depot drops by 10 afterwards.
        Assert.Equal(boltAt, bolt.Position);
    }
}
