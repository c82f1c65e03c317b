namespace Stopline.Platform.Analytics;

/// <summary>The analytics service: records custom events, each a name with a table of named values.</summary>
public interface IAnalytics
{
    /// <summary>Records one event; true when it was recorded. Never throws.</summary>
    bool RecordEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters);
}
