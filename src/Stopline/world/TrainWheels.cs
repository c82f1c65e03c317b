using System.Numerics;
using Stopline.Content;
using Stopline.Platform.Scenes;
using Stopline.Train;
using static Stopline.Content.ShapeKit;

namespace Stopline.World;

/// <summary>
/// Makes a built train's wheels roll: the lead car's first wheel turns with the distance the car
/// runs, and every other wheel of the train copies it. Each wheel gets a bar across its face, so the
/// turning can be seen on a round wheel.
/// </summary>
internal static class TrainWheels
{
    /// <summary>The wheel sets are the cars' children whose names start with this.</summary>
    public const string WheelPrefix = "Wheel ";

    public static void Roll(SceneObject root, SceneObject[] cars, float radius, float width)
    {
        var wheels = new List<SceneObject>();
        foreach (var car in cars)
            foreach (var child in car.Children)
                if (child.Name.StartsWith(WheelPrefix, StringComparison.Ordinal)) wheels.Add(child);
        if (wheels.Count == 0) return;

        foreach (var wheel in wheels)
            Box(wheel, new Vector3(width + 0.04f, 0.14f, radius * 1.7f), Palette.Concrete, Vector3.Zero);

        var reference = wheels[0];
        reference.Add<WheelRoll>().Radius = radius;
        var copy = root.Add<RotationForWheel>();
        copy.Wheeeel = reference;
        copy.wheeelarray = wheels.GetRange(1, wheels.Count - 1);
    }
}
