using System.Numerics;
using Stopline.Objectives;
using Stopline.Platform.Frames;
using Stopline.Platform.Logging;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Progress;
using Stopline.Screens;
using Stopline.World;
using Stopline.Train;

namespace Stopline.Tests.Game.Levels;

/// <summary>
/// The real driving scene on a fixed 60 Hz clock, with a stand-in level-end scene so a level's end
/// can be seen, driven the way a sensible player drives: OK on every dialog, full throttle, and
/// the throttle down to exactly 0 once the lead car is well inside the target station's zone.
/// </summary>
internal sealed class LevelRun
{
    public const int FramesPerSecond = 60;

    private readonly UiSlider _throttle;
    private readonly LevelObjectivesManager _manager;
    private readonly UiButton[] _dialogButtons;
    private readonly SceneObject _lead;
    private readonly float _share;
    private readonly EngineFixture _fixture;
    private int _shownFor;

    public LevelRun(int level, int train, bool tutorialSeen = true, bool helpSeen = false, float throttleShare = 1f)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add(SceneNames.GamePlay, GamePlayScene.Build);
        catalogue.Add(SceneNames.LevelEnd, _ => { });
        _fixture = new EngineFixture(1f / FramesPerSecond, catalogue, store =>
        {
            store.WriteInt("Level", level);
            store.WriteInt("SelectedCArs", train);
            if (tutorialSeen) store.WriteInt("tutorial", 1);
            if (helpSeen) store.WriteInt("Help", 1);
        }, FrameCheck.Nothing);
        Scene = _fixture.Start(SceneNames.GamePlay);
        _share = throttleShare;
        _throttle = Scene.FindPath("MainCanvas/Throttle")!.Get<UiSlider>()!;
        _manager = Scene.FindBehaviour<LevelObjectivesManager>()!;
        _dialogButtons = new[] { "Tutorial OK", "Objective OK", "Help OK" }
            .Select(n => Scene.Find(n, includeInactive: true)!.Get<UiButton>()!).ToArray();
        _lead = _manager.ActiveBusArray[train].Child(0)!;
    }

    public Engine Engine => _fixture.Engine;
    public Scene Scene { get; }
    public MemoryStore Store => _fixture.Store;
    public RecordingAudio Audio => _fixture.Audio;
    public LogBook Log => _fixture.Log;

    /// <summary>The first scene asked for after the start, and the frame it was asked for in.</summary>
    public (string Scene, long Frame)? EndRequested =>
        _fixture.Requests.Count > 0 ? (_fixture.Requests[0].Scene, _fixture.Requests[0].Frame) : null;

    public SceneObject LeadCar => _lead;

    /// <summary>Drives until a scene change is asked for, or the time runs out; returns the seconds of game time it took.</summary>
    public float Drive(float maxSeconds = 320f, Action? afterEachFrame = null)
    {
        int frames = (int)(maxSeconds * FramesPerSecond);
        for (int f = 0; f < frames && EndRequested == null; f++)
        {
            PressDialogs();
            Steer();
            Engine.Step();
            afterEachFrame?.Invoke();
        }
        return (float)Engine.Time.Time;
    }

    /// <summary>What the run did, as lines of the desktop host's input script (to replay it in the window).</summary>
    public List<string> Script { get; } = new();

    private string Now => Engine.Time.UnscaledTime.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);

    private void PressDialogs()
    {
        foreach (var b in _dialogButtons)
            if (b.IsActiveAndEnabled && b.Interactable)
            {
                Script.Add($"{Now} press {b.Owner.Name}");
                b.Press();
            }
    }

    private void Steer()
    {
        if (!_throttle.IsActiveAndEnabled)
        {
            _shownFor = 0;
            return;
        }
        // A player's hand needs a moment: the throttle that comes back at the end of a stop may be
        // hidden again at once by a cut-scene or a drop point, which must find it still at zero.
        if (++_shownFor < 3) return;
        float value = InsideTarget() ? 0f : _share;
        if (value != _throttle.Value) Script.Add($"{Now} throttle {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        _throttle.Value = value;
    }

    /// <summary>True when the lead car stands well inside the current station's zone.</summary>
    private bool InsideTarget()
    {
        var zone = _manager.Current_Map_object;
        if (zone == null || !zone.ActiveInHierarchy) return false;
        var d = _lead.Position - zone.Position;
        float along = Vector3.Dot(d, zone.Forward);
        return MathF.Abs(along) < LevelBuilder.ZoneHalfLength - TrainBuilder.CarLength / 2 - 1f && new Vector2(d.X, d.Z).Length() < 20f;
    }
}
