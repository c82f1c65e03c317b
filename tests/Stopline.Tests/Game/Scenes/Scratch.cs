/*
 * Builds the GamePlay scene at level 1, drives it for 600 frames at full throttle and prints
 * timings, car positions and the first log lines; apart from the closing AssertClean, its output
 * is meant for reading.
 */
using System.Diagnostics;
using Stopline.Tests.Game.Train;
using Stopline.Train;
using Xunit.Abstractions;

namespace Stopline.Tests.Game.Scenes;

public class Scratch(ITestOutputHelper output)
{
    [Fact]
    public void Look()
    {
        var sw = Stopwatch.StartNew();
        var g = TrainTestGame.Catalogue("GamePlay", s => s.WriteInt("Level", 1));
        output.WriteLine($"build {sw.ElapsedMilliseconds} ms, objects {g.Scene.AllObjects().Count}");
        // Restarted so that the second figure leaves out the build time.
        sw.Restart();
        g.Scene.Find("Throttle")!.Get<Stopline.Platform.Ui.UiSlider>()!.Value = 1f;
        g.Step(600);
        output.WriteLine($"600 frames {sw.ElapsedMilliseconds} ms");
        var train = g.Scene.Find("Buss")!;
        foreach (var c in train.Children) output.WriteLine($"{c.Name} {c.Position} idx {c.Get<WayPath>()!.currentNodeIndex}");
        foreach (var l in g.Log.Lines.Take(20)) output.WriteLine(l);
        g.AssertClean();
    }
}
