using BenchmarkDotNet.Running;

namespace Octoblock.Benchmarks;

internal static class Program
{
    // Pick benchmarks with --filter, e.g. `dotnet run -c Release --project benchmarks/Octoblock.Benchmarks -- --filter '*Save*'`.
    static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
