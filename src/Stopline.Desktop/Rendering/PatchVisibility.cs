namespace Stopline.Desktop.Rendering;

/// <summary>One patch's questions to the driver, one a view, and the views it was hidden from.</summary>
internal sealed class PatchVisibility
{
    private static int s_slots;

    private readonly uint[] _seen = new uint[HiddenPatches.Views];

    /// <summary>This frame's group of the patch's box, per view; −1 when it has none.</summary>
    public readonly int[] Group = NoGroups();

    /// <summary>Bit i: view i saw nothing of the patch when it last asked.</summary>
    public int Hidden;

    /// <summary>
    /// Bit i: view i asks the patch's box by itself, not with its neighbours': the last time their
    /// boxes showed together, the patch was drawn and showed nothing.
    /// </summary>
    public int AskedAlone;

    /// <summary>Spreads the patches' questions over the frames.</summary>
    public readonly int Slot = Interlocked.Increment(ref s_slots);

    private static int[] NoGroups()
    {
        var groups = new int[HiddenPatches.Views];
        Array.Fill(groups, -1);
        return groups;
    }

    public uint SeenQuery(int view) => _seen[view] != 0 ? _seen[view] : _seen[view] = GpuQueries.Make();

    public void Release()
    {
        for (int i = 0; i < HiddenPatches.Views; i++)
        {
            GpuQueries.Release(_seen[i]);
            _seen[i] = 0;
        }
        Hidden = 0;
        AskedAlone = 0;
    }
}
