using System.Globalization;
using Stopline.Platform.Storage;

namespace Stopline.StoreProbe;

/// <summary>
/// What one numbered round of the write loop saves: the round number, two values derived from it,
/// and one of a ring of item keys. A store that holds a round only in part shows it here.
/// </summary>
internal static class Round
{
    public const int ItemRing = 40;

    public static string ItemKey(long round) => "item" + (round % ItemRing).ToString(CultureInfo.InvariantCulture) + "_Item_Cash";

    public static void Write(IKeyValueStore store, int round)
    {
        store.WriteInt("Level", round);
        store.WriteFloat("TotalCoins", round * 0.5f);
        store.WriteText("LevelEnd", "round " + round.ToString(CultureInfo.InvariantCulture));
        store.WriteInt(ItemKey(round), round);
    }

    /// <summary>The last whole round in the store, or why the store does not hold whole rounds.</summary>
    public static (int Last, string? Fault) Check(IKeyValueStore store)
    {
        int last = store.ReadInt("Level");
        if (last == 0)
            return store.Entries().Count == 0 ? (0, null) : (0, $"{store.Entries().Count} keys but no round");
        if (store.ReadFloat("TotalCoins") != last * 0.5f)
            return (last, $"round {last} with TotalCoins {store.ReadFloat("TotalCoins")}");
        if (store.ReadText("LevelEnd") != "round " + last.ToString(CultureInfo.InvariantCulture))
            return (last, $"round {last} with LevelEnd \"{store.ReadText("LevelEnd")}\"");
        foreach (var entry in store.Entries())
        {
            if (!entry.Key.StartsWith("item", StringComparison.Ordinal)) continue;
            int value = entry.IntValue;
            bool fits = value <= last && value > last - ItemRing && ItemKey(value) == entry.Key;
            if (!fits) return (last, $"round {last} with {entry.Key} = {value}");
        }
        return (last, null);
    }
}
