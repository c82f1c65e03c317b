namespace Stopline.Screens;

/// <summary>How the garages present the driving scene's trains, in the same order.</summary>
internal static class GarageTrains
{
    public static readonly string[] Names = { "CITY TRAM", "COMMUTER", "EXPRESS" };

    public static readonly string[] Descriptions =
    {
        "Steady and easy to stop at the platform",
        "Quicker between the stations",
        "The fastest train on the line",
    };
}
