/*
 * Runs the game as a child process, ends it from outside and checks that the coins still reach the
 * disk. Each test starts on the level-end scene, waits until "pref5" shows in the output or the
 * log, and then sends a signal or takes the display away. Only after the process has exited does a
 * second process dump the store from the same data folder, so the value read is what the ended run
 * left behind.
 */
using Xunit.Abstractions;

namespace Stopline.Tests.Desktop;

/// <summary>
/// However a run is ended from outside, what the game changed but had not flushed yet is saved.
/// The level-end screen of a completed level adds its coins without a flush, so the coins on disk
/// afterwards tell whether the final save happened.
/// </summary>
public sealed class ProcessEndTests
{
    private readonly ITestOutputHelper _out;

    public ProcessEndTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Starts with 40 coins on a completed level. The tests expect 140 on disk, so a run that lost
    /// the final save cannot pass by leaving the starting 40.
    /// </summary>
    private static readonly string[] CompletedLevelEnd =
    {
        "--scene", "LevelEnd", "--set", "LevelEnd=text:complete", "--set", "Level=int:5",
        "--set", "unlocking_no_pref=int:1", "--set", "TotalCoins=float:40",
    };

    private static string Coins(string dataFolder)
    {
        var dump = DesktopRun.Start("store", "dump", "--data-dir", dataFolder);
        // The dump has one tab-separated line per entry, with the value in the third column.
        // Single makes a missing or repeated TotalCoins line fail the test.
        return dump.Out.Split('\n').Single(l => l.StartsWith("TotalCoins\t", StringComparison.Ordinal)).Split('\t')[2].Trim();
    }

    [SkippableTheory]
    [InlineData(ChildGame.SigHup)]
    [InlineData(ChildGame.SigTerm)]
    [InlineData(ChildGame.SigInt)]
    public void A_signal_ends_a_headless_run_through_the_final_save(int signal)
    {
        Skip.If(OperatingSystem.IsWindows(), "signals are a Unix matter");
        using var temp = new TempFolder();
        using var game = ChildGame.Start(new[] { "--headless", "--data-dir", temp.Path }.Concat(CompletedLevelEnd));
        // The signal has to come after this line; sent during start-up, it could end the run
        // before the coins were added.
        game.AwaitLine("pref5");
        game.Signal(signal);
        var (code, output, err) = game.AwaitExit();
        _out.WriteLine(output + err);

        Assert.Equal(0, code);
        Assert.Matches(@"stopped at [\d.]+ s in LevelEnd$", output);
        Assert.Equal("140", Coins(temp.Path));
    }

    [SkippableFact]
    public void A_closed_terminal_that_refuses_every_write_still_ends_through_the_final_save()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/full"), "needs /dev/full to refuse the output");
        using var temp = new TempFolder();
        var log = temp.File("run.log");
        // Every write to standard output fails, as it does once a terminal has gone.
        var args = new[] { "-c", "exec \"$0\" \"$@\" > /dev/full", ChildGame.DotnetHost(), ChildGame.DesktopDll(),
            "--headless", "--data-dir", temp.Path, "--log", log }.Concat(CompletedLevelEnd);
        // The shell takes the first argument after its command text as $0 and the others as $@.
        // Its exec replaces the shell with the game in the same process, so the signal sent below
        // reaches the game and not a waiting shell.
        using var game = ChildGame.Start(args, wrapper: "/bin/sh");
        // Standard output is lost here, so the log is polled instead, every 50 ms for up to 60
        // seconds. A timeout only ends the loop; the assertion after it fails the test.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(log) && ReadShared(log).Contains("pref5")) && DateTime.UtcNow < until) Thread.Sleep(50);
        Assert.Contains("pref5", ReadShared(log));

        game.Signal(ChildGame.SigHup);
        var (code, _, err) = game.AwaitExit();

        Assert.True(code == 0, err);
        Assert.Equal("140", Coins(temp.Path));
    }

    [SkippableFact]
    public void Losing_the_display_saves_before_the_process_ends()
    {
        Skip.If(OwnDisplay.Server == null, "no Xvfb to take away");
        using var temp = new TempFolder();
        using var display = OwnDisplay.Start();
        var log = temp.File("stopline.log");
        using var game = ChildGame.Start(new[] { "--data-dir", temp.Path }.Concat(CompletedLevelEnd),
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(File.Exists(log) && ReadShared(log).Contains("pref5")) && DateTime.UtcNow < until) Thread.Sleep(50);
        Assert.Contains("pref5", ReadShared(log));

        display.TakeAway();
        var (code, output, err) = game.AwaitExit();
        _out.WriteLine(output + err + ReadShared(log));

        // Losing the display ends with code 1, unlike a signal, which ends with 0, yet the coins
        // must be saved in both cases.
        Assert.Equal(1, code);
        Assert.Contains("the connection to the display was lost; saving and leaving", ReadShared(log));
        Assert.Equal("140", Coins(temp.Path));
    }

    private static string ReadShared(string path)
    {
        // The game may still have the log open for writing, so the reader has to allow other
        // writers; with a narrower share mode, opening the file could fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
