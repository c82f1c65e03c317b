/*
 * Sets up the scene from two stored numbers, the selected train and the level. On load it
 * activates the train, ActiveBusOn fills the current train and its views, and ChangePossition then
 * moves that train, so this order matters. The first run leaves just the chosen level's objective
 * group active. Afterwards switchcamra and Reset_Camera_Views work on the shared view array and
 * current index.
 */
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Progress;
using Stopline.Train;

namespace Stopline.Objectives;

/// <summary>
/// Turns the one driving scene into the chosen level with the chosen train: activates and places
/// the stored train, puts it on the second route for the levels that use it, activates the level's
/// objective group, and switches the train's camera views.
/// </summary>
public sealed class LevelObjectivesManager : Behaviour
{
    private const string InteriorTag = "int";

    public SceneObject[] Level_Objectives = Array.Empty<SceneObject>();
    public SceneObject[] CarPositions = Array.Empty<SceneObject>();
    /// <summary>
    /// Indexed by the stored train number, as is Active_Bus_For_CamraView, so both arrays must list
    /// the trains in the same order.
    /// </summary>
    public SceneObject[] ActiveBusArray = Array.Empty<SceneObject>();
    public SceneObject? ActiveBusss;
    public string[] SeasonTextures = Array.Empty<string>();
    /// <summary>
    /// Agentcontroller takes the last active entry as its boarding point, so the order matters when
    /// several are active.
    /// </summary>
    public SceneObject[] Destinations_Trains = Array.Empty<SceneObject>();
    public Camera_Views[] Active_Bus_For_CamraView = Array.Empty<Camera_Views>();
    public Camera_Views? Current_Bus;
    public SceneObject[] Cams_view = Array.Empty<SceneObject>();
    public UiText? Distance_Text;
    public WayPoints? Path2;
    public SceneObject? Maincamera_;
    public int currentindexcamra;
    /// <summary>
    /// Written by each LevelObjectives zone on its first run, so it holds the zone that started
    /// most recently.
    /// </summary>
    public SceneObject? Current_Map_object;

    /// <summary>False when the stored train or level does not exist in this scene (set-up stopped there).</summary>
    internal bool SetUpComplete { get; private set; }

    /// <summary>
    /// Carries the result of ActiveBusOn back to OnLoad, which skips placement when it is false.
    /// </summary>
    private bool _trainFound;

    protected override void OnLoad()
    {
        int train = Engine.Store.ReadInt(StoredKeys.SelectedTrain);
        if (train < 0 || train >= ActiveBusArray.Length || ActiveBusArray[train] == null)
        {
            Engine.Log.Error($"train {train} is not in this scene's {ActiveBusArray.Length} trains; level set-up stopped");
            return;
        }
        ActiveBusArray[train].SetActive(true);
        Engine.Log.Line("----ppp" + train);
        ActiveBusOn();
        if (!_trainFound) return;
        ChangePossition();
        SetUpComplete = true;
    }

    protected override void OnFirstRun()
    {
        currentindexcamra = 0;
        int level = Engine.Store.ReadInt(StoredKeys.Level);
        Engine.Log.Line(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Groups left active in the scene are switched off first, so objectives of two levels
        // cannot run together.
        foreach (var group in Level_Objectives) group?.SetActive(false);
        // Levels count from 1 and the array from 0: level 3 uses entry 2, and a stored level of 0
        // gives -1 and is rejected below.
        int index = level - 1;
        if (index < 0 || index >= Level_Objectives.Length || Level_Objectives[index] == null)
        {
            Engine.Log.Error($"level {level} has no objective group among {Level_Objectives.Length}");
            // Withdraws the success OnLoad may have recorded; a valid level leaves the flag as
            // OnLoad set it.
            SetUpComplete = false;
            return;
        }
        Level_Objectives[index].SetActive(true);
    }

    /// <summary>Finds the selected train's per-train component, its object and its first four views.</summary>
    public void ActiveBusOn()
    {
        _trainFound = false;
        // Four empty slots replace the old views, so after a failed lookup the camera methods meet
        // null entries, which they tolerate.
        Cams_view = new SceneObject[4];
        int train = Engine.Store.ReadInt(StoredKeys.SelectedTrain);
        if (train < 0 || train >= Active_Bus_For_CamraView.Length || Active_Bus_For_CamraView[train] == null)
        {
            Engine.Log.Error($"train {train} has no per-train component among {Active_Bus_For_CamraView.Length}");
            return;
        }
        Current_Bus = Active_Bus_For_CamraView[train];
        ActiveBusss = Current_Bus.Owner;
        // Fewer than four views counts as a failure, although Current_Bus and ActiveBusss are
        // already set by then; views past the fourth are ignored.
        if (Current_Bus.views.Length < Cams_view.Length)
        {
            Engine.Log.Error($"train {ActiveBusss.Name} has {Current_Bus.views.Length} camera views; it needs {Cams_view.Length}");
            return;
        }
        for (int i = 0; i < Cams_view.Length; i++) Cams_view[i] = Current_Bus.views[i];
        Engine.Log.Line("current---" + ActiveBusss.Name);
        _trainFound = true;
    }

    /// <summary>The start placement by level: some levels start at a placement object on the second route.</summary>
    public void ChangePossition()
    {
        int level = Engine.Store.ReadInt(StoredKeys.Level);
        // Levels 3 and 4 share placement 0, level 7 uses 1 and level 8 uses 2. Any other level
        // gives -1, and the train stays where the scene put it.
        int placement = level switch
        {
            3 or 4 => 0,
            7 => 1,
            8 => 2,
            _ => -1,
        };
        if (placement < 0 || ActiveBusss == null) return;
        if (placement >= CarPositions.Length || CarPositions[placement] == null)
        {
            Engine.Log.Error($"level {level} needs start placement {placement}; the scene has {CarPositions.Length}");
            return;
        }
        var place = CarPositions[placement];
        ActiveBusss.Position = place.Position;
        ActiveBusss.EulerAngles = place.EulerAngles;

        // Path and first node are handed over together, so each car heads for the start of the
        // route it now follows. Children without a WayPath are skipped.
        var firstNode = Path2?.Owner.Child(0);
        var cars = ActiveBusss.Children;
        for (int i = 0; i < cars.Count; i++)
        {
            var follower = cars[i].Get<WayPath>();
            if (follower == null) continue;
            follower.path = Path2;
            follower.objectToMoveTowards = firstNode;
        }
        if (level == 3) Engine.Log.Line("33");
    }

    /// <summary>Shows the next camera view: 0 → 1 → 2 → 3 → 0.</summary>
    public void switchcamra()
    {
        currentindexcamra++;
        Engine.Log.Line("camrain");
        if (Cams_view.Length == 0) return;
        // With four views, a switch from index 3 reaches 4 and wraps: all views go off, then view
        // 0 and the main camera come on.
        if (currentindexcamra >= Cams_view.Length)
        {
            foreach (var view in Cams_view) view?.SetActive(false);
            currentindexcamra = 0;
            Cams_view[0]?.SetActive(true);
            Maincamera_?.SetActive(true);
            return;
        }
        var shown = Cams_view[currentindexcamra];
        shown?.SetActive(true);
        // The main camera goes off only for a view tagged as interior; a missing view keeps it on,
        // so there is still a picture.
        Maincamera_?.SetActive(shown == null || shown.Tag != InteriorTag);
        if (currentindexcamra > 0) Cams_view[currentindexcamra - 1]?.SetActive(false);
    }

    /// <summary>Hides (false) or shows again (true) the current camera view.</summary>
    public void Reset_Camera_Views(bool value)
    {
        // The index itself is not changed here, so a hide followed by a show returns to the view
        // the player had chosen. LevelObjectives makes this pair of calls around a station stop.
        if (currentindexcamra < 0 || currentindexcamra >= Cams_view.Length) return;
        var view = Cams_view[currentindexcamra];
        if (!value)
        {
            // Hiding leaves Maincamera_ untouched; showing sets it again by the view's tag.
            view?.SetActive(false);
            return;
        }
        view?.SetActive(true);
        Maincamera_?.SetActive(view == null || view.Tag != InteriorTag);
    }
}
