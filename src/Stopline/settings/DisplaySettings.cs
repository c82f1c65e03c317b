namespace Stopline.Settings;

/// <summary>The window: full screen or not, and the size of the interface.</summary>
public sealed class DisplaySettings
{
    /// <summary>
    /// The interface scales a player can choose, smallest to largest. At 1 the screens' layouts fill
    /// the window's height already; a larger scale would push the driving screen's panels into
    /// each other, so the choice is how much smaller to make the interface, for more of the view.
    /// </summary>
    public static readonly float[] Scales = { 0.8f, 0.9f, 1f };

    public bool FullScreen { get; set; }

    /// <summary>One of <see cref="Scales"/>: 1 lays the interface out to fit the window.</summary>
    public float InterfaceScale { get; set; } = 1f;

    /// <summary>A scale that is not one of <see cref="Scales"/> takes the nearest one, named to <paramref name="report"/>.</summary>
    public void Check(Action<string> report)
    {
        float nearest = Nearest(InterfaceScale);
        if (MathF.Abs(nearest - InterfaceScale) < 1e-4f) { InterfaceScale = nearest; return; }
        report(FormattableString.Invariant($"display setting InterfaceScale = {InterfaceScale} is not one of {string.Join(", ", Scales)}; using {nearest}"));
        InterfaceScale = nearest;
    }

    public static float Nearest(float scale)
    {
        if (float.IsNaN(scale)) return 1f;
        float best = Scales[0];
        foreach (var s in Scales)
            if (MathF.Abs(s - scale) < MathF.Abs(best - scale)) best = s;
        return best;
    }
}
