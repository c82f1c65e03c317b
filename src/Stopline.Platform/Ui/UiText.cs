using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Ui;

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text inside its object's rectangle.</summary>
public sealed class UiText : Behaviour
{
    private string _value = "";

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Letter height in reference units.</summary>
    public float FontSize = 20f;

    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Center;

    /// <summary>Draw a dark outline behind the letters for legibility over the world.</summary>
    public bool Shadow = true;
}
