/*
 * Checks the level countdown: its starting time by level, its display, and what it stores and
 * loads when time runs out. Countdown prepares the store and the scene without stepping, because
 * the first frame is itself under test: it resets the old outcome and takes the first second.
 * Later frames count down in whole seconds until the level-end scene loads.
 */
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Timer = Stopline.Play.Timer;

namespace Stopline.Tests.Game.Play;

public class TimerTests
{
    /// <summary>
    /// An old outcome and a set timeUp flag are stored first, so that the timer's reset can be
    /// seen.
    /// </summary>
    private static (Timer timer, UiText text) Countdown(EngineFixture f, int level, float sceneMinutes = 0f)
    {
        f.Store.WriteInt("Level", level);
        f.Store.WriteText("LevelEnd", "complete");
        f.Store.WriteInt("timeUp", 1);
        Timer timer = null!;
        UiText text = null!;
        f.Start(scene =>
        {
            var o = scene.Create("Timer");
            text = o.Add<UiText>();
            timer = o.Add<Timer>();
            timer.minutes = sceneMinutes;
        });
        return (timer, text);
    }

    /// <summary>
    /// The first frame already borrows a minute, so 7 scene minutes show as 6 : 59 and 0 as -1 :
    /// 59.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, "2 : 59")]
    [InlineData(2, 0f, "3 : 59")]
    [InlineData(5, 0f, "3 : 59")]
    [InlineData(6, 0f, "4 : 59")]
    [InlineData(10, 0f, "4 : 59")]
    [InlineData(11, 7f, "6 : 59")] // outside the table: the scene's minutes stay
    [InlineData(0, 0f, "-1 : 59")]
    public void First_frame_resets_the_outcome_and_shows_the_levels_time(int level, float sceneMinutes, string shown)
    {
        using var f = EngineFixture.Play();
        // A half-speed clock left over from before must be back at 1 after the first frame.
        f.Engine.Time.TimeScale = 0.5f;
        var (_, text) = Countdown(f, level, sceneMinutes);

        f.Step();

        Assert.Equal(shown, text.Value);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal("", f.Store.Flushed("LevelEnd"));
        Assert.Equal("0", f.Store.Flushed("timeUp"));
    }

    [Theory]
    [InlineData(4)]   // quarter-second frames: every count lands exactly on 0
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Level_1_times_out_179_seconds_after_the_first_frame_and_loads_the_level_end_in_that_frame(int fps)
    {
        using var f = EngineFixture.Play(1f / fps);
        var (_, text) = Countdown(f, 1);
        f.Step();
        Assert.Equal("2 : 59", text.Value);

        int flushesBefore = 0;
        int frames = f.StepUntil(() =>
        {
            // The count is refreshed while the test scene is current, so it ends at the frame
            // before the switch. One more flush than that means outcome and flag are saved
            // together.
            if (f.SceneName == "Test") flushesBefore = f.Store.FlushCount;
            return f.SceneName == "LevelEnd";
        }, 200 * fps);

        // From 2 : 59 there are 179 seconds left, which at 60 frames a second is 10740 frames.
        Assert.Equal(179 * fps, frames);
        Assert.Equal("0 : 0", text.Value);
        Assert.Equal("GameOver", f.Store.Flushed("LevelEnd"));
        Assert.Equal("1", f.Store.Flushed("timeUp"));
        Assert.Equal(flushesBefore + 1, f.Store.FlushCount);
    }

    [Fact]
    public void A_level_outside_the_table_with_no_minutes_never_runs_out()
    {
        using var f = EngineFixture.Play(0.25f);
        var (timer, _) = Countdown(f, 42);
        f.StepSeconds(200f);
        Assert.Equal("Test", f.SceneName);
        // Starting from 0 minutes the count goes straight below zero; 200 seconds carry the
        // minutes from -1 to -4 without loading the level end.
        Assert.True(timer.minutes < -3f);
    }

    [Fact]
    public void A_frame_longer_than_a_second_counts_one_second()
    {
        using var f = EngineFixture.Play(1.5f);
        var (_, text) = Countdown(f, 1);
        // The second frame lasts 1.5 seconds but moves the display only from 2 : 59 to 2 : 58.
        f.Step(2);
        Assert.Equal("2 : 58", text.Value);
    }

    [Fact]
    public void The_display_text_is_built_only_when_the_time_shown_changes()
    {
        using var f = EngineFixture.Play();
        var (_, text) = Countdown(f, 3);
        f.Step(5);
        string shown = text.Value;

        // These 50 frames end 54 frames after the first, still within the same second. The 10
        // after them cross into the next one.
        long allocated = AllocationMeter.Count(() => f.Step(50));

        Assert.Same(shown, text.Value);
        Assert.Equal(0, allocated);
        f.Step(10);
        Assert.Equal("3 : 58", text.Value);
    }
}
