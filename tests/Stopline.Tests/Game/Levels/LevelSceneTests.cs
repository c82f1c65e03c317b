/*
 * Checks the ten levels as they are laid out in the driving scene, and the controls, sounds and
 * dialogs that surround them. SetUp builds a LevelRun and steps it twice, and the tests then
 * compare the scene's objects with the plans in LevelLayouts. Most only inspect the layout; the
 * later ones press buttons, send pointer and key input and step frames to see the reaction. The
 * layout tests find a level through the manager's Level_Objectives, its stations by name prefix,
 * and each station's zone by the LevelObjectives it carries.
 */
using Stopline.Platform.Input;
using System.Numerics;
using Stopline.Objectives;
using Stopline.Play;
using Stopline.Platform.Animation;
using Stopline.Platform.Audio;
using Stopline.Platform.Navigation;
using Stopline.Platform.Paths;
using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Levels;
using Stopline.Screens;
using Stopline.World;
using Stopline.Train;
using Timer = Stopline.Play.Timer;

namespace Stopline.Tests.Game.Levels;

/// <summary>The ten levels as laid out in the driving scene: what is active, where things stand, how the stops link up.</summary>
public class LevelSceneTests
{
    public static IEnumerable<object[]> AllLevels() => Enumerable.Range(1, 10).Select(n => new object[] { n });

    /// <summary>The level's scene after its set-up: the first frame activates the level, the second starts its first station.</summary>
    private static LevelRun SetUp(int level, int train = 0)
    {
        var run = new LevelRun(level, train);
        run.Engine.Step(2);
        return run;
    }

    private static LevelObjectivesManager Manager(LevelRun run) => run.Scene.FindBehaviour<LevelObjectivesManager>()!;

    /// <summary>A station group's zone: the child that carries the station objective.</summary>
    private static SceneObject? ZoneOf(SceneObject station) => station.Children.FirstOrDefault(c => c.Has<LevelObjectives>());

    /// <summary>
    /// The prefix keeps the level's other children out, such as drop points and traffic. Callers
    /// rely on the children standing in the order of the plan's stops.
    /// </summary>
    private static IEnumerable<SceneObject> StationGroups(SceneObject level) =>
        level.Children.Where(c => c.Name.StartsWith("Station ", StringComparison.Ordinal));

    [Theory, MemberData(nameof(AllLevels))]
    public void Every_level_builds_cleanly_and_only_its_own_group_and_first_station_are_active(int level)
    {
        var run = SetUp(level);
        Assert.Empty(run.Log.Errors);
        Assert.Equal(0, run.Engine.ExceptionCount);

        var manager = Manager(run);
        Assert.Equal(10, manager.Level_Objectives.Length);
        // The array counts from 0 and the levels from 1, so level 3 is entry 2, here and in the
        // other tests.
        for (int i = 0; i < 10; i++)
            Assert.Equal(i == level - 1, manager.Level_Objectives[i].ActiveSelf);

        var group = manager.Level_Objectives[level - 1];
        var stations = StationGroups(group).ToList();
        Assert.Equal(LevelLayouts.Level(level).Stops.Length, stations.Count);
        // With three stations the expected flags are true, false, false.
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, stations.Count - 1)), stations.Select(s => s.ActiveSelf));
        Assert.Same(ZoneOf(stations[0]), manager.Current_Map_object);
        // Drop points wait for their turn.
        Assert.All(group.Children.Where(c => c.Name == "Drop"), c => Assert.False(c.ActiveSelf));
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void Every_station_zone_lies_on_the_route_the_level_drives_with_its_platform_on_the_door_side(int level)
    {
        var run = SetUp(level);
        var manager = Manager(run);
        var route = run.LeadCar.Get<WayPath>()!.path!;
        Assert.Equal(LevelLayouts.Level(level).Line == Line.Path2 ? "Path2" : "Path1", route.Owner.Name);
        // Only X and Z are kept, so a zone may stand higher or lower than the rails without
        // counting as off the route.
        var nodes = route.nodes.Select(n => new Vector2(n.Position.X, n.Position.Z)).ToArray();

        foreach (var station in StationGroups(manager.Level_Objectives[level - 1]))
        {
            var zone = ZoneOf(station)!;
            var at = new Vector2(zone.Position.X, zone.Position.Z);
            int nearest = Enumerable.Range(0, nodes.Length).MinBy(i => Vector2.Distance(nodes[i], at));
            Assert.True(Vector2.Distance(nodes[nearest], at) < 2.5f, $"{station.Name} is {Vector2.Distance(nodes[nearest], at):0.0} units off {route.Owner.Name}");

            // The zone lies along the track, the way the train runs.
            var ahead = nodes[Math.Min(nearest + 1, nodes.Length - 1)] - nodes[Math.Max(nearest - 1, 0)];
            // A dot product of 0.97 allows about 14 degrees between the zone and the track. The
            // direction runs from the node before the nearest to the one after, clamped at both
            // ends of the route.
            Assert.True(Vector2.Dot(Vector2.Normalize(ahead), new Vector2(zone.Forward.X, zone.Forward.Z)) > 0.97f);

            // Passengers wait on the right, where the trains' doors (their boarding points) are.
            var boardingSide = run.LeadCar.Right;
            foreach (var figure in station.Children.Where(c => c.Has<NavigationAgent>()))
                Assert.True(Vector3.Dot(figure.Position - zone.Position, zone.Right) > 2f, $"{figure.Path} is not on the platform side");
            // Entry 0 belongs to the train SetUp picks by default. Its boarding point must lie on
            // the same side as the waiting figures, or they would have to cross the track.
            Assert.True(Vector3.Dot(manager.Destinations_Trains[0].Position - run.LeadCar.Position, boardingSide) > 2f);
        }
    }

    /// <summary>
    /// Follows the links from stop to stop as data, without driving, and works out the ending from
    /// what the last stop carries. The number of stations passed and that ending are then compared
    /// with the plan.
    /// </summary>
    [Theory, MemberData(nameof(AllLevels))]
    public void The_chain_of_stops_runs_through_every_station_and_ends_the_level_as_planned(int level)
    {
        var plan = LevelLayouts.Level(level);
        var run = SetUp(level);
        var group = Manager(run).Level_Objectives[level - 1];
        var current = StationGroups(group).First();
        int stations = 0;
        // Stays null while the chain goes on; each pass of the loop deals with one station and
        // either names the ending or moves current to the next station.
        LevelEnding? ending = null;
        while (ending == null)
        {
            var zone = ZoneOf(current)!.Get<LevelObjectives>()!;
            stations++;
            Assert.Equal(plan.Stops[stations - 1].Kind == StopKind.Pickup ? SelectAnimationsss.pickup : SelectAnimationsss.Drop, zone.Enum_Vlaue);
            // The plainest ending: the station is marked as the last target and must not point any
            // further.
            if (zone.isLatTraget)
            {
                Assert.Null(zone.NextTarget);
                ending = LevelEnding.LastStation;
                break;
            }
            var next = zone.NextTarget;
            if (next == null)
            {
                // The journey ends with the stop itself: what ends it waits under the station camera the stop shows.
                var view = zone.SecondeCam!;
                if (view.FindChild("Drop") is { } drop)
                {
                    // The flag is the object's own. The station camera above it is still inactive,
                    // so the drop point comes into view together with that camera.
                    Assert.True(drop.ActiveSelf);
                    // Both kinds of drop are named "Drop"; only the IsLastDrop component tells
                    // them apart.
                    ending = drop.Get<IsLastDrop>() != null ? LevelEnding.LastDrop : LevelEnding.DropPoint;
                    if (ending == LevelEnding.DropPoint)
                    {
                        // Only levels 2 and 3 may end at a plain drop point, and its list of next
                        // targets has to be empty, as there is no stop to hand over to.
                        Assert.Contains(level, new[] { 2, 3 });
                        Assert.Empty(drop.Get<DropObjective>()!.nexttarget!);
                    }
                }
                else
                {
                    // Single demands one cut-scene under the camera. The tag "Pick" belongs to
                    // boarding scenes, which lead on to more driving, so a closing scene must not
                    // carry it.
                    var cut = view.Children.Single(c => c.Has<AnimationController>());
                    Assert.NotEqual("Pick", cut.Tag);
                    ending = LevelEnding.DropCutScene;
                }
                break;
            }
            Assert.False(next.ActiveSelf, $"{next.Path} is active before its turn");
            // A group with a zone is a station; anything else has to be a drop point.
            if (ZoneOf(next) != null)
            {
                current = next;
            }
            else
            {
                // A drop point that hands over to the next stop; the stop's cut-scene brings the controls back.
                Assert.Equal("Drop", next.Name);
                // The list is indexed from level 4: level 4 reads entry 0 and level 10 entry 6. A
                // drop point in mid-journey therefore needs a level of 4 or above.
                current = next.Get<DropObjective>()!.nexttarget![level - 4];
                Assert.NotNull(current);
                Assert.Equal("Pick", current.Children.Single(c => c.Has<AnimationController>()).Tag);
            }
        }
        // Without the count, a chain that jumped over a station could still reach the right
        // ending.
        Assert.Equal(plan.Stops.Length, stations);
        Assert.Equal(plan.Ending, ending);
    }

    [Fact]
    public void Levels_grow_from_two_quiet_stations_to_seven_at_busy_crossings_and_some_end_at_a_drop_point()
    {
        var levels = LevelLayouts.Levels;
        Assert.Equal(2, levels[0].Stops.Length);
        Assert.InRange(levels[9].Stops.Length, 6, 7);
        Assert.True(levels[0].Crossings.Sum(c => c.Vehicles.Length) <= 1);
        Assert.True(levels[9].Crossings.Sum(c => c.Vehicles.Length) >= 12);
        // A level may have one station fewer than the level before it, but not two: 5 then 4
        // passes, 5 then 3 fails.
        for (int i = 1; i < levels.Length; i++)
            Assert.True(levels[i].Stops.Length >= levels[i - 1].Stops.Length - 1, $"level {i + 1} drops too far in stations");
        Assert.Contains(levels, l => l.Ending == LevelEnding.LastStation);
        Assert.Contains(levels, l => l.Ending is LevelEnding.DropPoint or LevelEnding.LastDrop);
        Assert.Contains(levels, l => l.Ending == LevelEnding.DropCutScene);
        Assert.Contains(levels, l => l.Stops.Any(s => s.DropPointAfter));
        // Looks for a boarding cut-scene that does not follow a drop point. The lookup reads the
        // stop before, so a boarding cut-scene belongs at the second stop or later.
        Assert.Contains(levels, l => l.Stops.Any(s => s.BoardingCutScene && !l.Stops[Array.IndexOf(l.Stops, s) - 1].DropPointAfter));
        Assert.Equal(new[] { 3, 4, 7, 8 }, levels.Where(l => l.Line == Line.Path2).Select(l => l.Number));
    }

    /// <summary>
    /// Crosses the levels with the trains' speeds, not their indices, because the planned times are
    /// computed from a speed.
    /// </summary>
    public static IEnumerable<object[]> LevelsAndTrains() =>
        from level in Enumerable.Range(1, 10)
        from speed in GamePlayScene.TrainSpeeds
        select new object[] { level, speed };

    [Theory, MemberData(nameof(LevelsAndTrains))]
    public void Every_level_fits_its_countdown_for_the_quickest_and_for_a_careful_driver(int level, float trainSpeed)
    {
        var plan = LevelLayouts.Level(level);
        float clock = LevelTiming.CountdownSeconds(level);
        float quick = LevelTiming.PlannedSeconds(plan, trainSpeed);
        float careful = LevelTiming.CarefulSeconds(plan, trainSpeed);
        // On a clock of 179 s the quick run may take up to 125.3 s and the careful one up to 174
        // s.
        Assert.True(quick <= 0.7f * clock, $"level {level} at {trainSpeed} units/s: {quick:0} s planned of {clock} s");
        Assert.True(careful <= clock - 5f, $"level {level} at {trainSpeed} units/s: a careful driver needs {careful:0} s of {clock} s");
    }

    [Fact]
    public void Vehicles_never_reach_into_each_others_zones_and_the_zones_reach_into_the_trains_bodies()
    {
        // Level 10 has at least twelve vehicles by the layout test above, which gives the
        // comparison of zones something to work on.
        var run = SetUp(10);
        var vehicles = Manager(run).Level_Objectives[9].Descendants().Where(o => o.Tag == TrafficBuilder.VehicleTag).ToList();
        Assert.NotEmpty(vehicles);
        // The highest body of all vehicles is the bar, so a zone that clears it clears every
        // vehicle, not just its own.
        float bodiesTop = vehicles.Max(v => Top(v.Get<BoxCollider>()!));
        var zones = vehicles.SelectMany(v => v.Children).Select(c => c.Get<BoxCollider>()).OfType<BoxCollider>().Where(b => b.IsTrigger).ToList();
        Assert.NotEmpty(zones);
        var car = run.LeadCar.Get<BoxCollider>()!;
        Assert.All(zones, z =>
        {
            // Together these two checks place each zone in a narrow band: above all road vehicles,
            // so it cannot touch their bodies, yet within the height of the train's car, so it
            // does meet a train.
            Assert.True(Bottom(z) > bodiesTop, $"{z.Owner.Path} reaches down to the vehicles' bodies");
            Assert.True(Top(z) < Top(car) && Bottom(z) > Bottom(car), $"{z.Owner.Path} is not level with the train's bodies");
            Assert.False(z.RaycastTarget);
        });
        // At one crossing, no two vehicles share a height band.
        foreach (var crossing in vehicles.GroupBy(v => v.Parent))
        {
            // Bottoms are compared as exact floats: three zones at 1, 2 and 2 give 3 entries but 2
            // distinct ones, and fail.
            var bands = crossing.SelectMany(v => v.Children).Select(c => c.Get<BoxCollider>()).OfType<BoxCollider>().Where(b => b.IsTrigger).Select(Bottom).ToList();
            Assert.Equal(bands.Count, bands.Distinct().Count());
        }
    }

    /// <summary>
    /// The centre is taken to world space but Size is used as it is, so Top and Bottom hold for
    /// upright boxes that are not scaled in height.
    /// </summary>
    private static float Top(BoxCollider b) => b.Owner.TransformPoint(b.Center).Y + b.Size.Y / 2f;
    private static float Bottom(BoxCollider b) => b.Owner.TransformPoint(b.Center).Y - b.Size.Y / 2f;

    [Fact]
    public void A_layout_the_behaviours_could_not_carry_through_is_refused()
    {
        // Each case takes a valid plan and changes a single thing, so the refusal can only come
        // from that change.
        var l4 = LevelLayouts.Level(4);
        // After a drop point, the next stop's cut-scene is what gives the controls back; with it
        // taken away the player would never regain them.
        var noCutScene = l4 with { Stops = l4.Stops.Select(s => s with { BoardingCutScene = false }).ToArray() };
        Assert.Throws<ArgumentException>(() => LevelBuilder.Validate(noCutScene));
        // Level 3 is laid out on Path2, so the other line no longer matches its stops.
        var wrongLine = LevelLayouts.Level(3) with { Line = Line.Path1 };
        Assert.Throws<ArgumentException>(() => LevelBuilder.Validate(wrongLine));
        // Reversed stops run against the direction of travel.
        var backwards = LevelLayouts.Level(1) with { Stops = LevelLayouts.Level(1).Stops.Reverse().ToArray() };
        Assert.Throws<ArgumentException>(() => LevelBuilder.Validate(backwards));
        // Level 6 has its drop point at the end here, which the chain test allows for levels 2 and
        // 3 only.
        var lateJourneyEnd = LevelLayouts.Level(6) with { Ending = LevelEnding.DropPoint };
        Assert.Throws<ArgumentException>(() => LevelBuilder.Validate(lateJourneyEnd));
        // The shipped plans must all pass, which shows that Validate does not simply refuse
        // everything.
        foreach (var plan in LevelLayouts.Levels) LevelBuilder.Validate(plan);
    }

    [Fact]
    public void The_buttons_sit_where_drags_do_not_orbit_the_camera_on_every_screen()
    {
        var run = SetUp(1);
        var follow = run.Scene.FindBehaviour<SmoothFollowOld>()!;
        var throttle = run.Scene.FindPath("MainCanvas/Throttle")!.Get<AnchoredRect>()!;
        var buttons = new[] { "camera", "Pause", "Horn" }.Select(n => run.Scene.FindPath("MainCanvas/" + n)!.Get<AnchoredRect>()!).ToArray();
        // The sizes run from 4:3 to wider than 16:9, since anchored rectangles move with the shape
        // of the screen.
        foreach (var (w, h) in new[] { (800, 480), (1280, 720), (1024, 768), (1920, 1080), (2560, 1080), (1366, 768) })
        {
            run.Engine.Input.SetScreen(w, h);
            // The frame lets the camera follow the new size before its rectangles are read;
            // without it they could still belong to the previous screen.
            run.Engine.Step();
            Assert.True(Inside(throttle.Resolve(w, h), follow.rect1), $"throttle outside the lower-left area at {w}x{h}");
            foreach (var b in buttons)
            {
                var r = b.Resolve(w, h);
                // A button has to fit entirely into one of the two areas; lying across both is not
                // enough.
                Assert.True(Inside(r, follow.rect2) || Inside(r, follow.rect3), $"{b.Owner.Name} outside the no-drag areas at {w}x{h}");
            }
        }
    }

    /// <summary>
    /// Shared edges count as inside, so a rectangle is inside itself.
    /// </summary>
    private static bool Inside(PixelRect inner, PixelRect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    [Fact]
    public void The_driving_screen_and_the_gameplay_controller_are_wired_throughout()
    {
        var run = SetUp(1);
        var scene = run.Scene;
        var o = scene.Find("GameController")!;
        var c = o.Get<GameController>()!;
        Assert.NotNull(o.Get<AudioSource>());
        // The names travel with the values so that a failure says which field is missing. A field
        // added to the controller has to be added here by hand.
        foreach (var (name, value) in new (string, object?)[]
                 {
                     ("MainCanves", c.MainCanves), ("PauseDialogue", c.PauseDialogue), ("ObjectiveDialouge", c.ObjectiveDialouge),
                     ("FailDialouge", c.FailDialouge), ("Toturial", c.Toturial), ("Timeee", c.Timeee), ("ClickSound", c.ClickSound),
                     ("music", c.music), ("Help_Dialogue_", c.Help_Dialogue_), ("GeneralCanvas", c.GeneralCanvas),
                 })
            Assert.True(value != null, $"GameController.{name} is not set");
        Assert.NotNull(c.Timeee!.Get<Timer>());
        Assert.NotNull(c.Timeee.Get<UiText>());
        // Children are reached by position, so the order of siblings in the dialog is part of what
        // is checked: first child, then its second.
        Assert.NotNull(c.ObjectiveDialouge!.Child(0)!.Child(1)!.Get<UiText>());
        Assert.NotNull(c.ObjectiveDialouge.Child(1)!.GetInChildren<UiButton>(includeInactive: true));
        Assert.NotNull(scene.Find("Main Camera")!.Get<AudioSource>());

        var keys = o.Get<DrivingKeys>()!;
        Assert.All(new[] { keys.CameraSwitchButton, keys.HornButton, keys.PauseButton },
            b => Assert.True(b != null && b.Bindings.Count > 0));
        foreach (var name in new[] { "Resume", "Restart", "Home" })
            Assert.NotEmpty(scene.Find(name, includeInactive: true)!.Get<UiButton>()!.Bindings);

        var strip = scene.Find("ObjectiveStrip")!;
        Assert.True(strip.ActiveInHierarchy);
        // The strip needs its default clip among the clips it holds, not merely a clip player.
        Assert.True(strip.Get<ClipPlayer>()!.Has(strip.Get<ClipPlayer>()!.DefaultClip));
        Assert.NotNull(strip.Child(0)!.Get<UiText>());

        Assert.NotNull(scene.Find("MapCamera")!.Get<Camera>());
        Assert.NotNull(scene.Find("waterPlane")!.Get<TrafficCollision>());
        Assert.NotNull(run.LeadCar.Get<VehicleSound>());
    }

    [Fact]
    public void Pressing_the_horn_sounds_it_through_the_controller_and_pause_holds_the_clock()
    {
        var run = SetUp(1);
        // Half a second of driving answers the opening dialogs, so that time runs before the
        // buttons are tried.
        run.Drive(0.5f);
        var c = run.Scene.Find("GameController")!.Get<GameController>()!;
        Assert.True(run.Scene.FindPath("MainCanvas/Horn")!.Get<UiButton>()!.Press());
        Assert.False(c.horn_sound_bool);

        Assert.True(run.Scene.FindPath("MainCanvas/Pause")!.Get<UiButton>()!.Press());
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.True(c.PauseDialogue!.ActiveSelf);
        // Find without includeInactive is meant to meet only visible objects, so the pause dialog
        // must be open for Resume to turn up.
        Assert.True(run.Scene.Find("Resume")!.Get<UiButton>()!.Press());
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.False(c.PauseDialogue.ActiveSelf);
    }

    /// <summary>
    /// Covers both ways into a pause: the Pause button, and the help dialog, which has no button
    /// and is opened by a message to the controller when pauseButton is null.
    /// </summary>
    [Theory]
    [InlineData("MainCanvas/Pause", "Resume")]
    [InlineData(null, "Help OK")]
    public void A_pause_holds_the_trains_sound_and_softens_the_music_until_play_resumes(string? pauseButton, string resumeButton)
    {
        var run = SetUp(1);
        run.Drive(2f);
        var audio = run.Audio;
        // The playing sounds are taken before the pause, so the checks afterwards speak of the
        // same ones and not of sounds started later.
        var engineSound = audio.Last("engine");
        var music = audio.Last("music");
        Assert.True(run.Scene.FindPath("MainCanvas/Horn")!.Get<UiButton>()!.Press());
        var horn = audio.Last("horn");
        // Noted before the pause because the softened level is relative to it: a volume of 0.5
        // would drop to 0.2.
        float musicVolume = music.Volume;
        Assert.False(engineSound.Stopped);

        if (pauseButton != null) Assert.True(run.Scene.FindPath(pauseButton)!.Get<UiButton>()!.Press());
        else run.Scene.SendMessage(run.Scene.Find("GameController")!, "Help_Dialogue");
        // The engine goes on stepping while game time stands still, so the sounds get thirty
        // frames to react to the pause.
        run.Engine.Step(30);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.True(engineSound.Held && horn.Held);
        Assert.False(music.Held);
        Assert.Equal(musicVolume * 0.4f, music.Volume, 3);
        if (pauseButton != null) Assert.False(audio.Last("click").Held); // the button's own click is heard

        Assert.True(run.Scene.Find(resumeButton)!.Get<UiButton>()!.Press());
        run.Engine.Step();
        // Released and not stopped: the engine sound has to carry on, not end during the pause.
        Assert.False(engineSound.Held || horn.Held || engineSound.Stopped);
        Assert.Equal(musicVolume, music.Volume, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_driven_trains_wheels_turn_with_the_distance_it_runs(int train)
    {
        var run = SetUp(1, train);
        run.Drive(0.5f);
        var throttle = run.Scene.FindPath("MainCanvas/Throttle")!.Get<UiSlider>()!;
        var root = run.LeadCar.Parent!;
        var wheels = root.Children.SelectMany(car => car.Children.Where(c => c.Name.StartsWith("Wheel ", StringComparison.Ordinal))).ToList();
        // Every child of the train's root counts as a car with four wheels, so a child of another
        // kind would upset this sum.
        Assert.Equal(4 * root.Children.Count, wheels.Count);
        // The first wheel is the reference that carries the WheelRoll; the others are compared
        // with it at the end.
        var roll = wheels[0].Get<WheelRoll>()!;
        float before = roll.Turn;

        double travelled = 0;
        var at = run.LeadCar.Position;
        for (int i = 0; i < 100; i++)
        {
            // The last frames stand, so the copies catch up with the reference wheel.
            throttle.Value = i < 90 ? 0.35f : 0f;
            run.Engine.Step();
            // Adds up the distance frame by frame, because a straight line from start to end would
            // come out short on a curve.
            travelled += System.Numerics.Vector3.Distance(at, run.LeadCar.Position);
            at = run.LeadCar.Position;
        }
        Assert.True(travelled > 5, $"the train ran only {travelled:0.0}");

        // Distance divided by radius is the angle in radians, then turned into degrees: 1 unit on
        // a radius of 0.5 is 2 radians, or about 114.6 degrees.
        double expected = (before + travelled / roll.Radius * 180 / Math.PI) % 360;
        // The remainder brings the difference into -180 to 180, so 359.9 and 0.1 degrees count as
        // 0.2 apart and not 359.8.
        Assert.InRange(Math.Abs(Math.IEEERemainder(roll.Turn - expected, 360)), 0, 1.0);
        foreach (var wheel in wheels)
            Assert.InRange(Math.Abs(Math.IEEERemainder(RotationForWheel.TurnAboutX(wheel.LocalRotation) - roll.Turn, 360)), 0, 0.01);
    }

    [Theory]
    [InlineData(2f, true)]    // a drag to the bottom that ends a hair short
    [InlineData(8f, true)]
    [InlineData(15f, false)]  // well above the bottom: the throttle stays open
    public void A_throttle_drag_released_near_the_bottom_stops_the_train(float pixelsAboveBottom, bool stops)
    {
        var run = SetUp(1);
        run.Drive(0.5f);
        var input = run.Engine.Input;
        var throttle = run.Scene.FindPath("MainCanvas/Throttle")!.Get<UiSlider>()!;
        var rect = throttle.Owner.Get<AnchoredRect>()!.Resolve(input.ScreenWidth, input.ScreenHeight);
        // Y counts from the top of the screen, so the bottom edge is the larger value and the
        // rows' distances are subtracted from it.
        float x = rect.Center.X, bottom = rect.Y + rect.Height;
        // Press, drag and release each get a frame of their own, so the slider sees a drag and not
        // one jump. The press lands one pixel inside the top edge.
        input.SetPointerFromTop(new System.Numerics.Vector2(x, rect.Y + 1));
        input.SetButton(PointerButton.Left, true);
        run.Engine.Step();
        input.SetPointerFromTop(new System.Numerics.Vector2(x, bottom - pixelsAboveBottom));
        run.Engine.Step();
        input.SetButton(PointerButton.Left, false);
        run.Engine.Step(2);

        // Exactly 0 is demanded, as a small remainder would keep the train creeping. The speed is
        // checked as well, because the slider could read 0 without the train having been told.
        Assert.Equal(stops, throttle.Value == 0f);
        Assert.Equal(stops, run.LeadCar.Get<WayPath>()!.speed == 0f);
    }

    [Fact]
    public void The_help_dialog_takes_the_input_until_it_is_answered()
    {
        var run = SetUp(1);
        run.Drive(0.5f);
        var input = run.Engine.Input;
        var c = run.Scene.Find("GameController")!.Get<GameController>()!;
        var pause = run.Scene.FindPath("MainCanvas/Pause")!.Get<AnchoredRect>()!.Resolve(input.ScreenWidth, input.ScreenHeight);
        var throttle = run.Scene.FindPath("MainCanvas/Throttle")!.Get<UiSlider>()!;
        var throttleRect = throttle.Owner.Get<AnchoredRect>()!.Resolve(input.ScreenWidth, input.ScreenHeight);
        // A value in the middle, so that a push in either direction would show.
        throttle.Value = 0.5f;
        run.Scene.SendMessage(c.Owner, "Help_Dialogue");
        run.Engine.Step();

        // With one point given twice this is a click, with two points a drag. The steps in between
        // let the engine see each stage on its own.
        void Click(System.Numerics.Vector2 down, System.Numerics.Vector2 up)
        {
            input.SetPointerFromTop(down);
            input.SetButton(PointerButton.Left, true);
            run.Engine.Step();
            input.SetPointerFromTop(up);
            run.Engine.Step();
            input.SetButton(PointerButton.Left, false);
            run.Engine.Step();
        }
        Click(pause.Center, pause.Center);
        // Drags from just above the throttle's bottom to just below its top, which would open it
        // fully if the dialog let it through.
        Click(throttleRect.Center with { Y = throttleRect.Y + throttleRect.Height - 1 }, throttleRect.Center with { Y = throttleRect.Y + 1 });
        // Keys go past the pointer's path altogether, so they need a check of their own.
        foreach (var key in new[] { Key.P, Key.W, Key.C, Key.H })
        {
            input.TapKey(key);
            run.Engine.Step();
        }
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.True(c.Help_Dialogue_!.ActiveSelf);
        Assert.False(c.PauseDialogue!.ActiveSelf);
        // Still the value set before the dialog opened: neither the drag nor the keys reached the
        // throttle.
        Assert.Equal(0.5f, throttle.Value);

        // Escape closes it the way its OK does: the dialog goes with the pause.
        input.TapKey(Key.Escape);
        run.Engine.Step();
        Assert.False(c.Help_Dialogue_.ActiveSelf);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Passengers_drop_points_and_cut_scenes_carry_what_their_behaviours_need()
    {
        // One scene holds the groups of all ten levels, so the other nine are inspected here
        // without being started.
        var run = SetUp(10);
        foreach (var plan in LevelLayouts.Levels)
        {
            var group = Manager(run).Level_Objectives[plan.Number - 1];
            var stations = StationGroups(group).ToList();
            for (int i = 0; i < stations.Count; i++)
            {
                var figures = stations[i].Children.Where(c => c.Has<NavigationAgent>()).ToList();
                Assert.NotEmpty(figures);
                Assert.All(figures, f =>
                {
                    Assert.NotNull(f.Get<Animator>());
                    // The controllers start disabled, so no figure sets off before its station
                    // calls for it.
                    Assert.False(f.Get<Agentcontroller>()!.Enabled);
                    // At a drop station the figures only appear once the train has stopped.
                    Assert.Equal(plan.Stops[i].Kind == StopKind.Pickup, f.ActiveSelf);
                });
                // Single makes it a rule that each station has one camera child, and the zone must
                // refer to that very object.
                var camera = stations[i].Children.Single(c => c.Has<Camera>());
                Assert.Same(camera, ZoneOf(stations[i])!.Get<LevelObjectives>()!.SecondeCam);
                Assert.False(camera.ActiveSelf);
                // Passes for a station without such walkers; where they exist, each needs a
                // destination.
                Assert.All(camera.Descendants().Select(d => d.Get<Agentcontroller_Drop>()).OfType<Agentcontroller_Drop>(),
                    w => Assert.NotNull(w.Destination));
            }
            var drops = group.Descendants().Where(o => o.Name == "Drop").ToList();
            // One drop for each stop with a drop point after it, and one more if the journey ends
            // at one: two such stops and a LastDrop ending make 3.
            Assert.Equal(plan.Stops.Count(s => s.DropPointAfter) + (plan.Ending is LevelEnding.DropPoint or LevelEnding.LastDrop ? 1 : 0), drops.Count);
            foreach (var drop in drops)
                Assert.All(drop.Children, walker =>
                {
                    var path = walker.Get<PathFollower>()!;
                    // The paths wait disabled, or the walkers would move off before the drop is
                    // shown. Fewer than two waypoints would leave nowhere to walk.
                    Assert.False(path.Enabled);
                    Assert.True(path.Waypoints.Count >= 2);
                    Assert.True(walker.Get<ClipPlayer>()!.Has("Move_Walk225"));
                });
        }
    }

    [Fact]
    public void Every_shape_of_the_scene_stands_at_a_finite_place()
    {
        var run = SetUp(1);
        // AllObjects includes inactive groups, so a single set-up covers the shapes of all levels.
        foreach (var o in run.Scene.AllObjects())
        {
            if (!o.Has<ShapeRenderer>()) continue;
            var p = o.Position;
            var q = o.Rotation;
            // IsFinite turns down both NaN and infinity.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(q.W), $"{o.Path} stands at {p}");
        }
    }

    [Fact]
    public void Every_behaviour_of_the_driving_scene_is_placed_somewhere_a_player_meets_it()
    {
        var run = SetUp(1);
        // Kept by hand: a new behaviour is covered only once its type is added here.
        var types = new[]
        {
            typeof(LevelObjectivesManager), typeof(Camera_Views), typeof(Timer), typeof(GameController), typeof(Agentcontroller),
            typeof(Agentcontroller_Drop), typeof(passengerController), typeof(AnimationController), typeof(LevelObjectives),
            typeof(DropObjective), typeof(IsLastDrop), typeof(TrafficControllerAI), typeof(Traffic_RayCast), typeof(TrafficCollision),
            typeof(SmoothFollowOld), typeof(DrawWaypoints), typeof(RotationForWheel), typeof(VehicleSound), typeof(Rotator_),
            typeof(AnimateText), typeof(Time_to_hide), typeof(enableComponent), typeof(DrivingKeys), typeof(SliderController),
        };
        // Collects exact types, so a subclass does not stand in for its base. Objects in inactive
        // groups count too, which is why one level's set-up is enough.
        var all = run.Scene.AllObjects().SelectMany(o => o.Behaviours).Select(b => b.GetType()).ToHashSet();
        Assert.All(types, t => Assert.Contains(t, all));
    }
}

internal static class SceneObjectQueries
{
    /// <summary>The object and everything below it, active or not, depth first.</summary>
    public static IEnumerable<SceneObject> Descendants(this SceneObject root)
    {
        // The root itself comes first, so a caller who wants only what lies below has to skip it.
        // The walk is lazy; callers that go over the result more than once make a list of it.
        yield return root;
        foreach (var c in root.Children)
            foreach (var d in c.Descendants())
                yield return d;
    }
}
