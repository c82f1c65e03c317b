using Stopline.Objectives;
using Stopline.Platform.Scenes;
using Stopline.Progress;

namespace Stopline.Play;

/// <summary>
/// Keeps what the level-end results show about the run, on the gameplay controller's object: the
/// stations where the train stopped in the zone (of all the level's stations) and the seconds left
/// on the countdown when the level was decided: the last station's stop on a completion, the
/// failure itself, 0 on a time-out. A run that ends some other way is read when the level-end
/// scene is asked for. Nothing here is flushed: the outcome's own flush carries it.
/// </summary>
public sealed class RunRecord : Behaviour
{
    public Timer? Countdown;
    public LevelObjectivesManager? Manager;

    private readonly HashSet<LevelObjectives> _served = new();
    private readonly List<SceneObject> _walk = new();
    private int _total;
    private bool _decided;

    public int StationsServed => _served.Count;
    public int StationsTotal => _total;

    protected override void OnFirstRun()
    {
        _total = CountStations();
        var store = Engine.Store;
        store.WriteFloat(StoredKeys.RunTimeLeft, 0f);
        store.WriteInt(StoredKeys.RunStationsServed, 0);
        store.WriteInt(StoredKeys.RunStationsTotal, _total);
    }

    protected override void OnEnabled() => Engine.SceneRequested += OnSceneRequested;

    protected override void OnDisabled() => Engine.SceneRequested -= OnSceneRequested;

    /// <summary>A station's stop: counted once however long the train stands in its zone.</summary>
    public void Served(LevelObjectives station)
    {
        if (_decided || !_served.Add(station)) return;
        Engine.Store.WriteInt(StoredKeys.RunStationsServed, _served.Count);
        if (_total > 0 && _served.Count >= _total) Decide();
    }

    public void LevelCompleted() => Decide();

    public void LevelFailed() => Decide();

    private void OnSceneRequested(string scene)
    {
        if (scene != SceneNames.LevelEnd) return;
        Decide();
        // The clock can still run out after the last stop, while the level winds down.
        if (Engine.Store.ReadInt(StoredKeys.TimeUp) == 1) Engine.Store.WriteFloat(StoredKeys.RunTimeLeft, 0f);
    }

    private void Decide()
    {
        if (_decided) return;
        _decided = true;
        bool timeUp = Engine.Store.ReadInt(StoredKeys.TimeUp) == 1;
        Engine.Store.WriteFloat(StoredKeys.RunTimeLeft, timeUp ? 0f : Countdown?.SecondsLeft ?? 0f);
    }

    private int CountStations()
    {
        var groups = Manager?.Level_Objectives;
        int index = Engine.Store.ReadInt(StoredKeys.Level) - 1;
        if (groups == null || index < 0 || index >= groups.Length || groups[index] == null) return 0;
        _walk.Clear();
        groups[index].Walk(_walk, activeOnly: false);
        int count = 0;
        foreach (var o in _walk)
            if (o.Has<LevelObjectives>()) count++;
        _walk.Clear();
        return count;
    }

    /// <summary>Tells the record on <paramref name="controller"/>, if it carries one, that the train stopped at <paramref name="station"/>.</summary>
    public static void Tell(SceneObject? controller, LevelObjectives station) => controller?.Get<RunRecord>()?.Served(station);
}
