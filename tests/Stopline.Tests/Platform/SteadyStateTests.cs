/*
 * Runs a mixed scene for many frames and requires that the engine's frame loop allocates nothing
 * once warm. The small behaviours at the top supply the load: per-frame and late-frame work,
 * endless sequences, and objects and behaviours switched on and off. The test builds the scene,
 * runs 600 frames so that one-time allocations are over, and measures 300 more. A behaviour added
 * here must not allocate in its own hooks, or the engine gets blamed for it.
 */
using System.Numerics;
using Stopline.Platform.Animation;
using Stopline.Platform.Navigation;
using Stopline.Platform.Paths;
using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;
using Stopline.Platform.Ui;

namespace Stopline.Tests.Platform;

/// <summary>Does a little arithmetic every frame, as a game behaviour would, allocating nothing itself.</summary>
public sealed class Spinner : Behaviour
{
    public float Angle;
    protected internal override void OnFrame()
    {
        // Wrapping keeps the angle bounded however long the scene runs: at 90 degrees a second a
        // full turn takes 4 seconds and starts over.
        Angle = Angles.Wrap360(Angle + 90f * Time.DeltaTime);
        Owner.LocalRotation = Angles.AroundY(Angle);
    }
}

public sealed class Follower : Behaviour
{
    public SceneObject? Target;
    protected internal override void OnLateFrame()
    {
        // Closes a tenth of the remaining gap each frame, so a gap of 10 becomes 9 and then 8.1.
        // Without a target it does nothing.
        if (Target != null) Owner.Position = Vector3.Lerp(Owner.Position, Target.Position, 0.1f);
    }
}

public sealed class Shuttle : Behaviour
{
    public int Trips;
    protected internal override void OnFirstRun() => StartSequence(Run());

    /// <summary>
    /// One iterator serves the whole run, so its allocation falls in the warm-up. A trip steps one
    /// unit out, waits 0.1 s, steps back and waits a frame: about 7 frames at 60 a second, or some
    /// 128 trips in 900 frames, well over the 50 asked for at the end.
    /// </summary>
    private IEnumerator<Wait> Run()
    {
        while (true)
        {
            Owner.Translate(Vector3.UnitX);
            yield return Wait.Seconds(0.1f);
            Owner.Translate(-Vector3.UnitX);
            yield return Wait.NextFrame;
            Trips++;
        }
    }
}

/// <summary>Switches a lamp object and a behaviour on and off every frame (a blinking signal).</summary>
public sealed class Blinker : Behaviour
{
    public SceneObject? Lamp;
    public Behaviour? Glow;
    protected internal override void OnFrame()
    {
        if (Lamp != null) Lamp.SetActive(!Lamp.ActiveSelf);
        if (Glow != null) Glow.Enabled = !Glow.Enabled;
    }
}

public class SteadyStateTests
{
    [Fact]
    public void A_scene_of_a_few_hundred_behaviours_runs_frames_without_allocating()
    {
        using var f = new EngineFixture();
        f.Start(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<Canvas>();
            var slider = canvas.AddChild("Slider");
            AnchoredRect.On(slider, Vector2.Zero, new Vector2(20, 200), new Vector2(40, 200));
            slider.Add<UiSlider>();

            var zone = s.Create("Zone");
            BoxCollider.On(zone, new Vector3(6), trigger: true);
            var wall = s.Create("Wall");
            wall.Position = new Vector3(0, 0, 40);
            BoxCollider.On(wall, new Vector3(10, 10, 1));

            for (int i = 0; i < 200; i++)
            {
                var o = s.Create("Spinner " + i);
                o.Position = new Vector3(i % 20, 0, i / 20);
                o.Add<Spinner>();
                o.Add<Follower>().Target = zone;
                o.Add<Shuttle>();
            }
            for (int i = 0; i < 5; i++)
            {
                var signal = s.Create("Signal " + i);
                var lamp = signal.AddChild("Lamp");
                BoxCollider.On(lamp, Vector3.One, trigger: true);
                lamp.Add<Spinner>();
                // The blinker sits on the signal, not on the lamp it switches off. The Follower it
                // toggles has no target, so only the switching itself costs anything.
                var blinker = signal.Add<Blinker>();
                blinker.Lamp = lamp;
                blinker.Glow = signal.Add<Follower>();
            }
            for (int i = 0; i < 10; i++)
            {
                var car = s.Create("Car " + i);
                car.Add<Body>();
                BoxCollider.On(car, Vector3.One);
                var path = car.Add<PathFollower>();
                path.Waypoints.AddRange(new[] { new Vector3(-10, 0, i), new Vector3(10, 0, i), new Vector3(10, 0, 45) });
                path.Speed = 8f;
                var walker = s.Create("Walker " + i);
                walker.Add<NavigationAgent>().SetDestination(new Vector3(1000, 0, i));
                var anim = walker.Add<Animator>();
                anim.AddState("A", 0.2f, "B");
                anim.AddState("B", 0.2f, "A");
                var clips = walker.Add<ClipPlayer>();
                clips.AddClip(new MotionClip("Bob", 1f) { Loop = true, Move = Vector3.UnitY, Turn = new Vector3(0, 90, 0) });
                clips.PlayOnFirstRun = true;
            }
        });
        var input = f.Engine.Input;
        // The counter restarts at 0 with each call, so the measured 300 frames repeat pointer
        // input that the warm-up has already played. The button is down for 40 of every 50 frames,
        // which gives repeated presses and releases.
        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // The pointer drags the slider now and then, so the interface pass has work too.
                input.SetPointerFromTop(new Vector2(40, 390 - i % 150));
                input.SetButton(Stopline.Platform.Input.PointerButton.Left, i % 50 < 40);
                f.Engine.Step();
            }
        }
        // Warm up: every path lap, state change, physics event and drag has been seen once.
        Frames(600);

        long allocated = AllocationMeter.Count(() => Frames(300));

        // These checks come after the measurement so that they cannot add to it. They also rule
        // out an empty success, since a scene that failed or did nothing would allocate nothing
        // too.
        f.AssertClean();
        Assert.True(f.Scene.FrameBehaviours.Count >= 200);
        Assert.True(f.Scene.Find("Spinner 0")!.Get<Shuttle>()!.Trips > 50);
        Assert.Equal(0, allocated);
    }
}
