using System.Numerics;
using Stopline.Platform.Paths;
using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Train;
using Stopline.World;

namespace Stopline.Play;

/// <summary>
/// A level crossing's warning gear, on the crossing object (its local z runs along the road, its
/// origin on the track): while the driven train runs up the line towards it, the lights flash in
/// turn (and the <see cref="CrossingBell"/> rings); as it comes close the half barriers on the
/// approach lanes come down, and they go up again once the last car is clear. The road vehicles
/// keep their own rule (they wait in their look-ahead zones, which lie beyond the barriers); the
/// barriers come down only once every vehicle of the crossing would be waiting, and hold while one
/// is under an arm. Nothing here touches a body or a vehicle, so the traffic and the level run
/// exactly as they would without it.
/// </summary>
public sealed class CrossingSignal : Behaviour
{
    /// <summary>The tag of the road vehicles; set by the scene.</summary>
    public string VehicleTag = "";

    /// <summary>Lights and bell start when the lead car's front is this far off along the line (units).</summary>
    public float WarnDistance = 90f;

    /// <summary>Barriers come down when the lead car's front is this close; shortened to the crossing's vehicles' zones.</summary>
    public float LowerDistance = 40f;

    /// <summary>Once the lead car is past, the gear stays on until the last car body is this far off.</summary>
    public float ClearDistance = 4f;

    /// <summary>A route passes over the crossing when one of its legs comes this close to it.</summary>
    public const float OnLine = 3f;

    public float ArmSeconds = 0.8f;
    public float FlashSeconds = 0.5f;

    /// <summary>The flashing lights, in pairs: even entries light in one half of the beat, odd in the other.</summary>
    public ShapeRenderer[] Lights = Array.Empty<ShapeRenderer>();
    public Rgba LightOn = new(1f, 0.12f, 0.08f);
    public Rgba LightOff = new(0.25f, 0.06f, 0.05f);

    /// <summary>Each arm's pivot: raised it points straight up; lowered it turns by <see cref="ArmTurn"/> degrees about the road's axis.</summary>
    public SceneObject[] Arms = Array.Empty<SceneObject>();
    public float[] ArmTurn = Array.Empty<float>();

    /// <summary>Each arm's line across the road (local z) and the side of the road it closes (sign of local x).</summary>
    public float[] ArmLine = Array.Empty<float>();
    public float[] ArmSide = Array.Empty<float>();

    public SliderController? Throttle;

    /// <summary>Lights and bell on.</summary>
    public bool Warning { get; private set; }

    /// <summary>The crossing lies ahead of the driven train's lead car, on its route.</summary>
    public bool Approaching { get; private set; }

    /// <summary>
    /// While approaching, from the lead car's front to the crossing along the line; otherwise from
    /// the crossing to the nearest car body (units).
    /// </summary>
    public float TrainDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>0 raised … 1 down, per arm.</summary>
    public float[] ArmDown { get; private set; } = Array.Empty<float>();

    /// <summary>Every arm fully down.</summary>
    public bool Closed
    {
        get
        {
            for (int k = 0; k < ArmDown.Length; k++) if (ArmDown[k] < 1f) return false;
            return ArmDown.Length > 0;
        }
    }

    private readonly List<SceneObject> _vehicles = new();

    // The lead car's follower and every car's box, found again only when the train or the scene's
    // behaviours or hierarchy have changed since.
    private SceneObject? _partsOf;
    private int _partsVersion;
    private WayPath? _leadFollower;
    private BoxCollider?[] _carBoxes = Array.Empty<BoxCollider?>();
    private WayPoints? _route;
    private bool _onRoute;
    private bool _passed;
    private float _leadSpeed;
    private float _lowerDistance;
    private float _beat;
    private bool _lit;

    protected override void OnFirstRun()
    {
        Throttle ??= Scene.FindBehaviour<SliderController>();
        ArmDown = new float[Arms.Length];
        GatherVehicles();
        _lowerDistance = LowerDistance;
        SetLights(false, false);
    }

    protected override void OnFrame()
    {
        var train = Throttle?.CurrentActiveTrain;
        if (train == null || train.Children.Count == 0) return;
        MeasureTrain(train);

        // A train standing further off (at a station short of the crossing) does not hold the road
        // up; once the barriers are coming down they stay down for it.
        bool coming = _leadSpeed > 0f || (Warning && TrainDistance < _lowerDistance);
        bool warn = Approaching ? coming && TrainDistance < WarnDistance : _onRoute && TrainDistance < ClearDistance;
        if (warn && !Warning) _lowerDistance = LoweringDistance();
        if (!warn) _passed = false;
        Warning = warn;
        bool lower = warn && (!Approaching || TrainDistance < _lowerDistance);

        float dt = Time.DeltaTime;
        MoveArms(lower, dt);
        Flash(dt);
    }

    private void MeasureTrain(SceneObject train)
    {
        var cars = train.Children;
        var lead = cars[0];
        FindParts(train, cars);
        var follower = _leadFollower;
        _leadSpeed = follower?.speed ?? 0f;
        if (!ReferenceEquals(follower?.path, _route))
        {
            _route = follower?.path;
            _onRoute = _route != null && OnRoute(_route);
        }
        var at = Flat(Owner.Position);
        // Once the lead car's front is over the crossing it stays passed until the warning ends, so
        // the route's next leg coming round near it does not count as a second approach.
        float ahead = _onRoute && follower != null && !_passed ? AheadAlong(follower, lead, at) : -1f;
        if (Approaching && ahead < 0f && Warning) _passed = true;
        Approaching = ahead >= 0f;
        if (Approaching)
        {
            TrainDistance = ahead;
            return;
        }
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < cars.Count; i++)
            nearest = MathF.Min(nearest, MathF.Max(0f, Vector2.Distance(Flat(cars[i].Position), at) - HalfLength(i)));
        TrainDistance = nearest;
    }

    private void FindParts(SceneObject train, IReadOnlyList<SceneObject> cars)
    {
        // Outside this scene a change would not show in its version: look every time.
        bool kept = train == _partsOf && train.Scene == Scene && Scene.StructureVersion == _partsVersion;
        if (kept) return;
        _partsOf = train.Scene == Scene ? train : null;
        _partsVersion = Scene.StructureVersion;
        _leadFollower = cars[0].Get<WayPath>();
        if (_carBoxes.Length != cars.Count) _carBoxes = new BoxCollider?[cars.Count];
        for (int i = 0; i < cars.Count; i++) _carBoxes[i] = cars[i].Get<BoxCollider>();
    }

    /// <summary>Half the length of car <paramref name="index"/>'s box (0 without one).</summary>
    private float HalfLength(int index) => _carBoxes[index] is { } body ? body.Size.Z * 0.5f : 0f;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private bool OnRoute(WayPoints route)
    {
        route.BuildNodes();
        var nodes = route.nodes;
        var at = Flat(Owner.Position);
        int legs = route.isCircular ? nodes.Length : nodes.Length - 1;
        for (int i = 0; i < legs; i++)
            if (Geometry.DistanceToSegment(at, Flat(nodes[i].Position), Flat(nodes[(i + 1) % nodes.Length].Position)) < OnLine) return true;
        return false;
    }

    /// <summary>
    /// From the lead car's front, along the route the car follows, to the crossing, when that lies
    /// within the warning distance; -1 when it does not (or the front has passed it).
    /// </summary>
    private float AheadAlong(WayPath follower, SceneObject lead, Vector2 at)
    {
        var route = follower.path!;
        var nodes = route.nodes;
        int index = follower.currentNodeIndex;
        if (nodes.Length == 0 || index < 0 || index >= nodes.Length) return -1f;
        float front = HalfLength(0);
        float reach = WarnDistance + front;
        var from = Flat(lead.Position);
        // The way along the route is never shorter than the straight line, so a crossing further
        // off than the reach (plus the line's width and room for rounding) cannot be within it.
        if (Vector2.DistanceSquared(at, from) > (reach + OnLine + 1f) * (reach + OnLine + 1f)) return -1f;
        float travelled = 0f;
        for (int step = 0; step < nodes.Length && travelled < reach; step++)
        {
            var to = Flat(nodes[index].Position);
            var leg = to - from;
            float length = leg.Length();
            if (length > 1e-4f)
            {
                float t = Math.Clamp(Vector2.Dot(at - from, leg) / (length * length), 0f, 1f);
                if (Vector2.Distance(at, from + leg * t) < OnLine)
                {
                    float ahead = travelled + t * length - front;
                    return ahead >= 0f && ahead < WarnDistance ? ahead : -1f;
                }
            }
            travelled += length;
            from = to;
            if (++index >= nodes.Length)
            {
                if (!route.isCircular) break;
                index = 0;
            }
        }
        return -1f;
    }

    /// <summary>Every road vehicle of the scene whose way runs over this crossing, whichever level it belongs to.</summary>
    private void GatherVehicles()
    {
        _vehicles.Clear();
        if (VehicleTag.Length == 0) return;
        var at = Flat(Owner.Position);
        foreach (var v in Scene.AllObjects())
            if (v.Tag == VehicleTag && v.Get<PathFollower>() is { } route && PassesBy(route.Waypoints, at)) _vehicles.Add(v);
    }

    /// <summary>
    /// How near the train comes before the barriers go down: a vehicle waits while the train is in
    /// its look-ahead zone, so they go down once the train is inside the zones of all this level's vehicles.
    /// </summary>
    private float LoweringDistance()
    {
        float shortest = LowerDistance;
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            if (!v.ActiveInHierarchy) continue;
            var parts = v.Children;
            for (int k = 0; k < parts.Count; k++)
                if (parts[k].Get<BoxCollider>() is { IsTrigger: true } zone) shortest = MathF.Min(shortest, 0.95f * zone.Size.X * 0.5f);
        }
        return shortest;
    }

    private static bool PassesBy(List<Vector3> waypoints, Vector2 at)
    {
        for (int i = 0; i < waypoints.Count; i++)
            if (Geometry.DistanceToSegment(at, Flat(waypoints[i]), Flat(waypoints[(i + 1) % waypoints.Count])) < 4f) return true;
        return false;
    }

    private void MoveArms(bool lower, float dt)
    {
        float step = ArmSeconds > 0f ? dt / ArmSeconds : 1f;
        for (int k = 0; k < Arms.Length; k++)
        {
            float target = lower && !UnderArm(k) ? 1f : 0f;
            float was = ArmDown[k];
            float now = target > was ? MathF.Min(target, was + step) : MathF.Max(target, was - step);
            if (now == was) continue;
            ArmDown[k] = now;
            // Eased, so the arm slows as it settles.
            float eased = now * now * (3f - 2f * now);
            Arms[k].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ArmTurn[k] * eased * MathF.PI / 180f);
        }
    }

    /// <summary>True while a vehicle of this crossing stands where arm <paramref name="k"/> comes down: the arm waits for it.</summary>
    private bool UnderArm(int k)
    {
        if (ArmDown[k] >= 1f) return false;
        for (int i = 0; i < _vehicles.Count; i++)
        {
            var v = _vehicles[i];
            if (!v.ActiveInHierarchy) continue;
            var local = Owner.InverseTransformPoint(v.Position);
            float half = v.Get<BoxCollider>() is { } body ? MathF.Max(body.Size.Z, body.Size.X) * 0.5f : 2.5f;
            if (local.X * ArmSide[k] > 0f && MathF.Abs(local.Z - ArmLine[k]) < half + 0.4f) return true;
        }
        return false;
    }

    private void Flash(float dt)
    {
        if (!Warning)
        {
            if (_lit) SetLights(false, false);
            _beat = 0f;
            return;
        }
        _beat = (_beat + dt) % (2f * FlashSeconds);
        bool first = _beat < FlashSeconds;
        SetLights(first, !first);
    }

    private void SetLights(bool even, bool odd)
    {
        _lit = even || odd;
        for (int i = 0; i < Lights.Length; i++)
        {
            var light = Lights[i];
            if (light == null) continue;
            var c = (i % 2 == 0 ? even : odd) ? LightOn : LightOff;
            if (light.Color != c) light.Color = c;
        }
    }

}
