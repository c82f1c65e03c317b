/*
 * Plays visits to the level-end scene and checks the figures it shows and the best time it stores.
 * Each visit runs in a new engine, while the caller's MemoryStore carries values from one visit to
 * the next. Visit writes the run's result, copies the store in, plays one frame and copies it
 * back. A test that needs a history therefore passes the same store again, and one that needs a
 * first visit passes a new one.
 */
using Stopline.Play;
using Stopline.Progress;
using Stopline.Screens;

namespace Stopline.Tests.Game.Play;

/// <summary>The level-end figures of every outcome, and the personal best kept from visit to visit.</summary>
public sealed class LevelResultsTests
{
    /// <summary>
    /// Every run value is overwritten on each call, coins included, so rewards do not add up
    /// between visits; the best time is not written here and survives. With 10 levels unlocked,
    /// finishing level 2 or 3 raises no unlock, and rate position 1 keeps the prompt closed. The
    /// results are returned after the engine is disposed, so callers only read from them.
    /// </summary>
    private static LevelResults Visit(MemoryStore store, string outcome, float timeLeft, int served = 3, int total = 3,
        string cause = "", float coins = 200f, int level = 2)
    {
        store.WriteText(StoredKeys.LevelEnd, outcome);
        store.WriteInt(StoredKeys.TimeUp, cause == FailureCause.TimeUp ? 1 : 0);
        store.WriteText(StoredKeys.FailCause, cause);
        store.WriteInt(StoredKeys.Level, level);
        store.WriteInt(StoredKeys.UnlockedLevels, 10);
        store.WriteInt(StoredKeys.RateCycle, 1);
        store.WriteFloat(StoredKeys.TotalCoins, coins);
        store.WriteFloat(StoredKeys.RunTimeLeft, timeLeft);
        store.WriteInt(StoredKeys.RunStationsServed, served);
        store.WriteInt(StoredKeys.RunStationsTotal, total);
        var fx = EngineFixture.Play();
        foreach (var e in store.Entries()) Copy(e, fx.Store);
        fx.Start(LevelEndScene.Build);
        fx.Step();
        var results = fx.Scene.FindBehaviour<LevelResults>()!;
        // Copying back has to follow the step, because the scene saves a new best time during that
        // frame. Without it the next visit would start with no best.
        foreach (var e in fx.Store.Entries()) Copy(e, store);
        fx.Dispose();
        return results;
    }

    /// <summary>
    /// The kind must be kept, since MemoryStore returns the fallback when a key is read as another
    /// kind. A best time copied as text would read back as 0.
    /// </summary>
    private static void Copy(Stopline.Platform.Storage.StoredEntry e, MemoryStore to)
    {
        switch (e.Kind)
        {
            case Stopline.Platform.Storage.StoredKind.Int: to.WriteInt(e.Key, e.IntValue); break;
            case Stopline.Platform.Storage.StoredKind.Float: to.WriteFloat(e.Key, e.FloatValue); break;
            default: to.WriteText(e.Key, e.TextValue); break;
        }
    }

    /// <summary>
    /// Time is cut down to whole seconds, not rounded: 83.9 gives 1:23 and 140.5 gives 2:20. A
    /// completion starting with 10000 coins earns +0, yet still counts as a best run. A single
    /// station has its own wording, and a failure leaves the summary empty whatever its cause.
    /// </summary>
    public static TheoryData<string, string, float, int, int, float, string, string, string, string> Outcomes => new()
    {
        // outcome, cause, time left, served, total, coins before | time, stations, earned, summary
        { "complete", "", 83.9f, 4, 4, 200f, "1:23", "4 / 4", "+100", "All 4 stations served with 1:23 to spare:\nyour best run of this level!" },
        { "", "", 5f, 1, 1, 200f, "0:05", "1 / 1", "+100", "The station served with 0:05 to spare:\nyour best run of this level!" },
        { "complete", "", 61f, 3, 3, 10000f, "1:01", "3 / 3", "+0", "All 3 stations served with 1:01 to spare:\nyour best run of this level!" },
        { "GameOver", "station:Elm Street", 140.5f, 1, 4, 200f, "2:20", "1 / 4", "+0", "" },
        { "GameOver", "traffic", 99f, 2, 4, 200f, "1:39", "2 / 4", "+0", "" },
        { "GameOver", "water", 12f, 0, 3, 200f, "0:12", "0 / 3", "+0", "" },
        { "GameOver", "time", 0f, 2, 4, 200f, "0:00", "2 / 4", "+0", "" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_shows_its_figures(string outcome, string cause, float left, int served, int total, float coins,
        string time, string stations, string earned, string summary)
    {
        // A new store for each row means no earlier best exists, so a completion is bound to set
        // one.
        var results = Visit(new MemoryStore(), outcome, left, served, total, cause, coins);
        bool failed = outcome == StoredKeys.FailedOutcome;
        Assert.Equal("LEVEL 2", results.LevelTitle!.Value);
        Assert.Equal(time, results.TimeLeft!.Value);
        Assert.Equal(stations, results.Stations!.Value);
        Assert.Equal(earned, results.CoinsEarned!.Value);
        Assert.Equal(summary, results.Summary!.Value);
        // A first completion is the first best; a failure leaves the best unset.
        Assert.Equal(!failed, results.IsNewBest);
        Assert.Equal(!failed, results.NewBest!.ActiveSelf);
        Assert.Equal(failed ? "—" : time, results.Best!.Value);
        // A failure keeps the home and replay buttons centred as a pair; a completion has three in a row.
        Assert.Equal(failed ? -75f : -150f, results.HomeButton!.Position.X);
    }

    [Fact]
    public void The_best_is_the_most_time_left_on_a_completion_and_is_kept_until_beaten()
    {
        // The same store goes through all the visits below, so their order matters. Level 2 starts
        // with a best of 60, keeps it through 40 and a failed 150, then moves to 95.5.
        var store = new MemoryStore();
        var first = Visit(store, "complete", 60f);
        Assert.True(first.IsNewBest);
        Assert.Equal(60f, store.ReadFloat(StoredKeys.BestTimeLeft(2)));

        var slower = Visit(store, "complete", 40f);
        Assert.False(slower.IsNewBest);
        Assert.False(slower.NewBest!.ActiveSelf);
        Assert.Equal("1:00", slower.Best!.Value);
        // Without a new best the summary ends in a full stop and drops the line about the best
        // run.
        Assert.Equal("All 3 stations served with 0:40 to spare.", slower.Summary!.Value);

        // A failure with more time on the clock beats nothing.
        var failed = Visit(store, "GameOver", 150f, served: 1, cause: "traffic");
        Assert.False(failed.IsNewBest);
        Assert.Equal("1:00", failed.Best!.Value);
        Assert.Equal(60f, store.ReadFloat(StoredKeys.BestTimeLeft(2)));

        var faster = Visit(store, "complete", 95.5f);
        Assert.True(faster.IsNewBest);
        Assert.Equal("1:35", faster.Best!.Value);
        // The stored best keeps its fraction although the screen shows 1:35, so later runs are
        // compared with the exact time.
        Assert.Equal(95.5f, store.ReadFloat(StoredKeys.BestTimeLeft(2)));

        // Each level keeps its own best.
        var other = Visit(store, "complete", 20f, level: 3);
        Assert.True(other.IsNewBest);
        Assert.Equal(95.5f, store.ReadFloat(StoredKeys.BestTimeLeft(2)));
        Assert.Equal(20f, store.ReadFloat(StoredKeys.BestTimeLeft(3)));
    }
}
