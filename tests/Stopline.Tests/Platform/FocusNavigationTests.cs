/*
 * Plays the game's own menu screens without a mouse, then checks queued clicks. Input goes in
 * through the engine, one frame at a time; the tests follow the name of the focused object and the
 * list of scene requests, which shows what a press really started.
 */
using Stopline.Platform.Input;
using Stopline.Platform.Ui;
using Stopline.Progress;
using Stopline.Tests.Game.Progress;

namespace Stopline.Tests.Platform;

public sealed class FocusNavigationTests
{
    /// <summary>
    /// Taps a key for one frame and returns the name of the focused object, or null when the focus
    /// is hidden. Shift is held across that frame and let go afterwards, so it does not affect the
    /// next tap.
    /// </summary>
    private static string? Tap(EngineFixture fx, Key key, bool shift = false)
    {
        if (shift) fx.Engine.Input.SetKey(Key.Shift, true);
        fx.Engine.Input.TapKey(key);
        fx.Step();
        if (shift) fx.Engine.Input.SetKey(Key.Shift, false);
        return fx.Engine.Interface.Focus.Focused?.Owner.Name;
    }

    [Fact]
    public void The_main_menu_is_played_with_the_keyboard_alone()
    {
        using var fx = MenuScreens.Open(SceneNames.Home);
        Assert.Null(fx.Engine.Interface.Focus.Focused);
        // The first key shows the focus on the screen's first button; arrows then go by position.
        Assert.Equal("PlayButton", Tap(fx, Key.Down));
        Assert.True(fx.Button("PlayButton").HasFocus);
        Assert.Equal("DepotButton", Tap(fx, Key.Down));
        Assert.Equal("FeedbackButton", Tap(fx, Key.Down));
        Assert.Equal("PrivacyButton", Tap(fx, Key.Right));
        Assert.Equal("ExitButton", Tap(fx, Key.Right));
        // Arrows stop at the edge: with nothing further right, the focus stays. Tab instead goes
        // round, from the last button to the first and back with Shift.
        Assert.Equal("ExitButton", Tap(fx, Key.Right));
        Assert.Equal("PopUpButton", Tap(fx, Key.Up));
        Assert.False(fx.Button("PlayButton").HasFocus);
        Assert.Equal("SettingsButton", Tap(fx, Key.Tab));
        Assert.Equal("PlayButton", Tap(fx, Key.Tab));
        Assert.Equal("SettingsButton", Tap(fx, Key.Tab, shift: true));

        // Escape is the screen's way back: the exit question, which takes the focus while it is up.
        Tap(fx, Key.Escape);
        // The question needs a further frame before it has taken the focus.
        fx.Step();
        Assert.Equal("Exit_YesButton", fx.Engine.Interface.Focus.Focused?.Owner.Name);
        Assert.True(fx.Engine.Interface.DialogUp);
        // The focus stays inside the question, although the menu's buttons are still beneath it.
        Assert.Equal("Exit_YesButton", Tap(fx, Key.Up));
        Assert.Equal("Exit_NoButton", Tap(fx, Key.Right));
        Tap(fx, Key.Enter);
        fx.Step();
        Assert.False(fx.Engine.Interface.DialogUp);
        Assert.False(fx.Device.QuitAsked);
        // Closing the question puts the focus on the first button, not on the settings button that
        // had it before.
        Assert.Equal("PlayButton", fx.Engine.Interface.Focus.Focused?.Owner.Name);

        // A pointer press hides the focus; Enter on the focused button presses it.
        fx.Engine.Input.SetButton(PointerButton.Left, true);
        fx.Step();
        fx.Engine.Input.SetButton(PointerButton.Left, false);
        fx.Step();
        Assert.Null(fx.Engine.Interface.Focus.Focused);
        Assert.Equal("PlayButton", Tap(fx, Key.Tab));
        Tap(fx, Key.Enter);
        Assert.Equal(SceneNames.CarChoose, fx.Requests.Single().Scene);
    }

    [Fact]
    public void A_gamepad_moves_presses_and_goes_back()
    {
        // With 2 stored before the screen opens, level 2 can be started and level 7 cannot.
        using var fx = MenuScreens.Open(SceneNames.LevelSelection2, s => s.WriteInt("unlocking_no_pref", 2));
        void Pad(GamepadButton b)
        {
            // Press and release get a frame each, so the next call makes a fresh press.
            fx.Engine.Input.SetGamepadButton(b, true);
            fx.Step();
            fx.Engine.Input.SetGamepadButton(b, false);
            fx.Step();
        }
        Pad(GamepadButton.DpadRight);
        Assert.Equal("Level 1", fx.Engine.Interface.Focus.Focused?.Owner.Name);
        Pad(GamepadButton.DpadRight);
        // The first press only showed the focus on level 1 and the second moved to level 2. Down
        // then lands on level 7, five further on.
        Pad(GamepadButton.DpadDown);
        Assert.Equal("Level 7", fx.Engine.Interface.Focus.Focused?.Owner.Name);
        Pad(GamepadButton.South);
        // A locked level can take the focus, but pressing it asks for no scene.
        Assert.Empty(fx.Requests);
        Pad(GamepadButton.DpadUp);
        Pad(GamepadButton.South);
        Assert.Equal(2, fx.Store.ReadInt("Level"));
        Assert.Equal(SceneNames.GamePlay, fx.Requests.Single().Scene);
    }

    [Fact]
    public void A_queued_click_goes_to_whatever_is_on_top()
    {
        using var fx = MenuScreens.Open(SceneNames.Home);
        fx.Button("ExitButton").Press();
        fx.Step();
        // The exit question's backdrop covers the play button: the click lands on the backdrop.
        fx.Engine.Interface.Click(fx.Button("PlayButton"));
        fx.Step();
        Assert.Empty(fx.Requests);
        fx.Engine.Interface.Click(fx.Button("Exit_NoButton"));
        fx.Step();
        // The same click gets through once the question is closed, so it was the backdrop that
        // stopped it.
        fx.Engine.Interface.Click(fx.Button("PlayButton"));
        fx.Step();
        Assert.Equal(SceneNames.CarChoose, fx.Requests.Single().Scene);
    }
}
