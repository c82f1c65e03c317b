namespace Stopline.Platform.Ads;

/// <summary>What the primary network is asked to fill: test devices and targeting keywords.</summary>
public sealed class PrimaryAdRequest
{
    internal PrimaryAdRequest(IReadOnlyList<string> testDevices, IReadOnlyList<string> keywords)
    {
        TestDevices = testDevices;
        Keywords = keywords;
    }

    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }

    /// <summary>True when the request names a test device: the network then serves test ads only.</summary>
    public bool IsTest => TestDevices.Count > 0;
}

/// <summary>The primary network's request builder.</summary>
public sealed class PrimaryRequestBuilder
{
    /// <summary>The marker that stands for "any emulator" among the test devices.</summary>
    public const string EmulatorMarker = "EMULATOR";

    private readonly List<string> _testDevices = new();
    private readonly List<string> _keywords = new();

    public PrimaryRequestBuilder AddTestDevice(string device)
    {
        if (!string.IsNullOrEmpty(device)) _testDevices.Add(device);
        return this;
    }

    public PrimaryRequestBuilder AddKeyword(string keyword)
    {
        if (!string.IsNullOrEmpty(keyword)) _keywords.Add(keyword);
        return this;
    }

    public PrimaryAdRequest Build() => new(_testDevices.ToArray(), _keywords.ToArray());
}
