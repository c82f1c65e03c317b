using Stopline.Platform.Rendering;

namespace Stopline.Platform.Ads.Simulated;

/// <summary>What a simulated ad advertises: a made-up app, its pitch and its colours.</summary>
internal sealed record AdCreative(string Title, string Pitch, string Action, Rgba Band, Rgba Art)
{
    private static readonly AdCreative[] All =
    {
        new("Lantern Lake", "A cosy fishing game. Catch all 40 fish before the lanterns go out.", "Install",
            new Rgba(0.16f, 0.33f, 0.55f), new Rgba(0.98f, 0.78f, 0.32f)),
        new("Brick & Bolt", "Build tiny robots, send them to work, watch the city grow.", "Play free",
            new Rgba(0.62f, 0.22f, 0.18f), new Rgba(0.85f, 0.86f, 0.9f)),
        new("Orchard Sums", "Number puzzles that grow on trees. Five minutes a day.", "Get it",
            new Rgba(0.2f, 0.5f, 0.27f), new Rgba(0.95f, 0.45f, 0.35f)),
        new("Cloudpost", "Fly letters across the sky and deliver every one on time.", "Install",
            new Rgba(0.36f, 0.3f, 0.62f), new Rgba(0.7f, 0.9f, 1f)),
    };

    /// <summary>The creative <paramref name="steps"/> places after <paramref name="creative"/> in the turn.</summary>
    public static AdCreative After(AdCreative creative, int steps) => At(Array.IndexOf(All, creative) + steps);

    /// <summary>The creatives in turn, so successive ads differ.</summary>
    public static AdCreative At(int index) => All[(index % All.Length + All.Length) % All.Length];
}
