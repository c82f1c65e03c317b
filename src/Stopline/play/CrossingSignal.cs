using System.Numerics;
using Stopline.Platform.Audio;
using Stopline.Platform.Paths;
using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Train;

namespace Stopline.Play;

/// <summary>
/// A level crossing's warning gear, on the crossing object (its local z runs along the road, its
/// origin on the track): while the driven train is near, the lights flash in turn and the bell
/// rings; as it comes close the half barriers on the approach lanes come down, and they go up again
/// once the last car is clear. The road vehicles keep their own rule (they wait in their look-ahead
/// zones, which lie beyond the barriers); the barriers come down only once every vehicle of the
/// crossing would be waiting, and hold while one is under an arm. Nothing here touches a body or
/// a vehicle, so the traffic and the level run exactly as they would without it.
/// </summary>
public sealed class CrossingSignal : Behaviour
{
    public const string VehicleTag = "Traffic";

    /// <summary>Lights and bell start when the nearest car body is this close and coming (units).</summary>
    public float WarnDistance = 90f;

    /// <summary>Barriers come down when the nearest car body is this close; shortened to the crossing's vehicles' zones.</summary>
    public float LowerDistance = 20f;

    /// <summary>Once the train is past, the gear stays on until its last car body is this far off.</summary>
    public float ClearDistance = 4f;

    public float ArmSeconds = 1.2f;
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

    public AudioSource? Bell;

    public SliderController? Throttle;

    /// <summary>Lights and bell on.</summary>
    public bool Warning { get; private set; }

    /// <summary>The train is coming towards the crossing (its lead car is the nearest).</summary>
    public bool Approaching { get; private set; }

    /// <summary>From the crossing to the nearest car body of the driven train (units).</summary>
    public float TrainDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>0 raised … 1 down, per arm.</summary>
    public float[] ArmDown { get; private set; } = Array.Empty<float>();

    private readonly List<SceneObject> _found = new();
    private readonly List<SceneObject> _vehicles = new();
    private float _lowerDistance;
    private float _beat;
    private bool _lit;

    protected override void OnFirstRun()
    {
        Throttle ??= Scene.FindBehaviour<SliderController>();
        ArmDown = new float[Arms.Length];
        _lowerDistance = LowerDistance;
        SetLights(false, false);
    }

    protected override void OnFrame()
    {
        var train = Throttle?.CurrentActiveTrain;
        if (train == null) return;
        MeasureTrain(train);

        bool warn = Approaching ? TrainDistance < WarnDistance : TrainDistance < ClearDistance;
        if (warn && !Warning) GatherVehicles();
        Warning = warn;
        bool lower = warn && (!Approaching || TrainDistance < _lowerDistance);

        float dt = Time.DeltaTime;
        MoveArms(lower, dt);
        Flash(dt);
        Ring();
    }

    private void MeasureTrain(SceneObject train)
    {
        var cars = train.Children;
        var at = Owner.Position;
        float nearest = float.PositiveInfinity, lead = float.PositiveInfinity, last = float.PositiveInfinity;
        for (int i = 0; i < cars.Count; i++)
        {
            var body = cars[i].Get<BoxCollider>();
            float half = body != null ? body.Size.Z * 0.5f : 0f;
            var p = cars[i].Position;
            float d = MathF.Max(0f, new Vector2(p.X - at.X, p.Z - at.Z).Length() - half);
            if (i == 0) lead = d;
            last = d;
            nearest = MathF.Min(nearest, d);
        }
        TrainDistance = nearest;
        Approaching = lead <= last;
    }

    /// <summary>The road vehicles whose way runs over this crossing, and how soon they all wait for the train.</summary>
    private void GatherVehicles()
    {
        _found.Clear();
        _vehicles.Clear();
        Scene.FindAllWithTag(VehicleTag, _found);
        var at = new Vector2(Owner.Position.X, Owner.Position.Z);
        float shortest = LowerDistance;
        foreach (var v in _found)
        {
            var route = v.Get<PathFollower>();
            if (route == null || !PassesBy(route.Waypoints, at)) continue;
            _vehicles.Add(v);
            // A vehicle waits while the train is in its look-ahead zone; the zone reaches this far along the track.
            foreach (var c in v.Children)
                if (c.Get<BoxCollider>() is { IsTrigger: true } zone) shortest = MathF.Min(shortest, 0.75f * zone.Size.X * 0.5f);
        }
        _found.Clear();
        _lowerDistance = shortest;
    }

    private static bool PassesBy(List<Vector3> waypoints, Vector2 at)
    {
        for (int i = 0; i < waypoints.Count; i++)
        {
            var a = waypoints[i];
            var b = waypoints[(i + 1) % waypoints.Count];
            if (DistanceToSegment(at, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) < 4f) return true;
        }
        return false;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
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

    private void Ring()
    {
        if (Bell == null) return;
        if (Warning && !Bell.IsPlaying) Bell.Play();
        else if (!Warning && Bell.IsPlaying) Bell.Stop();
    }
}
