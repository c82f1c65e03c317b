/*
 * Checks the driver's aids in the catalogue's GamePlay scene: stop guide, speedometer, travelled
 * distance and countdown warning. Drive starts a level and dismisses the objective dialog, so
 * tests begin with the train ready to move. The stop guide tests place the cars by hand with Stand
 * and call Refresh themselves, without stepping a frame in between; the others set the throttle or
 * the clock and let frames run. The expected figures rest on one unit being 5 metres.
 */
using System.Numerics;
using Stopline.Objectives;
using Stopline.Play;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Progress;
using Stopline.Tests.Game.Train;
using Stopline.Train;

namespace Stopline.Tests.Game.Play;

/// <summary>The stop guide, the speedometer and the travelled distance, in the real driving scene.</summary>
public class DriverAidsTests
{
    /// <summary>
    /// Distance between car centres and half a car's length, in units. Three cars give 2 × 9 + 2 ×
    /// 4.1 = 26.2, the train length the cases below rely on.
    /// </summary>
    private const float CarPitch = 9f, HalfCar = 4.1f;

    /// <summary>
    /// Tutorial and help are stored as seen, so the objective dialog is what comes up. The first
    /// step lets the controller start before its OK is clicked, the second lets driving begin. The
    /// caller disposes the fixture.
    /// </summary>
    private static EngineFixture Drive(int level = 1, int train = 0)
    {
        var g = TrainTestGame.Catalogue(SceneNames.GamePlay, s =>
        {
            s.WriteInt(StoredKeys.Level, level);
            s.WriteInt(StoredKeys.SelectedTrain, train);
            s.WriteInt(StoredKeys.Tutorial, 1);
            s.WriteInt(StoredKeys.Help, 1);
        });
        g.Step();
        g.Scene.FindBehaviour<GameController>()!.ObjectiveDialogueOk_Button_Click();
        g.Step();
        return g;
    }

    /// <summary>Stands the driven train on the zone's axis with its lead car's front <paramref name="leadFront"/> units from the zone's centre.</summary>
    private static void Stand(EngineFixture g, SceneObject zone, float leadFront)
    {
        var train = g.Scene.FindBehaviour<SliderController>()!.CurrentActiveTrain!;
        for (int i = 0; i < train.Children.Count; i++)
        {
            var car = train.Children[i];
            // Works back from the front of the train. With leadFront 14 the three centres stand at
            // 9.9, 0.9 and -8.1, and the rear at -12.2, so the whole train is inside a zone
            // reaching 15 either way.
            car.Position = zone.TransformPoint(new Vector3(0, 0, leadFront - HalfCar - i * CarPitch));
            car.Rotation = zone.Rotation;
        }
    }

    /// <summary>
    /// Distance is from the train's front to the near edge at -15: 10 units give 50 m, and 0.5
    /// units give 2.5 m, shown as 3. At 16 the rear is at -10.2, still in the zone; at 45 it is at
    /// 18.8, past the far edge, hence Overshot.
    /// </summary>
    public static TheoryData<float, StopGuideState, string, int> Standings => new()
    {
        // lead car's front from the zone centre (the zone reaches 15 either way; the train is 26.2 long)
        { -15f - 10f, StopGuideState.Approaching, StopGuide.AheadText, 50 },
        { -15f - 0.5f, StopGuideState.Approaching, StopGuide.AheadText, 3 },
        { -2f, StopGuideState.Entering, StopGuide.EnteringText, 0 },
        { 14f, StopGuideState.Inside, StopGuide.StopText, 0 },
        { 16f, StopGuideState.PastEnd, StopGuide.PastEndText, 0 },
        { 45f, StopGuideState.Overshot, StopGuide.OvershotText, 0 },
    };

    [Theory]
    [MemberData(nameof(Standings))]
    public void The_guide_reads_the_train_against_the_current_zone(float leadFront, StopGuideState state, string text, int metres)
    {
        using var g = Drive();
        var guide = g.Scene.FindBehaviour<StopGuide>()!;
        var zone = g.Scene.FindBehaviour<LevelObjectivesManager>()!.Current_Map_object!;
        Assert.NotNull(zone.Get<LevelObjectives>());

        Stand(g, zone, leadFront);
        // Refreshed directly, because stepping a frame could move the train off the position under
        // test.
        guide.Refresh();

        Assert.Equal(state, guide.State);
        Assert.Equal(text, guide.StateText!.Value);
        Assert.Equal(metres, guide.DistanceMetres);
        Assert.Equal(NumberText.Of(metres), guide.DistanceText!.Value);
        Assert.True(guide.Panel!.ActiveInHierarchy);
        Assert.Equal(StopGuide.ColourOf(state), guide.StateBox!.Color);
    }

    [Fact]
    public void Far_from_the_zone_the_guide_is_hidden_and_an_overshoot_stays_shown_once_it_happened()
    {
        using var g = Drive();
        var guide = g.Scene.FindBehaviour<StopGuide>()!;
        var zone = g.Scene.FindBehaviour<LevelObjectivesManager>()!.Current_Map_object!;

        // Puts the front 5 units further from the near edge than ShowFrom.
        Stand(g, zone, -15f - guide.ShowFrom - 5f);
        guide.Refresh();
        Assert.Equal(StopGuideState.Away, guide.State);
        Assert.False(guide.Panel!.ActiveSelf);

        Stand(g, zone, 45f);
        guide.Refresh();
        // The refresh at 45 has to come first: the guide must have seen the overshoot before the
        // train is moved far out of the zone.
        Stand(g, zone, 120f);
        guide.Refresh();
        Assert.Equal(StopGuideState.Overshot, guide.State);
    }

    [Theory]
    [InlineData(0, 0.5f, 108)]   // 0.5 × 12 units/s × 5 m × 3.6
    [InlineData(2, 1f, 288)]     // 16 units/s
    [InlineData(1, 0f, 0)]
    public void The_speedometer_shows_the_driven_train_in_kmh(int train, float throttle, int kmh)
    {
        using var g = Drive(train: train);
        g.Scene.FindPath("MainCanvas/Throttle")!.Get<UiSlider>()!.Value = throttle;
        g.Step(2);
        var speedometer = g.Scene.FindBehaviour<Speedometer>()!;
        Assert.Equal(kmh, speedometer.Kmh);
        Assert.Equal(NumberText.Of(kmh), speedometer.SpeedText!.Value);
    }

    [Fact]
    public void The_travelled_distance_counts_the_lead_cars_motion_in_kilometres()
    {
        using var g = Drive();
        g.Scene.FindPath("MainCanvas/Throttle")!.Get<UiSlider>()!.Value = 1f;
        g.Step(630); // 10.5 s at 12 units/s: 126 units, 630 m
        var travelled = g.Scene.FindBehaviour<TravelledDistance>()!;
        Assert.InRange(travelled.Metres, 620f, 635f);
        Assert.Equal("0.6 km", travelled.DistanceText!.Value);
        // TextOf takes tenths of a kilometre, so 123 reads 12.3 km.
        Assert.Equal("12.3 km", TravelledDistance.TextOf(123));
    }

    [Fact]
    public void The_last_thirty_seconds_turn_the_clock_to_its_warning_and_tick_once_a_second()
    {
        using var g = Drive();
        var timer = g.Scene.FindBehaviour<Stopline.Play.Timer>()!;
        var warning = g.Scene.FindBehaviour<CountdownWarning>()!;
        timer.minutes = 0f;
        timer.seconds = 33f;
        // Leaves about 31 seconds, just short of the threshold, so neither colour nor tick may
        // have started.
        g.StepSeconds(2f);
        Assert.False(warning.Warning);
        Assert.Equal(0, g.Audio.Count("tick"));

        g.StepUntil(() => timer.seconds <= 30f, 60 * 3);
        // One more frame, so the warning has updated at least once after the clock crossed 30.
        g.Step();
        Assert.True(warning.Warning);
        Assert.Equal(CountdownWarning.WarnColour, warning.Clock!.Color);
        Assert.Equal(CountdownWarning.WarnCaption, warning.Caption!.Value);
        // Taken as a baseline, since crossing the threshold may already have ticked.
        int ticks = g.Audio.Count("tick");
        float from = timer.seconds;
        g.StepSeconds(5f);
        // Whole seconds gone from the clock itself. Five stepped seconds can come out just under 5
        // and truncate to 4, hence the range below.
        int counted = (int)(from - timer.seconds);
        Assert.InRange(counted, 4, 5);
        Assert.Equal(ticks + counted, g.Audio.Count("tick"));

        // Pausing stops the clock, so three more stepped seconds must add no tick.
        g.Scene.FindBehaviour<GameController>()!.PauseBtn();
        g.StepSeconds(3f);
        Assert.Equal(ticks + counted, g.Audio.Count("tick"));
    }
}
