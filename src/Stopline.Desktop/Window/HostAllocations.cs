namespace Stopline.Desktop.Window;

/// <summary>
/// What the window host's own share of steady frames allocated, part by part, so that a frame
/// that allocates says where: reading input (and the script), sound, the world's drawing and the
/// interface's. The engine's frame is not the host's and is not counted.
/// </summary>
internal sealed class HostAllocations
{
    private long _input, _audio, _world, _interface;

    public long Total => _input + _audio + _world + _interface;

    /// <summary>The first counted frame that allocated, or -1.</summary>
    public long FirstFrame { get; private set; } = -1;

    public void Add(long frame, long input, long audio, long world, long inInterface)
    {
        _input += input;
        _audio += audio;
        _world += world;
        _interface += inInterface;
        if (FirstFrame < 0 && input + audio + world + inInterface != 0) FirstFrame = frame;
    }

    /// <summary>Nothing when nothing was allocated, else the parts and the first frame, to follow the count in the log.</summary>
    public string Parts() => Total == 0 ? ""
        : $" (input {_input}, sound {_audio}, world {_world}, interface {_interface}; the first in frame {FirstFrame})";
}
