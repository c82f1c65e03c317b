/*
 * Runs the desktop host headless with scripted button presses and judges it by its exit code and
 * printed lines. Each test makes its own temporary folder, which holds the script and serves as
 * the data folder, so no saved state passes between tests. Anything the host must find at its
 * start is written there before the run begins. The garage test then starts a second run on the
 * same folder to dump the store and check what the first one saved.
 */
using Stopline.Progress;

namespace Stopline.Tests.Desktop;

/// <summary>The ad test panel run headless: the host's simulated networks, their fill for the run, and an unattended ad closing by itself.</summary>
public sealed class AdRunTests
{
    [Theory]
    [InlineData("always", "RewardedVideoAdRewardedEvent, amount = 1 name = Rewarded")]
    [InlineData("never", "Show_Rewarded_Ads_All_Option_2: no rewarded video is ready")]
    public void The_reward_button_of_the_test_panel_plays_a_video_to_its_end_only_when_ads_fill(string fill, string line)
    {
        using var temp = new TempFolder();
        var script = temp.Write("press.txt", "2 press primbr\n");
        var run = DesktopRun.Start("--headless", "--scene", SceneNames.AdTest, "--data-dir", temp.Path, "--ads-fill", fill,
            "--script", script, "--seconds", "20");

        Assert.Equal(0, run.Code);
        Assert.Contains(line, run.OutLines);
        // Counting by prefix also catches a second reward or one with another amount, which the
        // exact-line check above would let through.
        Assert.Equal(fill == "always" ? 1 : 0, run.OutLines.Count(l => l.StartsWith("RewardedVideoAdRewardedEvent", StringComparison.Ordinal)));
        Assert.Equal("stopped at 20 s in AdTest", run.OutLines[^1]);
    }

    [Fact]
    public void A_player_who_turned_the_ads_off_sees_none_even_when_the_run_asks_for_fill()
    {
        using var temp = new TempFolder();
        // The settings go into the data folder before the start; the run still asks for full fill,
        // so only this switch can keep the ads away.
        temp.Write("settings.json", """{ "ads": { "enabled": false } }""");
        var script = temp.Write("press.txt", "2 press primbr\n3 press Show_Banner\n");
        var run = DesktopRun.Start("--headless", "--scene", SceneNames.AdTest, "--data-dir", temp.Path, "--ads-fill", "always",
            "--script", script, "--seconds", "20");

        Assert.Equal(0, run.Code);
        Assert.Contains("ads: the simulated ad networks are turned off in the settings", run.OutLines);
        Assert.DoesNotContain(run.OutLines, l => l.EndsWith(" shown", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both cases press the same buttons, so the 200 coins between 700 and 500 come from the
    /// watched video.
    /// </summary>
    [Theory]
    [InlineData("always", "700", true)]
    [InlineData("never", "500", false)]
    public void In_the_garage_a_video_watched_to_its_end_pays_the_free_coins_and_unlocks_the_video_train(string fill, string coins, bool unlocked)
    {
        using var temp = new TempFolder();
        // From the loading scene: the free-coins offer, then the third train's video offer.
        var script = temp.Write("garage.txt", """
            4 press PlayButton
            5 press FreeCoinsButton
            19 press NextButton
            20 press NextButton
            21 press UnlockItemButton
            22 press WatchVideoButton
            """);
        var run = DesktopRun.Start("--headless", "--data-dir", temp.Path, "--ads-fill", fill, "--script", script, "--seconds", "36");
        Assert.Equal(0, run.Code);
        // Two videos, one for each offer: the free coins and the train.
        Assert.Equal(fill == "always" ? 2 : 0, run.OutLines.Count(l => l == "mediation network: rewarded video shown"));

        var stored = DesktopRun.Start("store", "dump", "--data-dir", temp.Path).OutLines;
        Assert.Contains("TotalCoins\tfloat\t" + coins, stored);
        // Comparing with the flag means the unfilled case fails if the unlock entry is present.
        Assert.Equal(unlocked, stored.Contains("Express" + StoredKeys.ItemVideoSuffix + "\tint\t1"));
    }
}
