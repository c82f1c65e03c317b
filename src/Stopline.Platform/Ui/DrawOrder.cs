using Stopline.Platform.Scenes;

namespace Stopline.Platform.Ui;

/// <summary>
/// The order in which the host draws interface objects: by the order of their canvas, then
/// depth-first through the scene (a parent before its children, earlier siblings first). What is
/// drawn later lies on top.
/// </summary>
public static class DrawOrder
{
    public static int CanvasOrder(SceneObject o) => o.GetInParents<Canvas>()?.Order ?? 0;

    /// <summary>Below zero when <paramref name="a"/> is drawn before <paramref name="b"/>, above zero when after.</summary>
    public static int Compare(SceneObject a, SceneObject b)
    {
        if (a == b) return 0;
        int byCanvas = CanvasOrder(a).CompareTo(CanvasOrder(b));
        return byCanvas != 0 ? byCanvas : TreeOrder(a, b);
    }

    /// <summary>True when <paramref name="o"/> is <paramref name="ancestor"/> or lies below it.</summary>
    public static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static int TreeOrder(SceneObject a, SceneObject b)
    {
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // One lies inside the other: the parent is drawn first.
        if (x == y) return Depth(a) < Depth(b) ? -1 : 1;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        var siblings = x.Parent?.Children ?? x.Scene?.Roots;
        if (siblings == null) return 0;
        return IndexOf(siblings, x).CompareTo(IndexOf(siblings, y));
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static int IndexOf(IReadOnlyList<SceneObject> list, SceneObject o)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == o) return i;
        return -1;
    }
}
