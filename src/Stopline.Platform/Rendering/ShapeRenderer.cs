using System.Numerics;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Rendering;

public enum Shape { Box, Cylinder, Sphere, Plane, Capsule, Cone }

/// <summary>Draws one lit shape at its object's place, scaled by the object's scale.</summary>
public sealed class ShapeRenderer : Behaviour
{
    public Shape Shape = Shape.Box;

    /// <summary>Size in the object's local units: box edges; cylinder, cone and capsule diameter (x, z) and height (y); sphere diameter.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector3 Offset;

    public Rgba Color = Rgba.White;

    /// <summary>Unlit shapes (water shimmer, markers) ignore the light.</summary>
    public bool Unlit;

    /// <summary>Bands round the shape's sides, such as a block's window bands; none by default.</summary>
    public ShapeBands Bands;

    private bool _isStatic;

    /// <summary>
    /// The object never moves: the host may merge it with other static shapes. A change counts as a
    /// change of the scene's structure, so what the host worked out from the flag is looked at again.
    /// </summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            _isStatic = value;
            Owner?.Scene?.NoteStructureChange();
        }
    }

    public static ShapeRenderer On(SceneObject o, Shape shape, Vector3 size, Rgba color, Vector3 offset = default)
    {
        var r = o.Add<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        r.Offset = offset;
        return r;
    }
}
