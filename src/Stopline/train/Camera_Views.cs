using System.Numerics;
using Stopline.Objectives;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Train;

/// <summary>
/// The per-train component on a train's root object (whose direct children are its cars): the
/// train's camera views, its speed factor, and the display of the distance to the current station.
/// </summary>
public sealed class Camera_Views : Behaviour
{
    public SceneObject[] views = Array.Empty<SceneObject>();

    /// <summary>Car speed = throttle value × this factor.</summary>
    public float TrainSpeed;

    /// <summary>The last distance shown to the current station.</summary>
    public int cumulatedDistance;

    public LevelObjectivesManager? levels_manager;

    /// <summary>The point of the train from which the distance to the station is measured.</summary>
    public SceneObject? positioner;

    private bool _shown;
    private int _shownValue;
    private UiText? _shownOn;

    protected override void OnFirstRun()
    {
        levels_manager = Scene.FindBehaviour<LevelObjectivesManager>();
        Calculate_Distance();
    }

    protected override void OnFrame() => Calculate_Distance();

    /// <summary>Shows the distance to the current station, rounded half to even, times 5.</summary>
    public void Calculate_Distance()
    {
        var manager = levels_manager;
        var station = manager?.Current_Map_object;
        if (manager == null || station == null || positioner == null) return;
        float d = Vector3.Distance(positioner.Position, station.Position);
        cumulatedDistance = (int)MathF.Round(d, MidpointRounding.ToEven) * 5;
        var text = manager.Distance_Text;
        if (text == null) return;
        // The text only changes when the value does: no new string in a frame where the distance holds.
        if (_shown && _shownValue == cumulatedDistance && ReferenceEquals(_shownOn, text)) return;
        text.Value = NumberText.Of(cumulatedDistance);
        _shown = true;
        _shownValue = cumulatedDistance;
        _shownOn = text;
    }
}
