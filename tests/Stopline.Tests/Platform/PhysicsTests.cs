/*
 * Checks trigger events, solid contacts, step timing and ray casts as behaviours and callers see
 * them. Tests build a scene in an EngineFixture, move objects by setting their positions, step
 * frames of 1/60 s and then read the Journal that Probe behaviours write to. Physics advances in
 * its own steps of 0.02 s, so frames and steps differ in number, and the tests count steps through
 * StepCount. Ray casts are asked directly and need no step after a change.
 */
using System.Numerics;
using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Platform;

public class PhysicsTests
{
    /// <summary>A zone of 4 units at the origin and a tagged body at x = -10 that the test moves.</summary>
    private static (EngineFixture f, SceneObject zone, SceneObject train, Journal journal) BuildZone()
    {
        var f = new EngineFixture();
        var journal = new Journal();
        SceneObject zone = null!, train = null!;
        f.Start(s =>
        {
            zone = s.Create("Zone");
            zone.Tag = "Zone";
            BoxCollider.On(zone, new Vector3(4), trigger: true);
            Probe.On(zone, "zone", journal);
            train = s.Create("Train");
            train.Tag = "Train";
            train.Add<Body>();
            BoxCollider.On(train, Vector3.One);
            // The body spans x = -10.5 to -9.5, far from the zone's edge at -2.
            train.Position = new Vector3(-10, 0, 0);
        });
        return (f, zone, train, journal);
    }

    [Fact]
    public void A_trigger_zone_reports_enter_stay_every_physics_step_and_exit_with_the_other_tag()
    {
        var (f, _, train, journal) = BuildZone();
        using var _f = f;
        f.Step(10);
        Assert.DoesNotContain(journal.Entries, e => e.Contains(":Train"));

        train.Position = Vector3.Zero;
        int stepsBefore = f.Engine.Physics.StepCount;
        f.Step(30);
        int steps = f.Engine.Physics.StepCount - stepsBefore;
        Assert.InRange(steps, 20, 30); // 30 frames of 1/60 s in 0.02 s steps
        Assert.Single(journal.Entries, e => e.EndsWith("zone.enter:Train"));
        // One stay for each step, the step of the enter included, since the two counts are equal.
        Assert.Equal(steps, journal.Entries.Count(e => e.EndsWith("zone.stay:Train")));

        train.Position = new Vector3(10, 0, 0);
        f.Step(10);
        Assert.Single(journal.Entries, e => e.EndsWith("zone.exit:Train"));
        // The step that reports the exit adds no stay.
        Assert.Equal(steps, journal.Entries.Count(e => e.EndsWith("zone.stay:Train")));
    }

    [Fact]
    public void The_body_side_hears_the_zone_too()
    {
        var (f, _, train, journal) = BuildZone();
        using var _f = f;
        // Added after the scene has started, so the train's side must pick up a new listener
        // between steps.
        Probe.On(train, "train", journal);
        train.Position = Vector3.Zero;
        f.Step(3);
        Assert.Single(journal.Entries, e => e.EndsWith("train.enter:Zone"));
    }

    /// <summary>Inherits every hook of <see cref="Probe"/> without code of its own.</summary>
    private sealed class InheritingProbe : Probe { }

    /// <summary>Has code for the stay hook only.</summary>
    private sealed class StayCounter : Behaviour
    {
        public int Stays;
        /// <summary>
        /// The only hook with code. The test pairs it with a Probe on the same zone and expects the
        /// same number of stays from both.
        /// </summary>
        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void A_behaviour_hears_the_hooks_it_inherits_and_one_with_a_single_hook_hears_that_one()
    {
        var (f, zone, train, journal) = BuildZone();
        using var _f = f;
        var inheriting = train.Add<InheritingProbe>();
        inheriting.Label = "inheriting";
        inheriting.Journal = journal;
        var counter = zone.Add<StayCounter>();
        train.Position = Vector3.Zero;
        f.Step(3);
        train.Position = new Vector3(10, 0, 0);
        f.Step(3);
        Assert.Equal(new[] { "enter:Zone", "stay:Zone", "exit:Zone" },
            journal.Of("inheriting").Select(e => e[(e.IndexOf('.') + 1)..]).Where(h => h.Contains(':')).Distinct());
        Assert.Equal(journal.Entries.Count(e => e.EndsWith("zone.stay:Train")), counter.Stays);
        Assert.True(counter.Stays > 0);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 3)]      // 3 frames of 1/60 s: 0.05 s, two steps of 0.02 s and a remainder
    [InlineData(1f, 60)]
    [InlineData(2f, 60)]
    public void Physics_steps_follow_scaled_time(float scale, int frames)
    {
        var (f, _, train, _) = BuildZone();
        using var _f = f;
        train.Position = Vector3.Zero;
        f.Engine.Time.TimeScale = scale;
        int before = f.Engine.Physics.StepCount;
        f.Step(frames);
        // The small addend keeps a quotient that should be whole from being rounded down by one.
        // 60 frames at scale 1 give 50 steps, at scale 2 they give 100, and 3 frames give 2.5, cut
        // to 2.
        int expected = (int)Math.Floor(frames / 60.0 * scale / 0.02 + 1e-6);
        Assert.Equal(expected, f.Engine.Physics.StepCount - before);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_capped_number_of_steps()
    {
        var (f, _, _, _) = BuildZone();
        using var _f = f;
        int before = f.Engine.Physics.StepCount;
        // One second would need 50 steps without the cap.
        f.Engine.RunFrame(1f);
        Assert.Equal(f.Engine.Time.MaxPhysicsStepsPerFrame, f.Engine.Physics.StepCount - before);
        f.Engine.RunFrame(0.001f);
        // The tiny frame adds no step, so time beyond the cap is dropped and not carried over;
        // otherwise a slow frame would make the next ones slow as well.
        Assert.Equal(f.Engine.Time.MaxPhysicsStepsPerFrame, f.Engine.Physics.StepCount - before);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Engine.Time.FixedDeltaTime = 0f);
        // NaN needs a check of its own kind, because a plain "less than or equal to zero" is false
        // for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Engine.Time.FixedDeltaTime = float.NaN);
    }

    [Fact]
    public void A_deactivated_zone_gets_no_further_events()
    {
        var (f, zone, train, journal) = BuildZone();
        using var _f = f;
        train.Position = Vector3.Zero;
        f.Step(5);
        zone.SetActive(false);
        // Disabling is the last thing the zone hears: no exit follows, neither at once nor when
        // the train moves away later.
        Assert.EndsWith("zone.disabled", journal.Entries[^1]);
        int count = journal.Entries.Count;
        f.Step(5);
        train.Position = new Vector3(10, 0, 0);
        f.Step(5);
        Assert.Equal(count, journal.Entries.Count);
    }

    [Fact]
    public void A_zone_switched_off_by_its_enter_handler_hears_nothing_more_in_that_step()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        SceneObject train = null!;
        f.Start(s =>
        {
            var zone = s.Create("Zone");
            BoxCollider.On(zone, new Vector3(4), trigger: true);
            Probe.On(zone, "zone", journal, (p, hook) =>
            {
                // Switches the zone off in the middle of event delivery, with the stay of the same
                // step still to come.
                if (hook.StartsWith("enter")) p.Owner.SetActive(false);
            });
            train = s.Create("Train");
            train.Add<Body>();
            BoxCollider.On(train, Vector3.One);
            Probe.On(train, "train", journal);
        });
        f.Step(10);
        Assert.Single(journal.Entries, e => e.Contains("zone.enter"));
        Assert.DoesNotContain(journal.Entries, e => e.Contains("zone.stay") || e.Contains("zone.exit"));
        // The other side is cut off too: once the zone is off, the train hears neither a stay nor
        // an exit for it.
        Assert.DoesNotContain(journal.Entries, e => e.Contains("train.stay") || e.Contains("train.exit"));
    }

    [Fact]
    public void Solid_contacts_begin_once_and_report_the_bodys_object()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        SceneObject loco = null!;
        f.Start(s =>
        {
            var wall = s.Create("Wall");
            BoxCollider.On(wall, new Vector3(1, 4, 4));
            Probe.On(wall, "wall", journal);
            loco = s.Create("Locomotive");
            loco.Add<Body>();
            Probe.On(loco, "loco", journal);
            var bumper = loco.AddChild("Bumper");
            bumper.LocalPosition = new Vector3(0, 0, 2);
            // The collider sits on a child while the body and the probe are on the parent, so
            // contacts have to be passed up to the body's object and carry its name.
            BoxCollider.On(bumper, Vector3.One);
            loco.Position = new Vector3(0, 0, -10);
        });
        f.Step(5);
        Assert.DoesNotContain(journal.Entries, e => e.Contains("contact"));

        loco.Position = new Vector3(0, 0, -2); // the bumper, two units ahead, is in the wall
        f.Step(30);
        // 30 frames of lasting overlap give one contact, because only the beginning is reported.
        Assert.Single(journal.Entries, e => e.EndsWith("wall.contact:Locomotive"));
        Assert.Single(journal.Entries, e => e.EndsWith("loco.contact:Wall"));

        // Moving clear ends the contact, so coming back begins a new one and the count reaches 2.
        loco.Position = new Vector3(0, 0, -10);
        f.Step(5);
        loco.Position = new Vector3(0, 0, -2);
        f.Step(5);
        Assert.Equal(2, journal.Entries.Count(e => e.EndsWith("wall.contact:Locomotive")));
    }

    [Fact]
    public void Colliders_of_one_body_do_not_touch_each_other()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        f.Start(s =>
        {
            var train = s.Create("Train");
            train.Add<Body>();
            Probe.On(train, "train", journal);
            // Both boxes lie in the same place, one solid and one a trigger, so either kind of
            // event would appear if colliders of one body were paired.
            BoxCollider.On(train, Vector3.One);
            BoxCollider.On(train.AddChild("Car"), Vector3.One, trigger: true);
        });
        f.Step(10);
        Assert.DoesNotContain(journal.Entries, e => e.Contains("contact") || e.Contains("enter"));
    }

    /// <summary>
    /// Names what is placed along the ray in each case. The cases share the box "Far", whose near
    /// face is at 9.5 unless the layout moves it.
    /// </summary>
    public enum Layout { HitAt9_5, BeyondAt10_5, FaceAtTheEnd, UntaggedInFront, OriginInside, NotATarget, Trigger, Sphere, TurnedBox }

    [Theory]
    [InlineData(Layout.HitAt9_5, "Far", 9.5f)]
    [InlineData(Layout.BeyondAt10_5, null, 0f)]
    [InlineData(Layout.FaceAtTheEnd, "Far", 10f)]
    [InlineData(Layout.UntaggedInFront, "Plain", 4.5f)]
    [InlineData(Layout.OriginInside, "Far", 9.5f)]
    [InlineData(Layout.NotATarget, "Far", 9.5f)]
    [InlineData(Layout.Trigger, "Far", 9.5f)]
    [InlineData(Layout.Sphere, "Ball", 6f)]
    [InlineData(Layout.TurnedBox, "Turned", 5f - 0.70710677f)]
    public void A_ray_cast_returns_the_nearest_hit_within_its_length(Layout layout, string? hitName, float distance)
    {
        using var f = new EngineFixture();
        f.Start(s =>
        {
            var far = s.Create("Far");
            far.Tag = "Signal";
            // The near face is half a unit before the centre: 11 puts it at 10.5, out of reach,
            // and 10.5 puts it at exactly 10, which still counts as a hit.
            far.Position = new Vector3(0, 0, layout switch { Layout.BeyondAt10_5 => 11f, Layout.FaceAtTheEnd => 10.5f, _ => 10f });
            BoxCollider.On(far, Vector3.One);
            switch (layout)
            {
                case Layout.UntaggedInFront:
                    var plain = s.Create("Plain");
                    plain.Position = new Vector3(0, 0, 5);
                    BoxCollider.On(plain, Vector3.One);
                    break;
                case Layout.OriginInside:
                    // The ray starts inside this box, and a collider around the origin must not be
                    // reported, so "Far" is still the answer.
                    BoxCollider.On(s.Create("Around"), new Vector3(3));
                    break;
                case Layout.NotATarget:
                    var ghost = s.Create("Ghost");
                    ghost.Position = new Vector3(0, 0, 5);
                    BoxCollider.On(ghost, Vector3.One).RaycastTarget = false;
                    break;
                case Layout.Trigger:
                    var zone = s.Create("Zone");
                    zone.Position = new Vector3(0, 0, 5);
                    BoxCollider.On(zone, Vector3.One, trigger: true);
                    break;
                case Layout.Sphere:
                    var ball = s.Create("Ball");
                    ball.Position = new Vector3(0, 0, 7);
                    // Centre 7 less radius 1 gives the expected 6.
                    ball.Add<SphereCollider>().Radius = 1f;
                    break;
                case Layout.TurnedBox:
                    var turned = s.Create("Turned");
                    turned.Position = new Vector3(0, 0, 5);
                    // Turned by 45 degrees, the unit box points an edge at the ray, half a
                    // diagonal (0.707) before its centre, so the hit is at about 4.293.
                    turned.EulerAngles = new Vector3(0, 45, 0);
                    BoxCollider.On(turned, Vector3.One);
                    break;
            }
        });
        f.Step();

        // The direction is not of unit length on purpose: reach and distance must be in world
        // units, not multiples of the vector. Taken as multiples, 10 would reach z = 20 and hit
        // the box beyond.
        bool hit = f.Engine.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), 10f, out var result);
        Assert.Equal(hitName != null, hit);
        if (hitName == null) return;
        Assert.Equal(hitName, result.Object.Name);
        Assert.Equal(distance, result.Distance, 3);
        // The ray leaves the origin along Z, so the hit point's Z equals the distance.
        Assert.Equal(distance, result.Point.Z, 3);
    }

    [Fact]
    public void A_ray_cast_ignores_deactivated_and_disabled_colliders()
    {
        using var f = new EngineFixture();
        SceneObject near = null!;
        BoxCollider nearBox = null!;
        f.Start(s =>
        {
            var far = s.Create("Far");
            far.Position = new Vector3(0, 0, 8);
            BoxCollider.On(far, Vector3.One);
            near = s.Create("Near");
            near.Position = new Vector3(0, 0, 4);
            nearBox = BoxCollider.On(near, Vector3.One);
        });
        Assert.True(f.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var hit));
        Assert.Equal("Near", hit.Object.Name);
        // No frame is stepped after any of the changes below, so each cast has to respect the
        // current state by itself.
        near.SetActive(false);
        Assert.True(f.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out hit));
        Assert.Equal("Far", hit.Object.Name);
        // The object is made active again first, so the next miss is due to the disabled collider
        // alone.
        near.SetActive(true);
        nearBox.Enabled = false;
        Assert.True(f.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out hit));
        Assert.Equal("Far", hit.Object.Name);
    }
}

public class PhysicsReparentingTests
{
    [Fact]
    public void A_loose_collider_moved_under_a_body_collides_as_part_of_it()
    {
        using var f = new EngineFixture();
        var journal = new Journal();
        SceneObject car = null!, train = null!;
        f.Start(s =>
        {
            var wall = s.Create("Wall");
            wall.Position = new Vector3(0, 0, 20);
            BoxCollider.On(wall, new Vector3(4));
            Probe.On(wall, "wall", journal);
            train = s.Create("Train");
            train.Add<Body>();
            car = s.Create("Loose");
            // There is no body above the hull yet. The first steps run in this state, so physics
            // has already seen it as a loose collider.
            BoxCollider.On(car.AddChild("Hull"), Vector3.One);
        });
        f.Step(3);
        var hull = car.FindChild("Hull")!;
        hull.SetParent(train);
        // Position is in world space and is set after the new parent, so the hull lands in the
        // wall while the train stays at the origin.
        hull.Position = new Vector3(0, 0, 20);
        f.Step(3);
        // The wall must name the train, which holds the body, and not the hull or its former
        // parent.
        Assert.Equal(new[] { "wall.contact:Train" }, journal.Entries.Where(e => e.Contains("contact")).Select(e => e[(e.IndexOf(':') + 1)..]));
    }
}
