using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Train;

/// <summary>
/// A route: the active descendants of this object, in depth-first order, are its nodes in driving
/// order. The node list is built once, when the scene starts; later changes to the hierarchy are not seen.
/// </summary>
public sealed class WayPoints : Behaviour
{
    private static readonly Rgba RouteLine = new(1f, 0f, 1f);

    public SceneObject[] nodes = Array.Empty<SceneObject>();

    /// <summary>A follower that gets to the end of the route starts again at the first node.</summary>
    public bool isCircular;

    private bool _built;

    protected override void OnFirstRun() => BuildNodes();

    /// <summary>Collects the nodes; runs once, whatever calls it first.</summary>
    public void BuildNodes()
    {
        if (_built) return;
        _built = true;
        var walk = new List<SceneObject>();
        Owner.Walk(walk, activeOnly: true);
        // The walk starts with the route object itself, which is not a node.
        nodes = walk.Count > 1 ? walk.GetRange(1, walk.Count - 1).ToArray() : Array.Empty<SceneObject>();
    }

    protected override void OnFrame()
    {
        var lines = Engine.DebugLines;
        if (!lines.Recording) return;
        var lift = new Vector3(0f, 1f, 0f);
        for (int i = 0; i + 1 < nodes.Length; i++)
            lines.Add(nodes[i].Position + lift, nodes[i + 1].Position + lift, RouteLine);
    }
}
