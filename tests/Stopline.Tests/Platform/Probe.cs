/*
 * Records which engine hooks ran, in what order and in which frame, so tests can compare whole
 * sequences of text entries. Probe and QuietProbe turn each hook into an entry in a Journal that
 * several of them may share, which puts their hooks in one common order. QuietProbe derives from
 * Behaviour directly, as a subclass of Probe would inherit its per-frame overrides.
 */
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Platform;

/// <summary>Every hook a probe sees, as "frame:label.hook".</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();

    public void Add(long frame, string text) => Entries.Add($"{frame}:{text}");

    /// <summary>
    /// The colon and dot around the label keep "car" from matching an entry of "cart".
    /// </summary>
    public List<string> Of(string label) => Entries.Where(e => e.Contains(":" + label + ".")).ToList();

    /// <summary>
    /// The colon keeps frame 1 from matching frame 10.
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
        // An owner outside any scene has no engine to ask, so its hooks are filed under frame -1.
        long frame = Owner.Scene?.Engine.Time.FrameCount ?? -1;
        Journal.Add(frame, $"{Label}.{hook}");
        // Runs after the entry is written, so hooks set off by the action are listed behind the
        // one that caused them.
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
        // Label and journal are set after Add returns; a hook run inside Add would go to the
        // default journal as "probe".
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
