namespace Stopline.Platform.Analytics;

/// <summary>An event as a recording analytics service kept it.</summary>
public sealed record RecordedEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters);

/// <summary>Analytics for tests: keeps every event in memory, in order.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<RecordedEvent> Events { get; } = new();

    public bool RecordEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
        Events.Add(new RecordedEvent(eventName, parameters.ToArray()));
        return true;
    }
}
