/*
 * Tests the command line at two levels. StoreSetting.Parse and ArgumentParser.Parse are called
 * directly to check the values they read, while whole runs go through DesktopRun, which returns
 * the exit code and the captured output and error text. Runs that could write saved values get a
 * TempFolder, and a later "store dump" on the same folder shows what was kept. The help text is
 * also checked against the options and against the README, so a new option has to appear in both.
 */
using System.Text.RegularExpressions;
using Stopline.Desktop;
using Stopline.Platform.Storage;

namespace Stopline.Tests.Desktop;

public sealed class CommandLineTests
{
    /// <summary>
    /// The rows cover the edges of reading: the lowest 32-bit number, an exponent (-0.25e1 is
    /// -2.5), and an empty text. In "Note=text:a=b:c d" only the first "=" and the first ":" after
    /// it divide the argument; later ones belong to the value.
    /// </summary>
    [Theory]
    [InlineData("Level=int:3", "Level", StoredKind.Int, "3")]
    [InlineData("Level=int:-2147483648", "Level", StoredKind.Int, "-2147483648")]
    [InlineData("TotalCoins=float:150.5", "TotalCoins", StoredKind.Float, "150.5")]
    [InlineData("TotalCoins=float:10050", "TotalCoins", StoredKind.Float, "10050")]
    [InlineData("TotalCoins=float:-0.25e1", "TotalCoins", StoredKind.Float, "-2.5")]
    [InlineData("LevelEnd=text:GameOver", "LevelEnd", StoredKind.Text, "GameOver")]
    [InlineData("Note=text:a=b:c d", "Note", StoredKind.Text, "a=b:c d")]
    [InlineData("LevelEnd=text:", "LevelEnd", StoredKind.Text, "")]
    public void A_set_value_is_read_by_its_kind(string argument, string key, StoredKind kind, string shown)
    {
        var s = StoreSetting.Parse(argument);
        Assert.Equal(key, s.Key);
        Assert.Equal(kind, s.Kind);
        // The parsed value is passed through StoredEntry so that one expected text can check all
        // three kinds.
        Assert.Equal(shown, new StoredEntry(s.Key, s.Kind, s.IntValue, s.FloatValue, s.TextValue).FormatValue());
    }

    /// <summary>
    /// Two rows lie just outside a type's range: 2147483648 is one more than the largest 32-bit
    /// integer, and 1e39 is beyond the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("Level", "expected KEY=")]
    [InlineData("=int:3", "key is empty")]
    [InlineData("Level=3", "needs a kind")]
    [InlineData("Level=long:3", "unknown kind \"long\"")]
    [InlineData("Level=int:abc", "not a 32-bit whole number")]
    [InlineData("Level=int:2147483648", "not a 32-bit whole number")]
    [InlineData("Level=int:3.5", "not a 32-bit whole number")]
    [InlineData("Level=int:", "not a 32-bit whole number")]
    [InlineData("TotalCoins=float:1,5", "not a finite number")]
    [InlineData("TotalCoins=float:NaN", "not a finite number")]
    [InlineData("TotalCoins=float:1e39", "not a finite number")]
    public void A_bad_set_value_stops_the_run_with_exit_2_and_writes_nothing(string argument, string why)
    {
        using var temp = new TempFolder();
        // A good setting comes before the bad one. The empty dump at the end therefore shows that
        // settings are not written one by one as they are read: one bad value keeps back the rest.
        var run = DesktopRun.InTestWorld("--headless", "--scene", TestWorld.City, "--data-dir", temp.Path,
            "--set", "Good=int:1", "--set", argument, "--seconds", "1");
        Assert.Equal(2, run.Code);
        Assert.Contains($"--set \"{argument}\"", run.Err);
        Assert.Contains(why, run.Err);
        // A run that ends normally prints a "stopped at" line, so its absence shows that the game
        // did not run.
        Assert.DoesNotContain("stopped at", run.Out);
        Assert.Equal("", DesktopRun.Start("store", "dump", "--data-dir", temp.Path).Out);
    }

    /// <summary>
    /// These keys have a fixed kind, and a value that would be valid for another kind is still
    /// refused. Keys without one, such as Note above, take the kind they are given.
    /// </summary>
    [Theory]
    [InlineData("Level=text:4", "keeps \"Level\" as int")]
    [InlineData("TotalCoins=int:500", "keeps \"TotalCoins\" as float")]
    [InlineData("LevelEnd=int:1", "keeps \"LevelEnd\" as text")]
    [InlineData("Bus_Item_Cash=text:1", "keeps \"Bus_Item_Cash\" as int")]
    public void A_set_of_a_known_key_with_the_wrong_kind_is_refused(string argument, string why)
    {
        var e = Assert.Throws<UsageException>(() => StoreSetting.Parse(argument));
        Assert.Contains($"--set \"{argument}\"", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_set_of_a_known_key_with_the_wrong_kind_exits_2_and_names_the_key_and_its_kind()
    {
        using var temp = new TempFolder();
        // The same refusal as above, seen from outside: the UsageException has to arrive as exit
        // code 2 with a message, and leave the store empty.
        var run = DesktopRun.Start("--headless", "--data-dir", temp.Path, "--set", "Level=text:4", "--seconds", "1");
        Assert.Equal(2, run.Code);
        Assert.Contains("\"Level\" as int", run.Err);
        Assert.Equal("", DesktopRun.Start("store", "dump", "--data-dir", temp.Path).Out);
    }

    /// <summary>
    /// Each row gives the expected message first and then the arguments. As a float, 1e-46 rounds
    /// to zero while 1e-40 is still above it, so the two frame lengths show that the lower limit is
    /// 0.0001 and not merely "more than zero".
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--bogus\"", "--bogus")]
    [InlineData("--seconds needs a value", "--seconds")]
    [InlineData("not a number of seconds", "--seconds", "abc")]
    [InlineData("cannot be negative", "--seconds", "-1")]
    [InlineData("a frame lasts from 0.0001 to 10 seconds", "--fixed-dt", "0")]
    [InlineData("a frame lasts from 0.0001 to 10 seconds", "--fixed-dt", "1e-46")]
    [InlineData("a frame lasts from 0.0001 to 10 seconds", "--fixed-dt", "1e-40")]
    [InlineData("a frame lasts from 0.0001 to 10 seconds", "--fixed-dt", "11")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("needs --at", "--screenshot", "a.png")]
    [InlineData("goes with --screenshot", "--at", "1")]
    [InlineData("needs the window", "--headless", "--screenshot", "a.png", "--at", "1")]
    [InlineData("0 (off) or 4 (4x multisampling)", "--msaa", "2")]
    [InlineData("headless runs draw nothing", "--headless", "--msaa", "4")]
    [InlineData("no scene named \"Nowhere\"", "--headless", "--scene", "Nowhere")]
    [InlineData("--until-scene: there is no scene named \"Nowhere\"", "--headless", "--scene", "City", "--until-scene", "Nowhere")]
    [InlineData("\"store dump [--data-dir DIR]\"", "store", "list")]
    [InlineData("takes only --data-dir", "store", "dump", "--seconds", "1")]
    [InlineData("unexpected argument \"GamePlay\"", "GamePlay")]
    [InlineData("--ads-fill takes always or never, not \"sometimes\"", "--ads-fill", "sometimes")]
    [InlineData("--promo-url takes an http or https address, not \"file:///etc/passwd\"", "--promo-url", "file:///etc/passwd")]
    [InlineData("--promo-url takes an http or https address, not \"more_apps.json\"", "--promo-url", "more_apps.json")]
    public void A_bad_command_line_exits_2_with_a_message(string message, params string[] args)
    {
        var run = DesktopRun.InTestWorld(args);
        Assert.Equal(2, run.Code);
        Assert.Contains(message, run.Err);
        // The complaint goes to standard error only, so a script reading standard output gets
        // nothing from a refused command.
        Assert.Equal("", run.Out);
    }

    [Fact]
    public void Options_are_read_in_both_spellings_and_the_game_hook_runs_before_the_first_scene()
    {
        // Options appear both as "--name value" and as "--name=value". In "--set=B=text:x=y" the
        // first "=" ends the option's name, the second ends the key, and the third stays in the
        // text "x=y".
        var parsed = ArgumentParser.Parse(new[]
        {
            "--headless", "--seconds=2.5", "--fixed-dt", "0.05", "--autopilot", "--set", "A=int:1", "--set=B=text:x=y",
            "--until-scene", "Other", "--log", "run.log", "--dump-scene=scene.json", "--script", "s.txt", "--data-dir", "d",
        });
        var o = parsed.Options;
        Assert.Equal(CommandKind.Run, parsed.Kind);
        Assert.True(o.Headless && o.Autopilot);
        Assert.Equal((2.5, 0.05f, "Other"), (o.Seconds!.Value, o.FrameSeconds, o.UntilScene!));
        Assert.Equal(new[] { "A", "B" }, o.Settings.Select(s => s.Key));
        Assert.Equal("x=y", o.Settings[1].TextValue);
        Assert.Equal(("run.log", "scene.json", "s.txt", "d"), (o.LogFile!, o.DumpSceneFile!, o.ScriptFile!, o.DataDir!));
        Assert.Equal(Progress.SceneNames.FirstScene, ArgumentParser.Parse(Array.Empty<string>()).Options.Scene);

        using var temp = new TempFolder();
        bool autopilotSeen = false;
        // Starts as null so that the empty name expected below proves two things: the hook was
        // called, and no scene was current at that moment.
        string? sceneAtHook = null;
        var run = DesktopRun.Start(new[] { "--headless", "--scene", TestWorld.City, "--data-dir", temp.Path, "--seconds", "0", "--autopilot" }, opts =>
        {
            // The catalogue has to be set in this callback, before the run looks up the scene. The
            // engine hook set beside it is called later, once there is an engine.
            opts.Catalogue = TestWorld.Create(10);
            opts.ConfigureEngine = engine =>
            {
                autopilotSeen = opts.Autopilot;
                sceneAtHook = engine.CurrentSceneName;
            };
        });
        Assert.Equal(0, run.Code);
        Assert.True(autopilotSeen);
        Assert.Equal("", sceneAtHook);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var run = DesktopRun.Start("--help");
        Assert.Equal(0, run.Code);
        foreach (var word in new[] { "--headless", "--fixed-dt", "--data-dir", "--log", "--scene", "--set KEY=int:V", "KEY=float:V",
                     "KEY=text:V", "--seconds", "--until-scene", "--script", "throttle V", "press NAME", "key NAME",
                     "drag X1 Y1 X2 Y2 SECONDS", "--dump-scene", "--screenshot", "--at", "store dump", "--autopilot", "--ads-fill always|never", "--promo-url URL", "stopped at <seconds> s in <scene>" })
            Assert.Contains(word, run.Out);
    }

    [Fact]
    public void The_readme_table_has_a_row_for_every_option_of_the_help()
    {
        var run = DesktopRun.Start("--help");
        // The first cells of the README's option rows, such as "`--screenshot FILE --at SECONDS`".
        var cells = File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md"))
            .Where(l => l.StartsWith("| `", StringComparison.Ordinal))
            .Select(l => l.Split(" | ")[0])
            .ToList();
        // Takes the names from help lines that begin with two spaces and an option, so options
        // mentioned inside a description are not counted.
        var options = Regex.Matches(run.Out, @"^  (--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).Distinct().ToList();
        // Guards the loop below, which would pass without checking anything if the pattern found
        // no options.
        Assert.Contains("--window-size", options);
        // The name must stand alone in the cell: a row for "--log-level", say, would not count as
        // one for "--log".
        foreach (var option in options)
            Assert.True(cells.Any(c => Regex.IsMatch(c, "(?<![a-z-])" + option + "(?![a-z-])")), $"README's command-line table has no row for {option}");
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder until it meets the solution file, so the README is
        // found whatever the build folder's depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Stopline.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Stopline.slnx above " + AppContext.BaseDirectory);
    }
}

public sealed class DataFolderUseTests
{
    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_bad_command_line()
    {
        // The path is already taken by a file, so no folder can be made there.
        using var temp = new TempFolder();
        var file = temp.Write("taken", "a file, not a folder");
        var run = DesktopRun.InTestWorld("--headless", "--scene", TestWorld.City, "--data-dir", file, "--seconds", "0");
        Assert.Equal(2, run.Code);
        Assert.Contains("cannot use the data folder", run.Err);
        // Dumping a folder that does not exist succeeds, and must not create it: reading leaves
        // the disk as it was.
        Assert.Equal(0, DesktopRun.Start("store", "dump", "--data-dir", temp.File("missing")).Code);
        Assert.False(Directory.Exists(temp.File("missing")));
    }
}
