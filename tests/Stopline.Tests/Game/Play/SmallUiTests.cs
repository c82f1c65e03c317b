/*
 * Checks three small scene components: a text that floats and fades, an object that hides after a
 * wait, and one that shows its target in certain levels. Each test builds its objects inside the
 * scene callback, steps the engine with a chosen frame length or time scale, and compares
 * positions, opacity and active state. Frame lengths of 0.25 seconds keep the expected values
 * exact.
 */
using System.Numerics;
using Stopline.Play;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Tests.Game.Play;

public class SmallUiTests
{
    /// <summary>
    /// Start runs the callback before it returns, which is why the three variables can begin as
    /// null and still be set in the result. The rectangle starts at y 40, the value the tests
    /// compare with.
    /// </summary>
    private static (AnimateText anim, UiText text, AnchoredRect rect) FloatingText(EngineFixture f, float alpha)
    {
        AnimateText anim = null!;
        UiText text = null!;
        AnchoredRect rect = null!;
        f.Start(scene =>
        {
            var o = scene.Create("Reward");
            rect = AnchoredRect.On(o, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(200, 40));
            text = o.Add<UiText>();
            anim = o.Add<AnimateText>();
            anim.alphaValue = alpha;
        });
        return (anim, text, rect);
    }

    [Fact]
    public void AnimateText_floats_up_fades_and_hides_then_restarts_when_shown_again()
    {
        using var f = EngineFixture.Play(0.25f);
        var (anim, text, rect) = FloatingText(f, 1f);

        f.Step(2); // half-way
        Assert.Equal(0.5f, anim.alphaValue);
        Assert.Equal(0.5f, text.Color.A);
        // Each quarter-second frame takes 25 off y, so two frames move it from 40 to -10.
        Assert.Equal(40f - 2 * 25f, rect.Position.Y);
        Assert.Equal(2, f.Log.Count("fade"));

        // Hiding puts back the starting opacity and position, so the next showing begins afresh.
        anim.Owner.SetActive(false);
        Assert.Equal(1f, anim.alphaValue);
        Assert.Equal(40f, rect.Position.Y);

        anim.Owner.SetActive(true);
        // Four steps of 0.25 land exactly on 0. Hiding needs a value below 0, so the object stays
        // active.
        f.Step(4); // 1 → 0: still shown, invisible, no longer moving
        Assert.True(anim.Owner.ActiveSelf);
        Assert.Equal(0f, text.Color.A);
        float stopped = rect.Position.Y;
        f.Step(3);
        Assert.Equal(stopped, rect.Position.Y);
        Assert.True(anim.Owner.ActiveSelf);
    }

    [Fact]
    public void AnimateText_hides_itself_once_its_opacity_falls_below_zero()
    {
        // With 0.3 second frames the opacity goes 0.5, 0.2, -0.1 and skips 0, so the second frame
        // hides the object. The values checked below are therefore the restored ones.
        using var f = EngineFixture.Play(0.3f);
        var (anim, _, rect) = FloatingText(f, 0.5f);
        f.Step(2);
        Assert.False(anim.Owner.ActiveSelf);
        Assert.Equal(0.5f, anim.alphaValue);
        Assert.Equal(40f, rect.Position.Y);
    }

    [Theory]
    [InlineData(0f, 1f)] // never moves, fades or hides
    [InlineData(1f, 0f)] // the game paused: stands still
    public void AnimateText_stands_still_with_no_opacity_or_no_time(float alpha, float timeScale)
    {
        using var f = EngineFixture.Play();
        var (anim, _, rect) = FloatingText(f, alpha);
        f.Engine.Time.TimeScale = timeScale;
        f.Step(120);
        Assert.True(anim.Owner.ActiveSelf);
        Assert.Equal(40f, rect.Position.Y);
        Assert.Equal(alpha, anim.alphaValue);
    }

    [Fact]
    public void AnimateText_without_an_interface_rectangle_rises_along_its_own_up_axis()
    {
        using var f = EngineFixture.Play(0.25f);
        AnimateText anim = null!;
        f.Start(scene =>
        {
            var o = scene.Create("Label");
            o.Position = new Vector3(1, 2, 3);
            o.Add<UiText>();
            anim = o.Add<AnimateText>();
            anim.alphaValue = 1f;
            anim.moveSpeed = 4f;
        });
        // Speed 4 over 0.25 seconds is one unit, taking the object's own y from 2 to 3.
        f.Step();
        Assert.Equal(new Vector3(1, 3, 3), anim.Owner.Position);
    }

    [Fact]
    public void Time_to_hide_waits_in_scaled_time_and_starts_over_each_time_it_is_shown()
    {
        using var f = EngineFixture.Play();
        Time_to_hide hide = null!;
        f.Start(scene =>
        {
            hide = scene.Create("Toast").Add<Time_to_hide>();
            hide.time = 2f;
        });
        var toast = hide.Owner;

        f.Engine.Time.TimeScale = 0f;
        // Five seconds pass on the unscaled clock, well beyond the 2 second wait, yet none of it
        // counts at time scale 0.
        f.StepSeconds(5f);
        Assert.True(toast.ActiveSelf);

        f.Engine.Time.TimeScale = 1f;
        f.StepSeconds(1.5f);
        toast.SetActive(false);
        toast.SetActive(true); // a new full wait
        // In all 3 seconds have run, but only 1.5 since the object was shown again. The further
        // 0.6 brings that to 2.1 and ends the wait.
        f.StepSeconds(1.5f);
        Assert.True(toast.ActiveSelf);
        f.StepSeconds(0.6f);
        Assert.False(toast.ActiveSelf);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(8, true)]
    [InlineData(10, true)]
    [InlineData(4, false)]
    [InlineData(1, false)]
    [InlineData(0, false)]
    [InlineData(13, false)]
    public void enableComponent_shows_its_target_only_in_levels_3_5_8_and_10(int level, bool shown)
    {
        using var f = EngineFixture.Play();
        f.Store.WriteInt("Level", level);
        SceneObject target = null!;
        f.Start(scene =>
        {
            var o = scene.Create("Hints");
            o.Add<enableComponent>();
            var group = scene.Create("Group", o);
            scene.Create("First", group);
            target = scene.Create("Target", group);
            // The target starts in the opposite state to the expected one, so each row passes only
            // if the component changes it.
            target.SetActive(!shown);
        });
        f.Step();
        Assert.Equal(shown, target.ActiveSelf);
    }
}
