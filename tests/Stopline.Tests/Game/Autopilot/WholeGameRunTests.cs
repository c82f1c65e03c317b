using Stopline.Desktop;
using Stopline.Platform.Storage;
using Stopline.Progress;
using Stopline.Settings;

namespace Stopline.Tests.Game.Autopilot;

public sealed class WholeGameRunTests
{
    /// <summary>
    /// From launch on a fresh data folder, with no scene asked for: the loading scene, the menus,
    /// the garage and the level selection by clicks, then level after level until the last.
    /// With every ad network filling, it gets past each full-screen ad as it comes.
    /// </summary>
    [Theory]
    [InlineData("never")]
    [InlineData("always")]
    public void The_autopilot_plays_the_whole_game_through_the_menus(string adsFill)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stopline-wholegame-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = CommandLine.Run(new[] { "--headless", "--autopilot", "--data-dir", folder, "--seconds", "3600", "--ads-fill", adsFill },
                stdout, stderr, Program.UseAutopilot);
            var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(code == 0, stderr.ToString());
            Assert.DoesNotContain(lines, l => l.StartsWith("error:", StringComparison.Ordinal));
            Assert.Matches(@"^stopped at [0-9.]+ s in LevelEnd$", lines[^1]);
            // An interstitial before each level selection reached from the garage (the first may not have loaded yet).
            int shown = lines.Count(l => l == "primary network: interstitial shown");
            if (adsFill == "always") Assert.InRange(shown, 9, 10);
            else Assert.Equal(0, shown);
            Assert.Equal(shown, lines.Count(l => l == "primary network: interstitial closed"));

            // Every step of the way was a click: the menus in order, then one level selection per level.
            var clicks = lines.Where(l => l.StartsWith("autopilot: ", StringComparison.Ordinal) && l.Contains(", clicked ")).ToList();
            Assert.Equal("autopilot: Home, clicked PlayButton", clicks[0]);
            Assert.Equal("autopilot: CarChooseScene 1, clicked PlayButton", clicks[1]);
            var levelsPlayed = clicks.Where(c => c.StartsWith("autopilot: LevelSelection2, clicked Level ", StringComparison.Ordinal))
                .Select(c => int.Parse(c[(c.LastIndexOf(' ') + 1)..])).ToList();
            Assert.Equal(1, levelsPlayed[0]);
            Assert.Equal(10, levelsPlayed[^1]);
            Assert.Contains(clicks, c => c == "autopilot: LevelEnd, clicked RateDialogNoButton");
            int replays = clicks.Count(c => c == "autopilot: LevelEnd, clicked RefreshButton");
            int completions = clicks.Count(c => c == "autopilot: LevelEnd, clicked NextButton") + 1;

            using var store = SqliteKeyValueStore.Open(folder, _ => { });
            Assert.Equal(10, store.ReadInt(StoredKeys.UnlockedLevels));
            Assert.Equal(10, store.ReadInt(StoredKeys.Level));
            Assert.Equal(StoredKeys.CompletedOutcome, store.ReadText(StoredKeys.LevelEnd));
            Assert.Equal(0, store.ReadInt(StoredKeys.SelectedTrain));
            // Each level is completed once (a failed one is replayed until it is), and it buys nothing:
            // the balance is the starting grant plus 100 for each completion, every one paid while the
            // balance was below the 10000 cap (500 + 10 x 100 with the default settings).
            Assert.Equal(10, completions);
            Assert.Equal(new GameSettings().Economy.StartingBalance + 100f * completions, store.ReadFloat(StoredKeys.TotalCoins));
            Assert.Equal(levelsPlayed.Count, completions + replays);
            Assert.DoesNotContain(store.Entries(), e => e.Key.EndsWith(StoredKeys.ItemCashSuffix, StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
