using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Octoblock.Engine;
using Octoblock.Game;
using Octoblock.SaveChild;


namespace Octoblock.Tests.Storage;

/// <summary>
/// A child process saves all three tables in a loop and is killed (SIGKILL on Unix) at random moments.
/// After every kill each file must parse and hold the generation last reported saved or the one after.
/// </summary>
public sealed class CrashInjectionTests : IDisposable
{
    // OCTOBLOCK_CRASH_KILLS raises the count for a longer run by hand.
    static readonly int Kills = int.TryParse(Environment.GetEnvironmentVariable("OCTOBLOCK_CRASH_KILLS"), out var n) && n > 0 ? n : 80;
    static readonly string[] Files = [DataManager.intfilename, DataManager.floatfilename, DataManager.stringfilename];

    readonly ITestOutputHelper _output;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "octoblock-crash-" + Guid.NewGuid().ToString("N"));

    public CrashInjectionTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Killing_a_saving_process_at_random_moments_leaves_the_old_or_the_new_table()
    {
        Directory.CreateDirectory(_dir);
        var random = new Random(20240611);
        // Generation each file held after the last check; 0 for a file not written yet.
        var held = new int[Files.Length];
        var mixedStates = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            var (started, acked) = RunAndKill(TimeSpan.FromTicks(random.NextInt64(TimeSpan.FromMilliseconds(40).Ticks)));
            Assert.Equal(held[0], started);
            for (var f = 0; f < Files.Length; f++)
            {
                // The child went on from the int file's generation: after it, a file holds its last
                // reported generation, or the next one if the kill fell between its save and the report.
                var old = acked[f] ?? held[f];
                var next = acked[f] is { } a ? a + 1 : started + 1;
                int now;
                try
                {
                    now = ReadGeneration(f);
                }
                catch (JsonException e)
                {
                    Assert.Fail($"kill {kill}: {Files[f]} does not parse: {e.Message}");
                    throw;
                }
                Assert.True(now == old || now == next,
                    $"kill {kill}: {Files[f]} holds generation {now}, expected {old} or {next}");
                held[f] = now;
            }
            if (held[0] != held[1] || held[1] != held[2])
                mixedStates++;
            Assert.Empty(Directory.GetFiles(_dir, "*" + AtomicFile.CorruptInfix + "*"));
        }

        // The kills must have landed between and during saves, not only before the first one.
        Assert.True(held[0] > Kills / 4, $"only {held[0]} generations were written");
        Assert.True(mixedStates > 0, "no kill fell between the saves of two files");
        _output.WriteLine($"{Kills} kills, {held[0]} generations written, {mixedStates} kills left the files at different generations, "
            + $"{Directory.GetFiles(_dir, "*.tmp").Length} fell before a temp file was swapped in");
    }

    /// <summary>Starts the child, lets it save for <paramref name="delay"/> after it loaded, kills it.</summary>
    (int Started, int?[] Acked) RunAndKill(TimeSpan delay)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(ChildPath());
        start.ArgumentList.Add(_dir);
        // A killed runtime leaves its debugger pipes and diagnostics socket in the temp folder.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";

        using var child = Process.Start(start) ?? throw new InvalidOperationException("the save child did not start");
        var stderr = child.StandardError.ReadToEndAsync();
        var ready = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the save child died: " + stderr.Result);
        var words = ready.Split(' ');
        Assert.Equal("ready", words[0]);
        Assert.True(words[2] == "0", "the child's load after the last kill logged errors");

        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < delay)
            Thread.SpinWait(50);
        child.Kill();
        child.WaitForExit();

        var acked = new int?[Files.Length];
        while (child.StandardOutput.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            var n = int.Parse(parts[1], CultureInfo.InvariantCulture);
            acked[parts[0] switch { "int" => 0, "float" => 1, "string" => 2, _ => throw new InvalidOperationException(line) }] = n;
        }
        return (int.Parse(words[1], CultureInfo.InvariantCulture), acked);
    }

    /// <summary>The generation file <paramref name="f"/> holds, read by System.Text.Json's own document reader.</summary>
    int ReadGeneration(int f)
    {
        var path = Path.Combine(_dir, Files[f]);
        if (!File.Exists(path))
            return 0;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var members = doc.RootElement.EnumerateObject().ToList();
        switch (f)
        {
            case 0:
                {
                    var n = members[0].Value.GetInt32();
                    Assert.Equal(Generations.Ints(n).ToList(), members.Select(m => (m.Name, m.Value.GetInt32())).ToList());
                    return n;
                }
            case 1:
                {
                    var n = (int)members[0].Value.GetSingle();
                    Assert.Equal(Generations.Floats(n).ToList(), members.Select(m => (m.Name, m.Value.GetSingle())).ToList());
                    return n;
                }
            default:
                {
                    var n = int.Parse(members[0].Value.GetString()!, CultureInfo.InvariantCulture);
                    Assert.Equal(Generations.Strings(n).ToList(), members.Select(m => (m.Name, m.Value.GetString()!)).ToList());
                    return n;
                }
        }
    }

    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }

    /// <summary>The child is built beside this project with the same configuration and framework.</summary>
    static string ChildPath()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = output.Parent!;
        var tests = configuration.Parent!.Parent!.Parent!;
        var path = Path.Combine(tests.FullName, "Octoblock.SaveChild", "bin", configuration.Name, output.Name, "Octoblock.SaveChild.dll");
        Assert.True(File.Exists(path), "the save child is not built at " + path);
        return path;
    }
}
