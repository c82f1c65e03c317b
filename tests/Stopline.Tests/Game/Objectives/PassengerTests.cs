/*
 * Checks the behaviours that move or pose passengers, and the cut-scene that plays around a
 * pick-up or drop. The passenger tests build small scenes directly, step the engine and read the
 * navigation target and the animator's "Forward" value. The cut-scene tests share CutSceneRig,
 * which creates the objects, steps once and leaves two MessageRecorder components to report which
 * messages arrived and when. Those tests begin counting only after that first step.
 */
using System.Numerics;
using Stopline.Objectives;
using Stopline.Platform.Animation;
using Stopline.Platform.Navigation;
using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Game.Objectives;

public class PassengerTests
{
    /// <summary>
    /// Allowed timing error of one frame plus a tiny margin for rounding.
    /// </summary>
    private const double Frame = GameWorld.FrameSeconds + 1e-6;

    [Fact]
    public void A_walker_heads_for_the_later_of_two_active_boarding_points_and_keeps_that_spot()
    {
        SceneObject[] doors = null!;
        Agentcontroller walker = null!;
        var world = new GameWorld(scene =>
        {
            // Entry 0 and 1 are active; entry 2 belongs to a train that is not in the level.
            doors = new SceneObject[3];
            string[] trains = { "Train A", "Train B", "Train C" };
            for (int i = 0; i < 3; i++)
            {
                var train = scene.Create(trains[i]);
                doors[i] = scene.Create("Door", train);
                doors[i].Position = new Vector3(10 * (i + 1), 0, 0);
                // Only the parent train is switched off, so the third door has to be rejected
                // because of its parent's state, not its own.
                train.SetActive(i < 2);
            }
            var manager = scene.Create("Objectives").Add<LevelObjectivesManager>();
            manager.Destinations_Trains = doors;

            var figure = scene.Create("Passenger");
            figure.Add<NavigationAgent>();
            figure.Add<Animator>();
            walker = figure.Add<Agentcontroller>();
            // Disabling the walker separates two stages: the manager is found even while it is
            // disabled, but the agent is fetched only once it is enabled.
            walker.Enabled = false;
        });
        world.Step();
        Assert.NotNull(walker.level_objectives_manager);
        Assert.Null(walker.Agent_);

        walker.Enabled = true;
        world.Step();

        Assert.Same(doors[1], walker.Current_Destination);
        Assert.Equal(0.6f, walker.Agent_!.Speed);
        Assert.Equal(0.5f, walker.Anim!.GetFloat("Forward"));
        var spot = doors[1].Position;
        Assert.Equal(spot, walker.Agent_.Destination);

        // Moving the door after the target was set shows that the walker keeps the position it
        // first read, and does not follow the door.
        doors[1].Position += new Vector3(0, 0, 50);
        world.Run(60);
        Assert.True(walker.Agent_.HasArrived);
        // The last argument compares to one decimal place, since the agent need not stop exactly
        // on the spot.
        Assert.Equal(spot.X, walker.Owner.Position.X, 1);
        Assert.Equal(spot.Z, walker.Owner.Position.Z, 1);
        // Arrival alone leaves the walking value in place; it drops to zero only when Idle is
        // called.
        Assert.Equal(0.5f, walker.Anim.GetFloat("Forward"));

        walker.Idle();
        Assert.Equal(0f, walker.Anim.GetFloat("Forward"));
        // Run reads the door's position again, so the destination now includes the 50 unit shift.
        walker.Run();
        Assert.Equal(doors[1].Position, walker.Agent_.Destination);
    }

    [Fact]
    public void A_drop_walker_sets_off_for_its_own_point_as_soon_as_it_is_active()
    {
        Agentcontroller_Drop walker = null!;
        SceneObject figure = null!;
        var world = new GameWorld(scene =>
        {
            var target = scene.Create("Exit");
            target.Position = new Vector3(0, 0, 3);
            figure = scene.Create("Leaving passenger");
            figure.Add<NavigationAgent>();
            figure.Add<Animator>();
            walker = figure.Add<Agentcontroller_Drop>();
            walker.Destination = target;
            figure.SetActive(false);
        });
        // While the figure is inactive nothing is set up, however long the world runs.
        world.Run(1);
        Assert.Null(walker.Agent_);

        figure.SetActive(true);
        world.Step();
        Assert.Equal(new Vector3(0, 0, 3), walker.Agent_!.Destination);
        Assert.Equal(0.6f, walker.Agent_.Speed);
        Assert.Equal(0.5f, walker.Anim!.GetFloat("Forward"));
        world.Run(6);
        Assert.True(walker.Agent_.HasArrived);
    }

    /// <summary>
    /// A null value leaves Animater_Float at its default, which must give 0. The animator starts at
    /// 0.9, which neither row expects, so a behaviour that wrote nothing would fail.
    /// </summary>
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void A_standing_passenger_sets_Forward_once(float? value, float expected)
    {
        Animator animator = null!;
        var world = new GameWorld(scene =>
        {
            var figure = scene.Create("Bystander");
            animator = figure.Add<Animator>();
            animator.SetFloat("Forward", 0.9f);
            var p = figure.Add<passengerController>();
            if (value.HasValue) p.Animater_Float = value.Value;
        });
        world.Step();
        Assert.Equal(expected, animator.GetFloat("Forward"));
    }

    /// <summary>The cut-scene with the objects it finds by name; "GameController" carries two recorders.</summary>
    private sealed class CutSceneRig
    {
        public SceneObject CutScene = null!, Canvas = null!;
        public Camera BusCamera = null!, MapCamera = null!;
        public Body TrainBody = null!;
        public MessageRecorder First = null!, Second = null!;
        public GameWorld World;

        public CutSceneRig(string tag)
        {
            World = new GameWorld(scene =>
            {
                Canvas = scene.Create("MainCanvas");
                BusCamera = scene.Create("Bus Camera").Add<Camera>();
                MapCamera = scene.Create("MapCamera").Add<Camera>();
                TrainBody = scene.Create("Buss").Add<Body>();
                var controller = scene.Create("GameController");
                // Two recorders on one object show that a message reaches every receiver there,
                // not just the first.
                First = controller.Add<MessageRecorder>();
                Second = controller.Add<MessageRecorder>();
                CutScene = scene.Create("Cut-scene");
                CutScene.Tag = tag;
                var c = CutScene.Add<AnimationController>();
                c.MainCAnves = Canvas;
                c.MainBusCam = BusCamera.Owner;
            });
            World.Step();
        }
    }

    /// <summary>
    /// Only the "Pick" tag leads to the hand-back; an empty tag is treated like "Drop" and
    /// completes the level.
    /// </summary>
    [Theory]
    [InlineData("Pick")]
    [InlineData("")]
    [InlineData("Drop")]
    public void The_cut_scene_hands_the_train_back_after_a_pick_up_and_completes_after_a_drop(string tag)
    {
        var rig = new CutSceneRig(tag);
        double started = rig.World.Now;
        bool pick = tag == "Pick";

        Assert.False(rig.BusCamera.Enabled);
        Assert.False(rig.Canvas.ActiveSelf);
        Assert.Equal(pick, rig.MapCamera.Enabled);

        string message = pick ? "NextObjective_Message_Display" : "LevelCompleted";
        rig.World.RunUntil(() => rig.First.Count(message) > 0, 11);
        Assert.InRange(rig.First.FirstAt(message)!.Value - started, 10.0 - Frame, 10.0 + Frame);
        Assert.Equal(1, rig.Second.Count(message));

        // From here pick stands for the expected state: after a pick-up the body is no longer
        // kinematic, canvas and bus camera are back and the cut-scene is inactive; otherwise each
        // of these is reversed.
        Assert.Equal(pick, !rig.TrainBody.IsKinematic);
        Assert.Equal(pick, rig.Canvas.ActiveSelf);
        Assert.Equal(pick, !rig.CutScene.ActiveSelf);
        Assert.Equal(pick, rig.BusCamera.Enabled);
        Assert.Equal(pick, rig.MapCamera.Enabled);

        // Another 11 s would expose a repeated wait, and counting all received messages also rules
        // out one of a different kind.
        rig.World.Run(11);
        Assert.Single(rig.First.Received);
    }

    /// <summary>
    /// The 10 s wait splits into 4 s before the pause and 6 s after it; the 3 s pause makes 13 s
    /// unscaled.
    /// </summary>
    [Fact]
    public void A_pause_holds_the_cut_scene_wait()
    {
        var rig = new CutSceneRig("Pick");
        double started = rig.World.Engine.Time.UnscaledTime;
        rig.World.Run(4);
        rig.World.Engine.Time.TimeScale = 0f;
        rig.World.Run(3);
        rig.World.Engine.Time.TimeScale = 1f;
        rig.World.RunUntil(() => rig.First.Received.Count > 0, 8);
        Assert.InRange(rig.World.Engine.Time.UnscaledTime - started, 13.0 - Frame, 13.0 + Frame);
    }

    /// <summary>
    /// Deactivated at 5 s and watched until about 11 s, past the 10 s at which the message would
    /// have come.
    /// </summary>
    [Fact]
    public void Deactivating_the_cut_scene_early_ends_it()
    {
        var rig = new CutSceneRig("");
        rig.World.Run(5);
        rig.CutScene.SetActive(false);
        rig.World.Run(6);
        Assert.Empty(rig.First.Received);
    }
}
