/*
 * Damages content files in memory with seeded mutations and tallies how each loader takes them.
 * Main chooses between three paths: a font worker child started by FontWorker, a supervised
 * font-only run when --fonts is given, and otherwise Run, which works through the targets in this
 * process. Run feeds accepted font copies to ParseNatively, which the worker children call too, so
 * both modes exercise the same native calls. Results leave as a table on standard output and an
 * exit code, while progress goes to standard error.
 */
using System.Diagnostics;
using System.Globalization;
using Octoblock.Engine;
using Raylib_cs;

namespace Octoblock.ContentFuzz;

/// <summary>
/// The long content fuzz run: damaged copies of every content file through the game's loaders, and
/// the font copies the check lets through handed to the window library's font parser, as the game does.
/// </summary>
internal static class Program
{
    static int Main(string[] args)
    {
        // Tested before the option parser is built, because a child gets its verb and two numbers
        // by position, not as named options. The numbers are written and read with the invariant
        // culture, so both processes agree on their form.
        if (args is [FontWorker.Verb, var from, var count])
            return FontWorker.Run(int.Parse(from, CultureInfo.InvariantCulture), int.Parse(count, CultureInfo.InvariantCulture));
        var cli = new CommandLine("Octoblock.ContentFuzz", "Reads damaged copies of every content file through the game's loaders and counts what escapes.");
        var mutations = cli.Int("--mutations", "N", "damaged copies in all, shared out over the files (default 100000)", min: 1);
        var seed = cli.Int("--seed", "N", "seed of the first copy (default 1)");
        var nativeFonts = cli.Int("--native-fonts", "N", "font copies the check accepts that are also parsed natively (default 300)", min: 0);
        var fonts = cli.Int("--fonts", "N", "instead: N damaged copies of the font only, every one the check accepts parsed natively in child processes that a crash cannot stop", min: 1);
        var jobs = cli.Int("--jobs", "N", "child processes side by side for --fonts (default 6)", min: 1, max: 64);
        var parsed = cli.Parse(args, v => new Options(v.Get(mutations) ?? 100_000, v.Get(seed) ?? 1, v.Get(nativeFonts) ?? 300, v.Get(fonts), v.Get(jobs) ?? 6));
        // Finish gives an exit code when the run should stop here; only when it gives none are the
        // Options below used.
        if (parsed.Finish(Console.Out, Console.Error) is int done)
            return done;
        var o = parsed.Options!;
        // A font-only run uses just the seed, the copy count and the job count; --mutations and
        // --native-fonts have no effect on it.
        if (o.Fonts is int fontCopies)
            return FontWorker.Supervise(o.Seed, fontCopies, o.Jobs);
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        // The parser's warnings about glyph sizes would bury the table.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);

        // Holds the level index and tutorial step targets that Run builds. The finally block
        // removes it even when Run throws, but not when a native crash ends the process.
        var scratch = Directory.CreateTempSubdirectory("octoblock-fuzz-").FullName;
        try
        {
            return Run(o.Mutations, o.Seed, o.NativeFonts, scratch);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// Fonts stays null unless --fonts was given, and that is what selects the mode; the other
    /// values have had their defaults filled in.
    /// </summary>
    sealed record Options(int Mutations, int Seed, int NativeFonts, int? Fonts, int Jobs);

    static int Run(int mutations, int seed, int nativeFonts, string scratch)
    {
        var targets = ContentMutations.Targets();
        targets.Add(ContentMutations.LevelIndex(Path.Combine(scratch, "levels")));
        targets.AddRange(ContentMutations.TutorialSteps(Path.Combine(scratch, "tutorial")));
        var counts = targets.ToDictionary(t => t, _ => new int[4]);
        var failures = new List<string>();
        var fontsParsed = 0;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < mutations; i++)
        {
            // Targets take turns, so copy counts differ by at most one: with 10 targets, target 3
            // gets copies 3, 13, 23 and so on. The seed depends on i alone, so repeating a failure
            // needs both the file and the seed it was listed with.
            var target = targets[i % targets.Count];
            var s = seed + i;
            var bytes = ContentMutations.Mutate(target.Original, new Random(s));
            var outcome = ContentMutations.Run(target, bytes, out var e);
            counts[target][(int)outcome]++;
            // The cap of 20 limits only the listed details; the counts above still take in every
            // copy.
            if (outcome is FuzzOutcome.Crashed or FuzzOutcome.RefusedNamingAnotherFile && failures.Count < 20)
                failures.Add($"{target.File}, seed {s}: {outcome}: {e}");
            if (outcome == FuzzOutcome.Accepted && target.File.EndsWith(".ttf", StringComparison.Ordinal) && fontsParsed < nativeFonts)
            {
                // A crash here ends the process (exit 139): the check let through bytes the native parser cannot take.
                Console.Error.Write($"\rnative font parse {fontsParsed + 1} (seed {s})   ");
                // Runs after the progress line is written, so if the parser kills the process the
                // last seed shown is the one to blame.
                ParseNatively(bytes);
                fontsParsed++;
            }
        }
        if (fontsParsed > 0)
            Console.Error.WriteLine();
        clock.Stop();

        Console.WriteLine($"{"file",-44} {"copies",8} {"read",8} {"refused",8} {"crashed",8}");
        foreach (var t in targets)
        {
            // Slots follow the numeric value of the outcome: 0 read, 1 refused, 2 and 3 both shown
            // as crashed. Counts of 90, 8, 1 and 1 print as 100, 90, 8 and 2.
            var c = counts[t];
            var name = t.File.StartsWith(scratch, StringComparison.Ordinal) ? "content/levels/levels.json (whole campaign)" : t.File;
            Console.WriteLine($"{name,-44} {c.Sum(),8} {c[0],8} {c[1],8} {c[2] + c[3],8}");
        }
        var totals = Enumerable.Range(0, 4).Select(k => counts.Values.Sum(c => c[k])).ToArray();
        Console.WriteLine($"{"all " + targets.Count + " files",-44} {totals.Sum(),8} {totals[0],8} {totals[1],8} {totals[2] + totals[3],8}");
        Console.WriteLine($"Refusals naming another file: {totals[3]}; escaped exceptions: {totals[2]}; font copies parsed natively after the check: {fontsParsed}; {clock.Elapsed.TotalSeconds:F1} s.");
        foreach (var f in failures)
            Console.WriteLine(f);
        return totals[2] + totals[3] == 0 ? 0 : 1;
    }

    /// <summary>
    /// 95 printable ASCII characters, 96 from Latin-1 and 11 single symbols make 202 glyphs
    /// requested per parse.
    /// </summary>
    static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2713];

    // What the game's font cache asks of the parser: a distance-field set at 48 px and a bitmap set at 96 px.
    internal static unsafe void ParseNatively(byte[] font)
    {
        // Both arrays stay pinned for the whole loop, since native code reads them through raw
        // pointers and the collector must not move them.
        fixed (byte* bytes = font)
        fixed (int* cps = Codepoints)
        {
            foreach (var (size, type) in new[] { (48, FontType.Sdf), (96, FontType.Default) })
            {
                var glyphs = Raylib.LoadFontData(bytes, font.Length, size, cps, Codepoints.Length, type);
                // A null result means the parser declined the font at this size, which is no
                // failure; the other size is still tried.
                if (glyphs == null)
                    continue;
                Rectangle* recs = null;
                // Building the atlas reads the glyphs and allocates recs, so the glyphs are
                // unloaded last. All three are native memory that the collector does not reclaim,
                // and a long run would otherwise grow with each font.
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, 0, 1);
                Raylib.UnloadImage(atlas);
                Raylib.MemFree(recs);
                Raylib.UnloadFontData(glyphs, Codepoints.Length);
            }
        }
    }
}
