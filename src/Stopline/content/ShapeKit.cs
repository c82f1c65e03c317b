using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Content;

/// <summary>Short ways to put shapes on scene objects while building a scene.</summary>
public static class ShapeKit
{
    /// <summary>Adds a shape to an object; static shapes never move and may be merged by the host.</summary>
    public static ShapeRenderer Shape(SceneObject o, Shape shape, Vector3 size, Rgba color, Vector3 offset = default, bool isStatic = false)
    {
        var r = ShapeRenderer.On(o, shape, size, color, offset);
        r.IsStatic = isStatic;
        return r;
    }

    public static ShapeRenderer Box(SceneObject o, Vector3 size, Rgba color, Vector3 offset = default, bool isStatic = false) =>
        Shape(o, Platform.Rendering.Shape.Box, size, color, offset, isStatic);

    /// <summary>A new child at a local position and yaw (degrees).</summary>
    public static SceneObject Child(Scene scene, SceneObject parent, string name, Vector3 localPosition, float yaw = 0f)
    {
        var o = scene.Create(name, parent);
        o.LocalPosition = localPosition;
        if (yaw != 0f) o.LocalRotation = Angles.AroundY(yaw);
        return o;
    }

    /// <summary>A static box spanning from one ground point to another (a rail, a road, a beam).</summary>
    public static SceneObject Span(Scene scene, SceneObject parent, string name, Vector3 from, Vector3 to, float width, float height, Rgba color, float extraLength = 0f)
    {
        var mid = (from + to) * 0.5f;
        var d = to - from;
        float length = MathF.Sqrt(d.X * d.X + d.Z * d.Z) + extraLength;
        float yaw = MathF.Atan2(d.X, d.Z) * Angles.Rad2Deg;
        var o = Child(scene, parent, name, mid, yaw);
        Box(o, new Vector3(width, height, length), color, isStatic: true);
        return o;
    }
}
