/*
 * Gives engine tests a small world of their own: an engine with a fixed clock, a log, a scene
 * catalogue and a store in memory. A test calls Start with a function that builds the scene and
 * then moves time with Step. Both compare the log and the exception count with the marks that
 * TakeErrors moves forward. Probes attached to scene objects write their hooks to a shared
 * journal, which the test reads back by label or by frame.
 */
using Stopline.Platform.Frames;
using Stopline.Platform.Logging;
using Stopline.Platform.Scenes;
using Stopline.Platform.Storage;

namespace Stopline.Tests.Platform;

/// <summary>
/// An engine on a fixed clock with scenes built by the test. Any error line or behaviour exception
/// fails the test, unless the test takes it with <see cref="TakeErrors"/>.
/// </summary>
public sealed class EngineFixture : IDisposable
{
    /// <summary>
    /// The number of error lines already accepted; lines beyond it are unexpected. The field below
    /// does the same for exceptions.
    /// </summary>
    private int _seenErrors;
    private int _seenExceptions;

    public EngineFixture(float framesPerSecond = 60f)
    {
        Clock = new FixedClock(1f / framesPerSecond);
        // The log, catalogue and store are set by their initialisers before this body runs, so the
        // engine and the test share the same instances.
        Engine = new Engine(new EngineServices
        {
            Store = Store,
            Log = Log,
            Clock = Clock,
            Catalogue = Catalogue,
        });
    }

    public LogBook Log { get; } = new();
    public SceneCatalogue Catalogue { get; } = new();
    public DictionaryStore Store { get; } = new();
    public FixedClock Clock { get; }
    public Engine Engine { get; }
    /// <summary>
    /// Looked up on each use, so after a scene load it gives the new scene. It throws until a scene
    /// is current.
    /// </summary>
    public Scene Scene => Engine.CurrentScene ?? throw new InvalidOperationException("no scene");
    public long Frame => Engine.Time.FrameCount;

    /// <summary>Adds a scene under <paramref name="name"/> and starts it.</summary>
    public Scene Start(Action<Scene> build, string name = "Test")
    {
        Catalogue.Add(name, build);
        Assert.True(Engine.Start(name));
        AssertClean();
        return Scene;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
            // Checked after each frame, so a failure stops at the frame that caused it.
            AssertClean();
        }
    }

    /// <summary>The error lines written since the last call; they no longer fail the test.</summary>
    public List<string> TakeErrors()
    {
        // Copied to a list at once, so lines logged later do not slip into the result.
        var taken = Log.Errors.Skip(_seenErrors).ToList();
        _seenErrors = Log.Errors.Count;
        _seenExceptions = Engine.ExceptionCount;
        return taken;
    }

    public void AssertClean()
    {
        // Either count is enough: an exception fails the test even when no new line was logged.
        if (Log.Errors.Count > _seenErrors || Engine.ExceptionCount > _seenExceptions)
            Assert.Fail("unexpected error lines:\n" + string.Join("\n", Log.Errors.Skip(_seenErrors)));
    }

    public void Dispose() => AssertClean();
}

/// <summary>A dictionary behind the store interface, for engine tests only.</summary>
public sealed class DictionaryStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredEntry> _entries = new(StringComparer.Ordinal);

    /// <summary>
    /// The stored kind must match the one asked for. An entry written as an int and read as a float
    /// gives the fallback, not a converted number.
    /// </summary>
    public int ReadInt(string key, int fallback = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.Int ? e.IntValue : fallback;

    public float ReadFloat(string key, float fallback = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.Float ? e.FloatValue : fallback;

    public string ReadText(string key, string fallback = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == StoredKind.Text ? e.TextValue : fallback;

    /// <summary>
    /// Writing replaces the whole entry, so a key can change its kind.
    /// </summary>
    public void WriteInt(string key, int value) => _entries[key] = new StoredEntry(key, StoredKind.Int, value, 0, "");
    public void WriteFloat(string key, float value) => _entries[key] = new StoredEntry(key, StoredKind.Float, 0, value, "");
    public void WriteText(string key, string value) => _entries[key] = new StoredEntry(key, StoredKind.Text, 0, 0, value);
    public void Flush() { }
    public IReadOnlyList<StoredEntry> Entries() => _entries.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
}

/// <summary>Every hook a probe sees, as "frame:label.hook".</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();

    public void Add(long frame, string text) => Entries.Add($"{frame}:{text}");

    /// <summary>
    /// The colon and dot around the label keep similar names apart: "a" finds "3:a.frame" but not
    /// "3:ba.frame".
    /// </summary>
    public List<string> Of(string label) => Entries.Where(e => e.Contains(":" + label + ".")).ToList();

    /// <summary>
    /// The colon keeps frame 1 from matching entries of frame 12.
    /// </summary>
    public List<string> AtFrame(long frame) => Entries.Where(e => e.StartsWith(frame + ":")).ToList();

    public void Clear() => Entries.Clear();
}

/// <summary>Writes every hook to a journal and runs an optional action in each.</summary>
public class Probe : Behaviour
{
    public string Label = "probe";
    public Journal Journal = new();
    public Action<Probe, string>? OnHook;

    protected void Note(string hook)
    {
        // Hooks that run while the owner has no scene are filed under frame -1.
        long frame = Owner.Scene?.Engine.Time.FrameCount ?? -1;
        // The entry is written before the action runs, so whatever the action sets off appears
        // after it in the journal.
        Journal.Add(frame, $"{Label}.{hook}");
        OnHook?.Invoke(this, hook);
    }

    protected internal override void OnLoad() => Note("load");
    protected internal override void OnFirstRun() => Note("first");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnTriggerEnter(Stopline.Platform.Physics.Collider other) => Note("enter:" + other.Tag);
    protected internal override void OnTriggerStay(Stopline.Platform.Physics.Collider other) => Note("stay:" + other.Tag);
    protected internal override void OnTriggerExit(Stopline.Platform.Physics.Collider other) => Note("exit:" + other.Tag);
    protected internal override void OnContactBegin(Stopline.Platform.Physics.Contact contact) => Note("contact:" + contact.Other.Name);

    public static Probe On(SceneObject o, string label, Journal journal, Action<Probe, string>? onHook = null)
    {
        // Label, journal and action are set only after Add returns; a hook run inside Add would go
        // to the probe's default journal under its default label.
        var p = o.Add<Probe>();
        p.Label = label;
        p.Journal = journal;
        p.OnHook = onHook;
        return p;
    }
}

/// <summary>A probe without per-frame steps: it must not take part in them.</summary>
public sealed class QuietProbe : Behaviour
{
    public string Label = "quiet";
    public Journal Journal = new();

    private void Note(string hook) => Journal.Add(Owner.Scene?.Engine.Time.FrameCount ?? -1, $"{Label}.{hook}");

    protected internal override void OnLoad() => Note("load");
    protected internal override void OnFirstRun() => Note("first");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
}
