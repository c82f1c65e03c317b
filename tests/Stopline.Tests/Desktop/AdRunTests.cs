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
        Assert.Equal(fill == "always" ? 1 : 0, run.OutLines.Count(l => l.StartsWith("RewardedVideoAdRewardedEvent", StringComparison.Ordinal)));
        Assert.Equal("stopped at 20 s in AdTest", run.OutLines[^1]);
    }
}
