using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Stopline.Tests.Desktop;

/// <summary>The built game run as a process of its own, for what only a real process shows: signals, a display going away, exit codes.</summary>
internal sealed class ChildGame : IDisposable
{
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _seen = new();
    private readonly Task<string> _err;

    private ChildGame(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) _lines.CompleteAdding();
            else _lines.Add(e.Data);
        };
        _process.BeginOutputReadLine();
        _err = _process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Starts the game's executable with these arguments; <paramref name="environment"/> values of null remove a variable.
    /// A suite run in the background or under nohup passes ignored signals on to its children, and
    /// an ignored signal never reaches the game: where it can, the game starts with every signal
    /// as a terminal would deliver it.
    /// </summary>
    public static ChildGame Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? wrapper = null)
    {
        bool restoreSignals = wrapper == null && File.Exists(SignalRestorer);
        var start = new ProcessStartInfo(wrapper ?? (restoreSignals ? SignalRestorer : DotnetHost()))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (restoreSignals)
        {
            start.ArgumentList.Add("--default-signal");
            start.ArgumentList.Add(DotnetHost());
        }
        if (wrapper == null) start.ArgumentList.Add(DesktopDll());
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return new ChildGame(Process.Start(start) ?? throw new InvalidOperationException("the game did not start"));
    }

    /// <summary>Waits for a line of standard output that contains <paramref name="text"/>.</summary>
    public void AwaitLine(string text)
    {
        var until = DateTime.UtcNow + Guard;
        while (DateTime.UtcNow < until)
        {
            if (!_lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)))
            {
                if (_lines.IsCompleted) break;
                continue;
            }
            _seen.Add(line);
            if (line.Contains(text, StringComparison.Ordinal)) return;
        }
        Assert.Fail($"the game never printed \"{text}\"; it printed:\n{string.Join('\n', _seen)}");
    }

    public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

    /// <summary>Waits for the end; returns the exit code, all of standard output and standard error.</summary>
    public (int Code, string Out, string Err) AwaitExit()
    {
        if (!_process.WaitForExit(Guard))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end by itself");
        }
        _process.WaitForExit();
        foreach (var line in _lines.GetConsumingEnumerable()) _seen.Add(line);
        return (_process.ExitCode, string.Join('\n', _seen), _err.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        _lines.Dispose();
    }

    /// <summary>GNU env, which runs a program with every signal's default action (<c>--default-signal</c>); absent elsewhere.</summary>
    private static string SignalRestorer => OperatingSystem.IsLinux() ? "/usr/bin/env" : "";

    public static string DesktopDll()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "Stopline.Desktop.dll");
        Assert.True(File.Exists(here), "the game is not built beside the tests at " + here);
        return here;
    }

    public static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }

    public static string? FindProgram(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    public const int SigHup = 1, SigInt = 2, SigKill = 9, SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
