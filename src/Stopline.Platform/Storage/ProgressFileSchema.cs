using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Stopline.Platform.Storage;

/// <summary>
/// The layout of the progress file: one table, one row a key, the kind in a column and the value
/// in the column of its kind, the others NULL. The layout's version is kept in user_version.
/// A float is kept as the REAL of its double in real_value, which has no declared type on
/// purpose: a REAL-typed column stores whole-number reals as integers and so turns -0 into 0,
/// while an untyped one keeps the eight bytes as they are.
/// </summary>
internal static class ProgressFileSchema
{
    public const int Version = 1;

    public const string Table = "entries";

    private const long IntKind = 0;
    private const long FloatKind = 1;
    private const long TextKind = 2;

    private static readonly (string Name, string Type, bool PrimaryKey)[] Columns =
    {
        ("key", "TEXT", true),
        ("kind", "INTEGER", false),
        ("int_value", "INTEGER", false),
        ("real_value", "", false),
        ("text_value", "TEXT", false),
    };

    private const string CreateSql =
        "CREATE TABLE entries (" +
        "key TEXT NOT NULL PRIMARY KEY, " +
        "kind INTEGER NOT NULL, " +
        "int_value INTEGER, " +
        "real_value, " +
        "text_value TEXT)";

    public const string SelectAllSql = "SELECT key, kind, int_value, real_value, text_value FROM entries";

    public const string UpsertSql =
        "INSERT INTO entries (key, kind, int_value, real_value, text_value) " +
        "VALUES ($key, $kind, $int, $real, $text) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
        "real_value = excluded.real_value, text_value = excluded.text_value";

    /// <summary>
    /// Checks that the open file is a readable progress file, or an empty database, in which case
    /// the table is created. Only reads until it knows the file is ours, so a foreign file that is
    /// moved aside keeps its bytes.
    /// </summary>
    public static void Validate(SqliteConnection connection)
    {
        var check = Scalar(connection, "PRAGMA quick_check");
        if (!string.Equals(check as string, "ok", StringComparison.Ordinal))
            throw new UnreadableStoreFileException("integrity check failed: " + check);

        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version == 0)
        {
            var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
            if (objects != 0)
                throw new UnreadableStoreFileException("it is a database of another kind (no progress version, " + objects + " schema objects)");
            Create(connection);
            return;
        }
        if (version != Version)
            throw new UnreadableStoreFileException("progress version " + version + ", this game reads version " + Version);
        ValidateColumns(connection);
    }

    private static void Create(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        Execute(connection, transaction, CreateSql);
        // A pragma takes no parameters; the version is our own constant.
        Execute(connection, transaction, "PRAGMA user_version = " + Version.ToString(CultureInfo.InvariantCulture));
        transaction.Commit();
    }

    private static void ValidateColumns(SqliteConnection connection)
    {
        var found = new List<(string Name, string Type, bool PrimaryKey)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, type, pk FROM pragma_table_info($table)";
            command.Parameters.AddWithValue("$table", Table);
            using var reader = command.ExecuteReader();
            while (reader.Read())
                found.Add((reader.GetString(0), reader.GetString(1).ToUpperInvariant(), reader.GetInt64(2) != 0));
        }
        if (found.Count == 0)
            throw new UnreadableStoreFileException("it has no table \"" + Table + "\"");
        if (!found.SequenceEqual(Columns))
            throw new UnreadableStoreFileException("table \"" + Table + "\" has the columns (" +
                string.Join(", ", found.Select(c => c.Name + " " + c.Type)) + ")");
    }

    /// <summary>Reads every row; a row that does not hold a value of a known kind makes the file unreadable.</summary>
    public static Dictionary<string, StoredEntry> ReadAll(SqliteConnection connection)
    {
        var entries = new Dictionary<string, StoredEntry>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = SelectAllSql;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var entry = ReadRow(reader);
            entries[entry.Key] = entry;
        }
        return entries;
    }

    private static StoredEntry ReadRow(SqliteDataReader reader)
    {
        if (reader.IsDBNull(0))
            throw new UnreadableStoreFileException("a row has no key");
        var key = reader.GetString(0);
        if (reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long))
            throw new UnreadableStoreFileException("key \"" + key + "\" has no kind");
        var kind = reader.GetInt64(1);
        switch (kind)
        {
            case IntKind:
                if (reader.IsDBNull(2) || reader.GetFieldType(2) != typeof(long))
                    throw new UnreadableStoreFileException("int key \"" + key + "\" has no integer value");
                var number = reader.GetInt64(2);
                if (number < int.MinValue || number > int.MaxValue)
                    throw new UnreadableStoreFileException("int key \"" + key + "\" holds " + number + ", outside 32 bits");
                return StoredEntry.OfInt(key, (int)number);
            case FloatKind:
                // SQLite cannot keep NaN in a REAL: it becomes NULL, so NULL reads back as NaN.
                if (reader.IsDBNull(3))
                    return StoredEntry.OfFloat(key, float.NaN);
                if (reader.GetFieldType(3) != typeof(double) && reader.GetFieldType(3) != typeof(long))
                    throw new UnreadableStoreFileException("float key \"" + key + "\" has no number value");
                return StoredEntry.OfFloat(key, (float)reader.GetDouble(3));
            case TextKind:
                if (reader.IsDBNull(4))
                    throw new UnreadableStoreFileException("text key \"" + key + "\" has no text value");
                return StoredEntry.OfText(key, reader.GetString(4));
            default:
                throw new UnreadableStoreFileException("key \"" + key + "\" has the unknown kind " + kind);
        }
    }

    /// <summary>Fills the upsert's parameters from an entry; the columns of the other kinds become NULL.</summary>
    public static void Bind(SqliteCommand upsert, in StoredEntry entry)
    {
        upsert.Parameters["$key"].Value = entry.Key;
        upsert.Parameters["$kind"].Value = entry.Kind switch
        {
            StoredKind.Int => IntKind,
            StoredKind.Float => FloatKind,
            _ => TextKind,
        };
        upsert.Parameters["$int"].Value = entry.Kind == StoredKind.Int ? entry.IntValue : DBNull.Value;
        upsert.Parameters["$real"].Value = entry.Kind == StoredKind.Float && !float.IsNaN(entry.FloatValue)
            ? (double)entry.FloatValue
            : DBNull.Value;
        upsert.Parameters["$text"].Value = entry.Kind == StoredKind.Text ? entry.TextValue : DBNull.Value;
    }

    public static SqliteCommand CreateUpsert(SqliteConnection connection, SqliteTransaction transaction)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = UpsertSql;
        command.Parameters.Add("$key", SqliteType.Text);
        command.Parameters.Add("$kind", SqliteType.Integer);
        command.Parameters.Add("$int", SqliteType.Integer);
        command.Parameters.Add("$real", SqliteType.Real);
        command.Parameters.Add("$text", SqliteType.Text);
        return command;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
