/*
 * Runs DropObjective and IsLastDrop on the real engine with a fixed clock and checks what happens,
 * and when, after the level starts at a drop point. Each test builds a DropRig, whose constructor
 * creates the scene, lets a callback attach the behaviour under test, stores the level number and
 * steps one frame. The test then advances the rig's world and, where timing matters, measures from
 * the moment that first step ended. The end of a journey shows as strip text followed by a request
 * to load another scene.
 */
using System.Numerics;
using Stopline.Objectives;
using Stopline.Platform.Animation;
using Stopline.Platform.Paths;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Tests.Game.Objectives;

public class DropPointTests
{
    /// <summary>
    /// One frame plus a microsecond for rounding, about 0.020001 s, so a 4 s wait passes between
    /// roughly 3.98 and 4.02 s.
    /// </summary>
    private const double Frame = GameWorld.FrameSeconds + 1e-6;
    /// <summary>
    /// The leading spaces matter, because the label is compared for exact equality.
    /// </summary>
    private const string StripText = "            Mission Completed";

    /// <summary>A drop point with walking figures, the driving interface, the completion strip and seven next targets.</summary>
    private sealed class DropRig
    {
        public SceneObject DropPoint = null!, MainCanvas = null!, Strip = null!;
        public UiText StripLabel = null!;
        public ClipPlayer StripClips = null!;
        public List<SceneObject> Figures = new();
        public SceneObject[] NextTargets = new SceneObject[7];
        public GameWorld World;
        public double StartedAt;

        /// <summary>
        /// The attach callback runs during the scene build, so it may use the scene objects created
        /// before it but must not rely on World, which is assigned only after GameWorld's
        /// constructor returns.
        /// </summary>
        public DropRig(Action<DropRig> attach, int level, string name = "Drop", int figures = 2)
        {
            World = new GameWorld(scene =>
            {
                MainCanvas = scene.Create("MainCanvas");
                Strip = scene.Create("ObjectiveStrip");
                StripClips = Strip.Add<ClipPlayer>();
                StripClips.AddClip(new MotionClip("Slide in", 1f) { Move = new Vector3(0, -80, 0) });
                StripLabel = scene.Create("Label", Strip).Add<UiText>();
                for (int i = 0; i < NextTargets.Length; i++)
                {
                    // Index i serves level i + 4, so level 4 maps to index 0 and level 10 to index
                    // 6. All start inactive so that an activation can be seen.
                    NextTargets[i] = scene.Create("Next for level " + (i + 4));
                    NextTargets[i].SetActive(false);
                }

                DropPoint = scene.Create(name);
                for (int i = 0; i < figures; i++)
                {
                    var figure = scene.Create("Walker " + i, DropPoint);
                    var path = figure.Add<PathFollower>();
                    path.Waypoints = new List<Vector3> { new(0, 0, 0), new(20, 0, 0) };
                    path.Loop = false;
                    path.Speed = 1f;
                    // Disabled at first, so finding it enabled later proves that the behaviour set
                    // the figure walking.
                    path.Enabled = false;
                    figure.Add<ClipPlayer>().AddClip(new MotionClip("Move_Walk225", 0.8f) { Loop = true, Move = new Vector3(0, 0.05f, 0) });
                    Figures.Add(figure);
                }
                attach(this);
            }, store => store.WriteInt("Level", level));
            World.Step();
            StartedAt = World.Now;
        }

        /// <summary>
        /// True from the first load request, whether or not the new scene has been entered.
        /// </summary>
        public bool Ended => World.SceneRequests.Count > 0;
        public double Now => World.Now;
    }

    /// <summary>
    /// With targets, levels 2 and 3 end the journey and levels 4, 7 and 10 activate index level -
    /// 4, while level 1 does neither. The last row passes a null target array, which stops level 2
    /// from ending. An activated value of -1 matches no index, so every target must stay inactive.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, -1)]
    [InlineData(2, true, true, -1)]
    [InlineData(3, true, true, -1)]
    [InlineData(4, true, false, 0)]
    [InlineData(7, true, false, 3)]
    [InlineData(10, true, false, 6)]
    [InlineData(2, false, false, -1)]
    public void DropObjective_walks_its_figures_off_and_then_acts_by_level(int level, bool withTargets, bool endsJourney, int activated)
    {
        var rig = new DropRig(r =>
        {
            var d = r.DropPoint.Add<DropObjective>();
            d.MainCanvas = r.MainCanvas;
            d.nexttarget = withTargets ? r.NextTargets : null;
        }, level);

        Assert.False(rig.MainCanvas.ActiveSelf);
        foreach (var f in rig.Figures)
        {
            Assert.True(f.Get<PathFollower>()!.Enabled);
            Assert.Equal("Move_Walk225", f.Get<ClipPlayer>()!.PlayingClip);
        }
        for (int i = 0; i < rig.NextTargets.Length; i++) Assert.Equal(i == activated, rig.NextTargets[i].ActiveSelf);
        Assert.Equal(!withTargets, rig.World.Log.Contains("Nothing"));

        if (endsJourney)
        {
            rig.World.RunUntil(() => rig.StripLabel.Value == StripText, 5);
            Assert.InRange(rig.Now - rig.StartedAt, 4.0 - Frame, 4.0 + Frame);
            Assert.True(rig.StripClips.IsPlaying);
        }

        // The figures disappear after 5 s in every row, whether or not the journey ends.
        rig.World.RunUntil(() => !rig.Figures[0].ActiveSelf, 6);
        Assert.InRange(rig.Now - rig.StartedAt, 5.0 - Frame, 5.0 + Frame);
        Assert.All(rig.Figures, f => Assert.True(f.Get<PathFollower>()!.IsPaused));

        // Going on to about 11 s passes the 10 s mark, so a missing request in the other rows is a
        // real absence and not a wait cut short.
        rig.World.Run(6.0);
        if (endsJourney)
        {
            var (scene, at) = Assert.Single(rig.World.SceneRequests);
            Assert.Equal("LevelEnd", scene);
            Assert.InRange(at - rig.StartedAt, 10.0 - Frame, 10.0 + Frame);
            Assert.Equal("LevelEnd", rig.World.Engine.CurrentSceneName);
        }
        else
        {
            Assert.False(rig.Ended);
            Assert.Equal("", rig.StripLabel.Value);
        }
    }

    /// <summary>
    /// Level 2 with targets ends the journey under the name "Drop", so for DropObjective the name
    /// "Drop 2" alone accounts for the inaction.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drop_point_with_another_name_does_nothing(bool lastDrop)
    {
        var rig = new DropRig(r =>
        {
            if (lastDrop) r.DropPoint.Add<IsLastDrop>().MainCanvas = r.MainCanvas;
            else
            {
                var d = r.DropPoint.Add<DropObjective>();
                d.MainCanvas = r.MainCanvas;
                d.nexttarget = r.NextTargets;
            }
        }, level: 2, name: "Drop 2");

        rig.World.Run(11.0);
        Assert.True(rig.MainCanvas.ActiveSelf);
        Assert.All(rig.Figures, f => Assert.False(f.Get<PathFollower>()!.Enabled));
        Assert.All(rig.Figures, f => Assert.True(f.ActiveSelf));
        Assert.False(rig.Ended);
        // IsLastDrop logs "Completed" even under this name, so that log line does not prove that
        // the journey is ending.
        Assert.Equal(lastDrop, rig.World.Log.Contains("Completed"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void IsLastDrop_ends_the_journey_only_when_it_has_figures(int figures)
    {
        var rig = new DropRig(r => r.DropPoint.Add<IsLastDrop>().MainCanvas = r.MainCanvas, level: 1, figures: figures);
        Assert.Contains("Completed", rig.World.Log.Lines);

        if (figures == 0)
        {
            // Without figures the canvas stays visible and no load is requested, even well past 10
            // s.
            rig.World.Run(12.0);
            Assert.False(rig.Ended);
            Assert.True(rig.MainCanvas.ActiveSelf);
            Assert.Equal("", rig.StripLabel.Value);
            return;
        }

        Assert.False(rig.MainCanvas.ActiveSelf);
        Assert.True(rig.Figures[1].Get<PathFollower>()!.Enabled);
        rig.World.RunUntil(() => rig.StripLabel.Value == StripText, 5);
        Assert.InRange(rig.Now - rig.StartedAt, 4.0 - Frame, 4.0 + Frame);
        // One second after the 4 s strip text reaches the 5 s mark at which the figures are
        // hidden.
        rig.World.Run(1.0);
        Assert.All(rig.Figures, f => Assert.False(f.ActiveSelf));
        rig.World.RunUntil(() => rig.Ended, 6);
        Assert.InRange(rig.World.SceneRequests[0].At - rig.StartedAt, 10.0 - Frame, 10.0 + Frame);
        Assert.All(rig.World.SceneRequests, r => Assert.Equal("LevelEnd", r.Scene));
    }

    /// <summary>
    /// The 10 s wait follows scaled time: 2 s run, 3 s pass at scale zero, and the remaining 8 s
    /// bring the unscaled total to 13 s.
    /// </summary>
    [Fact]
    public void A_pause_stretches_the_journey_end()
    {
        var rig = new DropRig(r => r.DropPoint.Add<IsLastDrop>().MainCanvas = r.MainCanvas, level: 1);
        double startUnscaled = rig.World.Engine.Time.UnscaledTime;
        rig.World.Run(2.0);
        rig.World.Engine.Time.TimeScale = 0f;
        rig.World.Run(3.0);
        rig.World.Engine.Time.TimeScale = 1f;
        rig.World.RunUntil(() => rig.Ended, 10);
        Assert.InRange(rig.World.Engine.Time.UnscaledTime - startUnscaled, 13.0 - Frame, 13.0 + Frame);
    }
}
