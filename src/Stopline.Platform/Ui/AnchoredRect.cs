using System.Numerics;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Ui;

/// <summary>A rectangle in pixels, origin top-left, y down.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>
/// Where an interface element sits: a point of its parent's rectangle (<see cref="Anchor"/>, 0…1 from
/// the top-left), an offset from it in reference units, a size, and the element's own pivot.
/// With <see cref="Stretch"/> it fills its parent instead, less the margins.
/// </summary>
public sealed class AnchoredRect : Behaviour
{
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset from the anchor point in reference units (x right, y down).</summary>
    public Vector2 Position;

    public Vector2 Size = new(100, 30);

    public bool Stretch;

    /// <summary>Fills its parent's width, less the left and right margins, and keeps its own height and vertical place.</summary>
    public bool StretchWidth;

    /// <summary>Left, top, right, bottom margins in reference units when stretching.</summary>
    public Vector4 Margins;

    /// <summary>Pixel rectangle for a screen of the given size.</summary>
    public PixelRect Resolve(int screenWidth, int screenHeight)
    {
        float s = Canvas.ScaleFor(screenWidth, screenHeight) * (Owner?.Scene?.Engine.Display.InterfaceScale ?? 1f);
        var parent = ParentRect(screenWidth, screenHeight);
        if (Stretch)
        {
            return new PixelRect(parent.X + Margins.X * s, parent.Y + Margins.Y * s,
                parent.Width - (Margins.X + Margins.Z) * s, parent.Height - (Margins.Y + Margins.W) * s);
        }
        float w = Size.X * s, h = Size.Y * s;
        float ay = parent.Y + Anchor.Y * parent.Height + Position.Y * s;
        if (StretchWidth)
            return new PixelRect(parent.X + Margins.X * s, ay - Pivot.Y * h, parent.Width - (Margins.X + Margins.Z) * s, h);
        float ax = parent.X + Anchor.X * parent.Width + Position.X * s;
        return new PixelRect(ax - Pivot.X * w, ay - Pivot.Y * h, w, h);
    }

    private PixelRect ParentRect(int screenWidth, int screenHeight)
    {
        if (Owner.Get<Canvas>() is { } own) return own.Area(screenWidth, screenHeight);
        for (var p = Owner.Parent; p != null; p = p.Parent)
        {
            var r = p.Get<AnchoredRect>();
            if (r != null) return r.Resolve(screenWidth, screenHeight);
            if (p.Get<Canvas>() is { } canvas) return canvas.Area(screenWidth, screenHeight);
        }
        return new PixelRect(0, 0, screenWidth, screenHeight);
    }

    public static AnchoredRect On(SceneObject o, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var r = o.Add<AnchoredRect>();
        r.Anchor = anchor;
        r.Position = position;
        r.Size = size;
        r.Pivot = pivot ?? anchor;
        return r;
    }
}
