using System.Numerics;

namespace Stopline.Platform.Scenes;

/// <summary>
/// A node of the scene graph: a name, a tag, an active flag, a place in the hierarchy,
/// a transform (local position, rotation and scale) and the behaviours attached to it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Bumped from one counter for every object whenever the local transform or the parent changes,
    // so a cached world-space value stays good while no object on the chain to the root has moved.
    private static long s_lastMove;
    private long _movedAt = NextMove();

    private static long NextMove() => Interlocked.Increment(ref s_lastMove);

    // World position, rotation and scale, each kept from its first read until this object or a
    // parent changes. A kept value is the very one the full walk up the parents gives, so reading
    // it again yields the same bits; only repeated reads get cheaper.
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;
    private WorldKept _kept;

    [Flags]
    private enum WorldKept : byte
    {
        None = 0,
        Position = 1,
        Rotation = 2,
        Scale = 4,
        PlainChain = 64,
        InverseRotation = 128,
        // This object or one below it keeps a world value. Set on every parent of an object that
        // keeps one, so a change stops walking down where nothing below keeps anything.
        Below = 8,

        // Whether the object is active in the hierarchy, kept the same way but dropped only when an
        // active flag or a parent changes, not when something moves.
        Activity = 16,
        ActivityBelow = 32,
        Activities = Activity | ActivityBelow,
    }

    private bool _activeInHierarchy;

    // No offset, no turn and a unit scale, to the bit: a level like that (the grouping objects of
    // a scene) hands a finite point through unchanged, so the walks up and down skip its maths.
    private bool _plain = true;

    private bool IsPlain() =>
        BitConverter.SingleToInt32Bits(_localPosition.X) == 0
        && BitConverter.SingleToInt32Bits(_localPosition.Y) == 0
        && BitConverter.SingleToInt32Bits(_localPosition.Z) == 0
        && Angles.SameBits(_localRotation, Quaternion.Identity)
        && BitConverter.SingleToInt32Bits(_localScale.X) == OneBits
        && BitConverter.SingleToInt32Bits(_localScale.Y) == OneBits
        && BitConverter.SingleToInt32Bits(_localScale.Z) == OneBits;

    private static readonly int OneBits = BitConverter.SingleToInt32Bits(1f);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private bool _plainChain;

    /// <summary>This object and every parent are plain: the whole walk up is no maths at all.</summary>
    private bool IsPlainChain => (_kept & WorldKept.PlainChain) != 0 ? _plainChain : WorkOutPlainChain();

    private bool WorkOutPlainChain()
    {
        _plainChain = _plain && (_parent == null || _parent.IsPlainChain);
        Keep(WorldKept.PlainChain, WorldKept.Below);
        return _plainChain;
    }

    private void Keep(WorldKept value, WorldKept below)
    {
        _kept |= value | below;
        for (var p = _parent; p != null && (p._kept & below) == 0; p = p._parent)
            p._kept |= below;
    }

    // What each change leaves stale: an object's own world turn and scale do not depend on its own
    // offset, nor its world place on its own turn or scale; everything below depends on all three.
    private const WorldKept PlacesBelowAMove = WorldKept.Position | WorldKept.PlainChain;
    private const WorldKept PlacesBelowATurn = WorldKept.Position | WorldKept.Rotation | WorldKept.InverseRotation | WorldKept.PlainChain;
    private const WorldKept PlacesBelowAScale = WorldKept.Position | WorldKept.Scale | WorldKept.PlainChain;
    private const WorldKept KeptPlaces = WorldKept.Position | WorldKept.Rotation | WorldKept.InverseRotation | WorldKept.Scale | WorldKept.PlainChain;

    /// <summary>The local offset changed.</summary>
    private void Moved() => Changed(WorldKept.Position | WorldKept.PlainChain, PlacesBelowAMove);

    /// <summary>The local turn changed.</summary>
    private void Turned()
    {
        _localInverseKnown = false;
        Changed(WorldKept.Rotation | WorldKept.InverseRotation | WorldKept.PlainChain, PlacesBelowATurn);
    }

    /// <summary>The local scale changed.</summary>
    private void Scaled() => Changed(WorldKept.Scale | WorldKept.PlainChain, PlacesBelowAScale);

    /// <summary>The parent changed, or the whole local transform.</summary>
    private void Replaced()
    {
        _localInverseKnown = false;
        Changed(KeptPlaces, KeptPlaces);
    }

    // The inverses of the local and the world turn, kept like the world values: the walk back
    // down to a local point, and setting a world turn, use them.
    private Quaternion _localInverse;
    private bool _localInverseKnown;
    private Quaternion _worldInverse;

    private Quaternion LocalInverse
    {
        get
        {
            if (!_localInverseKnown)
            {
                _localInverse = Quaternion.Inverse(_localRotation);
                _localInverseKnown = true;
            }
            return _localInverse;
        }
    }

    private Quaternion InverseRotation => (_kept & WorldKept.InverseRotation) != 0 ? _worldInverse : WorkOutInverseRotation();

    private Quaternion WorkOutInverseRotation()
    {
        _worldInverse = Quaternion.Inverse(Rotation);
        Keep(WorldKept.InverseRotation, WorldKept.Below);
        return _worldInverse;
    }

    private void Changed(WorldKept own, WorldKept below)
    {
        _movedAt = NextMove();
        _plain = IsPlain();
        if ((_kept & WorldKept.Below) != 0) ForgetPlaces(own, below);
    }

    /// <summary>Drops what is stale here and below; true while this object or one below still keeps a world value.</summary>
    private bool ForgetPlaces(WorldKept own, WorldKept below)
    {
        _kept &= ~own;
        bool keeps = (_kept & KeptPlaces) != 0;
        var children = _children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if ((c._kept & WorldKept.Below) != 0 && c.ForgetPlaces(below, below)) keeps = true;
        }
        if (!keeps) _kept &= ~WorldKept.Below;
        return keeps;
    }

    /// <summary>The active flag or the parent changed: whether this object and those below are active must be worked out again.</summary>
    private void ActivityChanged()
    {
        if ((_kept & WorldKept.ActivityBelow) != 0) ForgetActivity();
    }

    private void ForgetActivity()
    {
        _kept &= ~WorldKept.Activities;
        var children = _children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if ((c._kept & WorldKept.ActivityBelow) != 0) c.ForgetActivity();
        }
    }

    /// <summary>
    /// The latest move of this object or any parent: it changes whenever the world transform can
    /// have changed, and stays the same while nothing on the chain to the root moves.
    /// </summary>
    internal long WorldMovedAt
    {
        get
        {
            long latest = _movedAt;
            for (var p = _parent; p != null; p = p._parent)
                if (p._movedAt > latest) latest = p._movedAt;
            return latest;
        }
    }

    public SceneObject(string name)
    {
        Name = name;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "";

    /// <summary>The scene this object lives in; null until it is added to one.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Objects with this flag (on a root object) survive scene loads.</summary>
    public bool KeepAcrossLoads { get; set; }

    /// <summary>True once the object has been taken out of its scene.</summary>
    public bool IsDestroyed { get; internal set; }

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent != null) o = o._parent;
            return o;
        }
    }

    public SceneObject? Child(int index) => index >= 0 && index < _children.Count ? _children[index] : null;

    /// <summary>Full path from the root, names joined by '/'.</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    // ---------------------------------------------------------------- activity

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => (_kept & WorldKept.Activity) != 0 ? _activeInHierarchy : WorkOutActivity();

    private bool WorkOutActivity()
    {
        _activeInHierarchy = _activeSelf && (_parent == null || _parent.ActiveInHierarchy);
        Keep(WorldKept.Activity, WorldKept.ActivityBelow);
        return _activeInHierarchy;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        ActivityChanged();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Scene?.OnActivityChanged(this, isActive);
    }

    // ---------------------------------------------------------------- hierarchy

    public void SetParent(SceneObject? parent, bool keepWorldPlace = false)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        bool wasActive = ActiveInHierarchy;
        var scene = Scene ?? parent?.Scene;

        if (_parent != null) _parent._children.Remove(this);
        else Scene?.RemoveRoot(this);

        _parent = parent;
        Replaced();
        ActivityChanged();
        if (parent != null) parent._children.Add(this);
        else scene?.AddRoot(this);

        bool joining = scene != null && Scene != scene;
        if (joining) scene!.Adopt(this);
        if (keepWorldPlace)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        bool isActive = ActiveInHierarchy;
        // An object built outside the scene wakes when it joins it active; one already in the
        // scene wakes or sleeps when the move changes whether it is active.
        if (joining) { if (isActive) Scene!.OnActivityChanged(this, true); }
        else if (wasActive != isActive) Scene?.OnActivityChanged(this, isActive);
        Scene?.OnHierarchyChanged();
    }

    /// <summary>Takes the object from its parent's children without any activity change.</summary>
    internal void Detach()
    {
        if (_parent == null) return;
        var world = Position;
        var rotation = Rotation;
        _parent._children.Remove(this);
        _parent = null;
        _localPosition = world;
        _localRotation = rotation;
        Replaced();
        ActivityChanged();
    }

    /// <summary>Creates a child object with the given name.</summary>
    public SceneObject AddChild(string name)
    {
        var child = new SceneObject(name);
        child.SetParent(this);
        return child;
    }

    /// <summary>Depth-first pre-order walk: this object, then each child's subtree in sibling order.</summary>
    public void Walk(List<SceneObject> into, bool activeOnly)
    {
        if (activeOnly && !_activeSelf) return;
        into.Add(this);
        foreach (var c in _children) c.Walk(into, activeOnly);
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by a '/'-separated relative path.</summary>
    public SceneObject? FindDescendant(string relativePath)
    {
        var o = this;
        foreach (var part in relativePath.Split('/'))
        {
            o = o.FindChild(part);
            if (o == null) return null;
        }
        return o;
    }

    // ---------------------------------------------------------------- behaviours

    public T Add<T>() where T : Behaviour, new() => Add(new T());

    public T Add<T>(T behaviour) where T : Behaviour
    {
        if (behaviour.Owner != null) throw new InvalidOperationException("A behaviour belongs to one object only.");
        behaviour.Owner = this;
        _behaviours.Add(behaviour);
        Scene?.OnBehaviourAdded(behaviour);
        return behaviour;
    }

    public T? Get<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t) return t;
        return null;
    }

    public bool Has<T>() where T : class => Get<T>() != null;

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t) into.Add(t);
    }

    /// <summary>First behaviour of the type on this object or below it, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = Get<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var found = c.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>First behaviour of the type on this object or one of its parents.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var found = o.Get<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void Remove(Behaviour behaviour)
    {
        if (behaviour.Owner != this || behaviour.Removed) return;
        Scene?.OnBehaviourRemoved(behaviour);
        behaviour.Removed = true;
        _behaviours.Remove(behaviour);
    }

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Moved();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Turned();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Scaled();
        }
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : (_kept & WorldKept.Position) != 0 ? _worldPosition : WorkOutPosition();
        set
        {
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            Moved();
        }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : (_kept & WorldKept.Rotation) != 0 ? _worldRotation : WorkOutRotation();
        set
        {
            var local = _parent == null || (_parent.IsPlainChain && PassesPlainUnchanged(value))
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(_parent.InverseRotation * value);
            // Steering that has settled sets the turn the object already has: everything worked
            // out from it stays as it is.
            if (Angles.SameBits(local, _localRotation)) return;
            _localRotation = local;
            Turned();
        }
    }

    public Vector3 LossyScale =>
        _parent == null ? _localScale : (_kept & WorldKept.Scale) != 0 ? _worldScale : WorkOutScale();

    // The first read after a change walks up the parents; the ones after it take the kept value.
    private Vector3 WorkOutPosition()
    {
        _worldPosition = _parent!.TransformPoint(_localPosition);
        Keep(WorldKept.Position, WorldKept.Below);
        return _worldPosition;
    }

    private Quaternion WorkOutRotation()
    {
        _worldRotation = _parent!.IsPlainChain && PassesPlainUnchanged(_localRotation)
            ? Quaternion.Normalize(_localRotation)
            : Quaternion.Normalize(_parent.Rotation * _localRotation);
        Keep(WorldKept.Rotation, WorldKept.Below);
        return _worldRotation;
    }

    private Vector3 WorkOutScale()
    {
        _worldScale = _parent!.LossyScale * _localScale;
        Keep(WorldKept.Scale, WorldKept.Below);
        return _worldScale;
    }

    /// <summary>World rotation as Euler angles in degrees (x pitch, y yaw, z roll), each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(_localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = this;
        var v = local;
        while (p != null)
        {
            // Through a plain level the turn by the identity adds only zeros, and adding the zero
            // offset makes a -0 into 0: the same bits as the full step gives. Once every level
            // left up to the root is plain, the rest of the walk is that one addition.
            if (IsFinite(v))
            {
                if (p.IsPlainChain) return v + Vector3.Zero;
                if (p._plain)
                {
                    v += Vector3.Zero;
                    p = p._parent;
                    continue;
                }
            }
            v = p._localPosition + Vector3.Transform(v * p._localScale, p._localRotation);
            p = p._parent;
        }
        return v;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (IsPlainChain && PassesPlainUnchanged(world)) return world;
        var parentLocal = _parent == null ? world : _parent.InverseTransformPoint(world);
        if (_plain && PassesPlainUnchanged(parentLocal)) return parentLocal;
        var v = Vector3.Transform(parentLocal - _localPosition, LocalInverse);
        return new Vector3(
            _localScale.X == 0 ? 0 : v.X / _localScale.X,
            _localScale.Y == 0 ? 0 : v.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : v.Z / _localScale.Z);
    }

    // Back through a plain level a finite point with no -0 part comes out as it went in: each part
    // is itself times exactly 1 plus terms that are all zeros, and a sum of zeros with a +0 among
    // them is +0 (a car on the ground, at a height of +0, is such a point). The sign a -0 part comes
    // out with depends on the other parts, so such a point takes the full step.
    private static bool PassesPlainUnchanged(Vector3 v) =>
        IsFinite(v) && !IsNegativeZero(v.X) && !IsNegativeZero(v.Y) && !IsNegativeZero(v.Z);

    // Turning by a plain chain's world turn (exactly no turn) or by its inverse likewise leaves a
    // finite turn with no -0 part as it is.
    private static bool PassesPlainUnchanged(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)
        && !IsNegativeZero(q.X) && !IsNegativeZero(q.Y) && !IsNegativeZero(q.Z) && !IsNegativeZero(q.W);

    private static bool IsNegativeZero(float f) => BitConverter.SingleToInt32Bits(f) == NegativeZeroBits;

    private static readonly int NegativeZeroBits = BitConverter.SingleToInt32Bits(-0f);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Moves the object; along its own axes when <paramref name="local"/> is true.</summary>
    public void Translate(Vector3 delta, bool local = true)
    {
        Position += local ? Vector3.Transform(delta, Rotation) : delta;
    }

    /// <summary>Turns the object by Euler angles (degrees) about its own axes.</summary>
    public void Rotate(Vector3 eulerDegrees)
    {
        LocalRotation = _localRotation * Angles.FromEuler(eulerDegrees);
    }

    /// <summary>Turns the object so its forward axis points at the target, with world up as up.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Angles.LookRotation(dir, Vector3.UnitY);
    }

    public override string ToString() => Path;
}
