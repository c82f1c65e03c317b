using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using static Stopline.Content.ShapeKit;

namespace Stopline.World;

/// <summary>
/// The marks at both ends of a station's stopping zone, children of the zone object (which stands
/// on the track centre, facing the way the train runs): a gantry over the track carrying a
/// black-and-white chequer board, seen from the cab, beside and above the train; a chequered band
/// across the sleepers and across the platform; and a yellow post on each side. The chequers read
/// by pattern, whatever colours a player sees.
/// </summary>
public static class ZoneEnds
{
    private const float PostSide = 2.05f;
    private const float GantryTop = 6.3f;
    private const float BoardBottom = 5.5f, BoardTop = 6.15f;
    private const int Squares = 6;

    private static readonly Rgba Post = new(1f, 0.84f, 0.18f);
    private static readonly Rgba Dark = Rgba.Hex("#1d1f24");
    private static readonly Rgba Light = Rgba.Hex("#f5f5f0");

    public static void Build(Scene scene, SceneObject zone, float halfLength, float railTop, float platformInner, float platformOuter, float platformTop)
    {
        foreach (float end in new[] { -halfLength, halfLength })
        {
            var o = Child(scene, zone, end < 0 ? "Zone Start" : "Zone End", new Vector3(0, 0, end));
            foreach (float side in new[] { -1f, 1f })
                Box(o, new Vector3(0.16f, GantryTop, 0.16f), Post, new Vector3(side * PostSide, GantryTop / 2f, 0)).Unlit = true;
            Box(o, new Vector3(2f * PostSide + 0.16f, 0.18f, 0.18f), Post, new Vector3(0, GantryTop, 0)).Unlit = true;
            Chequers(o, -PostSide + 0.08f, PostSide - 0.08f, (BoardBottom + BoardTop) / 2f, BoardTop - BoardBottom, upright: true);
            Chequers(o, -1.7f, 1.7f, railTop + 0.11f, 0.7f, upright: false);
            Chequers(o, platformInner, platformOuter, platformTop + 0.02f, 0.7f, upright: false);
        }
    }

    /// <summary>A row of alternating squares across the line from <paramref name="from"/> to <paramref name="to"/> (lateral).</summary>
    private static void Chequers(SceneObject o, float from, float to, float height, float depth, bool upright)
    {
        float step = (to - from) / Squares;
        for (int i = 0; i < Squares; i++)
        {
            float x = from + step * (i + 0.5f);
            var size = upright ? new Vector3(step, depth, 0.08f) : new Vector3(step, 0.03f, depth);
            Box(o, size, i % 2 == 0 ? Dark : Light, new Vector3(x, height, 0)).Unlit = true;
        }
    }
}
