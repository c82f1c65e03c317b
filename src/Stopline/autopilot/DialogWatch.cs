using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Autopilot;

/// <summary>
/// Watches one dialog the way a player looks at the screen: notes when it appears, and once it has
/// been up for the reading delay (unscaled time, so a paused game does not hold it) presses its
/// first active, interactable button, once per appearance. A dialog that goes away and comes back
/// is a new appearance.
/// </summary>
public sealed class DialogWatch
{
    private bool _shown;
    private bool _handled;
    private double _shownAt;

    public DialogWatch(string name) => Name = name;

    public string Name { get; }

    /// <summary>The dialog's object, as the gameplay controller names it; null when the scene has none.</summary>
    public SceneObject? Dialog { get; set; }

    /// <summary>How many times a button of this dialog was pressed.</summary>
    public int Presses { get; private set; }

    public bool IsShown => Dialog != null && Dialog.ActiveInHierarchy && !Dialog.IsDestroyed;

    /// <summary>Notes an appearance or a disappearance; call once per frame.</summary>
    public void Look(double now)
    {
        bool shown = IsShown;
        if (shown && !_shown)
        {
            _shownAt = now;
            _handled = false;
        }
        _shown = shown;
    }

    /// <summary>True when the dialog is up, has been read, and has not been answered in this appearance.</summary>
    public bool IsDue(double now, double delay) => _shown && !_handled && now - _shownAt >= delay;

    /// <summary>
    /// Presses the dialog's first active, interactable button. Either way this appearance is
    /// answered: a dialog without such a button (a message that goes away by itself) is left alone.
    /// Returns the button pressed, or null.
    /// </summary>
    public UiButton? Answer()
    {
        _handled = true;
        var button = Dialog == null ? null : FirstButton(Dialog);
        if (button == null || !button.Press()) return null;
        Presses++;
        return button;
    }

    /// <summary>The first active, enabled, interactable button at or below <paramref name="o"/>, depth first.</summary>
    public static UiButton? FirstButton(SceneObject o)
    {
        if (!o.ActiveSelf) return null;
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is UiButton b && b.Enabled && b.Interactable && o.ActiveInHierarchy) return b;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FirstButton(children[i]);
            if (found != null) return found;
        }
        return null;
    }
}
