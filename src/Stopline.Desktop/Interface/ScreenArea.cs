using Raylib_cs;

namespace Stopline.Desktop.Interface;

/// <summary>A part of the screen the interface drew on, and how much it matters to keep it in sight (more for what the player presses or drags).</summary>
internal readonly record struct ScreenArea(Rectangle Rect, float Weight)
{
    public const float Shown = 1f;
    public const float Pressed = 4f;
}
