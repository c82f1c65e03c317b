using System.Numerics;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Physics;

/// <summary>A collision volume on its object. A trigger reports enter, stay and exit; a solid one reports contacts.</summary>
public abstract class Collider : Behaviour
{
    internal int Id = -1;

    public bool IsTrigger;

    /// <summary>Centre of the volume in the object's local units.</summary>
    public Vector3 Center;

    /// <summary>When false, ray casts pass through this volume (look-ahead zones, for example).</summary>
    public bool RaycastTarget = true;

    /// <summary>The body this volume belongs to: the nearest on its object or a parent, if any.</summary>
    public Body? AttachedBody => Owner.GetInParents<Body>();

    /// <summary>The object reported to the other side of a contact: the body's object, else the collider's own.</summary>
    public SceneObject ReportedObject => AttachedBody?.Owner ?? Owner;

    /// <summary>Tag of the collider's own object (what a trigger zone sees as the other body's tag).</summary>
    public string Tag => Owner.Tag;

    internal abstract WorldVolume Volume();

    /// <summary>The size fields the volume is made from (a box's size, a sphere's radius).</summary>
    private protected abstract Vector3 Shape { get; }

    // The world volume, kept until the collider's object or a parent moves or its shape changes.
    private WorldVolume _volume;
    private long _volumeMovedAt = long.MinValue;
    private Vector3 _volumeCenter;
    private Vector3 _volumeShape;

    /// <summary>True while this collider is in the physics world's current set.</summary>
    internal bool InWorld;

    /// <summary>The attached body as it was when the physics world last gathered its set.</summary>
    internal Body? GatheredBody;

    /// <summary>Counts the times the world volume was recomputed: a test of two volumes that both still have the same count gives the same answer.</summary>
    internal int VolumeVersion;

    /// <summary>World-aligned bounds of the current volume, a little larger than it; empty when the volume has no finite place.</summary>
    internal Bounds Bounds;

    /// <summary>The world volume now: recomputed only when something it depends on has changed.</summary>
    internal ref readonly WorldVolume CurrentVolume()
    {
        long movedAt = Owner.WorldMovedAt;
        var shape = Shape;
        if (movedAt != _volumeMovedAt || Center != _volumeCenter || shape != _volumeShape)
        {
            _volume = Volume();
            VolumeVersion++;
            _volumeMovedAt = movedAt;
            _volumeCenter = Center;
            _volumeShape = shape;
            Bounds = Bounds.Around(_volume);
        }
        return ref _volume;
    }
}

/// <summary>An oriented box.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    private protected override Vector3 Shape => Size;

    internal override WorldVolume Volume()
    {
        var o = Owner;
        var scale = o.LossyScale;
        return WorldVolume.Box(o.TransformPoint(Center), o.Rotation,
            new Vector3(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y), MathF.Abs(Size.Z * scale.Z)) * 0.5f);
    }

    public static BoxCollider On(SceneObject o, Vector3 size, bool trigger = false, Vector3 center = default)
    {
        var c = o.Add<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        c.Center = center;
        return c;
    }
}

/// <summary>A sphere.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    private protected override Vector3 Shape => new(Radius, 0f, 0f);

    internal override WorldVolume Volume()
    {
        var o = Owner;
        var s = o.LossyScale;
        float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return WorldVolume.Sphere(o.TransformPoint(Center), Radius * k);
    }
}

/// <summary>What a contact reports: the other collider and the object it is reported as.</summary>
public readonly record struct Contact(Collider Collider, SceneObject Other);

/// <summary>The nearest thing a ray hit.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, float Distance)
{
    public SceneObject Object => Collider.Owner;
}
