namespace Stopline.Platform.Analytics;

/// <summary>An analytics service the player can turn off and on while the game runs: off, events are let go unrecorded.</summary>
public sealed class AnalyticsSwitch(IAnalytics inner, bool enabled = true) : IAnalytics
{
    public bool Enabled { get; set; } = enabled;

    public bool RecordEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters) =>
        Enabled && inner.RecordEvent(eventName, parameters);
}
