/*
 * Checks the path from throttle input to moving cars and to the distance count. Build makes the
 * trains, a slider, a SliderController that turns the slider's value into car speeds, and a
 * ThrottleKeys that changes the same slider from keys or gamepad. A test sets the slider or feeds
 * input, steps 1/60 s frames, and reads speeds, positions or the count. Input and slider changes
 * reach the cars only through a later Step, so the order of setting, stepping and asserting
 * matters.
 */
using System.Numerics;
using Stopline.Platform.Input;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Train;

namespace Stopline.Tests.Game.Train;

public class ThrottleTests
{
    private sealed record Rig(EngineFixture Game, SliderController Throttle, UiSlider Slider, Camera_Views[] Trains);

    /// <summary>Trains (root + three cars on a long straight route) and a throttle driving them.</summary>
    private static Rig Build(float min = 0f, float max = 1f, params (float speed, bool active)[] trains)
    {
        if (trains.Length == 0) trains = new[] { (10f, true) };
        SliderController throttle = null!;
        UiSlider slider = null!;
        var views = new Camera_Views[trains.Length];
        var game = TrainTestGame.With(scene =>
        {
            var route = scene.Create("Route");
            // The nodes run from z = 4 to z = 800, far more than a train covers in these tests, so
            // no car reaches the end of the route.
            for (int i = 0; i < 200; i++) scene.Create("Node " + i, route).Position = new Vector3(0, 0, 4 * i + 4);
            var path = route.Add<WayPoints>();
            for (int t = 0; t < trains.Length; t++)
            {
                var root = scene.Create("Train " + t);
                views[t] = root.Add<Camera_Views>();
                views[t].TrainSpeed = trains[t].speed;
                for (int c = 0; c < 3; c++)
                {
                    var car = scene.Create("Car " + c, root);
                    car.LocalPosition = new Vector3(0, 0, -9 * c);
                    var f = car.Add<WayPath>();
                    f.path = path;
                    f.objectToMoveTowards = route.Child(0);
                    f.turnSpeed = 6f;
                }
                root.SetActive(trains[t].active);
            }
            var ui = scene.Create("Throttle");
            slider = ui.Add<UiSlider>();
            slider.Minimum = min;
            slider.Maximum = max;
            // The slider starts at its minimum, so a range of -1 to 1 starts at -1 and not at 0.
            slider.Value = min;
            var controls = scene.Create("Controls");
            throttle = controls.Add<SliderController>();
            throttle.SliderObject = slider;
            throttle.AllTrain = views;
            throttle.Distance_traveled_text = scene.Create("Travelled").Add<UiText>();
            controls.Add<ThrottleKeys>().SliderObject = slider;
        });
        return new Rig(game, throttle, slider, views);
    }

    private static Vector3[] CarPositions(Camera_Views train) => train.Owner.Children.Select(c => c.Position).ToArray();

    [Fact]
    public void Throttle_at_zero_stops_every_car_at_once()
    {
        var rig = Build();
        rig.Slider.Value = 1f;
        rig.Game.Step(60);
        var cars = rig.Trains[0].Owner.Children.Select(c => c.Get<WayPath>()!).ToArray();
        Assert.All(cars, c => Assert.Equal(10f, c.speed));
        // Car i starts at z = -9i, so this asks each car to have gone more than 5 units from its
        // own start. A second at speed 10 gives about 10.
        Assert.All(cars, c => Assert.True(c.Owner.Position.Z > 5f - 9f * cars.ToList().IndexOf(c)));

        rig.Slider.Value = 0f;
        rig.Game.Step();
        Assert.All(cars, c => Assert.Equal(0f, c.speed));
        var stopped = CarPositions(rig.Trains[0]);
        rig.Game.Step(60);
        Assert.Equal(stopped, CarPositions(rig.Trains[0]));
        rig.Game.AssertClean();
    }

    [Fact]
    public void A_slider_reaching_below_zero_gives_negative_speeds_that_move_nothing()
    {
        var rig = Build(min: -1f);
        rig.Slider.Value = -1f;
        var before = CarPositions(rig.Trains[0]);
        rig.Game.Step(60);
        // The speed is passed on unclamped, -1 × 10 = -10; it is the car's own move that is held
        // at zero or above.
        Assert.All(rig.Trains[0].Owner.Children, c => Assert.Equal(-10f, c.Get<WayPath>()!.speed));
        Assert.Equal(before, CarPositions(rig.Trains[0]));
    }

    [Fact]
    public void With_two_trains_active_the_later_one_in_the_list_is_driven()
    {
        var rig = Build(0f, 1f, (10f, true), (14f, false), (16f, true));
        rig.Slider.Value = 0.5f;
        rig.Game.Step(5);
        Assert.Same(rig.Trains[2].Owner, rig.Throttle.CurrentActiveTrain);
        // Current_Speed is the train's full speed of 16, not the scaled one. The cars get 0.5 × 16
        // = 8, and the other active train stays at 0.
        Assert.Equal(16f, rig.Throttle.Current_Speed);
        Assert.All(rig.Trains[2].Owner.Children, c => Assert.Equal(8f, c.Get<WayPath>()!.speed));
        Assert.All(rig.Trains[0].Owner.Children, c => Assert.Equal(0f, c.Get<WayPath>()!.speed));

        // The choice is made once: activating another train later changes nothing.
        rig.Trains[1].Owner.SetActive(true);
        rig.Game.Step();
        Assert.Same(rig.Trains[2].Owner, rig.Throttle.CurrentActiveTrain);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.099999994f, false)] // the largest 32-bit value below 0.1
    [InlineData(0.1f, true)]          // the 32-bit value nearest 0.1 lies just above the 64-bit 0.1
    [InlineData(0.5f, true)]
    public void Distance_starts_a_count_only_above_a_tenth_in_64_bit_terms(float value, bool counts)
    {
        var rig = Build();
        rig.Slider.Value = value;
        rig.Game.Step();
        rig.Throttle.Distance_();
        Assert.Equal(!counts, rig.Throttle.distance_bool);
        // value_in_hand is 1.1 minus the throttle whether or not a count starts, for example 0.6
        // at half throttle. It sets the length of the wait, so a higher throttle counts sooner.
        Assert.Equal(1.1f - value, rig.Throttle.value_in_hand, 5);
    }

    [Fact]
    public void A_pending_count_is_not_restarted_and_pausing_holds_it()
    {
        var rig = Build();
        rig.Slider.Value = 1f;
        rig.Game.Step();
        rig.Throttle.Distance_(); // waits 6 × 0.1 s at full throttle
        // The wait of 0.6 s is 36 running frames. 20 + 14 = 34 is too few and 4 more are enough,
        // while the 600 paused frames add nothing. Had the second call restarted the wait, the
        // count would come only after 56; had it started another, the last 120 frames would show
        // 2.
        rig.Game.Step(20);
        rig.Throttle.Distance_(); // a second call while pending starts nothing
        rig.Game.Engine.Time.TimeScale = 0f;
        rig.Game.Step(600);
        Assert.Equal(0, rig.Throttle.distance_travelled);
        rig.Game.Engine.Time.TimeScale = 1f;
        rig.Game.Step(14);
        Assert.Equal(0, rig.Throttle.distance_travelled);
        rig.Game.Step(4);
        Assert.Equal(1, rig.Throttle.distance_travelled);
        Assert.Equal("1", rig.Throttle.Distance_traveled_text!.Value);
        Assert.True(rig.Throttle.distance_bool);
        rig.Game.Step(120);
        Assert.Equal(1, rig.Throttle.distance_travelled);
    }

    [Theory]
    [InlineData(0f, 1f, new[] { Key.W }, 0.1f)]
    [InlineData(0f, 1f, new[] { Key.Up, Key.Up, Key.Up }, 0.3f)]
    [InlineData(-1f, 1f, new[] { Key.W, Key.W }, -0.6f)]
    [InlineData(0f, 1f, new[] { Key.W, Key.W, Key.S }, 0.1f)]
    [InlineData(0f, 1f, new[] { Key.W, Key.W, Key.W, Key.Space }, 0f)]
    [InlineData(-1f, 1f, new[] { Key.W, Key.Space }, -1f)]
    [InlineData(0f, 1f, new[] { Key.S }, 0f)]
    public void Keys_step_the_throttle_by_tenths_of_its_range(float min, float max, Key[] taps, float expected)
    {
        var rig = Build(min, max);
        foreach (var key in taps)
        {
            // One tap and one frame at a time, so that repeated taps of a key count separately. A
            // step is a tenth of the range: over -1 to 1 it is 0.2, so two taps give -0.6. Space
            // goes to the minimum, which there is -1.
            rig.Game.Engine.Input.TapKey(key);
            rig.Game.Step();
        }
        Assert.Equal(expected, rig.Slider.Value, 5);
    }

    [Fact]
    public void Ten_steps_up_reach_the_maximum_and_ten_down_land_on_exactly_the_minimum()
    {
        var rig = Build();
        var input = rig.Game.Engine.Input;
        // Releasing the button between frames makes each press a new one and not a held repeat.
        // Ten presses fill the range, and the two extra show that the value stops at the maximum.
        for (int i = 0; i < 12; i++) { input.SetGamepadButton(GamepadButton.DpadUp, true); rig.Game.Step(); input.SetGamepadButton(GamepadButton.DpadUp, false); rig.Game.Step(); }
        Assert.Equal(1f, rig.Slider.Value);
        for (int i = 0; i < 10; i++) { input.TapKey(Key.S); rig.Game.Step(); }
        // No tolerance is given here, because repeated 32-bit steps of 0.1 can leave a small
        // remainder that would fail a comparison with 0.
        Assert.Equal(0f, rig.Slider.Value); // exactly: a station stop needs the throttle at 0
    }

    [Fact]
    public void Keys_do_nothing_while_the_throttle_is_hidden_or_the_game_paused()
    {
        var rig = Build();
        rig.Slider.Owner.SetActive(false);
        rig.Game.Engine.Input.TapKey(Key.W);
        rig.Game.Step();
        Assert.Equal(0f, rig.Slider.Value);

        rig.Slider.Owner.SetActive(true);
        rig.Game.Engine.Time.TimeScale = 0f;
        rig.Game.Engine.Input.TapKey(Key.W);
        rig.Game.Step();
        Assert.Equal(0f, rig.Slider.Value);
    }

    [Fact]
    public void Holding_a_key_repeats_its_step_and_the_stick_steps_once_per_push()
    {
        var rig = Build();
        var input = rig.Game.Engine.Input;
        input.SetKey(Key.W, true);
        rig.Game.Step(60); // held 1 s: the press, then repeats at 0.35, 0.47, ... 0.95 s
        input.SetKey(Key.W, false);
        rig.Game.Step();
        // One press and six repeats (0.35, 0.47, 0.59, 0.71, 0.83 and 0.95 s) make seven steps of
        // 0.1. The stick, held down for ten frames, then takes off one step and not ten.
        Assert.Equal(0.7f, rig.Slider.Value, 5);

        input.GamepadConnected = true;
        input.GamepadLeftY = -0.9f;
        rig.Game.Step(10);
        input.GamepadLeftY = 0f;
        rig.Game.Step();
        Assert.Equal(0.6f, rig.Slider.Value, 5);
    }

    [Theory]
    [InlineData(1f, 9, 10)]  // a count every 6 × 0.1 s over 6 s
    [InlineData(0.6f, 1, 2)] // a count every 6 × 0.5 s
    [InlineData(0.05f, 0, 0)] // below a tenth nothing counts
    [InlineData(0f, 0, 0)]
    public void The_odometer_counts_while_the_train_runs_faster_at_higher_throttle(float value, int least, int most)
    {
        var rig = Build();
        // The test never calls Distance_ itself; with the Odometer attached, one count follows
        // another. The lower bounds leave room for frames lost between counts.
        rig.Throttle.Owner.Add<Odometer>().Throttle = rig.Throttle;
        rig.Slider.Value = value;
        rig.Game.Step(360);
        Assert.InRange(rig.Throttle.distance_travelled, least, most);
    }
}
