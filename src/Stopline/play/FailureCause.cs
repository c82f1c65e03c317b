namespace Stopline.Play;

/// <summary>
/// Why a level failed, as kept in the stored key "FailCause" and as told to the player: drove
/// through a named station, hit a road vehicle, ended up in the river, or ran out of time.
/// </summary>
public static class FailureCause
{
    public const string StationPrefix = "station:";
    public const string Traffic = "traffic";
    public const string Water = "water";
    public const string TimeUp = "time";

    private const string ZoneSuffix = " Zone";

    /// <summary>The cause for a station driven through, from its zone object's name ("Elm Street Zone" is Elm Street).</summary>
    public static string Station(string zoneName)
    {
        string name = zoneName.EndsWith(ZoneSuffix, StringComparison.Ordinal) ? zoneName[..^ZoneSuffix.Length] : zoneName;
        return StationPrefix + name;
    }

    /// <summary>What the player reads about a stored cause; empty for none or one this game does not know.</summary>
    public static string Describe(string cause)
    {
        if (cause.StartsWith(StationPrefix, StringComparison.Ordinal) && cause.Length > StationPrefix.Length)
            return $"You drove through {cause[StationPrefix.Length..]}\nwithout stopping in its zone.";
        return cause switch
        {
            Traffic => "You hit a road vehicle.\nWatch the level crossings.",
            Water => "The train ended up in the river.",
            TimeUp => "The clock ran out.",
            _ => "",
        };
    }
}
