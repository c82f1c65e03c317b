using Stopline.Desktop.Window;

namespace Stopline.Tests.Desktop;

/// <summary>A steady frame that allocates says in the log where the host's bytes went, and from which frame on.</summary>
public sealed class HostAllocationsTests
{
    [Fact]
    public void Frames_that_allocate_nothing_add_nothing_to_the_log_line_and_one_that_does_is_told_by_its_parts()
    {
        var counted = new HostAllocations();
        counted.Add(120, 0, 0, 0, 0);
        Assert.Equal("", counted.Parts());

        counted.Add(121, 0, 0, 48, 0);
        counted.Add(122, 16, 0, 0, 24);
        Assert.Equal(88, counted.Total);
        Assert.Equal(" (input 16, sound 0, world 48, interface 24; the first in frame 121)", counted.Parts());
    }
}
