/*
 * Sets up station scenery by turning track-relative distances into world positions. BuildAll walks
 * LevelLayouts.Stations and hands each site to Build, which wraps the line's curve in a SiteFrame
 * and passes that frame to the helpers for the shelter, boards, lamps and house. Parts are placed
 * by distance along the track and distance to its right, then shaped in a local frame where,
 * except on the name boards, negative x points toward the track. Clearances uses the same frames
 * and constants but needs no scene, so it does not depend on BuildAll having run.
 */
using System.Numerics;
using Stopline.Content;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using static Stopline.Content.ShapeKit;
using Stopline.Levels;

namespace Stopline.World;

/// <summary>
/// The lasting part of every station: a platform on the right of the track (where the trains'
/// doors are), a shelter with a bench, name boards, lamps, a small station house and a few people
/// waiting. It stands in every level; a level's own objects (zone, passengers, cameras) come on top.
/// </summary>
public static class StationBuilder
{
    /// <summary>
    /// Half the platform's length along the track. The slab loop steps by 4, so twice this value
    /// should stay a multiple of 4: 22 gives 11 exact slabs, while 23 would give 12 and run 2 units
    /// past the end, into the steps.
    /// </summary>
    public const float HalfLength = 22f;
    /// <summary>
    /// Inner and outer edges are measured to the right of the track centre, so the platform is 4.3
    /// wide with its middle at 4.45.
    /// </summary>
    public const float PlatformInner = 2.3f;
    public const float PlatformOuter = 6.6f;
    public const float PlatformTop = 0.9f;

    /// <summary>The station house's door, where leaving passengers head for.</summary>
    public const float DoorLateral = 10.4f;

    /// <summary>Keep the city this far (from the track centre) clear beside a station.</summary>
    public const float ClearReach = 24f;

    private static readonly Rgba Paving = Rgba.Hex("#cfc9bd");
    private static readonly Rgba Edge = Rgba.Hex("#f2d14b");
    private static readonly Rgba Steel = Rgba.Hex("#54606b");
    private static readonly Rgba RoofGreen = Rgba.Hex("#3f6e5a");
    private static readonly Rgba Bench = Rgba.Hex("#8a5a3b");
    private static readonly Rgba Lamp = Rgba.Hex("#ffe9a8");
    private static readonly Rgba Brick = Rgba.Hex("#b8654a");
    private static readonly Rgba Door = Rgba.Hex("#3b2f2a");
    private static readonly Rgba Board = Rgba.Hex("#f7f4ea");

    /// <summary>Line colour of the name boards and roof trims.</summary>
    public static Rgba LineColour(Line line) => line == Line.Path1 ? Rgba.Hex("#c8302c") : Rgba.Hex("#2b5fa8");

    public static void BuildAll(Scene scene, SceneObject world)
    {
        var stations = scene.Create("Stations", world);
        // Runs on across stations, so their people differ. Each station uses four values, which
        // keeps a role's accessory but changes its colours: the Reader gets 0, 4, 8 and so on,
        // always a hat, since Person picks the accessory by look modulo 4.
        int look = 0;
        foreach (var site in LevelLayouts.Stations)
            Build(scene, stations, site, ref look);
    }

    private static void Build(Scene scene, SceneObject parent, StationSite site, ref int look)
    {
        // A site close to the loop's start is fine: the negative distances that result are wrapped
        // round by the curve.
        var frame = new SiteFrame(LevelLayouts.CurveOf(site.Line), site.At);
        var o = scene.Create(site.Name + " Station", parent);
        var colour = LineColour(site.Line);

        // The platform follows the track in short slabs, with a yellow safety line along its edge.
        const float slab = 4f;
        // The 0.01 margin keeps rounding in the running sum from adding an extra slab at the far
        // end.
        for (float a = -HalfLength; a < HalfLength - 0.01f; a += slab)
        {
            float mid = a + slab / 2;
            float width = PlatformOuter - PlatformInner;
            var piece = Child(scene, o, "Platform", frame.World(mid, (PlatformInner + PlatformOuter) / 2), frame.Yaw(mid));
            // Each slab is straight but turned to the track at its own middle, so the extra 0.35
            // of length overlaps its neighbours and covers the wedge-shaped gaps a bend would
            // open.
            Box(piece, new Vector3(width, PlatformTop, slab + 0.35f), Paving, new Vector3(0, PlatformTop / 2, 0), isStatic: true);
            Box(piece, new Vector3(0.3f, 0.02f, slab + 0.35f), Edge, new Vector3(-width / 2 + 0.3f, PlatformTop + 0.01f, 0), isStatic: true);
        }
        foreach (float end in new[] { -HalfLength - 1.5f, HalfLength + 1.5f })
        {
            // Half the platform's height and 3 long, centred 1.5 beyond the end, so it fills 22 to
            // 25 units from the station's middle.
            var step = Child(scene, o, "Steps", frame.World(end, (PlatformInner + PlatformOuter) / 2), frame.Yaw(end));
            Box(step, new Vector3(PlatformOuter - PlatformInner, PlatformTop / 2, 3f), Paving.Scaled(0.92f), new Vector3(0, PlatformTop / 4, 0), isStatic: true);
        }

        Shelter(scene, o, frame, colour);
        foreach (float a in new[] { -HalfLength + 3f, HalfLength - 3f }) NameBoard(scene, o, frame, a, colour);
        // The middle lamp moves from 0 to 8 because the shelter's roof covers 3.8 units either way
        // and the post would pass through it.
        foreach (float a in new[] { -14f, 0f, 14f }) Lamppost(scene, o, frame, a == 0f ? 8f : a);
        House(scene, o, frame, colour);

        // A few people who are not travelling today.
        var crowd = scene.Create("Waiting", o);
        PeopleBuilder.Bystander(scene, crowd, "Reader", frame.World(-3.2f, 5.6f, PlatformTop), frame.FacingTrack(-3.2f), look++);
        // Chatter at 11 looks back along the track and Listener at 10 looks forward, so the two
        // face each other.
        PeopleBuilder.Bystander(scene, crowd, "Chatter", frame.World(11f, 5.2f, PlatformTop), frame.Yaw(11f) + 180f, look++);
        PeopleBuilder.Bystander(scene, crowd, "Listener", frame.World(10f, 5.4f, PlatformTop), frame.Yaw(10f), look++);
        PeopleBuilder.Bystander(scene, crowd, "Stroller", frame.World(8f, 8.6f), frame.Yaw(8f) + 150f, look++);
    }

    private static void Shelter(Scene scene, SceneObject parent, SiteFrame frame, Rgba colour)
    {
        var s = Child(scene, parent, "Shelter", frame.World(0, 5.4f, PlatformTop), frame.Yaw());
        foreach (float z in new[] { -3.4f, 3.4f })
            Box(s, new Vector3(0.16f, 2.8f, 0.16f), Steel, new Vector3(0.7f, 1.4f, z), isStatic: true);
        Box(s, new Vector3(2.6f, 0.18f, 7.6f), RoofGreen, new Vector3(-0.1f, 2.9f, 0), isStatic: true);
        // Slightly larger than the roof and set lower, so the line colour shows as a band beneath
        // it.
        Box(s, new Vector3(2.64f, 0.22f, 7.64f), colour, new Vector3(-0.1f, 2.76f, 0), isStatic: true);
        Box(s, new Vector3(0.06f, 1.9f, 7f), Palette.GlassLight, new Vector3(0.95f, 1.25f, 0), isStatic: true);
        Box(s, new Vector3(0.5f, 0.1f, 3.2f), Bench, new Vector3(0.55f, 0.5f, 0), isStatic: true);
        Box(s, new Vector3(0.1f, 0.45f, 3.2f), Bench, new Vector3(0.8f, 0.75f, 0), isStatic: true);
    }

    private static void NameBoard(Scene scene, SceneObject parent, SiteFrame frame, float along, Rgba colour)
    {
        // Turned to face the track, so here local x runs along the track and z points at the
        // rails.
        var b = Child(scene, parent, "Name Board", frame.World(along, 5.8f, PlatformTop), frame.FacingTrack(along));
        foreach (float x in new[] { -0.9f, 0.9f })
            Box(b, new Vector3(0.12f, 2.4f, 0.12f), Steel, new Vector3(x, 1.2f, 0), isStatic: true);
        Box(b, new Vector3(2.3f, 0.7f, 0.12f), Board, new Vector3(0, 2.3f, 0), isStatic: true);
        // The stripe and the dark bar are a little deeper than the board, so they stand out from
        // both its faces instead of lying flush with them.
        Box(b, new Vector3(2.34f, 0.16f, 0.14f), colour, new Vector3(0, 2.7f, 0), isStatic: true);
        Box(b, new Vector3(1.5f, 0.14f, 0.13f), Palette.Underframe, new Vector3(0, 2.28f, 0), isStatic: true);
    }

    private static void Lamppost(Scene scene, SceneObject parent, SiteFrame frame, float along)
    {
        var l = Child(scene, parent, "Lamp", frame.World(along, 6.2f, PlatformTop), frame.Yaw(along));
        Shape(l, Platform.Rendering.Shape.Cylinder, new Vector3(0.12f, 3.6f, 0.12f), Steel, new Vector3(0, 1.8f, 0), isStatic: true);
        Box(l, new Vector3(0.9f, 0.1f, 0.12f), Steel, new Vector3(-0.4f, 3.6f, 0), isStatic: true);
        var bulb = Shape(l, Platform.Rendering.Shape.Sphere, new Vector3(0.32f), Lamp, new Vector3(-0.8f, 3.45f, 0), isStatic: true);
        bulb.Unlit = true;
    }

    private static void House(Scene scene, SceneObject parent, SiteFrame frame, Rgba colour)
    {
        var h = Child(scene, parent, "Station House", frame.World(0, 13f), frame.Yaw());
        Box(h, new Vector3(5f, 4.2f, 11f), Brick, new Vector3(0, 2.1f, 0), isStatic: true);
        Box(h, new Vector3(5.6f, 0.5f, 11.6f), colour, new Vector3(0, 4.45f, 0), isStatic: true);
        Box(h, new Vector3(4f, 1.2f, 9f), Palette.Roofs[1], new Vector3(0, 5.2f, 0), isStatic: true);
        // The door sits on the wall facing the track, about 10.48 from the track centre, so
        // DoorLateral at 10.4 ends just in front of it. Moving the house means changing that
        // constant too.
        Box(h, new Vector3(0.1f, 2.4f, 1.6f), Door, new Vector3(-2.52f, 1.2f, 0), isStatic: true);
        foreach (float z in new[] { -3.5f, 3.5f })
            Box(h, new Vector3(0.1f, 1.2f, 2f), Palette.Glass, new Vector3(-2.52f, 2.2f, z), isStatic: true);
        // A paved path from the platform's back to the door.
        var path = Child(scene, parent, "Path", frame.World(0, 8.5f, 0.02f), frame.Yaw());
        Box(path, new Vector3(4f, 0.04f, 3f), Paving, isStatic: true);
    }

    /// <summary>The ground beside each station that the city leaves free: a line along the platform's back and how far to keep from it.</summary>
    public static IEnumerable<(Vector2[] Line, float Keep)> Clearances()
    {
        const float keep = 9f;
        foreach (var site in LevelLayouts.Stations)
        {
            var frame = new SiteFrame(LevelLayouts.CurveOf(site.Line), site.At);
            var pts = new Vector2[7];
            // Seven points from -26 to 26 let the line bend with the track. It lies 24 - 9 = 15
            // from the track centre, so keeping 9 away clears from 6, just inside the platform's
            // back edge, out to 24.
            for (int i = 0; i < pts.Length; i++)
                pts[i] = frame.Ground(-HalfLength - 4f + i * (2 * HalfLength + 8f) / (pts.Length - 1), ClearReach - keep);
            yield return (pts, keep);
        }
    }
}
