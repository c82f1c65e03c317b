namespace Stopline.Platform.Device;

/// <summary>The platform the game runs on. The two editor codes are the ones the orbit camera tests.</summary>
public enum RunningPlatform
{
    EditorMac = 0,
    EditorWindows = 7,
    Desktop = 20,
    Android = 30,
    Phone = 40,
}

/// <summary>Device facilities: vibration, keeping the screen awake, opening an address, quitting.</summary>
public interface IDevice
{
    RunningPlatform Platform { get; }
    void Vibrate();
    void KeepScreenAwake(bool awake);

    /// <summary>Opens a web address with the system; only http and https are accepted. False when refused.</summary>
    bool OpenAddress(string address);

    void Quit();
}
