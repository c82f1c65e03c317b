using System.Globalization;

namespace Stopline.Platform.Storage;

/// <summary>
/// One game at a time on a data folder: an exclusive lock on a small file in it, held for as long
/// as the game runs and released by the system when the process ends, however it ends. Two games
/// on one folder would each overwrite the other's progress with what they read at their start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "stopline.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder's lock, or returns null with what is known of the game holding it (its
    /// process id, when it could be read). The folder must exist.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string holder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive lock of the whole file on every platform .NET runs on.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            file.Write(id);
            file.Flush();
            holder = "";
            return new DataFolderLock(file);
        }
        catch (IOException)
        {
            holder = ReadHolder(path);
            return null;
        }
    }

    private static string ReadHolder(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(file);
            var text = reader.ReadLine()?.Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? "process " + pid : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    public void Dispose() => _file.Dispose();
}
