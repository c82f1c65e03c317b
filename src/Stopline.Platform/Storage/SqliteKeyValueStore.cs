using Microsoft.Data.Sqlite;

namespace Stopline.Platform.Storage;

/// <summary>
/// The progress store on disk: one SQLite file, progress.db, in the data folder. Every row is
/// loaded at open; reads come from memory, writes go to memory at once and wait in a pending set
/// until <see cref="Flush"/> commits them all in one transaction. A write that was never flushed
/// is lost if the process dies; <see cref="Dispose"/> flushes what is pending.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    public const string FileName = "progress.db";

    // SQLite's primary result codes that mean the bytes are not a database we can read.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // A damaged header (an unknown schema or file format number) is a plain error with this message.
    private const int SqliteError = 1;
    private const string UnsupportedFormat = "unsupported file format";

    // Primary result codes that mean the file could not be opened for writing.
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;

    private readonly Dictionary<string, StoredEntry> _entries;
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    private readonly Action<string> _errorLine;
    private readonly Func<DateTime> _now;
    private bool _disposed;

    private SqliteKeyValueStore(string path, SqliteConnection? connection, Dictionary<string, StoredEntry> entries,
        Action<string> errorLine, string? readOnlyReason, bool savedByNewerVersion = false, Func<DateTime>? now = null)
    {
        FilePath = path;
        _now = now ?? (() => DateTime.UtcNow);
        _connection = connection;
        _entries = entries;
        _errorLine = errorLine;
        ReadOnlyReason = readOnlyReason;
        SavedByNewerVersion = savedByNewerVersion;
    }

    /// <summary>The store file's full path.</summary>
    public string FilePath { get; }

    /// <summary>How many keys were written since the last successful flush.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>
    /// Why the file is only read (it was written by a newer version of the game, or it cannot be
    /// written: a full disk), or null. Such a store keeps its writes in memory for the run and
    /// never touches the file.
    /// </summary>
    public string? ReadOnlyReason { get; }

    public bool IsReadOnly => ReadOnlyReason is not null;

    /// <summary>Whether the file is only read because a newer version of the game wrote it.</summary>
    public bool SavedByNewerVersion { get; }

    /// <summary>Why the last flush saved nothing, or null when it saved (or none has failed yet).</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>How many flushes with pending writes saved nothing in this run.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="dataFolder"/>, creating the folder if needed.
    /// A file that cannot be read as a progress store is moved aside under a new name, reported in
    /// one line through <paramref name="errorLine"/>, and the store starts empty on a fresh file.
    /// Rows that cannot be read are set aside in the file, and the others are kept. A file written by
    /// a newer version of the game is opened read-only.
    /// </summary>
    public static SqliteKeyValueStore Open(string dataFolder, Action<string> errorLine) =>
        Open(dataFolder, errorLine, () => DateTime.UtcNow);

    internal static SqliteKeyValueStore Open(string dataFolder, Action<string> errorLine, Func<DateTime> now)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentNullException.ThrowIfNull(errorLine);
        ArgumentNullException.ThrowIfNull(now);

        var folder = Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        var quarantine = StoreFileQuarantine.Prepare(path, errorLine);
        try
        {
            var store = Load(path, errorLine, now);
            quarantine.Release();
            return store;
        }
        catch (UnreadableStoreFileException unreadable)
        {
            var aside = quarantine.MoveAside(now());
            errorLine($"progress store: could not read {path} ({unreadable.Message}); moved it to {aside} and started an empty store");
            return Load(path, errorLine, now);
        }
        catch
        {
            quarantine.Release();
            throw;
        }
    }

    private static SqliteKeyValueStore Load(string path, Action<string> errorLine, Func<DateTime> now)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, Dispose really closes the file (it can then be moved or reopened).
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            var layout = ProgressFileSchema.Validate(connection);
            if (layout.IsNewer) return OpenNewer(path, connection, layout, errorLine);
            ChooseJournal(connection);
            var unreadable = new List<UnreadableRow>();
            var entries = ProgressFileSchema.ReadAll(connection, unreadable);
            if (unreadable.Count > 0) SetAside(path, connection, unreadable, entries.Count, errorLine, now);
            return new SqliteKeyValueStore(path, connection, entries, errorLine, null, now: now);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            connection.Dispose();
            throw new UnreadableStoreFileException(e.Message, e);
        }
        catch (UnreadableStoreFileException)
        {
            connection.Dispose();
            throw;
        }
        catch (SqliteException e)
        {
            // Not the file's content (a folder in its place, no permission, a full disk): nothing to
            // move aside, and starting empty would hide the player's progress. A file that can
            // still be read is opened read-only.
            connection.Dispose();
            return e.SqliteErrorCode is SqliteReadOnly or SqliteIoError or SqliteFull or SqliteCantOpen
                ? OpenUnwritable(path, e, errorLine) ?? throw new IOException($"progress store: cannot open {path}: {e.Message}", e)
                : throw new IOException($"progress store: cannot open {path}: {e.Message}", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Whether SQLite says the file's bytes are not a database it can read.</summary>
    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase
        || (e.SqliteErrorCode == SqliteError && e.Message.Contains(UnsupportedFormat, StringComparison.Ordinal));

    /// <summary>
    /// A newer game wrote this file: its keys are read when its table is still the one this game
    /// knows, and the file is closed at once and never written, so the newer game finds it intact.
    /// </summary>
    private static SqliteKeyValueStore OpenNewer(string path, SqliteConnection connection, FileLayout layout, Action<string> errorLine)
    {
        var entries = new Dictionary<string, StoredEntry>(StringComparer.Ordinal);
        var skipped = new List<UnreadableRow>();
        if (layout.Readable) entries = ProgressFileSchema.ReadAll(connection, skipped);
        connection.Dispose();
        var reason = $"{path} was saved by a newer version of the game (progress version {layout.Version}, this game reads version {ProgressFileSchema.Version})";
        errorLine($"progress store: {reason}; opened it read-only with {entries.Count} keys" +
            (layout.Readable ? "" : " (its table is not one this game can read)") +
            "; nothing of this run will be saved");
        return new SqliteKeyValueStore(path, null, entries, errorLine, reason, savedByNewerVersion: true);
    }

    /// <summary>
    /// The file cannot be opened for writing (a full disk has no room for the write-ahead log's
    /// index, or the folder is read-only): its keys are read straight from the file, which is
    /// opened as immutable and so needs nothing written beside it, and the run saves nothing.
    /// Returns null when the file cannot be read that way either.
    /// </summary>
    private static SqliteKeyValueStore? OpenUnwritable(string path, SqliteException cause, Action<string> errorLine)
    {
        if (!File.Exists(path)) return null;
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(path).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        var entries = new Dictionary<string, StoredEntry>(StringComparer.Ordinal);
        var skipped = new List<UnreadableRow>();
        try
        {
            connection.Open();
            var layout = ProgressFileSchema.Validate(connection);
            if (layout.Readable) entries = ProgressFileSchema.ReadAll(connection, skipped);
        }
        catch (Exception e) when (e is SqliteException or UnreadableStoreFileException)
        {
            return null;
        }
        finally
        {
            connection.Dispose();
        }
        var reason = $"{path} cannot be written ({cause.Message.TrimEnd('.')})";
        errorLine($"progress store: {reason}; opened it read-only with {entries.Count} keys" +
            (skipped.Count > 0 ? $" ({skipped.Count} unreadable row(s) left as they are)" : "") +
            "; nothing of this run will be saved");
        return new SqliteKeyValueStore(path, null, entries, errorLine, reason);
    }

    private static void SetAside(string path, SqliteConnection connection, List<UnreadableRow> rows, int kept,
        Action<string> errorLine, Func<DateTime> now)
    {
        var reasons = string.Join("; ", rows.Select(r => r.Reason));
        try
        {
            ProgressFileSchema.SetAside(connection, rows, now());
            errorLine($"progress store: {rows.Count} unreadable row(s) in {path} set aside in its table {ProgressFileSchema.SetAsideTable}, {kept} keys kept: {reasons}");
        }
        catch (SqliteException e)
        {
            errorLine($"progress store: {rows.Count} unreadable row(s) in {path} skipped, {kept} keys kept ({reasons}); they could not be set aside: {e.Message}");
        }
    }

    /// <summary>
    /// Write-ahead log with synchronous FULL: a commit appends the changed pages to the log and
    /// syncs it before Flush returns, so a flushed value survives the process being killed (or
    /// the power failing) right after; the main file is brought up to date later, at checkpoints.
    /// A flush thus costs one append and one sync, and a second reader (the store dump tool) never
    /// blocks the game's flush. On a file system without the shared memory that the log needs,
    /// SQLite keeps its rollback journal, which is just as durable with FULL.
    /// </summary>
    private static void ChooseJournal(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;";
        command.ExecuteNonQuery();
    }

    public int ReadInt(string key, int fallback = 0) =>
        _entries.TryGetValue(key, out var entry) && entry.Kind == StoredKind.Int ? entry.IntValue : fallback;

    public float ReadFloat(string key, float fallback = 0f) =>
        _entries.TryGetValue(key, out var entry) && entry.Kind == StoredKind.Float ? entry.FloatValue : fallback;

    public string ReadText(string key, string fallback = "") =>
        _entries.TryGetValue(key, out var entry) && entry.Kind == StoredKind.Text ? entry.TextValue : fallback;

    public void WriteInt(string key, int value) => Write(StoredEntry.OfInt(key, value));

    public void WriteFloat(string key, float value) => Write(StoredEntry.OfFloat(key, value));

    public void WriteText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(StoredEntry.OfText(key, value));
    }

    private void Write(in StoredEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry.Key, "key");
        ObjectDisposedException.ThrowIf(_disposed, this);
        _entries[entry.Key] = entry;
        _pending.Add(entry.Key);
    }

    /// <summary>
    /// Commits every pending write in one transaction. If the disk refuses, the error is reported
    /// through the error line, nothing of this flush is kept on disk, and the writes stay pending
    /// (and readable) for the next flush; <see cref="SaveProblem"/> says why until a flush saves.
    /// </summary>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_pending.Count == 0) return;
        if (_connection is null)
        {
            FailedSaves++;
            SaveProblem ??= ReadOnlyReason;
            return;
        }
        try
        {
            Commit(_connection);
        }
        catch (SqliteException e)
        {
            // A file opened for writing that SQLite then refuses to write has a damaged header (a
            // write version it does not know), unless the folder itself turned read-only, when
            // the move aside fails and nothing changes.
            if ((IsDamage(e) || e.SqliteErrorCode == SqliteReadOnly) && Rebuild(e)) return;
            FailedSaves++;
            SaveProblem = e.Message;
            _errorLine($"progress store: could not save {_pending.Count} changed keys to {FilePath} ({e.Message}); they stay pending for the next flush");
        }
    }

    private void Commit(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var upsert = ProgressFileSchema.CreateUpsert(connection, transaction);
        foreach (var key in _pending)
        {
            ProgressFileSchema.Bind(upsert, _entries[key]);
            upsert.ExecuteNonQuery();
        }
        transaction.Commit();
        _pending.Clear();
        SaveProblem = null;
    }

    /// <summary>
    /// The file read well enough when it was opened, but a save finds it damaged: it is moved aside
    /// as an unreadable file is at the start, and every key the store holds (all it read, and every
    /// write since) goes to a fresh file. False, with the file left as it was, when that fails too.
    /// </summary>
    private bool Rebuild(SqliteException damage)
    {
        _connection?.Dispose();
        _connection = null;
        string aside;
        var quarantine = StoreFileQuarantine.Prepare(FilePath, _errorLine);
        try
        {
            aside = quarantine.MoveAside(_now());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            quarantine.Release();
            _connection = Reconnect();
            return false;
        }
        try
        {
            var fresh = Load(FilePath, _errorLine, _now);
            _connection = fresh._connection;
            foreach (var key in _entries.Keys) _pending.Add(key);
            Commit(_connection!);
            _errorLine($"progress store: {FilePath} was found damaged while saving ({damage.Message}); moved it to {aside} and saved all {_entries.Count} keys to a fresh file");
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnreadableStoreFileException)
        {
            _errorLine($"progress store: {FilePath} was found damaged while saving ({damage.Message}) and moved to {aside}, but a fresh file could not be written ({e.Message})");
            return false;
        }
    }

    /// <summary>The file as it was, opened again after a move aside that could not be made.</summary>
    private SqliteConnection? Reconnect()
    {
        try
        {
            return Load(FilePath, _errorLine, _now)._connection;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnreadableStoreFileException)
        {
            return null;
        }
    }

    public IReadOnlyList<StoredEntry> Entries()
    {
        var snapshot = new List<StoredEntry>(_entries.Values);
        snapshot.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return snapshot;
    }

    /// <summary>A clean exit: flushes what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Flush();
        _disposed = true;
        _connection?.Dispose();
    }
}
