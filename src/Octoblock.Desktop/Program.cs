namespace Octoblock.Desktop;

internal static class Program
{
    static int Main() => 0;
}
