/*
 * Helpers for the command-line tests: DesktopRun calls CommandLine.Run with string writers in
 * place of the console, and TempFolder gives a test its own place on disk.
 */
using Stopline.Desktop;

namespace Stopline.Tests.Desktop;

/// <summary>Runs the command line in-process and keeps what it printed.</summary>
internal sealed record DesktopRun(int Code, string Out, string Err)
{
    /// <summary>
    /// Drops empty lines and any carriage return, so the lines compare alike on each platform.
    /// </summary>
    public string[] OutLines => Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    public static DesktopRun Start(params string[] args) => Start(args, null);

    /// <summary>
    /// The callback can change the options, such as the scene catalogue, before they are used.
    /// </summary>
    public static DesktopRun Start(string[] args, Action<RunOptions>? prepare)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = CommandLine.Run(args, stdout, stderr, prepare);
        return new DesktopRun(code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A headless run of the test world.</summary>
    public static DesktopRun InTestWorld(params string[] args) =>
        Start(args, o => o.Catalogue = TestWorld.Create(buildings: 40));
}

/// <summary>A temporary folder removed after the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Path = Directory.CreateTempSubdirectory("stopline-desktop-").FullName;
    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Write(string name, string text)
    {
        var file = File(name);
        System.IO.File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        // An IOException while deleting is ignored, so a file still held open does not fail the
        // test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
