using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Train;

/// <summary>
/// Carries one car along a route: every frame it turns the car toward its target node and moves it
/// forward by its speed, at most one world unit per frame and never backwards, then checks whether
/// the node at its index has been reached (closer than 2 units).
/// </summary>
public sealed class WayPath : Behaviour
{
    /// <summary>Closer than this to the node at the index, the node counts as reached.</summary>
    public const float NodeRadius = 2.0f;

    private static readonly Rgba TargetLine = new(0f, 1f, 1f);

    public SceneObject? objectToMoveTowards;
    public WayPoints? path;

    /// <summary>World units per second; written every frame by the throttle.</summary>
    public float speed;

    /// <summary>Share of the remaining angle turned per second (at most all of it in one frame).</summary>
    public float turnSpeed;

    public int currentNodeIndex;
    public SceneObject? currentNodeTrasform;
    public bool follow = true;
    public bool isCustomStart;
    public bool is_Change_Status = true;

    protected override void OnFrame()
    {
        if (follow) Step(Time.DeltaTime);
    }

    /// <summary>One follower step over <paramref name="dt"/> seconds of scaled time.</summary>
    private KeptFacing _facing;

    public void Step(float dt)
    {
        var target = objectToMoveTowards;
        if (target != null)
        {
            var car = Owner;
            float tTurn = Math.Clamp(turnSpeed * dt, 0f, 1f);
            var position = car.Position;
            var toTarget = target.Position - position;
            if (toTarget.LengthSquared() > 1e-12f && tTurn > 0f)
            {
                var wanted = _facing.Along(toTarget);
                car.Rotation = Quaternion.Slerp(car.Rotation, wanted, tTurn);
            }
            float length = speed * dt;
            length = length > 0f ? MathF.Min(length, 1f) : 0f;
            if (length > 0f) car.Position = position + car.Forward * length;
            Engine.DebugLines.Add(car.Position, target.Position, TargetLine);
        }
        CheckNode();
    }

    private void CheckNode()
    {
        var route = path;
        if (route == null) return;
        var nodes = route.nodes;
        int index = currentNodeIndex;
        if (index < 0 || index >= nodes.Length) return;

        if (Vector3.Distance(Owner.Position, nodes[index].Position) < NodeRadius && index + 1 < nodes.Length)
        {
            currentNodeIndex = ++index;
            objectToMoveTowards = nodes[index];
            is_Change_Status = false;
        }
        if (route.isCircular && index == nodes.Length - 1)
        {
            currentNodeIndex = 0;
            objectToMoveTowards = nodes[0];
            currentNodeTrasform = nodes[0];
        }
    }

    /// <summary>Stands the follower still; with a custom start it restarts at the node named like its target.</summary>
    public void start()
    {
        follow = false;
        Engine.Log.Line("TrainWayPointFollow starts");
        if (isCustomStart)
        {
            if (objectToMoveTowards != null) setCustomStartNode(objectToMoveTowards);
            else follow = true;
        }
        else if (path != null && currentNodeIndex >= 0 && currentNodeIndex < path.nodes.Length)
        {
            currentNodeTrasform = path.nodes[currentNodeIndex];
        }
    }

    /// <summary>Heads for the first node whose name equals the given object's name, then follows.</summary>
    public void setCustomStartNode(SceneObject customStartNode)
    {
        Engine.Log.Line("setting new path with custom node");
        var nodes = path?.nodes ?? Array.Empty<SceneObject>();
        for (int i = 0; i < nodes.Length; i++)
        {
            if (nodes[i].Name != customStartNode.Name) continue;
            currentNodeIndex = i;
            objectToMoveTowards = nodes[i];
            currentNodeTrasform = nodes[i];
            Engine.Log.Line("---->customNodeIndex:" + i);
            break;
        }
        follow = true;
    }

    /// <summary>Puts the follower at the start of another route and stands it still.</summary>
    public void setNewPath(WayPoints path_)
    {
        Engine.Log.Line("setting New Path for" + Owner.Name);
        path = path_;
        currentNodeIndex = 0;
        path_.BuildNodes();
        var first = path_.nodes.Length > 0 ? path_.nodes[0] : null;
        objectToMoveTowards = first;
        currentNodeTrasform = first;
        follow = false;
    }
}
