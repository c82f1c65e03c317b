using BenchmarkDotNet.Attributes;
using Stopline.Autopilot;
using Stopline.Progress;

namespace Stopline.Bench;

/// <summary>
/// A frame of level 10 driven by the autopilot, the way <c>--headless --autopilot</c> runs it. Each
/// iteration starts a fresh level and lets it settle for 10 game seconds (dialogs answered, the
/// train under way), then measures the next 50 seconds of play frame by frame.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private const int SettleFrames = 600;
    private const int MeasuredFrames = 3000;

    private BenchEngine? _bench;

    [IterationSetup]
    public void StartLevel()
    {
        _bench?.Dispose();
        _bench = BenchEngine.Create(GameCatalogue.Create(), store => store.WriteInt("Level", 10));
        AutopilotInstaller.Attach(_bench.Engine);
        _bench.Engine.Start(SceneNames.GamePlay);
        _bench.Engine.Step(SettleFrames);
    }

    [GlobalCleanup]
    public void CleanUp() => _bench?.Dispose();

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    [InvocationCount(1)]
    public void Level10Frame() => _bench!.Engine.Step(MeasuredFrames);
}
