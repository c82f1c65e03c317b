/*
 * Pins down the frame in which sequences resume, end or report errors. Build makes an engine with
 * a fixed frame length and a Grand/Parent/Owner chain whose Owner carries the Sequencer, then runs
 * one frame, so tests that use it begin at frame 1. A test hands StartSequence an iterator, often
 * the one from After, and steps the engine with Step or FramesUntil. Expected counts are waiting
 * time multiplied by frame rate, so 1 second at 60 frames a second is 60 steps.
 */
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;

namespace Stopline.Tests.Platform;

/// <summary>A behaviour that starts sequences for the tests and counts delayed calls.</summary>
public sealed class Sequencer : Behaviour
{
    public int Rings;
    public void Ring() => Rings++;
}

public class SequenceTests
{
    /// <summary>
    /// The callback given to Start fills the locals, which is why they may begin as null!. The
    /// closing Step runs frame 1 before the test gets control, so frame numbers read later are
    /// offset by one.
    /// </summary>
    private static (EngineFixture f, Sequencer seq, SceneObject grand, SceneObject parent, SceneObject owner) Build(float fps = 60f)
    {
        var f = new EngineFixture(1f / fps);
        Sequencer seq = null!;
        SceneObject grand = null!, parent = null!, owner = null!;
        f.Start(s =>
        {
            grand = s.Create("Grand");
            parent = grand.AddChild("Parent");
            owner = parent.AddChild("Owner");
            seq = owner.Add<Sequencer>();
        });
        f.Step();
        return (f, seq, grand, parent, owner);
    }

    private static IEnumerator<Wait> After(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>Steps until <paramref name="done"/> holds; the number of frames it took.</summary>
    private static int FramesUntil(EngineFixture f, Func<bool> done, int limit = 10000)
    {
        // Each pass steps before it asks, so the smallest answer is 1 even if the condition
        // already holds. The result -1 means the limit ran out, which no expected count matches.
        for (int i = 1; i <= limit; i++)
        {
            f.Step();
            if (done()) return i;
        }
        return -1;
    }

    /// <summary>
    /// Each row is wait times rate, rounded up and at least 1: 0.5 s at 30 frames a second is 15,
    /// while 0.01 s at 60 is shorter than one frame of about 0.0167 s and takes 1.
    /// </summary>
    [Theory]
    [InlineData(60f, 5f, 300)]
    [InlineData(60f, 1f, 60)]
    [InlineData(30f, 0.5f, 15)]
    [InlineData(50f, 0.1f, 5)]      // 5 × 0.02 falls short of 0.1 by a rounding error only
    [InlineData(60f, 0.01f, 1)]
    [InlineData(60f, 0f, 1)]        // a zero wait still goes on in the next frame
    public void Wait_seconds_goes_on_in_the_first_frame_its_scaled_time_has_passed(float fps, float seconds, int frames)
    {
        var (f, seq, _, _, _) = Build(fps);
        // A using declaration cannot adopt a variable that came from a deconstruction, so this
        // second name is what disposes the fixture.
        using var _f = f;
        bool resumed = false;
        seq.StartSequence(After(Wait.Seconds(seconds), () => resumed = true));
        Assert.Equal(frames, FramesUntil(f, () => resumed));
    }

    [Fact]
    public void A_wait_yielded_during_a_per_frame_step_counts_from_the_next_frame()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        long startedIn = 0, resumedIn = 0;
        // The probe starts the sequence from inside its own hook in frame 3. Five seconds are 300
        // frames, counted from frame 4, so the wait ends in frame 303; if frame 3 counted too, it
        // would end in 302.
        f.Start(s => Probe.On(s.Create("O"), "p", journal, (p, hook) =>
        {
            if (hook != "frame" || p.Engine.Time.FrameCount != 3) return;
            startedIn = 3;
            p.StartSequence(After(Wait.Seconds(5), () => resumedIn = p.Engine.Time.FrameCount));
        }));
        f.Step(400);
        Assert.Equal(3, startedIn);
        Assert.Equal(303, resumedIn);
    }

    [Theory]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void Wait_seconds_follows_the_time_scale(float scale, int frames)
    {
        var (f, seq, _, _, _) = Build();
        using var _f = f;
        bool resumed = false;
        // At scale 2 a frame of 1/60 s adds 1/30 s of scaled time, so one second takes 30 frames;
        // at 0.5 it takes 120.
        f.Engine.Time.TimeScale = scale;
        seq.StartSequence(After(Wait.Seconds(1), () => resumed = true));
        Assert.Equal(frames, FramesUntil(f, () => resumed));
    }

    [Fact]
    public void At_time_scale_0_a_wait_stands_still_and_goes_on_where_it_was()
    {
        var (f, seq, _, _, _) = Build();
        using var _f = f;
        bool resumed = false, realResumed = false;
        seq.StartSequence(After(Wait.Seconds(1), () => resumed = true));
        seq.StartSequence(After(Wait.RealSeconds(1), () => realResumed = true));
        // These 30 frames use up half of the scaled second. The next 1000 add nothing to it, while
        // the real-time wait passes its 60th frame among them; back at scale 1 the other half
        // takes 30 more.
        f.Step(30);
        f.Engine.Time.TimeScale = 0f;
        f.Step(1000);
        Assert.False(resumed);
        Assert.True(realResumed);
        f.Engine.Time.TimeScale = 1f;
        Assert.Equal(30, FramesUntil(f, () => resumed));
    }

    [Theory]
    [InlineData("owner")]
    [InlineData("parent")]
    [InlineData("grand")]
    public void A_sequence_ends_when_its_object_or_a_parent_is_deactivated_and_does_not_come_back(string which)
    {
        var (f, seq, grand, parent, owner) = Build();
        using var _f = f;
        int ticks = 0;
        IEnumerator<Wait> Tick()
        {
            while (true) { yield return Wait.NextFrame; ticks++; }
        }
        var running = seq.StartSequence(Tick());
        // Due 30 frames after the start, well within the 65 stepped below, so Rings staying at 0
        // shows that the delayed call ended with the object too.
        seq.CallLater(nameof(Sequencer.Ring), 0.5f);
        f.Step(5);
        Assert.Equal(5, ticks);

        var off = which switch { "owner" => owner, "parent" => parent, _ => grand };
        off.SetActive(false);
        // Read with no step in between: the sequence ends inside SetActive, not at the next frame.
        Assert.True(running.Finished);
        off.SetActive(true);
        f.Step(60);
        Assert.Equal(5, ticks);
        Assert.Equal(0, seq.Rings);
        Assert.Equal(0, f.Engine.Sequences.Count);
    }

    [Fact]
    public void Disabling_the_behaviour_leaves_its_sequences_running()
    {
        var (f, seq, _, _, _) = Build();
        using var _f = f;
        bool resumed = false;
        seq.StartSequence(After(Wait.Seconds(0.5f), () => resumed = true));
        seq.Enabled = false;
        Assert.Equal(30, FramesUntil(f, () => resumed));
    }

    [Fact]
    public void A_sequence_ends_when_its_scene_is_left()
    {
        var (f, seq, _, _, _) = Build();
        using var _f = f;
        f.Catalogue.Add("Other", s => s.Create("Elsewhere"));
        int ticks = 0;
        IEnumerator<Wait> Tick()
        {
            while (true) { yield return Wait.NextFrame; ticks++; }
        }
        seq.StartSequence(Tick());
        f.Step(3);
        f.Engine.LoadScene("Other");
        f.Step();
        // Taken after the step that follows LoadScene, so the test leaves open whether the old
        // scene still ticks in that frame.
        int atLoad = ticks;
        f.Step(10);
        Assert.Equal(atLoad, ticks);
        Assert.Equal(0, f.Engine.Sequences.Count);
    }

    [Fact]
    public void Call_later_runs_the_named_operation_once_after_its_wait()
    {
        var (f, seq, _, _, _) = Build();
        using var _f = f;
        seq.CallLater(nameof(Sequencer.Ring), 1f);
        f.Step(59);
        Assert.Equal(0, seq.Rings);
        f.Step();
        Assert.Equal(1, seq.Rings);
        f.Step(120);
        Assert.Equal(1, seq.Rings);
    }

    [Fact]
    public void Call_later_of_an_unknown_operation_is_refused_with_an_error_line()
    {
        var (f, seq, _, _, _) = Build();
        using var _f = f;
        // A misspelt name gives back a sequence that is already finished, so the caller gets
        // neither null nor an exception.
        var s = seq.CallLater("Rnig", 1f);
        Assert.True(s.Finished);
        var error = Assert.Single(f.TakeErrors());
        Assert.Contains("\"Rnig\"", error);
        Assert.Contains("Grand/Parent/Owner", error);
    }

    [Fact]
    public void Wait_until_goes_on_in_the_first_frame_the_condition_holds()
    {
        var (f, seq, _, _, _) = Build();
        using var _f = f;
        bool open = false;
        int checks = 0;
        long resumedIn = 0;
        // Ten failed checks take the engine from frame 1 to frame 11, and the eleventh check
        // passes in frame 12. The four steps left add no checks, because the condition is dropped
        // once it has held.
        seq.StartSequence(After(Wait.Until(() => { checks++; return open; }), () => resumedIn = f.Frame));
        f.Step(10);
        Assert.Equal(10, checks);
        open = true;
        f.Step(5);
        Assert.Equal(11, checks);
        Assert.Equal(12, resumedIn);
    }

    [Fact]
    public void A_condition_that_throws_ends_its_sequence_with_an_error_line_and_the_frame_goes_on()
    {
        var (f, seq, _, _, _) = Build();
        using var _f = f;
        bool resumed = false;
        seq.StartSequence(After(Wait.Until(() => throw new InvalidOperationException("bad condition")), () => resumed = true));
        f.Engine.Step();
        Assert.Contains(f.TakeErrors(), e => e.Contains("bad condition") && e.Contains("Grand/Parent/Owner"));
        f.Step(3);
        Assert.False(resumed);
        Assert.Equal(0, f.Engine.Sequences.Count);
    }

    [Fact]
    public void Nested_waits_for_sequences_go_on_in_the_frame_the_inner_one_ends()
    {
        var (f, seq, _, _, _) = Build();
        using var _f = f;
        var order = new List<string>();
        IEnumerator<Wait> Inner(float seconds, string name)
        {
            yield return Wait.Seconds(seconds);
            order.Add($"{f.Frame}:{name}");
        }
        IEnumerator<Wait> Middle()
        {
            yield return Wait.For(seq.StartSequence(Inner(0.5f, "inner")));
            order.Add($"{f.Frame}:middle");
            yield return Wait.Seconds(0.5f);
            order.Add($"{f.Frame}:middle again");
        }
        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(seq.StartSequence(Middle()));
            order.Add($"{f.Frame}:outer");
        }
        long start = f.Frame;
        // Starting Outer also starts Middle and Inner within the same call, so the first wait
        // counts from start. The end of an inner sequence wakes the one waiting for it in the same
        // frame; a frame lost per level would put middle at start + 31.
        seq.StartSequence(Outer());
        f.Step(100);
        Assert.Equal(new[]
        {
            $"{start + 30}:inner", $"{start + 30}:middle", $"{start + 60}:middle again", $"{start + 60}:outer",
        }, order);
    }

    [Fact]
    public void Yielding_waits_allocates_nothing_per_yield()
    {
        var (f, seq, _, _, _) = Build();
        using var _f = f;
        int ticks = 0;
        var engine = f.Engine;
        // Made once, outside the iterator: a capturing lambda written at the yield would allocate
        // a delegate on each pass and spoil the count.
        Func<bool> evenFrame = () => engine.Time.FrameCount % 2 == 0;
        IEnumerator<Wait> Busy()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                ticks++;
                yield return Wait.Seconds(0.05f);
                yield return Wait.Until(evenFrame);
                ticks++;
            }
        }
        for (int i = 0; i < 20; i++) seq.StartSequence(Busy());
        f.Engine.Step(60);

        long allocated = AllocationMeter.Count(() => f.Engine.Step(300));

        // More than 50 ticks per sequence on average, so the zero below cannot come from sequences
        // that stood idle.
        Assert.True(ticks > 1000);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_finished_sequence_can_be_started_again_in_its_own_place_but_a_running_one_is_never_taken()
    {
        var (f, seq, _, _, _) = Build();
        using var _f = f;
        int rang = 0;
        var first = seq.StartSequence(After(Wait.Seconds(0.1f), () => rang++));
        // Offers first for reuse while it is still waiting, so a different object must come back.
        // Once first has finished, the same offer returns first itself, and an old reference to it
        // then reports on the new run.
        var busy = seq.StartSequence(After(Wait.Seconds(0.1f), () => rang++), first);
        Assert.NotSame(first, busy);
        FramesUntil(f, () => first.Finished && busy.Finished);
        f.Step();
        var again = seq.StartSequence(After(Wait.Seconds(0.1f), () => rang++), first);
        Assert.Same(first, again);
        Assert.False(again.Finished);
        Assert.True(FramesUntil(f, () => again.Finished) > 0);
        Assert.Equal(3, rang);
    }
}
