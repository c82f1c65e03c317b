using Stopline.Platform.Scenes;
using Stopline.Progress;

namespace Stopline.Analytics;

/// <summary>
/// Keeps two values for the level end's analytics events that the store does not hold by itself:
/// every coin the level rewards have paid ("CoinsEarnedByPlaying", raised by what this visit of
/// the level end paid) and the name of the train driven ("SelectedTrainName"). It must come after
/// the level-complete screen in its scene, so it sees the reward, and before the events.
/// </summary>
public sealed class PlayTotals : Behaviour
{
    /// <summary>The trains' names in the driving scene's order.</summary>
    public string[] TrainNames = Array.Empty<string>();

    private float _balanceBefore;

    protected override void OnLoad() => _balanceBefore = Engine.Store.ReadFloat(StoredKeys.TotalCoins);

    protected override void OnFirstRun()
    {
        var store = Engine.Store;
        // Written without a flush, like the reward itself: the next flush keeps both.
        float paid = store.ReadFloat(StoredKeys.TotalCoins) - _balanceBefore;
        if (paid > 0f) store.WriteFloat(StoredKeys.CoinsEarnedByPlaying, store.ReadFloat(StoredKeys.CoinsEarnedByPlaying) + paid);
        int train = store.ReadInt(StoredKeys.SelectedTrain);
        store.WriteText(StoredKeys.SelectedTrainName, train >= 0 && train < TrainNames.Length ? TrainNames[train] : "");
    }
}
