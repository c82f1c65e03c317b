using System.Diagnostics;
using System.Globalization;
using Stopline.Platform.Storage;

namespace Stopline.StoreProbe;

/// <summary>
/// Kills the write loop at random moments (during the runtime's start, while the store opens or
/// recovers its log, in the middle of a flush) and checks after each kill that the store opens
/// without a complaint and holds every round that was confirmed, whole.
/// </summary>
internal static class CrashTrials
{
    /// <summary>Kills fall anywhere in this many milliseconds after the child starts.</summary>
    private const int KillWindowMs = 400;

    private static readonly TimeSpan ChildGuard = TimeSpan.FromSeconds(60);

    public static int Run(string countText, string[] rest)
    {
        if (!int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1)
            throw new ArgumentException($"COUNT \"{countText}\" is not a number of trials");
        string? folder = null;
        int seed = Environment.TickCount;
        for (int i = 0; i < rest.Length; i++)
        {
            if (rest[i] == "--seed" && i + 1 < rest.Length && int.TryParse(rest[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed)) i++;
            else if (folder == null && !rest[i].StartsWith('-')) folder = rest[i];
            else throw new ArgumentException($"unexpected \"{rest[i]}\"");
        }
        bool ownFolder = folder == null;
        folder ??= Path.Combine(Path.GetTempPath(), "stopline-crash-trials-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Console.WriteLine($"crash trials: {count} in {folder}, seed {seed}");

        var random = new Random(seed);
        int failures = 0, confirmedTotal = 0, beforeFirstRound = 0, saved = 0;
        var watch = Stopwatch.StartNew();
        for (int trial = 1; trial <= count; trial++)
        {
            var (confirmed, fault) = Trial(folder, random.Next(KillWindowMs), ref saved);
            if (confirmed < 0) beforeFirstRound++;
            else confirmedTotal++;
            if (fault == null) continue;
            failures++;
            Console.WriteLine($"trial {trial}: {fault}");
        }
        Console.WriteLine($"crash trials: {count} trials, {failures} failed; {confirmedTotal} killed after a confirmed round, " +
            $"{beforeFirstRound} before their first; {watch.Elapsed.TotalSeconds:0.0} s");
        if (ownFolder && failures == 0) Directory.Delete(folder, recursive: true);
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// One child, killed after <paramref name="killAfterMs"/>; returns its last confirmed round (-1
    /// for none) and what went wrong. <paramref name="saved"/> is the last round found on disk.
    /// </summary>
    private static (int Confirmed, string? Fault) Trial(string folder, int killAfterMs, ref int saved)
    {
        int confirmed = -1;
        var errors = new List<string>();
        using (var child = StartChild(folder))
        {
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.StartsWith("confirmed ", StringComparison.Ordinal)
                    && int.TryParse(line.AsSpan(10), NumberStyles.None, CultureInfo.InvariantCulture, out var round))
                    Volatile.Write(ref confirmed, round);
            };
            child.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { Length: > 0 } line) lock (errors) errors.Add(line);
            };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            bool exited = child.WaitForExit(killAfterMs);
            if (!exited) child.Kill();
            if (!child.WaitForExit(ChildGuard)) return (confirmed, "the child did not end after SIGKILL");
            child.WaitForExit(); // the output read to its end
            if (exited) return (confirmed, $"the child ended by itself with {child.ExitCode}: {string.Join(" | ", errors)}");
        }
        lock (errors)
            if (errors.Count > 0) return (confirmed, "the child reported: " + string.Join(" | ", errors));

        var complaints = new List<string>();
        using var store = SqliteKeyValueStore.Open(folder, complaints.Add);
        if (complaints.Count > 0) return (confirmed, "opening after the kill: " + string.Join(" | ", complaints));
        var (last, fault) = Round.Check(store);
        if (fault != null) return (confirmed, fault);
        // The round after the last confirmed one may have been saved just before the kill.
        int floor = Math.Max(confirmed, saved);
        if (last < floor || last > floor + 1)
            return (confirmed, $"round {floor} was saved or confirmed, the store holds round {last}");
        saved = last;
        var left = Directory.GetFiles(folder).Select(Path.GetFileName).Where(f => f!.Contains(".corrupt-") || f.Contains(".opening")).ToList();
        if (left.Count > 0) return (confirmed, "left behind: " + string.Join(", ", left));
        return (confirmed, null);
    }

    private static Process StartChild(string folder)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the probe does not know its own executable");
        var start = new ProcessStartInfo(self)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(CrashTrials).Assembly.Location);
        start.ArgumentList.Add("write-loop");
        start.ArgumentList.Add(folder);
        return Process.Start(start) ?? throw new InvalidOperationException("the write loop did not start");
    }
}
