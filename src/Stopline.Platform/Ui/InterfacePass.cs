using System.Numerics;
using Stopline.Platform.Frames;
using Stopline.Platform.Input;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Ui;

/// <summary>
/// Turns pointer and touch input into button presses and slider drags, once per frame before the
/// per-frame steps. A button is pressed when the pointer goes down and comes up again over it;
/// a slider follows the pointer that went down on it until it is released.
/// <para>
/// A shown dialog (<see cref="UiDialog"/>) takes the input, decided here once per frame for every
/// screen: the topmost dialog is found first; while there is one, the scene's keys and gamepad are
/// held back for the whole frame (so a key that closes a dialog does nothing else), Enter (or the
/// gamepad's South button) presses its answer and its back keys press its back button, and
/// nothing under a dialog's backdrop can be pressed or dragged; a press or drag already under way
/// beneath a dialog that comes up is let go. A button's shortcut key presses it while nothing
/// covers it (see <see cref="UiButton.Shortcut"/>).
/// </para>
/// </summary>
public sealed class InterfacePass
{
    private readonly Engine _engine;
    private readonly List<SceneObject> _walk = new();
    private readonly List<UiDialog> _dialogs = new();
    private readonly List<UiButton> _buttons = new();
    private readonly Queue<Vector2> _clicks = new();
    private UiButton? _pressed;
    private UiSlider? _dragged;

    internal InterfacePass(Engine engine) => _engine = engine;

    /// <summary>
    /// Reference units at the top of the screen that something shown over the game covers (a top
    /// banner); the game's canvases lay out below them, so no button sits under the banner.
    /// </summary>
    public float ReservedTop { get; set; }

    /// <summary>Keyboard and gamepad focus over the buttons of every screen.</summary>
    public FocusNavigation Focus { get; } = new();

    /// <summary>
    /// A click at a top-left-origin pixel position, taken at the start of the next interface pass as
    /// a pointer going down and up there: whatever is on top at that point gets it, a dialog's
    /// backdrop included. For players other than a person at the mouse (the demo mode).
    /// </summary>
    public void QueueClick(Vector2 pixelFromTop) => _clicks.Enqueue(pixelFromTop);

    /// <summary>Queues a click at the centre of a button as the screen shows it now.</summary>
    public void Click(UiButton button)
    {
        var rect = button.Owner.Get<AnchoredRect>();
        if (rect != null) QueueClick(rect.Resolve(_engine.Input.ScreenWidth, _engine.Input.ScreenHeight).Center);
    }

    /// <summary>True while the pointer is held on an interface element (the world should ignore the drag).</summary>
    public bool PointerCaptured => _pressed != null || _dragged != null;

    /// <summary>The dialog drawn over every other shown dialog in this frame; null when none is up.</summary>
    public UiDialog? TopDialog { get; private set; }

    /// <summary>True while a dialog is up: the scene's keys are held back and its backdrop blocks the pointer.</summary>
    public bool DialogUp => TopDialog != null;

    internal void Shown(UiDialog dialog)
    {
        if (!_dialogs.Contains(dialog)) _dialogs.Add(dialog);
    }

    internal void Hidden(UiDialog dialog) => _dialogs.Remove(dialog);

    internal void Shown(UiButton button)
    {
        if (!_buttons.Contains(button)) _buttons.Add(button);
    }

    internal void Hidden(UiButton button) => _buttons.Remove(button);

    /// <summary>The topmost shown dialog, looked at afresh (a dialog shown during this frame counts).</summary>
    public UiDialog? FindTopDialog()
    {
        UiDialog? top = null;
        for (int i = 0; i < _dialogs.Count; i++)
        {
            var d = _dialogs[i];
            if (!d.IsActiveAndEnabled) continue;
            if (top == null || DrawOrder.Compare(d.Owner, top.Owner) > 0) top = d;
        }
        return top;
    }

    internal void Run(Scene scene)
    {
        var input = _engine.Input;
        TopDialog = FindTopDialog();
        input.KeysHeldBack = TopDialog != null;
        bool focusPressed = Focus.Run(scene, input, TopDialog);
        bool answered = false;
        if (TopDialog != null)
        {
            LetGoBeneath(TopDialog);
            if (!focusPressed) answered = AnswerKeys(TopDialog, input);
        }
        if (!focusPressed && !answered && input.AnyKeyPressed) PressShortcut(input, TopDialog);
        RunQueuedClicks(scene, input);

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
            // A dialog's backdrop is a hit too: it takes the press and nothing under it is touched.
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
                if (r is { } rect && rect.Height > 0) _dragged.DragTo(1f - (p.Y - rect.Y) / rect.Height);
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

    private void RunQueuedClicks(Scene scene, InputState input)
    {
        while (_clicks.Count > 0)
        {
            var at = _clicks.Dequeue();
            if (HitTest(scene, at, input.ScreenWidth, input.ScreenHeight) is UiButton { Interactable: true } b) b.Press();
        }
    }

    /// <summary>Enter presses the dialog's answer, a back key its back button; true when one of them was pressed.</summary>
    private static bool AnswerKeys(UiDialog dialog, InputState input)
    {
        if (input.WasPressedUnfiltered(Key.Enter) || input.WasPressedUnfiltered(GamepadButton.South))
        {
            dialog.Answer?.Press();
            return true;
        }
        var keys = dialog.BackKeys;
        for (int i = 0; i < keys.Length; i++)
        {
            if (!input.WasPressedUnfiltered(keys[i])) continue;
            dialog.Back?.Press();
            return true;
        }
        return false;
    }

    /// <summary>The first shown button whose shortcut went down, if nothing covers it: under a dialog only the dialog's own count.</summary>
    private void PressShortcut(InputState input, UiDialog? top)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b.Shortcut == Key.None || !b.Interactable || !b.IsActiveAndEnabled || !input.WasPressedUnfiltered(b.Shortcut)) continue;
            if (top != null && !DrawOrder.IsWithin(b.Owner, top.Owner)) continue;
            b.Press();
            return;
        }
    }

    /// <summary>A widget held since before the dialog came up over it is let go without a press.</summary>
    private void LetGoBeneath(UiDialog dialog)
    {
        Behaviour? held = (Behaviour?)_pressed ?? _dragged;
        if (held != null && Covers(dialog, held.Owner)) Release();
    }

    /// <summary>True when the dialog lies over <paramref name="o"/>: drawn after it and not its parent.</summary>
    public static bool Covers(UiDialog dialog, SceneObject o) =>
        !DrawOrder.IsWithin(o, dialog.Owner) && DrawOrder.Compare(o, dialog.Owner) < 0;

    /// <summary>Lets go of whatever the pointer held; a scene load does this, the old widgets are gone.</summary>
    internal void Reset()
    {
        Release();
        Focus.Reset();
        _clicks.Clear();
    }

    private void Release()
    {
        if (_dragged != null) _dragged.IsDragged = false;
        if (_pressed != null) _pressed.IsPressedDown = false;
        _dragged = null;
        _pressed = null;
    }

    /// <summary>
    /// The topmost active button, slider or dialog backdrop under a top-left-origin pixel position. A
    /// dialog without a rectangle covers the whole screen.
    /// </summary>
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
                var widget = (Behaviour?)o.Get<UiButton>() ?? (Behaviour?)o.Get<UiSlider>() ?? o.Get<UiDialog>();
                if (widget == null || !widget.Enabled) continue;
                var rect = o.Get<AnchoredRect>();
                if (rect == null ? widget is not UiDialog : !rect.Resolve(w, h).Contains(p)) continue;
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

    /// <summary>True when a top-left-origin pixel position lies over any active button, slider or dialog.</summary>
    public bool IsOverInterface(Scene scene, Vector2 p) => HitTest(scene, p, _engine.Input.ScreenWidth, _engine.Input.ScreenHeight) != null;
}
