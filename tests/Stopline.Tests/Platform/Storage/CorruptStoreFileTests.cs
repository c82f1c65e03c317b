/*
 * Checks that the SQLite key-value store survives a bad file: it moves the file aside unchanged,
 * reports one error and goes on with a fresh store. A test plants a file at the store's path,
 * through MakeBadFile or by patching bytes, and then calls Open. It compares the moved file with
 * the planted bytes and often reopens the store to see what was saved. Open passes a fixed clock,
 * which makes the moved file's name predictable. xUnit builds a new instance per test, so each has
 * its own folder object and error list.
 */
using Microsoft.Data.Sqlite;
using Stopline.Platform.Storage;

namespace Stopline.Tests.Platform.Storage;

public sealed class CorruptStoreFileTests : IDisposable
{
    /// <summary>
    /// The tests spell this moment out in the suffix of the moved file's name, so changing it means
    /// changing those strings too.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 12, 23, 0, 15, 0, DateTimeKind.Utc);

    private readonly TempDataFolder _folder = new();

    /// <summary>
    /// The fixtures write straight into the folder before any store is opened, so it has to exist
    /// first.
    /// </summary>
    public CorruptStoreFileTests() => Directory.CreateDirectory(_folder.Path);

    public void Dispose() => _folder.Dispose();

    private SqliteKeyValueStore Open() => SqliteKeyValueStore.Open(_folder.Path, _folder.Error, () => Moment);

    /// <summary>
    /// Each name needs a matching case in MakeBadFile. A name without one plants no file, and the
    /// test then fails when it reads the original bytes.
    /// </summary>
    public static TheoryData<string> BadFiles => new()
    {
        "garbage", "foreign table", "other columns", "negative version", "damaged page", "damaged key index",
        "damaged header",
    };

    private void MakeBadFile(string kind)
    {
        switch (kind)
        {
            case "garbage":
                File.WriteAllBytes(_folder.StoreFile, Noise(5000, seed: 1));
                break;
            case "foreign table":
                // A sound SQLite database that belongs to something else: it opens without
                // trouble, and only its tables give it away.
                Sql(0, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ana', 12)");
                break;
            case "other columns":
                Sql(1, "CREATE TABLE entries (key TEXT PRIMARY KEY, value TEXT); INSERT INTO entries VALUES ('Level', '3')");
                break;
            case "negative version":
                // Same table and row as the case above, so the version number is the only
                // difference between the two.
                Sql(-1, "CREATE TABLE entries (key TEXT PRIMARY KEY, value TEXT); INSERT INTO entries VALUES ('Level', '3')");
                break;
            case "damaged page":
                OurLayoutWith(string.Concat(Enumerable.Range(0, 200).Select(i =>
                    $"INSERT INTO entries VALUES ('item{i}_Item_Cash', 0, {i}, NULL, NULL);")));
                var bytes = File.ReadAllBytes(_folder.StoreFile);
                Assert.True(bytes.Length >= 3 * 4096, "the fixture needs a file of several pages");
                // The first page, with the header and the schema, stays intact, so the damage
                // shows only when the table itself is read.
                Noise(4096, seed: 2).CopyTo(bytes, 4096); // the second page: the table's first page
                File.WriteAllBytes(_folder.StoreFile, bytes);
                break;
            case "damaged key index":
                // Every row reads well, but the key index names one key wrongly: a save of that key
                // (or of one near it) would fail, or store it twice.
                OurLayoutWith("INSERT INTO entries VALUES ('Level', 0, 3, NULL, NULL); INSERT INTO entries VALUES ('Zone', 2, NULL, NULL, 'north');");
                long indexPage, pageSize;
                using (var connection = new SqliteConnection($"Data Source={_folder.StoreFile};Pooling=False"))
                {
                    connection.Open();
                    indexPage = Number(connection, "SELECT rootpage FROM sqlite_schema WHERE type = 'index' AND tbl_name = 'entries'");
                    pageSize = Number(connection, "PRAGMA page_size");
                }
                var file = File.ReadAllBytes(_folder.StoreFile);
                // SQLite numbers pages from 1, hence the subtraction: with 4096-byte pages, page 3
                // starts at byte 8192. Two short keys fit in the index's root page, so the search
                // need not go further.
                var page = file.AsSpan((int)((indexPage - 1) * pageSize), (int)pageSize);
                int at = page.IndexOf("Zone"u8);
                Assert.True(at >= 0, "the index page holds the key");
                page[at + 3] = (byte)'f'; // "Zonf": still the last key, so the index stays in order
                File.WriteAllBytes(_folder.StoreFile, file);
                break;
            case "damaged header":
                // The header's schema format number (bytes 44-47) flipped to one SQLite does not
                // know: it answers "unsupported file format", a plain error, not a corruption code.
                OurLayoutWith("INSERT INTO entries VALUES ('Level', 0, 3, NULL, NULL);");
                var header = File.ReadAllBytes(_folder.StoreFile);
                header[47] = 9;
                File.WriteAllBytes(_folder.StoreFile, header);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_moved_aside_whole_and_the_store_starts_empty(string kind)
    {
        MakeBadFile(kind);
        // Read before the store touches the file, so the comparison at the end proves that it was
        // moved byte for byte.
        var original = File.ReadAllBytes(_folder.StoreFile);
        var aside = _folder.StoreFile + ".corrupt-20261223-001500";

        using (var store = Open())
        {
            Assert.Empty(store.Entries());
            var error = Assert.Single(_folder.Errors);
            // The trailing space matters: the moved file's path begins with the store's path, so
            // without the space that longer path alone would satisfy the check.
            Assert.Contains(_folder.StoreFile + " ", error);
            Assert.Contains(aside, error);
            // There is no Flush here, so the value read after reopening also shows that disposing
            // the store saves it.
            store.WriteInt("Level", 2);
        }

        Assert.Equal(original, File.ReadAllBytes(aside));
        using var reopened = Open();
        Assert.Equal(2, reopened.ReadInt("Level"));
        Assert.Single(_folder.Errors);
    }

    [Fact]
    public void A_file_found_damaged_only_when_saving_is_moved_aside_and_every_key_saved_to_a_fresh_one()
    {
        OurLayoutWith(string.Concat(Enumerable.Range(0, 200).Select(i => $"INSERT INTO entries VALUES ('item{i}_Item_Cash', 0, {i}, NULL, NULL);")));
        // The header's write version (byte 18) flipped to one SQLite does not know: it opens the
        // file and reads it, but only for reading, and says so at the first save.
        var bytes = File.ReadAllBytes(_folder.StoreFile);
        bytes[18] = 3;
        File.WriteAllBytes(_folder.StoreFile, bytes);
        var aside = _folder.StoreFile + ".corrupt-20261223-001500";

        using (var store = Open())
        {
            Assert.Equal(200, store.Entries().Count);
            Assert.Empty(_folder.Errors);
            store.WriteInt("Level", 4);
            // The save fails on the read-only file, which is then moved aside, and the store
            // writes what it holds to a new one. The 200 entries read earlier must go along with
            // the new key, which makes the 201 counted after reopening.
            store.Flush();
            Assert.Equal(0, store.PendingCount);
            Assert.Null(store.SaveProblem);
            var error = Assert.Single(_folder.Errors);
            Assert.Contains("readonly", error);
            Assert.Contains(aside, error);
        }

        Assert.Equal(bytes, File.ReadAllBytes(aside));
        using var reopened = Open();
        Assert.Equal(4, reopened.ReadInt("Level"));
        Assert.Equal(199, reopened.ReadInt("item199_Item_Cash"));
        Assert.Equal(201, reopened.Entries().Count);
        Assert.Single(_folder.Errors);
    }

    [Fact]
    public void The_journal_companions_move_with_the_file()
    {
        File.WriteAllBytes(_folder.StoreFile, Noise(4096, seed: 3));
        var wal = Noise(2000, seed: 4);
        File.WriteAllBytes(_folder.StoreFile + "-wal", wal);
        File.WriteAllBytes(_folder.StoreFile + "-journal", Noise(600, seed: 5));

        using (Open()) { }

        var aside = _folder.StoreFile + ".corrupt-20261223-001500";
        Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
        // Noise gives the same bytes for the same seed, so the expected content can be made again
        // instead of being kept.
        Assert.Equal(Noise(600, seed: 5), File.ReadAllBytes(aside + "-journal"));
        Assert.False(File.Exists(_folder.StoreFile + "-journal"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.opening*"));
        Assert.Single(_folder.Errors);
    }

    [Fact]
    public void A_second_bad_file_at_the_same_moment_takes_a_new_name()
    {
        File.WriteAllBytes(_folder.StoreFile, Noise(3000, seed: 6));
        using (Open()) { }
        var first = _folder.StoreFile + ".corrupt-20261223-001500";
        File.WriteAllBytes(first + "-1-shm", new byte[] { 1, 2, 3 }); // a companion already holds the next name
        // Overwrites the fresh store that the first Open left behind. With the clock fixed, the
        // second file wants the same name: the plain one is taken, -1 is blocked by its companion
        // alone, and so -2 is used.
        File.WriteAllBytes(_folder.StoreFile, Noise(3000, seed: 7));

        using (Open()) { }

        Assert.Equal(Noise(3000, seed: 6), File.ReadAllBytes(first));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(first + "-1-shm"));
        Assert.Equal(Noise(3000, seed: 7), File.ReadAllBytes(first + "-2"));
        Assert.Equal(2, _folder.Errors.Count);
        Assert.Contains(first + "-2", _folder.Errors[1]);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_at_all_is_reported_and_left_in_place()
    {
        // A directory in the file's place makes opening fail outright. That is no sign of damaged
        // content, so the store throws and moves nothing.
        Directory.CreateDirectory(_folder.StoreFile);

        var failure = Assert.Throws<IOException>(() => Open());

        Assert.Contains(_folder.StoreFile, failure.Message);
        Assert.True(Directory.Exists(_folder.StoreFile));
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_missing_data_folder_is_created()
    {
        var nested = Path.Combine(_folder.Path, "deeper", "still");
        using (var store = SqliteKeyValueStore.Open(nested, _folder.Error))
            store.WriteInt("Help", 1);
        Assert.True(File.Exists(Path.Combine(nested, "progress.db")));
        Assert.Empty(_folder.Errors);
    }

    // Our own layout, filled by the fixture's SQL, then checked to read back with the store's own reader.
    private void OurLayoutWith(string sql)
    {
        // Opening and closing an empty store creates the tables and the version number; the null
        // passed to Sql then leaves that version as it is.
        using (SqliteKeyValueStore.Open(_folder.Path, _folder.Error)) { }
        Sql(null, sql);
    }

    private void Sql(int? userVersion, string sql)
    {
        // With pooling off, disposing the connection really closes the file, so the tests can
        // read, patch and move it afterwards.
        using var connection = new SqliteConnection($"Data Source={_folder.StoreFile};Pooling=False");
        connection.Open();
        KeyValueStoreTests.RunSql(connection, sql);
        if (userVersion is { } version)
            KeyValueStoreTests.RunSql(connection, $"PRAGMA user_version = {version}");
    }

    private static long Number(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // SQLite integers arrive boxed as long, and unboxing needs that exact type. A query that
        // returns no row fails here on the null.
        return (long)command.ExecuteScalar()!;
    }

    private static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
