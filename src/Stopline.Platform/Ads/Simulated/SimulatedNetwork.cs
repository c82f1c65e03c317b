using Stopline.Platform.Logging;

namespace Stopline.Platform.Ads.Simulated;

/// <summary>What every simulated network shares: the stage, the clock with its fill draws, the settings and the log.</summary>
internal abstract class SimulatedNetwork
{
    protected SimulatedNetwork(string label, AdStage stage, AdClock clock, AdSimulationSettings settings, ILog log)
    {
        Label = label;
        Stage = stage;
        Clock = clock;
        Settings = settings;
        Log = log;
    }

    /// <summary>How the network names itself on its ads and in its log lines.</summary>
    public string Label { get; }
    protected AdStage Stage { get; }
    protected AdClock Clock { get; }
    protected AdSimulationSettings Settings { get; }
    protected ILog Log { get; }

    protected abstract double Fill { get; }

    /// <summary>Answers a load after the load delay: <paramref name="filled"/> or <paramref name="unfilled"/> by the network's fill.</summary>
    protected void AnswerLoad(Action filled, Action unfilled) =>
        Clock.After(Settings.LoadSeconds, () =>
        {
            if (Clock.Fills(Fill)) filled();
            else unfilled();
        });

    protected void Say(string line) => Log.Line(Label + ": " + line);

    internal FullScreenAd FullScreen(FullScreenKind kind, double closeAfter, double length, Action<bool> closed,
        Action? clicked = null, Action? ended = null) =>
        new(Label, kind, Stage.NextCreative(), closeAfter, length, closed) { Clicked = clicked, Ended = ended };

    public const string NoFill = "No fill";

    /// <summary>Seconds before a network that keeps its own videos loaded tries again after a load without fill.</summary>
    public const double RetrySeconds = 20;
}
