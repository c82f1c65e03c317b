/*
 * Counts or stores each request in properties that can be read afterwards, with no effect on the
 * system. OpenAddress is the one request that can be refused; it then logs an error and leaves the
 * list unchanged.
 */
using Stopline.Platform.Logging;

namespace Stopline.Platform.Device;

/// <summary>The device of headless runs and tests: records what was asked, opens nothing.</summary>
public sealed class HeadlessDevice : IDevice
{
    private readonly ILog _log;

    public HeadlessDevice(ILog log) => _log = log;

    public RunningPlatform Platform { get; set; } = RunningPlatform.Desktop;
    public int Vibrations { get; private set; }
    public bool ScreenKeptAwake { get; private set; }
    public List<string> OpenedAddresses { get; } = new();
    public bool QuitAsked { get; private set; }

    public void Vibrate() => Vibrations++;

    public void KeepScreenAwake(bool awake) => ScreenKeptAwake = awake;

    public bool OpenAddress(string address)
    {
        if (!AddressCheck.IsOpenable(address))
        {
            _log.Error($"refused to open address \"{address}\": only http and https addresses are opened");
            return false;
        }
        // Stored as given, in call order and with repeats kept, so opening one address twice
        // leaves two entries.
        OpenedAddresses.Add(address);
        return true;
    }

    public void Quit() => QuitAsked = true;
}
