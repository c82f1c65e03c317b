/*
 * Tests how many straight pieces CornerSegments gives a rounded corner, first from a radius and
 * then from a rectangle with its roundness and outline width.
 */
using Raylib_cs;
using Stopline.Desktop.Interface;

namespace Stopline.Tests.Desktop;

public sealed class CornerSegmentsTests
{
    [Theory]
    [InlineData(0f, 4)]
    [InlineData(10f, 4)]    // a panel's corner
    [InlineData(13f, 4)]
    [InlineData(14f, 5)]
    [InlineData(25f, 6)]
    [InlineData(70f, 8)]    // a round button
    [InlineData(500f, 8)]
    public void A_corner_takes_the_fewest_pieces_that_keep_it_within_a_quarter_pixel_of_its_arc(float radius, int pieces)
    {
        // A quarter arc in n pieces strays by r(1 - cos(π/4n)): with four, about 0.2498 at radius
        // 13 but 0.269 at 14, hence five. The checks below skip the limits, where the count is
        // clamped.
        Assert.Equal(pieces, CornerSegments.For(radius));
        if (pieces < CornerSegments.Most) Assert.True(CornerSegments.StrayOf(radius, pieces) <= CornerSegments.Stray);
        if (pieces > CornerSegments.Fewest) Assert.True(CornerSegments.StrayOf(radius, pieces - 1) > CornerSegments.Stray);
    }

    [Fact]
    public void The_radius_follows_the_shorter_side_and_an_outline_counts_from_its_outer_edge()
    {
        // 200 x 28 at roundness 1: a radius of 14.
        Assert.Equal(5, CornerSegments.For(new Rectangle(0, 0, 200, 28), 1f));
        Assert.Equal(4, CornerSegments.For(new Rectangle(0, 0, 200, 28), 0.5f));
        // An outline 20 px wide around corners of 7 px reaches 27 px out.
        Assert.Equal(CornerSegments.For(27f), CornerSegments.For(new Rectangle(0, 0, 28, 200), 0.5f, 20f));
    }
}
