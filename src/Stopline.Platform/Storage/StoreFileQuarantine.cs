using System.Globalization;

namespace Stopline.Platform.Storage;

/// <summary>
/// Moves an unreadable store file, with its journal companions, to a new name beside it, so the
/// player's bytes are kept for a look later while the game starts on a fresh file.
/// </summary>
internal static class StoreFileQuarantine
{
    /// <summary>SQLite's companion files; a stale one left beside a fresh file would be replayed into it.</summary>
    public static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    /// <summary>Moves <paramref name="path"/> aside and returns where it went. Never overwrites a file.</summary>
    public static string MoveAside(string path, DateTime now)
    {
        var stem = path + ".corrupt-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var attempt = 0; ; attempt++)
        {
            var target = attempt == 0 ? stem : stem + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (Taken(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
            }
            catch (IOException) when (Taken(target))
            {
                continue; // someone took the name between the look and the move
            }
            foreach (var companion in Companions)
                if (File.Exists(path + companion))
                    File.Move(path + companion, target + companion, overwrite: false);
            return target;
        }
    }

    private static bool Taken(string target) =>
        Path.Exists(target) || Companions.Any(c => Path.Exists(target + c));
}
