using Microsoft.Data.Sqlite;
using Stopline.Platform.Storage;

namespace Stopline.Tests.Platform.Storage;

/// <summary>Files that are ours but hold rows, or a layout, that this game cannot read.</summary>
public sealed class UnreadableRowTests : IDisposable
{
    private static readonly DateTime Moment = new(2026, 12, 23, 0, 15, 0, DateTimeKind.Utc);

    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private SqliteKeyValueStore Open() => SqliteKeyValueStore.Open(_folder.Path, _folder.Error, () => Moment);

    private const string GoodRows =
        "INSERT INTO entries VALUES ('Level', 0, 3, NULL, NULL), ('TotalCoins', 1, NULL, 250.5, NULL), ('LevelEnd', 2, NULL, NULL, 'complete');";

    public static TheoryData<string, string> BadRows => new()
    {
        { "('Odd', 7, 1, NULL, NULL)", "key \"Odd\" has the unknown kind 7" },
        { "('Wide', 0, 1099511627776, NULL, NULL)", "int key \"Wide\" holds 1099511627776, outside 32 bits" },
        { "('Blank', 2, NULL, NULL, NULL)", "text key \"Blank\" has no text value" },
        { "('NoKind', 'zero', 1, NULL, NULL)", "key \"NoKind\" has no kind" },
        { "('Wordy', 0, 'seven', NULL, NULL)", "int key \"Wordy\" has no integer value" },
        { "('Blob', 1, NULL, x'0102', NULL)", "float key \"Blob\" has no number value" },
        { "(x'00ff', 0, 1, NULL, NULL)", "a row has no text key" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void An_unreadable_row_is_set_aside_and_every_readable_key_is_kept(string row, string reason)
    {
        OurLayoutWith(GoodRows + "INSERT INTO entries VALUES " + row);

        using (var store = Open())
        {
            Assert.Equal(3, store.ReadInt("Level"));
            Assert.Equal(250.5f, store.ReadFloat("TotalCoins"));
            Assert.Equal("complete", store.ReadText("LevelEnd"));
            Assert.Equal(3, store.Entries().Count);
            var error = Assert.Single(_folder.Errors);
            Assert.Contains("1 unreadable row(s) in " + _folder.StoreFile, error);
            Assert.Contains("3 keys kept", error);
            Assert.Contains(reason, error);
            Assert.False(store.IsReadOnly);
            store.WriteInt("Help", 1);
        }

        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path, "*.corrupt-*"));
        using (var connection = Connect())
        {
            Assert.Equal(4L, Scalar(connection, "SELECT count(*) FROM entries"));
            // The row is kept exactly as it was, with when and why.
            Assert.Equal(1L, Scalar(connection, "SELECT count(*) FROM entries_set_aside"));
            Assert.Equal(reason, Scalar(connection, "SELECT reason FROM entries_set_aside"));
            Assert.Equal("2026-12-23 00:15:00Z", Scalar(connection, "SELECT set_aside_at FROM entries_set_aside"));
            Assert.Equal(1L, Scalar(connection,
                "SELECT count(*) FROM entries_set_aside a, (VALUES " + row + ") b WHERE a.key IS b.column1 AND a.kind IS b.column2 " +
                "AND a.int_value IS b.column3 AND a.real_value IS b.column4 AND a.text_value IS b.column5"));
        }

        using var reopened = Open();
        Assert.Equal(1, reopened.ReadInt("Help"));
        Assert.Single(_folder.Errors);
    }

    [Fact]
    public void Several_bad_rows_are_set_aside_in_one_go()
    {
        OurLayoutWith(GoodRows + "INSERT INTO entries VALUES ('Odd', 7, 1, NULL, NULL), ('Wide', 0, 4294967296, NULL, NULL)");
        using (var store = Open())
        {
            Assert.Equal(3, store.Entries().Count);
            Assert.Contains("2 unreadable row(s)", Assert.Single(_folder.Errors));
        }
        using var connection = Connect();
        Assert.Equal(2L, Scalar(connection, "SELECT count(*) FROM entries_set_aside"));
    }

    [Fact]
    public void A_newer_layout_is_read_but_never_written()
    {
        OurLayoutWith(GoodRows + "PRAGMA user_version = 2");
        var before = File.ReadAllBytes(_folder.StoreFile);

        using (var store = Open())
        {
            Assert.True(store.IsReadOnly);
            Assert.Equal(3, store.ReadInt("Level"));
            Assert.Equal("complete", store.ReadText("LevelEnd"));
            var error = Assert.Single(_folder.Errors);
            Assert.Contains("newer version", error);
            Assert.Contains("progress version 2", error);
            Assert.Contains("read-only with 3 keys", error);

            Assert.Null(store.SaveProblem);
            store.WriteInt("Level", 4);
            Assert.Equal(4, store.ReadInt("Level"));
            store.Flush();
            Assert.NotNull(store.SaveProblem);
            Assert.Equal(1, store.FailedSaves);
            Assert.Equal(1, store.PendingCount);
        }

        Assert.Equal(before, File.ReadAllBytes(_folder.StoreFile));
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_newer_layout_with_a_table_of_its_own_opens_empty_and_untouched()
    {
        Sql(3, "CREATE TABLE entries (key TEXT PRIMARY KEY, kind INTEGER, payload BLOB); INSERT INTO entries VALUES ('Level', 0, x'03')");
        var before = File.ReadAllBytes(_folder.StoreFile);

        using (var store = Open())
        {
            Assert.True(store.IsReadOnly);
            Assert.Empty(store.Entries());
            Assert.Contains("not one this game can read", Assert.Single(_folder.Errors));
            store.WriteInt("Level", 1);
        }

        Assert.Equal(before, File.ReadAllBytes(_folder.StoreFile));
    }

    [Fact]
    public void Stores_opened_at_once_on_a_new_folder_all_open()
    {
        // Many first starts at the same moment: each creates the layout, or finds the one just made.
        for (int round = 0; round < 4; round++)
        {
            var folder = Path.Combine(_folder.Path, "round" + round);
            var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
            using var go = new ManualResetEventSlim();
            var threads = Enumerable.Range(0, 12).Select(i => new Thread(() =>
            {
                go.Wait();
                try
                {
                    using var store = SqliteKeyValueStore.Open(folder, failures.Add);
                    store.WriteInt("t" + i, i);
                }
                catch (Exception e)
                {
                    failures.Add(e.Message);
                }
            })).ToList();
            threads.ForEach(t => t.Start());
            go.Set();
            threads.ForEach(t => t.Join());
            // Crash copies of a journal that another open is copying too are skipped with a note; nothing else may fail.
            var failed = failures.Where(f => !f.Contains("could not keep a copy")).ToList();
            Assert.True(failed.Count == 0, string.Join("\n", failed));
            using var check = SqliteKeyValueStore.Open(folder, failures.Add);
            Assert.Equal(12, check.Entries().Count);
        }
    }

    private void OurLayoutWith(string sql)
    {
        using (SqliteKeyValueStore.Open(_folder.Path, _folder.Error)) { }
        Sql(null, sql);
    }

    private void Sql(int? userVersion, string sql)
    {
        Directory.CreateDirectory(_folder.Path);
        using var connection = Connect();
        KeyValueStoreTests.RunSql(connection, sql);
        if (userVersion is { } version)
            KeyValueStoreTests.RunSql(connection, $"PRAGMA user_version = {version}");
    }

    private SqliteConnection Connect()
    {
        var connection = new SqliteConnection($"Data Source={_folder.StoreFile};Pooling=False");
        connection.Open();
        return connection;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
