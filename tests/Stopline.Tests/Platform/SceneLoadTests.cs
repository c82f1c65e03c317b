/*
 * Follows scene changes through the engine: when a requested load takes effect, what is torn down,
 * what is carried over, and what happens when a name is unknown or a builder throws. Builders are
 * registered in the fixture's catalogue or passed to Start, and LoadScene asks for one by name.
 * The swap comes at the end of a frame, so a step is needed after the request before the new scene
 * can be checked. Probes write to a shared journal that shows the order of hooks on both sides of
 * the swap.
 */
using System.Numerics;
using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;

namespace Stopline.Tests.Platform;

public class SceneLoadTests
{
    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        string? seenInLate = null;
        f.Catalogue.Add("Second", s => Probe.On(s.Create("B"), "b", journal));
        f.Start(s =>
        {
            Probe.On(s.Create("Asker"), "asker", journal, (p, hook) =>
            {
                // Asks in the middle of frame 2, while "Later" still has its frame step to come
                // and both probes their late steps.
                if (hook == "frame" && f.Frame == 2) p.Engine.LoadScene("Second");
            });
            Probe.On(s.Create("Later"), "later", journal, (p, hook) =>
            {
                if (hook == "late" && f.Frame == 2) seenInLate = p.Engine.CurrentSceneName;
            });
        }, "First");
        var first = f.Scene;
        f.Step(2);

        Assert.Equal("First", seenInLate);
        Assert.Equal("Second", f.Engine.CurrentSceneName);
        Assert.NotSame(first, f.Scene);
        Assert.Null(f.Scene.Find("Asker"));
        // The old scene finishes both passes, then its probes are disabled, and then the new one
        // is loaded and enabled, all in frame 2. The first run of "b" waits for frame 3.
        Assert.Equal(new[] { "2:asker.frame", "2:later.frame", "2:asker.late", "2:later.late", "2:asker.disabled", "2:later.disabled", "2:b.load", "2:b.enabled" },
            journal.AtFrame(2));
        f.Step();
        Assert.Equal(new[] { "3:b.first", "3:b.frame", "3:b.late" }, journal.AtFrame(3));
        Assert.DoesNotContain(journal.AtFrame(3), e => e.Contains("asker") || e.Contains("later"));
    }

    [Fact]
    public void Loading_the_scene_that_is_shown_starts_it_afresh()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        int builds = 0;
        f.Start(s =>
        {
            builds++;
            Probe.On(s.Create("One"), "one", journal);
            var two = Probe.On(s.Create("Two"), "two", journal);
            // A disabled behaviour still gets its load hook, but no enabled, first or frame hook.
            // Having never been enabled, it gets no disabled hook at the swap either, so "two"
            // appears once in the list below.
            two.Enabled = false;
        }, "Same");
        f.Step(3);
        var before = f.Scene.Find("One")!.Get<Probe>();

        journal.Clear();
        f.Engine.LoadScene("Same");
        f.Step();
        Assert.Equal(2, builds);
        // The name is the same but the probe is a new instance, so the scene was rebuilt by
        // running its builder again, not reset in place.
        Assert.NotSame(before, f.Scene.Find("One")!.Get<Probe>());
        Assert.Equal(new[] { "4:one.frame", "4:one.late", "4:one.disabled", "4:one.load", "4:one.enabled", "4:two.load" }, journal.Entries);
        f.Step();
        Assert.Equal(new[] { "5:one.first", "5:one.frame", "5:one.late" }, journal.AtFrame(5));
    }

    [Fact]
    public void Kept_objects_survive_loads_with_their_behaviours_steps_and_sequences()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        SceneObject kept = null!;
        f.Catalogue.Add("Next", s => s.Create("Fresh"));
        f.Start(s =>
        {
            kept = s.Create("Keeper");
            // Set on the root alone; the child is expected to be carried along with it.
            kept.KeepAcrossLoads = true;
            Probe.On(kept, "kept", journal);
            Probe.On(kept.AddChild("Child"), "child", journal);
            s.Create("Gone");
        });
        int ticks = 0;
        IEnumerator<Wait> Tick()
        {
            // Resumed once a frame, so ticks counts the frames in which the sequence was alive.
            while (true) { yield return Wait.NextFrame; ticks++; }
        }
        kept.Get<Probe>()!.StartSequence(Tick());
        f.Step(2);

        journal.Clear();
        f.Engine.LoadScene("Next");
        f.Step();
        Assert.Same(kept, f.Scene.Find("Keeper"));
        // The kept objects must report the new scene, child included, as a reference to the old
        // one would lead lookups astray.
        Assert.Same(f.Scene, kept.Scene);
        Assert.Same(f.Scene, kept.FindChild("Child")!.Scene);
        Assert.NotNull(f.Scene.Find("Fresh"));
        Assert.Null(f.Scene.Find("Gone"));

        int ticksAtLoad = ticks;
        f.Step(3);
        // Three steps give three more ticks: the sequence goes on, neither lost nor running twice.
        Assert.Equal(ticksAtLoad + 3, ticks);
        // For a kept behaviour the load is invisible: it is not disabled and enabled again, nor
        // given a second first run.
        Assert.DoesNotContain(journal.Entries, e => e.EndsWith(".load") || e.EndsWith(".enabled") || e.EndsWith(".first") || e.EndsWith(".disabled"));
        Assert.Equal(new[] { "5:kept.frame", "5:child.frame", "5:kept.late", "5:child.late" }, journal.AtFrame(5));
    }

    [Fact]
    public void A_kept_behaviour_enabled_in_the_frame_of_a_load_still_gets_its_first_run()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        Probe late = null!;
        f.Catalogue.Add("Next", s => s.Create("Fresh"));
        f.Start(s =>
        {
            var kept = s.Create("Keeper");
            kept.KeepAcrossLoads = true;
            late = Probe.On(kept, "late", journal);
            late.Enabled = false;
            Probe.On(s.Create("Switch"), "switch", journal, (p, hook) =>
            {
                // Enabling and requesting in the same hook leaves the first run still due when the
                // scenes change. The new scene has to take over that pending run, or "late" would
                // start its frames without it.
                if (hook == "frame" && f.Frame == 2) { late.Enabled = true; p.Engine.LoadScene("Next"); }
            });
        });
        f.Step(3);
        // Skip(1) drops the load entry from the start. No frame or late step appears in frame 2,
        // so the steps begin together with the first run.
        Assert.Equal(new[] { "2:late.enabled", "3:late.first", "3:late.frame", "3:late.late" }, journal.Of("late").Skip(1));
    }

    [Fact]
    public void A_kept_body_keeps_colliding_in_the_new_scene()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        f.Catalogue.Add("Next", s =>
        {
            // The zone exists in the second scene alone, so an enter entry can only come from an
            // overlap found after the load, between a new collider and a kept one.
            var zone = s.Create("Zone");
            BoxCollider.On(zone, new Vector3(4), trigger: true);
            Probe.On(zone, "zone", journal);
        });
        f.Start(s =>
        {
            var train = s.Create("Train");
            train.Tag = "Train";
            train.KeepAcrossLoads = true;
            train.Add<Body>();
            BoxCollider.On(train, Vector3.One);
        });
        f.Step(5);
        f.Engine.LoadScene("Next");
        f.Step(5);
        Assert.Contains(journal.Entries, e => e.EndsWith("zone.enter:Train"));
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("first")]
    [InlineData("")]
    public void An_unknown_scene_is_refused_with_an_error_line_naming_it_and_the_scene_goes_on(string name)
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        f.Start(s => Probe.On(s.Create("Stay"), "stay", journal), "First");
        var scene = f.Scene;
        f.Engine.LoadScene(name);
        var error = Assert.Single(f.TakeErrors());
        Assert.Contains($"\"{name}\"", error);
        // The refusal happens at the call: the error is there and no request is left pending
        // before any frame is stepped.
        Assert.Null(f.Engine.RequestedScene);
        f.Step(2);
        Assert.Same(scene, f.Scene);
        Assert.Equal("First", f.Engine.CurrentSceneName);
        Assert.DoesNotContain(journal.Entries, e => e.EndsWith(".disabled"));

        Assert.False(f.Engine.Start(name));
        // Expects one error, not two, so the earlier TakeErrors must have emptied the list as it
        // returned it.
        Assert.Single(f.TakeErrors());
        Assert.Same(scene, f.Scene);
    }

    [Fact]
    public void A_scene_builder_that_throws_is_logged_and_the_part_built_runs()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        f.Catalogue.Add("Broken", s =>
        {
            Probe.On(s.Create("Built"), "built", journal);
            throw new InvalidOperationException("builder fault");
        });
        // Start reports success although the builder threw, because the scene is used as far as it
        // was built. The probe made before the throw gets its first run in frame 1 as usual.
        Assert.True(f.Engine.Start("Broken"));
        Assert.Contains(f.TakeErrors(), e => e.Contains("builder fault") && e.Contains("\"Broken\""));
        f.Step();
        Assert.Contains("1:built.first", journal.Entries);
    }
}
