namespace Octoblock.Benchmarks;

internal static class Program
{
    static int Main() => 0;
}
