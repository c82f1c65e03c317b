using System.Runtime.InteropServices;
using Stopline.Desktop.Running;
using Stopline.Desktop.Scripting;
using Stopline.Desktop.Window;
using Stopline.Platform.Storage;

namespace Stopline.Desktop;

/// <summary>
/// The executable's entry: reads the command line and runs the window, the headless loop, or the
/// store dump. Exit codes: 0 done, 1 the run failed, 2 a bad command line, script or value.
/// </summary>
public static class CommandLine
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, null);

    /// <param name="prepare">Called with the parsed options before the run starts (e.g. to set <see cref="RunOptions.ConfigureEngine"/>).</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Action<RunOptions>? prepare)
    {
        // A terminal closed under the run (it hangs up, then refuses every write) must not keep
        // the run from its orderly end.
        stdout = new VanishingOutput(stdout);
        stderr = new VanishingOutput(stderr);
        ParsedCommand command;
        try
        {
            command = ArgumentParser.Parse(args);
        }
        catch (UsageException e)
        {
            return Usage(stderr, e.Message);
        }
        var options = command.Options;
        prepare?.Invoke(options);
        switch (command.Kind)
        {
            case CommandKind.Help:
                stdout.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, HelpText.Text, StoplineGame.FirstScene));
                return Ok;
            case CommandKind.StoreDump:
                return DumpStore(options, stdout, stderr);
            default:
                return RunGame(options, stdout, stderr);
        }
    }

    private static int RunGame(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        // Everything that can be wrong with the command line is found before the first frame.
        ScriptPlayer? script = null;
        try
        {
            if (!options.Catalogue.Contains(options.Scene))
                throw new UsageException($"there is no scene named \"{options.Scene}\" (scenes: {string.Join(", ", options.Catalogue.Names)})");
            if (options.UntilScene != null && !options.Catalogue.Contains(options.UntilScene))
                throw new UsageException($"--until-scene: there is no scene named \"{options.UntilScene}\"");
            if (options.ScriptFile != null) script = new ScriptPlayer(InputScript.Load(options.ScriptFile));
        }
        catch (UsageException e)
        {
            return Usage(stderr, e.Message);
        }

        GameSession session;
        try
        {
            session = GameSession.Open(options, stdout, stderr);
        }
        catch (UsageException e)
        {
            return Usage(stderr, e.Message);
        }
        catch (SessionRefusedException e)
        {
            stderr.WriteLine($"stopline: {e.Message}");
            return Failed;
        }
        catch (Exception e)
        {
            stderr.WriteLine($"stopline: the store could not be opened: {e.Message}");
            return Failed;
        }

        using (session)
        {
            // Ctrl+C, a polite kill and a closed terminal end the run at the next frame, through the
            // same orderly exit that saves.
            void Interrupt(PosixSignalContext context)
            {
                context.Cancel = true;
                session.Stop.Interrupted = true;
            }
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt);
            using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Interrupt);
            int code;
            try
            {
                code = options.Headless
                    ? HeadlessRunner.Run(session, options, script)
                    : WindowHost.Run(session, options, script, stderr);
            }
            catch (UsageException e)
            {
                session.Finish();
                return Usage(stderr, e.Message);
            }
            catch (Exception e)
            {
                session.Log.Error($"the run failed: {e}");
                session.Finish();
                stderr.WriteLine($"stopline: the run failed: {e.Message}");
                return Failed;
            }
            int finish = session.Finish();
            if (session.SaveFailure != null) stderr.WriteLine("stopline: " + session.SaveFailure);
            return code != Ok ? code : finish;
        }
    }

    private static int DumpStore(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        string folder;
        try
        {
            folder = GameSession.ResolveDataFolder(options.DataDir);
        }
        catch (UsageException e)
        {
            return Usage(stderr, e.Message);
        }
        if (!Directory.Exists(folder))
            return Ok; // nothing stored yet
        try
        {
            using var store = SqliteKeyValueStore.Open(folder, line => stderr.WriteLine("stopline: " + line));
            var entries = new List<StoredEntry>(store.Entries());
            entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            foreach (var e in entries) stdout.WriteLine($"{e.Key}\t{e.KindName}\t{e.FormatValue()}");
        }
        catch (Exception e) when (e is not UsageException)
        {
            stderr.WriteLine($"stopline: the store could not be read: {e.Message}");
            return Failed;
        }
        stdout.Flush();
        return Ok;
    }

    private static int Usage(TextWriter stderr, string message)
    {
        stderr.WriteLine($"stopline: {message}");
        stderr.WriteLine("stopline: run with --help to see the options");
        return BadUsage;
    }
}
