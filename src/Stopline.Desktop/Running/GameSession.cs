using System.Globalization;
using Stopline.Platform.Ads;
using Stopline.Platform.Analytics;
using Stopline.Platform.Audio;
using Stopline.Platform.Device;
using Stopline.Platform.Files;
using Stopline.Platform.Frames;
using Stopline.Platform.Http;
using Stopline.Platform.Input;
using Stopline.Platform.Logging;
using Stopline.Platform.Storage;
using Stopline.Platform.Tools;
using Stopline.Settings;

namespace Stopline.Desktop.Running;

/// <summary>
/// What the window and the headless runner share: the log, the store (with the <c>--set</c> values
/// written and flushed), the engine, the stop rule, and the orderly end of a run (scene dump, store
/// flushed by disposing it, the closing "stopped at" line). It holds the data folder's lock for
/// the whole run, so a second game on the same folder is refused before it reads anything.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Name of the log file the window writes in the data folder.</summary>
    public const string WindowLogName = "stopline.log";

    private readonly RunOptions _options;
    private readonly TextWriter _stdout;
    private readonly TextWriter _stderr;
    private readonly List<TextWriter> _files = new();
    private readonly DataFolderLock _lock;
    private readonly HttpClientService _http = new();
    private DeferredLogFile? _windowLog;
    private global::Stopline.Ads.AdService? _ads;
    private bool _finished;

    private GameSession(RunOptions options, TextWriter stdout, TextWriter stderr, string dataFolder, LogBook log, SqliteKeyValueStore store, DataFolderLock folderLock)
    {
        _options = options;
        _stdout = stdout;
        _stderr = stderr;
        DataFolder = dataFolder;
        Log = log;
        Store = store;
        _lock = folderLock;
        Files = new DataFolderFiles(dataFolder, log);
        Stop = new StopRule(options.Seconds, options.UntilScene);
        SaveNotice = new SaveNotice(store);
    }

    public string DataFolder { get; }
    public LogBook Log { get; }
    public DataFolderFiles Files { get; }

    /// <summary>The game as this launch set it up: its settings and what it adds to the engine.</summary>
    public StoplineGame Game { get; private set; } = null!;

    /// <summary>The data folder's settings file as loaded at launch.</summary>
    public GameSettings Settings => Game.Settings;
    public SqliteKeyValueStore Store { get; }
    public StopRule Stop { get; }
    public Engine? Engine { get; private set; }

    /// <summary>What the window shows while progress cannot be saved.</summary>
    public SaveNotice SaveNotice { get; }

    /// <summary>Set when the run ends with progress unsaved: why, for the closing message.</summary>
    public string? SaveFailure { get; private set; }

    /// <summary>
    /// Takes the data folder's lock, opens the log and the store, and writes and flushes the
    /// <c>--set</c> values. Throws <see cref="SessionRefusedException"/> when another game holds the folder.
    /// A log file that can no longer be written (a full disk) is said so once on <paramref name="stderr"/>,
    /// and the run goes on without it.
    /// </summary>
    public static GameSession Open(RunOptions options, TextWriter stdout, TextWriter? stderr = null)
    {
        stderr ??= TextWriter.Null;
        var folder = ResolveDataFolder(options.DataDir);
        DataFolderLock? folderLock;
        try
        {
            Directory.CreateDirectory(folder);
            folderLock = DataFolderLock.TryTake(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot use the data folder {folder}: {e.Message}");
        }
        if (folderLock == null)
            throw new SessionRefusedException($"another game is already running on the data folder {folder}; close it first, or give another --data-dir");

        var log = new LogBook();
        var files = new List<TextWriter>();
        DeferredLogFile? windowLog = null;
        try
        {
            if (options.Headless) log.Attach(stdout);
            else files.Add(windowLog = new DeferredLogFile(Path.Combine(folder, WindowLogName)));
            if (options.LogFile != null) files.Add(OpenLogFile(options.LogFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (var f in files) f.Dispose();
            folderLock.Dispose();
            throw new UsageException($"cannot write the log: {e.Message}");
        }
        foreach (var f in files) log.Attach(new VanishingOutput(f, e => LogFileLost(stderr, f, e)));

        SqliteKeyValueStore store;
        try
        {
            store = SqliteKeyValueStore.Open(folder, log.Error);
        }
        catch (Exception)
        {
            log.Dispose();
            foreach (var f in files) f.Dispose();
            folderLock.Dispose();
            throw;
        }
        var session = new GameSession(options, stdout, stderr, folder, log, store, folderLock) { _windowLog = windowLog };
        session._files.AddRange(files);
        foreach (var setting in options.Settings) setting.WriteTo(store);
        if (options.Settings.Count > 0)
        {
            store.Flush();
            if (store.PendingCount == 0) log.Line($"stored {options.Settings.Count} value(s) from the command line");
            else log.Error($"could not store the {options.Settings.Count} value(s) from the command line: {store.SaveProblem}");
        }
        session.Game = StoplineGame.Launch(session.Files, store, log, options.Scene);
        if (options.PromoUrl != null) session.Settings.CrossPromo.DescriptorAddress = options.PromoUrl;
        return session;
    }

    /// <summary>The window is up: from now on the window's log is a fresh file, the previous one rotated aside.</summary>
    public void WindowStarted()
    {
        if (_windowLog == null) return;
        try
        {
            _windowLog.Start();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stderr.WriteLine($"stopline: the log {_windowLog.FilePath} could not be started ({e.Message}); the run goes on without it");
        }
    }

    private static void LogFileLost(TextWriter stderr, TextWriter file, IOException e)
    {
        var name = file is DeferredLogFile deferred ? deferred.FilePath : file is StreamWriter { BaseStream: FileStream stream } ? stream.Name : "file";
        stderr.WriteLine($"stopline: the log {name} cannot be written any more ({e.Message}); the run goes on without it");
    }

    /// <summary>The data folder for <c>--data-dir</c> (or the usual place); one that cannot be named is a usage error.</summary>
    public static string ResolveDataFolder(string? dataDir)
    {
        string folder;
        try
        {
            folder = Platform.Storage.DataFolder.Resolve(dataDir);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"cannot use the data folder \"{dataDir}\": {e.Message}");
        }
        if (File.Exists(folder))
            throw new UsageException($"cannot use the data folder {folder}: it is a file, not a folder");
        return folder;
    }

    private static TextWriter OpenLogFile(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new StreamWriter(full, append: false) { AutoFlush = true };
    }

    /// <summary>Builds the engine, lets the caller's hook configure it, and starts the first scene.</summary>
    public Engine StartEngine(IClock clock, IAudioOutput audio, IDevice device, InputState input, Action<Engine>? beforeFirstScene = null)
    {
        var engine = new Engine(new EngineServices
        {
            Store = Store,
            Log = Log,
            Clock = clock,
            Catalogue = _options.Catalogue,
            Audio = audio,
            Device = device,
            Input = input,
            AdNetworks = new NoAdNetworks(Log),
            Analytics = Game.AnalyticsFor(Files, device.Platform, Log),
            Files = Files,
            Http = _http,
            PictureDecoder = new Pictures.SkiaPictureDecoder(),
            Extras = Game.Extras(),
        });
        Engine = engine;
        bool unattended = _options.Headless || _options.Autopilot;
        var ads = Ads.AdsInstaller.Install(engine, Settings.Ads, _options.AdsFill, unattended);
        // The player can turn the ads on and off while the game runs: off, the networks serve nothing.
        Game.Keeper.AdsSwitch = on =>
        {
            if (on && ads == null) ads = Ads.AdsInstaller.Install(engine, Settings.Ads, _options.AdsFill, unattended);
            if (ads != null) ads.Serving = on;
        };
        Stop.Attach(engine);
        _ads = Game.Attach(engine);
        beforeFirstScene?.Invoke(engine);
        _options.ConfigureEngine?.Invoke(engine);
        if (!engine.Start(_options.Scene))
            throw new UsageException($"there is no scene named \"{_options.Scene}\" (scenes: {string.Join(", ", _options.Catalogue.Names)})");
        return engine;
    }

    /// <summary>
    /// The engine, started on another thread, goes on from the calling one: what the game keeps
    /// for its flow of control (the service the ad facade forwards to) comes along.
    /// </summary>
    public void ContinueOnThisThread()
    {
        if (_ads != null) global::Stopline.Ads.AdNetwork.Use(_ads);
    }

    /// <summary>
    /// Ends the run: writes the scene dump when asked, flushes and closes the store, and prints the
    /// closing line. Returns 0, or 1 when the dump could not be written or progress could not be
    /// saved (see <see cref="SaveFailure"/>).
    /// </summary>
    public int Finish()
    {
        if (_finished) return 0;
        _finished = true;
        int code = 0;
        var engine = Engine;
        if (engine != null && _options.DumpSceneFile != null)
        {
            try
            {
                SceneDump.WriteFile(engine, _options.DumpSceneFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"could not write the scene dump {_options.DumpSceneFile}: {e.Message}");
                code = 1;
            }
        }
        Store.Dispose();
        if (Store.FailedSaves > 0)
        {
            SaveFailure = Store.PendingCount > 0
                ? $"progress could not be saved: {Store.FailedSaves} save(s) failed and {Store.PendingCount} changed key(s) are lost ({Store.SaveProblem})"
                : $"progress could not be saved for a while: {Store.FailedSaves} save(s) failed before a later one saved everything";
            Log.Error(SaveFailure);
            code = 1;
        }
        // The log goes out in batches: what it holds comes before the closing line.
        Log.Flush();
        if (engine != null) _stdout.WriteLine(StoppedLine(engine));
        _stdout.Flush();
        return code;
    }

    public static string StoppedLine(Engine engine) => $"stopped at {FormatSeconds(engine.Time.UnscaledTime)} s in {engine.CurrentSceneName}";

    /// <summary>Seconds in the invariant culture, to the millisecond, without trailing zeros ("12.5").</summary>
    public static string FormatSeconds(double seconds) => Math.Round(seconds, 3).ToString("0.###", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        if (!_finished)
        {
            _finished = true;
            Store.Dispose();
        }
        _http.Dispose();
        Log.Dispose();
        foreach (var f in _files)
        {
            // What a full disk still holds back is lost with the log; the progress is saved by now.
            try { f.Dispose(); }
            catch (IOException) { }
        }
        _lock.Dispose();
    }
}
