using System.Numerics;
using Stopline.Objectives;
using Stopline.Play;
using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Train;
using static Stopline.Content.ShapeKit;
using Stopline.Levels;

namespace Stopline.World;

/// <summary>What a level's objects refer to elsewhere in the driving scene.</summary>
public sealed record LevelContext(
    SceneObject MainCamera,
    UiSlider Throttle,
    SceneObject MainCanvas,
    SceneObject GameController,
    SceneObject[] Trains,
    float TopTrainSpeed);

/// <summary>
/// Turns one <see cref="LevelPlan"/> into its objective group "Level N": a chain of station groups
/// (only the first active), each holding its zone, its passengers, its station camera and, where the
/// plan asks for one, the boarding cut-scene; the drop points and the closing cut-scene between or
/// after them; the level's traffic; and a title card.
/// </summary>
public static class LevelBuilder
{
    public const float ZoneHalfLength = 15f;
    public const float ZoneWidth = 5.5f;
    public const float ZoneBottom = 0.3f, ZoneTop = 2.4f;

    private static readonly Rgba ZoneColour = new(1f, 0.86f, 0.2f, 0.45f);

    public static SceneObject Build(Scene scene, SceneObject objectives, LevelPlan plan, LevelContext context)
    {
        Validate(plan);
        var level = scene.Create("Level " + plan.Number, objectives);
        TitleCard(scene, level, plan);

        var stops = plan.Stops;
        var groups = new SceneObject[stops.Length];
        var zones = new LevelObjectives[stops.Length];
        for (int i = 0; i < stops.Length; i++)
        {
            var site = LevelLayouts.Station(stops[i].Site);
            bool walksOff = i < stops.Length - 1 ? stops[i].DropPointAfter : plan.Ending is LevelEnding.DropPoint or LevelEnding.LastDrop;
            (groups[i], zones[i]) = Station(scene, level, i, plan, site, context, leaversOnBoard: !walksOff);
            if (stops[i].BoardingCutScene)
                BoardingCutScene(scene, groups[i], LevelLayouts.Station(stops[i - 1].Site), site, context);
            if (i > 0) groups[i].SetActive(false);
        }

        // The links: each stop hands over to the next one, through a drop point where the plan says so.
        for (int i = 0; i < stops.Length - 1; i++)
        {
            if (!stops[i].DropPointAfter)
            {
                zones[i].NextTarget = groups[i + 1];
                continue;
            }
            var drop = DropPoint(scene, level, LevelLayouts.Station(stops[i].Site), stops[i].People, i);
            var handOver = drop.Add<DropObjective>();
            handOver.MainCanvas = context.MainCanvas;
            handOver.slider = context.Throttle.Owner;
            handOver.nexttarget = new SceneObject[7];
            handOver.nexttarget[plan.Number - 4] = groups[i + 1];
            zones[i].NextTarget = drop;
        }

        // The end of the line. A journey that ends at a drop point or with the closing cut-scene starts
        // it with the last stop itself: it stands under the station camera, which the stop shows, so
        // the player watches it from the platform and no "next station" message follows.
        var last = zones[^1];
        var lastSite = LevelLayouts.Station(stops[^1].Site);
        var lastView = last.SecondeCam!;
        switch (plan.Ending)
        {
            case LevelEnding.LastStation:
                last.isLatTraget = true;
                break;
            case LevelEnding.DropPoint:
            {
                var drop = DropPoint(scene, lastView, lastSite, stops[^1].People, stops.Length - 1);
                drop.SetActive(true);
                var end = drop.Add<DropObjective>();
                end.MainCanvas = context.MainCanvas;
                end.slider = context.Throttle.Owner;
                end.isLastObjective = true;
                end.nexttarget = Array.Empty<SceneObject>(); // set, so that levels 2 and 3 end the journey here
                break;
            }
            case LevelEnding.LastDrop:
            {
                var drop = DropPoint(scene, lastView, lastSite, stops[^1].People, stops.Length - 1);
                drop.SetActive(true);
                drop.Add<IsLastDrop>().MainCanvas = context.MainCanvas;
                break;
            }
            case LevelEnding.DropCutScene:
                JourneyEndCutScene(scene, lastView, lastSite, context);
                break;
        }

        TrafficBuilder.Build(scene, level, plan, context.TopTrainSpeed);
        level.SetActive(false);
        return level;
    }

    /// <summary>Refuses a plan the behaviours could not carry through.</summary>
    public static void Validate(LevelPlan plan)
    {
        var stops = plan.Stops;
        if (stops.Length < 2) throw new ArgumentException($"level {plan.Number} needs at least two stops");
        if (stops[0].BoardingCutScene) throw new ArgumentException($"level {plan.Number}: the first stop cannot open with a cut-scene");
        var placement = WorldLayout.PlacementForLevel(plan.Number);
        if ((placement >= 0) != (plan.Line == Line.Path2))
            throw new ArgumentException($"level {plan.Number} starts on {(placement >= 0 ? "Path2" : "Path1")}, so its stops must lie on it");
        for (int i = 0; i < stops.Length; i++)
        {
            var site = LevelLayouts.Station(stops[i].Site);
            if (site.Line != plan.Line) throw new ArgumentException($"level {plan.Number}: {site.Name} is not on {plan.Line}");
            if (i > 0 && site.At <= LevelLayouts.Station(stops[i - 1].Site).At)
                throw new ArgumentException($"level {plan.Number}: {site.Name} does not come after the stop before it");
            if (stops[i].People < 1) throw new ArgumentException($"level {plan.Number}: {site.Name} has nobody to pick up or set down");
            if (stops[i].DropPointAfter)
            {
                if (plan.Number < 4) throw new ArgumentException($"level {plan.Number}: a drop point hands over to the next stop only from level 4 on");
                if (i == stops.Length - 1) throw new ArgumentException($"level {plan.Number}: the last stop has no next stop to hand over to");
                if (!stops[i + 1].BoardingCutScene)
                    throw new ArgumentException($"level {plan.Number}: after the drop point at {site.Name} only a boarding cut-scene brings the controls back");
            }
        }
        if (plan.Ending == LevelEnding.DropPoint && plan.Number is not (2 or 3))
            throw new ArgumentException($"level {plan.Number}: a drop point ends the journey only in levels 2 and 3");
    }

    private static (SceneObject Group, LevelObjectives Zone) Station(Scene scene, SceneObject level, int index, LevelPlan plan,
        StationSite site, LevelContext context, bool leaversOnBoard)
    {
        var stop = plan.Stops[index];
        var frame = new SiteFrame(LevelLayouts.CurveOf(site.Line), site.At);
        var group = scene.Create($"Station {index + 1} - {site.Name}", level);

        var zone = Child(scene, group, site.Name + " Zone", frame.World(0, 0), frame.Yaw());
        BoxCollider.On(zone, new Vector3(ZoneWidth, ZoneTop - ZoneBottom, 2f * ZoneHalfLength), trigger: true,
            center: new Vector3(0, (ZoneTop + ZoneBottom) / 2f, 0));
        var marker = Box(zone, new Vector3(3.4f, 0.08f, 2f * ZoneHalfLength), ZoneColour, new Vector3(0, TrackBuilder.RailTop + 0.06f, 0));
        marker.Unlit = true;
        ZoneEnds.Build(scene, zone, ZoneHalfLength, TrackBuilder.RailTop, StationBuilder.PlatformInner, StationBuilder.PlatformOuter,
            StationBuilder.PlatformTop);
        zone.Add<DrawWaypoints>();
        var objective = zone.Add<LevelObjectives>();
        objective.Enum_Vlaue = stop.Kind == StopKind.Pickup ? SelectAnimationsss.pickup : SelectAnimationsss.Drop;
        objective.MainCam = context.MainCamera;
        objective.Slider_Refrence = context.Throttle;
        objective.Game_Controller = context.GameController;
        objective.BusArray = context.Trains;

        int look = plan.Number * 31 + index * 7;
        if (stop.Kind == StopKind.Pickup)
        {
            for (int p = 0; p < stop.People; p++)
            {
                float along = (p - (stop.People - 1) / 2f) * 2.6f;
                float lateral = 3.3f + (p % 2) * 1.1f;
                PeopleBuilder.Boarder(scene, group, "Passenger " + (p + 1), frame.World(along, lateral, StationBuilder.PlatformTop),
                    frame.FacingTrack(along), look + p);
            }
        }
        else
        {
            // People meeting the train: they come out from behind the shelter when it has stopped.
            int greeters = Math.Max(1, stop.People / 2);
            for (int p = 0; p < greeters; p++)
            {
                float along = -6f - p * 2.6f;
                var greeter = PeopleBuilder.Boarder(scene, group, "Greeter " + (p + 1), frame.World(along, 6.2f, StationBuilder.PlatformTop),
                    frame.FacingTrack(along), look + p);
                greeter.SetActive(false);
            }
        }

        var camera = StationCamera(scene, group, frame, stop, leaversOnBoard, look);
        objective.SecondeCam = camera;
        NextStopTag(scene, group, site, stop);
        return (group, objective);
    }

    /// <summary>The station camera: shown for the stop, with a caption and, at a drop, the passengers getting off.</summary>
    private static SceneObject StationCamera(Scene scene, SceneObject group, SiteFrame frame, StopPlan stop, bool leavers, int look)
    {
        var o = scene.Create("Station Camera", group);
        o.Position = frame.World(21f, 11.5f, 6.5f);
        o.LookAt(frame.World(-3f, 1.5f, 1.8f));
        var camera = o.Add<Camera>();
        camera.Depth = 2;
        camera.FieldOfView = 50f;
        camera.Background = Content.Palette.Sky;

        var caption = scene.Create("Stop Caption", o);
        caption.Add<Canvas>().Order = 3;
        var text = scene.Create("Caption", caption);
        AnchoredRect.On(text, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(560, 44), new Vector2(0.5f, 0));
        var t = text.Add<UiText>();
        t.Value = stop.Kind == StopKind.Pickup ? "All aboard!" : "Thanks for travelling with us!";
        t.FontSize = 34;
        var rise = text.Add<AnimateText>();
        rise.alphaValue = 2.5f;
        rise.moveSpeed = 22f;

        if (stop.Kind == StopKind.Drop && leavers)
        {
            for (int p = 0; p < stop.People; p++)
            {
                // They step off beyond the shelter and head for the back of the platform, close
                // enough to stand there before the stop's camera hands back to the train.
                float along = 6f + p * 2.2f;
                var exit = scene.Create("Exit " + (p + 1), o);
                exit.Position = frame.World(along + 0.8f, 5.5f, StationBuilder.PlatformTop);
                var leaver = PeopleBuilder.Leaver(scene, o, "Leaving " + (p + 1), Vector3.Zero, 0f, look + 3 + p, exit);
                leaver.Position = frame.World(along, 3.0f, StationBuilder.PlatformTop);
                leaver.Rotation = Angles.AroundY(frame.FacingAway(along));
            }
        }
        o.SetActive(false);
        return o;
    }

    /// <summary>The name of the station, shown at the top left while it is the target.</summary>
    private static void NextStopTag(Scene scene, SceneObject group, StationSite site, StopPlan stop)
    {
        var tag = scene.Create("Next Stop", group);
        tag.Add<Canvas>().Order = 2;
        var panel = scene.Create("Next Stop Panel", tag);
        AnchoredRect.On(panel, new Vector2(0, 0), new Vector2(12, 126), new Vector2(176, 40));
        var image = panel.Add<UiImage>();
        image.Color = new Rgba(0.08f, 0.1f, 0.14f, 0.62f);
        image.Roundness = 0.3f;
        var line = scene.Create("Next Stop Text", panel);
        line.Add<AnchoredRect>().Stretch = true;
        var text = line.Add<UiText>();
        text.Value = (stop.Kind == StopKind.Pickup ? "Pick up at\n" : "Set down at\n") + site.Name;
        text.FontSize = 15;
    }

    /// <summary>
    /// Played as soon as <paramref name="next"/>'s group comes on: a crane shot of the train still at
    /// the previous station while the passengers settle in, then the controls come back.
    /// </summary>
    private static void BoardingCutScene(Scene scene, SceneObject group, StationSite previous, StationSite next, LevelContext context)
    {
        var frame = new SiteFrame(LevelLayouts.CurveOf(previous.Line), previous.At);
        var o = scene.Create("Boarding Cut-Scene", group);
        o.Tag = "Pick";
        var cut = o.Add<AnimationController>();
        cut.MainCAnves = context.MainCanvas;
        cut.MainBusCam = context.MainCamera;
        CutSceneCamera(scene, o, frame.World(-30f, 17f, 13f), frame.World(-2f, 2f, 1.5f));
        Caption(scene, o, "Passengers on board.\nNext stop: " + next.Name);
    }

    /// <summary>The closing cut-scene: a high view of the last station, then the level completes.</summary>
    private static SceneObject JourneyEndCutScene(Scene scene, SceneObject parent, StationSite site, LevelContext context)
    {
        var frame = new SiteFrame(LevelLayouts.CurveOf(site.Line), site.At);
        var o = scene.Create("Journey's End", parent);
        var cut = o.Add<AnimationController>();
        cut.MainCAnves = context.MainCanvas;
        cut.MainBusCam = context.MainCamera;
        CutSceneCamera(scene, o, frame.World(34f, 26f, 20f), frame.World(-4f, 3f, 1f));
        Caption(scene, o, "Journey complete!\nEveryone got where they were going.");
        return o;
    }

    private static void CutSceneCamera(Scene scene, SceneObject parent, Vector3 at, Vector3 lookAt)
    {
        var cam = scene.Create("Cut-Scene Camera", parent);
        cam.Position = at;
        cam.LookAt(lookAt);
        var camera = cam.Add<Camera>();
        camera.Depth = 3;
        camera.FieldOfView = 48f;
        camera.Background = Content.Palette.Sky;
    }

    private static void Caption(Scene scene, SceneObject parent, string value)
    {
        var canvas = scene.Create("Cut-Scene Caption", parent);
        canvas.Add<Canvas>().Order = 3;
        var panel = scene.Create("Caption Panel", canvas);
        AnchoredRect.On(panel, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(520, 86), new Vector2(0.5f, 1));
        var image = panel.Add<UiImage>();
        image.Color = new Rgba(0.08f, 0.1f, 0.14f, 0.7f);
        image.Roundness = 0.3f;
        var line = scene.Create("Caption Text", panel);
        line.Add<AnchoredRect>().Stretch = true;
        var text = line.Add<UiText>();
        text.Value = value;
        text.FontSize = 24;
    }

    /// <summary>
    /// A drop point (named exactly "Drop"): the passengers who got off at <paramref name="site"/>
    /// cross the platform on both sides of the shelter, step down at its back and gather on the
    /// path in front of the station house. Each walks at a pace that brings it there before the
    /// drop point hides its figures.
    /// </summary>
    private static SceneObject DropPoint(Scene scene, SceneObject level, StationSite site, int people, int index)
    {
        var frame = new SiteFrame(LevelLayouts.CurveOf(site.Line), site.At);
        var drop = scene.Create("Drop", level);
        drop.Position = frame.World(0, 0);
        for (int p = 0; p < people; p++)
        {
            float side = p % 2 == 0 ? 1f : -1f;
            int rank = p / 2;
            float along = side * (4.3f + rank * 1.3f); // clear of the shelter's ends
            float top = StationBuilder.PlatformTop;
            var path = new List<Vector3>
            {
                frame.World(along, 3.0f, top),
                frame.World(along * 0.92f, 6.2f, top),
                frame.World(along * 0.8f, 7.4f, 0.05f),
                frame.World(side * (0.5f + rank * 0.55f), 8.4f + rank * 0.5f, 0.05f),
            };
            PeopleBuilder.DropWalker(scene, drop, "Walker " + (p + 1), path, index * 13 + p * 5 + site.Name.Length,
                JourneyEnd.FiguresVanishSeconds - DropWalkSpare);
        }
        drop.SetActive(false);
        return drop;
    }

    /// <summary>How long a drop point's figures stand at the house before they are hidden.</summary>
    private const float DropWalkSpare = 0.6f;

    /// <summary>The level's name and size, shown for a few seconds when it starts.</summary>
    private static void TitleCard(Scene scene, SceneObject level, LevelPlan plan)
    {
        var card = scene.Create("Title Card", level);
        card.Add<Canvas>().Order = 4;
        card.Add<Time_to_hide>().time = 8f;
        var panel = scene.Create("Title Panel", card);
        AnchoredRect.On(panel, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(430, 62), new Vector2(0.5f, 1));
        var image = panel.Add<UiImage>();
        image.Color = new Rgba(0.08f, 0.1f, 0.14f, 0.72f);
        image.Roundness = 0.35f;
        var title = scene.Create("Title", panel);
        AnchoredRect.On(title, new Vector2(0.5f, 0), new Vector2(0, 5), new Vector2(420, 28), new Vector2(0.5f, 0));
        var t = title.Add<UiText>();
        t.Value = $"Level {plan.Number}: {plan.Title}";
        t.FontSize = 24;
        t.Color = new Rgba(0.98f, 0.78f, 0.25f);
        var detail = scene.Create("Detail", panel);
        AnchoredRect.On(detail, new Vector2(0.5f, 1), new Vector2(0, -5), new Vector2(420, 22), new Vector2(0.5f, 1));
        var d = detail.Add<UiText>();
        float minutes = (LevelTiming.CountdownSeconds(plan.Number) + 1f) / 60f;
        d.Value = $"{plan.Stops.Length} stations, {minutes:0} minutes on the clock";
        d.FontSize = 16;
    }
}
