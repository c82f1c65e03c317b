/*
 * Checks that keyboard keys act by pressing the buttons on screen. Build makes a DrivingScreen,
 * adds DrivingKeys and gives the dialogs UiDialog answers, with every button writing its name to
 * Keys.Pressed. Tap sends one key and steps one frame. Tests then compare the order of names in
 * Pressed with the state of the dialogs and the time scale, which shows both that the right button
 * was pressed and that the controller reacted.
 */
using Stopline.Play;
using Stopline.Platform.Input;
using Stopline.Platform.Ui;

namespace Stopline.Tests.Game.Play;

/// <summary>
/// Pausing reaches process-wide ad state, so these tests share a collection with the controller's
/// and do not run in parallel with them.
/// </summary>
[Collection("ad facade")]
public class DrivingKeysTests
{
    private sealed class Keys
    {
        public DrivingScreen Screen = null!;
        public DrivingKeys Driver = null!;
        public List<string> Pressed = new();
    }

    /// <summary>
    /// The tutorial flag is stored before the scene starts, because the controller picks its first
    /// dialog from it at start.
    /// </summary>
    private static Keys Build(EngineFixture f, int tutorialSeen = 1)
    {
        var k = new Keys();
        f.Store.WriteInt("tutorial", tutorialSeen);
        f.Start(scene => k.Screen = DrivingScreen.Build(scene, s =>
        {
            var c = s.Controller;
            // A button that just records its name, for actions the controller has no part in here.
            UiButton Plain(Stopline.Platform.Scenes.SceneObject parent, string name)
            {
                var b = scene.Create(name, parent).Add<UiButton>();
                b.Bind(() => k.Pressed.Add(name));
                return b;
            }
            // Runs the named controller handler and also records the press, so a test sees both
            // the effect and the button it came through.
            UiButton On(Stopline.Platform.Scenes.SceneObject parent, string name, string handler)
            {
                var b = scene.Create(name, parent).Add<UiButton>();
                b.Bind(c, handler);
                b.Bind(() => k.Pressed.Add(name));
                return b;
            }
            k.Driver = s.Root.Add<DrivingKeys>();
            k.Driver.PauseButton = On(s.Main, "Pause", nameof(GameController.PauseBtn));
            k.Driver.CameraSwitchButton = Plain(s.Main, "Camera");
            k.Driver.HornButton = Plain(s.Main, "Horn");
            // Resume is both answer and way back here, and P joins Escape as a back key, which is
            // what lets P close the pause it opened.
            Answers(s.Pause, On(s.Pause, "Resume", nameof(GameController.ResumeBtn))).BackKeys = new[] { Key.Escape, Key.P };
            Answers(s.Tutorial, On(s.Tutorial, "TutorialCancel", nameof(GameController.TutorialCancel_Button_Click)));
            // The UiDialog sits on the OK row, child 1, rather than on the objective dialog's
            // root; that row is what the next-station message hides.
            Answers(s.Objective.Child(1)!, On(s.Objective.Child(1)!, "ObjectiveOk", nameof(GameController.ObjectiveDialogueOk_Button_Click)));
            Answers(s.Help, On(s.Help, "HelpOk", nameof(GameController.Help_Ok_Button_Click)));
            // No button at all: neither Enter nor a back key has anything to press on the failure
            // dialog.
            Answers(s.Fail, null);
        }));
        f.Step();
        return k;
    }

    private static UiDialog Answers(Stopline.Platform.Scenes.SceneObject dialog, UiButton? button)
    {
        var d = dialog.Add<UiDialog>();
        d.Answer = button;
        d.Back = button;
        return d;
    }

    /// <summary>
    /// The step is needed for the tapped key to be handled before the caller asserts.
    /// </summary>
    private static void Tap(EngineFixture f, Key key)
    {
        f.Engine.Input.TapKey(key);
        f.Step();
    }

    [Fact]
    public void Enter_presses_the_dialog_on_screen_and_P_or_Escape_toggle_the_pause_through_its_buttons()
    {
        using var f = EngineFixture.Play();
        var k = Build(f);

        Tap(f, Key.Enter); // the objective dialog's OK: driving starts
        Assert.True(k.Screen.Main.ActiveSelf);
        Assert.False(k.Screen.Objective.ActiveSelf);

        Tap(f, Key.P);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.True(k.Screen.Pause.ActiveSelf);
        Assert.False(k.Screen.Timer.Enabled);

        Tap(f, Key.Escape);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.False(k.Screen.Pause.ActiveSelf);

        f.Scene.SendMessage(k.Screen.Root, "Help_Dialogue");
        Tap(f, Key.Enter);
        Assert.False(k.Screen.Help.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);

        Tap(f, Key.P);
        Tap(f, Key.Enter); // on the pause dialog Enter resumes
        Assert.False(k.Screen.Pause.ActiveSelf);

        Tap(f, Key.C);
        Tap(f, Key.H);
        // The first Pause and Resume come from P and Escape, the second pair from P and Enter.
        Assert.Equal(new[] { "ObjectiveOk", "Pause", "Resume", "HelpOk", "Pause", "Resume", "Camera", "Horn" }, k.Pressed);
    }

    [Fact]
    public void Keys_press_nothing_that_is_not_on_screen_and_Enter_walks_from_the_tutorial_to_driving()
    {
        using var f = EngineFixture.Play();
        var k = Build(f, tutorialSeen: 0);
        // With the tutorial up the main interface stays active, so it is hidden by hand to take
        // the Pause and Horn buttons off screen.
        k.Screen.Main.SetActive(false);
        Tap(f, Key.P);
        Tap(f, Key.H);
        Assert.Empty(k.Pressed);
        Assert.Equal(1f, f.Engine.Time.TimeScale);

        Tap(f, Key.Enter);
        Tap(f, Key.Enter);
        Assert.Equal(new[] { "TutorialCancel", "ObjectiveOk" }, k.Pressed);
        Assert.True(k.Screen.Main.ActiveSelf);
    }

    [Fact]
    public void While_a_dialog_is_up_the_driving_keys_do_nothing_and_only_the_dialog_answers()
    {
        using var f = EngineFixture.Play();
        var k = Build(f);
        Tap(f, Key.Enter);
        // Drops the ObjectiveOk press, so the lists below start with the help dialog.
        k.Pressed.Clear();

        f.Scene.SendMessage(k.Screen.Root, "Help_Dialogue");
        f.Step();
        Assert.Same(k.Screen.Help.Get<UiDialog>(), f.Engine.Interface.TopDialog);
        foreach (var key in new[] { Key.P, Key.C, Key.H })
        {
            Tap(f, key);
            // Time stands still because of the help dialog; a leaked P would show in the pause
            // dialog or in Pressed.
            Assert.Equal(0f, f.Engine.Time.TimeScale);
            Assert.False(k.Screen.Pause.ActiveSelf);
        }
        Assert.Empty(k.Pressed);
        Tap(f, Key.Escape); // the help dialog's way back is its OK
        Assert.Equal(new[] { "HelpOk" }, k.Pressed);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        f.Step();
        Assert.False(f.Engine.Interface.DialogUp);

        // The key that closes a dialog does nothing else in that frame: P resumes, it does not pause again.
        Tap(f, Key.P);
        // The first P pauses, this one resumes through the pause dialog's back key.
        Tap(f, Key.P);
        Assert.False(k.Screen.Pause.ActiveSelf);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.Equal(new[] { "HelpOk", "Pause", "Resume" }, k.Pressed);

        f.Scene.SendMessage(k.Screen.Root, "LevelFailed");
        f.Step();
        Tap(f, Key.P);
        Tap(f, Key.Enter);
        // Unchanged by P and Enter: the failure dialog blocks the driving keys and has no answer
        // of its own.
        Assert.Equal(new[] { "HelpOk", "Pause", "Resume" }, k.Pressed);
    }
}
