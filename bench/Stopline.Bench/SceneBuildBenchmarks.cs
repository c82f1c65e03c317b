using BenchmarkDotNet.Attributes;
using Stopline.Progress;

namespace Stopline.Bench;

/// <summary>Building and starting each scene of the game's catalogue (the driving scene at level 10).</summary>
[MemoryDiagnoser]
public class SceneBuildBenchmarks
{
    private BenchEngine _bench = null!;

    public static IEnumerable<string> Scenes() => GameCatalogue.Create().Names.OrderBy(n => n, StringComparer.Ordinal);

    [ParamsSource(nameof(Scenes))]
    public string Scene = "";

    [GlobalSetup]
    public void SetUp() => _bench = BenchEngine.Create(GameCatalogue.Create(), store => store.WriteInt("Level", 10));

    [GlobalCleanup]
    public void CleanUp() => _bench.Dispose();

    [Benchmark]
    public void Build() => _bench.Engine.Start(Scene);
}
