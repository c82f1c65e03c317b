using System.Runtime;
using Stopline.Desktop.Rendering;

namespace Stopline.Tests.Desktop;

/// <summary>The room set aside from garbage collection for a heavy step is always given back, however the step ends.</summary>
public sealed class WithoutCollectionsTests
{
    [Theory]
    [InlineData(1L * 1024 * 1024, 64 * 1024)]          // too small to be worth a room: runs as usual
    [InlineData(32L * 1024 * 1024, 1024 * 1024)]       // fits its room
    [InlineData(32L * 1024 * 1024, 96 * 1024 * 1024)]  // needs more than its room: the runtime takes it back halfway
    public void The_step_runs_and_collections_come_back(long room, int allocate)
    {
        bool ran = false;
        WithoutCollections.Run(room, () =>
        {
            var chunks = new List<byte[]>();
            for (int done = 0; done < allocate; done += 64 * 1024) chunks.Add(new byte[64 * 1024]);
            ran = chunks.Count > 0;
        });

        Assert.True(ran);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void A_step_that_fails_gives_the_room_back_and_its_error_goes_on()
    {
        Assert.Throws<InvalidDataException>(() => WithoutCollections.Run(32L * 1024 * 1024, () => throw new InvalidDataException("broken patch")));
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}
