/*
 * Feeds randomly damaged content to the game's loaders and fails on an outcome other than accepted
 * or refused. The tests take targets from ContentMutations and hand each random seed to Check,
 * which mutates the original bytes, runs the loader and judges the outcome. The level index and
 * tutorial steps need a scratch folder, which is removed afterwards. A last test compares the
 * content folder with the target list, so that a newly added data file cannot go unfuzzed.
 */
using CsCheck;
using Octoblock.ContentFuzz;

namespace Octoblock.Tests.Content;

/// <summary>
/// Damaged copies of every content file go through the game's own loaders: each is read or refused
/// with one content error naming its file, and nothing else ever escapes. The long run is
/// tools/Octoblock.ContentFuzz.
/// </summary>
[Collection("Static")]
public sealed class ContentFuzzTests
{
    /// <summary>
    /// The base count, scaled per test: 2000 copies for a text file, 200 for a .wav, 400 for the
    /// level index and 500 for each tutorial target.
    /// </summary>
    const int Mutations = 2000;

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var t in ContentMutations.Targets())
            data.Add(t.File);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Damaged_copies_of_a_content_file_are_read_or_refused_by_name_and_never_crash(string file)
    {
        // The theory carries only the file name, so the target is looked up again here; Single
        // also fails if two targets share a name.
        var target = ContentMutations.Targets().Single(t => t.File == file);
        // Binary files are larger and slower to read; fewer of their copies still cover their structure.
        var iterations = file.EndsWith(".wav", StringComparison.Ordinal) ? Mutations / 10 : Mutations;

        Gen.Int.Sample(seed => Check(target, seed), iter: iterations, threads: 1);
    }

    [Fact]
    public void Damaged_copies_of_the_level_index_are_read_or_refused_by_name_and_never_crash()
    {
        var scratch = Directory.CreateTempSubdirectory("octoblock-levels-").FullName;
        try
        {
            var target = ContentMutations.LevelIndex(scratch);
            Gen.Int.Sample(seed => Check(target, seed), iter: Mutations / 5, threads: 1);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    [Fact]
    public void Damaged_copies_of_the_tutorial_steps_are_read_or_refused_by_name_and_never_crash()
    {
        var scratch = Directory.CreateTempSubdirectory("octoblock-tutorial-").FullName;
        try
        {
            foreach (var target in ContentMutations.TutorialSteps(scratch))
                Gen.Int.Sample(seed => Check(target, seed), iter: Mutations / 4, threads: 1);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    [Fact]
    public void The_fuzz_targets_cover_every_content_file_read_through_the_content_reader()
    {
        var scratch = Directory.CreateTempSubdirectory("octoblock-tutorial-").FullName;
        // ToHashSet runs the lazy query at once, so the names are collected before the scratch
        // folder is deleted.
        var files = ContentMutations.Targets().Concat(ContentMutations.TutorialSteps(scratch)).Select(t => t.File).ToHashSet();
        Directory.Delete(scratch, recursive: true);
        var root = Octoblock.Engine.ContentPaths.Root;
        var readAsData = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(p => Octoblock.Engine.ContentReader.DisplayName(Path.GetRelativePath(root, p)))
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".wav", StringComparison.Ordinal) || f.EndsWith(".ttf", StringComparison.Ordinal))
            // The level index is fuzzed as a whole campaign (above).
            .Where(f => f != "content/levels/levels.json");

        // The check goes one way: a file on disk without a target fails, while a target without a
        // file here does not.
        Assert.All(readAsData, f => Assert.Contains(f, files));
    }

    static void Check(FuzzTarget target, int seed)
    {
        // The seed is the sole source for this Random, so the seed printed on failure is enough to
        // repeat its sequence.
        var bytes = ContentMutations.Mutate(target.Original, new Random(seed));
        var outcome = ContentMutations.Run(target, bytes, out var e);
        Assert.True(outcome is FuzzOutcome.Accepted or FuzzOutcome.Refused,
            $"{target.File}, seed {seed}: {outcome}: {e}\ninput: {ContentMutations.Describe(bytes)}");
    }
}
