using Stopline.Platform.Scenes;

namespace Stopline.Ads;

/// <summary>The audience network starts with its first holder, where the phone ad SDKs are present.</summary>
internal static class AudienceNetworkStart
{
    public static void Ensure(Behaviour holder)
    {
        var audience = AdNetwork.Networks.Audience;
        if (AdNetwork.PhoneAdSdksPresent && !audience.IsInitialized) audience.Initialize();
    }
}
