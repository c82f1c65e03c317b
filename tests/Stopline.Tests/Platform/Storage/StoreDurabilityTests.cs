using System.Diagnostics;
using Stopline.Platform.Storage;

namespace Stopline.Tests.Platform.Storage;

/// <summary>Runs the store in a child process (Stopline.StoreProbe) and kills it mid-run.</summary>
public sealed class StoreDurabilityTests : IDisposable
{
    private static readonly TimeSpan ProbeGuard = TimeSpan.FromSeconds(60);

    private readonly TempDataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_killed_process_keeps_its_flushed_writes_and_loses_the_unflushed_ones()
    {
        using var probe = StartProbe(_folder.Path);
        try
        {
            AwaitLine(probe, "flushed");
            AwaitLine(probe, "unflushed");
            Assert.False(probe.HasExited, "the probe left before it was killed");
        }
        finally
        {
            probe.Kill(entireProcessTree: true);
            probe.WaitForExit();
        }

        // The killed process never checkpointed: what it flushed is only in the write-ahead log.
        Assert.True(File.Exists(_folder.StoreFile + "-wal"));
        using var store = SqliteKeyValueStore.Open(_folder.Path, _folder.Error);
        Assert.Empty(_folder.Errors);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.opening*"));
        Assert.Equal(4, store.ReadInt("Level"));
        Assert.Equal(150.5f, store.ReadFloat("TotalCoins"));
        Assert.Equal("complete", store.ReadText("LevelEnd"));
        Assert.Equal(-1, store.ReadInt("tutorial", -1));
        Assert.Equal(new[] { "Level", "LevelEnd", "TotalCoins" }, store.Entries().Select(e => e.Key));
    }

    [Fact]
    public void Killed_at_random_moments_the_store_keeps_every_confirmed_round_whole()
    {
        // The probe's crash-trial tool: a child saves numbered rounds and is killed with SIGKILL at a
        // random moment; after each kill the store must open without a complaint and hold every round
        // confirmed before it, whole. The tool on its own runs a thousand (see the README).
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", ProbeAssembly(), "trials", "24", _folder.Path, "--seed", "8" }) start.ArgumentList.Add(a);
        using var tool = Process.Start(start)!;
        var output = tool.StandardOutput.ReadToEndAsync();
        var errors = tool.StandardError.ReadToEndAsync();
        if (!tool.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            tool.Kill(entireProcessTree: true);
            Assert.Fail("the crash trials did not end within three minutes");
        }
        tool.WaitForExit();
        Assert.True(tool.ExitCode == 0, output.Result + errors.Result);
        Assert.Contains("crash trials: 24 trials, 0 failed", output.Result);
        using var store = SqliteKeyValueStore.Open(_folder.Path, _folder.Error);
        Assert.Empty(_folder.Errors);
    }

    private static Process StartProbe(string dataFolder)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(ProbeAssembly());
        start.ArgumentList.Add(dataFolder);
        return Process.Start(start) ?? throw new InvalidOperationException("the store probe did not start");
    }

    private static void AwaitLine(Process probe, string expected)
    {
        var read = probe.StandardOutput.ReadLineAsync();
        if (!read.Wait(ProbeGuard))
            Assert.Fail($"the store probe printed nothing for {ProbeGuard.TotalSeconds} s while the test waited for \"{expected}\"");
        if (read.Result != expected)
            Assert.Fail($"the store probe printed \"{read.Result}\" instead of \"{expected}\"");
    }

    // The probe is built beside this test project (a build-order reference), in the same configuration.
    private static string ProbeAssembly()
    {
        var output = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        var tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        var probe = Path.Combine(tests, "Stopline.StoreProbe", "bin", configuration, framework, "Stopline.StoreProbe.dll");
        Assert.True(File.Exists(probe), "the store probe is not built at " + probe);
        return probe;
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }
}
