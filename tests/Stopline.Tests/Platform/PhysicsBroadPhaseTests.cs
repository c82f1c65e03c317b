/*
 * Checks that the physics world notices changes to its colliders between steps and still reports
 * the right events in the right order. Rig builds the common scene, a trigger zone at the origin
 * and a car under a carrier, and tests move the carrier or alter the zone, step a few frames and
 * count journal entries. Step counts are small but long enough for physics to run: three frames
 * are 0.05 s, which holds two steps of 0.02 s.
 */
using System.Numerics;
using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Platform;

/// <summary>
/// World volumes are kept between steps and pairs come from a sweep over their bounds: whatever
/// moves, grows or wakes up must still be seen, in the same step and the same event order.
/// </summary>
public class PhysicsBroadPhaseTests
{
    private sealed class Rig : IDisposable
    {
        public readonly EngineFixture F = new();
        public readonly Journal Journal = new();
        public SceneObject Zone = null!, Carrier = null!, Car = null!;
        public BoxCollider ZoneBox = null!;

        public Rig()
        {
            F.Start(s =>
            {
                Zone = s.Create("Zone");
                Zone.Tag = "Zone";
                ZoneBox = BoxCollider.On(Zone, new Vector3(4), trigger: true);
                Probe.On(Zone, "zone", Journal);
                // The car sits under a carrier: only the carrier is ever moved.
                Carrier = s.Create("Carrier");
                // Well clear of the zone, which reaches 2 units from the origin, so the rig starts
                // with no pair touching.
                Carrier.Position = new Vector3(-20, 0, 0);
                Car = s.Create("Car", Carrier);
                Car.Tag = "Car";
                Car.Add<Body>();
                BoxCollider.On(Car, Vector3.One);
            });
            F.Step(3);
        }

        /// <summary>
        /// Entries carry a prefix up to the first colon ahead of the label, so they are matched by
        /// their ending.
        /// </summary>
        public int Count(string entry) => Journal.Entries.Count(e => e.EndsWith(entry));

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Moving_a_parent_moves_the_volumes_below_it()
    {
        using var rig = new Rig();
        rig.Carrier.Position = Vector3.Zero;
        rig.F.Step(3);
        Assert.Equal(1, rig.Count("zone.enter:Car"));
        rig.Carrier.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        rig.Carrier.Position = new Vector3(0, 0, 30);
        rig.F.Step(3);
        Assert.Equal(1, rig.Count("zone.exit:Car"));
    }

    [Fact]
    public void A_zone_that_grows_in_place_reaches_what_it_now_covers()
    {
        using var rig = new Rig();
        // The car now spans x = -6.5 to -5.5. The zone ends at -2 at first, reaches -7 at size 14,
        // and spans 23 to 37 once its centre is moved, all without its object moving.
        rig.Carrier.Position = new Vector3(-6, 0, 0);
        rig.F.Step(3);
        Assert.Equal(0, rig.Count("zone.enter:Car"));
        rig.ZoneBox.Size = new Vector3(14, 4, 4);
        rig.F.Step(3);
        Assert.Equal(1, rig.Count("zone.enter:Car"));
        rig.ZoneBox.Center = new Vector3(30, 0, 0);
        rig.F.Step(3);
        Assert.Equal(1, rig.Count("zone.exit:Car"));
    }

    [Fact]
    public void A_collider_woken_after_the_set_was_gathered_takes_part_at_once()
    {
        using var rig = new Rig();
        SceneObject late = null!;
        late = rig.F.Scene.Create("Late zone");
        // Asleep before it gets its collider, and left so for three frames, so physics has run
        // without it by the time it wakes.
        late.SetActive(false);
        BoxCollider.On(late, new Vector3(4), trigger: true);
        Probe.On(late, "late", rig.Journal);
        late.Position = new Vector3(0, 0, 10);
        rig.F.Step(3);

        rig.Carrier.Position = new Vector3(0, 0, 10);
        late.SetActive(true);
        rig.F.Step(3);
        Assert.Equal(1, rig.Count("late.enter:Car"));

        late.SetActive(false);
        rig.F.Step(2);
        late.SetActive(true);
        rig.F.Step(2);
        // Waking counts as a new beginning: the car never left the place, yet the zone reports a
        // second enter.
        Assert.Equal(2, rig.Count("late.enter:Car"));
    }

    [Fact]
    public void Events_of_one_step_keep_the_order_of_the_colliders_in_the_scene()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        SceneObject car = null!;
        f.Start(s =>
        {
            // Zones laid out right to left, so the sweep meets them in the opposite order.
            for (int i = 0; i < 4; i++)
            {
                var zone = s.Create("Zone " + i);
                zone.Position = new Vector3(3 - i, 0, 0);
                BoxCollider.On(zone, new Vector3(2), trigger: true);
                Probe.On(zone, "zone" + i, journal);
            }
            car = s.Create("Car");
            car.Tag = "Car";
            car.Add<Body>();
            // Eight units wide and centred on 1.5, the car spans -2.5 to 5.5 and so meets all four
            // zones, which lie between -1 and 4, in one step.
            BoxCollider.On(car, new Vector3(8, 1, 1));
            car.Position = new Vector3(0, 0, 50);
        });
        f.Step(2);
        car.Position = new Vector3(1.5f, 0, 0);
        f.Step(2);
        // Cuts off the prefix up to the first colon and keeps label, hook and the other object's
        // name.
        var enters = journal.Entries.Where(e => e.Contains(".enter:")).Select(e => e[(e.IndexOf(':') + 1)..]).ToList();
        Assert.Equal(new[] { "zone0.enter:Car", "zone1.enter:Car", "zone2.enter:Car", "zone3.enter:Car" }, enters);
    }

    [Fact]
    public void A_collider_with_no_finite_place_touches_nothing_and_blocks_no_ray()
    {
        using var rig = new Rig();
        var lost = rig.F.Scene.Create("Lost");
        lost.Add<Body>();
        BoxCollider.On(lost, Vector3.One);
        // NaN compares false with everything, so a sort or an overlap test over the bounds could
        // go wrong for the healthy colliders too. The ray to the wall, whose face is at z = 39.5,
        // shows that they still work.
        lost.Position = new Vector3(float.NaN, 0, 0);
        var wall = rig.F.Scene.Create("Wall");
        BoxCollider.On(wall, new Vector3(10, 10, 1));
        wall.Position = new Vector3(0, 0, 40);
        rig.F.Step(3);

        Assert.DoesNotContain(rig.Journal.Entries, e => e.Contains(".enter:"));
        Assert.True(rig.F.Engine.Physics.Raycast(new Vector3(0, 0, 30), Vector3.UnitZ, 20f, out var hit));
        Assert.Equal("Wall", hit.Object.Name);
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_ray_sees_an_object_moved_earlier_in_the_same_frame()
    {
        using var rig = new Rig();
        var origin = new Vector3(0, 0, -10);
        // The zone lies on this ray as well; that nothing is hit shows that triggers do not stop
        // rays.
        Assert.False(rig.F.Engine.Physics.Raycast(origin, Vector3.UnitZ, 15f, out _));
        rig.Carrier.Position = Vector3.Zero;
        // No step runs between the move and the cast, so the query itself must pick up the
        // carrier's new place.
        Assert.True(rig.F.Engine.Physics.Raycast(origin, Vector3.UnitZ, 15f, out var hit));
        Assert.Equal("Car", hit.Object.Name);
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_pair_told_apart_once_is_tested_again_after_the_set_is_gathered_anew()
    {
        using var rig = new Rig();
        // A thin wall turned an eighth: its bounds cover the car at the origin, the wall itself passes by.
        var wall = rig.F.Scene.Create("Wall");
        wall.Position = new Vector3(3, 0, 3);
        // The wall runs along x + z = 6, about 4.2 units from the origin, while its bounds reach
        // back to x and z of about -1.3 and so cover the car.
        wall.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        BoxCollider.On(wall, new Vector3(12, 4, 0.2f), trigger: true);
        Probe.On(wall, "wall", rig.Journal);
        rig.Carrier.Position = Vector3.Zero;
        rig.F.Step(3);
        Assert.Equal(1, rig.Count("zone.enter:Car"));

        // Taking the zone's volume away renumbers the set: the wall now stands where the zone stood.
        rig.Zone.Remove(rig.ZoneBox);
        rig.F.Step(3);
        Assert.Equal(0, rig.Count("wall.enter:Car"));
        // Removing the collider ends the pair silently; the zone hears no exit.
        Assert.Equal(0, rig.Count("zone.exit:Car"));
    }

    [Fact]
    public void A_body_added_by_a_handler_hears_the_rest_of_that_step()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        SceneObject holder = null!, car = null!;
        f.Start(s =>
        {
            holder = s.Create("Holder");
            Probe.On(holder, "holder", journal);
            var zone = s.Create("Zone", holder);
            zone.Tag = "Zone";
            BoxCollider.On(zone, new Vector3(4), trigger: true);
            Probe.On(zone, "zone", journal, (p, hook) =>
            {
                // The check for a body keeps a later enter from adding a second one.
                if (hook.StartsWith("enter") && !holder.Has<Body>()) holder.Add<Body>();
            });
            car = s.Create("Car");
            car.Tag = "Car";
            car.Add<Body>();
            BoxCollider.On(car, Vector3.One);
            car.Position = new Vector3(0, 0, 30);
        });
        f.Step(2);
        car.Position = Vector3.Zero;
        // A single frame, so that the entries read below by frame number cover the enter and the
        // first stay together.
        f.Step(1);
        long frame = f.Engine.Time.FrameCount;
        var heard = journal.AtFrame(frame).Where(e => e.EndsWith(":Car")).Select(e => e[(e.IndexOf(':') + 1)..]).ToList();
        // The holder gains its body during the zone's enter, yet hears that same enter next and
        // the stay after it, so receivers cannot be settled before the first handler runs.
        Assert.Equal(new[] { "zone.enter:Car", "holder.enter:Car", "zone.stay:Car", "holder.stay:Car" }, heard);
    }
}
