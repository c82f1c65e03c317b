using Microsoft.Data.Sqlite;
using Stopline.Platform.Storage;

namespace Stopline.Tests.Platform.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private SqliteKeyValueStore Open() => SqliteKeyValueStore.Open(_folder.Path, _folder.Error);

    private static void Write(IKeyValueStore store, string key, string kind, string value)
    {
        switch (kind)
        {
            case "int": store.WriteInt(key, int.Parse(value)); break;
            case "float": store.WriteFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case "text": store.WriteText(key, value); break;
        }
    }

    // Each read uses a fallback that differs from every written value and from the kind's default.
    private static string Read(IKeyValueStore store, string key, string kind) => kind switch
    {
        "int" => store.ReadInt(key, -1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        "float" => store.ReadFloat(key, -2.5f).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => store.ReadText(key, "none"),
    };

    [Theory]
    [InlineData("int", "7", "int", "7")]
    [InlineData("int", "7", "float", "-2.5")]
    [InlineData("int", "7", "text", "none")]
    [InlineData("float", "150.5", "float", "150.5")]
    [InlineData("float", "150.5", "int", "-1")]
    [InlineData("float", "150.5", "text", "none")]
    [InlineData("text", "GameOver", "text", "GameOver")]
    [InlineData("text", "12", "int", "-1")]
    [InlineData("text", "12", "float", "-2.5")]
    [InlineData("text", "", "text", "")]
    [InlineData("int", "0", "int", "0")]
    [InlineData(null, null, "int", "-1")]
    [InlineData(null, null, "float", "-2.5")]
    [InlineData(null, null, "text", "none")]
    public void A_key_reads_back_only_as_its_own_kind_before_and_after_reopening(string? writeKind, string? value, string readKind, string expected)
    {
        using (var store = Open())
        {
            if (writeKind is not null) Write(store, "Level", writeKind, value!);
            Assert.Equal(expected, Read(store, "Level", readKind));
            store.Flush();
        }
        using (var reopened = Open())
            Assert.Equal(expected, Read(reopened, "Level", readKind));
        Assert.Empty(_folder.Errors);
    }

    [Fact]
    public void Absent_and_other_kind_keys_give_the_kind_defaults()
    {
        using var store = Open();
        store.WriteText("TotalCoins", "lots");
        store.WriteFloat("tutorial", 1f);
        Assert.Equal(0, store.ReadInt("Help"));
        Assert.Equal(0f, store.ReadFloat("Help"));
        Assert.Equal("", store.ReadText("Help"));
        Assert.Equal(0f, store.ReadFloat("TotalCoins"));
        Assert.Equal(0, store.ReadInt("tutorial"));
    }

    [Fact]
    public void Keys_are_compared_exactly_and_listed_in_ordinal_order()
    {
        using var store = Open();
        foreach (var key in new[] { "b", "level", "Level", "_x", "ä", "Z", "Level " })
            store.WriteText(key, "v:" + key);

        Assert.Equal("v:Level", store.ReadText("Level"));
        Assert.Equal("v:level", store.ReadText("level"));
        Assert.Equal("", store.ReadText("LEVEL"));
        Assert.Equal(new[] { "Level", "Level ", "Z", "_x", "b", "level", "ä" }, store.Entries().Select(e => e.Key));
    }

    [Fact]
    public void Writes_are_visible_at_once_and_durable_after_a_flush()
    {
        using (var store = Open())
        {
            store.WriteInt("Level", 3);
            store.WriteInt("Level", 5);
            store.WriteFloat("TotalCoins", 10050f);
            Assert.Equal(5, store.ReadInt("Level"));
            Assert.Equal(10050f, store.ReadFloat("TotalCoins"));
            Assert.Equal(2, store.PendingCount);

            store.Flush();
            Assert.Equal(0, store.PendingCount);
            Assert.Equal(5, store.ReadInt("Level"));

            // Read the file with a connection of its own while the store stays open.
            using var connection = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
            connection.Open();
            using var count = connection.CreateCommand();
            count.CommandText = "SELECT count(*) FROM entries";
            Assert.Equal(2L, count.ExecuteScalar());
        }
        using var reopened = Open();
        Assert.Equal(5, reopened.ReadInt("Level"));
        Assert.Equal(10050f, reopened.ReadFloat("TotalCoins"));
    }

    [Fact]
    public void Dispose_saves_what_is_pending()
    {
        using (var store = Open())
            store.WriteText("RedTrain_Lock", "Unlocked");
        using var reopened = Open();
        Assert.Equal("Unlocked", reopened.ReadText("RedTrain_Lock"));
    }

    [Fact]
    public void Writing_a_key_under_another_kind_replaces_it_on_disk_too()
    {
        using (var store = Open())
        {
            store.WriteInt("LevelEnd", 1);
            store.Flush();
            store.WriteText("LevelEnd", "complete");
            store.Flush();
        }
        using var reopened = Open();
        Assert.Equal(-1, reopened.ReadInt("LevelEnd", -1));
        Assert.Equal("complete", reopened.ReadText("LevelEnd"));
        var entry = Assert.Single(reopened.Entries());
        Assert.Equal(new StoredEntry("LevelEnd", StoredKind.Text, 0, 0f, "complete"), entry);
    }

    [Theory]
    [InlineData(150.5f)]
    [InlineData(0.1f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    [InlineData(16777217f)]
    public void A_float_survives_a_reopen_bit_for_bit(float value)
    {
        using (var store = Open())
            store.WriteFloat("TotalCoins", value);
        using var reopened = Open();
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.ReadFloat("TotalCoins", 42f)));
        Assert.Empty(_folder.Errors);
    }

    [Theory]
    [InlineData(StoredKind.Int, "-2147483648", "int")]
    [InlineData(StoredKind.Float, "150.5", "float")]
    [InlineData(StoredKind.Float, "10050", "float")]
    [InlineData(StoredKind.Float, "0.1", "float")]
    [InlineData(StoredKind.Float, "1E+20", "float")]
    [InlineData(StoredKind.Text, "GameOver", "text")]
    [InlineData(StoredKind.Text, "", "text")]
    public void An_entry_formats_its_value_in_the_invariant_culture(StoredKind kind, string expected, string kindName)
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            using var store = Open();
            switch (kind)
            {
                case StoredKind.Int: store.WriteInt("k", int.MinValue); break;
                case StoredKind.Float: store.WriteFloat("k", float.Parse(expected, System.Globalization.CultureInfo.InvariantCulture)); break;
                default: store.WriteText("k", expected); break;
            }
            var entry = Assert.Single(store.Entries());
            Assert.Equal(expected, entry.FormatValue());
            Assert.Equal(kindName, entry.KindName);
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Entries_is_a_snapshot()
    {
        using var store = Open();
        store.WriteInt("a", 1);
        var before = store.Entries();
        store.WriteInt("a", 2);
        store.WriteInt("b", 3);
        Assert.Equal(1, Assert.Single(before).IntValue);
    }

    [Fact]
    public void A_failed_flush_is_reported_keeps_the_writes_pending_and_the_next_flush_saves_them()
    {
        using (var store = Open())
        {
            store.WriteInt("Level", 6);
            using var other = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
            other.Open();
            RunSql(other, "ALTER TABLE entries RENAME TO hidden");

            store.Flush();
            var error = Assert.Single(_folder.Errors);
            Assert.Contains(store.FilePath, error);
            Assert.Equal(1, store.PendingCount);
            Assert.Equal(6, store.ReadInt("Level"));

            RunSql(other, "ALTER TABLE hidden RENAME TO entries");
            store.Flush();
            Assert.Equal(0, store.PendingCount);
            Assert.Single(_folder.Errors);
        }
        using var reopened = Open();
        Assert.Equal(6, reopened.ReadInt("Level"));
    }

    [Fact]
    public void Reading_and_rewriting_known_keys_allocates_nothing()
    {
        using var store = Open();
        store.WriteInt("Level", 1);
        store.WriteFloat("TotalCoins", 0f);
        store.WriteText("LevelEnd", "complete");
        store.Flush();

        var total = 0f;
        var allocated = AllocationMeter.Count(() =>
        {
            for (var frame = 0; frame < 300; frame++)
            {
                store.WriteFloat("TotalCoins", store.ReadFloat("TotalCoins") + 1f);
                store.WriteInt("Level", store.ReadInt("Level") + store.ReadText("LevelEnd").Length);
                total += store.ReadInt("Help", 1);
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(300f, store.ReadFloat("TotalCoins"));
        Assert.Equal(300f, total);
    }

    [Fact]
    public void A_disposed_store_refuses_writes()
    {
        var store = Open();
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.WriteInt("Level", 1));
        Assert.Throws<ObjectDisposedException>(() => store.Flush());
    }

    internal static void RunSql(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
