namespace Octoblock.Sim;

internal static class Program
{
    static int Main() => 0;
}
