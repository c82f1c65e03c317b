using System.Globalization;
using Xunit.Abstractions;

namespace Stopline.Tests.Game.Autopilot;

/// <summary>
/// Every level with a train, driven by the autopilot through the game's command line on a fresh
/// data folder, reaches the level-end scene as a completed level inside its countdown. One class
/// per train, so the three trains' runs go side by side.
/// </summary>
public abstract class AutopilotLevelTests(ITestOutputHelper output)
{
    protected abstract int Train { get; }

    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, 10).Select(level => new object[] { level });

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_is_completed_inside_its_countdown(int level)
    {
        double countdown = CommandLineLevelRun.CountdownSeconds(level);
        var run = CommandLineLevelRun.Drive(level, Train, limitSeconds: countdown + 15);

        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "level {0,2} train {1}: level end after {2,6:0.0} s of {3:0} s ({4:0.0} s to spare), \"LevelEnd\" = \"{5}\", {6} stops, {7} waits for traffic",
            level, Train, run.EndedAt, countdown, countdown - run.EndedAt, run.LevelEnd,
            run.Count("autopilot: stopping at "), run.Count("autopilot: waiting for ")));
        Assert.True(run.ExitCode == 0, run.Tail());
        Assert.True(!run.ErrorLines.Any(), string.Join("\n", run.ErrorLines));
        Assert.True(run.EndedAt < countdown, $"no level end inside the countdown:\n{run.Tail()}");
        Assert.True(run.LevelEnd is "complete" or "", $"\"LevelEnd\" is \"{run.LevelEnd}\":\n{run.Tail()}");
        Assert.Equal(0, run.TimeUp);
        Assert.True(run.Count("autopilot: stopping at ") > 0, "the level ended without a single station stop");
        // The results read every station served, and the time left when the last stop decided the
        // level: more than at the level-end request, which follows the closing delays.
        Assert.True(run.StationsTotal > 0 && run.StationsServed == run.StationsTotal, $"{run.StationsServed} of {run.StationsTotal} stations served");
        Assert.InRange(run.TimeLeft, countdown - run.EndedAt, countdown - run.EndedAt + 15);
    }
}

public sealed class AutopilotLevelTestsTrain0(ITestOutputHelper output) : AutopilotLevelTests(output)
{
    protected override int Train => 0;
}

public sealed class AutopilotLevelTestsTrain1(ITestOutputHelper output) : AutopilotLevelTests(output)
{
    protected override int Train => 1;
}

public sealed class AutopilotLevelTestsTrain2(ITestOutputHelper output) : AutopilotLevelTests(output)
{
    protected override int Train => 2;
}
