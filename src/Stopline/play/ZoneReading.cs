using System.Numerics;
using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;

namespace Stopline.Play;

/// <summary>One car's extent along a station zone's axis: zone centre at 0, the far end (the way the train runs) positive.</summary>
public readonly record struct CarSpan(float Back, float Front);

/// <summary>
/// Reads where a train's cars stand in a station's trigger zone, from the zone's own box and the
/// cars' own bodies, and judges it. Allocates nothing: the spans go into a buffer the caller keeps.
/// </summary>
public static class ZoneReading
{
    /// <summary>Half the zone's length along its axis.</summary>
    public static float HalfLength(BoxCollider zone) => zone.Size.Z * 0.5f;

    /// <summary>
    /// Fills <paramref name="spans"/> with the extent of every car body of <paramref name="train"/>
    /// (its direct children with a box collider, lead car first) along the zone's axis, and
    /// returns how many were read. <paramref name="lateral"/> is the lead car's distance across the zone's axis.
    /// </summary>
    public static int Measure(BoxCollider zone, SceneObject train, CarSpan[] spans, out float lateral)
    {
        var zoneObject = zone.Owner;
        float centre = zone.Center.Z;
        lateral = float.PositiveInfinity;
        int n = 0;
        var cars = train.Children;
        for (int i = 0; i < cars.Count && n < spans.Length; i++)
        {
            var body = cars[i].Get<BoxCollider>();
            if (body == null) continue;
            var car = body.Owner;
            var mid = car.TransformPoint(body.Center);
            var half = car.TransformDirection(new Vector3(0, 0, body.Size.Z * 0.5f));
            float a = zoneObject.InverseTransformPoint(mid + half).Z - centre;
            float b = zoneObject.InverseTransformPoint(mid - half).Z - centre;
            spans[n++] = new CarSpan(MathF.Min(a, b), MathF.Max(a, b));
            if (n == 1) lateral = MathF.Abs(zoneObject.InverseTransformPoint(mid).X - zone.Center.X);
        }
        return n;
    }

    /// <summary>The train's standing against a zone of half length <paramref name="half"/>; the first span is the lead car.</summary>
    public static StopGuideState Judge(float half, ReadOnlySpan<CarSpan> cars)
    {
        if (cars.Length == 0) return StopGuideState.Away;
        bool allInside = true;
        for (int i = 0; i < cars.Length; i++)
        {
            if (cars[i].Back > half) return StopGuideState.Overshot;
            if (cars[i].Back < -half || cars[i].Front > half) allInside = false;
        }
        if (allInside) return StopGuideState.Inside;
        if (cars[0].Front > half) return StopGuideState.PastEnd;
        return cars[0].Front > -half ? StopGuideState.Entering : StopGuideState.Approaching;
    }

    /// <summary>How far the lead car's front still has to go to the zone's near end (0 once it is there).</summary>
    public static float ToNearEnd(float half, CarSpan lead) => MathF.Max(0f, -half - lead.Front);
}
