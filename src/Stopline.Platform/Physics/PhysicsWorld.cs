using System.Numerics;
using Stopline.Platform.Frames;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Physics;

/// <summary>
/// Overlap tests once per physics step. Pairs in which at least one collider belongs to a body are
/// tested; a pair with a trigger reports enter, stay (every step) and exit, a pair of solids reports
/// a contact when it begins. A collider that is switched off leaves its pairs without an exit.
/// Events reach the enabled behaviours of the collider's object and, when different, of its body's object.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly List<Collider> _all = new();
    private readonly List<Collider> _withBody = new();
    private readonly List<Body?> _bodyOf = new();
    private readonly List<Collider?> _byId = new();
    // Room for the touching pairs of a busy level from the start, so play does not grow them.
    private const int TouchingRoom = 64;
    private HashSet<long> _current = new(TouchingRoom);
    private HashSet<long> _previous = new(TouchingRoom);
    private readonly List<long> _currentOrder = new(TouchingRoom);
    private readonly List<long> _previousOrder = new(TouchingRoom);
    private readonly List<Collider> _scratch = new();
    private readonly List<SceneObject> _walk = new();
    private bool[] _active = new bool[64];
    // Indices into _all of the colliders switched on now, in the same order: rays look only at these.
    private int[] _activeIndices = new int[64];
    private int _activeCount;
    private readonly SweepAndPrune _sweep = new();
    private readonly OverlapMemo _memo = new();
    private bool _dirty = true;
    private bool _activityChanged = true;
    private Scene? _seenScene;
    private int _seenColliderVersion = -1;
    private int _nextId;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    public int StepCount { get; private set; }

    /// <summary>How many times the collider set has been gathered from the scene.</summary>
    public int RebuildCount { get; private set; }

    internal void OnActivityChanged() => _activityChanged = true;

    /// <summary>Marks the collider set for a rebuild (colliders added, removed, enabled or disabled).</summary>
    public void Invalidate() => _dirty = true;

    internal void Reset()
    {
        foreach (var c in _all) c.InWorld = false;
        _all.Clear();
        _withBody.Clear();
        _byId.Clear();
        _current.Clear();
        _previous.Clear();
        _currentOrder.Clear();
        _previousOrder.Clear();
        _nextId = 0;
        _activeCount = 0;
        _memo.Forget();
        _dirty = true;
        _seenScene = null;
    }

    /// <summary>
    /// Brings the collider set up to date. It is gathered from the scene again (in scene order,
    /// colliders on bodies first) only when colliders or bodies came or went, objects were
    /// reparented, or a collider outside the set became active; otherwise only the active flags of
    /// the set are refreshed after activity changes.
    /// </summary>
    private void Refresh(Scene scene)
    {
        if (_dirty || scene != _seenScene || scene.ColliderVersion != _seenColliderVersion)
        {
            Rebuild(scene);
            return;
        }
        if (!_activityChanged) return;
        var registered = scene.Colliders;
        for (int i = 0; i < registered.Count; i++)
        {
            var c = registered[i];
            if (!c.InWorld && c.IsActiveAndEnabled)
            {
                Rebuild(scene);
                return;
            }
        }
        RefreshActive();
    }

    private void RefreshActive()
    {
        _activityChanged = false;
        if (_activeIndices.Length < _all.Count) _activeIndices = new int[_all.Count * 2];
        _activeCount = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            _active[i] = _all[i].IsActiveAndEnabled;
            if (_active[i]) _activeIndices[_activeCount++] = i;
        }
    }

    private void Rebuild(Scene scene)
    {
        RebuildCount++;
        _memo.Forget();
        _dirty = false;
        _seenScene = scene;
        _seenColliderVersion = scene.ColliderVersion;
        foreach (var c in _all) c.InWorld = false;
        _all.Clear();
        _withBody.Clear();
        _bodyOf.Clear();
        _scratch.Clear();
        _walk.Clear();
        var roots = scene.Roots;
        for (int r = 0; r < roots.Count; r++) roots[r].Walk(_walk, activeOnly: true);
        for (int i = 0; i < _walk.Count; i++)
        {
            var list = _walk[i].Behaviours;
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k] is not Collider c || !c.Enabled) continue;
                if (c.Id < 0 || c.Id >= _byId.Count || _byId[c.Id] != c)
                {
                    c.Id = _nextId++;
                    _byId.Add(c);
                }
                _scratch.Add(c);
            }
        }
        _walk.Clear();
        // Colliders on bodies first, so each pair is tested once.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _scratch.Count; i++)
            {
                var c = _scratch[i];
                var body = c.AttachedBody;
                if ((body != null) != (pass == 0)) continue;
                _all.Add(c);
                c.InWorld = true;
                c.GatheredBody = body;
                _bodyOf.Add(body);
                if (body != null) _withBody.Add(c);
            }
        }
        _scratch.Clear();
        if (_active.Length < _all.Count) _active = new bool[_all.Count * 2];
        RefreshActive();
    }

    internal void Step(Scene scene, float dt)
    {
        StepCount++;
        Refresh(scene);
        for (int k = 0; k < _activeCount; k++) _all[_activeIndices[k]].CurrentVolume();

        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _previousOrder.Clear();
        _previousOrder.AddRange(_currentOrder);
        _currentOrder.Clear();

        // Candidate pairs from the sweep come back in the order the full double loop would test
        // them (first index, then second), so events keep their order.
        var pairs = _sweep.FindPairs(_all, _active, _withBody.Count, _bodyOf);
        _memo.Begin(pairs.Length);
        for (int k = 0; k < pairs.Length; k++)
        {
            long pair = pairs[k];
            int i = (int)(pair >> 32), j = (int)(pair & 0xffffffff);
            var a = _all[i];
            var b = _all[j];
            if (!_memo.Overlap(pair, a, a.CurrentVolume(), b, b.CurrentVolume())) continue;
            long key = Key(a, b);
            if (_current.Add(key)) _currentOrder.Add(key);
        }
        _memo.End();

        // Enter and stay, in test order.
        for (int k = 0; k < _currentOrder.Count; k++)
        {
            long key = _currentOrder[k];
            var (a, b) = Pair(key);
            if (a == null || b == null) continue;
            bool isNew = !_previous.Contains(key);
            if (a.IsTrigger || b.IsTrigger)
            {
                if (isNew) { Deliver(a, b, Event.Enter); Deliver(b, a, Event.Enter); }
                Deliver(a, b, Event.Stay);
                Deliver(b, a, Event.Stay);
            }
            else if (isNew)
            {
                Deliver(a, b, Event.Contact);
                Deliver(b, a, Event.Contact);
            }
        }

        // Exits: pairs that stopped touching while both colliders are still switched on.
        for (int k = 0; k < _previousOrder.Count; k++)
        {
            long key = _previousOrder[k];
            if (_current.Contains(key)) continue;
            var (a, b) = Pair(key);
            if (a == null || b == null || !(a.IsTrigger || b.IsTrigger)) continue;
            if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) continue;
            Deliver(a, b, Event.Exit);
            Deliver(b, a, Event.Exit);
        }
    }

    private static long Key(Collider a, Collider b)
    {
        int x = Math.Min(a.Id, b.Id), y = Math.Max(a.Id, b.Id);
        return ((long)x << 32) | (uint)y;
    }

    private (Collider?, Collider?) Pair(long key)
    {
        int x = (int)(key >> 32), y = (int)(key & 0xffffffff);
        var a = x < _byId.Count ? _byId[x] : null;
        var b = y < _byId.Count ? _byId[y] : null;
        return (a, b);
    }

    private enum Event { Enter, Stay, Exit, Contact }

    private static PhysicsHooks HookOf(Event e) => e switch
    {
        Event.Enter => PhysicsHooks.Enter,
        Event.Stay => PhysicsHooks.Stay,
        Event.Exit => PhysicsHooks.Exit,
        _ => PhysicsHooks.Contact,
    };

    private void Deliver(Collider self, Collider other, Event e)
    {
        // A handler earlier in the step may have switched either side off: it hears no more.
        if (!self.IsActiveAndEnabled || !other.IsActiveAndEnabled) return;
        DeliverTo(self.Owner, self, other, e);
        var body = BodyOf(self);
        if (body != null && body.Owner != self.Owner) DeliverTo(body.Owner, self, other, e);
    }

    /// <summary>
    /// The collider's body, as gathered while no collider, body or parent has changed since (a
    /// handler earlier in the step may have changed them: then it is looked up again).
    /// </summary>
    private Body? BodyOf(Collider c) =>
        c.InWorld && _seenScene != null && _seenScene.ColliderVersion == _seenColliderVersion ? c.GatheredBody : c.AttachedBody;

    private void DeliverTo(SceneObject target, Collider self, Collider other, Event e)
    {
        var list = target.Behaviours;
        int count = list.Count;
        var hook = HookOf(e);
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var b = list[i];
            // A behaviour without its own code for the hook would do nothing.
            if (!b.Hears(hook) || !b.Enabled || !target.ActiveInHierarchy) continue;
            try
            {
                switch (e)
                {
                    case Event.Enter: b.OnTriggerEnter(other); break;
                    case Event.Stay: b.OnTriggerStay(other); break;
                    case Event.Exit: b.OnTriggerExit(other); break;
                    case Event.Contact: b.OnContactBegin(new Contact(other, other.ReportedObject)); break;
                }
            }
            catch (Exception ex)
            {
                _engine.ReportException(b, "physics " + e, ex);
            }
        }
    }

    /// <summary>
    /// The nearest collider hit by a ray within <paramref name="maxDistance"/>. Colliders that contain
    /// the origin, triggers and non-targets are passed through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, bool hitTriggers = false)
    {
        hit = default;
        var scene = _engine.CurrentScene;
        if (scene == null || direction.LengthSquared() < 1e-12f) return false;
        Refresh(scene);
        var dir = Vector3.Normalize(direction);
        // The box around the whole segment: bounds that miss it cannot meet the segment, and six
        // comparisons cost far less than the slab test. Left out when the segment has no finite end.
        var end = origin + dir * maxDistance;
        var reach = new Bounds(Vector3.Min(origin, end), Vector3.Max(origin, end));
        bool useReach = reach.IsFinite;
        float best = float.MaxValue;
        Collider? bestCollider = null;
        for (int k = 0; k < _activeCount; k++)
        {
            var c = _all[_activeIndices[k]];
            if (!c.RaycastTarget || (c.IsTrigger && !hitTriggers)) continue;
            ref readonly var v = ref c.CurrentVolume();
            if (!c.Bounds.IsFinite || (useReach && !c.Bounds.Overlaps(reach)) || !c.Bounds.MeetsSegment(origin, dir, maxDistance)) continue;
            if (v.Contains(origin)) continue;
            float t = v.Ray(origin, dir);
            if (t < 0 || t > maxDistance || t >= best) continue;
            best = t;
            bestCollider = c;
        }
        if (bestCollider == null) return false;
        hit = new RayHit(bestCollider, origin + dir * best, best);
        return true;
    }
}
