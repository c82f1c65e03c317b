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

    public const string SelectAllSql = "SELECT key, kind, int_value, real_value, text_value, rowid FROM entries";

    /// <summary>Where rows that this game cannot read are kept.</summary>
    public const string SetAsideTable = "entries_set_aside";

    private const string CreateSetAsideSql =
        "CREATE TABLE IF NOT EXISTS entries_set_aside (" +
        "set_aside_at TEXT NOT NULL, reason TEXT NOT NULL, " +
        "key, kind, int_value, real_value, text_value)";

    private const string SetAsideRowSql =
        "INSERT INTO entries_set_aside (set_aside_at, reason, key, kind, int_value, real_value, text_value) " +
        "SELECT $at, $reason, key, kind, int_value, real_value, text_value FROM entries WHERE rowid = $rowid";

    public const string UpsertSql =
        "INSERT INTO entries (key, kind, int_value, real_value, text_value) " +
        "VALUES ($key, $kind, $int, $real, $text) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
        "real_value = excluded.real_value, text_value = excluded.text_value";

    /// <summary>
    /// Checks that the open file is a readable progress file, or an empty database, in which case
    /// the table is created. Only reads until it knows the file is ours, so a foreign file that is
    /// moved aside keeps its bytes. A file of a newer layout is left as it is and reported as such.
    /// </summary>
    public static FileLayout Validate(SqliteConnection connection)
    {
        // The full check, not the quick one: the quick one does not hold the key index against the
        // rows, and a file whose index is damaged reads well but refuses every save of the run.
        var check = Scalar(connection, null, "PRAGMA integrity_check");
        if (!string.Equals(check as string, "ok", StringComparison.Ordinal))
            throw new UnreadableStoreFileException("integrity check failed: " + check);

        var version = UserVersion(connection, null);
        if (version == 0)
        {
            CreateIfEmpty(connection);
            return FileLayout.Current;
        }
        if (version > Version)
            return new FileLayout(version, ColumnsMatch(connection));
        if (version != Version)
            throw new UnreadableStoreFileException("progress version " + version + ", this game reads version " + Version);
        ValidateColumns(connection);
        return FileLayout.Current;
    }

    /// <summary>
    /// Creates the table and the version in one write transaction, looking again inside it: of two
    /// games that start on a new folder at once, the second finds the first one's table.
    /// </summary>
    private static void CreateIfEmpty(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        var version = UserVersion(connection, transaction);
        if (version == 0)
        {
            var objects = Convert.ToInt64(Scalar(connection, transaction, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
            if (objects != 0)
                throw new UnreadableStoreFileException("it is a database of another kind (no progress version, " + objects + " schema objects)");
            Execute(connection, transaction, CreateSql);
            // A pragma takes no parameters; the version is our own constant.
            Execute(connection, transaction, "PRAGMA user_version = " + Version.ToString(CultureInfo.InvariantCulture));
        }
        transaction.Commit();
        if (version != 0 && version != Version)
            throw new UnreadableStoreFileException("progress version " + version + ", this game reads version " + Version);
    }

    private static long UserVersion(SqliteConnection connection, SqliteTransaction? transaction) =>
        Convert.ToInt64(Scalar(connection, transaction, "PRAGMA user_version"), CultureInfo.InvariantCulture);

    private static List<(string Name, string Type, bool PrimaryKey)> TableColumns(SqliteConnection connection)
    {
        var found = new List<(string Name, string Type, bool PrimaryKey)>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, type, pk FROM pragma_table_info($table)";
        command.Parameters.AddWithValue("$table", Table);
        using var reader = command.ExecuteReader();
        while (reader.Read())
            found.Add((reader.GetString(0), reader.GetString(1).ToUpperInvariant(), reader.GetInt64(2) != 0));
        return found;
    }

    private static bool ColumnsMatch(SqliteConnection connection) => TableColumns(connection).SequenceEqual(Columns);

    private static void ValidateColumns(SqliteConnection connection)
    {
        var found = TableColumns(connection);
        if (found.Count == 0)
            throw new UnreadableStoreFileException("it has no table \"" + Table + "\"");
        if (!found.SequenceEqual(Columns))
            throw new UnreadableStoreFileException("table \"" + Table + "\" has the columns (" +
                string.Join(", ", found.Select(c => c.Name + " " + c.Type)) + ")");
    }

    /// <summary>
    /// Reads every row. A row that does not hold a value of a known kind is not loaded: it comes
    /// back in <paramref name="unreadable"/> with its row id and the reason.
    /// </summary>
    public static Dictionary<string, StoredEntry> ReadAll(SqliteConnection connection, List<UnreadableRow> unreadable)
    {
        var entries = new Dictionary<string, StoredEntry>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = SelectAllSql;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var why = ReadRow(reader, out var entry);
            if (why is null) entries[entry.Key] = entry;
            else unreadable.Add(new UnreadableRow(reader.GetInt64(5), why));
        }
        return entries;
    }

    /// <summary>Reads one row into <paramref name="entry"/>; returns null, or why the row cannot be read.</summary>
    private static string? ReadRow(SqliteDataReader reader, out StoredEntry entry)
    {
        entry = default;
        if (reader.IsDBNull(0) || reader.GetFieldType(0) != typeof(string))
            return "a row has no text key";
        var key = reader.GetString(0);
        var shown = "key \"" + key + "\"";
        if (reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long))
            return shown + " has no kind";
        var kind = reader.GetInt64(1);
        switch (kind)
        {
            case IntKind:
                if (reader.IsDBNull(2) || reader.GetFieldType(2) != typeof(long))
                    return "int " + shown + " has no integer value";
                var number = reader.GetInt64(2);
                if (number < int.MinValue || number > int.MaxValue)
                    return "int " + shown + " holds " + number.ToString(CultureInfo.InvariantCulture) + ", outside 32 bits";
                entry = StoredEntry.OfInt(key, (int)number);
                return null;
            case FloatKind:
                // SQLite cannot keep NaN in a REAL: it becomes NULL, so NULL reads back as NaN.
                if (reader.IsDBNull(3))
                {
                    entry = StoredEntry.OfFloat(key, float.NaN);
                    return null;
                }
                if (reader.GetFieldType(3) != typeof(double) && reader.GetFieldType(3) != typeof(long))
                    return "float " + shown + " has no number value";
                entry = StoredEntry.OfFloat(key, (float)reader.GetDouble(3));
                return null;
            case TextKind:
                if (reader.IsDBNull(4) || reader.GetFieldType(4) != typeof(string))
                    return "text " + shown + " has no text value";
                entry = StoredEntry.OfText(key, reader.GetString(4));
                return null;
            default:
                return shown + " has the unknown kind " + kind.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Moves unreadable rows, exactly as they are, into a table of their own in the same file, with
    /// the moment and the reason, so that a look later (or a later version) still finds them.
    /// </summary>
    public static void SetAside(SqliteConnection connection, IReadOnlyList<UnreadableRow> rows, DateTime now)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        Execute(connection, transaction, CreateSetAsideSql);
        using var move = connection.CreateCommand();
        move.Transaction = transaction;
        move.CommandText = SetAsideRowSql;
        move.Parameters.AddWithValue("$at", now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + "Z");
        var reason = move.Parameters.Add("$reason", SqliteType.Text);
        var rowId = move.Parameters.Add("$rowid", SqliteType.Integer);
        foreach (var row in rows)
        {
            reason.Value = row.Reason;
            rowId.Value = row.RowId;
            move.ExecuteNonQuery();
        }
        using (var delete = connection.CreateCommand())
        {
            delete.Transaction = transaction;
            delete.CommandText = "DELETE FROM entries WHERE rowid = $rowid";
            var id = delete.Parameters.Add("$rowid", SqliteType.Integer);
            foreach (var row in rows)
            {
                id.Value = row.RowId;
                delete.ExecuteNonQuery();
            }
        }
        transaction.Commit();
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

    private static object? Scalar(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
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
