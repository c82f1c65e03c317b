/*
 * Covers the scene's object tree: its change counter, lookups, copying of subtrees, destruction
 * and the rules on parents and owners. Most tests build a scene inside EngineFixture.Start, step
 * frames, and then compare paths, references or journal entries. Wiring supplies the references
 * that a copy has to redirect, and Probe supplies the hook order.
 */
using System.Numerics;
using Stopline.Platform.Paths;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Tests.Platform;

/// <summary>A behaviour that points at other objects, as scene builders wire them.</summary>
public sealed class Wiring : Behaviour
{
    /// <summary>
    /// The fields cover the forms a reference can take: an object, a behaviour, an array, a list,
    /// and one meant for an object outside the copied subtree.
    /// </summary>
    public SceneObject? Target;
    public Horn? HornRef;
    public SceneObject[] Stops = Array.Empty<SceneObject>();
    public List<SceneObject> Route = new();
    public SceneObject? Outside;
}

public class SceneGraphTests
{
    /// <summary>
    /// Each text must match a case in the switch of the test below. One without a case would change
    /// nothing there and fail the final comparison.
    /// </summary>
    public static TheoryData<string> StructureChanges => new()
    {
        "add a behaviour", "remove a behaviour", "disable a behaviour", "switch an object off",
        "move an object under another", "destroy an object",
    };

    [Theory, MemberData(nameof(StructureChanges))]
    public void The_structure_version_moves_on_every_change_a_behaviour_lookup_depends_on(string change)
    {
        using var f = new EngineFixture();
        SceneObject car = null!, other = null!;
        f.Start(s =>
        {
            car = s.Create("Car");
            car.Add<Horn>();
            other = s.Create("Other");
        });
        f.Step(1);
        // Read after a first step, so that start-up work is not counted. The next step changes
        // nothing and must leave the version alone, which shows that it does not simply move with
        // every frame.
        int before = f.Scene.StructureVersion;
        f.Step(1);
        Assert.Equal(before, f.Scene.StructureVersion);
        switch (change)
        {
            case "add a behaviour": car.Add<Wiring>(); break;
            case "remove a behaviour": car.Remove(car.Get<Horn>()!); break;
            case "disable a behaviour": car.Get<Horn>()!.Enabled = false; break;
            case "switch an object off": car.SetActive(false); break;
            case "move an object under another": car.SetParent(other); break;
            case "destroy an object": f.Scene.Destroy(car); break;
        }
        Assert.NotEqual(before, f.Scene.StructureVersion);
    }

    [Fact]
    public void Finds_by_name_path_tag_and_behaviour_type_skip_inactive_objects_unless_asked()
    {
        using var f = new EngineFixture();
        f.Start(s =>
        {
            var world = s.Create("World");
            var track = world.AddChild("Track");
            // The inactive "Node 3" is created ahead of the active one of the same name and tag. A
            // search that forgets to skip inactive objects therefore returns this one and fails.
            var off = track.AddChild("Node 3");
            off.Tag = "Node";
            off.Add<Horn>();
            off.SetActive(false);
            var on = world.AddChild("Node 3");
            on.Tag = "Node";
            var depot = s.Create("Depot");
            depot.AddChild("Spare").Add<Horn>();
        });
        var scene = f.Scene;
        Assert.Equal("World/Node 3", scene.Find("Node 3")!.Path);
        Assert.Equal("World/Track/Node 3", scene.Find("Node 3", includeInactive: true)!.Path);
        // FindPath reaches the inactive object without being asked to include it, unlike Find and
        // FindWithTag.
        Assert.Equal("World/Track/Node 3", scene.FindPath("World/Track/Node 3")!.Path);
        Assert.Null(scene.FindPath("World/Track/Node 4"));
        Assert.Equal("World/Node 3", scene.FindWithTag("Node")!.Path);
        var tagged = new List<SceneObject>();
        scene.FindAllWithTag("Node", tagged);
        Assert.Single(tagged);
        Assert.Equal("Depot/Spare", scene.FindBehaviour<Horn>()!.Owner.Path);
        Assert.Equal("World/Track/Node 3", scene.FindBehaviour<Horn>(includeInactive: true)!.Owner.Path);
        var horns = new List<Horn>();
        scene.FindBehaviours(horns, includeInactive: true);
        Assert.Equal(2, horns.Count);
    }

    [Fact]
    public void Instantiating_copies_the_subtree_and_points_its_references_at_the_copies()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        SceneObject template = null!, outside = null!;
        f.Start(s =>
        {
            outside = s.Create("Station");
            template = s.Create("Train");
            var cab = template.AddChild("Cab");
            var horn = cab.Add<Horn>();
            var light = template.AddChild("Light");
            // An inactive object in the template: its copy must stay off, and its probe must add
            // nothing to the journal when the copy is made.
            light.SetActive(false);
            Probe.On(light, "light", journal);
            var wiring = template.Add<Wiring>();
            wiring.Target = cab;
            wiring.HornRef = horn;
            // One stop inside the subtree and one outside, so the same array needs one entry
            // redirected and the other kept.
            wiring.Stops = new[] { cab, outside };
            wiring.Route.Add(cab);
            wiring.Route.Add(outside);
            wiring.Outside = outside;
            var path = template.Add<PathFollower>();
            path.Waypoints.Add(Vector3.UnitX);
            var button = cab.Add<UiButton>();
            button.Bind(() => horn.Sound());
            Probe.On(template, "train", journal);
        });
        // Drops the template's own start-up hooks, so the entries checked below come from the
        // copy.
        journal.Clear();
        var copy = f.Scene.Instantiate(template);
        copy.Position = new Vector3(0, 0, 50);

        var w = copy.Get<Wiring>()!;
        var original = template.Get<Wiring>()!;
        Assert.Same(copy.FindChild("Cab"), w.Target);
        Assert.Same(copy.FindChild("Cab")!.Get<Horn>(), w.HornRef);
        Assert.Equal(new[] { copy.FindChild("Cab"), outside }, w.Stops);
        // The template's array must still name its own cab; redirecting entries in an array shared
        // with the copy would break this.
        Assert.Equal(new[] { template.FindChild("Cab"), outside }, original.Stops);
        Assert.Equal(new[] { copy.FindChild("Cab"), outside }, w.Route);
        Assert.Equal(new[] { template.FindChild("Cab"), outside }, original.Route);
        Assert.Same(outside, w.Outside);
        Assert.False(copy.FindChild("Light")!.ActiveSelf);

        // The copy's collections are its own.
        copy.Get<PathFollower>()!.Waypoints.Add(Vector3.UnitY);
        Assert.Single(template.Get<PathFollower>()!.Waypoints);
        // The template's button already has one binding. It must still have one after the copy
        // gets another, so the two cannot share a list.
        copy.FindChild("Cab")!.Get<UiButton>()!.Bind(() => { });
        Assert.Single(template.FindChild("Cab")!.Get<UiButton>()!.Bindings);

        // Load and enabled run within Instantiate, before any step, hence frame 0. The copied
        // probe keeps the label "train" and writes to the same journal as the template's.
        Assert.Equal(new[] { "0:train.load", "0:train.enabled" }, journal.Entries);
        f.Step();
        Assert.Contains("1:train.first", journal.Entries);
        // One entry from the template and one from the copy, told apart by number alone since both
        // use the same label.
        Assert.Equal(2, journal.Entries.Count(e => e.EndsWith("train.frame")));
    }

    [Fact]
    public void Destroying_an_object_runs_disabled_hooks_below_it_and_takes_it_out_of_every_find()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        SceneObject train = null!;
        f.Start(s =>
        {
            train = s.Create("Train");
            Probe.On(train, "train", journal);
            Probe.On(train.AddChild("Car"), "car", journal);
        });
        f.Step();
        journal.Clear();
        f.Scene.Destroy(train);
        // The hooks run inside Destroy itself, parent before child, and so carry the frame of the
        // last step.
        Assert.Equal(new[] { "1:train.disabled", "1:car.disabled" }, journal.Entries);
        f.Step();
        // Another frame adds no entries: the destroyed probes get no frame step and no second
        // disabled hook.
        Assert.Equal(2, journal.Entries.Count);
        Assert.Null(f.Scene.Find("Train", includeInactive: true));
        Assert.Null(f.Scene.FindBehaviour<Probe>(includeInactive: true));
        Assert.Empty(f.Scene.FrameBehaviours);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        var a = new SceneObject("A");
        var b = a.AddChild("B");
        // C lies below B, which lies below A, so this move would close a loop in which following
        // parents never ends.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b.AddChild("C")));
        // The horn already belongs to B, and a behaviour cannot be added to a second object.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("X").Add(b.Add<Horn>()));
    }
}
