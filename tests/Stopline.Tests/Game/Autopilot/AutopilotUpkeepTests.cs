using System.Numerics;
using Stopline.Autopilot;
using Stopline.Play;
using Stopline.Platform.Paths;
using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;
using Stopline.Progress;

namespace Stopline.Tests.Game.Autopilot;

public class AutopilotUpkeepTests
{
    /// <summary>A van that crosses the main line at node 25 back and forth, into the train's way.</summary>
    private static void CrossingVan(Scene scene)
    {
        var route = scene.FindPath("Routes/Path1")!;
        var at = route.Child(25)!.Position;
        var across = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(route.Child(26)!.Position - route.Child(24)!.Position));
        var van = scene.Create("Van");
        BoxCollider.On(van, new Vector3(2f, 1.6f, 4f));
        van.Add<TrafficCollision>();
        var path = van.Add<PathFollower>();
        path.Waypoints = new List<Vector3> { at - across * 20f, at + across * 30f };
        path.Speed = 3f;
        path.PlaceAt(0);
    }

    [Fact]
    public void Its_per_frame_step_allocates_nothing_once_warmed_up_whatever_it_is_doing()
    {
        // The first run of the level pays what the process pays once (code compiled, shared
        // comparers and caches made on first use); the second, on a new scene and a new
        // autopilot, shows what every frame of driving costs.
        DriveCountingTheStep();
        var (allocated, measured, seen) = DriveCountingTheStep();

        Assert.Superset(new HashSet<AutopilotState>
        {
            AutopilotState.Cruising, AutopilotState.Approaching, AutopilotState.HoldingForTraffic,
            AutopilotState.Stopping, AutopilotState.AtStation,
        }, seen);
        Assert.True(measured > 1500);
        Assert.Equal(0L, allocated);
    }

    /// <summary>Plays the level with the crossing van to its end; what the autopilot's step allocated on frames in which it said nothing.</summary>
    private static (long Allocated, int Measured, HashSet<AutopilotState> Seen) DriveCountingTheStep()
    {
        var run = AutopilotRun.Start(1, 0, scene =>
        {
            TestLevel.Dress(scene, 1, "Path1", 60, 110);
            CrossingVan(scene);
        }, keys: s => s.WriteInt("Help", 1));
        run.Step(30);
        var pilot = run.Pilot;
        // The test takes the autopilot's step in hand, to count what that step alone allocates.
        pilot.Enabled = false;
        var seen = new HashSet<AutopilotState>();
        var meter = new AllocationMeter();
        long allocated = 0;
        int measured = 0;
        while (!run.Requests.Exists(r => r.Scene == SceneNames.LevelEnd))
        {
            int lines = run.Log.Lines.Count;
            meter.Start();
            pilot.Step();
            long step = meter.Stop();
            // A frame in which it says something (a new station, a stop, a wait) is an event, not steady driving.
            if (run.Log.Lines.Count == lines)
            {
                allocated += step;
                measured++;
                seen.Add(pilot.State);
            }
            run.Step();
            Assert.True(run.Now < 120, "the level did not end");
        }
        return (allocated, measured, seen);
    }

    [Fact]
    public void Two_runs_of_the_same_level_repeat_exactly()
    {
        string Trace()
        {
            var run = AutopilotRun.Start(1, 1, scene =>
            {
                TestLevel.Dress(scene, 1, "Path1", 60, 110);
                CrossingVan(scene);
            });
            var path = new System.Text.StringBuilder();
            double end = run.RunToLevelEnd(120, () =>
            {
                if (run.Engine.CurrentSceneName != SceneNames.GamePlay) return;
                var lead = run.LeadCar.Owner.Position;
                path.Append($"{lead.X:R},{lead.Z:R},{run.Throttle.Value:R};");
            });
            return $"{end:R} {path} " + string.Join("|", run.Log.Lines);
        }

        Assert.Equal(Trace(), Trace());
    }

    [Fact]
    public void The_installer_puts_one_autopilot_in_every_driving_scene_and_none_elsewhere()
    {
        var run = AutopilotRun.Start(1, 0, scene => TestLevel.Dress(scene, 1, "Path1", 60));
        AutopilotInstaller.Attach(run.Engine);
        Assert.Single(run.Scene.AllObjects(), o => o.Name == AutopilotInstaller.ObjectName);
        run.Step(60);

        // Restart: a fresh driving scene gets a fresh autopilot; the level-end scene gets none.
        run.Scene.Find("GameController")!.Get<GameController>()!.RestartBtn();
        run.Step();
        Assert.Equal(SceneNames.GamePlay, run.Engine.CurrentSceneName);
        Assert.Single(run.Scene.AllObjects(), o => o.Name == AutopilotInstaller.ObjectName);
        run.Engine.LoadScene(SceneNames.LevelEnd);
        run.Step();
        Assert.DoesNotContain(run.Scene.AllObjects(), o => o.Name == AutopilotInstaller.ObjectName);

        AutopilotInstaller.Detach(run.Engine);
        run.Engine.LoadScene(SceneNames.GamePlay);
        run.Step();
        Assert.DoesNotContain(run.Scene.AllObjects(), o => o.Name == AutopilotInstaller.ObjectName);
    }
}
