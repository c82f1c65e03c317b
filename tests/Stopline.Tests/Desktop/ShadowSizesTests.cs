using Stopline.Desktop.Interface;

namespace Stopline.Tests.Desktop;

/// <summary>The font's atlas holds shadow glyphs for the sizes of text in use, and makes room for new ones as old ones go out of use.</summary>
public sealed class ShadowSizesTests
{
    [Fact]
    public void Sizes_asked_for_are_wanted_until_the_atlas_holds_them()
    {
        var sizes = new ShadowSizes();
        Assert.False(sizes.Changed);
        Assert.Equal(-1, sizes.SetFor(26));
        Assert.Equal(-1, sizes.SetFor(30));
        Assert.Equal(-1, sizes.SetFor(26));
        Assert.True(sizes.Changed);
        Assert.Equal(new[] { 26, 30 }, sizes.Wanted());

        sizes.Hold(sizes.Wanted());

        Assert.False(sizes.Changed);
        Assert.Equal(1, sizes.SetFor(30));
        Assert.Equal(0, sizes.SetFor(26));
        Assert.Equal(26, ShadowSizes.KeyOf(3.2f));
        Assert.Equal(3.25f, ShadowSizes.OffsetOf(26));
    }

    [Fact]
    public void A_full_atlas_gives_a_new_size_the_place_of_the_one_unused_longest_and_only_after_a_while()
    {
        var sizes = new ShadowSizes();
        var keys = Enumerable.Range(10, ShadowSizes.Most).ToArray();
        foreach (int key in keys) sizes.SetFor(key);
        sizes.Hold(sizes.Wanted());
        for (int frame = 0; frame < ShadowSizes.Unused; frame++)
        {
            sizes.NextFrame();
            // All but the first two stay in use; the second was used a little later than the first.
            foreach (int key in keys.Skip(frame < 10 ? 1 : 2)) sizes.SetFor(key);
        }

        // A new size in use now: the set unused longest gives way, and the others stay.
        Assert.Equal(-1, sizes.SetFor(99));
        Assert.True(sizes.Changed);
        Assert.Equal(keys.Skip(1).Append(99).Order(), sizes.Wanted().Order());
        // Until the atlas is grown again, the old set still serves its size.
        Assert.Equal(0, sizes.SetFor(10));

        // Every set in use: a further size waits, with nothing given way.
        var busy = new ShadowSizes();
        foreach (int key in keys) busy.SetFor(key);
        busy.Hold(busy.Wanted());
        for (int frame = 0; frame < 2 * ShadowSizes.Unused; frame++)
        {
            busy.NextFrame();
            foreach (int key in keys) busy.SetFor(key);
        }
        Assert.Equal(-1, busy.SetFor(99));
        Assert.False(busy.Changed);
    }
}
