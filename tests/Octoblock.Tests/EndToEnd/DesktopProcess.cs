using System.Diagnostics;
using System.Reflection;

namespace Octoblock.Tests.EndToEnd;

internal sealed record ProcessResult(int ExitCode, string Stdout, string Stderr)
{
    public override string ToString() => $"exit code {ExitCode}\n--- stdout ---\n{Stdout}\n--- stderr ---\n{Stderr}";
}

/// <summary>Starts the built desktop program (bin/&lt;Configuration&gt;/net10.0/Octoblock.dll) as its own process.</summary>
internal static class DesktopProcess
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(120);

    public static string DllPath { get; } = FindDll();

    static string FindDll()
    {
        var configuration = typeof(DesktopProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var project = Path.Combine(dir.FullName, "src", "Octoblock.Desktop");
            if (!Directory.Exists(project))
                continue;
            var dll = Path.Combine(project, "bin", configuration, "net10.0", "Octoblock.dll");
            if (!File.Exists(dll))
                throw new FileNotFoundException($"The desktop program is not built at {dll}; build the solution first.");
            return dll;
        }
        throw new DirectoryNotFoundException($"No src/Octoblock.Desktop above {AppContext.BaseDirectory}.");
    }

    /// <summary>Starts the program with the display (or none) and extra environment; the caller waits for it.</summary>
    public static Process Start(IEnumerable<string> args, string? display, IReadOnlyDictionary<string, string>? environment = null, string? dllPath = null)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dllPath ?? DllPath);
        var given = args.ToList();
        foreach (var a in given)
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("OCTOBLOCK_DATA_DIR");
        psi.Environment["XDG_DATA_HOME"] = TestSandbox.ChildDataHome;
        foreach (var (k, v) in TestSandbox.ChildUserEnvironment)
            psi.Environment[k] = v;
        // A run without a folder of its own gets a fresh one: two runs at once on one folder would find
        // it held by the other (exit 5).
        string? privateData = null;
        if (!given.Exists(a => a == "--data-dir" || a.StartsWith("--data-dir=", StringComparison.Ordinal)))
        {
            privateData = Path.Combine(TestSandbox.ChildDataHome, "run-" + Guid.NewGuid().ToString("N"));
            psi.Environment["OCTOBLOCK_DATA_DIR"] = privateData;
        }
        if (display is null)
            psi.Environment.Remove("DISPLAY");
        else
            psi.Environment["DISPLAY"] = display;
        psi.Environment["LP_NUM_THREADS"] = "2";
        // A child that is killed would leave its runtime's debugger pipes and diagnostics socket behind.
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
                psi.Environment[k] = v;
        }
        var process = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start.");
        if (privateData is not null)
            PrivateData[process.Id] = privateData;
        return process;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> PrivateData = new();

    static void DropPrivateData(Process p)
    {
        if (!PrivateData.TryRemove(p.Id, out var data) || !Directory.Exists(data))
            return;
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Runs the program to its end; fails the test if it outlives the timeout.</summary>
    public static ProcessResult Run(IEnumerable<string> args, string? display, TimeSpan? timeout = null, string? dllPath = null)
    {
        using var p = Start(args, display, dllPath: dllPath);
        return Wait(p, timeout ?? DefaultTimeout);
    }

    public static ProcessResult Wait(Process p, TimeSpan timeout)
    {
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            DropPrivateData(p);
            Assert.Fail($"The desktop program did not exit within {timeout.TotalSeconds:F0} s.\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        DropPrivateData(p);
        return new ProcessResult(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>What a running game has written to its log: tests wait on it, never on a time or a count of frames.</summary>
internal static class GameLog
{
    /// <summary>The lines of the data folder's log so far (none before it exists).</summary>
    public static string[] Lines(string dataDir)
    {
        var path = Path.Combine(dataDir, "octoblock.log");
        try
        {
            // The game holds it open for appending.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (FileNotFoundException)
        {
            return [];
        }
        catch (DirectoryNotFoundException)
        {
            return [];
        }
    }

    /// <summary>Waits until the log holds <paramref name="count"/> lines containing <paramref name="text"/>; fails if the game ends first or the wait is long.</summary>
    public static string[] WaitFor(Process game, string dataDir, string text, int count = 1, TimeSpan? timeout = null)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var lines = Lines(dataDir);
            var found = lines.Where(l => l.Contains(text, StringComparison.Ordinal)).ToArray();
            if (found.Length >= count)
                return found;
            if (game.HasExited || watch.Elapsed > (timeout ?? TimeSpan.FromSeconds(60)))
            {
                if (!game.HasExited)
                    game.Kill(entireProcessTree: true);
                Assert.Fail($"The log never said '{text}' {count} time(s); it ends:\n{string.Join("\n", lines.TakeLast(30))}\n{DesktopProcess.Wait(game, TimeSpan.FromSeconds(10))}");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>When a log line was written (its UTC stamp).</summary>
    public static DateTime Stamp(string line) =>
        DateTime.ParseExact(line[..line.IndexOf(' ', StringComparison.Ordinal)], "yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
}

/// <summary>A private virtual X server for the window tests, on a display number it picks itself.</summary>
public sealed class XvfbFixture : IDisposable
{
    /// <summary>Kept for callers that name it here; <see cref="TestHost.SkipWindowVariable"/> is the one.</summary>
    public const string SkipVariable = TestHost.SkipWindowVariable;

    readonly Process? _server;

    public XvfbFixture()
    {
        if (TestHost.WindowProblem is { } problem)
        {
            Problem = problem;
            Missing = true;
            return;
        }
        try
        {
            var psi = new ProcessStartInfo("Xvfb")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // -displayfd: the server takes the first free display and writes its number to stdout.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1600x2000x24", "-nolisten", "tcp" })
                psi.ArgumentList.Add(a);
            _server = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Problem = $"Xvfb could not be started ({e.Message}). Install it (Debian: apt-get install xvfb; .ci/run does) or set {SkipVariable}=1 to skip the window tests.";
            return;
        }
        if (_server is null)
        {
            Problem = "Xvfb did not start.";
            return;
        }
        _server.StandardError.ReadToEndAsync();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Problem = "Xvfb did not report a display number within 15 s.";
            return;
        }
        Display = ":" + line.Result.Trim();
    }

    /// <summary>The display to run on, like ":3".</summary>
    public string? Display { get; }

    /// <summary>Why there is no display, for the test to fail or skip with.</summary>
    public string? Problem { get; }

    /// <summary>True when the machine has no Xvfb at all (rather than one that failed to start).</summary>
    bool Missing { get; }

    /// <summary>
    /// The display; a test on a machine without Xvfb is skipped, while an Xvfb that is there but does not
    /// work fails the test.
    /// </summary>
    public string RequireDisplay()
    {
        if (Missing)
            Assert.Skip(Problem ?? "No Xvfb.");
        if (Display is null)
            Assert.Fail(Problem ?? "No display.");
        return Display;
    }

    public void Dispose()
    {
        if (_server is null)
            return;
        ServerProcess.Stop(_server, TimeSpan.FromSeconds(10));
        _server.Dispose();
    }
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<XvfbFixture>;
