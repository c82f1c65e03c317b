/*
 * Covers the automatic pause and the R key's retry. Driving starts a level run and LevelEnd starts
 * the result scene from a prepared store; tests then change the input state, step the engine and
 * look at dialogs, time scale and scene requests. Input is acted on only when a frame runs, so the
 * order of input changes and steps is part of each case. Looking away pauses once: an open dialog
 * uses it up, while a hidden pause button puts it off until the button returns.
 */
using Stopline.Platform.Input;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Play;
using Stopline.Screens;
using Stopline.Tests.Game.Levels;

namespace Stopline.Tests.Game.Play;

/// <summary>
/// The drive pauses by itself when the player looks away (the window loses the focus, the gamepad
/// in use is unplugged), and R plays the level again from the pause dialog and the level end.
/// All through the real driving and level-end scenes, the engine's frames and its interface pass.
/// </summary>
public sealed class AutoPauseAndRetryTests
{
    /// <summary>Level 1 under way: the objective answered, the train running.</summary>
    private static (LevelRun Run, GameController Controller) Driving()
    {
        var run = new LevelRun(1, 0, helpSeen: true);
        run.Drive(1f);
        var controller = run.Scene.Find("GameController")!.Get<GameController>()!;
        // Makes sure that no dialog is up and that time runs, so a pause seen later comes from the
        // test's own input.
        Assert.False(run.Engine.Interface.DialogUp);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        return (run, controller);
    }

    private static void AssertPausedAsByTheButton(LevelRun run, GameController c)
    {
        Assert.True(c.PauseDialogue!.ActiveSelf);
        // Being active is not enough: the dialog must also be the one on top in the interface,
        // which receives the player's answers.
        Assert.Same(c.PauseDialogue.Get<UiDialog>(), run.Engine.Interface.FindTopDialog());
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        // The type is written in full because System.Threading has a Timer too.
        Assert.False(c.Timeee!.Get<Stopline.Play.Timer>()!.Enabled);
        // The single click ties the automatic pause to the button's own path, and shows that it
        // went through once.
        Assert.Equal(1, run.Audio.Count("click"));
    }

    private static void UseGamepad(InputState input, Action<InputState> use)
    {
        input.GamepadConnected = true;
        use(input);
    }

    /// <summary>
    /// The focus row looks away at once. The gamepad rows only bring the pad into use, by a button
    /// or by a stick pushed to 0.8; the test unplugs it later.
    /// </summary>
    public static IEnumerable<object[]> LookingAway() => new[]
    {
        new object[] { "focus", (Action<InputState>)(i => i.SetFocus(false)) },
        new object[] { "pad button", (Action<InputState>)(i => { UseGamepad(i, p => p.SetGamepadButton(GamepadButton.South, true)); }) },
        new object[] { "pad stick", (Action<InputState>)(i => { UseGamepad(i, p => p.GamepadLeftY = 0.8f); }) },
    };

    [Theory, MemberData(nameof(LookingAway))]
    public void Looking_away_from_the_drive_opens_the_pause_dialog_as_the_pause_button_would(string how, Action<InputState> lookAway)
    {
        var (run, c) = Driving();
        var input = run.Engine.Input;
        lookAway(input);
        run.Engine.Step();
        // Button and stick are released before the pad is unplugged, so the pause has to rest on
        // the pad having been used earlier and not on an input still held.
        if (how != "focus")
        {
            // The gamepad was in use; now its cable comes out.
            input.SetGamepadButton(GamepadButton.South, false);
            input.GamepadLeftY = 0f;
            Assert.False(c.PauseDialogue!.ActiveSelf);
            input.GamepadConnected = false;
        }
        run.Engine.Step();
        AssertPausedAsByTheButton(run, c);

        // Coming back does not resume by itself; the player resumes, and it stays resumed.
        input.SetFocus(true);
        // Ten frames with the focus back must leave the dialog open. After the resume the gamepad
        // rows still have no pad connected, so a missing pad must not pause again by itself.
        run.Engine.Step(10);
        Assert.True(c.PauseDialogue!.ActiveSelf);
        Assert.True(run.Scene.Find("Resume")!.Get<UiButton>()!.Press());
        run.Engine.Step(10);
        Assert.False(c.PauseDialogue.ActiveSelf);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_gamepad_that_was_never_used_can_come_and_go_without_a_pause()
    {
        var (run, c) = Driving();
        var input = run.Engine.Input;
        input.GamepadConnected = true;
        // Compare the 0.1 here with the 0.8 that counts as use above: a small deflection must not
        // mark the pad as used.
        input.GamepadLeftY = 0.1f; // a resting stick's drift
        run.Engine.Step(5);
        input.GamepadConnected = false;
        run.Engine.Step(5);
        Assert.False(c.PauseDialogue!.ActiveSelf);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_dialog_already_up_holds_the_game_and_no_pause_follows_it()
    {
        var (run, c) = Driving();
        var input = run.Engine.Input;
        run.Scene.SendMessage(c.Owner, "Help_Dialogue");
        run.Engine.Step();
        // The focus goes while the help dialogue already holds the game, and stays away for the
        // rest of the test. After the help is answered no pause may follow, so this loss must not
        // be kept for later.
        input.SetFocus(false);
        run.Engine.Step(5);
        Assert.False(c.PauseDialogue!.ActiveSelf);
        Assert.True(c.Help_Dialogue_!.ActiveSelf);

        // Answered with the gamepad while the window is still in the background.
        Assert.True(run.Scene.Find("Help OK")!.Get<UiButton>()!.Press());
        run.Engine.Step(5);
        Assert.False(c.PauseDialogue.ActiveSelf);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Unlike a loss of focus under a dialog, one that happens while the button is hidden is held
    /// back, and it lapses if the focus returns first.
    /// </summary>
    [Theory]
    [InlineData(false, true)]   // still away when the controls come back: the pause opens then
    [InlineData(true, false)]   // back before that: nothing to pause for
    public void Looking_away_while_the_pause_button_is_hidden_pauses_when_it_comes_back(bool backFirst, bool pauses)
    {
        var (run, c) = Driving();
        var input = run.Engine.Input;
        // A cut-scene hides the driving interface, the pause button with it.
        c.MainCanves!.SetActive(false);
        input.SetFocus(false);
        // Time must go on at normal speed for all 30 frames, since nothing is paused yet.
        run.Engine.Step(30);
        Assert.False(c.PauseDialogue!.ActiveSelf);
        Assert.Equal(1f, run.Engine.Time.TimeScale);

        if (backFirst) input.SetFocus(true);
        // A frame with the focus back and the button still hidden lets the return be noticed
        // before the interface reappears.
        run.Engine.Step();
        c.MainCanves.SetActive(true);
        run.Engine.Step(2);
        Assert.Equal(pauses, c.PauseDialogue.ActiveSelf);
        Assert.Equal(pauses ? 0f : 1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void R_in_the_pause_dialog_restarts_the_level_and_does_nothing_while_driving_or_under_another_dialog()
    {
        var (run, c) = Driving();
        var input = run.Engine.Input;
        // R is tried first with no dialog and then under the help dialogue. The single null check
        // after both covers the two cases.
        input.TapKey(Key.R);
        run.Engine.Step();
        run.Scene.SendMessage(c.Owner, "Help_Dialogue");
        run.Engine.Step();
        input.TapKey(Key.R);
        run.Engine.Step();
        Assert.Null(run.EndRequested);
        Assert.True(run.Scene.Find("Help OK")!.Get<UiButton>()!.Press());

        input.TapKey(Key.P);
        run.Engine.Step();
        Assert.True(c.PauseDialogue!.ActiveSelf);
        input.TapKey(Key.R);
        run.Engine.Step();
        // The retry asks for the driving scene again, sets the time scale back to 1, which the
        // pause had made 0, and leaves the stored level number alone.
        Assert.Equal("GamePlay", run.EndRequested?.Scene);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.Equal(1, run.Store.ReadInt("Level"));
    }

    /// <summary>
    /// Starts the result scene after a "GameOver" on level 4. The store is filled before the scene
    /// starts, so its start steps find the values. With a rate cycle of 0 the rate-us prompt comes
    /// up over the results; the tests use 1 to do without it. The caller disposes the returned
    /// fixture.
    /// </summary>
    private static (EngineFixture Fx, LevelCompleteScript Script) LevelEnd(int rateCycle)
    {
        var fx = EngineFixture.Play();
        fx.Store.WriteInt("Level", 4);
        fx.Store.WriteText("LevelEnd", "GameOver");
        fx.Store.WriteInt("Rate_us_bool_manager", rateCycle);
        fx.Start(LevelEndScene.Build);
        fx.Step();
        return (fx, fx.Scene.FindBehaviour<LevelCompleteScript>()!);
    }

    [Fact]
    public void R_on_the_level_end_replays_the_level_as_the_replay_button_would()
    {
        var (fx, script) = LevelEnd(rateCycle: 1);
        using (fx)
        {
            fx.Engine.Input.TapKey(Key.R);
            fx.Step();
            // Exactly one request is expected, together with the loading screen, one click and
            // level 4 still stored: the same level again, not the next.
            Assert.Equal("GamePlay", Assert.Single(fx.Requests).Scene);
            Assert.True(script.loading!.ActiveSelf);
            Assert.Equal(1, fx.Audio.Count("click"));
            Assert.Equal(4, fx.Store.ReadInt("Level"));
        }
    }

    [Fact]
    public void R_waits_while_the_rate_us_prompt_hides_the_results()
    {
        var (fx, script) = LevelEnd(rateCycle: 0);
        using (fx)
        {
            // Confirms that the prompt is really up; otherwise an ignored key would prove nothing
            // about it.
            Assert.True(script.RateDialog!.ActiveSelf);
            fx.Engine.Input.TapKey(Key.R);
            fx.Step();
            Assert.Empty(fx.Requests);
            Assert.Null(fx.Engine.RequestedScene);
            Assert.False(script.loading!.ActiveSelf);
        }
    }
}
