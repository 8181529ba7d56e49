/*
 * Tests how AtomicFile writes a file with a backup and how it loads one when the file or its
 * backup is bad. The tests work on real files in the folder given by StorageTest and look at what
 * is left on disk afterwards. Loading is tried with ParseDigits, which makes any text that is not
 * a number a damaged file.
 */
using Octoblock.Engine;

namespace Octoblock.Tests.Storage;

[Collection("Static")]
public sealed class AtomicFileTests : StorageTest
{
    /// <summary>
    /// Has the shape Load expects of a parser: false rejects the data, and the reason says why.
    /// </summary>
    static bool ParseDigits(ReadOnlySpan<byte> data, out int value, out string reason)
    {
        var ok = int.TryParse(data, out value);
        reason = ok ? "" : "not digits";
        return ok;
    }

    [Fact]
    public void A_write_replaces_the_file_keeps_the_old_one_as_backup_and_leaves_no_temp()
    {
        // Neither folder exists yet, so the first write has to create both.
        var path = Path.Combine(Dir, "new", "folder", "f.txt");
        AtomicFile.Write(path, "1"u8);
        Assert.False(File.Exists(path + ".bak"), "nothing to back up on the first write");
        AtomicFile.Write(path, "22"u8);
        AtomicFile.Write(path, "333"u8, durable: false);

        Assert.Equal("333", File.ReadAllText(path));
        // Only one older version is kept: after three writes the backup holds the second and the
        // first is gone. A write with durable set to false still makes a backup.
        Assert.Equal("22", File.ReadAllText(path + ".bak"));
        Assert.Equal(["f.txt", "f.txt.bak"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_refused_write_leaves_the_old_file_and_no_temp()
    {
        var path = PathOf("f.txt");
        AtomicFile.Write(path, "1"u8);
        // One byte over the limit is enough to be refused.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, new byte[AtomicFile.MaxFileBytes + 1]));
        Assert.Equal("1", File.ReadAllText(path));
        Assert.Empty(TempFiles());
    }

    [Fact]
    public void Load_tells_missing_loaded_backup_and_unreadable_apart()
    {
        var path = PathOf("f.txt");
        Assert.Equal(FileLoadOutcome.Missing, AtomicFile.Load<int>(path, ParseDigits).Outcome);

        File.WriteAllText(path, "12");
        Assert.Equal(new FileLoadResult<int>(FileLoadOutcome.Loaded, 12, path), AtomicFile.Load<int>(path, ParseDigits));

        File.WriteAllText(path + ".bak", "7");
        File.WriteAllText(path, "x");
        // The main file fails to parse, so the value comes from the backup, and the result names
        // the backup's path.
        Assert.Equal(new FileLoadResult<int>(FileLoadOutcome.FromBackup, 7, path + ".bak"), AtomicFile.Load<int>(path, ParseDigits));

        File.WriteAllText(path, "y");
        File.WriteAllText(path + ".bak", "z");
        Assert.Equal(FileLoadOutcome.Unreadable, AtomicFile.Load<int>(path, ParseDigits).Outcome);
        // The x was set aside by the load before and the y by this one, so a new corrupt copy must
        // not overwrite an older one.
        Assert.Equal(["x", "y"], CorruptCopies("f.txt").Select(File.ReadAllText).Order());
        Assert.Equal(["z"], CorruptCopies("f.txt.bak").Select(File.ReadAllText));
    }

    [Fact]
    public void A_parser_that_throws_counts_as_a_bad_file_not_a_crash()
    {
        var path = PathOf("f.txt");
        File.WriteAllText(path, "1");
        // The exception must end inside Load, with its message in the log and the file set aside
        // like any other bad one.
        var result = AtomicFile.Load<int>(path, (ReadOnlySpan<byte> _, out int v, out string r) => throw new FormatException("boom"));
        Assert.Equal(FileLoadOutcome.Unreadable, result.Outcome);
        Assert.True(Log.Contains(LogLevel.Error, "boom"));
        Assert.Single(CorruptCopies("f.txt"));
    }
}
