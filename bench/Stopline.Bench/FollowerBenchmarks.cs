/*
 * Times one engine frame of N cars following a circular route, with a bare array loop as the
 * baseline. SetUp computes the nodes, start positions and target indices once, and BuildScene
 * copies them into the scene, so both sides begin with the same layout. From then on each side
 * keeps its own state, and an invocation carries on from where the previous one left the cars.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stopline.Platform.Frames;
using Stopline.Platform.Scenes;
using Stopline.Train;

namespace Stopline.Bench;

/// <summary>
/// One engine frame with N route followers on a closed route, against a plain array loop doing the
/// same follower maths on the same data: the ratio is the engine's overhead per follower.
/// </summary>
[MemoryDiagnoser]
public class FollowerBenchmarks
{
    private const int Nodes = 64;
    private const float RouteRadius = 200f;
    private const float Speed = 12f;
    private const float TurnSpeed = 3f;

    [Params(1_000, 10_000, 100_000)]
    public int Followers;

    private BenchEngine _bench = null!;
    private Vector3[] _nodes = null!;
    private Vector3[] _position = null!;
    private Quaternion[] _rotation = null!;
    private int[] _nodeIndex = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _nodes = new Vector3[Nodes];
        for (int i = 0; i < Nodes; i++)
        {
            // Spaces the nodes evenly round the circle: i = 16 of 64 is a quarter turn, which puts
            // that node at about (0, 0, 200).
            float a = MathF.Tau * i / Nodes;
            _nodes[i] = new Vector3(MathF.Cos(a) * RouteRadius, 0f, MathF.Sin(a) * RouteRadius);
        }
        _position = new Vector3[Followers];
        _rotation = new Quaternion[Followers];
        _nodeIndex = new int[Followers];
        for (int i = 0; i < Followers; i++)
        {
            int start = i % Nodes;
            _position[i] = _nodes[start] + new Vector3(0f, 0f, 0.5f);
            _rotation[i] = Quaternion.Identity;
            // Each car starts half a unit from its own node and aims at the next; the modulo sends
            // a car at node 63 to node 0.
            _nodeIndex[i] = (start + 1) % Nodes;
        }

        var catalogue = new SceneCatalogue();
        catalogue.Add("Followers", BuildScene);
        // BuildScene reads the arrays filled above, so they must be complete before the scene is
        // started.
        _bench = BenchEngine.Create(catalogue);
        _bench.Engine.Start("Followers");
        // One frame runs here so that work done only on the first frame stays out of the measured
        // ones.
        _bench.Engine.Step();
    }

    private void BuildScene(Scene scene)
    {
        var route = scene.Create("Route");
        var points = route.Add<WayPoints>();
        points.isCircular = true;
        for (int i = 0; i < Nodes; i++) scene.Create("Node " + i, route).LocalPosition = _nodes[i];
        // Called once the node objects exist and before points.nodes is indexed below.
        points.BuildNodes();
        for (int i = 0; i < Followers; i++)
        {
            var car = scene.Create("Car " + i);
            car.LocalPosition = _position[i];
            var follower = car.Add<WayPath>();
            follower.path = points;
            follower.speed = Speed;
            follower.turnSpeed = TurnSpeed;
            follower.currentNodeIndex = _nodeIndex[i];
            follower.objectToMoveTowards = points.nodes[_nodeIndex[i]];
        }
    }

    [GlobalCleanup]
    public void CleanUp() => _bench.Dispose();

    [Benchmark(Baseline = true)]
    public void ArrayLoop()
    {
        const float dt = BenchEngine.FrameSeconds;
        // With a frame of 1/60 s this is 3/60 = 0.05 of the remaining turn, and the step length is
        // 12/60 = 0.2 units.
        float tTurn = Math.Clamp(TurnSpeed * dt, 0f, 1f);
        float length = MathF.Min(Speed * dt, 1f);
        var nodes = _nodes;
        var position = _position;
        var rotation = _rotation;
        var nodeIndex = _nodeIndex;
        for (int i = 0; i < position.Length; i++)
        {
            var pos = position[i];
            var toTarget = nodes[nodeIndex[i]] - pos;
            var rot = rotation[i];
            // A car sitting on its target has no direction to look in, so it keeps its old
            // rotation.
            if (toTarget.LengthSquared() > 1e-12f)
            {
                rot = Quaternion.Normalize(Quaternion.Slerp(rot, Angles.LookRotation(toTarget, Vector3.UnitY), tTurn));
                rotation[i] = rot;
            }
            pos += Vector3.Transform(Vector3.UnitZ, rot) * length;
            position[i] = pos;
            int index = nodeIndex[i];
            // index already holds the advanced value when the next line tests it, so a car
            // reaching node 62 steps to 63 and wraps to 0 in one pass.
            if (Vector3.Distance(pos, nodes[index]) < WayPath.NodeRadius && index + 1 < Nodes) nodeIndex[i] = ++index;
            if (index == Nodes - 1) nodeIndex[i] = 0;
        }
    }

    [Benchmark]
    public void EngineFrame() => _bench.Engine.Step();
}
