using System.Numerics;
using Stopline.Platform.Frames;
using Stopline.Platform.Input;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Ui;

/// <summary>
/// Turns pointer and touch input into button presses and slider drags, once per frame before the
/// per-frame steps. A button is pressed when the pointer goes down and comes up again over it;
/// a slider follows the pointer that went down on it until it is released.
/// </summary>
public sealed class InterfacePass
{
    private readonly Engine _engine;
    private readonly List<SceneObject> _walk = new();
    private UiButton? _pressed;
    private UiSlider? _dragged;

    internal InterfacePass(Engine engine) => _engine = engine;

    /// <summary>True while the pointer is held on an interface element (the world should ignore the drag).</summary>
    public bool PointerCaptured => _pressed != null || _dragged != null;

    internal void Run(Scene scene)
    {
        var input = _engine.Input;
        bool down, held, up;
        Vector2 p;
        if (input.TouchCount > 0)
        {
            var t = input.Touches[0];
            p = new Vector2(t.Position.X, input.ScreenHeight - t.Position.Y);
            down = t.Phase == TouchPhase.Began;
            up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
        }
        else
        {
            p = input.PointerFromTop;
            down = input.WentDown(PointerButton.Left);
            held = input.IsHeld(PointerButton.Left);
            up = input.WentUp(PointerButton.Left);
        }
        if (!down && !held && !up && _pressed == null && _dragged == null) return;

        int w = input.ScreenWidth, h = input.ScreenHeight;
        if (down)
        {
            var hit = HitTest(scene, p, w, h);
            if (hit is UiSlider s && s.Interactable) { _dragged = s; s.IsDragged = true; }
            else if (hit is UiButton b && b.Interactable) { _pressed = b; b.IsPressedDown = true; }
        }
        if (_dragged != null)
        {
            if (!_dragged.IsActiveAndEnabled) Release();
            else
            {
                var r = _dragged.Owner.Get<AnchoredRect>()?.Resolve(w, h);
                if (r is { } rect && rect.Height > 0) _dragged.SetNormalized(1f - (p.Y - rect.Y) / rect.Height);
                if (up || !held) Release();
            }
        }
        if (_pressed != null && (up || !held))
        {
            var b = _pressed;
            Release();
            var rect = b.Owner.Get<AnchoredRect>()?.Resolve(w, h);
            if (up && rect is { } rr && rr.Contains(p)) b.Press();
        }
    }

    /// <summary>Lets go of whatever the pointer held; a scene load does this, the old widgets are gone.</summary>
    internal void Reset() => Release();

    private void Release()
    {
        if (_dragged != null) _dragged.IsDragged = false;
        if (_pressed != null) _pressed.IsPressedDown = false;
        _dragged = null;
        _pressed = null;
    }

    /// <summary>The topmost active button or slider under a top-left-origin pixel position.</summary>
    public Behaviour? HitTest(Scene scene, Vector2 p, int w, int h)
    {
        Behaviour? best = null;
        int bestOrder = int.MinValue, bestIndex = -1;
        int index = 0;
        var roots = scene.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            _walk.Clear();
            roots[r].Walk(_walk, activeOnly: true);
            for (int k = 0; k < _walk.Count; k++)
            {
                var o = _walk[k];
                index++;
                var widget = (Behaviour?)o.Get<UiButton>() ?? o.Get<UiSlider>();
                if (widget == null || !widget.Enabled) continue;
                var rect = o.Get<AnchoredRect>();
                if (rect == null || !rect.Resolve(w, h).Contains(p)) continue;
                var canvas = o.GetInParents<Canvas>();
                int order = canvas?.Order ?? 0;
                // Later in the walk means drawn later, so on top; a higher canvas order wins first.
                if (order > bestOrder || (order == bestOrder && index > bestIndex))
                {
                    best = widget;
                    bestOrder = order;
                    bestIndex = index;
                }
            }
        }
        _walk.Clear();
        return best;
    }

    /// <summary>True when a top-left-origin pixel position lies over any active interface panel, button or slider.</summary>
    public bool IsOverInterface(Scene scene, Vector2 p) => HitTest(scene, p, _engine.Input.ScreenWidth, _engine.Input.ScreenHeight) != null;
}
