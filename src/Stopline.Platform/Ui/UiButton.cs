using Stopline.Platform.Input;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Ui;

/// <summary>
/// A button: when pressed (pointer released over it, a touch lifted over it, or a scripted press)
/// it runs its bindings in order, if it is interactable, enabled and active.
/// </summary>
public sealed class UiButton : Behaviour
{
    private readonly List<Action> _bindings = new();

    public bool Interactable = true;

    /// <summary>The screen's way back: Escape (or the gamepad's East button) presses it while no dialog is up.</summary>
    public bool IsScreenBack;

    /// <summary>
    /// A key that presses this button while it is shown and interactable and no dialog lies over
    /// it (with a dialog up, only its own buttons answer); <see cref="Key.None"/> for none.
    /// </summary>
    public Key Shortcut;

    /// <summary>True while the keyboard or gamepad focus is on this button (the host marks it).</summary>
    public bool HasFocus { get; internal set; }

    /// <summary>True while the pointer that went down on this button is still held.</summary>
    public bool IsPressedDown { get; internal set; }

    public IReadOnlyList<Action> Bindings => _bindings;

    public void Bind(Action action) => _bindings.Add(action);

    /// <summary>Binds a behaviour's public operation by name; the name is checked now.</summary>
    public void Bind(Behaviour target, string operation)
    {
        if (!Messages.HasOperation(target.GetType(), operation))
            throw new ArgumentException($"{target.GetType().Name} has no public operation {operation}()");
        _bindings.Add(() => Messages.Invoke(target, operation));
    }

    protected internal override void OnEnabled() => Engine.Interface.Shown(this);

    protected internal override void OnDisabled() => Engine.Interface.Hidden(this);

    /// <summary>Presses the button; false when it is not interactable or not active.</summary>
    public bool Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        var snapshot = _bindings.ToArray();
        foreach (var b in snapshot)
        {
            try { b(); }
            catch (Exception e) { Engine.ReportException(this, "button binding", e); }
        }
        return true;
    }
}
