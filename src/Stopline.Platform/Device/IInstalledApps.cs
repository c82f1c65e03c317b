namespace Stopline.Platform.Device;

/// <summary>
/// What an Android device can tell about the other apps on it: whether its package manager has a
/// launch intent for a package. Only a device that knows implements it.
/// </summary>
public interface IInstalledApps
{
    /// <summary>True when the app <paramref name="packageId"/> is installed and can be started.</summary>
    bool HasLaunchIntent(string packageId);
}
