using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Train;

/// <summary>
/// A level-design marker: while the debug view records lines, a yellow ball of radius 0.5 is
/// outlined at the object's position. It has no effect on play.
/// </summary>
public sealed class DrawWaypoints : Behaviour
{
    private const float Radius = 0.5f;
    private const int Segments = 12;
    private static readonly Rgba Yellow = new(1f, 0.92f, 0.016f);

    protected override void OnFrame()
    {
        var lines = Engine.DebugLines;
        if (!lines.Recording) return;
        var c = Owner.Position;
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
            var (s0, c0) = MathF.SinCos(a0);
            var (s1, c1) = MathF.SinCos(a1);
            lines.Add(c + new Vector3(c0, s0, 0) * Radius, c + new Vector3(c1, s1, 0) * Radius, Yellow);
            lines.Add(c + new Vector3(c0, 0, s0) * Radius, c + new Vector3(c1, 0, s1) * Radius, Yellow);
            lines.Add(c + new Vector3(0, c0, s0) * Radius, c + new Vector3(0, c1, s1) * Radius, Yellow);
        }
    }
}
