/*
 * Holds the fixed colours of the scenery and trains as static fields, each built from a hex string
 * by Rgba.Hex when the type is initialised, so nothing has to be called before reading them.
 * Single fields give one colour for a material, while arrays offer variants picked by index. If
 * Rgba.Hex threw on one string, the whole type would fail to initialise and no colour could be
 * read.
 */
using Stopline.Platform.Rendering;

namespace Stopline.Content;

/// <summary>The colours of the world: soft facades, warm roofs, green ground and clear water.</summary>
public static class Palette
{
    public static readonly Rgba Grass = Rgba.Hex("#6f9e4f");
    public static readonly Rgba GrassDark = Rgba.Hex("#5a8a41");
    public static readonly Rgba Soil = Rgba.Hex("#8b7355");
    public static readonly Rgba Sand = Rgba.Hex("#d8c690");
    public static readonly Rgba Water = Rgba.Hex("#3f7fb8");
    public static readonly Rgba RiverBed = Rgba.Hex("#4b5a52");

    public static readonly Rgba Ballast = Rgba.Hex("#8c8378");
    public static readonly Rgba Sleeper = Rgba.Hex("#5b4332");
    public static readonly Rgba Rail = Rgba.Hex("#c9ced4");
    public static readonly Rgba BridgeSteel = Rgba.Hex("#4a6178");
    public static readonly Rgba Concrete = Rgba.Hex("#b9b4aa");

    public static readonly Rgba Asphalt = Rgba.Hex("#46494f");
    public static readonly Rgba RoadLine = Rgba.Hex("#f2e9c9");
    public static readonly Rgba Pavement = Rgba.Hex("#c6c2b8");
    public static readonly Rgba CrossingBoard = Rgba.Hex("#2f3136");

    public static readonly Rgba Trunk = Rgba.Hex("#6b4a30");
    /// <summary>
    /// Four variants, valid indices 0 to 3. Readonly protects only the array reference: writing to
    /// an element changes the colour for all later readers.
    /// </summary>
    public static readonly Rgba[] Leaves = { Rgba.Hex("#3f7d3a"), Rgba.Hex("#4f8f3f"), Rgba.Hex("#2f6b3a"), Rgba.Hex("#6a9a3c") };

    /// <summary>
    /// Twelve entries, so an index must be reduced to 0 to 11; reordering them changes which colour
    /// an existing index gives.
    /// </summary>
    public static readonly Rgba[] Facades =
    {
        Rgba.Hex("#e8d8b8"), Rgba.Hex("#d9a37e"), Rgba.Hex("#c96f55"), Rgba.Hex("#f1e6c8"),
        Rgba.Hex("#a9c4d6"), Rgba.Hex("#b8c99a"), Rgba.Hex("#e6b9a6"), Rgba.Hex("#f0d37a"),
        Rgba.Hex("#cfcac2"), Rgba.Hex("#9fb4c7"), Rgba.Hex("#d7c3e0"), Rgba.Hex("#b5654a"),
    };

    /// <summary>
    /// Four entries against twelve facades, so a facade index can't be reused here unreduced: 7 is
    /// valid there but out of range here.
    /// </summary>
    public static readonly Rgba[] Roofs = { Rgba.Hex("#9a3b2e"), Rgba.Hex("#5e5f66"), Rgba.Hex("#7a4b32"), Rgba.Hex("#3f5468") };

    public static readonly Rgba Glass = Rgba.Hex("#3d5568");
    public static readonly Rgba GlassLight = Rgba.Hex("#6d8ba3");

    public static readonly Rgba Sky = Rgba.Hex("#9cc8ee");
    public static readonly Rgba Hills = Rgba.Hex("#7f9f7a");
    public static readonly Rgba FarHills = Rgba.Hex("#93aabd");

    /// <summary>Livery of each train: body, stripe, roof.</summary>
    public static readonly (Rgba Body, Rgba Stripe, Rgba Roof)[] Liveries =
    {
        (Rgba.Hex("#c8302c"), Rgba.Hex("#f4f1ea"), Rgba.Hex("#5d6066")),
        (Rgba.Hex("#2b5fa8"), Rgba.Hex("#e8c547"), Rgba.Hex("#50555c")),
        (Rgba.Hex("#e0a21c"), Rgba.Hex("#2f6b3a"), Rgba.Hex("#565a60")),
    };

    /// <summary>
    /// Kept outside the livery tuples, so picking another livery leaves this colour unchanged.
    /// </summary>
    public static readonly Rgba Underframe = Rgba.Hex("#2b2d31");
    public static readonly Rgba Wheel = Rgba.Hex("#3b3d42");
    public static readonly Rgba Headlight = Rgba.Hex("#fff6c8");
}
