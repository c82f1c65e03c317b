using Stopline.Platform.Frames;
using Stopline.Platform.Logging;
using Stopline.Platform.Scenes;
using Stopline.Platform.Storage;
using Stopline.Progress;

namespace Stopline.Tests.Game.Train;

/// <summary>A key-value store in memory, with the real store's kind defaults.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredEntry> _entries = new(StringComparer.Ordinal);

    public int ReadInt(string key, int fallback = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.Int ? e.IntValue : fallback;

    public float ReadFloat(string key, float fallback = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.Float ? e.FloatValue : fallback;

    public string ReadText(string key, string fallback = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.Text ? e.TextValue : fallback;

    public void WriteInt(string key, int value) => _entries[key] = new StoredEntry(key, StoredKind.Int, value, 0, "");
    public void WriteFloat(string key, float value) => _entries[key] = new StoredEntry(key, StoredKind.Float, 0, value, "");
    public void WriteText(string key, string value) => _entries[key] = new StoredEntry(key, StoredKind.Text, 0, 0, value);
    public void Flush() { }
    public IReadOnlyList<StoredEntry> Entries() => _entries.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
}

/// <summary>
/// The real engine on a fixed 60 Hz clock with a memory store, running either a scene built by the
/// test or a scene of the game's catalogue.
/// </summary>
public sealed class TrainTestGame
{
    public const string TestScene = "Test";

    private TrainTestGame(SceneCatalogue catalogue, MemoryStore store)
    {
        Store = store;
        Log = new LogBook();
        Clock = new FixedClock(1f / 60f);
        Engine = new Engine(new EngineServices { Store = store, Log = Log, Clock = Clock, Catalogue = catalogue });
    }

    public Engine Engine { get; }
    public LogBook Log { get; }
    public FixedClock Clock { get; }
    public MemoryStore Store { get; }
    public Scene Scene => Engine.CurrentScene!;

    /// <summary>Starts a scene built by <paramref name="build"/>; <paramref name="keys"/> fills the store first.</summary>
    public static TrainTestGame With(Action<Scene> build, Action<MemoryStore>? keys = null)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add(TestScene, build);
        var store = new MemoryStore();
        keys?.Invoke(store);
        var game = new TrainTestGame(catalogue, store);
        Assert.True(game.Engine.Start(TestScene));
        return game;
    }

    /// <summary>Starts a scene of the game's catalogue.</summary>
    public static TrainTestGame Catalogue(string scene, Action<MemoryStore>? keys = null)
    {
        var store = new MemoryStore();
        keys?.Invoke(store);
        var game = new TrainTestGame(GameCatalogue.Create(), store);
        Assert.True(game.Engine.Start(scene));
        return game;
    }

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Fails on any error line or behaviour exception.</summary>
    public void AssertClean()
    {
        Assert.Empty(Log.Errors);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
