using BenchmarkDotNet.Attributes;
using Stopline.Platform.Frames;

namespace Stopline.Bench;

/// <summary>The progress store on disk: a write seen at once, and a write made durable by a flush.</summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private BenchEngine _bench = null!;
    private int _value;

    [GlobalSetup]
    public void SetUp() => _bench = BenchEngine.Create(new SceneCatalogue());

    [GlobalCleanup]
    public void CleanUp() => _bench.Dispose();

    [Benchmark]
    public void Write() => _bench.Store.WriteInt("TotalCoins", ++_value);

    [Benchmark]
    public void WriteAndFlush()
    {
        _bench.Store.WriteInt("TotalCoins", ++_value);
        _bench.Store.Flush();
    }
}
