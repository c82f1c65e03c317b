using Raylib_cs;

namespace Stopline.Desktop.Interface;

/// <summary>
/// How many straight pieces a rounded corner is drawn in: the fewest that keep it within a quarter
/// of a pixel of its arc, from four for a panel's small corners to eight for a round button.
/// </summary>
internal static class CornerSegments
{
    public const int Fewest = 4;
    public const int Most = 8;

    /// <summary>The most a corner's pieces may stray inside its arc, in pixels.</summary>
    public const float Stray = 0.25f;

    /// <param name="radius">The corner's outer radius in pixels.</param>
    public static int For(float radius)
    {
        for (int n = Fewest; n < Most; n++)
            if (StrayOf(radius, n) <= Stray) return n;
        return Most;
    }

    /// <summary>For a rectangle with raylib's roundness (its corners' radius over half its shorter side), drawn <paramref name="outside"/> pixels beyond its edge.</summary>
    public static int For(Rectangle r, float roundness, float outside = 0f) =>
        For(MathF.Min(r.Width, r.Height) * Math.Clamp(roundness, 0f, 1f) / 2f + outside);

    /// <summary>How far the middle of a piece lies inside the arc when a quarter circle is drawn in <paramref name="pieces"/>.</summary>
    public static float StrayOf(float radius, int pieces) => radius * (1f - MathF.Cos(MathF.PI / (4f * pieces)));
}
