namespace Stopline.Platform.Analytics;

/// <summary>Analytics switched off: every event is let go unrecorded.</summary>
public sealed class SilentAnalytics : IAnalytics
{
    public static readonly SilentAnalytics Instance = new();

    public bool RecordEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters) => false;
}
