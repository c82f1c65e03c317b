/*
 * Starts the built game as child processes, because locks between games, signals, displays and
 * mounts cannot be tried inside the test process. ChildGame runs the game itself, or a shell under
 * unshare when a test needs a disk of its own; the tests then judge exit codes, output and the
 * files left. Tests whose needs the machine cannot meet are skipped. The mount tests must call
 * SkipUnlessMountsAreOurs before WithOwnMounts, which relies on unshare being there.
 */
using Stopline.Platform.Storage;
using Xunit.Abstractions;

namespace Stopline.Tests.Desktop;

/// <summary>Starts that meet a missing display or a full disk, run as processes of their own.</summary>
public sealed class StartFaultTests
{
    private readonly ITestOutputHelper _out;

    public StartFaultTests(ITestOutputHelper output) => _out = output;

    [SkippableFact]
    public void Of_games_started_at_once_on_a_new_folder_one_plays_and_the_others_are_refused()
    {
        Skip.If(OperatingSystem.IsWindows(), "the last game is ended with a Unix signal");
        using var temp = new TempFolder();
        // Only a path so far: the folder does not exist, so the eight games also race to create
        // it.
        var folder = temp.File("shared");
        // No --seconds is given, so the winner plays until it is signalled and cannot end early
        // and free the folder for another.
        var games = Enumerable.Range(0, 8)
            .Select(_ => ChildGame.Start(new[] { "--headless", "--data-dir", folder, "--scene", "LevelEnd" }))
            .ToList();
        try
        {
            // Waits until seven of the eight have exited or 90 seconds are over. If more than one
            // is still running then, the Single below fails.
            var until = DateTime.UtcNow.AddSeconds(90);
            while (games.Count(g => g.HasExited) < games.Count - 1 && DateTime.UtcNow < until) Thread.Sleep(50);
            var playing = Assert.Single(games, g => !g.HasExited);
            foreach (var refused in games.Where(g => g != playing))
            {
                var (code, output, err) = refused.AwaitExit();
                Assert.True(code == 1, output + err);
                Assert.Contains("another game is already running on the data folder", err);
                Assert.Equal("", output);
            }
            // Its signal handlers are in place once it plays: its first scene has started.
            playing.AwaitLine("ads: simulated networks");
            playing.Signal(ChildGame.SigTerm);
            var (finalCode, finalOut, finalErr) = playing.AwaitExit();
            Assert.True(finalCode == 0, finalOut + finalErr);
            Assert.Contains("stopped at", finalOut);
        }
        finally
        {
            foreach (var g in games) g.Dispose();
        }
    }

    [SkippableTheory]
    [InlineData(null, "there is no display to open the window on")]
    [InlineData(":397", "cannot connect to the display \":397\"")]
    public void A_window_that_cannot_start_says_why_in_the_log_and_keeps_the_previous_log(string? display, string why)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is the Linux one");
        // The second case needs a display number nobody serves; an X server on it would have its
        // socket at this path.
        Skip.If(display != null && File.Exists("/tmp/.X11-unix/X397"), "display :397 exists here");
        FailsToStartSaying(display, why);
    }

    [SkippableFact]
    public void A_display_without_opengl_is_named_as_the_reason_the_window_cannot_start()
    {
        Skip.If(OwnDisplay.Server == null, "no Xvfb to start");
        // The server runs but lacks GLX, so connecting works and the reason given must be the
        // missing OpenGL.
        using var display = OwnDisplay.Start("-extension", "GLX");
        FailsToStartSaying(display.Name, $"the display \"{display.Name}\" has no OpenGL (its X server lacks the GLX extension)");
    }

    /// <summary>
    /// Starts the game with a window on the given display and expects exit 1, with the reason both
    /// on the error stream and in the log. A null display stands for none at all. WAYLAND_DISPLAY
    /// is cleared too, so that a Wayland session on the machine cannot take the place of the X
    /// display under test.
    /// </summary>
    private static void FailsToStartSaying(string? display, string why)
    {
        using var temp = new TempFolder();
        var log = temp.Write("stopline.log", "the last good run\n");
        using var game = ChildGame.Start(new[] { "--data-dir", temp.Path, "--seconds", "1" },
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        var (code, _, err) = game.AwaitExit();

        Assert.True(code == 1, err);
        Assert.Contains(why, err);
        var text = File.ReadAllText(log);
        // The error is added below the old text and no previous log appears, as the log rotates
        // only once a window has started.
        Assert.StartsWith("the last good run\n", text);
        Assert.Contains("error: " + why, text);
        Assert.False(File.Exists(temp.File("stopline.previous.log")));
    }

    [SkippableFact]
    public void A_window_opens_every_time_on_a_display_that_has_no_other_client()
    {
        // An X server resets itself when its last client leaves; the display check's own
        // connection must not be that last client just before the window connects.
        Skip.If(OwnDisplay.Server == null, "no Xvfb to start");
        using var temp = new TempFolder();
        using var display = OwnDisplay.Start();
        // Each game leaves the server without clients, so the next start can meet its reset. That
        // is a matter of timing, which one start could pass by luck.
        for (int start = 0; start < 10; start++)
        {
            using var game = ChildGame.Start(new[] { "--data-dir", temp.Path, "--scene", "LevelEnd", "--seconds", "0.1", "--fps", "0" },
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
            var (code, _, err) = game.AwaitExit();
            Assert.True(code == 0, $"start {start + 1}: exit {code}\n{err}");
        }
    }

    [SkippableFact]
    public void A_full_disk_with_a_leftover_journal_still_starts_the_game_and_leaves_no_copy_behind()
    {
        SkipUnlessMountsAreOurs();
        using var temp = new TempFolder();
        var saved = Directory.CreateDirectory(temp.File("saved")).FullName;
        LeaveJournal(saved);
        // Guards the set-up: without a journal beside the database the test would pass without
        // trying anything.
        Assert.True(File.Exists(Path.Combine(saved, "progress.db-wal")));

        // A small disk of its own, filled up once the store is on it.
        var disk = Directory.CreateDirectory(temp.File("disk")).FullName;
        // dd writes until the disk is full and then fails, hence its "|| true" under set -e. After
        // set +e the game may fail without ending the script, so its exit code, the dump and the
        // listing are still printed. All of it runs in one script because the disk is gone when
        // the script ends.
        var (code, output, _) = WithOwnMounts(
            "set -e",
            $"mount -t tmpfs -o size=1m tmpfs \"{disk}\"",
            $"cp \"{saved}\"/progress.db* \"{disk}\"/",
            $"dd if=/dev/zero of=\"{disk}/filler\" bs=4k 2>/dev/null || true",
            "set +e",
            $"{Game} --headless --data-dir \"{disk}\" --scene LevelEnd --seconds 0.1",
            "echo \"exit $?\"",
            $"{Game} store dump --data-dir \"{disk}\"",
            $"ls -a \"{disk}\"");

        // This is the exit code of the last command, ls; a failed mount or copy would have stopped
        // the script earlier with another code.
        Assert.Equal(0, code);
        Assert.Matches(@"stopped at [\d.]+ s in LevelEnd", output);
        Assert.Contains("exit 1", output); // it played, but could not save on the full disk
        Assert.Contains("Level\tint\t7", output);
        Assert.Contains("LevelEnd\ttext\tcomplete", output);
        // The listing uses -a, so a leftover copy would show even if its name began with a dot.
        Assert.DoesNotContain(".opening", output);
    }

    [SkippableFact]
    public void On_a_full_disk_a_store_closed_cleanly_is_played_read_only_and_every_key_kept()
    {
        // With no room for the journal's index the store cannot be opened for writing at all.
        SkipUnlessMountsAreOurs();
        using var temp = new TempFolder();
        var disk = Directory.CreateDirectory(temp.File("disk")).FullName;
        // The first game fills the store and closes it; its output is thrown away so that its
        // "stopped at" cannot satisfy the check meant for the second. The second tries to set
        // Level to 8 on the full disk, and the dump after the filler is removed must still say 7.
        var (code, output, _) = WithOwnMounts(
            "set -e",
            $"mount -t tmpfs -o size=2m tmpfs \"{disk}\"",
            $"{Game} --headless --data-dir \"{disk}\" --scene LevelEnd --seconds 0.1 --set Level=int:7 --set LevelEnd=text:complete > /dev/null",
            $"dd if=/dev/zero of=\"{disk}/filler\" bs=4k 2>/dev/null || true",
            "set +e",
            $"{Game} --headless --data-dir \"{disk}\" --scene LevelEnd --seconds 0.1 --set Level=int:8",
            "echo \"exit $?\"",
            $"rm \"{disk}/filler\"",
            $"{Game} store dump --data-dir \"{disk}\"");

        Assert.Equal(0, code);
        Assert.Contains("progress.db cannot be written", output);
        Assert.Contains("opened it read-only with", output);
        Assert.Contains("error: could not store the 1 value(s) from the command line", output);
        Assert.Matches(@"stopped at [\d.]+ s in LevelEnd", output);
        Assert.Contains("exit 1", output);
        // Once there is room again, everything saved before is there, untouched by the full-disk run.
        Assert.Contains("Level\tint\t7", output);
        Assert.Contains("LevelEnd\ttext\tcomplete", output);
    }

    [SkippableFact]
    public void A_read_only_data_folder_is_reported_as_such_not_as_another_game()
    {
        SkipUnlessMountsAreOurs();
        using var temp = new TempFolder();
        var saved = temp.File("saved");
        // An ordinary run first leaves the lock file in place, so the read-only run finds one and
        // must still not blame another game.
        Assert.Equal(0, DesktopRun.InTestWorld("--headless", "--scene", TestWorld.City, "--data-dir", saved, "--seconds", "0.1").Code);
        Assert.True(File.Exists(Path.Combine(saved, DataFolderLock.FileName)));

        // Binding the folder onto itself makes it a mount that can be turned read-only; permission
        // bits would not hold root back. Exit 9 keeps a failed mount apart from the game's own
        // exit 2.
        var (code, output, err) = WithOwnMounts(
            $"mount --bind \"{saved}\" \"{saved}\" && mount -o remount,bind,ro \"{saved}\" || exit 9",
            $"{Game} --headless --data-dir \"{saved}\" --scene LevelEnd --seconds 0.1");

        Assert.True(code == 2, output + err);
        Assert.Contains($"cannot use the data folder {saved}", err);
        Assert.Contains("Read-only file system", err);
        Assert.DoesNotContain("another game", err);
    }

    /// <summary>Saves through the write-ahead log and copies the files while it is still open, as a killed game leaves them.</summary>
    private static void LeaveJournal(string folder)
    {
        var live = Directory.CreateDirectory(Path.Combine(folder, "live")).FullName;
        // The store must stay open until the copies are made: SQLite normally folds the journal
        // into the database and deletes it when the last connection closes.
        using var store = SqliteKeyValueStore.Open(live, _ => { });
        store.WriteInt("Level", 7);
        store.WriteText("LevelEnd", "complete");
        for (int i = 0; i < 40; i++) store.WriteInt($"item{i}_Item_Cash", i);
        store.Flush();
        foreach (var file in Directory.GetFiles(live, "progress.db*"))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
    }

    /// <summary>
    /// The start of a shell command line, with both paths quoted in case they contain spaces.
    /// </summary>
    private static string Game => $"\"{ChildGame.DotnetHost()}\" \"{ChildGame.DesktopDll()}\"";

    /// <summary>Disks of a test's own (a small one, a read-only one) are mounted in a mount namespace of its own, which takes root.</summary>
    private static void SkipUnlessMountsAreOurs()
    {
        var unshare = ChildGame.FindProgram("unshare");
        Skip.If(!OperatingSystem.IsLinux() || unshare == null || Environment.UserName != "root", "needs unshare and root to mount a disk of its own");
        // Root in a container may still be refused, so a mount is really tried; the word is
        // printed only if it worked.
        using var probe = ChildGame.Start(new[] { "-m", "sh", "-c", "mount -t tmpfs -o size=64k tmpfs /mnt && echo mounted" }, wrapper: unshare);
        Skip.IfNot(probe.AwaitExit().Out.Contains("mounted"), "mounting is not allowed here");
    }

    /// <summary>Runs the shell lines in a mount namespace of their own; their mounts end with them.</summary>
    private (int Code, string Out, string Err) WithOwnMounts(params string[] lines)
    {
        // The lines are joined into one script, so a set -e on one line holds for those after it.
        using var run = ChildGame.Start(new[] { "-m", "sh", "-c", string.Join("\n", lines) }, wrapper: ChildGame.FindProgram("unshare"));
        var result = run.AwaitExit();
        // Written before the caller's checks, so a failed test shows what the shell printed.
        _out.WriteLine(result.Out + "\n" + result.Err);
        return result;
    }
}
