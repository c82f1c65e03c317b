using System.Diagnostics;
using Stopline.Platform.Logging;

namespace Stopline.Platform.Device;

/// <summary>
/// The device of the desktop window. Vibration is handed to the host (a gamepad rumble where one
/// is connected); addresses open with the system's handler, started directly with the address as
/// a single argument, never through a shell; quitting ends the host's loop.
/// </summary>
public sealed class SystemDevice : IDevice
{
    private readonly ILog _log;
    private readonly Func<ProcessStartInfo, bool> _launch;
    private bool _awakeNoticeGiven;

    /// <param name="log">Where refusals and launch failures are reported.</param>
    /// <param name="launch">Starts a prepared process and tells whether it started; the real one by default.</param>
    public SystemDevice(ILog log, Func<ProcessStartInfo, bool>? launch = null)
    {
        _log = log;
        _launch = launch ?? StartProcess;
    }

    public RunningPlatform Platform => RunningPlatform.Desktop;

    /// <summary>Raised when the game asks for a vibration.</summary>
    public event Action? Vibrated;

    /// <summary>Raised when the game asks to quit.</summary>
    public event Action? QuitAsked;

    public bool QuitRequested { get; private set; }

    public bool ScreenKeptAwake { get; private set; }

    public void Vibrate() => Vibrated?.Invoke();

    public void KeepScreenAwake(bool awake)
    {
        ScreenKeptAwake = awake;
        if (awake && !_awakeNoticeGiven)
        {
            _awakeNoticeGiven = true;
            _log.Line("device: this desktop offers no way to keep the screen awake; the screen saver stays as the system has it");
        }
    }

    public bool OpenAddress(string address)
    {
        if (!AddressCheck.IsOpenable(address))
        {
            _log.Error($"refused to open address \"{address}\": only http and https addresses are opened");
            return false;
        }
        var start = LaunchFor(address, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());
        bool started;
        try
        {
            started = _launch(start);
        }
        catch (Exception e)
        {
            _log.Error($"could not open address \"{address}\" with {start.FileName}: {e.Message}");
            return false;
        }
        if (!started) _log.Error($"could not open address \"{address}\" with {start.FileName}");
        return started;
    }

    public void Quit()
    {
        QuitRequested = true;
        QuitAsked?.Invoke();
    }

    /// <summary>The process that opens <paramref name="address"/> with the system's handler on each desktop.</summary>
    public static ProcessStartInfo LaunchFor(string address, bool windows, bool mac)
    {
        var start = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (windows)
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = mac ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(address);
        return start;
    }

    private static bool StartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process != null;
    }
}
