using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Services;
using Octoblock.SaveChild;

namespace Octoblock.Tests.Storage;

/// <summary>
/// A child process saves in a loop and is killed (SIGKILL on Unix) at random moments. After every kill
/// each file must parse and hold a generation its saves could have left there, never an older one.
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
            var (started, acked) = RunAndKill(random.Next(0, 3), TimeSpan.FromTicks(random.NextInt64(TimeSpan.FromMilliseconds(40).Ticks)));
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

        // The kills must have landed between and during saves, not only before the first one (a loaded
        // machine flushes slowly, so a few generations are enough to show it).
        Assert.True(held[0] > Kills / 8, $"only {held[0]} generations were written");
        Assert.True(mixedStates > 0, "no kill fell between the saves of two files");
        _output.WriteLine($"{Kills} kills, {held[0]} generations written, {mixedStates} kills left the files at different generations, "
            + $"{Directory.GetFiles(_dir, "*.tmp").Length} fell before a temp file was swapped in");
    }

    /// <summary>Starts the child, lets it save for <paramref name="delay"/> after it loaded, kills it.</summary>
    (int Started, int?[] Acked) RunAndKill(int after, TimeSpan delay)
    {
        var (started, lines) = RunChild("tables", delay, ("int", after));
        var acked = new int?[Files.Length];
        foreach (var (word, n) in lines)
            acked[word switch { "int" => 0, "float" => 1, "string" => 2, _ => throw new InvalidOperationException(word) }] = n;
        return (started, acked);
    }

    /// <summary>
    /// Runs the child in <paramref name="mode"/>; kills it <paramref name="delay"/> after it loaded (and,
    /// with <paramref name="after"/>, said that word that many times), or with no delay lets it end by
    /// itself. Returns the generation it loaded and the lines it said, in order.
    /// </summary>
    /// <param name="after">
    /// Progress to wait for before the delay starts: counted in the child's own reports, so a loaded
    /// machine's slow saves still get as far as a quiet one's before the kill.
    /// </param>
    (int Started, List<(string Word, int N)> Lines) RunChild(string mode, TimeSpan? delay, (string Word, int Count)? after = null)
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
        start.ArgumentList.Add(mode);
        // A killed runtime leaves its debugger pipes and diagnostics socket in the temp folder.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";

        using var child = Process.Start(start) ?? throw new InvalidOperationException("the save child did not start");
        var stderr = child.StandardError.ReadToEndAsync();
        var ready = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the save child died: " + stderr.Result);
        var words = ready.Split(' ');
        Assert.Equal("ready", words[0]);
        Assert.True(words[2] == "0", "the child's load after the last kill logged errors");

        var lines = new List<(string, int)>();
        void Read(string line)
        {
            var parts = line.Split(' ');
            lines.Add((parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture)));
        }
        if (after is { } wait)
        {
            for (var seen = 0; seen < wait.Count && child.StandardOutput.ReadLine() is { } line;)
            {
                Read(line);
                if (line.StartsWith(wait.Word + " ", StringComparison.Ordinal))
                    seen++;
            }
        }
        if (delay is { } d)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < d)
                Thread.SpinWait(50);
            child.Kill();
        }
        else
        {
            Assert.True(child.WaitForExit(TimeSpan.FromSeconds(30)), "the save child did not end");
            Assert.Equal(0, child.ExitCode);
        }
        child.WaitForExit();

        while (child.StandardOutput.ReadLine() is { } rest)
            Read(rest);
        return (int.Parse(words[1], CultureInfo.InvariantCulture), lines);
    }

    static int Last(List<(string Word, int N)> lines, string word, int otherwise)
    {
        for (var i = lines.Count - 1; i >= 0; i--)
        {
            if (lines[i].Word == word)
                return lines[i].N;
        }
        return otherwise;
    }

    [Fact]
    public void Killing_a_process_in_a_burst_of_coalesced_saves_leaves_each_file_whole_and_never_older()
    {
        Directory.CreateDirectory(_dir);
        var random = new Random(20261223);
        var held = new int[Files.Length];
        var midBurst = 0;
        var ahead = 0;
        for (var kill = 0; kill < Kills / 2; kill++)
        {
            var (started, lines) = RunChild("burst", TimeSpan.FromTicks(random.NextInt64(TimeSpan.FromMilliseconds(60).Ticks)), ("drained", random.Next(0, 2)));
            Assert.Equal(held[0], started);
            var drained = Last(lines, "drained", 0);
            var asked = Last(lines, "asked", started);
            if (asked > drained)
                midBurst++;
            for (var f = 0; f < Files.Length; f++)
            {
                var now = ReadGeneration(f);
                // Everything drained is on disk; nothing lands that was not asked for; no file goes back.
                Assert.True(now >= Math.Max(held[f], drained) && now <= asked,
                    $"kill {kill}: {Files[f]} holds generation {now}; it held {held[f]}, {drained} was drained, {asked} asked for");
                held[f] = now;
            }
            if (held[0] > drained)
                ahead++;
            Assert.Empty(Directory.GetFiles(_dir, "*" + AtomicFile.CorruptInfix + "*"));
        }
        // Each run gets through only a few drains before its kill; some must have landed.
        Assert.True(held[0] > Kills / 16, $"only {held[0]} generations were written");
        Assert.True(midBurst > 0, "no kill fell inside a burst");
        _output.WriteLine($"{Kills / 2} kills, {held[0]} generations, {midBurst} kills inside a burst, {ahead} found a file past the last drain");
    }

    [Fact]
    public void Killing_a_process_that_starts_level_after_level_never_leaves_a_level_with_older_goals()
    {
        Directory.CreateDirectory(_dir);
        var random = new Random(7);
        var heldLevel = 0;
        var maxAsked = 0;
        for (var kill = 0; kill < Kills / 2; kill++)
        {
            var (_, lines) = RunChild("levels", TimeSpan.FromTicks(random.NextInt64(TimeSpan.FromMilliseconds(60).Ticks)), ("asked", random.Next(0, 4)));
            maxAsked = Math.Max(maxAsked, Last(lines, "asked", 0));
            var level = ReadLevel();
            var goals = ReadGoalCount();
            // The goals are committed before the level that relies on them, so they are never behind it.
            // (A run starts again from the saved level, so goals ahead of it may be overwritten by lower ones.)
            Assert.True(goals >= level, $"kill {kill}: level {level} was saved with the goals of level {goals}");
            Assert.True(level >= heldLevel && goals <= maxAsked,
                $"kill {kill}: level {level}, goals {goals}; level before {heldLevel}; asked at most {maxAsked}");
            heldLevel = level;
        }
        Assert.True(heldLevel > Kills / 4, $"only {heldLevel} levels were saved");
        _output.WriteLine($"{Kills / 2} kills, {heldLevel} levels saved");
    }

    [Fact]
    public void A_save_asked_for_as_the_process_ends_is_on_disk_after_it_ended()
    {
        Directory.CreateDirectory(_dir);
        for (var run = 1; run <= 3; run++)
        {
            var (started, lines) = RunChild("exit", delay: null);
            Assert.Equal(run - 1, started);
            Assert.Equal(run, Last(lines, "asked", -1));
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_dir, DataManager.intfilename)));
            Assert.Equal(run, doc.RootElement.GetProperty(Generations.Key).GetInt32());
        }
    }

    int ReadLevel()
    {
        var path = Path.Combine(_dir, DataManager.intfilename);
        if (!File.Exists(path))
            return 0;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty(Generations.LevelKey).GetInt32();
    }

    int ReadGoalCount()
    {
        var path = Path.Combine(_dir, PlayerPrefs.FileName);
        if (!File.Exists(path))
            return 0;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        using var goals = JsonDocument.Parse(doc.RootElement.GetProperty(LevelGoalsStore.levelGoalsPref).GetString()!);
        return goals.RootElement[0].GetProperty("TargetCount").GetInt32();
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
