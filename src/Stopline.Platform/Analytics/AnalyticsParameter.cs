namespace Stopline.Platform.Analytics;

/// <summary>One named value of an analytics event: an int, a float, a text or the running platform.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value);
