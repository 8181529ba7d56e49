using System.Runtime.CompilerServices;

namespace Octoblock.Tests.EndToEnd;

/// <summary>
/// What this machine offers the end-to-end tests. A window test needs Linux and Xvfb (it drives a private
/// X server), a sound test also pulseaudio's tools; where they are missing the tests report themselves
/// skipped with the reason, so a plain <c>dotnet test</c> passes on Windows and macOS too.
/// </summary>
public static class TestHost
{
    public const string SkipWindowVariable = "OCTOBLOCK_SKIP_WINDOW_TESTS";
    public const string SkipAudioVariable = "OCTOBLOCK_SKIP_AUDIO_TESTS";

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? WindowProblem { get; } = FindWindowProblem();

    /// <summary>Why the sound tests cannot run here (window problems included), or null when they can.</summary>
    public static string? AudioProblem { get; } = WindowProblem ?? FindAudioProblem();

    public static bool CanOpenWindows => WindowProblem is null;

    public static bool CanPlaySound => AudioProblem is null;

    static string? FindWindowProblem()
    {
        if (Environment.GetEnvironmentVariable(SkipWindowVariable) == "1")
            return $"{SkipWindowVariable}=1";
        if (!OperatingSystem.IsLinux())
            return "The window tests run the game on a private Xvfb display, which only Linux has.";
        if (FindOnPath("Xvfb") is null)
            return "Xvfb is not on PATH (Debian: apt-get install xvfb; .ci/run installs it).";
        return null;
    }

    static string? FindAudioProblem()
    {
        if (Environment.GetEnvironmentVariable(SkipAudioVariable) == "1")
            return $"{SkipAudioVariable}=1";
        var missing = new[] { "pulseaudio", "pactl", "parec" }.Where(t => FindOnPath(t) is null).ToArray();
        return missing.Length == 0
            ? null
            : $"{string.Join(", ", missing)} not on PATH (Debian: apt-get install pulseaudio pulseaudio-utils; .ci/run installs them).";
    }

    /// <summary>The full path of an executable found through PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & UnixFileMode.UserExecute) != 0))
                return candidate;
        }
        return null;
    }
}

/// <summary>A test that opens the game's window on the Xvfb display; skipped with the reason where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    internal const string WindowNeeds = "Needs Xvfb on Linux.";

    public WindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1, [CallerMemberName] string? test = null)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = TestHost.WindowProblem ?? WindowNeeds;
        SkipType = typeof(TestHost);
        SkipUnless = nameof(TestHost.CanOpenWindows);
        DisplayName = SkipReasonShown.Name(test, TestHost.WindowProblem);
    }
}

/// <summary>
/// dotnet test's default output names a skipped test but leaves out its reason (only its detailed
/// output has it), so a test that will be skipped carries the reason in its name.
/// </summary>
internal static class SkipReasonShown
{
    public static string? Name(string? test, string? problem) =>
        problem is null || test is null ? null : $"{test} (skipped: {problem})";
}

/// <inheritdoc cref="WindowFactAttribute"/>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1, [CallerMemberName] string? test = null)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = TestHost.WindowProblem ?? WindowFactAttribute.WindowNeeds;
        SkipType = typeof(TestHost);
        SkipUnless = nameof(TestHost.CanOpenWindows);
        DisplayName = SkipReasonShown.Name(test, TestHost.WindowProblem);
    }
}

/// <summary>A test that plays the game in a window into a private sound server; skipped with the reason where either is missing.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1, [CallerMemberName] string? test = null)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = TestHost.AudioProblem ?? "Needs Xvfb and pulseaudio on Linux.";
        SkipType = typeof(TestHost);
        SkipUnless = nameof(TestHost.CanPlaySound);
        DisplayName = SkipReasonShown.Name(test, TestHost.AudioProblem);
    }
}

/// <summary>The display check only applies where windows need an X or Wayland server.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Only Linux needs a display server";
    }
}

/// <summary>Ends a helper server the way its own tools would, so it cleans up after itself.</summary>
internal static partial class ServerProcess
{
    /// <summary>
    /// SIGTERM, then a wait: Xvfb removes its socket and lock file and pulseaudio its runtime files only
    /// when they are asked to stop. A server that ignores the request is killed after the wait.
    /// </summary>
    public static void Stop(System.Diagnostics.Process server, TimeSpan wait)
    {
        if (server.HasExited)
            return;
        if (OperatingSystem.IsWindows() || Kill(server.Id, 15) != 0)
            server.Kill();
        if (!server.WaitForExit(wait))
        {
            server.Kill();
            server.WaitForExit(5000);
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
