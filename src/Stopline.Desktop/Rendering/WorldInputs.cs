using System.Numerics;
using Stopline.Platform.Rendering;

namespace Stopline.Desktop.Rendering;

/// <summary>
/// Everything a frame's picture of the world is made from, kept beside the frame before's: the
/// views, the light, the state of the merged patches and every moving shape as it goes into the
/// streams. When all of it is as it was, so is the picture (while a dialog holds the game still,
/// say), and it need not be drawn again. Nothing here allocates once its buffers have grown.
/// </summary>
internal sealed class WorldInputs
{
    private Frame _now = new(), _last = new();

    /// <summary>Starts this frame's record.</summary>
    public void BeginFrame(SunLight sun)
    {
        (_now, _last) = (_last, _now);
        _now.Views = 0;
        _now.Shapes = 0;
        _now.Sun = new SunState(sun.Direction, sun.Color, sun.Ambient, sun.Fog, sun.FogDistance);
        _now.Complete = true;
    }

    public void AddView(in PlannedView view)
    {
        if (_now.Views == _now.ViewList.Length) Array.Resize(ref _now.ViewList, 2 * _now.ViewList.Length);
        _now.ViewList[_now.Views++] = new ViewState(view.Camera, view.Camera.Background, view.X, view.Y, view.Width, view.Height, view.View, view.Projection, view.Eye, view.PixelScale, view.Orthographic);
    }

    public void AddShape(UnitMesh unit, in Matrix4x4 world, uint color, bool unlit, int views, bool sorted)
    {
        if (_now.Shapes == _now.ShapeList.Length) Array.Resize(ref _now.ShapeList, 2 * _now.ShapeList.Length);
        _now.ShapeList[_now.Shapes++] = new ShapeState(unit, world, color, views, unlit, sorted);
    }

    /// <summary>Something outside the record changes the picture this frame (lines drawn for debugging): it counts as changed, and so does the next.</summary>
    public void Unrecorded() => _now.Complete = false;

    /// <summary>
    /// Whether this frame's record matches the last one's in every respect; <paramref name="background"/>
    /// says whether it does but for the moving shapes (the views, the light and the patches).
    /// <paramref name="patches"/> changes whenever the merged patches may have.
    /// </summary>
    public bool SameAsLastFrame(long patches, out bool background)
    {
        _now.Patches = patches;
        background = _now.Complete && _last.Complete && _now.Patches == _last.Patches && _now.Sun == _last.Sun
            && _now.Views == _last.Views && _now.ViewList.AsSpan(0, _now.Views).SequenceEqual(_last.ViewList.AsSpan(0, _last.Views));
        return background && _now.Shapes == _last.Shapes && SameShapes();
    }

    private bool SameShapes()
    {
        var now = _now.ShapeList;
        var last = _last.ShapeList;
        for (int i = 0; i < _now.Shapes; i++)
            if (!now[i].Same(last[i])) return false;
        return true;
    }

    private sealed class Frame
    {
        public ViewState[] ViewList = new ViewState[4];
        public ShapeState[] ShapeList = new ShapeState[256];
        public int Views, Shapes;
        public long Patches;
        public SunState Sun;
        public bool Complete;
    }

    private readonly record struct SunState(Vector3 Direction, Rgba Color, Rgba Ambient, Rgba Fog, float FogDistance);

    private readonly record struct ViewState(
        object Camera, Rgba Background, int X, int Y, int Width, int Height,
        Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye, float PixelScale, bool Orthographic);

    private readonly struct ShapeState(UnitMesh unit, Matrix4x4 world, uint color, int views, bool unlit, bool sorted)
    {
        private readonly UnitMesh _unit = unit;
        private readonly Matrix4x4 _world = world;
        private readonly uint _color = color;
        private readonly int _views = views;
        private readonly bool _unlit = unlit, _sorted = sorted;

        public bool Same(in ShapeState other) => ReferenceEquals(_unit, other._unit) && _world == other._world
            && _color == other._color && _views == other._views && _unlit == other._unlit && _sorted == other._sorted;
    }
}
