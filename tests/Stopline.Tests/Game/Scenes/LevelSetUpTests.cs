/*
 * Checks how LevelObjectivesManager sets up a level from two stored numbers, the level and the
 * chosen train, and how it then handles camera views and the distance text. A test calls Build,
 * which makes a small scene by hand and writes those numbers to the store, then steps the game at
 * least once before it reads any result. The Rig carries the scene's objects, so results are
 * compared by reference and not by name. The manager, the throttle and the trains work on the same
 * Camera_Views, and the manager and the cars share the two routes.
 */
using System.Numerics;
using Stopline.Objectives;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Tests.Game.Train;
using Stopline.Train;

namespace Stopline.Tests.Game.Scenes;

public class LevelSetUpTests
{
    /// <summary>
    /// Trains and Placements keep the order of creation, so an index into them is the stored train
    /// number or the placement number used in the test data.
    /// </summary>
    private sealed record Rig(EngineFixture Game, LevelObjectivesManager Manager, SceneObject[] Trains, WayPoints Path1,
        WayPoints Path2, SceneObject[] Placements, SceneObject MainCamera, SliderController Throttle);

    /// <summary>
    /// Three inactive trains on Path1 (each with three cars and four views, view 1 tagged "int"),
    /// Path2, three start placements, ten objective groups, a main camera and a throttle.
    /// </summary>
    private static Rig Build(int? level, int? train, string view0Tag = "")
    {
        // These locals are filled inside the scene callback. The Rig at the end is built from
        // them, so the callback has to run before With returns.
        LevelObjectivesManager manager = null!;
        SliderController throttle = null!;
        var trains = new SceneObject[3];
        WayPoints path1 = null!, path2 = null!;
        var placements = new SceneObject[3];
        SceneObject mainCamera = null!;
        var game = TrainTestGame.With(scene =>
        {
            path1 = Route(scene, "Path1", x: 0);
            path2 = Route(scene, "Path2", x: -100);
            var views = new Camera_Views[3];
            for (int t = 0; t < 3; t++)
            {
                // The three roots share one name, so the log line "current---Buss" is the same for
                // any train and tests must tell trains apart by reference.
                var root = scene.Create("Buss");
                // Levels without a placement of their own are recognised by the train still
                // standing at z = -5.
                root.Position = new Vector3(0, 0, -5);
                views[t] = root.Add<Camera_Views>();
                views[t].TrainSpeed = 10 + 2 * t;
                for (int c = 0; c < 3; c++)
                {
                    var car = scene.Create("Car " + c, root);
                    // The cars stand at local z 0, -9 and -18, one behind the other with car 0 in
                    // front.
                    car.LocalPosition = new Vector3(0, 0, -9 * c);
                    var f = car.Add<WayPath>();
                    // Every car begins on Path1 aimed at its first node, so a level on the other
                    // route has to change both the path and the target, on all three cars.
                    f.path = path1;
                    f.objectToMoveTowards = path1.Owner.Child(0);
                    f.currentNodeIndex = 0;
                }
                // Child 0 is the first car, because the cars are made before anything else. Views
                // hang below this car and not below the root, which keeps the root's children to
                // cars only; a test reads WayPath from each of them.
                var lead = root.Child(0)!;
                var v = new SceneObject[4];
                for (int i = 0; i < 4; i++)
                {
                    v[i] = scene.Create("View " + i, lead);
                    v[i].SetActive(i == 0);
                }
                v[0].Tag = view0Tag;
                v[1].Tag = "int";
                views[t].views = v;
                views[t].positioner = lead;
                // A train found active after a step was therefore switched on by the set-up and
                // not by this method.
                root.SetActive(false);
                trains[t] = root;
            }
            for (int i = 0; i < 3; i++)
            {
                placements[i] = scene.Create("CarPosition " + i);
                // Positions and yaws differ per index: x is -100, -110, -120 and yaw 0, 5, 10. A
                // level that used the wrong placement would fail on position. Placement 0 also
                // lies on Path2's line, x = -100.
                placements[i].Position = new Vector3(-100 - 10 * i, 0, -20 - i);
                placements[i].EulerAngles = new Vector3(0, 5 * i, 0);
            }
            mainCamera = scene.Create("Main Camera");
            var objectives = scene.Create("Objectives");
            manager = objectives.Add<LevelObjectivesManager>();
            // The group for level n sits at index n - 1.
            manager.Level_Objectives = Enumerable.Range(1, 10).Select(n => scene.Create("Level " + n, objectives)).ToArray();
            manager.CarPositions = placements;
            manager.ActiveBusArray = trains;
            manager.Active_Bus_For_CamraView = views;
            manager.Destinations_Trains = trains.Select(t => scene.Create("Boarding", t.Child(0)!)).ToArray();
            manager.Path2 = path2;
            manager.Maincamera_ = mainCamera;
            manager.Distance_Text = scene.Create("Distance").Add<UiText>();
            var slider = scene.Create("Throttle").Add<UiSlider>();
            throttle = scene.Create("Controls").Add<SliderController>();
            throttle.SliderObject = slider;
            throttle.AllTrain = views;
        }, store =>
        {
            // A null writes nothing, so the set-up meets a store without that key.
            if (level is { } l) store.WriteInt("Level", l);
            if (train is { } t) store.WriteInt("SelectedCArs", t);
        });
        return new Rig(game, manager, trains, path1, path2, placements, mainCamera, throttle);
    }

    private static WayPoints Route(Scene scene, string name, float x)
    {
        var r = scene.Create(name);
        // Nodes lie 4 apart on a straight line, from z = 0 to z = 196, and exist before WayPoints
        // is added to their parent.
        for (int i = 0; i < 50; i++) scene.Create("Node " + i, r).Position = new Vector3(x, 0, 4 * i);
        return r.Add<WayPoints>();
    }

    /// <summary>
    /// With no stored train the set-up falls back to train 0; a stored 2 picks the last one.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    public void The_stored_train_is_activated_found_and_driven(int? stored, int expected)
    {
        var rig = Build(level: 1, train: stored);
        rig.Game.Step();
        Assert.Equal(new[] { 0, 1, 2 }.Select(i => i == expected), rig.Trains.Select(t => t.ActiveSelf));
        Assert.Same(rig.Trains[expected], rig.Manager.ActiveBusss);
        Assert.Same(rig.Trains[expected], rig.Throttle.CurrentActiveTrain);
        Assert.Equal(rig.Trains[expected].Get<Camera_Views>()!.views, rig.Manager.Cams_view);
        Assert.Contains("----ppp" + expected, rig.Game.Log.Lines);
        Assert.Contains("current---Buss", rig.Game.Log.Lines);
        rig.Game.AssertClean();
    }

    /// <summary>
    /// The second number is an index into the placements, and -1 means the train is not moved and
    /// stays on Path1. Levels 3 and 4 share placement 0.
    /// </summary>
    [Theory]
    [InlineData(1, -1)]
    [InlineData(2, -1)]
    [InlineData(3, 0)]
    [InlineData(4, 0)]
    [InlineData(5, -1)]
    [InlineData(6, -1)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(9, -1)]
    [InlineData(10, -1)]
    public void Each_level_starts_where_its_table_says(int level, int placement)
    {
        // Train 1 is stored, so a set-up that moved train 0 whatever was chosen would fail here.
        var rig = Build(level, train: 1);
        rig.Game.Step();
        var train = rig.Trains[1];
        var cars = train.Children.Select(c => c.Get<WayPath>()!).ToArray();
        if (placement < 0)
        {
            Assert.Equal(new Vector3(0, 0, -5), train.Position);
            Assert.All(cars, c => Assert.Same(rig.Path1, c.path));
        }
        else
        {
            var p = rig.Placements[placement];
            Assert.Equal(p.Position, train.Position);
            Assert.Equal(p.EulerAngles.Y, train.EulerAngles.Y, 3);
            Assert.All(cars, c =>
            {
                Assert.Same(rig.Path2, c.path);
                Assert.Same(rig.Path2.Owner.Child(0), c.objectToMoveTowards);
                Assert.True(c.follow);
            });
        }
        Assert.Equal(level == 3, rig.Game.Log.Contains("33"));
        Assert.Contains(level.ToString(), rig.Game.Log.Lines);
        // Exactly the level's objective group is active.
        Assert.Equal(Enumerable.Range(1, 10).Select(n => n == level), rig.Manager.Level_Objectives.Select(g => g.ActiveSelf));
        rig.Game.AssertClean();
    }

    [Fact]
    public void Levels_on_the_second_route_drive_along_it_from_the_placement()
    {
        // Level 4 starts at placement 0, z = -20. Node 5 of Path2 is at z = 20, so an index above
        // 5 shows that the lead car really travelled, and the x range shows that it kept to the
        // route.
        var rig = Build(level: 4, train: 0);
        rig.Game.Step();
        // The throttle moves only after the first step, by which time the controller has found the
        // active train.
        rig.Throttle.SliderObject!.Value = 1f;
        rig.Game.Step(240);
        var lead = rig.Trains[0].Child(0)!;
        Assert.InRange(lead.Position.X, -101f, -99f);
        Assert.True(lead.Get<WayPath>()!.currentNodeIndex > 5);
    }

    /// <summary>(active views, main camera active) after each press, starting from view 0 shown.</summary>
    [Theory]
    [InlineData("", new[] { "1:False", "2:True", "3:True", "0:True", "1:False" })]
    [InlineData("int", new[] { "1:False", "2:True", "3:True", "0:True", "1:False" })]
    public void Switching_cycles_the_views_and_the_main_camera_follows_their_tags(string view0Tag, string[] expected)
    {
        // View 1 carries the tag "int" and turns the main camera off. View 0 expects it on in both
        // rows, even when tagged "int" itself. The fifth press wraps round to view 1.
        var rig = Build(level: 1, train: 0, view0Tag);
        rig.Game.Step();
        var views = rig.Manager.Cams_view;
        var seen = new List<string>();
        for (int press = 0; press < 5; press++)
        {
            rig.Manager.switchcamra();
            // Two views shown together would give text such as "0,1", which int.Parse below
            // rejects, so this also checks that exactly one is active.
            var active = string.Join(",", Enumerable.Range(0, 4).Where(i => views[i].ActiveSelf));
            seen.Add(active + ":" + rig.MainCamera.ActiveSelf);
            Assert.Equal(int.Parse(active), rig.Manager.currentindexcamra);
        }
        Assert.Equal(expected, seen);
        Assert.Equal(5, rig.Game.Log.Count("camrain"));
    }

    [Theory]
    [InlineData(1, false)] // the interior view: main camera off when shown again
    [InlineData(2, true)]
    public void Hiding_and_showing_the_current_view_restores_it_with_the_main_camera_set_by_its_tag(int presses, bool mainShown)
    {
        var rig = Build(level: 1, train: 0);
        rig.Game.Step();
        // Counting starts at view 0, so the number of presses is also the index of the view shown,
        // as long as it stays below 4.
        for (int i = 0; i < presses; i++) rig.Manager.switchcamra();
        var view = rig.Manager.Cams_view[presses];

        // The main camera is put in the opposite state first, so the last check on it passes only
        // if showing the view really sets it.
        rig.MainCamera.SetActive(!mainShown);
        rig.Manager.Reset_Camera_Views(false);
        Assert.False(view.ActiveSelf);
        Assert.Equal(!mainShown, rig.MainCamera.ActiveSelf); // hiding leaves the main camera alone

        rig.Manager.Reset_Camera_Views(true);
        Assert.True(view.ActiveSelf);
        Assert.Equal(mainShown, rig.MainCamera.ActiveSelf);
        Assert.Equal(presses, rig.Manager.currentindexcamra);
    }

    /// <summary>
    /// The steps are round, then multiply: 2.5 becomes 2 and shows 10, 3.5 becomes 4 and shows 20,
    /// 3.49 becomes 3 and shows 15, and 0.4 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "10")]
    [InlineData(3.5f, "20")]
    [InlineData(3.49f, "15")]
    [InlineData(0.4f, "0")]
    public void The_distance_to_the_station_is_rounded_half_to_even_times_five(float distance, string shown)
    {
        var rig = Build(level: 1, train: 0);
        rig.Game.Step();
        var text = rig.Manager.Distance_Text!;
        Assert.Equal("", text.Value); // no station yet: nothing shown

        var lead = rig.Trains[0].Child(0)!;
        var station = rig.Game.Scene.Create("Station");
        station.Position = lead.Position + new Vector3(distance, 0, 0);
        rig.Manager.Current_Map_object = station;
        rig.Game.Step();
        Assert.Equal(shown, text.Value);
        Assert.Equal(int.Parse(shown), rig.Trains[0].Get<Camera_Views>()!.cumulatedDistance);

        // While the distance holds, the text keeps the very same string.
        var before = text.Value;
        rig.Game.Step(10);
        Assert.Same(before, text.Value);
    }

    /// <summary>
    /// Train numbers run from 0 to 2 and levels from 1 to 10, so 7, 11 and 0 fall outside.
    /// </summary>
    [Theory]
    [InlineData(1, 7, "train 7")]
    [InlineData(11, 0, "level 11")]
    [InlineData(0, 0, "level 0")]
    public void A_train_or_level_that_does_not_exist_stops_the_set_up_with_an_error_line(int level, int train, string named)
    {
        var rig = Build(level, train);
        // Several frames run, so a half-finished set-up that threw later would raise the exception
        // count.
        rig.Game.Step(3);
        Assert.Contains(rig.Game.Log.Errors, e => e.Contains(named));
        Assert.Equal(0, rig.Game.Engine.ExceptionCount);
        // The row with train 7 is left out, because its level 1 does exist.
        if (level > 10 || level < 1) Assert.All(rig.Manager.Level_Objectives, g => Assert.False(g.ActiveSelf));
    }
}
