/*
 * Tests the ad dialogs from two sides: AdScreenHandler, which shows and hides them by index, and
 * AdScreenStateBehaviour, which switches a dialog off when its closing animation ends. The handler
 * tests share Dialogs, which builds a scene with a given number of dialogs and steps it once
 * before handing them over.
 */
using Stopline.Ads;
using Stopline.Platform.Animation;
using Stopline.Platform.Scenes;
using Stopline.Tests.Game.Play;

namespace Stopline.Tests.Game.Ads;

public class AdDialogTests
{
    private static (AdScreenHandler handler, SceneObject[] dialogs) Dialogs(EngineFixture f, int count)
    {
        AdScreenHandler handler = null!;
        var dialogs = new SceneObject[count];
        f.Start(scene =>
        {
            handler = scene.Create("AdScreens").Add<AdScreenHandler>();
            // The row is filled inside the start callback, before the first step, so the handler
            // has its dialogs by the time the scene runs.
            handler.dialogAnimator = new Animator?[count];
            for (int i = 0; i < count; i++)
            {
                dialogs[i] = scene.Create("Dialog" + i);
                handler.dialogAnimator[i] = dialogs[i].Add<Animator>();
            }
        });
        f.Step();
        return (handler, dialogs);
    }

    [Fact]
    public void Dialogs_start_hidden_and_hide_closes_the_selected_dialog_not_the_last_shown()
    {
        using var f = EngineFixture.Play();
        var (handler, dialogs) = Dialogs(f, 3);
        Assert.All(dialogs, d => Assert.False(d.ActiveSelf));

        // Two dialogs are up at once: showing 0 leaves 2 open, and the hide then closes 0 alone.
        handler.showDialog(2);
        handler.showDialog(0);
        handler.hideDialog();

        Assert.False(dialogs[0].ActiveSelf);
        Assert.True(dialogs[2].ActiveSelf);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 5)]
    [InlineData(0, -2)]
    public void An_index_outside_the_dialogs_is_rejected(int shown, int selected)
    {
        using var f = EngineFixture.Play();
        var (handler, dialogs) = Dialogs(f, 3);
        // All three are switched on first, so a wrongly closed dialog would show. A bad shown
        // index goes to showDialog; otherwise the bad selected index is tried through hideDialog.
        foreach (var d in dialogs) d.SetActive(true);
        handler.selectedDialogIndex = selected;

        if (shown is < 0 or >= 3) handler.showDialog(shown);
        else handler.hideDialog();

        Assert.All(dialogs, d => Assert.True(d.ActiveSelf));
        Assert.Single(f.TakeErrors());
    }

    [Fact]
    public void An_empty_row_of_dialogs_starts_quietly()
    {
        using var f = EngineFixture.Play();
        Dialogs(f, 0);
    }

    [Fact]
    public void Leaving_a_closing_state_switches_the_dialog_off()
    {
        using var f = EngineFixture.Play();
        Animator animator = null!;
        f.Start(scene =>
        {
            animator = scene.Create("PromoDialog").Add<Animator>();
            animator.AddState("Open");
            // Closing lasts 0.5 s: after 0.4 s the dialog is still on, and at 0.6 s the state has
            // been left and the dialog is off.
            animator.AddState("Closing", 0.5f, next: "Closed").ExitListeners.Add(new AdScreenStateBehaviour());
            animator.AddState("Closed");
        });
        f.Step();
        animator.Play("Closing");
        f.StepSeconds(0.4f);
        Assert.True(animator.Owner.ActiveSelf);

        f.StepSeconds(0.2f);
        Assert.False(animator.Owner.ActiveSelf);
        Assert.Equal(1, f.Log.Count("State Exit"));
    }
}
