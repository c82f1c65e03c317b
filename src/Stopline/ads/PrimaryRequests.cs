using Stopline.Platform.Ads;

namespace Stopline.Ads;

/// <summary>The primary network's ad requests, built from the test devices and keywords in the ad settings.</summary>
internal static class PrimaryRequests
{
    /// <summary>Emulator, then test device A; keyword A.</summary>
    public static PrimaryAdRequest Banner() => new PrimaryRequestBuilder()
        .AddTestDevice(PrimaryRequestBuilder.EmulatorMarker).AddTestDevice(AdNetwork.TEST_DEVICE_A)
        .AddKeyword(AdNetwork.KEYWORD_A).Build();

    /// <summary>No test device; keyword A.</summary>
    public static PrimaryAdRequest PlainInterstitial() => new PrimaryRequestBuilder().AddKeyword(AdNetwork.KEYWORD_A).Build();

    /// <summary>Emulator, then test device B; keyword B.</summary>
    public static PrimaryAdRequest TestInterstitial() => new PrimaryRequestBuilder()
        .AddTestDevice(PrimaryRequestBuilder.EmulatorMarker).AddTestDevice(AdNetwork.TEST_DEVICE_B)
        .AddKeyword(AdNetwork.KEYWORD_B).Build();

    /// <summary>Emulator, then test device A; no keyword.</summary>
    public static PrimaryAdRequest Rewarded() => new PrimaryRequestBuilder()
        .AddTestDevice(PrimaryRequestBuilder.EmulatorMarker).AddTestDevice(AdNetwork.TEST_DEVICE_A).Build();
}
