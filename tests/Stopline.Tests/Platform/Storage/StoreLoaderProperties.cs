using CsCheck;
using Microsoft.Data.Sqlite;
using Stopline.Platform.Storage;

namespace Stopline.Tests.Platform.Storage;

/// <summary>The store's loader on files damaged at random: it never fails the start, and keeps what it can read.</summary>
public sealed class StoreLoaderProperties
{
    /// <summary>A row as another program (or a damaged write) may have left it: any kind, any value in any column.</summary>
    private sealed record Row(string Key, object? Kind, object? Int, object? Real, object? Text)
    {
        /// <summary>What the store must load for this row, or null when the row is not readable.</summary>
        public StoredEntry? Expected => (Kind, Int, Real, Text) switch
        {
            (0L, long i, _, _) when i is >= int.MinValue and <= int.MaxValue => StoredEntry.OfInt(Key, (int)i),
            (1L, _, null, _) => StoredEntry.OfFloat(Key, float.NaN),
            (1L, _, double d, _) => StoredEntry.OfFloat(Key, (float)d),
            (1L, _, long l, _) => StoredEntry.OfFloat(Key, l),
            (2L, _, _, string t) => StoredEntry.OfText(Key, t),
            _ => null,
        };
    }

    private static readonly Gen<object?> AnyValue = Gen.OneOf<object?>(
        Gen.Const<object?>(() => null),
        Gen.Long.Select(l => (object?)l),
        Gen.Int.Select(i => (object?)(long)i),
        Gen.Double[-1e6, 1e6].Select(d => (object?)d),
        Gen.String[0, 6].Select(s => (object?)s),
        Gen.Byte.Array[0, 4].Select(b => (object?)b));

    private static readonly Gen<object?> AnyKind = Gen.OneOf<object?>(
        Gen.Long[0, 2].Select(k => (object?)k),
        Gen.Long[0, 2].Select(k => (object?)k),
        Gen.Long[-3, 9].Select(k => (object?)k),
        Gen.Const<object?>("int"),
        Gen.Double[0, 3].Select(d => (object?)d));

    private static readonly Gen<Row[]> Rows =
        Gen.Select(Gen.Char["abcLvlTtx_"].Array[1, 6].Select(c => new string(c)), AnyKind, AnyValue, AnyValue, AnyValue,
                (key, kind, i, r, t) => new Row(key, kind, i, r, t))
            .Array[0, 12]
            .Select(rows => rows.DistinctBy(r => r.Key, StringComparer.Ordinal).ToArray());

    [Fact]
    public void Every_readable_row_is_kept_and_every_other_one_set_aside()
    {
        Rows.Sample(rows =>
        {
            using var folder = new TempDataFolder();
            using (SqliteKeyValueStore.Open(folder.Path, folder.Error)) { }
            Row[] stored;
            using (var connection = Connect(folder.StoreFile))
            {
                foreach (var row in rows) Insert(connection, row);
                // The columns' affinities turn some values into others (1.0 into 1, 5 into "5"): judge what is stored.
                stored = StoredRows(connection);
            }

            var expected = stored.Select(r => r.Expected).OfType<StoredEntry>().OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
            using (var store = SqliteKeyValueStore.Open(folder.Path, folder.Error))
                Assert.Equal(expected.Select(Shown), store.Entries().Select(Shown));
            Assert.Equal(expected.Count == stored.Length ? 0 : 1, folder.Errors.Count);

            using (var reopened = SqliteKeyValueStore.Open(folder.Path, folder.Error))
                Assert.Equal(expected.Select(Shown), reopened.Entries().Select(Shown));
            Assert.True(folder.Errors.Count <= 1, string.Join("\n", folder.Errors));
            using var check = Connect(folder.StoreFile);
            Assert.Equal((long)(stored.Length - expected.Count), CountSetAside(check));
        }, iter: 150);
    }

    private static readonly Gen<(int Keys, int Cuts, int Seed, int Truncate)> Damage =
        Gen.Select(Gen.Int[1, 120], Gen.Int[1, 40], Gen.Int, Gen.Int[-1, 12]);

    [Fact]
    public void A_file_damaged_anywhere_never_stops_the_start_and_the_store_opened_is_usable()
    {
        Damage.Sample(damage =>
        {
            using var folder = new TempDataFolder();
            using (var store = SqliteKeyValueStore.Open(folder.Path, folder.Error))
            {
                for (int i = 0; i < damage.Keys; i++) store.WriteInt("item" + i + "_Item_Cash", i);
                store.WriteText("LevelEnd", "complete");
            }
            SqliteConnection.ClearAllPools();
            var bytes = File.ReadAllBytes(folder.StoreFile);
            var random = new Random(damage.Seed);
            for (int i = 0; i < damage.Cuts; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 + random.Next(255));
            if (damage.Truncate >= 0) bytes = bytes[..Math.Min(bytes.Length, damage.Truncate * 512)];
            File.WriteAllBytes(folder.StoreFile, bytes);

            using (var damaged = SqliteKeyValueStore.Open(folder.Path, folder.Error))
            {
                foreach (var entry in damaged.Entries()) Assert.NotNull(entry.Key);
                // A flip in the layout's version that makes it look newer opens the file read-only,
                // as a newer game's file is, and leaves it as it is.
                if (damaged.SavedByNewerVersion)
                {
                    Assert.True(damaged.IsReadOnly);
                    return;
                }
                damaged.WriteInt("Level", 3);
                damaged.Flush();
                Assert.Equal(0, damaged.PendingCount);
            }
            int complaints = folder.Errors.Count;
            using var reopened = SqliteKeyValueStore.Open(folder.Path, folder.Error);
            Assert.Equal(3, reopened.ReadInt("Level"));
            Assert.Equal(complaints, folder.Errors.Count);
        }, iter: 120);
    }

    private static string Shown(StoredEntry e) => $"{e.Key}\t{e.KindName}\t{e.FormatValue()}";

    private static SqliteConnection Connect(string file)
    {
        var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        return connection;
    }

    private static void Insert(SqliteConnection connection, Row row)
    {
        using var command = connection.CreateCommand();
        // Kind may be NULL only through a table without the constraint, so a missing kind is left out here.
        command.CommandText = "INSERT INTO entries VALUES ($k, $kind, $i, $r, $t)";
        command.Parameters.AddWithValue("$k", row.Key);
        command.Parameters.AddWithValue("$kind", row.Kind ?? 9L);
        command.Parameters.AddWithValue("$i", row.Int ?? DBNull.Value);
        command.Parameters.AddWithValue("$r", row.Real ?? DBNull.Value);
        command.Parameters.AddWithValue("$t", row.Text ?? DBNull.Value);
        command.ExecuteNonQuery();
    }

    private static Row[] StoredRows(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM entries";
        using var reader = command.ExecuteReader();
        var rows = new List<Row>();
        object? At(int i) => reader.IsDBNull(i) ? null : reader.GetValue(i);
        while (reader.Read()) rows.Add(new Row(reader.GetString(0), At(1), At(2), At(3), At(4)));
        return rows.ToArray();
    }

    private static long CountSetAside(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE name = 'entries_set_aside'";
        if ((long)command.ExecuteScalar()! == 0) return 0;
        command.CommandText = "SELECT count(*) FROM entries_set_aside";
        return (long)command.ExecuteScalar()!;
    }
}
