/*
 * Runs the level-end scene against values placed in the store and checks what its script shows,
 * saves and loads. Open fills the store, starts the scene and plays one frame, so each test begins
 * with the outcome already applied. The tests then press buttons or let time pass and read the
 * result from the script's objects, the store, the log, the audio record or the requested scene.
 * Where the results panel is needed, the rate prompt is kept away by storing position 1 in its
 * cycle.
 */
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Play;
using Stopline.Screens;

namespace Stopline.Tests.Game.Play;

public sealed class LevelEndTests
{
    /// <summary>
    /// Arranging comes before Start so that the scene's first frame finds the stored values; a
    /// value written later would miss it. The fixture is returned undisposed, so each caller wraps
    /// it in a using block.
    /// </summary>
    private static (EngineFixture fx, LevelCompleteScript script) Open(Action<MemoryStore> arrange)
    {
        var fx = EngineFixture.Play();
        arrange(fx.Store);
        fx.Start(LevelEndScene.Build);
        fx.Step();
        var script = fx.Scene.FindBehaviour<LevelCompleteScript>()!;
        return (fx, script);
    }


    /// <summary>
    /// Only "GameOver" is a failure; an empty outcome counts as a completion. Finishing level 3
    /// with 3 unlocked opens 4, replaying it with 5 unlocked leaves 5, and level 10 opens nothing
    /// further. The 100 coin reward depends on the balance before it is paid: 9950 becomes 10050
    /// with no clamping, while 10000 stays 10000.
    /// </summary>
    [Theory]
    // outcome, timeUp, level, unlocked before, coins before, unlocked after, coins after
    [InlineData("", 0, 3, 3, 50f, 4, 150f)]
    [InlineData("complete", 0, 3, 5, 50f, 5, 150f)]
    [InlineData("complete", 0, 10, 10, 0f, 10, 100f)]
    [InlineData("", 0, 1, 1, 9950f, 2, 10050f)]
    [InlineData("", 0, 1, 1, 10000f, 2, 10000f)]
    [InlineData("GameOver", 0, 3, 3, 50f, 3, 50f)]
    [InlineData("GameOver", 1, 3, 3, 50f, 3, 50f)]
    public void Outcome_decides_panel_unlock_and_reward(string outcome, int timeUp, int level, int unlocked, float coins,
        int unlockedAfter, float coinsAfter)
    {
        var (fx, script) = Open(s =>
        {
            s.WriteText("LevelEnd", outcome);
            s.WriteInt("timeUp", timeUp);
            s.WriteInt("Level", level);
            s.WriteInt("unlocking_no_pref", unlocked);
            s.WriteFloat("TotalCoins", coins);
        });
        using (fx)
        {
            bool failed = outcome == "GameOver";
            Assert.Equal(failed, script.overText!.ActiveSelf);
            Assert.Equal(!failed, script.CompleteText!.ActiveSelf);
            Assert.Equal(!failed, script.NextButton!.ActiveSelf);
            Assert.Equal(failed && timeUp == 1, script.TimesUptext!.ActiveSelf);
            Assert.Equal(unlockedAfter, fx.Store.ReadInt("unlocking_no_pref"));
            Assert.Equal(coinsAfter, fx.Store.ReadFloat("TotalCoins"));
            Assert.Equal(coinsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), script.currencyText!.Value);
            // A raised unlock is flushed at once (before the reward); the reward waits for a later flush.
            if (unlockedAfter > unlocked) Assert.Equal(unlockedAfter.ToString(), fx.Store.Flushed("unlocking_no_pref"));
            // A flush copies every written key, so raising the unlock also saves the coins as they
            // stood then. With 50 coins at level 3 the flushed text is "50" although the store
            // already reads 150. Without a raise the key has not been flushed at all, hence null.
            var flushedCoins = fx.Store.Flushed("TotalCoins");
            if (unlockedAfter > unlocked) Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), flushedCoins);
            else Assert.Null(flushedCoins);
        }
    }

    [Fact]
    public void Reward_text_appears_a_second_after_a_completion()
    {
        // No outcome is written, which counts as a completion. The checks at 0.9 and 1.1 seconds
        // bracket the one second delay.
        var (fx, script) = Open(s => s.WriteInt("Level", 1));
        using (fx)
        {
            Assert.False(script.donorCoins!.Owner.ActiveSelf);
            fx.StepSeconds(0.9f);
            Assert.False(script.donorCoins.Owner.ActiveSelf);
            fx.StepSeconds(0.2f);
            Assert.True(script.donorCoins.Owner.ActiveSelf);
            Assert.Equal("100+", script.donorCoins.Owner.Get<UiText>()!.Value);
        }
    }

    /// <summary>
    /// The stored position runs 0, 1, 2 and back to 0, and the prompt shows at 0. A value outside
    /// the cycle, such as 7, shows no prompt and is left as it is.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(1, false, 2)]
    [InlineData(2, false, 0)]
    [InlineData(7, false, 7)]
    public void Rate_prompt_shows_every_third_visit(int position, bool prompt, int next)
    {
        var (fx, script) = Open(s =>
        {
            s.WriteText("LevelEnd", "GameOver");
            s.WriteInt("Rate_us_bool_manager", position);
        });
        using (fx)
        {
            Assert.Equal(prompt, script.RateDialog!.ActiveSelf);
            // Within the cycle, the prompt and the results panel exclude each other. For position
            // 7 the test makes no claim about the panel.
            if (position is 0 or 1 or 2) Assert.Equal(!prompt, script.dialogue!.ActiveSelf);
            Assert.Equal(next, fx.Store.ReadInt("Rate_us_bool_manager"));
            Assert.Contains("rtttt" + next, fx.Log.Lines);
        }
    }

    [Fact]
    public void Answering_the_prompt_reveals_the_results_and_yes_opens_the_store_page()
    {
        // With nothing stored the position acts as 0, so the prompt is open and the results wait
        // behind it.
        var (fx, script) = Open(_ => { });
        using (fx)
        {
            Assert.True(script.RateDialog!.ActiveSelf);
            Assert.True(script.RateDialogYesButton!.Get<UiButton>()!.Press());
            Assert.False(script.RateDialog.ActiveSelf);
            Assert.True(script.dialogue!.ActiveSelf);
            // Reading the flushed value proves that the answer was saved, not merely written.
            Assert.Equal("1", fx.Store.Flushed("rate"));
            Assert.Single(fx.Device.OpenedAddresses);
            Assert.Contains("id=", fx.Device.OpenedAddresses[0]);
        }
    }

    [Theory]
    [InlineData("RefreshButton", "GamePlay")]
    [InlineData("homeButton", "Home")]
    [InlineData("NextButton", "CarChooseScene 1")]
    public void Results_buttons_leave_with_a_click_and_the_loading_overlay(string button, string scene)
    {
        var (fx, script) = Open(s => s.WriteInt("Rate_us_bool_manager", 1));
        using (fx)
        {
            fx.Catalogue.Add("CarChooseScene 1", _ => { });
            Assert.True(fx.Scene.Find(button)!.Get<UiButton>()!.Press());
            Assert.True(script.loading!.ActiveSelf);
            Assert.Equal(1, fx.Audio.Count("click"));
            // Pressing only requests the scene; the change itself happens in the next step.
            Assert.Equal(scene, fx.Engine.RequestedScene);
            fx.Step();
            Assert.Equal(scene, fx.SceneName);
        }
    }

    [Fact]
    public void Nothing_under_the_loading_overlay_can_be_clicked()
    {
        var (fx, script) = Open(s => s.WriteInt("Rate_us_bool_manager", 1));
        using (fx)
        {
            fx.Catalogue.Add("CarChooseScene 1", _ => { });
            // The overlay is switched on directly, with no button pressed, so a scene request seen
            // later could only come from a click that got through it.
            script.loading!.SetActive(true);
            fx.Step();
            var input = fx.Engine.Input;
            foreach (var button in new[] { script.RefreshButton!, script.homeButton!, script.NextButton! })
            {
                // Real pointer input is used here because calling Press on the button would bypass
                // the overlay. The button goes down and up in separate frames, so that a full
                // click is offered at each centre.
                var at = button.Get<AnchoredRect>()!.Resolve(input.ScreenWidth, input.ScreenHeight).Center;
                input.SetPointerFromTop(at);
                input.SetButton(Stopline.Platform.Input.PointerButton.Left, true);
                fx.Step();
                input.SetButton(Stopline.Platform.Input.PointerButton.Left, false);
                fx.Step();
            }
            Assert.Empty(fx.Requests);
            Assert.Null(fx.Engine.RequestedScene);
        }
    }
}
