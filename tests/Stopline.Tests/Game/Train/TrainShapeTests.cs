/*
 * Compares the three trains that TrainBuilder makes: cars, colliders, views and boarding point
 * must match, while the visible shapes must differ. Build makes one train in a scene of its own,
 * and Shell turns the shapes under an object into a set of strings, so that likeness becomes a set
 * intersection. The trains are examined as built, and no frame is stepped.
 */
using System.Numerics;
using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.World;

namespace Stopline.Tests.Game.Train;

/// <summary>The three trains look different and drive alike.</summary>
public class TrainShapeTests
{
    private static BuiltTrain Build(int number)
    {
        BuiltTrain? built = null;
        TrainTestGame.With(scene => built = TrainBuilder.Build(scene, number, 3, 12f, Vector3.Zero, 0f));
        return built!;
    }

    /// <summary>Every shape of a car's shell (the running gear, alike on all, left out), as kind, size and place in the car's frame.</summary>
    private static HashSet<string> Shell(SceneObject car, float floor = 1f)
    {
        var shapes = new HashSet<string>();
        var walk = new List<SceneObject>();
        car.Walk(walk, activeOnly: false);
        // Objects named Wheel and their direct children are skipped. An object without a parent is
        // kept, because the null comparison with true counts as unequal.
        foreach (var o in walk)
            if (!o.Name.StartsWith("Wheel", StringComparison.Ordinal) && o.Parent?.Name.StartsWith("Wheel", StringComparison.Ordinal) != true)
            foreach (var b in o.Behaviours)
                if (b is ShapeRenderer r)
                {
                    // Goes through world space into the car's own frame, so the same part gives
                    // the same text wherever it hangs in the tree.
                    var at = car.InverseTransformPoint(o.TransformPoint(r.Offset));
                    if (at.Y < floor) continue; // the bogies
                    // Rounding hides tiny differences. Colour is not in the key, so trains that
                    // differ in paint alone would count as alike.
                    shapes.Add($"{r.Shape} {r.Size.X:0.00} {r.Size.Y:0.00} {r.Size.Z:0.00} @ {at.X:0.0} {at.Y:0.0} {at.Z:0.0}");
                }
        return shapes;
    }

    [Fact]
    public void Each_train_has_a_shell_of_its_own_over_the_same_cars_bodies_cameras_and_boarding_point()
    {
        var trains = Enumerable.Range(0, 3).Select(Build).ToArray();
        var reference = trains[0];
        foreach (var t in trains.Skip(1))
        {
            Assert.Equal(reference.Cars.Length, t.Cars.Length);
            Assert.Equal(reference.Boarding.LocalPosition, t.Boarding.LocalPosition);
            Assert.Equal(reference.Views.views.Select(v => v.LocalPosition), t.Views.views.Select(v => v.LocalPosition));
            for (int i = 0; i < t.Cars.Length; i++)
            {
                Assert.Equal(reference.Cars[i].LocalPosition, t.Cars[i].LocalPosition);
                var a = reference.Cars[i].Get<BoxCollider>()!;
                var b = t.Cars[i].Get<BoxCollider>()!;
                Assert.Equal((a.Size, a.Center, a.IsTrigger), (b.Size, b.Center, b.IsTrigger));
                Assert.Equal("car", t.Cars[i].Tag);
            }
        }

        // Most of what is seen of one train is not found on another: not one model in three paints.
        for (int x = 0; x < 3; x++)
            for (int y = x + 1; y < 3; y++)
                for (int car = 0; car < 3; car++)
                {
                    var a = Shell(trains[x].Cars[car]);
                    var b = Shell(trains[y].Cars[car]);
                    int shared = a.Intersect(b).Count();
                    // Fewer than half of the smaller set may be shared: with 20 and 30 shapes, 9
                    // pass and 10 fail. An empty shell fails too, since 0 is not below 0.
                    Assert.True(shared * 2 < Math.Min(a.Count, b.Count), $"trains {x} and {y}, car {car}: {shared} of {a.Count}/{b.Count} shapes alike");
                }
    }

    [Fact]
    public void From_the_cab_each_train_shows_a_front_of_its_own_and_only_from_the_cab()
    {
        var frames = new List<HashSet<string>>();
        foreach (var train in Enumerable.Range(0, 3).Select(Build))
        {
            var cab = train.Views.views.Single(v => v.Name == "View Cab");
            var frame = cab.FindChild("Cab Frame");
            Assert.NotNull(frame);
            // Heights are measured from the cab view here, so the usual floor of 1 would drop
            // parts of the frame; negative infinity keeps them. Shell also walks inactive objects,
            // which matters because the frame is still hidden.
            var parts = Shell(cab, floor: float.NegativeInfinity);
            Assert.True(parts.Count >= 4, $"{parts.Count} parts seen from the cab");
            frames.Add(parts);

            // Hidden with the cab view, seen with it; nothing of it collides or moves the car.
            Assert.False(frame!.ActiveInHierarchy);
            cab.SetActive(true);
            Assert.True(frame.ActiveInHierarchy);
            var walk = new List<SceneObject>();
            frame.Walk(walk, activeOnly: false);
            Assert.All(walk, o => Assert.Null(o.Get<BoxCollider>()));
        }
        // Stricter than the rule for the shells: two cab fronts may not share a single shape.
        for (int x = 0; x < 3; x++)
            for (int y = x + 1; y < 3; y++)
                Assert.Empty(frames[x].Intersect(frames[y]));
    }
}
