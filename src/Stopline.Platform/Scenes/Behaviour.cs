using System.Collections;
using System.Runtime.CompilerServices;
using Stopline.Platform.Frames;
using Stopline.Platform.Sequences;

namespace Stopline.Platform.Scenes;

/// <summary>
/// A piece of logic attached to a scene object. The engine calls its hooks: load-time (once, when
/// its object is first active in a loaded scene, even while the behaviour is disabled), first-run
/// (once, at the start of the first frame in which it is enabled and active), per-frame and
/// late-per-frame (only for types that override them), enabled and disabled, and the physics
/// hooks for trigger zones and contacts.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The engine that runs this behaviour's scene: time, input, store, log, audio, device.</summary>
    public Engine Engine => Owner?.Scene?.Engine ?? NotIn<Engine>("a running scene");

    public Scene Scene => Owner?.Scene ?? NotIn<Scene>("a scene");

    // Kept apart so the getters above stay small enough to be inlined where they are read each frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private T NotIn<T>(string where) => throw new InvalidOperationException($"'{Owner?.Path}' is not in {where}.");

    internal bool LoadDone;
    internal bool FirstRunDone;
    internal bool FirstRunQueued;
    internal bool EnabledHookCalled;
    internal int RegisteredIndex = -1;
    internal int LateRegisteredIndex = -1;

    /// <summary>When the behaviour joined its scene: the per-frame steps run in this order.</summary>
    internal long JoinOrder = -1;
    internal bool InFrameList;
    internal bool InLateList;

    /// <summary>The frame in which the behaviour last became enabled and active; it skips that frame's steps.</summary>
    internal long JoinedFrame = -1;

    /// <summary>How many of this behaviour's sequences the runner holds (finished ones until it lets them go).</summary>
    internal int ListedSequences;

    private MessageTable? _messageTable;

    /// <summary>This behaviour's type's operations by name, looked up once per instance.</summary>
    internal MessageTable MessageTable => _messageTable ??= MessageTable.For(GetType());

    private PhysicsHooks _physicsHooks;

    /// <summary>Whether this behaviour's type has its own code for the physics hook (looked up once per instance).</summary>
    internal bool Hears(PhysicsHooks hook)
    {
        if (_physicsHooks == PhysicsHooks.None) _physicsHooks = BehaviourTraits.PhysicsHooksOf(GetType());
        return (_physicsHooks & hook) != 0;
    }

    /// <summary>Set once the behaviour has been taken off its object.</summary>
    internal bool Removed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.Scene?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Removed && Owner != null && Owner.ActiveInHierarchy && !Owner.IsDestroyed;

    protected internal virtual void OnLoad() { }
    protected internal virtual void OnFirstRun() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnContactBegin(Physics.Contact contact) { }

    // ---------------------------------------------------------------- conveniences

    protected FrameTime Time => Engine.Time;

    /// <summary>Starts a timed sequence owned by this behaviour; it runs at once up to its first wait.</summary>
    public TimedSequence StartSequence(IEnumerator<Wait> routine) => Engine.Sequences.Start(this, routine);

    /// <summary>Starts a timed sequence in the place of an earlier one of this behaviour that has finished (no allocation).</summary>
    public TimedSequence StartSequence(IEnumerator<Wait> routine, TimedSequence? reuse) => Engine.Sequences.Start(this, routine, reuse);

    /// <summary>Ends every sequence this behaviour started.</summary>
    public void StopSequences() => Engine.Sequences.StopAll(this);

    /// <summary>
    /// Calls this behaviour's public operation <paramref name="operation"/> after a wait in scaled
    /// time (a timed sequence, so it follows the sequences' timing and ends with them). A name the
    /// behaviour has no public operation for is refused with an error line.
    /// </summary>
    public TimedSequence CallLater(string operation, float seconds)
    {
        if (!Messages.HasOperation(GetType(), operation))
        {
            Engine.Log.Error($"{GetType().Name} on {Owner.Path} has no public operation \"{operation}\" to call later");
            return TimedSequence.Done(this);
        }
        return StartSequence(CallLaterRoutine(operation, seconds));
    }

    private IEnumerator<Wait> CallLaterRoutine(string operation, float seconds)
    {
        yield return Wait.Seconds(seconds);
        Messages.Invoke(this, operation);
    }

    public override string ToString() => $"{GetType().Name} on {Owner?.Path}";
}
