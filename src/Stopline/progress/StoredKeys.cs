namespace Stopline.Progress;

/// <summary>
/// Every key the game keeps in its store: one place for each key's name, kind, default and meaning.
/// Behaviours read and write through these names, never through string literals of their own.
/// An absent key (or one stored under another kind) reads as its kind's default: 0, 0 or "".
/// </summary>
public static class StoredKeys
{
    public const string Level = "Level";
    public const string SelectedTrain = "SelectedCArs";
    public const string UnlockedLevels = "unlocking_no_pref";
    public const string LevelEnd = "LevelEnd";
    public const string TimeUp = "timeUp";
    public const string Tutorial = "tutorial";
    public const string Help = "Help";
    public const string TotalCoins = "TotalCoins";
    public const string FirstTimeCash = "First__Time_Cash";
    public const string RedTrainLock = "RedTrain_Lock";
    public const string YellowTrainLock = "YellowTrain_Lock";
    public const string RateCycle = "Rate_us_bool_manager";
    public const string Rate = "rate";
    public const string CrossPromoAvailable = "is_cross_promo_available";

    /// <summary>Why the last level failed (our own key, beside "LevelEnd"): see <c>Stopline.Play.FailureCause</c>.</summary>
    public const string FailCause = "FailCause";

    /// <summary>What the last level's run came to (our own keys, for the level-end results).</summary>
    public const string RunTimeLeft = "RunTimeLeft";
    public const string RunStationsServed = "RunStationsServed";
    public const string RunStationsTotal = "RunStationsTotal";

    /// <summary>What the level end reports to analytics (our own keys): the coins play has paid, the train's name.</summary>
    public const string CoinsEarnedByPlaying = "CoinsEarnedByPlaying";
    public const string SelectedTrainName = "SelectedTrainName";

    /// <summary>Prefix of the per-level personal best: the level's number follows ("BestTimeLeft_4").</summary>
    public const string BestTimeLeftPrefix = "BestTimeLeft_";

    /// <summary>Suffixes of the per-item keys: the item's scene-object name comes first.</summary>
    public const string ItemCashSuffix = "_Item_Cash";
    public const string ItemVideoSuffix = "_Item_video";
    public const string ItemStatusSuffix = "_Item_Status";

    /// <summary>The one outcome text of <see cref="LevelEnd"/> that means the level failed; any other means completed.</summary>
    public const string FailedOutcome = "GameOver";

    /// <summary>The outcome the gameplay controller writes for a completed level.</summary>
    public const string CompletedOutcome = "complete";

    /// <summary>The value of <see cref="RedTrainLock"/> and <see cref="YellowTrainLock"/> that unlocks their train.</summary>
    public const string UnlockedValue = "Unlocked";

    public static readonly IReadOnlyList<StoredKey> All = new[]
    {
        StoredKey.Int(Level, "the level to play in the driving scene, 1 to 10"),
        StoredKey.Int(SelectedTrain, "the train to drive: its index in the driving scene's train lists"),
        StoredKey.Int(UnlockedLevels, "the highest unlocked level, 1 to 10"),
        StoredKey.Text(LevelEnd, "outcome of the last level: \"GameOver\" failed, anything else completed"),
        StoredKey.Int(TimeUp, "1 when the last level failed because its countdown ran out"),
        StoredKey.Int(Tutorial, "1 once the tutorial panel has been shown"),
        StoredKey.Int(Help, "1 once the in-game help dialog has been shown"),
        StoredKey.Float(TotalCoins, "the coin balance"),
        StoredKey.Int(FirstTimeCash, "1 once the starting balance has been granted"),
        StoredKey.Text(RedTrainLock, "\"Unlocked\" once the level-progress garage's second train is unlocked"),
        StoredKey.Text(YellowTrainLock, "\"Unlocked\" once the level-progress garage's third train is unlocked"),
        StoredKey.Int(RateCycle, "position in the three-visit cycle of the rating prompt (0, 1, 2); it shows at 0"),
        StoredKey.Int(Rate, "1 once the player has followed a rating link"),
        StoredKey.Int(CrossPromoAvailable, "whether the last cross-promotion request found an item"),
        StoredKey.Text(FailCause, "why the last level failed: \"station:NAME\" (drove through it), \"traffic\", \"water\" or \"time\"; empty otherwise"),
        StoredKey.Float(RunTimeLeft, "seconds left on the countdown when the last level was decided (its last stop, its failure)"),
        StoredKey.Int(RunStationsServed, "stations of the last level where the train stopped in the zone"),
        StoredKey.Int(RunStationsTotal, "stations of the last level"),
        StoredKey.Float(CoinsEarnedByPlaying, "every coin the level rewards have paid, in all"),
        StoredKey.Text(SelectedTrainName, "the name of the train the last level was driven with"),
    };

    /// <summary>The per-level keys, each named by the prefix followed by the level's number.</summary>
    public static readonly IReadOnlyList<StoredKey> LevelPrefixes = new[]
    {
        StoredKey.Float(BestTimeLeftPrefix, "the personal best of the level: the most seconds left on a completion; absent until one"),
    };

    public static string BestTimeLeft(int level) => BestTimeLeftPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The per-item keys, each named by an item's scene-object name followed by the suffix.</summary>
    public static readonly IReadOnlyList<StoredKey> ItemSuffixes = new[]
    {
        StoredKey.Int(ItemCashSuffix, "1 when the item is unlocked with coins"),
        StoredKey.Int(ItemVideoSuffix, "1 when the item is unlocked by a rewarded video"),
        StoredKey.Int(ItemStatusSuffix, "written 1 on a coin unlock; read by nobody"),
    };

    public static string ItemCash(string itemName) => itemName + ItemCashSuffix;

    public static string ItemVideo(string itemName) => itemName + ItemVideoSuffix;

    public static string ItemStatus(string itemName) => itemName + ItemStatusSuffix;

    /// <summary>
    /// The catalogue entry that governs <paramref name="key"/>: its own row, the per-item row whose
    /// suffix it ends with (an item name must come before the suffix), or the per-level row whose
    /// prefix a level number follows. Null for a key the game does
    /// not know, such as one a level designer chose.
    /// </summary>
    public static StoredKey? Find(string key)
    {
        foreach (var k in All)
            if (string.Equals(k.Name, key, StringComparison.Ordinal)) return k;
        foreach (var k in ItemSuffixes)
            if (key.Length > k.Name.Length && key.EndsWith(k.Name, StringComparison.Ordinal)) return k;
        foreach (var k in LevelPrefixes)
            if (key.Length > k.Name.Length && key.StartsWith(k.Name, StringComparison.Ordinal) && int.TryParse(key.AsSpan(k.Name.Length),
                    System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _)) return k;
        return null;
    }
}
