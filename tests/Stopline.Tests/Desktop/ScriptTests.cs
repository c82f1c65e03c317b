/*
 * Tests input scripts from their text to their effect on a running scene. Some tests call
 * InputScript directly and look at the parsed events; others write a script to a temporary folder,
 * run the game headless on a test scene and check the exit code, the output and the error text.
 * Where the effect on the scene matters, the run also writes a JSON dump, which the helpers at the
 * end search by object path, behaviour type and member name.
 */
using System.Text.Json;
using Stopline.Desktop;
using Stopline.Desktop.Scripting;
using Stopline.Platform.Input;

namespace Stopline.Tests.Desktop;

public sealed class ScriptTests
{
    [Fact]
    public void A_script_reads_comments_blank_lines_and_fires_in_time_order()
    {
        // Mixes "\r\n" with "\n" and puts the latest times out of order, so line endings, comments
        // and sorting are tested together.
        var script = InputScript.Parse("# a drive\r\n\n2 press Play Btn   # the menu's button\n0.5 throttle 1\n0.5 key up\n1 drag 10 20 30.5 40 0.25\n3 key 7\n", "s.txt");
        var e = script.Events;
        Assert.Equal(new[] { ScriptAction.Throttle, ScriptAction.Key, ScriptAction.Drag, ScriptAction.Press, ScriptAction.Key }, e.Select(x => x.Action));
        Assert.Equal(new[] { 4, 5, 6, 3, 7 }, e.Select(x => x.Line));
        Assert.Equal(1f, e[0].Value);
        Assert.Equal(Key.Up, e[1].Key);
        Assert.Equal((new System.Numerics.Vector2(10, 20), new System.Numerics.Vector2(30.5f, 40), 0.25f), (e[2].From, e[2].To, e[2].Duration));
        Assert.Equal("Play Btn", e[3].Name);
        // A single digit names the digit key and is not taken as a number in the Key enum; "12"
        // and "+3" are refused in the theory below.
        Assert.Equal(Key.D7, e[4].Key);
    }

    [Theory]
    [InlineData("1 jump", "unknown action \"jump\"")]
    [InlineData("soon throttle 1", "not a time in seconds")]
    [InlineData("-1 throttle 1", "not a time in seconds")]
    [InlineData("1", "expected <seconds> <action> <args>")]
    [InlineData("1 throttle", "throttle takes one value")]
    [InlineData("1 throttle full", "throttle value \"full\" is not a number")]
    [InlineData("1 press", "press needs the name")]
    [InlineData("1 key Banana", "unknown key \"Banana\"")]
    [InlineData("1 key W S", "key takes one key name")]
    [InlineData("1 key W,A", "unknown key \"W,A\"")]
    [InlineData("1 key +3", "unknown key \"+3\"")]
    [InlineData("1 key 12", "unknown key \"12\"")]
    [InlineData("1 key None", "unknown key \"None\"")]
    [InlineData("1 drag 1 2 3 4", "drag takes five numbers")]
    [InlineData("1 drag 1 2 3 4 -1", "negative time")]
    [InlineData("1 drag 1 2 x 4 1", "X2 \"x\" is not a number")]
    public void A_malformed_line_stops_the_run_before_the_first_frame_naming_file_and_line(string bad, string why)
    {
        using var temp = new TempFolder();
        var file = temp.Write("drive.txt", "# start\n0 throttle 0.5\n" + bad + "\n5 press Go\n");
        var run = DesktopRun.InTestWorld("--headless", "--scene", TestWorld.City, "--data-dir", temp.Path, "--script", file, "--seconds", "1");
        Assert.Equal(2, run.Code);
        Assert.Contains($"{file}:3: ", run.Err);
        Assert.Contains(why, run.Err);
        // Empty output shows that even the good line at time 0 was not played before the script
        // was refused.
        Assert.Equal("", run.Out);
    }

    [Theory]
    [InlineData("missing", "cannot read script")]
    [InlineData("directory", "it is a directory, not a file")]
    [InlineData("endless", "is longer than 1 MiB")]
    [InlineData("too long", "is longer than 1 MiB")]
    public void A_script_file_that_cannot_be_a_script_is_a_bad_command_line(string kind, string why)
    {
        using var temp = new TempFolder();
        // The endless case reads a device that never reaches its end, so loading has to stop by
        // the amount read; Windows gets a file one byte over the cap instead. The long script
        // repeats a 15-byte line: with a cap of 1,048,576 bytes that is 69,906 lines, or 1,048,590
        // bytes, so it is refused for its size although each line is valid.
        var file = kind switch
        {
            "missing" => temp.File("none.txt"),
            "directory" => Directory.CreateDirectory(temp.File("scripts")).FullName,
            "endless" => OperatingSystem.IsWindows() ? temp.Write("long.txt", new string('#', InputScript.MaxBytes + 1)) : "/dev/zero",
            _ => temp.Write("long.txt", string.Concat(Enumerable.Repeat("0 throttle 0.5\n", InputScript.MaxBytes / 15 + 1))),
        };
        var run = DesktopRun.InTestWorld("--headless", "--scene", TestWorld.City, "--data-dir", temp.Path, "--script", file);
        Assert.Equal(2, run.Code);
        Assert.Contains(file, run.Err);
        Assert.Contains(why, run.Err);
        Assert.Equal("", run.Out);
    }

    [Fact]
    public void A_script_just_under_the_size_cap_is_read()
    {
        var line = "0 key W\n";
        // Each line is 8 bytes, so the division gives as many whole lines as the cap allows; at 1
        // MiB that is 131,072 lines, which fill it exactly.
        var text = string.Concat(Enumerable.Repeat(line, InputScript.MaxBytes / line.Length));
        Assert.Equal(InputScript.MaxBytes / line.Length, InputScript.Parse(text, "big.txt").Events.Count);
        using var temp = new TempFolder();
        // The same text goes through a file as well, since Load is where the size of a file comes
        // into play.
        Assert.Equal(InputScript.MaxBytes / line.Length, InputScript.Load(temp.Write("big.txt", text)).Events.Count);
    }

    [Fact]
    public void Script_actions_reach_the_slider_the_buttons_the_keys_and_the_pointer()
    {
        using var temp = new TempFolder();
        // The throttle's rectangle at 1280 x 720 (scale 1.5): x 60-150, y 330-660.
        var file = temp.Write("drive.txt", string.Join('\n',
            "0 throttle 0.8",
            "0.1 key W",
            "0.2 key w",
            "0.3 press Locked",
            "0.4 press Nobody",
            "1 drag 105 650 105 300 0.3",
            ""));
        // All three runs write their dump to this path, so each must be read before the next run
        // replaces it.
        var dump = temp.File("scene.json");
        // Stops at 0.9 s, before the drag begins at 1 s, so the slider still holds the 0.8 set by
        // the throttle line. The two failing presses are reported as error lines, yet the run ends
        // with code 0.
        var run = DesktopRun.InTestWorld("--headless", "--scene", TestWorld.City, "--data-dir", temp.Path, "--script", file, "--seconds", "0.9", "--dump-scene", dump);
        Assert.True(run.Code == 0, run.Err);
        Assert.Contains("script line 1: throttle 0.8", run.OutLines);
        Assert.Contains("error: script line 4: button \"Locked\" is not interactable", run.OutLines);
        Assert.Contains("error: script line 5: no active button \"Nobody\" in scene \"City\"", run.OutLines);
        Assert.Equal(0.8f, SliderValue(dump));
        // "W" and "w" name the same key, so the two lines count as two presses.
        Assert.Equal(2, Field(dump, "Probe", "KeyCounter", "WPresses").GetInt32());

        // Through the drag the slider follows the pointer up to its top.
        var midDrag = DesktopRun.InTestWorld("--headless", "--scene", TestWorld.City, "--data-dir", temp.Path, "--script", file, "--seconds", "1.15", "--dump-scene", dump);
        Assert.Equal(0, midDrag.Code);
        // At 1.15 s the 0.3 s drag is half done, with the pointer near y 475. On a track from 660
        // up to 330 that is about 0.56; the wide range leaves room for frame timing and the
        // handle's geometry.
        Assert.InRange(SliderValue(dump), 0.3f, 0.7f);
        var afterDrag = DesktopRun.InTestWorld("--headless", "--scene", TestWorld.City, "--data-dir", temp.Path, "--script", file, "--seconds", "1.5", "--dump-scene", dump);
        Assert.Equal(0, afterDrag.Code);
        // The drag ends at y 300, above the slider's top at 330, so the value must stop at 1.
        Assert.Equal(1f, SliderValue(dump));
        // The drag is over at 1.3 s, so by 1.5 s the pointer must have let go of the slider.
        Assert.False(Property(dump, "Canvas/Throttle", "UiSlider", "IsDragged").GetBoolean());
    }

    [Fact]
    public void Throttle_without_a_slider_in_the_scene_is_an_error_line_and_the_run_goes_on()
    {
        using var temp = new TempFolder();
        var file = temp.Write("s.txt", "0 throttle 1\n");
        var run = DesktopRun.InTestWorld("--headless", "--scene", TestWorld.Other, "--data-dir", temp.Path, "--script", file, "--seconds", "0.5");
        Assert.Equal(0, run.Code);
        Assert.Contains($"error: script line 1: no active \"{ScriptPlayer.ThrottleObjectName}\" slider in scene \"Other\"", run.OutLines);
        // The last line shows that the run went on to its full 0.5 s after the error.
        Assert.Equal("stopped at 0.5 s in Other", run.OutLines[^1]);
    }

    private static float SliderValue(string dump) => Property(dump, "Canvas/Throttle", "UiSlider", "Value").GetSingle();

    private static JsonElement Field(string dump, string path, string type, string name) => Behaviour(dump, path, type).GetProperty("fields").GetProperty(name).Clone();

    private static JsonElement Property(string dump, string path, string type, string name) => Behaviour(dump, path, type).GetProperty("properties").GetProperty(name).Clone();

    private static JsonElement Behaviour(string dump, string path, string type)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // Single fails the test when no object, or more than one, has this path; the behaviour
        // type below is matched just as strictly.
        var obj = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);
        // The document is disposed on return, and its elements cannot be read after that, so the
        // caller gets a clone that stands on its own.
        return obj.GetProperty("behaviours").EnumerateArray().Single(b => b.GetProperty("type").GetString() == type).Clone();
    }
}
