/*
 * Plays the desktop game, or only its store and log parts, against a fresh temporary folder and
 * forces one fault per test. Whole runs go through DesktopRun, which hands back the exit code and
 * both output streams; the tests then read the folder to see what the run left behind. Exit 1
 * stands for a held folder or lost saves, exit 2 for a folder that cannot be used. The last two
 * tests skip the game and drive SaveNotice and DeferredLogFile directly.
 */
using Stopline.Desktop.Running;
using Stopline.Platform.Storage;

namespace Stopline.Tests.Desktop;

/// <summary>A run that meets a second game, a store that will not save, or a start that goes wrong.</summary>
public sealed class SessionFaultTests
{
    /// <summary>
    /// The caller's arguments follow the fixed ones, so a test adds only what it needs, such as
    /// "--log" and a path. The 0.2 seconds end the run by itself.
    /// </summary>
    private static DesktopRun Headless(TempFolder temp, params string[] more) =>
        DesktopRun.InTestWorld(new[] { "--headless", "--scene", TestWorld.City, "--data-dir", temp.Path, "--seconds", "0.2" }.Concat(more).ToArray());

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_before_it_touches_anything()
    {
        using var temp = new TempFolder();
        // The lock is held only for this block: its closing brace lets it go, which the headless
        // run after it depends on.
        using (var first = DataFolderLock.TryTake(temp.Path))
        {
            Assert.NotNull(first);
            File.WriteAllText(temp.File(GameSession.WindowLogName), "the first game's log\n");

            // There is no --headless here, so the untouched log and the missing previous log below
            // are checked for a run that would open a window.
            var second = DesktopRun.InTestWorld("--scene", TestWorld.City, "--data-dir", temp.Path, "--seconds", "0.2");

            Assert.Equal(1, second.Code);
            Assert.Contains($"another game is already running on the data folder {temp.Path}", second.Err);
            Assert.Equal("", second.Out);
            // A store file here would mean the run had opened the store before it looked at the
            // lock.
            Assert.False(File.Exists(temp.File(SqliteKeyValueStore.FileName)));
            Assert.Equal("the first game's log\n", File.ReadAllText(temp.File(GameSession.WindowLogName)));
            Assert.False(File.Exists(temp.File("stopline.previous.log")));
        }
        // Once the first game has gone, the folder is free again.
        Assert.Equal(0, Headless(temp).Code);
        // Taking the lock once more shows that the headless run also released it when it ended.
        using var again = DataFolderLock.TryTake(temp.Path);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("play")]
    [InlineData("store dump")]
    public void A_data_folder_that_is_a_file_is_refused_as_such_and_the_file_kept(string command)
    {
        using var temp = new TempFolder();
        var file = temp.Write("stopline", "someone's notes\n");
        // Both commands must give the same refusal. Only the playing one needs the test world, so
        // the dump starts through the plain entry.
        var run = command == "play"
            ? DesktopRun.InTestWorld("--headless", "--scene", TestWorld.City, "--data-dir", file, "--seconds", "0.2")
            : DesktopRun.Start("store", "dump", "--data-dir", file);

        Assert.Equal(2, run.Code);
        Assert.Contains($"cannot use the data folder {file}: it is a file, not a folder", run.Err);
        Assert.Equal("", run.Out);
        Assert.Equal("someone's notes\n", File.ReadAllText(file));
    }

    [SkippableFact]
    public void A_log_file_on_a_full_disk_is_let_go_and_the_run_still_plays_and_saves()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full, a file that is always out of room");
        using var temp = new TempFolder();
        var run = Headless(temp, "--log", "/dev/full", "--set", "Level=int:3");

        Assert.True(run.Code == 0, run.Err);
        Assert.Contains("stopline: the log /dev/full cannot be written any more (No space left on device", run.Err);
        // One message only: after the first failed write the log is dropped, not tried and
        // reported again for each line.
        Assert.Single(run.Err.Split('\n'), l => l.Contains("cannot be written"));
        Assert.StartsWith("stopped at", run.OutLines[^1]);
        // Reading the value back from a newly opened store proves it reached the disk, not just
        // the run's memory.
        using var store = SqliteKeyValueStore.Open(temp.Path, _ => { });
        Assert.Equal(3, store.ReadInt("Level"));
    }

    [Fact]
    public void Saves_that_fail_are_told_and_end_the_run_with_exit_1()
    {
        using var temp = new TempFolder();
        var run = DesktopRun.Start(
            new[] { "--headless", "--scene", TestWorld.City, "--data-dir", temp.Path, "--set", "Level=int:3", "--seconds", "0.2" },
            o =>
            {
                o.Catalogue = TestWorld.Create(buildings: 40);
                // The table is hidden once the engine has its store, so opening succeeds and only
                // later saves fail. TotalCoins is written after that, which makes it the 1 lost
                // key counted below; Level from the command line is not among them.
                o.ConfigureEngine += engine =>
                {
                    StoreSabotage.HideTable(temp.Path);
                    engine.Store.WriteInt("TotalCoins", 5);
                };
            });

        Assert.Equal(1, run.Code);
        Assert.Contains("could not save 1 changed keys", run.Out);
        Assert.Contains("progress could not be saved: 1 save(s) failed and 1 changed key(s) are lost", run.Err);
        Assert.StartsWith("stopped at", run.OutLines[^1]);
    }

    [Fact]
    public void The_save_notice_shows_while_saving_fails_and_goes_when_a_save_succeeds()
    {
        using var temp = new TempFolder();
        using var store = SqliteKeyValueStore.Open(temp.Path, _ => { });
        var notice = new SaveNotice(store);
        Assert.Null(notice.Text);

        // The table is renamed away under the open store, so the flush fails while the store
        // itself stays usable.
        StoreSabotage.HideTable(temp.Path);
        store.WriteInt("Level", 2);
        store.Flush();
        Assert.Equal(SaveNotice.RefusedText, notice.Text);

        // The name is put back over a separate connection. Without pooling it is really closed at
        // the end of the block and holds nothing open on the file when the store flushes again.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.FilePath};Pooling=False"))
        {
            connection.Open();
            Stopline.Tests.Platform.Storage.KeyValueStoreTests.RunSql(connection, "ALTER TABLE hidden RENAME TO entries");
        }
        // Nothing is written between the two flushes, so this one alone must clear the notice.
        // FailedSaves keeps its 1, as it counts failures and a later success does not reset it.
        store.Flush();
        Assert.Null(notice.Text);
        Assert.Equal(1, store.FailedSaves);
    }

    [Fact]
    public void The_window_log_rotates_only_once_the_window_has_started()
    {
        using var temp = new TempFolder();
        var path = temp.File("stopline.log");

        File.WriteAllText(path, "last good run\n");
        // Start is not called here, so the line is added to the end of the old log. The file is
        // read only after the block has disposed the writer.
        using (var failed = new DeferredLogFile(path))
            failed.WriteLine("error: the window could not be opened");
        Assert.Equal("last good run\nerror: the window could not be opened\n", File.ReadAllText(path).ReplaceLineEndings("\n"));
        Assert.False(File.Exists(temp.File("stopline.previous.log")));

        // Start moves the old log aside, and the line written before it still comes first in the
        // new one.
        using (var good = new DeferredLogFile(path))
        {
            good.WriteLine("before the window");
            good.Start();
            good.WriteLine("after");
        }
        Assert.Equal("before the window\nafter\n", File.ReadAllText(path).ReplaceLineEndings("\n"));
        // Only the beginning is compared, because the moved log also holds the error line that the
        // failed start added.
        Assert.StartsWith("last good run\n", File.ReadAllText(temp.File("stopline.previous.log")).ReplaceLineEndings("\n"));
    }
}
