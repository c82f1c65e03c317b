using System.Globalization;
using Stopline.Desktop;
using Stopline.Platform.Frames;
using Stopline.Platform.Storage;
using Stopline.Progress;
using Stopline.Screens;

namespace Stopline.Tests.Game.Autopilot;

/// <summary>
/// One level driven by the autopilot through the game's own command line, in-process:
/// <c>--headless --data-dir D --set Level=int:N --set SelectedCArs=int:T --set tutorial=int:1
/// --scene GamePlay --autopilot --until-scene LevelEnd</c>, on a fresh data folder (the real
/// store). Afterwards it holds the stored outcome, the game time at which the level-end scene
/// was asked for, and everything the run printed.
/// </summary>
internal sealed class CommandLineLevelRun
{
    public int ExitCode { get; private init; }
    public string Output { get; private init; } = "";
    public string Errors { get; private init; } = "";

    /// <summary>"LevelEnd" and "timeUp" as stored when the run ended (null when never written).</summary>
    public string? LevelEnd { get; private init; }
    public int? TimeUp { get; private init; }

    /// <summary>What the run record kept for the level-end results.</summary>
    public int StationsServed { get; private init; }
    public int StationsTotal { get; private init; }
    public float TimeLeft { get; private init; }

    /// <summary>Scaled game seconds (what the countdown counts) at the request of "LevelEnd"; NaN if it never came.</summary>
    public double EndedAt { get; private init; } = double.NaN;

    public IEnumerable<string> ErrorLines => Output.Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal));

    /// <summary>Runs level <paramref name="level"/> with train <paramref name="train"/>; <paramref name="dress"/> changes the driving scene.</summary>
    /// <param name="autopilot">False to leave the train standing (no input at all).</param>
    public static CommandLineLevelRun Drive(int level, int train, Action<Stopline.Platform.Scenes.Scene>? dress = null, double limitSeconds = 400,
        bool autopilot = true)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stopline-autopilot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var args = new List<string>
            {
                "--headless", "--data-dir", folder,
                "--set", $"Level=int:{level}", "--set", $"SelectedCArs=int:{train}", "--set", "tutorial=int:1",
                "--scene", SceneNames.GamePlay, "--until-scene", SceneNames.LevelEnd,
                "--seconds", limitSeconds.ToString(CultureInfo.InvariantCulture),
            };
            if (autopilot) args.Add("--autopilot");
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            double endedAt = double.NaN;
            int code = CommandLine.Run(args.ToArray(), stdout, stderr, options =>
            {
                Program.UseAutopilot(options);
                if (dress != null)
                {
                    var catalogue = GameCatalogue.Create();
                    catalogue.Add(SceneNames.GamePlay, scene =>
                    {
                        GamePlayScene.Build(scene);
                        dress(scene);
                    });
                    options.Catalogue = catalogue;
                }
                options.ConfigureEngine += engine => engine.SceneRequested += name =>
                {
                    if (name == SceneNames.LevelEnd && double.IsNaN(endedAt)) endedAt = engine.Time.Time;
                };
            });

            string? levelEnd = null;
            int? timeUp = null;
            int served = 0, total = 0;
            float left = 0f;
            using (var store = SqliteKeyValueStore.Open(folder, _ => { }))
            {
                foreach (var e in store.Entries())
                {
                    if (e.Key == "LevelEnd" && e.Kind == StoredKind.Text) levelEnd = e.TextValue;
                    if (e.Key == "timeUp" && e.Kind == StoredKind.Int) timeUp = e.IntValue;
                    if (e.Key == "RunStationsServed" && e.Kind == StoredKind.Int) served = e.IntValue;
                    if (e.Key == "RunStationsTotal" && e.Kind == StoredKind.Int) total = e.IntValue;
                    if (e.Key == "RunTimeLeft" && e.Kind == StoredKind.Float) left = e.FloatValue;
                }
            }
            return new CommandLineLevelRun
            {
                ExitCode = code,
                Output = stdout.ToString(),
                Errors = stderr.ToString(),
                LevelEnd = levelEnd,
                TimeUp = timeUp,
                StationsServed = served,
                StationsTotal = total,
                TimeLeft = left,
                EndedAt = endedAt,
            };
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The countdown of a level, in seconds.</summary>
    public static double CountdownSeconds(int level) => Stopline.Play.Timer.MinutesFor(level, 0f) * 60.0;

    /// <summary>How many printed lines start with <paramref name="prefix"/>.</summary>
    public int Count(string prefix) => Output.Split('\n').Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public string Tail(int lines = 20) => string.Join("\n", Output.Split('\n').TakeLast(lines)) + Errors;
}
