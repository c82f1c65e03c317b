/*
 * Checks that RecentResults reuses a computed value when the argument has the same bits, and
 * computes it otherwise. Work counts its own runs, so the tests can tell a remembered answer from
 * a fresh one.
 */
using System.Numerics;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Platform;

public class RecentResultsTests
{
    [Fact]
    public void A_result_is_found_again_only_for_the_same_bits_and_is_what_the_work_gave()
    {
        var recent = new RecentResults<Vector3, Quaternion>();
        int worked = 0;
        Quaternion Work(Vector3 v) { worked++; return Angles.FromEuler(v); }

        var r = new Random(7);
        var arguments = Enumerable.Range(0, 300)
            .Select(_ => new Vector3(r.Next(-2, 3) * 30f, r.Next(2) == 0 ? 0f : -0f, r.Next(2) * 45f))
            .ToList();
        foreach (var a in arguments)
            Assert.True(Angles.SameBits(Angles.FromEuler(a), recent.Get(a, Work)), $"{a}");
        // 5 x 2 x 2 distinct arguments, each met many times: far less work than calls.
        Assert.InRange(worked, 20, 60);

        // Zero and negative zero compare equal as floats, yet each needs its own run. The third
        // call adds none, so the second did not push out the first.
        worked = 0;
        recent.Get(new Vector3(10, 0, 0), Work);
        recent.Get(new Vector3(10, -0f, 0), Work);
        Assert.Equal(2, worked);
        recent.Get(new Vector3(10, 0, 0), Work);
        Assert.Equal(2, worked);
    }
}
