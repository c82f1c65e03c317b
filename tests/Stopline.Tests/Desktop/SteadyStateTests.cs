using Stopline.Desktop.Rendering;
using Stopline.Desktop.Scripting;
using Stopline.Platform.Frames;
using Stopline.Platform.Logging;
using Stopline.Platform.Storage;

namespace Stopline.Tests.Desktop;

/// <summary>The host's own per-frame work (gathering the scene for drawing, playing a script) allocates nothing once running.</summary>
public sealed class SteadyStateTests
{
    [Fact]
    public void Gathering_the_scene_and_playing_a_drag_allocate_nothing_per_frame()
    {
        using var temp = new TempFolder();
        using var store = SqliteKeyValueStore.Open(temp.Path, _ => { });
        var log = new LogBook();
        var engine = new Engine(new EngineServices { Store = store, Log = log, Clock = new FixedClock(1f / 60f), Catalogue = TestWorld.Create(400) });
        engine.Input.SetScreen(1280, 720);
        Assert.True(engine.Start(TestWorld.City));
        var script = new ScriptPlayer(InputScript.Parse("0 drag 105 650 105 400 100\n", "drag.txt"));
        var collector = new SceneCollector();
        for (int i = 0; i < 30; i++)
        {
            script.BeforeFrame(engine);
            engine.Step();
            collector.Collect(engine.CurrentScene);
        }
        // The buildings, the ground, the board, two markers, four shapes and the map's box; not the hidden one.
        Assert.Equal(400 + 9, collector.Shapes.Count);
        Assert.Equal(2, collector.Cameras.Count);
        Assert.Equal(1f, collector.Cameras[^1].Depth);

        var host = new AllocationMeter();
        for (int i = 0; i < 300; i++)
        {
            host.Start();
            script.BeforeFrame(engine);
            collector.Collect(engine.CurrentScene);
            host.Stop();
            engine.Step();
        }
        Assert.Equal(0, host.Bytes);
        Assert.True(script.DrivesPointer);
        Assert.Empty(log.Errors);
    }
}
