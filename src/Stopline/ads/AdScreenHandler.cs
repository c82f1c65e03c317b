using System.Globalization;
using Stopline.Platform.Animation;
using Stopline.Platform.Scenes;

namespace Stopline.Ads;

/// <summary>
/// A row of dialog panels, each driven by the animator on its scene object: all start hidden,
/// <see cref="showDialog"/> opens one, <see cref="hideDialog"/> closes dialog <see cref="selectedDialogIndex"/>.
/// </summary>
public sealed class AdScreenHandler : Behaviour
{
    public Animator?[] dialogAnimator = Array.Empty<Animator?>();

    /// <summary>The dialog that <see cref="hideDialog"/> closes; no operation changes it.</summary>
    public int selectedDialogIndex;

    protected override void OnFirstRun()
    {
        foreach (var animator in dialogAnimator) animator?.Owner.SetActive(false);
    }

    public void showDialog(int index)
    {
        var dialog = DialogAt(index, nameof(showDialog));
        dialog?.SetActive(true);
    }

    public void hideDialog()
    {
        var dialog = DialogAt(selectedDialogIndex, nameof(hideDialog));
        dialog?.SetActive(false);
    }

    private SceneObject? DialogAt(int index, string operation)
    {
        if (index >= 0 && index < dialogAnimator.Length && dialogAnimator[index] != null)
            return dialogAnimator[index]!.Owner;
        Engine.Log.Error($"{operation} on {Owner.Path}: no dialog {index.ToString(CultureInfo.InvariantCulture)} among {dialogAnimator.Length.ToString(CultureInfo.InvariantCulture)}; nothing changed");
        return null;
    }
}
