/*
 * Pins down when a behaviour's load-time, enabled, first-run, per-frame, late and disabled hooks
 * run as objects are built, switched, moved and removed. Load-time needs an active object and the
 * enabled hook a behaviour that is on as well; after Start both run during the call that brings
 * the change, while first-run waits for the next frame. Probes write frame:label.hook entries to a
 * Journal, where 0 means before the first Step. The tests compare these entries, clearing the
 * journal where earlier ones would get in the way.
 */
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Platform;

public class LifecycleTests
{
    [Fact]
    public void Load_time_runs_for_every_behaviour_of_active_objects_before_any_first_run()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        Probe disabled = null!, asleep = null!;
        SceneObject inactive = null!;
        f.Start(s =>
        {
            var a = s.Create("A");
            Probe.On(a, "a1", journal);
            disabled = Probe.On(a, "a2", journal);
            disabled.Enabled = false;
            Probe.On(a.AddChild("Child"), "child", journal);
            inactive = s.Create("Inactive");
            asleep = Probe.On(inactive, "asleep", journal);
            // The hooks run after this callback has returned, so switching the object off here
            // comes in time and asleep has no entry at frame 0.
            inactive.SetActive(false);
        });

        // a2 is off but its object is active, so it has a load entry and no enabled entry.
        Assert.Equal(new[] { "0:a1.load", "0:a1.enabled", "0:a2.load", "0:child.load", "0:child.enabled" }, journal.Entries);

        journal.Clear();
        f.Step();
        // Each phase goes through both behaviours before the next phase starts.
        Assert.Equal(new[] { "1:a1.first", "1:child.first", "1:a1.frame", "1:child.frame", "1:a1.late", "1:child.late" }, journal.Entries);

        // Enabled later: enabled hook at once, no second load-time, first-run at the next frame.
        journal.Clear();
        disabled.Enabled = true;
        Assert.Equal(new[] { "1:a2.enabled" }, journal.Entries);
        f.Step();
        Assert.Contains("2:a2.first", journal.Entries);

        // Activated later: load-time then, first-run at the next frame.
        journal.Clear();
        inactive.SetActive(true);
        Assert.Equal(new[] { "2:asleep.load", "2:asleep.enabled" }, journal.Entries);
        f.Step();
        // Index 2 follows the load and enabled entries of frame 2.
        Assert.Equal("3:asleep.first", journal.Of("asleep")[2]);
    }

    [Fact]
    public void Activation_changes_of_a_parent_run_enabled_and_disabled_hooks_below_it()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        SceneObject parent = null!, offChild = null!;
        f.Start(s =>
        {
            parent = s.Create("Parent");
            var child = parent.AddChild("Child");
            Probe.On(child, "child", journal);
            var off = Probe.On(child.AddChild("Grandchild"), "disabledBehaviour", journal);
            off.Enabled = false;
            offChild = parent.AddChild("OffChild");
            Probe.On(offChild, "offChild", journal);
            offChild.SetActive(false);
        });
        f.Step();

        journal.Clear();
        // Only child was running: the grandchild's behaviour is off and OffChild is inactive by
        // itself, so neither has a disabled hook to run.
        parent.SetActive(false);
        Assert.Equal(new[] { "1:child.disabled" }, journal.Entries);
        f.Step();
        Assert.Empty(journal.AtFrame(2));

        parent.SetActive(true);
        // The journal was not cleared in between, so the entry from frame 1 is still there.
        Assert.Equal(new[] { "1:child.disabled", "2:child.enabled" }, journal.Entries);
        f.Step();
        // Back on: no second load-time or first-run, and the per-frame steps resume.
        Assert.Equal(new[] { "3:child.frame", "3:child.late" }, journal.AtFrame(3));

        offChild.SetActive(true);
        // Skips the frame and late entries that child has already written in frame 3.
        Assert.Equal(new[] { "3:offChild.load", "3:offChild.enabled" }, journal.AtFrame(3).Skip(2));
    }

    [Fact]
    public void A_behaviour_disabled_before_its_first_frame_gets_its_first_run_once_enabled()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        Probe p = null!;
        f.Start(s => p = Probe.On(s.Create("O"), "p", journal));
        // The behaviour has had load-time and enabled by now, but no frame has run, so its
        // first-run is still owed.
        p.Enabled = false;
        f.Step(3);
        Assert.DoesNotContain(journal.Entries, e => e.EndsWith(".first") || e.EndsWith(".frame"));
        p.Enabled = true;
        f.Step();
        Assert.Equal(new[] { "4:p.first", "4:p.frame", "4:p.late" }, journal.AtFrame(4));
    }

    [Fact]
    public void An_object_built_apart_and_parented_into_the_live_scene_wakes()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        f.Start(s => s.Create("Holder"));
        var loose = new SceneObject("Loose");
        Probe.On(loose, "loose", journal);
        Assert.Empty(journal.Entries);

        // An object outside a scene runs no hooks; joining an active parent in the scene runs them
        // during this call, still at frame 0.
        loose.SetParent(f.Scene.Find("Holder"));
        Assert.Equal(new[] { "0:loose.load", "0:loose.enabled" }, journal.Entries);
        f.Step();
        Assert.Contains("1:loose.first", journal.Entries);
    }

    [Fact]
    public void Destroying_an_object_under_an_inactive_parent_runs_none_of_its_hooks()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        SceneObject parent = null!, child = null!;
        f.Start(s =>
        {
            parent = s.Create("Parent");
            child = parent.AddChild("Child");
            Probe.On(child, "child", journal);
            parent.SetActive(false);
        });
        // The child has never been awake, so its removal has no disabled hook to run and the
        // journal stays empty.
        f.Scene.Destroy(child);
        f.Step();
        Assert.Empty(journal.Entries);
        Assert.True(child.IsDestroyed);
        Assert.Empty(parent.Children);
        Assert.DoesNotContain(child, f.Scene.Roots);
    }

    [Fact]
    public void A_removed_or_destroyed_behaviour_misses_the_rest_of_the_frame()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        f.Start(s =>
        {
            var o = s.Create("O");
            var victim = s.Create("Victim");
            Probe victimProbe = null!;
            Probe.On(o, "remover", journal, (_, hook) =>
            {
                // victimProbe is set after this callback is made but before frame 2 reads it. O
                // was created first, so its per-frame hook comes before the victim's, which is
                // then skipped in the same frame.
                if (hook == "frame" && f.Frame == 2) victim.Remove(victimProbe);
            });
            victimProbe = Probe.On(victim, "victim", journal);
        });
        f.Step(2);
        Assert.Equal(new[] { "2:victim.disabled" }, journal.Of("victim").Where(e => e.StartsWith("2:")));
        f.Step();
        Assert.DoesNotContain(journal.Of("victim"), e => e.StartsWith("3:"));
    }
}
