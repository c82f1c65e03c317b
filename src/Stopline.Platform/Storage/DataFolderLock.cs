using System.Globalization;
using System.Text;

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

    /// <summary>Takes the folder's lock, or returns null when another game holds it. The folder must exist.</summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var path = Path.Combine(folder, FileName);
        FileStream file;
        try
        {
            // FileShare.None is an exclusive lock of the whole file on every platform .NET runs on;
            // unbuffered, so that nothing is left to write when it closes.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException) when (File.Exists(path) && HeldByAnother(path))
        {
            return null;
        }
        try
        {
            // The process id is for a person looking; a full disk may refuse it, and the lock holds without it.
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            file.Flush();
        }
        catch (IOException)
        {
        }
        return new DataFolderLock(file);
    }

    /// <summary>
    /// Whether the lock file could not be opened because another game holds it, rather than for a
    /// reason of the folder's own (a read-only disk). Opening it only to read, sharing everything,
    /// still meets the holder's exclusive lock, but nothing else.
    /// </summary>
    private static bool HeldByAnother(string path)
    {
        try
        {
            using var look = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => _file.Dispose();
}
