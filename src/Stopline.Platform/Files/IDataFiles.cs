namespace Stopline.Platform.Files;

/// <summary>
/// Named files in the game's own data folder. A name is relative to the folder and may hold
/// subfolders separated by '/'; a name that could reach outside the folder is refused. No
/// operation throws: a refused name or a failed read or write is reported on the log and answered
/// with false.
/// </summary>
public interface IDataFiles
{
    bool Exists(string name);

    /// <summary>False when the file is absent, the name is refused or the file cannot be read.</summary>
    bool TryReadText(string name, out string text);

    /// <summary>False when the file is absent, the name is refused or the file cannot be read.</summary>
    bool TryReadBytes(string name, out byte[] bytes);

    /// <summary>Replaces the file as a whole: a reader sees the old contents or the new, never a part.</summary>
    bool WriteText(string name, string text);

    /// <summary>Replaces the file as a whole: a reader sees the old contents or the new, never a part.</summary>
    bool WriteBytes(string name, byte[] bytes);

    /// <summary>Adds text at the end of the file, creating it when absent.</summary>
    bool AppendText(string name, string text);

    /// <summary>True when the file is gone afterwards (an absent file counts).</summary>
    bool Delete(string name);
}
