/*
 * Drives the interface with simulated pointer, touch and key input and checks what buttons,
 * sliders, dialogs and anchored rectangles do with it. Build sets up a canvas with a button and a
 * slider, and Pointer sets the input and runs one frame, so a press takes a held call followed by
 * a released one. Widgets react to input during Step, which is why a test must step before it
 * reads a result. Pixel positions count from the top left, except for touches, which count from
 * the bottom left. The layout tests need no engine and call Resolve with a window size.
 */
using System.Numerics;
using Stopline.Platform.Input;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Tests.Platform;

public class InterfaceTests
{
    /// <summary>
    /// On the 800 × 480 reference screen: a button at (100…200, 100…150) and a vertical slider at
    /// (20…60, 200…400), both top-left origin.
    /// </summary>
    private static (EngineFixture f, UiButton button, UiSlider slider) Build()
    {
        var f = new EngineFixture();
        UiButton button = null!;
        UiSlider slider = null!;
        f.Start(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<Canvas>();
            var b = canvas.AddChild("Go");
            AnchoredRect.On(b, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 50));
            button = b.Add<UiButton>();
            var sl = canvas.AddChild("Throttle");
            AnchoredRect.On(sl, Vector2.Zero, new Vector2(20, 200), new Vector2(40, 200));
            slider = sl.Add<UiSlider>();
            // A range of 4 over a height of 200 makes 50 pixels one unit, with the minimum at the
            // bottom edge, y = 400.
            slider.Minimum = -1f;
            slider.Maximum = 3f;
        });
        f.Step();
        return (f, button, slider);
    }

    private static void Pointer(EngineFixture f, float x, float y, bool held)
    {
        f.Engine.Input.SetPointerFromTop(new Vector2(x, y));
        f.Engine.Input.SetButton(PointerButton.Left, held);
        f.Step();
    }

    [Theory]
    [InlineData(150f, 125f, 150f, 125f, 1)]
    [InlineData(101f, 101f, 199f, 149f, 1)]   // moved within the button
    [InlineData(150f, 125f, 300f, 125f, 0)]   // released elsewhere
    [InlineData(300f, 125f, 150f, 125f, 0)]   // went down elsewhere
    [InlineData(99f, 125f, 99f, 125f, 0)]
    public void A_press_is_down_and_up_over_the_button(float downX, float downY, float upX, float upY, int presses)
    {
        var (f, button, _) = Build();
        using var _f = f;
        int count = 0;
        button.Bind(() => count++);
        Pointer(f, downX, downY, true);
        // Works out the expected state from the button's rectangle: x = 99 is one pixel left of
        // it, so the button must not show as pressed.
        Assert.Equal(new PixelRect(100, 100, 100, 50).Contains(new Vector2(downX, downY)), button.IsPressedDown);
        // Moves while still held, lets go in the next frame, then runs an idle frame to show that
        // the press is not counted again.
        Pointer(f, upX, upY, true);
        Pointer(f, upX, upY, false);
        Pointer(f, upX, upY, false);
        Assert.Equal(presses, count);
        Assert.False(f.Engine.Interface.PointerCaptured);
    }

    [Fact]
    public void A_click_within_one_frame_presses_once_and_bindings_run_in_order()
    {
        var (f, button, _) = Build();
        using var _f = f;
        var order = new List<int>();
        button.Bind(() => order.Add(1));
        var target = button.Owner.Add<Horn>();
        button.Bind(target, nameof(Horn.Sound));
        button.Bind(() => order.Add(2));
        f.Engine.Input.SetPointerFromTop(new Vector2(150, 125));
        // Both changes come before any step, so the final state is up; the click must still be
        // seen in the next frame, and the two frames after it must not repeat it.
        f.Engine.Input.SetButton(PointerButton.Left, true);
        f.Engine.Input.SetButton(PointerButton.Left, false);
        f.Step(3);
        Assert.Equal(new[] { 1, 2 }, order);
        Assert.Equal(1, target.Sounded);
        Assert.Throws<ArgumentException>(() => button.Bind(target, "Honk"));
    }

    public enum Off { NotInteractable, Inactive, Disabled, TurnedOffWhileHeld }

    [Theory]
    [InlineData(Off.NotInteractable)]
    [InlineData(Off.Inactive)]
    [InlineData(Off.Disabled)]
    [InlineData(Off.TurnedOffWhileHeld)]
    public void A_button_that_is_off_does_nothing(Off how)
    {
        var (f, button, _) = Build();
        using var _f = f;
        int count = 0;
        button.Bind(() => count++);
        switch (how)
        {
            case Off.NotInteractable: button.Interactable = false; break;
            case Off.Inactive: button.Owner.SetActive(false); break;
            case Off.Disabled: button.Enabled = false; break;
        }
        Pointer(f, 150, 125, true);
        // This case has no branch in the switch because it must begin with a button that accepted
        // the press.
        if (how == Off.TurnedOffWhileHeld) button.Interactable = false;
        Pointer(f, 150, 125, false);
        Assert.Equal(0, count);
        Assert.False(button.Press());
    }

    [Theory]
    [InlineData(399.9f, -1f)]   // bottom edge: minimum
    [InlineData(200f, 3f)]      // top edge: maximum
    [InlineData(300f, 1f)]
    [InlineData(350f, 0f)]
    [InlineData(460f, -1f)]     // dragged below the slider: held at the minimum
    [InlineData(10f, 3f)]       // above it: held at the maximum
    public void Dragging_a_vertical_slider_sets_its_value_from_bottom_to_top(float y, float value)
    {
        var (f, _, slider) = Build();
        using var _f = f;
        Pointer(f, 40, 390, true);
        Assert.True(slider.IsDragged);
        Assert.True(f.Engine.Interface.PointerCaptured);
        Pointer(f, 500, y, true); // the drag stays with the slider even off its side
        // The value is -1 + 4 × (400 - y) / 200, held to -1…3: y = 350 gives 0, and y = 10 would
        // give 6.8 and is held at 3. At y = 399.9 it is -0.998, which equals -1 at two decimals.
        Assert.Equal(value, slider.Value, 2);
        Pointer(f, 500, y, false);
        Assert.False(slider.IsDragged);
        Pointer(f, 40, 200, false); // released: no longer follows
        Assert.Equal(value, slider.Value, 2);
    }

    [Fact]
    public void A_touch_drags_the_slider_with_its_bottom_left_origin()
    {
        var (f, _, slider) = Build();
        using var _f = f;
        var input = f.Engine.Input;
        // Subtracting from the screen height of 480 turns a distance from the top into the touch's
        // distance from the bottom: 390 becomes 90.
        input.SetTouches(new[] { new Touch(1, new Vector2(40, 480 - 390), TouchPhase.Began) });
        f.Step();
        input.SetTouches(new[] { new Touch(1, new Vector2(40, 480 - 200), TouchPhase.Moved) });
        f.Step();
        Assert.Equal(3f, slider.Value, 2);
        // The position of the ending touch still counts: the value goes from 3 to 1 in the frame
        // that ends the drag.
        input.SetTouches(new[] { new Touch(1, new Vector2(40, 480 - 300), TouchPhase.Ended) });
        f.Step();
        input.ClearTouches();
        Assert.False(slider.IsDragged);
        Assert.Equal(1f, slider.Value, 2);
    }

    [Fact]
    public void A_non_interactable_slider_keeps_its_value()
    {
        var (f, _, slider) = Build();
        using var _f = f;
        slider.Value = 2f;
        slider.Interactable = false;
        Pointer(f, 40, 390, true);
        Pointer(f, 40, 200, true);
        Assert.Equal(2f, slider.Value);
        // Code may still set the value while the slider is not interactable. It is held to the
        // range, so 99 becomes 3, and NaN, which has no place in any range, becomes the minimum.
        slider.Value = 99f;
        Assert.Equal(3f, slider.Value);
        slider.Value = float.NaN;
        Assert.Equal(-1f, slider.Value);
    }

    [Theory]
    // bottom-left anchor and pivot, 10 right and 10 up of the corner, 100 × 50: scale 1.5 at 1280 × 720
    [InlineData(1280, 720, 0f, 1f, 10f, -10f, 15f, 630f, 150f, 75f)]
    [InlineData(800, 480, 0f, 1f, 10f, -10f, 10f, 420f, 100f, 50f)]
    // a wider window scales by the height: 1920 × 720 is also 1.5
    [InlineData(1920, 720, 0f, 1f, 10f, -10f, 15f, 630f, 150f, 75f)]
    // centre anchor and pivot
    [InlineData(1280, 720, 0.5f, 0.5f, 0f, 0f, 565f, 322.5f, 150f, 75f)]
    // top-right
    [InlineData(1280, 720, 1f, 0f, -10f, 10f, 1115f, 15f, 150f, 75f)]
    public void Anchored_rectangles_resolve_to_window_pixels(int w, int h, float ax, float ay, float px, float py,
        float x, float y, float width, float height)
    {
        var o = new SceneObject("R");
        var rect = AnchoredRect.On(o, new Vector2(ax, ay), new Vector2(px, py), new Vector2(100, 50));
        // At 1280 × 720 the scale is 720 / 480 = 1.5, not 1280 / 800 = 1.6. Bottom-left then gives
        // x = 10 × 1.5 = 15 and y = 720 - 15 - 75 = 630; centred, x is (1280 - 150) / 2 = 565.
        var r = rect.Resolve(w, h);
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(width, r.Width, 3);
        Assert.Equal(height, r.Height, 3);
    }

    [Fact]
    public void A_child_rectangle_is_placed_inside_its_parent_and_a_stretched_one_fills_it()
    {
        var panel = new SceneObject("Panel");
        AnchoredRect.On(panel, new Vector2(0, 1), new Vector2(0, 0), new Vector2(200, 100));
        var label = new SceneObject("Label");
        label.SetParent(panel);
        AnchoredRect.On(label, new Vector2(1, 0), new Vector2(-10, 10), new Vector2(50, 20));
        var fill = new SceneObject("Fill");
        fill.SetParent(panel);
        var stretch = fill.Add<AnchoredRect>();
        stretch.Stretch = true;
        stretch.Margins = new Vector4(5, 5, 5, 5);

        // The scale is 1.5. The panel is 300 × 150 on the bottom edge, at y = 720 - 150 = 570; the
        // label is measured from the panel's top-right corner; the fill loses 5 × 1.5 = 7.5 on
        // each side, so it is 300 - 15 = 285 wide.
        Assert.Equal(new PixelRect(0, 570, 300, 150), panel.Get<AnchoredRect>()!.Resolve(1280, 720));
        Assert.Equal(new PixelRect(300 - 15 - 75, 570 + 15, 75, 30), label.Get<AnchoredRect>()!.Resolve(1280, 720));
        Assert.Equal(new PixelRect(7.5f, 577.5f, 285, 135), stretch.Resolve(1280, 720));
    }

    [Fact]
    public void The_top_canvas_takes_the_press_where_widgets_overlap()
    {
        var (f, button, _) = Build();
        using var _f = f;
        int under = 0, over = 0;
        button.Bind(() => under++);
        var top = f.Scene.Create("Popup");
        top.Add<Canvas>().Order = 5;
        var cover = top.AddChild("Cover");
        AnchoredRect.On(cover, Vector2.Zero, new Vector2(0, 0), new Vector2(800, 480));
        cover.Add<UiButton>().Bind(() => over++);
        // The popup is a later root, but the canvas order decides even when the earlier one is higher.
        f.Scene.Roots[0].Get<Canvas>()!.Order = 1;
        Pointer(f, 150, 125, true);
        Pointer(f, 150, 125, false);
        Assert.Equal((0, 1), (under, over));
    }

    [Fact]
    public void A_scene_load_lets_go_of_a_held_widget()
    {
        var (f, _, slider) = Build();
        using var _f = f;
        f.Catalogue.Add("Next", s => s.Create("Empty"));
        Pointer(f, 40, 390, true);
        Assert.True(f.Engine.Interface.PointerCaptured);
        f.Engine.LoadScene("Next");
        // The pointer is still down and on the slider's old place, so it is the load and not a
        // release that ends the capture.
        Pointer(f, 40, 200, true);
        Assert.False(f.Engine.Interface.PointerCaptured);
        Assert.False(slider.IsDragged);
    }

    /// <summary>A dialog over the whole screen on a canvas above the button and slider, with an OK button of its own.</summary>
    private static (UiDialog dialog, UiButton ok) AddDialog(EngineFixture f, int order = 2, bool shown = true, string name = "Dialog")
    {
        var root = f.Scene.Create(name + " Canvas");
        root.Add<Canvas>().Order = order;
        var o = root.AddChild(name);
        o.Add<AnchoredRect>().Stretch = true;
        var ok = o.AddChild(name + " OK");
        AnchoredRect.On(ok, Vector2.Zero, new Vector2(500, 300), new Vector2(100, 50));
        var button = ok.Add<UiButton>();
        var dialog = o.Add<UiDialog>();
        // Answer is the button that Enter presses; tests bind their own actions to it.
        dialog.Answer = button;
        o.SetActive(shown);
        return (dialog, button);
    }

    [Fact]
    public void A_shown_dialog_keeps_clicks_and_drags_from_what_lies_under_its_backdrop()
    {
        var (f, button, slider) = Build();
        using var _f = f;
        int under = 0, ok = 0;
        button.Bind(() => under++);
        var (dialog, answer) = AddDialog(f);
        answer.Bind(() => ok++);
        f.Step();

        // A click on the covered button, a drag along the covered slider and a click on OK, in
        // that order; only the last may have an effect.
        Pointer(f, 150, 125, true);
        Pointer(f, 150, 125, false);
        Pointer(f, 40, 390, true);
        Pointer(f, 40, 200, true);
        Pointer(f, 40, 200, false);
        Pointer(f, 550, 325, true);
        Pointer(f, 550, 325, false);
        Assert.Equal((0, 1), (under, ok));
        // 0 is the untouched starting value; the drag to y = 200 would have made it 3.
        Assert.Equal(0f, slider.Value);
        // No widget lies at (700, 20), so the backdrop alone makes it part of the interface.
        Assert.True(f.Engine.Interface.IsOverInterface(f.Scene, new Vector2(700, 20)));

        dialog.Owner.SetActive(false);
        f.Step();
        Pointer(f, 150, 125, true);
        Pointer(f, 150, 125, false);
        Assert.Equal(1, under);
    }

    [Fact]
    public void A_drag_under_way_is_let_go_when_a_dialog_comes_up_over_it()
    {
        var (f, _, slider) = Build();
        using var _f = f;
        var (dialog, _) = AddDialog(f, shown: false);
        Pointer(f, 40, 390, true);
        Pointer(f, 40, 300, true);
        Assert.Equal(1f, slider.Value, 2);
        dialog.Owner.SetActive(true);
        // The button never comes up, yet the drag ends before this position is used: the value
        // stays 1 and does not become 3.
        Pointer(f, 40, 200, true);
        Assert.False(slider.IsDragged);
        Assert.False(f.Engine.Interface.PointerCaptured);
        Assert.Equal(1f, slider.Value, 2);
    }

    [Fact]
    public void The_topmost_dialog_answers_Enter_and_its_back_keys_while_the_scene_keys_are_held_back()
    {
        var (f, _, _) = Build();
        using var _f = f;
        var input = f.Engine.Input;
        var pressed = new List<string>();
        var (lower, lowerOk) = AddDialog(f, order: 3, name: "Lower");
        // Drawn later but on a lower canvas: still under the other one.
        var (upper, upperOk) = AddDialog(f, order: 7, name: "Upper");
        // The parent is the Lower canvas, which already is a root. Its order of 3 against 7
        // decides, whatever its place among the roots.
        lower.Owner.Parent!.SetParent(null);
        lowerOk.Bind(() => pressed.Add("lower"));
        upperOk.Bind(() => pressed.Add("upper"));
        upper.Back = upperOk;
        upper.BackKeys = new[] { Key.Escape, Key.P };
        f.Step();
        Assert.Same(upper, f.Engine.Interface.TopDialog);

        // The dialog takes P while W stays down but is hidden from IsHeld; IsHeldUnfiltered still
        // shows it.
        input.SetKey(Key.W, true);
        input.TapKey(Key.P);
        f.Step();
        Assert.True(input.KeysHeldBack);
        Assert.False(input.IsHeld(Key.W));
        Assert.True(input.IsHeldUnfiltered(Key.W));
        Assert.Equal(new[] { "upper" }, pressed);

        upper.Owner.SetActive(false);
        // The tap comes in the same frame in which the upper dialog is first missing, so the top
        // dialog must be found anew before the key is handed out.
        input.TapKey(Key.Enter);
        f.Step();
        Assert.Same(lower, f.Engine.Interface.TopDialog);
        Assert.Equal(new[] { "upper", "lower" }, pressed);

        lower.Owner.SetActive(false);
        f.Step();
        Assert.Null(f.Engine.Interface.TopDialog);
        Assert.False(input.KeysHeldBack);
        // W was never let go, so it counts as held again without a new key press.
        Assert.True(input.IsHeld(Key.W));
    }
}
