using System.Numerics;
using Stopline.Platform.Frames;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Tests.Desktop;

/// <summary>
/// A small catalogue for the host's tests: "City" has a ground, a grid of static buildings, marker
/// boxes left and right of the camera, every kind of shape, a camera with a map view in the
/// top-right corner, a light, and a canvas with the "Throttle" slider, a text and a "Go" button
/// that loads "Other". "Wall", "Wall Under Map", "Wall With Gap", "Bands", "Faces" and "Texts" are for one test each.
/// </summary>
internal static class TestWorld
{
    public const string City = "City";
    public const string CityWithTraffic = "City With Traffic";
    public const string Other = "Other";
    public const string Wall = "Wall";
    public const string WallUnderMap = "Wall Under Map";
    public const string WallWithGap = "Wall With Gap";
    public const string Bands = "Bands";
    public const string Faces = "Faces";
    public const string Texts = "Texts";

    public static readonly Rgba Ground = Rgba.FromBytes(70, 140, 60);
    public static readonly Rgba RightMarker = Rgba.FromBytes(230, 30, 30);
    public static readonly Rgba LeftMarker = Rgba.FromBytes(30, 60, 230);
    public static readonly Rgba Sky = Rgba.FromBytes(140, 190, 240);
    public static readonly Rgba MapBackground = Rgba.FromBytes(250, 240, 120);
    public static readonly Rgba BoardColor = Rgba.FromBytes(20, 220, 220);
    public static readonly Rgba MapBox = Rgba.FromBytes(200, 30, 200);
    public static readonly Rgba ButtonColor = Rgba.FromBytes(240, 140, 20);
    public static readonly Rgba BehindWall = Rgba.FromBytes(255, 0, 128);

    public static SceneCatalogue Create(int buildings = 1500)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add(City, scene => BuildCity(scene, buildings));
        catalogue.Add(CityWithTraffic, scene =>
        {
            BuildCity(scene, buildings);
            BuildTraffic(scene);
        });
        catalogue.Add(Other, scene => scene.Create("Other Root"));
        catalogue.Add(Wall, BuildWall);
        catalogue.Add(WallUnderMap, BuildWallUnderMap);
        catalogue.Add(WallWithGap, BuildWallWithGap);
        catalogue.Add(Bands, BuildBands);
        catalogue.Add(Faces, BuildFaces);
        catalogue.Add(Texts, BuildTexts);
        return catalogue;
    }

    /// <summary>
    /// "Wall": a static wall fills the camera's view, and far behind it, in a patch of its own, a
    /// static box; "Toggle Wall" takes the wall away and puts it back.
    /// </summary>
    /// <summary>
    /// Boxes that drift while the cameras stand still: one on the ground in front of the buildings,
    /// one high on the right where the map covers the chase view, one under the map's eye.
    /// </summary>
    private static void BuildTraffic(Scene scene)
    {
        foreach (var (name, at, colour) in new[]
        {
            ("Van", new Vector3(-8, 1, 14), Rgba.FromBytes(230, 120, 40)),
            ("Kite", new Vector3(17, 12, 20), Rgba.FromBytes(60, 200, 90)),
            ("Map Van", new Vector3(1990, 2, 0), Rgba.FromBytes(230, 120, 40)),
        })
        {
            var o = scene.Create(name);
            o.Position = at;
            ShapeRenderer.On(o, Shape.Box, new Vector3(3, 2, 2), colour);
            o.Add<Drifter>();
        }
    }

    private static void BuildWall(Scene scene)
    {
        var wall = scene.Create("The Wall");
        wall.LocalPosition = new Vector3(0, 10, 20);
        ShapeRenderer.On(wall, Shape.Box, new Vector3(200, 60, 1), Rgba.FromBytes(150, 150, 150)).IsStatic = true;
        var behind = scene.Create("Behind");
        behind.LocalPosition = new Vector3(0, 5, 150);
        var box = ShapeRenderer.On(behind, Shape.Box, new Vector3(20, 20, 20), BehindWall);
        box.IsStatic = true;
        box.Unlit = true;

        LookAtWall(scene, wall);
    }

    /// <summary>
    /// "Wall With Gap": "Wall" with a slit in it, a little right of the middle. Far behind, one patch
    /// holds two boxes that the wall hides, while the slit shows the empty space between them,
    /// inside the patch's box; the patch beside it holds a box the wall hides whole, and the two
    /// patches' boxes answer together. "Toggle Wall" takes both parts of the wall away and back.
    /// </summary>
    private static void BuildWallWithGap(Scene scene)
    {
        var wall = scene.Create("The Wall");
        foreach (var (left, right) in new[] { (-100f, 6.5f), (8.3f, 100f) })
        {
            var part = scene.Create("Part", wall);
            part.LocalPosition = new Vector3((left + right) / 2, 10, 20);
            ShapeRenderer.On(part, Shape.Box, new Vector3(right - left, 60, 1), Rgba.FromBytes(150, 150, 150)).IsStatic = true;
        }
        // The slit shows x 27 to 35 of the boxes' front, between the two in one patch (x 0 to 64).
        foreach (float x in new[] { 8f, 56f, 96f })
        {
            var behind = scene.Create("Behind");
            behind.LocalPosition = new Vector3(x, 5, 100);
            var box = ShapeRenderer.On(behind, Shape.Box, new Vector3(8, 8, 8), BehindWall);
            box.IsStatic = true;
            box.Unlit = true;
        }

        LookAtWall(scene, wall);
    }

    /// <summary>The walls' camera, looking at the wall from just in front of it, their sun, and the "Toggle Wall" button.</summary>
    private static void LookAtWall(Scene scene, SceneObject wall)
    {
        var cameraObject = scene.Create("Camera");
        cameraObject.Position = new Vector3(0, 5, -4);
        cameraObject.LookAt(new Vector3(0, 5, 20));
        cameraObject.Add<Camera>().Background = Sky;
        scene.Create("Sun").Add<SunLight>();

        var canvasObject = scene.Create("Canvas");
        canvasObject.Add<Canvas>();
        var toggle = scene.Create("Toggle Wall", canvasObject);
        AnchoredRect.On(toggle, new Vector2(0, 0), new Vector2(-500, -500), new Vector2(10, 10));
        toggle.Add<UiButton>().Bind(() => wall.SetActive(!wall.ActiveSelf));
    }

    /// <summary>Where "Wall Under Map" puts its map, over the upper left quarter of the box behind the wall.</summary>
    public static readonly Vector4 MapOverBox = new(0.40f, 0.35f, 0.10f, 0.15f);

    /// <summary>"Wall Under Map": "Wall" with a map drawn over part of the box behind the wall, showing nothing but its background.</summary>
    private static void BuildWallUnderMap(Scene scene)
    {
        BuildWall(scene);
        var mapObject = scene.Create("Map Camera");
        mapObject.Position = new Vector3(2000, 100, 0);
        var map = mapObject.Add<Camera>();
        map.Depth = 1;
        map.Viewport = MapOverBox;
        map.OrthographicSize = 50;
        map.Background = MapBackground;
    }

    public static readonly Rgba TowerWall = Rgba.FromBytes(210, 170, 140);
    public static readonly Rgba TowerGlass = Rgba.FromBytes(40, 80, 140);
    public const int TowerFloors = 14;

    /// <summary>
    /// "Bands": two towers alike with a glass band on every floor, far ahead of the camera, one each
    /// side of it: the left one static (merged), the right one not (drawn as it moves).
    /// </summary>
    private static void BuildBands(Scene scene)
    {
        var ground = scene.Create("Ground");
        ground.LocalScale = new Vector3(600, 1, 600);
        ShapeRenderer.On(ground, Shape.Plane, Vector3.One, Ground).IsStatic = true;
        foreach (var (name, x, isStatic) in new[] { ("Left Tower", -25f, true), ("Right Tower", 25f, false) })
        {
            var tower = scene.Create(name);
            tower.LocalPosition = new Vector3(x, 0, 150);
            float height = TowerFloors * 3.2f + 0.8f;
            var walls = ShapeRenderer.On(tower, Shape.Box, new Vector3(14, height, 14), TowerWall, new Vector3(0, height / 2, 0));
            walls.Bands = new ShapeBands(TowerGlass, TowerFloors, 1.9f, 3.2f, 1.3f, 0.05f);
            walls.IsStatic = isStatic;
        }
        var cameraObject = scene.Create("Camera");
        cameraObject.Position = new Vector3(0, 22, 0);
        cameraObject.LookAt(new Vector3(0, 22, 150));
        cameraObject.Add<Camera>().Background = Sky;
        scene.Create("Sun").Add<SunLight>();
    }

    /// <summary>
    /// "Faces": on black, under a white light without fog, two red boxes, the left one static and
    /// the right one not, and two planes: a green one turned to face the camera, as the boxes'
    /// fronts do, and a blue one lying flat, as their tops.
    /// </summary>
    private static void BuildFaces(Scene scene)
    {
        foreach (var (name, x, isStatic) in new[] { ("Static Box", -3f, true), ("Moving Box", 3f, false) })
        {
            var box = scene.Create(name);
            box.LocalPosition = new Vector3(x, 1.5f, 12);
            ShapeRenderer.On(box, Shape.Box, new Vector3(3, 3, 3), Rgba.FromBytes(255, 0, 0)).IsStatic = isStatic;
        }
        var facing = scene.Create("Facing Plane");
        facing.LocalPosition = new Vector3(0, 4.5f, 13);
        facing.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        ShapeRenderer.On(facing, Shape.Plane, new Vector3(2.5f, 1, 2.5f), Rgba.FromBytes(0, 255, 0));
        var flat = scene.Create("Flat Plane");
        flat.LocalPosition = new Vector3(0, 0.01f, 8);
        ShapeRenderer.On(flat, Shape.Plane, new Vector3(2.5f, 1, 2.5f), Rgba.FromBytes(0, 0, 255));

        var cameraObject = scene.Create("Camera");
        cameraObject.Position = new Vector3(0, 7, -8);
        cameraObject.LookAt(new Vector3(0, 1, 12));
        cameraObject.Add<Camera>().Background = Rgba.Black;
        var sun = scene.Create("Sun").Add<SunLight>();
        sun.Direction = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.6f));
        sun.Color = new Rgba(0.6f, 0.6f, 0.6f);
        sun.Ambient = new Rgba(0.3f, 0.3f, 0.3f);
        sun.FogDistance = 1e6f;
    }

    /// <summary>
    /// "Texts": on a grey screen, a large white text with its shadow and below it the same a shade
    /// short of opaque (254 of 255), then a small pair the same way, each line <see cref="TextStep"/>
    /// reference units below the last.
    /// </summary>
    private static void BuildTexts(Scene scene)
    {
        var cameraObject = scene.Create("Camera");
        cameraObject.Add<Camera>().Background = Rgba.FromBytes(128, 128, 128);
        var canvasObject = scene.Create("Canvas");
        canvasObject.Add<Canvas>();
        for (int i = 0; i < 4; i++)
        {
            var o = scene.Create($"Text {i}", canvasObject);
            AnchoredRect.On(o, new Vector2(0.5f, 0.5f), new Vector2(0, (i - 1.5f) * TextStep), new Vector2(600, TextStep));
            var text = o.Add<UiText>();
            text.Value = "Harbour Row 42";
            text.FontSize = i < 2 ? 30 : 11;
            text.Color = Rgba.FromBytes(255, 255, 255, i % 2 == 0 ? (byte)255 : (byte)254);
        }
    }

    public const float TextStep = 60f;

    private static void BuildCity(Scene scene, int buildings)
    {
        var world = scene.Create("World");
        var ground = scene.Create("Ground", world);
        ground.LocalScale = new Vector3(600, 1, 600);
        ShapeRenderer.On(ground, Shape.Plane, Vector3.One, Ground).IsStatic = true;

        var city = scene.Create("City", world);
        var palette = new[] { Rgba.FromBytes(200, 200, 190), Rgba.FromBytes(170, 160, 150), Rgba.FromBytes(120, 130, 150), Rgba.FromBytes(210, 180, 140) };
        int side = (int)MathF.Ceiling(MathF.Sqrt(buildings));
        for (int i = 0; i < buildings; i++)
        {
            int gx = i % side, gz = i / side;
            var b = scene.Create($"Building {i}", city);
            float height = 4 + (i * 7919 % 13);
            b.LocalPosition = new Vector3((gx - side / 2) * 9f, height / 2, 40 + gz * 9f);
            ShapeRenderer.On(b, Shape.Box, new Vector3(6, height, 6), palette[i % palette.Length]).IsStatic = true;
        }
        // A static board in the same patch as the nearest buildings, shown and hidden by "Toggle Board".
        var board = scene.Create("Board", city);
        board.LocalPosition = new Vector3(0, 9, 30);
        var boardShape = ShapeRenderer.On(board, Shape.Box, new Vector3(10, 4, 0.5f), BoardColor);
        boardShape.IsStatic = true;
        boardShape.Unlit = true;

        var hidden = scene.Create("Hidden", world);
        hidden.SetActive(false);
        ShapeRenderer.On(hidden, Shape.Box, Vector3.One, Rgba.White);

        // Markers: +x must show on the right of a camera looking along +z.
        var right = scene.Create("Right Marker", world);
        right.LocalPosition = new Vector3(6, 2, 12);
        ShapeRenderer.On(right, Shape.Box, new Vector3(3, 3, 3), RightMarker);
        var left = scene.Create("Left Marker", world);
        left.LocalPosition = new Vector3(-6, 2, 12);
        ShapeRenderer.On(left, Shape.Box, new Vector3(3, 3, 3), LeftMarker);

        var shapes = scene.Create("Shapes", world);
        var kinds = new[] { Shape.Sphere, Shape.Cylinder, Shape.Cone, Shape.Capsule };
        for (int i = 0; i < kinds.Length; i++)
        {
            var s = scene.Create(kinds[i].ToString(), shapes);
            s.LocalPosition = new Vector3(-4.5f + i * 3, 1.2f, 20);
            var size = kinds[i] == Shape.Capsule ? new Vector3(1.2f, 2.4f, 1.2f) : new Vector3(2, 2, 2);
            ShapeRenderer.On(s, kinds[i], size, Rgba.FromBytes(240, 240, 240));
        }

        var cameraObject = scene.Create("Main Camera");
        cameraObject.Position = new Vector3(0, 5, -4);
        cameraObject.LookAt(new Vector3(0, 2, 20));
        var camera = cameraObject.Add<Camera>();
        camera.Background = Sky;

        // The map looks down far away from the city, on one lone box.
        var mapObject = scene.Create("Map Camera");
        mapObject.Position = new Vector3(2000, 100, 0);
        var lone = scene.Create("Lone Box", world);
        lone.LocalPosition = new Vector3(2000, 0, 0);
        ShapeRenderer.On(lone, Shape.Box, new Vector3(40, 2, 40), MapBox, Vector3.Zero).Unlit = true;
        var map = mapObject.Add<Camera>();
        map.Depth = 1;
        map.Viewport = new Vector4(0.75f, 0f, 0.25f, 0.3f);
        map.OrthographicSize = 200;
        map.Background = MapBackground;

        scene.Create("Sun").Add<SunLight>();

        var probe = scene.Create("Probe");
        probe.Add<StoreProbe>();
        probe.Add<KeyCounter>();
        var pointer = probe.Add<Pointer>();
        pointer.Target = right;
        pointer.Many = new[] { left, right };
        pointer.Numbers = new List<int> { 1, 2, 3 };
        pointer.Offset = new Vector3(1, 2, 3);

        var canvasObject = scene.Create("Canvas");
        canvasObject.Add<Canvas>();
        var throttle = scene.Create("Throttle", canvasObject);
        AnchoredRect.On(throttle, new Vector2(0, 1), new Vector2(40, -40), new Vector2(60, 220));
        var slider = throttle.Add<UiSlider>();
        slider.Value = 0.5f;
        pointer.Slider = slider;

        var title = scene.Create("Title", canvasObject);
        AnchoredRect.On(title, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(400, 40));
        var text = title.Add<UiText>();
        text.Value = "Next station: Riverside";
        text.FontSize = 28;

        var go = scene.Create("Go", canvasObject);
        AnchoredRect.On(go, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(160, 60));
        go.Add<UiImage>().Color = ButtonColor;
        var label = scene.Create("Label", go);
        AnchoredRect.On(label, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 60)).Stretch = true;
        label.Add<UiText>().Value = "GO";
        var button = go.Add<UiButton>();
        button.Bind(() => scene.Engine.LoadScene(Other));

        var toggle = scene.Create("Toggle Board", canvasObject);
        AnchoredRect.On(toggle, new Vector2(0, 0), new Vector2(-500, -500), new Vector2(10, 10));
        toggle.Add<UiButton>().Bind(() => board.SetActive(!board.ActiveSelf));

        var locked = scene.Create("Locked", canvasObject);
        AnchoredRect.On(locked, new Vector2(1, 0), new Vector2(-20, 20), new Vector2(100, 40));
        locked.Add<UiImage>();
        locked.Add<UiButton>().Interactable = false;
    }
}

/// <summary>Reads the stored "Level" when its scene loads, to show --set values arrive before that.</summary>
internal sealed class StoreProbe : Behaviour
{
    public int LevelAtLoad = -1;

    protected internal override void OnLoad() => LevelAtLoad = Engine.Store.ReadInt("Level", -1);
}

/// <summary>Moves its object along +x at a steady pace.</summary>
internal sealed class Drifter : Behaviour
{
    protected internal override void OnFrame() => Owner.Position += new Vector3(4f * Engine.Time.DeltaTime, 0, 0);
}

/// <summary>Counts presses of W, as a game behaviour would see them.</summary>
internal sealed class KeyCounter : Behaviour
{
    public int WPresses;

    protected internal override void OnFrame()
    {
        if (Engine.Input.WasPressed(Stopline.Platform.Input.Key.W)) WPresses++;
    }
}

/// <summary>Fields of the kinds a scene dump writes: references, arrays, lists, vectors, enums, a broken number.</summary>
internal sealed class Pointer : Behaviour
{
    public SceneObject? Target;
    public UiSlider? Slider;
    public SceneObject[] Many = Array.Empty<SceneObject>();
    public List<int> Numbers = new();
    public Vector3 Offset;
    public Shape Kind = Shape.Cone;
    public float Broken = float.NaN;
    public string Label = "probe";
    public object? Opaque = new();
}
