/*
 * Checks the order of work inside an engine frame: first-run hooks, physics, per-frame hooks,
 * sequences, late hooks, then a requested scene load. Probes write entries of the form
 * frame:label.hook to a Journal and pass the hook's name to a callback, which lets a test act in
 * the middle of a chosen phase. A test builds its scene in the callback given to Start, where
 * load-time and enabled hooks run at frame 0, then steps frames and compares the entries. Clearing
 * the journal before the frames under test keeps earlier entries out of the comparison.
 */
using System.Numerics;
using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;

namespace Stopline.Tests.Platform;

public class FrameOrderTests
{
    /// <summary>
    /// Waits before it writes, so the frame that starts the sequence leaves no entry: started in
    /// A's first-run of frame 1, it first writes 2:A.sequence.
    /// </summary>
    private static IEnumerator<Wait> NoteEachFrame(Probe p)
    {
        while (true)
        {
            yield return Wait.NextFrame;
            p.Journal.Add(p.Engine.Time.FrameCount, p.Label + ".sequence");
        }
    }

    /// <summary>An object with a body inside a trigger zone, so every physics step reports a stay.</summary>
    private static Probe BuildInZone(Scene s, Journal journal, Action<Probe, string>? onHook = null)
    {
        var zone = s.Create("Zone");
        zone.Tag = "Zone";
        BoxCollider.On(zone, new Vector3(4), trigger: true);
        var a = s.Create("A");
        a.Add<Body>();
        // Neither object is moved, so A starts inside the zone, and the few short frames a test
        // runs give it no time to leave.
        BoxCollider.On(a, Vector3.One);
        return Probe.On(a, "A", journal, onHook);
    }

    [Fact]
    public void A_frame_runs_first_runs_physics_per_frame_sequences_late_then_the_scene_load()
    {
        using var f = new EngineFixture();
        f.Engine.Time.FixedDeltaTime = 1f / 60f; // one physics step a frame
        var journal = new Journal();
        f.Catalogue.Add("Next", s => Probe.On(s.Create("B"), "B", journal));
        f.Start(s => BuildInZone(s, journal, (p, hook) =>
        {
            if (hook == "first") p.StartSequence(NoteEachFrame(p));
            // The load is asked for in the late hook of frame 2 but carried out once the frame's
            // hooks are over, which is why 2:A.disabled and B's entries follow 2:A.late and still
            // bear the number 2.
            if (hook == "late" && p.Engine.Time.FrameCount == 2) p.Engine.LoadScene("Next");
        }));
        Assert.Equal(new[] { "0:A.load", "0:A.enabled" }, journal.Entries);

        journal.Clear();
        f.Step(2);
        Assert.Equal(new[]
        {
            "1:A.first", "1:A.enter:Zone", "1:A.stay:Zone", "1:A.frame", "1:A.late",
            "2:A.stay:Zone", "2:A.frame", "2:A.sequence", "2:A.late",
            "2:A.disabled", "2:B.load", "2:B.enabled",
        }, journal.Entries);
        Assert.Equal("Next", f.Engine.CurrentSceneName);
    }

    public enum Change { Added, Activated, Reenabled }

    /// <summary>
    /// Whatever phase of frame 2 brings a behaviour in, its first per-frame and late-per-frame
    /// steps are in frame 3 (its first-run too, when it has not had one).
    /// </summary>
    [Theory]
    [InlineData("first", Change.Added)]
    [InlineData("stay", Change.Added)]
    [InlineData("frame", Change.Added)]
    [InlineData("sequence", Change.Added)]
    [InlineData("late", Change.Added)]
    [InlineData("first", Change.Activated)]
    [InlineData("stay", Change.Activated)]
    [InlineData("frame", Change.Activated)]
    [InlineData("sequence", Change.Activated)]
    [InlineData("late", Change.Activated)]
    [InlineData("first", Change.Reenabled)]
    [InlineData("stay", Change.Reenabled)]
    [InlineData("frame", Change.Reenabled)]
    [InlineData("sequence", Change.Reenabled)]
    public void A_behaviour_brought_in_during_a_frame_takes_part_from_the_next_frame(string phase, Change change)
    {
        using var f = new EngineFixture();
        f.Engine.Time.FixedDeltaTime = 1f / 60f;
        var journal = new Journal();
        SceneObject later = null!;
        Probe? laterProbe = null, starter = null;
        bool done = false;

        void BringIn()
        {
            // Phases also come round in frames 1 and 3, and a hook can fire more than once, so
            // only the first call in frame 2 makes the change.
            if (done || f.Frame != 2) return;
            done = true;
            switch (change)
            {
                case Change.Added: Probe.On(later, "C", journal); break;
                case Change.Activated: later.SetActive(true); break;
                case Change.Reenabled: laterProbe!.Enabled = true; break;
            }
        }

        IEnumerator<Wait> Sequence(Probe a)
        {
            while (true)
            {
                yield return Wait.NextFrame;
                if (phase == "sequence") BringIn();
            }
        }

        f.Start(s =>
        {
            // Created before A, so it comes first in the per-frame order.
            later = s.Create("Later");
            // C exists from the start for Activated and Reenabled. For Activated its object is
            // switched off before load-time hooks run, so C's load-time waits until SetActive.
            if (change != Change.Added) laterProbe = Probe.On(later, "C", journal);
            if (change == Change.Activated) later.SetActive(false);
            BuildInZone(s, journal, (p, hook) =>
            {
                if (hook == "first") p.StartSequence(Sequence(p));
                // Matched by prefix because the stay hook's text includes the zone, as in
                // stay:Zone. A's own first-run falls in frame 1, too early, so the first phase is
                // left to the starter below.
                if (hook != "first" && hook.StartsWith(phase)) BringIn();
            });
            // Enabled after frame 1, so its first-run is in frame 2.
            starter = Probe.On(s.Create("Starter"), "starter", new Journal(), (_, hook) =>
            {
                if (hook == "first" && phase == "first") BringIn();
            });
            starter.Enabled = false;
        });
        f.Step();
        starter!.Enabled = true;
        // C has already had its first-run in frame 1 here, so the last assertion leaves this case
        // out.
        if (change == Change.Reenabled) laterProbe!.Enabled = false;

        journal.Clear();
        f.Step(2);
        Assert.True(done);
        var c = journal.Of("C");
        Assert.DoesNotContain("2:C.frame", c);
        Assert.DoesNotContain("2:C.late", c);
        Assert.DoesNotContain("2:C.first", c);
        Assert.Contains("3:C.frame", c);
        Assert.Contains("3:C.late", c);
        if (change != Change.Reenabled) Assert.Equal("3:C.first", c.Single(e => e.EndsWith(".first")));
    }

    [Fact]
    public void Only_behaviours_with_a_per_frame_step_join_the_per_frame_lists()
    {
        using var f = new EngineFixture();
        f.Start(s =>
        {
            var o = s.Create("O");
            // The ten quiet probes must stay out of both lists, so the one Probe is their whole
            // content.
            for (int i = 0; i < 10; i++) o.Add<QuietProbe>();
            o.Add<Probe>();
        });
        Assert.Single(f.Scene.FrameBehaviours);
        Assert.Single(f.Scene.LateBehaviours);
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_with_its_path_and_the_others_still_run()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        f.Start(s =>
        {
            // The healthy probes stand on either side of the faulty one, so the test would notice
            // a throw that ended the walk over the list.
            Probe.On(s.Create("Before"), "before", journal);
            var bad = s.Create("Rig").AddChild("Faulty");
            Probe.On(bad, "bad", journal, (_, hook) =>
            {
                if (hook is "frame" or "late" or "first") throw new InvalidOperationException("boom in " + hook);
            });
            Probe.On(s.Create("After"), "after", journal);
        });
        f.Engine.Step(2);

        var errors = f.TakeErrors();
        Assert.Equal(5, errors.Count); // first-run once, per-frame and late twice
        Assert.All(errors, e => Assert.Contains("Rig/Faulty", e));
        Assert.Contains(errors, e => e.Contains("boom in frame"));
        Assert.Equal(2, journal.Entries.Count(e => e.EndsWith("after.frame")));
        Assert.Equal(2, journal.Entries.Count(e => e.EndsWith("after.late")));
        Assert.Equal(2, journal.Entries.Count(e => e.EndsWith("before.late")));
    }
}
