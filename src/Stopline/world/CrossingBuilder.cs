using System.Numerics;
using Stopline.Content;
using Stopline.Levels;
using Stopline.Play;
using Stopline.Platform.Audio;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using static Stopline.Content.ShapeKit;

namespace Stopline.World;

/// <summary>
/// Every place where a road crosses a track: a board over the rails; on each side, on the right of
/// the traffic coming in, a post with a red bar and two warning lights, and a half barrier over the
/// lane coming in; and the <see cref="CrossingSignal"/> that works them; one bell rings for them all. The crossing
/// object's local z runs along the road and its x to the road's right, where the outward lane is.
/// </summary>
public static class CrossingBuilder
{
    /// <summary>A lowered arm keeps this far (perpendicular) from the track's centre line.</summary>
    public const float ArmClearance = 2.6f;

    private static readonly Rgba Red = new(0.85f, 0.15f, 0.12f);

    public static void Build(Scene scene, SceneObject roads)
    {
        var crossings = scene.Create("Level Crossings", roads);
        int i = 0;
        var signals = new List<CrossingSignal>();
        foreach (var (road, route, point) in WorldLayout.LevelCrossings())
        {
            var u = Vector2.Normalize(road.To - road.From);
            var track = route.DirectionAt(route.DistanceAlong(point));
            float sin = MathF.Max(0.3f, MathF.Abs(u.X * track.Y - u.Y * track.X));
            float cot = MathF.Sqrt(MathF.Max(0f, 1f - sin * sin)) / sin;
            float half = road.Width / 2f;
            // Along the road, far enough that the whole arm keeps its clearance from the track.
            float armLine = ArmClearance / sin + half * cot;

            var o = Child(scene, crossings, "Crossing " + i++, Geometry.Ground(point), RouteCurve.YawOf(u));
            Box(o, new Vector3(road.Width, 0.5f, 2f * MathF.Max(3f, armLine - 0.6f)), Palette.CrossingBoard, new Vector3(0, 0.25f, 0), isStatic: true);

            var signal = o.Add<CrossingSignal>();
            signal.VehicleTag = TrafficBuilder.VehicleTag;
            var lights = new List<ShapeRenderer>();
            var arms = new List<SceneObject>();
            var turns = new List<float>();
            var lines = new List<float>();
            var sides = new List<float>();
            // side +1: traffic on the road's right drives +z and comes in from z < 0; side -1 the other way.
            foreach (float side in new[] { 1f, -1f })
            {
                float line = -side * armLine;
                var post = new Vector3(side * (half + 1.2f), 0, line - side * 1.4f);
                Box(o, new Vector3(0.2f, 3.2f, 0.2f), Rgba.White, post + new Vector3(0, 1.6f, 0), isStatic: true);
                Box(o, new Vector3(1.6f, 0.3f, 0.08f), Red, post + new Vector3(0, 2.9f, 0), isStatic: true);
                Box(o, new Vector3(1.5f, 0.7f, 0.1f), Palette.Underframe, post + new Vector3(0, 2.2f, 0), isStatic: true);
                foreach (float x in new[] { -0.4f, 0.4f })
                {
                    var lamp = Shape(o, Platform.Rendering.Shape.Sphere, new Vector3(0.5f), signal.LightOff, post + new Vector3(x, 2.2f, -side * 0.09f));
                    lamp.Unlit = true;
                    lights.Add(lamp);
                }

                // The half barrier: a post at the road's edge and an arm that swings down over the incoming lane.
                var gate = new Vector3(side * (half + 0.9f), 0, line);
                Box(o, new Vector3(0.7f, 1.1f, 0.7f), Palette.Underframe, gate + new Vector3(0, 0.55f, 0), isStatic: true);
                var pivot = Child(scene, o, "Barrier Arm", gate + new Vector3(0, 1.2f, 0));
                float length = half + 0.6f;
                int pieces = 5;
                for (int k = 0; k < pieces; k++)
                    Box(pivot, new Vector3(0.16f, length / pieces, 0.16f), k % 2 == 0 ? Red : Rgba.White,
                        new Vector3(0, (k + 0.5f) * length / pieces, 0));
                arms.Add(pivot);
                turns.Add(side * 90f); // up (+y) turns towards the road's middle
                lines.Add(line);
                sides.Add(side);
            }
            signal.Lights = lights.ToArray();
            signal.Arms = arms.ToArray();
            signal.ArmTurn = turns.ToArray();
            signal.ArmLine = lines.ToArray();
            signal.ArmSide = sides.ToArray();
            signals.Add(signal);
        }
        var bell = crossings.Add<CrossingBell>();
        bell.Source = crossings.Add<AudioSource>();
        bell.Source.Clip = SoundBank.Shared.Bell;
        bell.Signals = signals.ToArray();
    }
}
