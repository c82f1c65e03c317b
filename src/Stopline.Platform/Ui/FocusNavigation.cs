using System.Numerics;
using Stopline.Platform.Input;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Ui;

/// <summary>
/// Keyboard and gamepad use of every screen, run by the interface pass. The buttons that can take
/// the focus are the active, enabled, interactable buttons of navigable canvases, only those of
/// the topmost dialog while one is up. Arrows and the d-pad move the focus to the nearest button in
/// that direction, Tab and Shift+Tab through the buttons in the screen's order; the first of these
/// keys shows the focus on the screen's first button (or the dialog's answer). Enter or the
/// gamepad's South button presses the focused button; Escape or East presses the screen's back
/// button while no dialog is up (a dialog's own back keys are the dialog's business). A pointer
/// press hides the focus again. Nothing is looked up while no key is pressed.
/// </summary>
public sealed class FocusNavigation
{
    private readonly List<SceneObject> _walk = new();
    private readonly List<UiButton> _candidates = new();
    private readonly List<(int Order, int Index, UiButton Button)> _entries = new();
    private UiButton? _focused;
    private bool _keysInUse;
    private UiDialog? _lastTop;

    /// <summary>The button with the focus, or null while the focus is hidden.</summary>
    public UiButton? Focused => _focused;

    internal void Reset()
    {
        SetFocus(null);
        _lastTop = null;
    }

    /// <summary>
    /// Handles this frame's navigation keys. Returns true when it pressed a button (so the dialog's
    /// own answer key is not pressed as well).
    /// </summary>
    internal bool Run(Scene scene, InputState input, UiDialog? top)
    {
        if (input.WentDown(PointerButton.Left) || input.TouchCount > 0)
        {
            SetFocus(null);
            _keysInUse = false;
            return false;
        }
        bool lost = _focused != null && !CanFocus(_focused, top);
        if (lost) SetFocus(null);
        bool topChanged = top != _lastTop;
        _lastTop = top;
        // Someone playing with the keys keeps a focus: on a dialog that comes up or goes, or when the
        // focused button goes away, it moves to the new first button.
        if (_keysInUse && _focused == null && (lost || topChanged))
        {
            Gather(scene, top, input.ScreenWidth, input.ScreenHeight);
            if (_candidates.Count > 0) SetFocus(DefaultFocus(top));
        }

        bool press = input.WasPressedUnfiltered(Key.Enter) || input.WasPressedUnfiltered(GamepadButton.South);
        bool back = top == null && (input.WasPressedUnfiltered(Key.Escape) || input.WasPressedUnfiltered(GamepadButton.East));
        var direction = Direction(input);
        int step = input.WasPressedUnfiltered(Key.Tab) ? (input.IsHeldUnfiltered(Key.Shift) ? -1 : 1) : 0;
        if (!press && !back && direction == Vector2.Zero && step == 0) return false;
        _keysInUse = true;

        if (press && _focused != null) return _focused.Press();
        int w = input.ScreenWidth, h = input.ScreenHeight;
        Gather(scene, top, w, h);
        if (back)
        {
            for (int i = 0; i < _candidates.Count; i++)
                if (_candidates[i].IsScreenBack) return _candidates[i].Press();
            return false;
        }
        if (_candidates.Count == 0) return false;
        if (_focused == null)
        {
            // A dialog up with nothing focused: Enter is the dialog's answer, not ours.
            if (press && top != null) return false;
            SetFocus(DefaultFocus(top));
            return false;
        }
        if (step != 0)
        {
            int at = _candidates.IndexOf(_focused);
            SetFocus(_candidates[((at + step) % _candidates.Count + _candidates.Count) % _candidates.Count]);
        }
        else if (Nearest(_focused, direction, w, h) is { } next) SetFocus(next);
        return false;
    }

    private UiButton DefaultFocus(UiDialog? top) =>
        top?.Answer is { } answer && CanFocus(answer, top) ? answer : _candidates[0];

    private static Vector2 Direction(InputState input)
    {
        if (input.WasPressedUnfiltered(Key.Up) || input.WasPressedUnfiltered(GamepadButton.DpadUp)) return new Vector2(0, -1);
        if (input.WasPressedUnfiltered(Key.Down) || input.WasPressedUnfiltered(GamepadButton.DpadDown)) return new Vector2(0, 1);
        if (input.WasPressedUnfiltered(Key.Left) || input.WasPressedUnfiltered(GamepadButton.DpadLeft)) return new Vector2(-1, 0);
        if (input.WasPressedUnfiltered(Key.Right) || input.WasPressedUnfiltered(GamepadButton.DpadRight)) return new Vector2(1, 0);
        return Vector2.Zero;
    }

    /// <summary>The buttons that can take the focus, in the screen's order (canvas order, then scene order).</summary>
    private void Gather(Scene scene, UiDialog? top, int w, int h)
    {
        _candidates.Clear();
        _entries.Clear();
        int index = 0;
        var roots = scene.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            _walk.Clear();
            roots[r].Walk(_walk, activeOnly: true);
            for (int k = 0; k < _walk.Count; k++)
            {
                var b = _walk[k].Get<UiButton>();
                if (b != null && CanFocus(b, top) && _walk[k].Get<AnchoredRect>() is { } rect && rect.Resolve(w, h).Width > 0)
                    _entries.Add((DrawOrder.CanvasOrder(b.Owner), index++, b));
            }
        }
        _walk.Clear();
        _entries.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        for (int i = 0; i < _entries.Count; i++) _candidates.Add(_entries[i].Button);
    }

    private static bool CanFocus(UiButton b, UiDialog? top)
    {
        if (!b.IsActiveAndEnabled || !b.Interactable) return false;
        var canvas = b.Owner.GetInParents<Canvas>();
        if (canvas is { Navigable: false }) return false;
        return top == null || DrawOrder.IsWithin(b.Owner, top.Owner);
    }

    /// <summary>The candidate nearest to <paramref name="from"/> in a direction (within a cone), straight lines weighed over sideways ones.</summary>
    private UiButton? Nearest(UiButton from, Vector2 direction, int w, int h)
    {
        var origin = from.Owner.Get<AnchoredRect>()!.Resolve(w, h).Center;
        UiButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == from) continue;
            var delta = c.Owner.Get<AnchoredRect>()!.Resolve(w, h).Center - origin;
            float along = Vector2.Dot(delta, direction);
            if (along <= 0.5f) continue;
            float aside = MathF.Abs(delta.X * direction.Y - delta.Y * direction.X);
            // Only what lies roughly that way: a button far off to the side is not "up".
            if (aside > 2f * along) continue;
            float score = along + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private void SetFocus(UiButton? button)
    {
        if (_focused != null) _focused.HasFocus = false;
        _focused = button;
        if (button != null) button.HasFocus = true;
    }
}
