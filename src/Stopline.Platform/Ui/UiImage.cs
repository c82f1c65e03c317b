using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Ui;

/// <summary>A filled panel or picture in its object's rectangle.</summary>
public sealed class UiImage : Behaviour
{
    public Rgba Color = Rgba.White;

    /// <summary>Corner rounding as a fraction of the shorter side (0 square, 1 pill).</summary>
    public float Roundness = 0.25f;

    /// <summary>Name of a picture the host can draw (an icon glyph or a decoded image); empty for a plain panel.</summary>
    public string Sprite = "";

    public Rgba Outline = Rgba.Clear;

    /// <summary>A decoded picture the host draws over the panel, fitted into the rectangle; none by default.</summary>
    public Pictures.Picture? Picture;
}
