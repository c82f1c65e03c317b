/*
 * Tests GameController on the hand-built DrivingScreen: which dialog opens first, pausing and
 * help, leaving the level, the delayed endings, station messages, horn and music. Level stores the
 * level and tutorial flags, builds the screen and steps one frame so the controller has started.
 * Tests then call button handlers directly or send messages by name, as other game objects would,
 * and step time to just before and just after a delay. Outcomes are read from dialogs, the time
 * scale, the store and the current scene's name.
 */
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Game.Play;

// The pause button reaches the ad facade, whose gate is process-wide state.
[Collection("ad facade")]
public class GameControllerTests
{
    /// <summary>
    /// Both flags must be stored before the start, since the controller reads the tutorial flag
    /// there. The callback can add objects to the screen before that first frame.
    /// </summary>
    private static DrivingScreen Level(EngineFixture f, int tutorialSeen = 1, Action<DrivingScreen>? extra = null)
    {
        f.Store.WriteInt("Level", 1);
        f.Store.WriteInt("tutorial", tutorialSeen);
        DrivingScreen s = null!;
        f.Start(scene => s = DrivingScreen.Build(scene, extra));
        f.Step();
        return s;
    }

    [Theory]
    [InlineData(0, true, false, true)]  // first level ever: the tutorial, the driving interface as placed
    [InlineData(1, false, true, false)] // later levels: the objective dialog, the interface waits for OK
    public void Start_shows_the_tutorial_once_then_the_objective_dialog(int tutorialSeen, bool tutorial, bool objective, bool main)
    {
        using var f = EngineFixture.Play();
        // Set to 1 beforehand, so the 0 expected below proves that starting the level resets it.
        f.Store.WriteInt("timeUp", 1);
        var s = Level(f, tutorialSeen);

        Assert.Equal(tutorial, s.Tutorial.ActiveSelf);
        Assert.Equal(objective, s.Objective.ActiveSelf);
        Assert.Equal(main, s.Main.ActiveSelf);
        // Flushed looks at what was actually saved, not just written. It is 1 in both cases, so
        // the tutorial is marked seen as soon as it is shown.
        Assert.Equal("1", f.Store.Flushed("tutorial"));
        Assert.Equal("0", f.Store.Flushed("timeUp"));
        Assert.Same(s.Root.Get<Stopline.Platform.Audio.AudioSource>(), s.Controller.self_audiosource);

        // The countdown runs while the dialog waits.
        f.StepSeconds(2.5f);
        // From three minutes, 2.5 seconds leave a little under 177.5, and the part second is
        // dropped: 2 : 57.
        Assert.Equal("2 : 57", s.TimerText.Value);
    }

    [Fact]
    public void Tutorial_cancel_leads_to_the_objective_dialog_and_its_OK_to_driving()
    {
        using var f = EngineFixture.Play();
        var s = Level(f, tutorialSeen: 0);
        // Closing the tutorial opens the objective dialog rather than starting to drive; its OK is
        // a separate step.
        s.Controller.TutorialCancel_Button_Click();
        Assert.False(s.Tutorial.ActiveSelf);
        Assert.True(s.Objective.ActiveSelf);
        s.Controller.ObjectiveDialogueOk_Button_Click();
        Assert.False(s.Objective.ActiveSelf);
        Assert.True(s.Main.ActiveSelf);
    }

    [Fact]
    public void Pause_disables_the_countdown_and_stops_time_resume_restores_both()
    {
        using var f = EngineFixture.Play();
        var s = Level(f);
        f.StepSeconds(1.1f);
        string before = s.TimerText.Value;

        s.Controller.PauseBtn();
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.False(s.Timer.Enabled);
        Assert.True(s.Pause.ActiveSelf);
        Assert.Equal(1, f.Audio.Count("click"));
        // This log line shows that the pause button got as far as the ad counter.
        Assert.Contains(f.Log.Lines, l => l.StartsWith("_is_AlternateAd_counter:0"));

        f.StepSeconds(5f);
        Assert.Equal(before, s.TimerText.Value);

        s.Controller.ResumeBtn();
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.True(s.Timer.Enabled);
        Assert.False(s.Pause.ActiveSelf);
        // More than one second, so the whole-second display must change wherever in a second the
        // clock was stopped.
        f.StepSeconds(1.1f);
        Assert.NotEqual(before, s.TimerText.Value);
    }

    [Fact]
    public void Help_dialog_freezes_time_without_disabling_the_countdown()
    {
        using var f = EngineFixture.Play();
        var s = Level(f);
        // SendMessage returns how many behaviours answered; here that is the controller alone.
        Assert.Equal(1, f.Scene.SendMessage(s.Root, "Help_Dialogue"));
        string shown = s.TimerText.Value;

        f.StepSeconds(5f);
        Assert.True(s.Help.ActiveSelf);
        // Unlike pausing, help leaves the timer enabled; the shown time stands still purely
        // because the time scale is 0.
        Assert.True(s.Timer.Enabled);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.Equal(shown, s.TimerText.Value);

        s.Controller.Help_Ok_Button_Click();
        Assert.False(s.Help.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData("HomeBtn", "Home")]
    [InlineData("RestartBtn", "GamePlay")]
    public void Leaving_from_the_pause_dialog_restores_time_scale_1(string button, string scene)
    {
        using var f = EngineFixture.Play();
        var s = Level(f);
        s.Controller.PauseBtn();
        // Handlers are called by name, so one test body serves both buttons.
        Messages.Invoke(s.Controller, button);
        // Checked before the step: the time scale is restored at once, while the scene changes in
        // the next frame. A scale left at 0 would carry over into the new scene.
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        f.Step();
        Assert.Equal(scene, f.SceneName);
    }

    [Fact]
    public void Home_is_refused_with_a_diagnostic_while_the_menu_scene_is_missing()
    {
        // Leaves the Home scene out, so asking for it must log an error and stay in the current
        // scene.
        using var f = EngineFixture.Play(withHome: false);
        var s = Level(f);
        s.Controller.HomeBtn();
        Assert.Contains(f.TakeErrors(), e => e.Contains("\"Home\""));
        f.Step();
        Assert.Equal("Test", f.SceneName);
    }

    [Fact]
    public void Completion_hides_the_interface_and_writes_complete_after_4_seconds()
    {
        using var f = EngineFixture.Play();
        var s = Level(f);
        // Brings the main interface up first, otherwise finding it hidden after completion would
        // prove nothing.
        s.Controller.ObjectiveDialogueOk_Button_Click();
        f.Scene.SendMessage(s.Root, "LevelCompleted");
        Assert.False(s.Main.ActiveSelf);
        Assert.False(s.General.ActiveSelf);
        Assert.False(s.Fail.ActiveSelf);

        // 3.9 and then 0.15 seconds bracket the 4-second wait; until it ends neither outcome nor
        // scene may change.
        f.StepSeconds(3.9f);
        Assert.Equal("", f.Store.ReadText("LevelEnd"));
        Assert.Equal("Test", f.SceneName);

        f.StepSeconds(0.15f);
        Assert.Equal("complete", f.Store.Flushed("LevelEnd"));
        Assert.Equal("LevelEnd", f.SceneName);
    }

    [Fact]
    public void A_failure_during_the_completion_wait_finishes_first_and_the_level_ends_as_GameOver()
    {
        using var f = EngineFixture.Play();
        var s = Level(f);
        f.Scene.SendMessage(s.Root, "LevelCompleted");
        f.StepSeconds(1f);
        f.Scene.SendMessage(s.Root, "LevelFailed");
        Assert.True(s.Fail.ActiveSelf);

        // The failure comes 1 second in and waits 2, so it ends at 3, before the completion's 4.
        // At 2.9 nothing is stored yet, and at 3.05 the level has ended as GameOver.
        f.StepSeconds(1.9f);
        Assert.Equal("", f.Store.ReadText("LevelEnd"));
        f.StepSeconds(0.15f);
        Assert.Equal("GameOver", f.Store.Flushed("LevelEnd"));
        Assert.Equal("LevelEnd", f.SceneName);
    }

    [Fact]
    public void Endings_finishing_in_the_same_frame_keep_the_first_outcome()
    {
        // Quarter-second frames are exact in binary, so both waits end in the same frame:
        // completion at 0 + 4, failure at 2 + 2.
        using var f = EngineFixture.Play(0.25f);
        var s = Level(f);
        f.Scene.SendMessage(s.Root, "LevelCompleted");
        f.StepSeconds(2f);
        f.Scene.SendMessage(s.Root, "LevelFailed");
        // At most 20 frames, or 5 seconds, which is enough for both waits.
        f.StepUntil(() => f.SceneName == "LevelEnd", 20);
        Assert.Equal("complete", f.Store.Flushed("LevelEnd"));
    }

    /// <summary>A second behaviour on the controller's object that answers the same messages.</summary>
    public sealed class MessageEcho : Behaviour
    {
        /// <summary>
        /// Keeps arrival order, so the test can compare it with the order of sending.
        /// </summary>
        public readonly List<string> Heard = new();
        public void Help_Dialogue() => Heard.Add("Help_Dialogue");
        public void NextObjective_Message_Display() => Heard.Add("NextObjective_Message_Display");
        public void LevelCompleted() => Heard.Add("LevelCompleted");
        public void LevelFailed() => Heard.Add("LevelFailed");
    }

    [Fact]
    public void Every_message_reaches_every_behaviour_on_the_controllers_object()
    {
        using var f = EngineFixture.Play();
        MessageEcho echo = null!;
        var s = Level(f, extra: d => echo = d.Root.Add<MessageEcho>());
        string[] messages = { "Help_Dialogue", "NextObjective_Message_Display", "LevelCompleted", "LevelFailed" };

        // Two receivers each time, the controller and the echo; a lower count would mean delivery
        // stopped at the first behaviour that answered.
        foreach (var m in messages) Assert.Equal(2, f.Scene.SendMessage(f.Scene.Find("GameController")!, m));

        Assert.Equal(messages, echo.Heard);
        Assert.True(s.Help.ActiveSelf);
        Assert.True(s.Objective.ActiveSelf);
        Assert.True(s.Fail.ActiveSelf);
        Assert.False(s.Main.ActiveSelf);
    }

    [Fact]
    public void Next_station_message_shows_for_3_seconds()
    {
        using var f = EngineFixture.Play();
        var s = Level(f);
        s.Controller.ObjectiveDialogueOk_Button_Click();

        f.Scene.SendMessage(s.Root, "NextObjective_Message_Display");
        Assert.True(s.Objective.ActiveSelf);
        // Child 1 is the OK row, hidden because this message closes by itself after its 3 seconds.
        Assert.False(s.Objective.Child(1)!.ActiveSelf);
        Assert.Equal("    -> Drive Train To Next Station!!!", s.ObjectiveText.Value);

        f.StepSeconds(2.9f);
        Assert.True(s.Objective.ActiveSelf);
        f.StepSeconds(0.15f);
        Assert.False(s.Objective.ActiveSelf);
    }

    [Fact]
    public void The_horn_never_overlaps_itself()
    {
        using var f = EngineFixture.Play();
        var s = Level(f);
        var horn = Clips.Silent("horn", 1f);

        // Goes through SendMessage with the clip as argument, while the later calls go straight to
        // the method; both must obey the same flag.
        Assert.Equal(1, f.Scene.SendMessage(s.Root, "Play_horn_sound", horn));
        f.StepSeconds(0.2f);
        s.Controller.Play_horn_sound(horn);
        Assert.Equal(1, f.Audio.Count("horn"));
        // False means the horn is busy. The press at 0.2 seconds is dropped, not queued.
        Assert.False(s.Controller.horn_sound_bool);

        // 1.1 seconds after the first press, past the end of the 1-second clip, so the horn is
        // free again.
        f.StepSeconds(0.9f);
        Assert.True(s.Controller.horn_sound_bool);
        s.Controller.Play_horn_sound(horn);
        Assert.Equal(2, f.Audio.Count("horn"));
    }

    [Fact]
    public void The_horn_is_silent_when_its_clip_is_the_sources_own_clip()
    {
        using var f = EngineFixture.Play();
        var s = Level(f);
        var horn = Clips.Silent("horn", 1f);
        // A horn clip equal to the source's own clip is refused before the flag is taken, so the
        // flag stays true.
        s.Controller.self_audiosource!.Clip = horn;
        s.Controller.Play_horn_sound(horn);
        Assert.Equal(0, f.Audio.Count("horn"));
        Assert.True(s.Controller.horn_sound_bool);
    }

    [Fact]
    public void Music_plays_once_on_the_main_camera()
    {
        using var f = EngineFixture.Play();
        var s = Level(f, extra: d =>
        {
            var far = d.Root.Scene!.Create("MapCamera");
            // The map camera is created first, has the greater depth and carries its own audio
            // source, so it could be mistaken for the main one.
            far.Add<Stopline.Platform.Rendering.Camera>().Depth = 2;
            far.Add<Stopline.Platform.Audio.AudioSource>();
            var main = d.Root.Scene!.Create("MainCamera");
            main.Add<Stopline.Platform.Rendering.Camera>().Depth = 0;
            main.Add<Stopline.Platform.Audio.AudioSource>();
            d.Controller.music = Clips.Silent("music", 2f);
        });
        s.Controller.PlayMusic();
        // The whole list is compared, so music started on both cameras would show up as a second
        // entry.
        Assert.Equal(new[] { "music" }, f.Audio.Played);
    }
}
