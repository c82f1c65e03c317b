using Stopline.Platform.Scenes;

namespace Stopline.Platform.Ui;

/// <summary>
/// The root of an interface, laid out on an 800 × 480 reference screen and scaled to the window
/// by the smaller of the two ratios, so the whole reference area always fits.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 800f;
    public const float ReferenceHeight = 480f;

    /// <summary>Canvases with a higher order are drawn over (and hit-tested before) the others.</summary>
    public int Order;

    /// <summary>
    /// Whether the keyboard and gamepad move the focus over this canvas's buttons. A screen whose
    /// arrows and stick do something else (the driving screen's throttle) turns it off.
    /// </summary>
    public bool Navigable = true;

    /// <summary>
    /// Whether this interface lays out below the strip that something shown over the game (a top
    /// banner) covers, <see cref="InterfacePass.ReservedTop"/>. The ads' own canvas covers it.
    /// </summary>
    public bool KeepsClearOfReservedTop = true;

    /// <summary>The part of the screen this canvas lays its interface out in, in pixels.</summary>
    public PixelRect Area(int screenWidth, int screenHeight)
    {
        float reserved = KeepsClearOfReservedTop ? Owner?.Scene?.Engine?.Interface.ReservedTop ?? 0f : 0f;
        if (!(reserved > 0f)) return new PixelRect(0, 0, screenWidth, screenHeight);
        float top = MathF.Min(reserved * ScaleFor(screenWidth, screenHeight), screenHeight);
        return new PixelRect(0, top, screenWidth, screenHeight - top);
    }

    public static float ScaleFor(int screenWidth, int screenHeight) =>
        MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
}
