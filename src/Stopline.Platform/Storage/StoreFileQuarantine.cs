using System.Globalization;

namespace Stopline.Platform.Storage;

/// <summary>
/// Keeps an unreadable store file for a look later: the file and its journal companions are
/// moved to a new name beside it, and the game starts on a fresh file.
/// SQLite deletes or rewrites a companion it cannot use while it opens the file, so copies of the
/// companions are taken before every open (they exist only after a crash, and are small); the
/// copies, holding the bytes as they were, are what is moved aside. A copy that cannot be made (a
/// full disk) is left out rather than stopping the start: the game opens the file all the same,
/// and only a later move aside loses the companion's earlier bytes.
/// </summary>
internal sealed class StoreFileQuarantine
{
    /// <summary>SQLite's companion files; a stale one left beside a fresh file would be replayed into it.</summary>
    public static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    private const string CopyMark = ".opening";

    private readonly string _path;
    private readonly List<string> _copied = new();

    private StoreFileQuarantine(string path) => _path = path;

    /// <summary>Copies the companions of <paramref name="path"/> that exist, before SQLite opens it.</summary>
    public static StoreFileQuarantine Prepare(string path, Action<string> errorLine)
    {
        var quarantine = new StoreFileQuarantine(path);
        foreach (var companion in Companions)
        {
            var copy = path + CopyMark + companion;
            if (!File.Exists(path + companion))
            {
                DeleteQuietly(copy); // stale, from an open that was cut short
                continue;
            }
            try
            {
                // The copy's name is our own; one left by an open that was cut short is replaced.
                File.Copy(path + companion, copy, overwrite: true);
                quarantine._copied.Add(companion);
            }
            catch (FileNotFoundException)
            {
                DeleteQuietly(copy); // another open of the same file checkpointed it away meanwhile
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DeleteQuietly(copy);
                errorLine($"progress store: could not keep a copy of {path + companion} before opening ({e.Message}); opening without it");
            }
        }
        return quarantine;
    }

    private static void DeleteQuietly(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The file opened well: the copies are not needed.</summary>
    public void Release()
    {
        foreach (var companion in _copied)
            DeleteQuietly(_path + CopyMark + companion);
        _copied.Clear();
    }

    /// <summary>Moves the file and its companions aside and returns the new name. Never overwrites a file.</summary>
    public string MoveAside(DateTime now)
    {
        var target = MoveToFreeName(now);
        foreach (var companion in Companions)
        {
            var current = _path + companion;
            if (_copied.Contains(companion))
            {
                File.Move(_path + CopyMark + companion, target + companion, overwrite: false);
                // What is left under the companion's name is SQLite's working state of the copy.
                if (File.Exists(current)) File.Delete(current);
            }
            else if (File.Exists(current))
            {
                File.Move(current, target + companion, overwrite: false);
            }
        }
        _copied.Clear();
        return target;
    }

    private string MoveToFreeName(DateTime now)
    {
        var stem = _path + ".corrupt-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var attempt = 0; ; attempt++)
        {
            var target = attempt == 0 ? stem : stem + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (Taken(target)) continue;
            try
            {
                File.Move(_path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (Taken(target))
            {
                // another process took the name between the look and the move
            }
        }
    }

    private static bool Taken(string target) =>
        Path.Exists(target) || Companions.Any(c => Path.Exists(target + c));
}
