using BenchmarkDotNet.Running;

namespace Relicvale.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Relicvale.Benchmarks -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
