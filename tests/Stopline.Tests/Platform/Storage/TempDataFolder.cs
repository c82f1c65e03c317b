namespace Stopline.Tests.Platform.Storage;

/// <summary>A fresh data folder under the temp folder, removed afterwards; collects the store's error lines.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "stopline-store-" + Guid.NewGuid().ToString("N"));
    }

    public string Path { get; }

    public string StoreFile => System.IO.Path.Combine(Path, "progress.db");

    public List<string> Errors { get; } = new();

    public void Error(string line) => Errors.Add(line);

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
