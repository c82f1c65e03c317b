/*
 * Checks the level selection and mode screens by opening one with MenuScreens.Open, pressing
 * buttons by object name and reading back what the press asked for. Open has already run one step,
 * so the screen is built when the checks begin. No step follows a press, so the tests see the
 * requested scene, the stored level and the loading overlay while the old screen is still there.
 */
using Stopline.Progress;
using Stopline.Screens;

namespace Stopline.Tests.Game.Progress;

public sealed class MissionSelectionTests
{
    [Theory]
    // stored counter (absent = 0), level pressed, whether it starts
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(3, 4, false)]
    [InlineData(3, 3, true)]
    [InlineData(10, 10, true)]
    public void Locks_follow_the_unlock_counter_and_a_locked_level_ignores_presses(int counter, int pressed, bool starts)
    {
        // The key is written only above zero, so the rows with 0 open the screen on a store that
        // lacks it.
        using var fx = MenuScreens.Open(SceneNames.LevelSelection2, s => { if (counter > 0) s.WriteInt("unlocking_no_pref", counter); });
        // An absent counter still opens level 1: Max(0, 1) = 1. A counter of 3 leaves levels 1 to
        // 3 without the overlay and shows it from 4 on.
        int unlocked = Math.Max(counter, 1);
        Assert.Equal(unlocked, fx.Store.ReadInt("unlocking_no_pref"));
        // The default of 1 can be read from the store but has not been flushed.
        if (counter == 0) Assert.Null(fx.Store.Flushed("unlocking_no_pref"));
        for (int level = 1; level <= LevelSelectionScene.LevelCount; level++)
        {
            var lockOverlay = fx.Scene.Find(LevelSelectionScene.ButtonName(level))!.Child(0)!;
            Assert.Equal(level > unlocked, lockOverlay.ActiveSelf);
        }

        fx.Button(LevelSelectionScene.ButtonName(pressed)).Press();
        if (starts)
        {
            Assert.Equal(SceneNames.GamePlay, fx.Engine.RequestedScene);
            Assert.Equal(pressed, fx.Store.FlushedInt("Level"));
            Assert.Equal(1, fx.Audio.Count("click"));
            Assert.True(fx.Scene.Find("loading", includeInactive: true)!.ActiveSelf);
            Assert.Contains("Button---Level_No." + pressed, fx.Log.Lines);
        }
        else
        {
            Assert.Null(fx.Engine.RequestedScene);
            // Level was not stored beforehand and reads as 0 when absent, so 0 shows that the
            // refused press wrote nothing.
            Assert.Equal(0, fx.Store.ReadInt("Level"));
            Assert.Empty(fx.Audio.Played);
        }
    }

    [Theory]
    [InlineData(SceneNames.LevelSelection2)]
    [InlineData(SceneNames.LevelSelection)]
    [InlineData(SceneNames.Levels)]
    public void Back_returns_home_without_a_click(string scene)
    {
        using var fx = MenuScreens.Open(scene);
        fx.Button("BackButton").Press();
        Assert.Equal(SceneNames.Home, fx.Engine.RequestedScene);
        Assert.Empty(fx.Audio.Played);
        Assert.True(fx.Scene.Find("loading", includeInactive: true)!.ActiveSelf);
    }

    [Theory]
    [InlineData(SceneNames.FreeMode, SceneNames.Levels)]
    [InlineData(SceneNames.SceneChooseScreen, SceneNames.LevelSelection)]
    public void Mode_screens_go_on_to_their_level_selection_or_back_to_the_depot(string scene, string next)
    {
        using var fx = MenuScreens.Open(scene);
        fx.Button("ContinueButton").Press();
        Assert.Equal(next, fx.Engine.RequestedScene);
        // The first fixture already holds a requested scene, so Back is tried on a fresh one.
        using var back = MenuScreens.Open(scene);
        back.Button("BackButton").Press();
        Assert.Equal(SceneNames.TrainDepot, back.Engine.RequestedScene);
    }
}
