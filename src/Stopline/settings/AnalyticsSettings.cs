namespace Stopline.Settings;

public sealed class AnalyticsSettings
{
    /// <summary>False keeps every analytics event off the disk.</summary>
    public bool Enabled { get; set; } = true;
}
