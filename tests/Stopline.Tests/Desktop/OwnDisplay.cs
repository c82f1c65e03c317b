using System.Diagnostics;

namespace Stopline.Tests.Desktop;

/// <summary>
/// An X server of the test's own (Xvfb on a free display number), with no client but the ones the
/// test starts; it can be taken away while a game runs on it.
/// </summary>
internal sealed class OwnDisplay : IDisposable
{
    private readonly Process _server;

    private OwnDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value for DISPLAY, such as ":187".</summary>
    public string Name { get; }

    public static string? Server => OperatingSystem.IsLinux() ? ChildGame.FindProgram("Xvfb") : null;

    /// <summary>Starts the server on a display number it chooses itself and waits until it takes connections.</summary>
    /// <param name="options">More options for the server, such as "-extension GLX" to go without OpenGL.</param>
    public static OwnDisplay Start(params string[] options)
    {
        var xvfb = Server ?? throw new InvalidOperationException("no Xvfb");
        // With -displayfd the server takes the first free number (safe against other servers
        // starting at the same time) and writes it to its output once it is ready.
        var server = Process.Start(new ProcessStartInfo(xvfb, new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }.Concat(options))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        int number = -1;
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out number))
        {
            if (!server.HasExited) server.Kill();
            server.Dispose();
            Assert.Fail("Xvfb did not start");
        }
        return new OwnDisplay(server, ":" + number);
    }

    /// <summary>Ends the server, as logging out does.</summary>
    public void TakeAway()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
    }

    public void Dispose()
    {
        TakeAway();
        _server.Dispose();
    }
}
