using Stopline.Platform.Frames;
using Stopline.Platform.Logging;
using Stopline.Platform.Storage;

namespace Stopline.Bench;

/// <summary>
/// An engine the way the headless host builds one: a fixed 60 Hz clock, the real store in a
/// throw-away data folder and an in-memory log. Disposing it deletes the folder.
/// </summary>
internal sealed class BenchEngine : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private BenchEngine(string folder, LogBook log, SqliteKeyValueStore store, Engine engine)
    {
        Folder = folder;
        Log = log;
        Store = store;
        Engine = engine;
    }

    public string Folder { get; }
    public LogBook Log { get; }
    public SqliteKeyValueStore Store { get; }
    public Engine Engine { get; }

    public static BenchEngine Create(SceneCatalogue catalogue, Action<SqliteKeyValueStore>? keys = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stopline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var log = new LogBook();
        var store = SqliteKeyValueStore.Open(folder, log.Error);
        keys?.Invoke(store);
        store.Flush();
        var engine = new Engine(new EngineServices
        {
            Store = store,
            Log = log,
            Clock = new FixedClock(FrameSeconds),
            Catalogue = catalogue,
        });
        return new BenchEngine(folder, log, store, engine);
    }

    public void Dispose()
    {
        Store.Dispose();
        Log.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
