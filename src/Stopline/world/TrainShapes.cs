using System.Numerics;
using Stopline.Content;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using static Stopline.Content.ShapeKit;
using static Stopline.World.TrainBuilder;

namespace Stopline.World;

/// <summary>Which end of a car faces out of the train: the lead car's front, the last car's back, or neither.</summary>
public enum CarEnd { None, Front, Back }

/// <summary>
/// The look of the three trains, each its own shape: a low-floor tram with a rounded nose, glass
/// all round, skirts and a pantograph; a boxy commuter train with a flat cab face, sliding doors
/// and roof units; and an express with a long sloping nose at both ends, a rounded roof and
/// fairings down to the rails. Only the shells differ: every car keeps the same length, body
/// volume, running gear and cameras, so the three drive, stop and board alike.
/// </summary>
public static class TrainShapes
{
    public static void Dress(Scene scene, SceneObject car, int design, CarEnd end, bool coupledBehind,
        (Rgba Body, Rgba Stripe, Rgba Roof) livery)
    {
        switch (design % 3)
        {
            case 0: Tram(scene, car, end, coupledBehind, livery); break;
            case 1: Commuter(car, end, livery); break;
            default: Express(scene, car, end, livery); break;
        }
    }

    private static float Front => CarLength / 2f;

    // ---- Tram: low floor, rounded nose, tall glass, skirts, bellows, pantograph ----

    private const float TramBottom = 0.95f, TramHeight = 3.1f;

    private static void Tram(Scene scene, SceneObject car, CarEnd end, bool coupledBehind, (Rgba Body, Rgba Stripe, Rgba Roof) livery)
    {
        float mid = TramBottom + TramHeight / 2f;
        float nose = end == CarEnd.Front ? 2.4f : 0f;
        float bodyLength = CarLength - nose / 2f;
        float bodyZ = -nose / 4f;
        Box(car, new Vector3(CarWidth, TramHeight, bodyLength), livery.Stripe, new Vector3(0, mid, bodyZ));
        // Red below the windows and a red roof band: the tram's livery is mostly white glass and red ends.
        Box(car, new Vector3(CarWidth + 0.04f, 0.9f, bodyLength + 0.01f), livery.Body, new Vector3(0, TramBottom + 0.45f, bodyZ));
        Box(car, new Vector3(CarWidth + 0.06f, 1.55f, bodyLength - 0.6f), Palette.Glass, new Vector3(0, TramBottom + 1.8f, bodyZ));
        Box(car, new Vector3(CarWidth - 0.2f, 0.2f, bodyLength - 0.2f), livery.Roof, new Vector3(0, TramBottom + TramHeight + 0.1f, bodyZ));
        // Skirts hide most of the wheels.
        Box(car, new Vector3(CarWidth + 0.02f, 0.5f, CarLength - 0.8f), livery.Body.Scaled(0.7f), new Vector3(0, TramBottom - 0.05f, 0));

        if (end == CarEnd.Front)
        {
            float z = Front - nose / 2f;
            Shape(car, Platform.Rendering.Shape.Cylinder, new Vector3(CarWidth, TramHeight, nose), livery.Body, new Vector3(0, mid, z));
            Shape(car, Platform.Rendering.Shape.Cylinder, new Vector3(CarWidth + 0.05f, 1.7f, nose + 0.05f), Palette.Glass, new Vector3(0, TramBottom + 1.85f, z));
            Shape(car, Platform.Rendering.Shape.Cylinder, new Vector3(CarWidth + 0.02f, 0.5f, nose + 0.02f), livery.Body.Scaled(0.7f), new Vector3(0, TramBottom - 0.05f, z));
            // The line-number box over the windscreen.
            Box(car, new Vector3(1.2f, 0.32f, 0.1f), Palette.Headlight, new Vector3(0, TramBottom + 2.9f, Front - 0.05f)).Unlit = true;
            foreach (float x in new[] { -0.8f, 0.8f })
                Shape(car, Platform.Rendering.Shape.Sphere, new Vector3(0.3f), Palette.Headlight, new Vector3(x, TramBottom + 0.55f, Front - 0.25f)).Unlit = true;
            Pantograph(scene, car, TramBottom + TramHeight + 0.2f);
        }
        if (coupledBehind)
            Box(car, new Vector3(CarWidth - 0.5f, TramHeight - 0.5f, CarPitch - CarLength + 0.2f), Palette.Underframe,
                new Vector3(0, mid, -(CarLength + CarPitch) / 4f - 0.05f));
    }

    /// <summary>A diamond of thin bars on the roof with a collector bar across its top.</summary>
    private static void Pantograph(Scene scene, SceneObject car, float roof)
    {
        var metal = new Rgba(0.42f, 0.44f, 0.47f);
        Box(car, new Vector3(1.2f, 0.2f, 1.4f), Palette.Underframe, new Vector3(0, roof + 0.1f, -0.8f));
        foreach (float s in new[] { -1f, 1f })
            foreach (float x in new[] { -0.4f, 0.4f })
            {
                var arm = Child(scene, car, "Pantograph Arm", new Vector3(x, roof + 0.75f, -0.8f + s * 0.4f));
                arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, s * 0.55f);
                Box(arm, new Vector3(0.07f, 1.3f, 0.07f), metal);
            }
        Box(car, new Vector3(1.9f, 0.08f, 0.18f), metal, new Vector3(0, roof + 1.33f, -0.8f));
    }

    // ---- Commuter: a box with a flat cab face, sliding doors and roof units ----

    private const float CommuterBottom = 1.35f, CommuterHeight = 3.0f;

    private static void Commuter(SceneObject car, CarEnd end, (Rgba Body, Rgba Stripe, Rgba Roof) livery)
    {
        float mid = CommuterBottom + CommuterHeight / 2f;
        Box(car, new Vector3(CarWidth, CommuterHeight, CarLength), livery.Body, new Vector3(0, mid, 0));
        Box(car, new Vector3(CarWidth + 0.06f, 0.3f, CarLength + 0.02f), livery.Stripe, new Vector3(0, CommuterBottom + 0.7f, 0));
        Box(car, new Vector3(CarWidth - 0.3f, 0.3f, CarLength - 0.3f), livery.Roof, new Vector3(0, CommuterBottom + CommuterHeight + 0.15f, 0));
        Box(car, new Vector3(CarWidth - 0.5f, 0.55f, CarLength - 0.8f), Palette.Underframe, new Vector3(0, CommuterBottom - 0.2f, 0));
        // Windows between two pairs of sliding doors.
        foreach (float z in new[] { -3.25f, 0f, 3.25f })
            Box(car, new Vector3(CarWidth + 0.06f, 0.95f, z == 0f ? 2.6f : 1.1f), Palette.Glass, new Vector3(0, CommuterBottom + 1.95f, z));
        foreach (float z in new[] { -2.1f, 2.1f })
        {
            Box(car, new Vector3(CarWidth + 0.08f, 2.4f, 1.3f), livery.Stripe, new Vector3(0, CommuterBottom + 1.25f, z));
            Box(car, new Vector3(CarWidth + 0.1f, 1.0f, 0.5f), Palette.Glass, new Vector3(0, CommuterBottom + 1.8f, z - 0.33f));
            Box(car, new Vector3(CarWidth + 0.1f, 1.0f, 0.5f), Palette.Glass, new Vector3(0, CommuterBottom + 1.8f, z + 0.33f));
        }
        // Air-conditioning units on the roof.
        foreach (float z in new[] { -2.2f, 2.2f })
            Box(car, new Vector3(1.5f, 0.35f, 1.8f), Palette.Concrete, new Vector3(0, CommuterBottom + CommuterHeight + 0.45f, z));

        if (end != CarEnd.Front) return;
        // The flat cab face: black around the windscreen, a gangway door in the middle, the destination board on top.
        float face = Front + 0.03f;
        Box(car, new Vector3(CarWidth - 0.1f, 1.5f, 0.06f), Palette.Underframe, new Vector3(0, CommuterBottom + 2.0f, face));
        Box(car, new Vector3(0.85f, 1.1f, 0.08f), Palette.Glass, new Vector3(-0.85f, CommuterBottom + 2.0f, face + 0.02f));
        Box(car, new Vector3(0.85f, 1.1f, 0.08f), Palette.Glass, new Vector3(0.85f, CommuterBottom + 2.0f, face + 0.02f));
        Box(car, new Vector3(0.7f, 2.4f, 0.1f), livery.Body.Scaled(0.85f), new Vector3(0, CommuterBottom + 1.25f, face + 0.02f));
        Box(car, new Vector3(1.6f, 0.34f, 0.08f), Palette.Headlight, new Vector3(0, CommuterBottom + 2.95f, face)).Unlit = true;
        Box(car, new Vector3(CarWidth, 0.5f, 0.5f), Palette.Underframe, new Vector3(0, CommuterBottom + 0.05f, Front + 0.1f));
        foreach (float x in new[] { -0.95f, 0.95f })
            Box(car, new Vector3(0.4f, 0.25f, 0.08f), Palette.Headlight, new Vector3(x, CommuterBottom + 0.5f, face + 0.02f)).Unlit = true;
    }

    // ---- Express: low rounded body, long sloping noses at both ends, fairings ----

    private const float ExpressBottom = 1.1f, ExpressHeight = 2.7f;
    private const float NoseLength = 3.4f;

    private static void Express(Scene scene, SceneObject car, CarEnd end, (Rgba Body, Rgba Stripe, Rgba Roof) livery)
    {
        var white = new Rgba(0.95f, 0.95f, 0.93f);
        float top = ExpressBottom + ExpressHeight;
        float nose = end == CarEnd.None ? 0f : NoseLength;
        float sign = end == CarEnd.Back ? -1f : 1f;
        float bodyLength = CarLength - nose;
        float bodyZ = -sign * nose / 2f;
        Box(car, new Vector3(CarWidth, ExpressHeight, bodyLength), white, new Vector3(0, ExpressBottom + ExpressHeight / 2f, bodyZ));
        // A rounded roof: a cylinder laid along the car, flattened.
        var roof = Child(scene, car, "Roof", new Vector3(0, top, bodyZ));
        roof.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Shape(roof, Platform.Rendering.Shape.Cylinder, new Vector3(CarWidth - 0.02f, bodyLength, 0.7f), white);
        // The livery's colour in a broad band along the windows, a thin stripe under it, fairings to the rails.
        Box(car, new Vector3(CarWidth + 0.04f, 0.85f, bodyLength + 0.01f), livery.Body, new Vector3(0, ExpressBottom + 1.85f, bodyZ));
        Box(car, new Vector3(CarWidth + 0.08f, 0.5f, bodyLength - 0.8f), Palette.Glass, new Vector3(0, ExpressBottom + 1.85f, bodyZ));
        Box(car, new Vector3(CarWidth + 0.05f, 0.16f, CarLength - 0.2f), livery.Stripe, new Vector3(0, ExpressBottom + 1.2f, 0));
        Box(car, new Vector3(CarWidth - 0.05f, 0.7f, CarLength - 0.4f), livery.Roof, new Vector3(0, ExpressBottom - 0.15f, 0));
        if (end != CarEnd.None) Nose(scene, car, sign, white, livery);
    }

    /// <summary>
    /// A long nose at one end (<paramref name="sign"/> +1 the front, -1 the back): a low block to the
    /// tip, a sloping cover from the roof down to it with the windscreen in it, and the headlights.
    /// </summary>
    private static void Nose(Scene scene, SceneObject car, float sign, Rgba white, (Rgba Body, Rgba Stripe, Rgba Roof) livery)
    {
        float top = ExpressBottom + ExpressHeight + 0.2f, tipTop = ExpressBottom + 1.1f;
        float start = Front - NoseLength;
        Box(car, new Vector3(CarWidth, tipTop - ExpressBottom, NoseLength), white,
            new Vector3(0, (ExpressBottom + tipTop) / 2f, sign * (start + NoseLength / 2f)));
        float rise = top - tipTop;
        float slope = MathF.Atan2(rise, NoseLength);
        float length = MathF.Sqrt(rise * rise + NoseLength * NoseLength);
        const float thickness = 1.0f;
        // The cover's top face runs from (start, top) to (front, tipTop); its centre sits half its thickness below that line.
        var centre = new Vector3(0, (top + tipTop) / 2f - thickness / 2f * MathF.Cos(slope), sign * (start + NoseLength / 2f) - sign * thickness / 2f * MathF.Sin(slope));
        var cover = Child(scene, car, "Nose", centre);
        cover.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, sign * slope);
        Box(cover, new Vector3(CarWidth - 0.02f, thickness, length), white);
        Box(cover, new Vector3(CarWidth - 0.5f, 0.06f, length * 0.42f), Palette.Glass, new Vector3(0, thickness / 2f + 0.02f, -sign * length * 0.2f));
        Box(cover, new Vector3(CarWidth + 0.02f, 0.25f, length * 0.9f), livery.Body, new Vector3(0, 0.05f, 0));
        foreach (float x in new[] { -0.9f, 0.9f })
            Box(car, new Vector3(0.45f, 0.16f, 0.1f), sign > 0 ? Palette.Headlight : Rgba.Hex("#c1121f"),
                new Vector3(x, ExpressBottom + 0.65f, sign * (Front + 0.01f))).Unlit = sign > 0;
    }
}
