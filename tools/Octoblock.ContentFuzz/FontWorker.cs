using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Octoblock.Engine;
using Raylib_cs;

namespace Octoblock.ContentFuzz;

/// <summary>
/// The long native font run. A font the check lets through and the native parser cannot take ends the
/// process with a signal, so the copies are parsed in child processes: a child names each copy before
/// parsing it, and one that dies is restarted after the copy it named, which is then counted as a crash.
/// </summary>
internal static class FontWorker
{
    public const string Verb = "font-worker";

    const int SeedsPerChild = 500;

    // A parse that says nothing for this long is counted as a hang and its child ended.
    static readonly TimeSpan Silence = TimeSpan.FromSeconds(120);

    static string FontPath => ContentPaths.Combine("fonts", "Comfortaa-Bold.ttf");

    /// <summary>In the child: copies <paramref name="from"/> to <paramref name="from"/> + <paramref name="count"/> - 1.</summary>
    public static int Run(int from, int count)
    {
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var font = File.ReadAllBytes(FontPath);
        var output = Console.Out;
        for (var s = from; s < from + count; s++)
        {
            var bytes = ContentMutations.Mutate(font, new Random(s));
            if (TrueTypeCheck.Problem(bytes) is not null)
                continue;
            output.WriteLine($"parse {s}");
            output.Flush();
            Program.ParseNatively(bytes);
        }
        output.WriteLine("done");
        output.Flush();
        return 0;
    }

    /// <summary>In the parent: <paramref name="count"/> copies from <paramref name="seed"/>, over <paramref name="jobs"/> children.</summary>
    public static int Supervise(int seed, int count, int jobs)
    {
        var pending = new ConcurrentQueue<(int From, int Count)>();
        for (var from = 0; from < count; from += SeedsPerChild)
            pending.Enqueue((seed + from, Math.Min(SeedsPerChild, count - from)));
        var crashes = new ConcurrentBag<string>();
        long parsed = 0, children = 0, finishedCopies = 0;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, jobs).Select(_ => Task.Run(() =>
        {
            while (pending.TryDequeue(out var range))
            {
                var (from, left) = range;
                while (left > 0)
                {
                    Interlocked.Increment(ref children);
                    var (lastParsed, parsesHere, finished, exit) = Child(from, left);
                    Interlocked.Add(ref parsed, parsesHere);
                    if (finished)
                        break;
                    if (lastParsed is not int bad)
                    {
                        crashes.Add($"child for seeds {from}..{from + left - 1} ended ({exit}) before its first parse");
                        break;
                    }
                    crashes.Add($"seed {bad}: {exit}");
                    left -= bad + 1 - from;
                    from = bad + 1;
                }
                var done = Interlocked.Add(ref finishedCopies, range.Count);
                Console.Error.Write($"\r{done} of {count} copies, {Interlocked.Read(ref parsed)} parsed natively, {crashes.Count} crashed   ");
            }
        })).ToArray();
        Task.WaitAll(workers);
        clock.Stop();
        Console.Error.WriteLine();
        Console.WriteLine($"Font copies: {count} (seeds {seed} to {seed + count - 1}); accepted by the check and parsed natively: {parsed}; " +
            $"crashed or hung: {crashes.Count}; {children} child processes over {jobs} jobs; {clock.Elapsed.TotalSeconds:F0} s.");
        foreach (var c in crashes.OrderBy(c => c, StringComparer.Ordinal))
            Console.WriteLine(c);
        return crashes.IsEmpty ? 0 : 1;
    }

    static (int? LastParsed, int Parses, bool Finished, string Exit) Child(int from, int count)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run through the dotnet host, the assembly comes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(FontWorker).Assembly.Location);
        start.ArgumentList.Add(Verb);
        start.ArgumentList.Add(from.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(count.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        int? last = null;
        var parses = 0;
        var finished = false;
        var heard = Stopwatch.StartNew();
        var hung = false;
        using var watchdog = new Timer(_ =>
        {
            if (heard.Elapsed > Silence && !child.HasExited)
            {
                hung = true;
                child.Kill();
            }
        }, null, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(5));
        while (child.StandardOutput.ReadLine() is { } line)
        {
            heard.Restart();
            if (line == "done")
                finished = true;
            else if (line.StartsWith("parse ", StringComparison.Ordinal))
            {
                last = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                parses++;
            }
        }
        child.WaitForExit();
        var exit = hung ? "hung, killed" : child.ExitCode >= 128 ? $"exit {child.ExitCode} (signal {child.ExitCode - 128})" : $"exit {child.ExitCode}";
        return (last, parses, finished && child.ExitCode == 0, exit);
    }
}
