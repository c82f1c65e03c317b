using BenchmarkDotNet.Running;

namespace Stopline.Bench;

public static class Program
{
    /// <summary>Runs the benchmarks named by BenchmarkDotNet's usual options (<c>--filter '*'</c> for all).</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
