/*
 * Holds the StoredKeys constants and its catalogue together: reflection finds constants without a
 * row, and Find is tried with whole keys, keys built from a prefix or suffix, and near misses.
 */
using System.Reflection;
using Stopline.Platform.Storage;
using Stopline.Progress;

namespace Stopline.Tests.Game.Progress;

public sealed class StoredKeysTests
{
    [Fact]
    public void Every_named_key_has_one_catalogue_row()
    {
        var names = StoredKeys.All.Select(k => k.Name).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        // These constants are values that get stored, not key names, so they are exempt from
        // needing a row.
        var values = new HashSet<string> { StoredKeys.FailedOutcome, StoredKeys.CompletedOutcome, StoredKeys.UnlockedValue };
        var suffixes = StoredKeys.ItemSuffixes.Concat(StoredKeys.LevelPrefixes).Select(k => k.Name).ToHashSet();
        // IsLiteral keeps only const fields, which leaves out static lists such as All. The cast
        // below requires every public constant to be a string.
        foreach (var field in typeof(StoredKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral))
        {
            var key = (string)field.GetRawConstantValue()!;
            if (values.Contains(key) || suffixes.Contains(key)) continue;
            Assert.True(names.Contains(key), $"{field.Name} (\"{key}\") has no catalogue row");
        }
    }

    /// <summary>
    /// The Bus2 rows are matched by their suffix and BestTimeLeft_4 by its prefix and number.
    /// </summary>
    [Theory]
    [InlineData("Level", StoredKind.Int)]
    [InlineData("TotalCoins", StoredKind.Float)]
    [InlineData("LevelEnd", StoredKind.Text)]
    [InlineData("Bus2_Item_Cash", StoredKind.Int)]
    [InlineData("Bus2_Item_video", StoredKind.Int)]
    [InlineData("Bus2_Item_Status", StoredKind.Int)]
    [InlineData("BestTimeLeft_4", StoredKind.Float)]
    public void A_key_is_found_with_its_kind(string key, StoredKind kind) => Assert.Equal(kind, StoredKeys.Find(key)!.Kind);

    [Theory]
    [InlineData("level")]          // names are compared exactly, case included
    [InlineData("_Item_Cash")]     // a suffix alone names no item
    [InlineData("ChosenByDesigner")]
    [InlineData("BestTimeLeft_")]  // a prefix needs its level number
    [InlineData("BestTimeLeft_x")]
    public void An_unknown_key_is_not_in_the_catalogue(string key) => Assert.Null(StoredKeys.Find(key));
}
