/*
 * Brings about each kind of failure in the driving scene and follows its cause to the failure
 * dialog, the store and the level-end caption. Drive starts level 1 with a stale cause in the
 * store, and one of three helpers then makes the level fail. The theory waits for the level-end
 * scene and checks what was stored, while the last test covers repeated causes, a completed level
 * and an unknown cause.
 */
using Stopline.Play;
using Stopline.Platform.Physics;
using Stopline.Platform.Ui;
using Stopline.Progress;
using Stopline.Tests.Game.Train;
using Stopline.Train;

namespace Stopline.Tests.Game.Play;

/// <summary>Each way a level fails is named in the failure dialog, kept under "FailCause" and told again at the level end.</summary>
public class FailureCauseTests
{
    private static EngineFixture Drive()
    {
        var g = TrainTestGame.Catalogue(SceneNames.GamePlay, s =>
        {
            s.WriteInt(StoredKeys.Level, 1);
            s.WriteInt(StoredKeys.Tutorial, 1);
            s.WriteInt(StoredKeys.Help, 1);
            s.WriteText(StoredKeys.FailCause, "traffic"); // left over from an earlier level
        });
        g.Step();
        g.Scene.FindBehaviour<GameController>()!.ObjectiveDialogueOk_Button_Click();
        g.Step();
        // The planted "traffic" must be gone once the level is under way, or an old cause could
        // pass for a new one.
        Assert.Equal("", g.Store.ReadText(StoredKeys.FailCause));
        return g;
    }

    private static void DriveThroughTheFirstStation(EngineFixture g)
    {
        g.Scene.FindPath("MainCanvas/Throttle")!.Get<UiSlider>()!.Value = 1f;
        // Full throttle carries the train past the station without stopping; the wait gives up
        // after 3600 frames.
        g.StepUntil(() => g.Scene.FindPath("DialogCanvas/FailDialog")!.ActiveSelf, 60 * 60);
    }

    private static void HitTheCrossingCar(EngineFixture g)
    {
        var lead = g.Scene.FindBehaviour<SliderController>()!.CurrentActiveTrain!.Child(0)!;
        var vehicle = g.Scene.FindWithTag("Traffic")!;
        // Puts a road vehicle right on the lead car instead of waiting for a meeting, then steps
        // so the collision can be noticed.
        vehicle.Position = lead.Position;
        g.Step(2);
    }

    private static void RunOutOfTime(EngineFixture g)
    {
        var timer = g.Scene.FindBehaviour<Stopline.Play.Timer>()!;
        timer.minutes = 0f;
        timer.seconds = 2f;
        g.StepSeconds(3f);
    }

    /// <summary>
    /// Failures are passed by method name and mapped back in the test. Running out of time has a
    /// cause in the store but an empty line at the level end.
    /// </summary>
    public static TheoryData<string, string, string> Causes => new()
    {
        { nameof(DriveThroughTheFirstStation), "station:Elm Street", "You drove through Elm Street\nwithout stopping in its zone." },
        { nameof(HitTheCrossingCar), FailureCause.Traffic, "You hit a road vehicle.\nWatch the level crossings." },
        { nameof(RunOutOfTime), FailureCause.TimeUp, "" },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void The_cause_reaches_the_failure_dialog_the_store_and_the_level_end(string failure, string cause, string levelEndLine)
    {
        using var g = Drive();
        Action<EngineFixture> fail = failure switch
        {
            nameof(DriveThroughTheFirstStation) => DriveThroughTheFirstStation,
            nameof(HitTheCrossingCar) => HitTheCrossingCar,
            _ => RunOutOfTime,
        };
        fail(g);
        // The dialog's text is compared for the station and traffic causes; time up is judged by
        // the store and the caption below.
        if (cause != FailureCause.TimeUp)
            Assert.Equal(FailureCause.Describe(cause), g.Scene.FindPath("DialogCanvas/FailDialog/Panel/Lines")!.Get<UiText>()!.Value);

        g.StepUntil(() => g.SceneName == SceneNames.LevelEnd, 60 * 10);
        // One frame in the new scene, so its caption has been filled before it is read.
        g.Step();
        Assert.Equal(SceneNames.LevelEnd, g.SceneName);
        Assert.Equal(StoredKeys.FailedOutcome, g.Store.ReadText(StoredKeys.LevelEnd));
        Assert.Equal(cause, g.Store.ReadText(StoredKeys.FailCause));
        Assert.Equal(levelEndLine, g.Scene.FindBehaviour<FailureCaption>()!.Caption!.Value);
        // The results: no station served, and the clock as it stood when the level failed.
        Assert.Equal(0, g.Store.ReadInt(StoredKeys.RunStationsServed));
        Assert.True(g.Store.ReadInt(StoredKeys.RunStationsTotal) > 0);
        float left = g.Store.ReadFloat(StoredKeys.RunTimeLeft);
        // Time up must store exactly 0; the other two failures happen with between 60 and 180 left
        // on the clock.
        if (cause == FailureCause.TimeUp) Assert.Equal(0f, left);
        else Assert.InRange(left, 60f, 180f);
    }

    [Fact]
    public void A_completed_level_end_names_no_cause_and_the_first_cause_told_is_kept()
    {
        using var g = Drive();
        var report = g.Scene.FindBehaviour<FailureReport>()!;
        // Station drops the " Zone" ending of the object's name, giving "station:Elm Street".
        report.Record(FailureCause.Station("Elm Street Zone"));
        // A second cause must not replace the first, as the store check below shows.
        report.Record(FailureCause.Traffic);
        Assert.Equal("station:Elm Street", g.Store.ReadText(StoredKeys.FailCause));

        // The station cause is still stored, so the empty caption has to come from the completed
        // outcome.
        g.Store.WriteText(StoredKeys.LevelEnd, StoredKeys.CompletedOutcome);
        g.Engine.LoadScene(SceneNames.LevelEnd);
        g.Step(2);
        Assert.Equal("", g.Scene.FindBehaviour<FailureCaption>()!.Caption!.Value);
        Assert.Equal("", FailureCause.Describe("something else"));
    }
}
