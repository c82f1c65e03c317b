using Stopline.Platform.Frames;

namespace Stopline.Platform.Scenes;

/// <summary>
/// The objects of one loaded scene. Objects are created by a scene builder while the scene is being
/// built; once the engine starts the scene, activation changes run the behaviours' hooks.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly ParticipantList _frameBehaviours = new();
    private readonly ParticipantList _lateBehaviours = new();
    private readonly List<Behaviour> _firstRunQueue = new();
    private readonly List<Behaviour> _firstRunBatch = new();
    private readonly List<SceneObject> _walkBuffer = new();
    // Buffers for activity changes, rented and returned because hooks may change activity again.
    private readonly Stack<List<SceneObject>> _objectLists = new();
    private readonly Stack<List<Behaviour>> _behaviourLists = new();
    private int _behaviourVersion;
    private int _structureVersion;
    private long _nextJoinOrder;
    private readonly List<Physics.Collider> _colliders = new();
    private int _colliderVersion;

    public Scene(string name, Engine engine)
    {
        Name = name;
        Engine = engine;
    }

    public string Name { get; }
    public Engine Engine { get; }

    /// <summary>True once the engine has started the scene (its load-time hooks ran).</summary>
    public bool IsLive { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Bumped whenever a behaviour joins or leaves the per-frame lists.</summary>
    internal int BehaviourVersion => _behaviourVersion;

    /// <summary>
    /// Bumped whenever behaviours are added to or removed from the scene's objects, enabled or
    /// disabled, objects change activity or the hierarchy changes, or a shape's static flag changes:
    /// what a lookup found among the scene's objects and their behaviours holds while this stays the same.
    /// </summary>
    public int StructureVersion => _structureVersion;

    /// <summary>For a change to the structure that the scene cannot see for itself (a behaviour's flag that hosts read once per structure).</summary>
    internal void NoteStructureChange() => _structureVersion++;

    /// <summary>Every collider of the scene, active or not.</summary>
    internal List<Physics.Collider> Colliders => _colliders;

    /// <summary>Bumped when a collider or a body joins or leaves the scene, or objects are reparented.</summary>
    internal int ColliderVersion => _colliderVersion;

    /// <summary>The behaviours with a per-frame step whose enabled hook has run, in the order they joined the scene.</summary>
    internal ParticipantList FrameBehaviours => _frameBehaviours;

    /// <summary>The same for the late-per-frame step.</summary>
    internal ParticipantList LateBehaviours => _lateBehaviours;

    // ---------------------------------------------------------------- building

    /// <summary>Creates a root object in this scene.</summary>
    public SceneObject Create(string name)
    {
        var o = new SceneObject(name);
        Adopt(o);
        _roots.Add(o);
        if (IsLive && o.ActiveInHierarchy) OnActivityChanged(o, true);
        return o;
    }

    /// <summary>Creates an object under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        if (o.Scene != this) Adopt(o);
        if (IsLive && o.ActiveInHierarchy) OnActivityChanged(o, true);
        return o;
    }

    /// <summary>
    /// Copies a template object and its subtree (behaviours are cloned memberwise, references to
    /// objects inside the template are pointed at their copies) and adds the copy to this scene.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        if (parent != null) copy.SetParent(parent);
        else { Adopt(copy); _roots.Add(copy); }
        if (IsLive && copy.ActiveInHierarchy) OnActivityChanged(copy, true);
        return copy;
    }

    /// <summary>Takes an object and its subtree out of the scene, running disabled hooks.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyed) return;
        if (IsLive && o.ActiveInHierarchy) OnActivityChanged(o, false);
        // Detached without the hooks a reparenting would run: nothing of it wakes on the way out.
        o.Detach();
        _roots.Remove(o);
        MarkDestroyed(o);
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var b in o.Behaviours) Unregister(b);
        foreach (var c in o.Children) MarkDestroyed(c);
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void Adopt(SceneObject o)
    {
        if (o.Scene == this) return;
        o.Scene = this;
        foreach (var b in o.Behaviours) Register(b);
        foreach (var c in o.Children) Adopt(c);
    }

    /// <summary>Moves a kept-across-loads root (and its subtree) from its old scene into this one.</summary>
    internal void TakeOver(SceneObject root)
    {
        ClearScene(root);
        Adopt(root);
        _roots.Add(root);
    }

    /// <summary>Forgets the old scene's bookkeeping so the new scene registers the behaviours afresh.</summary>
    private void ClearScene(SceneObject o)
    {
        o.Scene = null;
        foreach (var b in o.Behaviours)
        {
            b.RegisteredIndex = b.LateRegisteredIndex = -1;
            b.InFrameList = b.InLateList = false;
            if (b.FirstRunQueued) _firstRunQueue.Add(b);
        }
        foreach (var c in o.Children) ClearScene(c);
    }

    // ---------------------------------------------------------------- finding

    /// <summary>The first object with this name that is active in the hierarchy, searched depth first.</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        foreach (var r in _roots)
        {
            var f = FindIn(r, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveSelf) return null;
        if (o.Name == name) return o;
        // Indexed, not foreach: an enumerator over the read-only child list would be boxed on every call.
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindIn(children[i], name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Finds by a full path such as "World/Track/Node 3".</summary>
    public SceneObject? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName) continue;
            if (slash < 0) return r;
            var f = r.FindDescendant(path[(slash + 1)..]);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var f = FindTagIn(r, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindTagIn(SceneObject o, string tag)
    {
        if (!o.ActiveSelf) return null;
        if (o.Tag == tag) return o;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindTagIn(children[i], tag);
            if (f != null) return f;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        _walkBuffer.Clear();
        foreach (var r in _roots) r.Walk(_walkBuffer, activeOnly: true);
        foreach (var o in _walkBuffer)
            if (o.Tag == tag) into.Add(o);
        _walkBuffer.Clear();
    }

    /// <summary>The first behaviour of the type on an active object (or on any object when asked).</summary>
    public T? FindBehaviour<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var f = r.GetInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public void FindBehaviours<T>(List<T> into, bool includeInactive = false) where T : class
    {
        var walk = new List<SceneObject>();
        foreach (var r in _roots) r.Walk(walk, activeOnly: !includeInactive);
        foreach (var o in walk) o.GetAll(into);
    }

    /// <summary>Every object of the scene in depth-first pre-order.</summary>
    public List<SceneObject> AllObjects(bool activeOnly = false)
    {
        var list = new List<SceneObject>();
        foreach (var r in _roots) r.Walk(list, activeOnly);
        return list;
    }

    // ---------------------------------------------------------------- messages

    /// <summary>Runs the named operation on every behaviour of <paramref name="target"/> that has it.</summary>
    public int SendMessage(SceneObject target, string operation) => Messages.Send(target, operation);

    public int SendMessage<TArg>(SceneObject target, string operation, TArg argument) => Messages.Send(target, operation, argument);

    // ---------------------------------------------------------------- lifecycle

    /// <summary>Starts the scene: load-time and enabled hooks for everything active, first runs queued.</summary>
    internal void GoLive()
    {
        if (IsLive) return;
        IsLive = true;
        var walk = AllObjects(activeOnly: true);
        foreach (var o in walk)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            Wake(o);
        }
    }

    private List<SceneObject> RentObjects() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<SceneObject>();

    private void Return(List<SceneObject> list)
    {
        list.Clear();
        _objectLists.Push(list);
    }

    private List<Behaviour> SnapshotOf(SceneObject o)
    {
        var list = _behaviourLists.Count > 0 ? _behaviourLists.Pop() : new List<Behaviour>();
        for (int i = 0; i < o.Behaviours.Count; i++) list.Add(o.Behaviours[i]);
        return list;
    }

    private void Return(List<Behaviour> list)
    {
        list.Clear();
        _behaviourLists.Push(list);
    }

    /// <summary>Load-time and enabled hooks for one object's own behaviours.</summary>
    private void Wake(SceneObject o)
    {
        var snapshot = SnapshotOf(o);
        for (int i = 0; i < snapshot.Count; i++)
        {
            var b = snapshot[i];
            if (!o.ActiveInHierarchy) break;
            if (!b.LoadDone)
            {
                b.LoadDone = true;
                Engine.RunHook(b, HookKind.Load);
            }
            if (b.Enabled && o.ActiveInHierarchy && !b.EnabledHookCalled)
            {
                SetEnabledHookCalled(b, true);
                b.JoinedFrame = Engine.Time.FrameCount;
                Engine.RunHook(b, HookKind.Enabled);
                QueueFirstRun(b);
            }
        }
        Return(snapshot);
    }

    private void Sleep(SceneObject o)
    {
        var snapshot = SnapshotOf(o);
        for (int i = 0; i < snapshot.Count; i++)
        {
            var b = snapshot[i];
            Engine.Sequences.StopAll(b);
            if (b.EnabledHookCalled)
            {
                SetEnabledHookCalled(b, false);
                Engine.RunHook(b, HookKind.Disabled);
            }
        }
        Return(snapshot);
    }

    internal void OnActivityChanged(SceneObject changed, bool nowActive)
    {
        _structureVersion++;
        if (!IsLive) return;
        var list = RentObjects();
        changed.Walk(list, activeOnly: true);
        if (!changed.ActiveSelf && !nowActive)
        {
            // The object itself was switched off: its active descendants go dark with it.
            list.Clear();
            list.Add(changed);
            var children = changed.Children;
            for (int i = 0; i < children.Count; i++) children[i].Walk(list, activeOnly: true);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (nowActive) { if (o.ActiveInHierarchy) Wake(o); }
            else Sleep(o);
        }
        Return(list);
        Engine.Physics.OnActivityChanged();
    }

    /// <summary>A reparenting can give colliders another body: the physics set is rebuilt.</summary>
    internal void OnHierarchyChanged()
    {
        _structureVersion++;
        _colliderVersion++;
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        Register(b);
        if (IsLive && b.Owner.ActiveInHierarchy) Wake(b.Owner);
    }

    internal void OnBehaviourRemoved(Behaviour b)
    {
        if (IsLive && b.EnabledHookCalled)
        {
            SetEnabledHookCalled(b, false);
            Engine.RunHook(b, HookKind.Disabled);
        }
        Engine.Sequences.StopAll(b);
        Unregister(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        _structureVersion++;
        if (b is Physics.Collider) Engine.Physics.OnActivityChanged();
        if (!IsLive || !b.Owner.ActiveInHierarchy) return;
        if (b.Enabled)
        {
            if (!b.LoadDone) { b.LoadDone = true; Engine.RunHook(b, HookKind.Load); }
            if (!b.EnabledHookCalled)
            {
                SetEnabledHookCalled(b, true);
                b.JoinedFrame = Engine.Time.FrameCount;
                Engine.RunHook(b, HookKind.Enabled);
            }
            QueueFirstRun(b);
        }
        else if (b.EnabledHookCalled)
        {
            SetEnabledHookCalled(b, false);
            Engine.RunHook(b, HookKind.Disabled);
        }
    }

    private void QueueFirstRun(Behaviour b)
    {
        if (b.FirstRunDone || b.FirstRunQueued) return;
        b.FirstRunQueued = true;
        _firstRunQueue.Add(b);
    }

    /// <summary>
    /// Runs the first-run hook of every behaviour queued before this frame that is still enabled and
    /// active. Behaviours that come in during these hooks have theirs in the next frame.
    /// </summary>
    internal void RunFirstRuns()
    {
        if (_firstRunQueue.Count == 0) return;
        _firstRunBatch.AddRange(_firstRunQueue);
        _firstRunQueue.Clear();
        for (int i = 0; i < _firstRunBatch.Count; i++)
        {
            var b = _firstRunBatch[i];
            b.FirstRunQueued = false;
            if (b.FirstRunDone || !b.IsActiveAndEnabled || b.Owner.Scene != this) continue;
            b.FirstRunDone = true;
            Engine.RunHook(b, HookKind.FirstRun);
        }
        _firstRunBatch.Clear();
    }

    internal bool HasPendingFirstRuns => _firstRunQueue.Count > 0;

    private void Register(Behaviour b)
    {
        _structureVersion++;
        var t = b.GetType();
        bool joins = false;
        if (BehaviourTraits.HasFrame(t) && b.RegisteredIndex < 0)
        {
            b.RegisteredIndex = 1;
            joins = true;
        }
        if (BehaviourTraits.HasLateFrame(t) && b.LateRegisteredIndex < 0)
        {
            b.LateRegisteredIndex = 1;
            joins = true;
        }
        if (joins) b.JoinOrder = _nextJoinOrder++;
        if (b is Physics.Collider c) _colliders.Add(c);
        if (b is Physics.Collider or Physics.Body) _colliderVersion++;
        SyncParticipation(b);
    }

    private void Unregister(Behaviour b)
    {
        _structureVersion++;
        b.RegisteredIndex = -1;
        b.LateRegisteredIndex = -1;
        if (b is Physics.Collider c && _colliders.Remove(c)) _colliderVersion++;
        else if (b is Physics.Body) _colliderVersion++;
        SyncParticipation(b);
    }

    private void SetEnabledHookCalled(Behaviour b, bool called)
    {
        b.EnabledHookCalled = called;
        SyncParticipation(b);
    }

    /// <summary>
    /// A registered behaviour takes part in the per-frame steps from the moment its enabled hook has
    /// run until its disabled hook runs (or it leaves the scene); the frame still checks each one.
    /// </summary>
    private void SyncParticipation(Behaviour b)
    {
        bool frame = b.RegisteredIndex >= 0 && b.EnabledHookCalled;
        if (frame != b.InFrameList)
        {
            b.InFrameList = frame;
            if (frame) _frameBehaviours.Add(b);
            else _frameBehaviours.Remove(b);
            _behaviourVersion++;
        }
        bool late = b.LateRegisteredIndex >= 0 && b.EnabledHookCalled;
        if (late != b.InLateList)
        {
            b.InLateList = late;
            if (late) _lateBehaviours.Add(b);
            else _lateBehaviours.Remove(b);
            _behaviourVersion++;
        }
    }

    /// <summary>Ends the scene: disabled hooks for everything that is not kept across loads.</summary>
    internal void Leave(List<SceneObject> kept)
    {
        foreach (var r in _roots.ToArray())
        {
            if (r.KeepAcrossLoads) { kept.Add(r); continue; }
            if (r.ActiveInHierarchy)
            {
                var list = new List<SceneObject>();
                r.Walk(list, activeOnly: true);
                foreach (var o in list) Sleep(o);
            }
            MarkDestroyed(r);
        }
        _roots.Clear();
        IsLive = false;
    }
}
