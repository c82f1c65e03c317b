using System.Numerics;
using Stopline.Objectives;
using Stopline.Platform.Animation;
using Stopline.Platform.Navigation;
using Stopline.Platform.Paths;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using static Stopline.Content.ShapeKit;

namespace Stopline.World;

/// <summary>
/// Simple people from capsules, spheres and boxes, in varied colours: a figure's origin is at its
/// feet and it faces its local +z. The walkers carry what the passenger behaviours need.
/// </summary>
public static class PeopleBuilder
{
    /// <summary>The clip a drop point plays on each of its figures as they walk off.</summary>
    public const string WalkClip = "Move_Walk225";

    private static readonly Rgba[] Shirts =
    {
        Rgba.Hex("#e4572e"), Rgba.Hex("#2e86ab"), Rgba.Hex("#f3a712"), Rgba.Hex("#6a994e"), Rgba.Hex("#a23b72"),
        Rgba.Hex("#f1f1e6"), Rgba.Hex("#3d5a80"), Rgba.Hex("#ee6c4d"), Rgba.Hex("#8367c7"), Rgba.Hex("#2a9d8f"),
        Rgba.Hex("#e9c46a"), Rgba.Hex("#d62828"),
    };

    private static readonly Rgba[] Skins = { Rgba.Hex("#f1c27d"), Rgba.Hex("#e0ac69"), Rgba.Hex("#c68642"), Rgba.Hex("#8d5524"), Rgba.Hex("#ffdbac") };
    private static readonly Rgba[] Trousers = { Rgba.Hex("#2b2d42"), Rgba.Hex("#4a4e69"), Rgba.Hex("#5c4033"), Rgba.Hex("#1d3557"), Rgba.Hex("#6c757d") };
    private static readonly Rgba[] Hats = { Rgba.Hex("#222222"), Rgba.Hex("#8d0801"), Rgba.Hex("#003049"), Rgba.Hex("#fcbf49") };

    /// <summary>A standing figure; <paramref name="look"/> picks its colours and what it carries.</summary>
    public static SceneObject Person(Scene scene, SceneObject parent, string name, Vector3 at, float yaw, int look)
    {
        var o = Child(scene, parent, name, at, yaw);
        var shirt = Shirts[Mod(look * 7 + 3, Shirts.Length)];
        var skin = Skins[Mod(look * 3 + 1, Skins.Length)];
        var legs = Trousers[Mod(look * 5 + 2, Trousers.Length)];
        float tall = 0.92f + 0.04f * Mod(look * 11, 5);
        Box(o, new Vector3(0.42f, 0.78f * tall, 0.26f), legs, new Vector3(0, 0.39f * tall, 0));
        Shape(o, Platform.Rendering.Shape.Capsule, new Vector3(0.54f, 0.9f * tall, 0.36f), shirt, new Vector3(0, 1.18f * tall, 0));
        Shape(o, Platform.Rendering.Shape.Sphere, new Vector3(0.34f), skin, new Vector3(0, 1.8f * tall, 0));
        switch (Mod(look, 4))
        {
            case 0:
                Shape(o, Platform.Rendering.Shape.Cylinder, new Vector3(0.36f, 0.16f, 0.36f), Hats[Mod(look / 4, Hats.Length)], new Vector3(0, 1.98f * tall, 0));
                break;
            case 1:
                Box(o, new Vector3(0.18f, 0.32f, 0.4f), Hats[Mod(look + 1, Hats.Length)], new Vector3(0.36f, 0.95f * tall, 0));
                break;
            case 2:
                Box(o, new Vector3(0.4f, 0.45f, 0.2f), Trousers[Mod(look + 3, Trousers.Length)], new Vector3(0, 1.2f * tall, -0.26f));
                break;
        }
        return o;
    }

    /// <summary>A passenger who, once the station enables its walker, walks to the driven train's door.</summary>
    public static SceneObject Boarder(Scene scene, SceneObject parent, string name, Vector3 at, float yaw, int look)
    {
        var o = Person(scene, parent, name, at, yaw, look);
        o.Add<NavigationAgent>();
        o.Add<Animator>();
        o.Add<Agentcontroller>().Enabled = false;
        return o;
    }

    /// <summary>A passenger who walks to <paramref name="destination"/> as soon as it is shown.</summary>
    public static SceneObject Leaver(Scene scene, SceneObject parent, string name, Vector3 at, float yaw, int look, SceneObject destination)
    {
        var o = Person(scene, parent, name, at, yaw, look);
        o.Add<NavigationAgent>();
        o.Add<Animator>();
        o.Add<Agentcontroller_Drop>().Destination = destination;
        return o;
    }

    /// <summary>Someone who just stands about (or, with a non-zero value, loops a walk on the spot).</summary>
    public static SceneObject Bystander(Scene scene, SceneObject parent, string name, Vector3 at, float yaw, int look, float forward = 0f)
    {
        var o = Person(scene, parent, name, at, yaw, look);
        o.Add<Animator>();
        o.Add<passengerController>().Animater_Float = forward;
        return o;
    }

    /// <summary>A drop-point figure's usual walking pace, units per second.</summary>
    public const float WalkSpeed = 1.3f;

    /// <summary>
    /// A figure of a drop point: it walks off along <paramref name="path"/> when the drop point comes
    /// on, at its usual pace or, for a longer path, briskly enough to reach the end within
    /// <paramref name="arriveWithin"/> seconds.
    /// </summary>
    public static SceneObject DropWalker(Scene scene, SceneObject parent, string name, IReadOnlyList<Vector3> path, int look, float arriveWithin)
    {
        var first = path[0];
        var heading = path.Count > 1 ? path[1] - path[0] : Vector3.UnitZ;
        float yaw = MathF.Atan2(heading.X, heading.Z) * Angles.Rad2Deg;
        var o = Person(scene, parent, name, Vector3.Zero, yaw, look);
        o.Position = first;
        var follower = o.Add<PathFollower>();
        follower.Waypoints.AddRange(path);
        follower.Speed = MathF.Max(WalkSpeed, PathLength(path) / arriveWithin);
        follower.Loop = false;
        follower.TurnRate = 10f;
        follower.Enabled = false;

        // A gentle bob in step: the walk only scales the figure, so it never fights the path's motion.
        var clips = o.Add<ClipPlayer>();
        var walk = clips.AddClip(new MotionClip(WalkClip, 0.5f) { Loop = true, Scales = true });
        walk.ScaleFrom = Vector3.One;
        walk.ScaleTo = new Vector3(0.97f, 1.05f, 0.97f);
        return o;
    }

    public static float PathLength(IReadOnlyList<Vector3> path)
    {
        float length = 0f;
        for (int i = 1; i < path.Count; i++) length += Vector3.Distance(path[i - 1], path[i]);
        return length;
    }

    private static int Mod(int a, int n) => ((a % n) + n) % n;
}
