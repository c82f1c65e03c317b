using Stopline.Platform.Scenes;

namespace Stopline.Platform.Ui;

/// <summary>A vertical slider: the value runs from <see cref="Minimum"/> at the bottom to <see cref="Maximum"/> at the top.</summary>
public sealed class UiSlider : Behaviour
{
    private float _value;

    public float Minimum;
    public float Maximum = 1f;
    public bool Interactable = true;

    /// <summary>True while a pointer or finger drags the handle.</summary>
    public bool IsDragged { get; internal set; }

    public float Value
    {
        get => _value;
        set => _value = Math.Clamp(float.IsNaN(value) ? Minimum : value, Math.Min(Minimum, Maximum), Math.Max(Minimum, Maximum));
    }

    /// <summary>0 at the minimum, 1 at the maximum.</summary>
    public float Normalized => Maximum == Minimum ? 0f : (_value - Minimum) / (Maximum - Minimum);

    /// <summary>
    /// A drag that puts the handle within this share of the travel above the bottom sets exactly
    /// the minimum (0 = no snap), so a drag to "the bottom" that ends a pixel short still reaches it.
    /// </summary>
    public float SnapToMinimumWithin;

    public void SetNormalized(float t) => Value = Minimum + Math.Clamp(t, 0f, 1f) * (Maximum - Minimum);

    /// <summary>Where a drag puts the handle: as <see cref="SetNormalized"/>, snapped to the minimum near the bottom.</summary>
    public void DragTo(float t)
    {
        if (t <= SnapToMinimumWithin) Value = Minimum;
        else SetNormalized(t);
    }
}
