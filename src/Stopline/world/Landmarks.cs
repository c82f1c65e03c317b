/*
 * Places a big wheel beside the Fairground station and a wind turbine at each point in Turbines,
 * and reports the ground they need. Build and Clearances both take their positions from WheelPlace
 * and Turbines, so moving a landmark there moves its free ground too. Moving parts hang under a
 * child object that carries a Rotator_, while the supports stay on the fixed parent.
 */
using System.Numerics;
using Stopline.Content;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Train;
using static Stopline.Content.ShapeKit;
using Stopline.Levels;

namespace Stopline.World;

/// <summary>Things a passenger points at from the window: the fairground's big wheel and the wind turbines on the edge of town.</summary>
public static class Landmarks
{
    /// <summary>The big wheel stands this far to the right of the Fairground station's track.</summary>
    private const float WheelLateral = 46f;
    private const float WheelRadius = 14f;

    /// <summary>
    /// Ground positions as x and z. The order matters: the index gives each turbine its number and
    /// its heading, 30 + 50 * i.
    /// </summary>
    public static readonly Vector2[] Turbines = { new(-680, 560), new(-640, 600), new(700, -470), new(-690, -470) };

    public static void Build(Scene scene, SceneObject world)
    {
        var landmarks = scene.Create("Landmarks", world);
        BigWheel(scene, landmarks);
        for (int i = 0; i < Turbines.Length; i++) Turbine(scene, landmarks, "Wind Turbine " + (i + 1), Turbines[i], 30f + 50f * i);
    }

    /// <summary>
    /// Measures from the station's own track frame, 12 along the line and WheelLateral to the side,
    /// so the wheel follows if the station is moved.
    /// </summary>
    private static (Vector2 At, float FacingTrack) WheelPlace()
    {
        var site = LevelLayouts.Station("Fairground");
        var frame = new SiteFrame(LevelLayouts.CurveOf(site.Line), site.At);
        return (frame.Ground(12f, WheelLateral), frame.FacingTrack(12f));
    }

    private static void BigWheel(Scene scene, SceneObject parent)
    {
        var (at, yaw) = WheelPlace();
        var o = Child(scene, parent, "Big Wheel", Geometry.Ground(at), yaw);
        // The cabins reach 15.3 from the hub, so at 16.5 high their lowest point passes about 1.2
        // above the ground.
        float hub = WheelRadius + 2.5f;
        // The legs' inner faces are at z = 1.35 either side, clear of the cabins, which reach only
        // 0.7.
        foreach (float z in new[] { -1.6f, 1.6f })
            foreach (float x in new[] { -1f, 1f })
            {
                var leg = Child(scene, o, "Leg", new Vector3(x * 4.2f, hub / 2f, z));
                leg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -x * 0.25f);
                Box(leg, new Vector3(0.5f, hub + 1f, 0.5f), Palette.BridgeSteel, isStatic: true);
            }
        Box(o, new Vector3(12f, 0.4f, 5f), Palette.Concrete, new Vector3(0, 0.2f, 0), isStatic: true);

        // The wheel turns about its own z axis, which points at the track.
        var wheel = Child(scene, o, "Wheel", new Vector3(0, hub, 0));
        // All that turns is a child of this object and is built without the isStatic flag that the
        // legs and base carry.
        wheel.Add<Rotator_>().speed = 0.25f;
        Shape(wheel, Platform.Rendering.Shape.Sphere, new Vector3(2f), Palette.Underframe);
        const int spokes = 16;
        var colours = new[] { Rgba.Hex("#e63946"), Rgba.Hex("#f1c40f"), Rgba.Hex("#2e86de"), Rgba.Hex("#27ae60") };
        for (int i = 0; i < spokes; i++)
        {
            float a = i * MathF.Tau / spokes;
            var spoke = Child(scene, wheel, "Spoke", Vector3.Zero);
            spoke.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            Box(spoke, new Vector3(0.18f, WheelRadius, 0.18f), Rgba.White, new Vector3(0, WheelRadius / 2f, 0));
            // Rim pieces sit square on the spoke ends and need 2 * 14 * tan(pi / 16) = 5.57 to
            // meet; the chord is 5.46, and the extra 0.2 closes the gap.
            float chord = 2f * WheelRadius * MathF.Sin(MathF.PI / spokes) + 0.2f;
            Box(spoke, new Vector3(chord, 0.35f, 0.35f), Rgba.White, new Vector3(0, WheelRadius, 0));
            // Every second spoke carries a cabin: eight in all, with each of the four colours used
            // twice.
            if (i % 2 == 0)
                Box(spoke, new Vector3(1.6f, 1.4f, 1.4f), colours[i / 2 % colours.Length], new Vector3(0, WheelRadius + 0.6f, 0));
        }
    }

    private static void Turbine(Scene scene, SceneObject parent, string name, Vector2 at, float yaw)
    {
        var o = Child(scene, parent, name, Geometry.Ground(at), yaw);
        Shape(o, Platform.Rendering.Shape.Cylinder, new Vector3(2.2f, 44f, 2.2f), Rgba.Hex("#eef1f3"), new Vector3(0, 22f, 0), isStatic: true);
        Box(o, new Vector3(2.2f, 2.2f, 5f), Rgba.Hex("#e2e6e9"), new Vector3(0, 44.5f, -0.8f), isStatic: true);
        // The housing's front face is at z = 1.7, so blades 0.25 thick centred at 1.9 turn just
        // clear of it.
        var rotor = Child(scene, o, "Rotor", new Vector3(0, 44.5f, 1.9f));
        rotor.Add<Rotator_>().speed = 1.4f;
        Shape(rotor, Platform.Rendering.Shape.Sphere, new Vector3(1.4f), Rgba.Hex("#d5dadd"));
        for (int i = 0; i < 3; i++)
        {
            var blade = Child(scene, rotor, "Blade", Vector3.Zero);
            blade.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.Tau / 3f);
            // A blade runs from 0.5 to 17.5 out from the hub, so its tip stays at least 27 above
            // the ground.
            Box(blade, new Vector3(1.1f, 17f, 0.25f), Rgba.Hex("#f4f6f7"), new Vector3(0, 9f, 0));
        }
    }

    /// <summary>The ground the city leaves free around the landmarks.</summary>
    public static IEnumerable<(Vector2[] Line, float Keep)> Clearances()
    {
        var (at, _) = WheelPlace();
        yield return (new[] { at - new Vector2(1, 0), at + new Vector2(1, 0) }, 16f);
        // Only the foot needs room here, as the blades sweep high overhead.
        foreach (var t in Turbines) yield return (new[] { t - new Vector2(1, 0), t + new Vector2(1, 0) }, 6f);
    }
}
