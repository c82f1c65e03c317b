using System.Numerics;
using Stopline.Content;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using static Stopline.Content.ShapeKit;

namespace Stopline.World;

/// <summary>
/// What the driver sees of the train from the cab: the windscreen pillars, the console under the
/// glass and the front ahead of it, each train in its own shape and colours: the tram's rounded red
/// frame and sill, the commuter's flat black cab face, the express's raked white pillars and long
/// white nose. The parts hang on the cab view itself, so they show only from the cab; they carry no
/// collider and change nothing about the car. Sizes are in the view's frame (metres ahead of the
/// eye), placed so the pillars stand between the side panels of the driving screen and the console
/// stays below its middle, at any window shape from 800 x 480 to 1280 x 720.
/// </summary>
public static class CabFrames
{
    /// <summary>Pillars stand this far either side of the line of sight, one metre ahead of the eye.</summary>
    private const float PillarX = 0.52f;
    private const float ConsoleTop = -0.56f;
    /// <summary>The pillars rise from below the console to just under the stop guide, so the upper glass is left clear.</summary>
    private const float PillarHeight = 1.27f, PillarMid = -0.465f;

    public static SceneObject Fit(Scene scene, SceneObject cabView, int design, (Rgba Body, Rgba Stripe, Rgba Roof) livery)
    {
        var frame = Child(scene, cabView, "Cab Frame", Vector3.Zero);
        switch (design % 3)
        {
            case 0: Tram(scene, frame, livery.Body); break;
            case 1: Commuter(scene, frame, livery.Body); break;
            default: Express(scene, frame, livery.Body); break;
        }
        return frame;
    }

    /// <summary>Round red pillars, a rounded red sill under the curved glass and the red nose just below it.</summary>
    private static void Tram(Scene scene, SceneObject frame, Rgba red)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            Shape(frame, Platform.Rendering.Shape.Cylinder, new Vector3(0.06f, PillarHeight, 0.06f), red, new Vector3(s * PillarX, PillarMid, 1f));
            Shape(frame, Platform.Rendering.Shape.Sphere, new Vector3(0.06f), red, new Vector3(s * PillarX, PillarMid + PillarHeight / 2f, 1f));
        }
        Shape(frame, Platform.Rendering.Shape.Sphere, new Vector3(1.15f, 0.32f, 0.5f), red, new Vector3(0, ConsoleTop - 0.15f, 1.05f));
        Shape(frame, Platform.Rendering.Shape.Sphere, new Vector3(2.2f, 0.7f, 1.6f), red.Scaled(0.85f), new Vector3(0, -1.45f, 2.1f));
    }

    /// <summary>Broad flat black pillars and a flat black console with a grey desk top: the boxy cab face from inside.</summary>
    private static void Commuter(Scene scene, SceneObject frame, Rgba body)
    {
        foreach (float s in new[] { -1f, 1f })
            Box(frame, new Vector3(0.07f, PillarHeight, 0.05f), Palette.Underframe, new Vector3(s * PillarX, PillarMid, 1f));
        Box(frame, new Vector3(1.1f, 0.2f, 0.4f), Palette.Underframe, new Vector3(0, ConsoleTop - 0.1f, 1f));
        Box(frame, new Vector3(1.1f, 0.02f, 0.4f), Palette.Underframe.Scaled(1.6f), new Vector3(0, ConsoleTop, 1f));
        // The flat front below the glass, in the train's own colour with its yellow stripe.
        Box(frame, new Vector3(2.8f, 0.6f, 0.05f), body, new Vector3(0, -1.55f, 2.2f));
        Box(frame, new Vector3(2.8f, 0.1f, 0.05f), Palette.Headlight.Scaled(0.9f), new Vector3(0, -1.27f, 2.19f));
    }

    /// <summary>Raked white pillars, a low white console, and the long white nose sloping away ahead of the glass.</summary>
    private static void Express(Scene scene, SceneObject frame, Rgba band)
    {
        var white = new Rgba(0.95f, 0.95f, 0.93f);
        foreach (float s in new[] { -1f, 1f })
        {
            var pillar = Child(scene, frame, "Pillar", new Vector3(s * PillarX, PillarMid, 1f));
            pillar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s * 0.06f);
            Box(pillar, new Vector3(0.05f, PillarHeight, 0.05f), white);
            Box(pillar, new Vector3(0.015f, PillarHeight, 0.055f), band, new Vector3(-s * 0.02f, 0f, 0f));
        }
        Box(frame, new Vector3(1.1f, 0.16f, 0.35f), white.Scaled(0.8f), new Vector3(0, ConsoleTop - 0.08f, 1f));
        // The nose: a long flattened white body running ahead, with the livery's band along its flanks.
        Shape(frame, Platform.Rendering.Shape.Sphere, new Vector3(2.4f, 0.9f, 7f), white, new Vector3(0, -1.75f, 3.2f));
        Shape(frame, Platform.Rendering.Shape.Sphere, new Vector3(2.5f, 0.3f, 6.6f), band, new Vector3(0, -1.85f, 3.1f));
    }
}
