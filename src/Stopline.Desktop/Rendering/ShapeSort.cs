using Stopline.Platform.Rendering;

namespace Stopline.Desktop.Rendering;

/// <summary>What the shape sort asks of the merged static patches (see <see cref="StaticBatches"/>).</summary>
internal interface IMergedShapes
{
    /// <summary>Before the shapes of a frame are noted.</summary>
    void BeginFrame();

    /// <summary>Notes a visible static shape at place <paramref name="at"/> of the walk; false when no patch draws it.</summary>
    bool Note(ShapeRenderer shape, int at);

    /// <summary>After the shapes are noted: brings the patches up to date, and says whether any changed.</summary>
    bool Refresh();
}

/// <summary>
/// Splits the frame's shapes into those a merged patch draws and those drawn one by one, opaque
/// or see-through. Which shapes the patches draw holds while the scene's structure (which the
/// collector's walks follow, static flags included) and the patches stay as they are, so a frame
/// without a change only sorts the shapes drawn alone by their colour, which may change at any
/// time, and leaves the thousands of merged ones untouched.
/// </summary>
internal sealed class ShapeSort
{
    private readonly List<ShapeRenderer> _alone = new(1024);
    private long _sortedWalk = -1;
    private bool _again = true;

    public List<ShapeRenderer> Opaque { get; } = new(1024);
    public List<ShapeRenderer> Transparent { get; } = new(256);

    /// <summary>Frames that went through every shape: the first, and those after a change.</summary>
    public long FullSorts { get; private set; }

    /// <summary>The patches were replaced: the next frame goes through every shape.</summary>
    public void Forget() => _again = true;

    public void Sort(SceneCollector frame, IMergedShapes merged)
    {
        if (_again || frame.Walks != _sortedWalk) SortAll(frame, merged);
        Opaque.Clear();
        Transparent.Clear();
        for (int i = 0; i < _alone.Count; i++)
        {
            var r = _alone[i];
            if (r.Color.A < 0.999f) Transparent.Add(r);
            else Opaque.Add(r);
        }
    }

    private void SortAll(SceneCollector frame, IMergedShapes merged)
    {
        FullSorts++;
        _alone.Clear();
        merged.BeginFrame();
        var shapes = frame.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var r = shapes[i];
            if (r.IsStatic && merged.Note(r, i)) continue;
            _alone.Add(r);
        }
        // A patch merged anew or given up is counted again next frame, against its new mesh.
        _again = merged.Refresh();
        _sortedWalk = frame.Walks;
    }
}
