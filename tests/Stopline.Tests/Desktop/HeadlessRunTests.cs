/*
 * Runs the desktop program without a window on a small test world and judges it by its exit code,
 * output lines and written files. Each test keeps its data in a temporary folder passed as
 * --data-dir, which also lets a second command read back what a first one stored. Runs end by
 * --seconds or --until-scene, and the closing "stopped at" line tells which time and scene they
 * reached.
 */
using System.Text.Json;

namespace Stopline.Tests.Desktop;

public sealed class HeadlessRunTests
{
    /// <summary>
    /// The run stops at the end of the first frame that reaches the limit: with steps of 0.1, a
    /// limit of 0.25 is passed at 0.3. A limit of 0 stops it at 0 s.
    /// </summary>
    [Theory]
    [InlineData("2", null, "stopped at 2 s in City")]
    [InlineData("1", "0.1", "stopped at 1 s in City")]
    [InlineData("0.25", "0.1", "stopped at 0.3 s in City")]
    [InlineData("0", null, "stopped at 0 s in City")]
    public void Seconds_stop_the_run_and_the_last_line_says_when_and_where(string seconds, string? dt, string last)
    {
        using var temp = new TempFolder();
        var args = new List<string> { "--headless", "--scene", TestWorld.City, "--data-dir", temp.Path, "--seconds", seconds };
        if (dt != null) args.AddRange(new[] { "--fixed-dt", dt });
        var run = DesktopRun.InTestWorld(args.ToArray());
        Assert.True(run.Code == 0, run.Err);
        Assert.Equal(last, run.OutLines[^1]);
    }

    [Fact]
    public void Until_scene_stops_at_the_end_of_the_frame_that_asked_for_it()
    {
        using var temp = new TempFolder();
        var script = temp.Write("go.txt", "0.5 press Go\n");
        // The press at 0.5 takes effect in the frame that ends at 0.6, where the run stops. The 30
        // seconds are only a backstop: if the scene never changed, the run would still end, and
        // the last line would differ.
        var run = DesktopRun.InTestWorld("--headless", "--scene", TestWorld.City, "--data-dir", temp.Path, "--fixed-dt", "0.1",
            "--script", script, "--until-scene", TestWorld.Other, "--seconds", "30");
        Assert.True(run.Code == 0, run.Err);
        Assert.Contains("script line 1: pressed \"Go\"", run.Out);
        Assert.Equal("stopped at 0.6 s in Other", run.OutLines[^1]);
    }

    [Fact]
    public void Log_lines_go_to_standard_output_and_the_log_file()
    {
        using var temp = new TempFolder();
        var log = temp.File("logs/run.log");
        var script = temp.Write("s.txt", "0 press Nobody\n");
        var run = DesktopRun.InTestWorld("--headless", "--scene", TestWorld.City, "--data-dir", temp.Path, "--log", log, "--script", script, "--seconds", "0.1");
        // A script line that finds no button is logged as an error but does not fail the run.
        Assert.Equal(0, run.Code);
        const string error = "error: script line 1: no active button \"Nobody\" in scene \"City\"";
        Assert.Contains(error, run.OutLines);
        Assert.Contains(error, File.ReadAllLines(log));
        // The closing line belongs to standard output alone.
        Assert.DoesNotContain("stopped at", File.ReadAllText(log));
    }

    [Fact]
    public void Set_values_are_stored_before_the_first_scene_and_come_back_from_store_dump()
    {
        using var temp = new TempFolder();
        var dump = temp.File("scene.json");
        // Level is given twice and the later value wins, so the scene already sees 4 when it
        // loads. With 0 seconds the dump is still written.
        var run = DesktopRun.InTestWorld("--headless", "--scene", TestWorld.City, "--data-dir", temp.Path, "--seconds", "0", "--dump-scene", dump,
            "--set", "TotalCoins=float:150.5", "--set", "Level=int:3", "--set", "LevelEnd=text:GameOver", "--set", "Big=float:10050", "--set", "Level=int:4");
        Assert.True(run.Code == 0, run.Err);
        Assert.Contains("\"LevelAtLoad\": 4", File.ReadAllText(dump));

        var stored = DesktopRun.Start("store", "dump", "--data-dir", temp.Path);
        Assert.Equal(0, stored.Code);
        // The dump lists name, type and value parted by tabs, ordered by name and not by the order
        // of the --set options; 10050 appears without a decimal part.
        Assert.Equal(new[] { "Big\tfloat\t10050", "Level\tint\t4", "LevelEnd\ttext\tGameOver", "TotalCoins\tfloat\t150.5" }, stored.OutLines);
    }

    [Fact]
    public void Scene_dump_is_json_with_paths_flags_places_and_simple_fields()
    {
        using var temp = new TempFolder();
        var dump = temp.File("out/scene.json");
        var run = DesktopRun.InTestWorld("--headless", "--scene", TestWorld.City, "--data-dir", temp.Path, "--seconds", "0.5", "--dump-scene", dump);
        Assert.True(run.Code == 0, run.Err);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal("City", root.GetProperty("scene").GetString());
        // ToDictionary throws on a repeated key, so the test world must keep its object paths
        // unique.
        var objects = root.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);

        // An inactive object is still listed, with its flags telling its state.
        var hidden = objects["World/Hidden"];
        Assert.False(hidden.GetProperty("activeSelf").GetBoolean());
        Assert.False(hidden.GetProperty("activeInHierarchy").GetBoolean());
        var right = objects["World/Right Marker"];
        Assert.Equal(new[] { 6f, 2f, 12f }, right.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(3, objects["Main Camera"].GetProperty("eulerAngles").GetArrayLength());

        // This relies on the ShapeRenderer being the marker's first behaviour; the lookups further
        // down search by type instead.
        var shape = right.GetProperty("behaviours")[0];
        Assert.Equal("ShapeRenderer", shape.GetProperty("type").GetString());
        Assert.Equal("Box", shape.GetProperty("fields").GetProperty("Shape").GetString());

        var slider = objects["Canvas/Throttle"].GetProperty("behaviours").EnumerateArray().Single(b => b.GetProperty("type").GetString() == "UiSlider");
        // Value is read from "properties", which the dump keeps apart from "fields".
        Assert.Equal(0.5f, slider.GetProperty("properties").GetProperty("Value").GetSingle());

        var pointer = objects["Probe"].GetProperty("behaviours").EnumerateArray().Single(b => b.GetProperty("type").GetString() == "Pointer").GetProperty("fields");
        // A reference is written as the path of the object it leads to, for the slider as well,
        // and a list of references as an array of paths.
        Assert.Equal("World/Right Marker", pointer.GetProperty("Target").GetString());
        Assert.Equal("Canvas/Throttle", pointer.GetProperty("Slider").GetString());
        Assert.Equal(new[] { "World/Left Marker", "World/Right Marker" }, pointer.GetProperty("Many").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(new[] { 1, 2, 3 }, pointer.GetProperty("Numbers").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal("Cone", pointer.GetProperty("Kind").GetString());
        // JSON has no number for NaN, so it is written as a string.
        Assert.Equal("NaN", pointer.GetProperty("Broken").GetString());
        Assert.Equal("probe", pointer.GetProperty("Label").GetString());
        // A field that the dump cannot show as a simple value is left out entirely, not written as
        // null.
        Assert.False(pointer.TryGetProperty("Opaque", out _));
    }
}
