using System.Globalization;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Progress;

namespace Stopline.Play;

/// <summary>
/// The level-end figures beside the outcome: the level's number, the time left, the stations
/// served, the coins the level earned and the personal best. A level's best is the most time left
/// on a completion; a completion that beats it (or the first one) is kept as the new best and
/// shows <see cref="NewBest"/>. A failure keeps the best as it was. The best is left for the next
/// flush, as the reward is. Whether the level pays is read before anything of this scene runs,
/// so the figure does not depend on which behaviour starts first.
/// </summary>
public sealed class LevelResults : Behaviour
{
    public UiText? LevelTitle;

    /// <summary>A line under a completion's caption (a failure's line says why instead).</summary>
    public UiText? Summary;
    public UiText? TimeLeft;
    public UiText? Stations;
    public UiText? CoinsEarned;
    public UiText? Best;
    public SceneObject? NewBest;

    /// <summary>The home and replay buttons: centred as a pair when a failure hides the next button.</summary>
    public AnchoredRect? HomeButton;
    public AnchoredRect? ReplayButton;
    public float PairSpacing = 150f;

    private float _balanceBefore;

    /// <summary>True when this visit set a new personal best.</summary>
    public bool IsNewBest { get; private set; }

    /// <summary>The coins this level paid: the level reward on a completion below the ceiling, else 0.</summary>
    public float Earned { get; private set; }

    protected override void OnLoad() => _balanceBefore = Engine.Store.ReadFloat(StoredKeys.TotalCoins);

    protected override void OnFirstRun()
    {
        var store = Engine.Store;
        int level = store.ReadInt(StoredKeys.Level);
        bool failed = store.ReadText(StoredKeys.LevelEnd) == StoredKeys.FailedOutcome;
        float left = MathF.Max(0f, store.ReadFloat(StoredKeys.RunTimeLeft));
        Earned = !failed && _balanceBefore < LevelCompleteScript.RewardCeiling ? LevelCompleteScript.LevelReward : 0f;

        string bestKey = StoredKeys.BestTimeLeft(level);
        float best = store.ReadFloat(bestKey, -1f);
        if (!failed && left > best)
        {
            best = left;
            store.WriteFloat(bestKey, best);
            IsNewBest = true;
        }

        Set(LevelTitle, "LEVEL " + level.ToString(CultureInfo.InvariantCulture));
        Set(TimeLeft, Clock(left));
        int served = store.ReadInt(StoredKeys.RunStationsServed), total = store.ReadInt(StoredKeys.RunStationsTotal);
        Set(Stations, total > 0
            ? served.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture)
            : served.ToString(CultureInfo.InvariantCulture));
        Set(CoinsEarned, "+" + Earned.ToString(CultureInfo.InvariantCulture));
        if (CoinsEarned != null && Earned == 0f) CoinsEarned.Color = Rgba.White;
        Set(Summary, failed ? "" : SummaryOf(served, total, left, IsNewBest));
        Set(Best, best >= 0f ? Clock(best) : "—");
        NewBest?.SetActive(IsNewBest);

        if (failed && HomeButton != null && ReplayButton != null)
        {
            HomeButton.Position = HomeButton.Position with { X = -PairSpacing / 2 };
            ReplayButton.Position = ReplayButton.Position with { X = PairSpacing / 2 };
        }
    }

    public static string SummaryOf(int served, int total, float left, bool newBest)
    {
        string stations = total == 1 ? "The station served" : $"All {total.ToString(CultureInfo.InvariantCulture)} stations served";
        if (total <= 0 || served < total) stations = "Journey complete";
        return newBest ? $"{stations} with {Clock(left)} to spare:\nyour best run of this level!" : $"{stations} with {Clock(left)} to spare.";
    }

    /// <summary>Minutes and seconds as the countdown shows them ("1:05"), whole seconds rounded down.</summary>
    public static string Clock(float seconds)
    {
        int whole = (int)MathF.Floor(MathF.Max(0f, seconds));
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private static void Set(UiText? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
