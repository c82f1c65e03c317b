/*
 * Checks how the desktop device handles web addresses, vibration, quitting and the screen-awake
 * request, and how raw touch points become touches with phases. The address tests give
 * SystemDevice a launcher delegate in place of a real process start, so they can inspect the
 * ProcessStartInfo or make the start fail. The touch test feeds frames through Begin, Add and End
 * in that order; the tracker carries state between frames, so each expectation depends on the
 * frames before it.
 */
using System.Diagnostics;
using System.Numerics;
using Stopline.Desktop.Input;
using Stopline.Platform.Device;
using Stopline.Platform.Input;
using Stopline.Platform.Logging;

namespace Stopline.Tests.Desktop;

public sealed class SystemDeviceTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("")]
    [InlineData("example.org")]
    [InlineData("https://example.org/\nrm -rf /")]
    public void Only_http_and_https_addresses_are_opened(string address)
    {
        var log = new LogBook();
        var started = new List<ProcessStartInfo>();
        // The launcher would answer true, so a false result with an empty list shows the address
        // was turned down before any start was tried.
        var device = new SystemDevice(log, p => { started.Add(p); return true; });
        Assert.False(device.OpenAddress(address));
        Assert.Empty(started);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void An_address_is_handed_to_the_system_as_one_argument_without_a_shell()
    {
        var started = new List<ProcessStartInfo>();
        var device = new SystemDevice(new LogBook(), p => { started.Add(p); return true; });
        const string address = "https://example.org/a?b=c&d=$(e);f";
        Assert.True(device.OpenAddress(address));
        var p = Assert.Single(started);
        Assert.False(p.UseShellExecute);
        // Only the last argument is compared, because what comes before it depends on the system
        // running the test; LaunchFor takes the system as flags, so the three forms below are
        // checked on every machine.
        Assert.Equal(address, p.ArgumentList[^1]);

        var linux = SystemDevice.LaunchFor(address, windows: false, mac: false);
        Assert.Equal("xdg-open", linux.FileName);
        Assert.Equal(new[] { address }, linux.ArgumentList);
        var mac = SystemDevice.LaunchFor(address, windows: false, mac: true);
        Assert.Equal("open", mac.FileName);
        Assert.Equal(new[] { address }, mac.ArgumentList);
        var windows = SystemDevice.LaunchFor(address, windows: true, mac: false);
        Assert.Equal("rundll32", windows.FileName);
        Assert.Equal(new[] { "url.dll,FileProtocolHandler", address }, windows.ArgumentList);
    }

    [Fact]
    public void A_handler_that_cannot_start_is_reported_not_thrown()
    {
        var log = new LogBook();
        var device = new SystemDevice(log, _ => throw new System.ComponentModel.Win32Exception("no such program"));
        Assert.False(device.OpenAddress("https://example.org"));
        Assert.Contains("could not open address \"https://example.org\"", Assert.Single(log.Errors));
    }

    [Fact]
    public void Vibration_quitting_and_keeping_awake_reach_the_host()
    {
        var log = new LogBook();
        var device = new SystemDevice(log);
        int rumbles = 0, quits = 0;
        device.Vibrated += () => rumbles++;
        device.QuitAsked += () => quits++;
        device.Vibrate();
        device.Vibrate();
        device.KeepScreenAwake(true);
        device.KeepScreenAwake(true);
        Assert.False(device.QuitRequested);
        device.Quit();
        Assert.Equal((2, 1, true), (rumbles, quits, device.QuitRequested));
        // Two identical requests leave one line: asking again for the same state logs nothing
        // more.
        Assert.Single(log.Lines, l => l.Contains("keep the screen awake"));
        Assert.Equal(RunningPlatform.Desktop, device.Platform);
    }
}

public sealed class TouchTrackerTests
{
    [Fact]
    public void Touches_begin_move_stay_and_end_once()
    {
        var t = new TouchTracker();
        void Frame(params (int Id, float X, float Y)[] points)
        {
            t.Begin();
            foreach (var p in points) t.Add(p.Id, new Vector2(p.X, p.Y));
            // The y axis is flipped against the screen height: 20 on a screen 100 high becomes 100
            // - 20 = 80.
            t.End(screenHeight: 100);
        }

        Frame((7, 10, 20));
        Assert.Equal(new Touch(7, new Vector2(10, 80), TouchPhase.Began), Assert.Single(t.Touches));
        Frame((7, 10, 20), (9, 50, 50));
        Assert.Equal(new[] { TouchPhase.Stationary, TouchPhase.Began }, t.Touches.Select(x => x.Phase));
        Frame((9, 55, 50));
        // Touch 7 was not added this frame, so it is reported as ended, after the point still down
        // and at its last position; 9 went from x 50 to 55 and counts as moved.
        Assert.Equal(new[] { (9, TouchPhase.Moved), (7, TouchPhase.Ended) }, t.Touches.Select(x => (x.Id, x.Phase)));
        Assert.Equal(new Vector2(10, 80), t.Touches[1].Position);
        Frame();
        Assert.Equal((9, TouchPhase.Ended), (t.Touches.Single().Id, t.Touches.Single().Phase));
        Frame();
        Assert.Empty(t.Touches);
        // An id used before starts afresh: 7 begins again instead of moving from its old place.
        Frame((7, 1, 1));
        Assert.Equal(TouchPhase.Began, t.Touches.Single().Phase);
    }
}
