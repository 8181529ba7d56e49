/*
 * Checks how the game treats its data folder: who may hold it, what kinds of entries it opens and
 * what happens when it cannot be written. The lock tests call DataFolderLock here and also start
 * the desktop program as a second process, judging it by exit code and stderr. The other tests put
 * a FIFO, directory, link or unwritable path in place and then use DataManager or Log as a game
 * would. Log settings and folder modes outlive a test, so they are put back in finally blocks.
 */
using System.Diagnostics;
using Octoblock.Engine;
using Octoblock.Game.Services;
using Octoblock.Tests.EndToEnd;

namespace Octoblock.Tests.Storage;

/// <summary>The data folder is the game's alone: one game at a time, nothing but plain files read, nothing written outside.</summary>
[Collection("Static")]
public sealed class DataFolderTests : StorageTest
{
    [Fact]
    public void A_second_game_on_a_held_folder_exits_5_with_one_line_and_leaves_the_saves_alone()
    {
        // A real save must exist first, so that the byte comparison at the end can show that the
        // refused game left it alone.
        DataManager.SetInt("BestScore", 2905, save: true);
        var saved = File.ReadAllBytes(IntFile);
        using (var first = DataFolderLock.Acquire())
        {
            Assert.True(first.Held);
            // The lock is refused even to a second caller in the same process, not just to another
            // process.
            using (var again = DataFolderLock.Acquire())
                Assert.True(again.InUse, "a second lock in the same folder was granted");

            // No display needed: the folder is checked first.
            var result = DesktopProcess.Run(["--data-dir", Dir, "--autoplay", "--frames", "60"], display: null, TimeSpan.FromSeconds(60));
            Assert.True(result.ExitCode == 5, result.ToString());
            // Dropping empty entries removes the piece after the final newline, so Assert.Single
            // counts real lines.
            var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("in use", line, StringComparison.Ordinal);
            Assert.Contains(Dir, line, StringComparison.Ordinal);
        }
        Assert.Equal(saved, File.ReadAllBytes(IntFile));

        // Once the first game is gone the folder is free again.
        using var later = DataFolderLock.Acquire();
        Assert.True(later.Held);
    }

    /// <summary>
    /// The FIFO row is offered on Linux alone, since MakeFifo runs the mkfifo command.
    /// </summary>
    public static TheoryData<string> LockKinds => OperatingSystem.IsLinux() ? ["folder", "fifo", "link"] : ["folder", "link"];

    // Nothing under the lock's name can be locked but a file: a game that played on would share the folder with the next.
    [Theory]
    [MemberData(nameof(LockKinds))]
    public void A_lock_name_that_is_not_a_plain_file_refuses_the_start_with_exit_5(string kind)
    {
        var lockPath = PathOf(DataFolderLock.FileName);
        // The link target lies outside the test folder, and the GUID keeps runs from sharing it.
        var outside = Path.Combine(Path.GetTempPath(), "octoblock-lock-target-" + Guid.NewGuid().ToString("N"));
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(lockPath); break;
            case "fifo": MakeFifo(lockPath); break;
            default:
                // The target is an ordinary file that could be locked, so a refusal must come from
                // the link itself.
                File.WriteAllText(outside, "");
                File.CreateSymbolicLink(lockPath, outside);
                break;
        }
        try
        {
            // This lock is disposed before the process starts, so the exit code below is caused by
            // the entry under the lock's name and not by a lock held here.
            using (var first = DataFolderLock.Acquire())
            {
                Assert.True(first.InUse, "a lock on a " + kind + " was taken as free");
                Assert.False(first.Held);
                Assert.Contains(kind == "fifo" ? "FIFO" : kind, first.NotAFile, StringComparison.Ordinal);
            }

            var result = DesktopProcess.Run(["--data-dir", Dir, "--autoplay", "--frames", "60"], display: null, TimeSpan.FromSeconds(60));
            Assert.True(result.ExitCode == 5, result.ToString());
            var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(DataFolderLock.FileName, line, StringComparison.Ordinal);
            Assert.Contains(Dir, line, StringComparison.Ordinal);
            Assert.False(File.Exists(IntFile), "the refused game saved");
        }
        finally
        {
            // The target is outside the test folder and needs its own removal. File.Delete does
            // nothing when the file does not exist, as in the other two cases.
            File.Delete(outside);
        }
    }

    public static TheoryData<string> SpecialKinds => OperatingSystem.IsLinux() ? ["fifo", "folder"] : ["folder"];

    [Theory]
    [MemberData(nameof(SpecialKinds))]
    public async Task A_data_file_that_is_not_a_plain_file_is_set_aside_unopened_and_the_backup_serves(string kind)
    {
        // The second save moves 2905 to the backup and leaves 2906 in the main file. The main file
        // is then replaced, so reading 2905 proves that the backup was used.
        DataManager.SetInt("BestScore", 2905, save: true);
        DataManager.SetInt("BestScore", 2906, save: true);
        NewProcess();
        File.Delete(IntFile);
        if (kind == "fifo")
            MakeFifo(IntFile);
        else
            Directory.CreateDirectory(IntFile);

        var clock = Stopwatch.StartNew();
        // A load that opened the FIFO would wait for a writer for ever.
        var best = await Task.Run(() => DataManager.GetInt("BestScore")).WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.Equal(2905, best);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5));
        var error = Assert.Single(Errors());
        Assert.Contains("not a regular file", error.Message, StringComparison.Ordinal);
        // GetFileSystemEntries lists directories as well as files, which the folder case needs.
        Assert.Single(Directory.GetFileSystemEntries(Dir, DataManager.intfilename + AtomicFile.CorruptInfix + "*"));

        // The next save puts a plain file back.
        DataManager.SaveDataInt();
        NewProcess();
        Assert.Equal(2905, DataManager.GetInt("BestScore"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_log_does_not_follow_a_link_out_of_the_data_folder()
    {
        var outside = Path.Combine(Path.GetTempPath(), "octoblock-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "");
        var file = Log.WriteToFile;
        try
        {
            // Closing first means that the next line has to open the log by name, where it meets
            // the link.
            Log.CloseFile();
            File.CreateSymbolicLink(PathOf(Log.FileName), outside);
            Log.WriteToFile = true;
            Log.Info("a line that must stay in the folder");
            Assert.Equal("", File.ReadAllText(outside));
            Assert.False(Log.WriteToFile, "the log kept trying the link");
        }
        finally
        {
            // The log is closed before the setting is restored and the target deleted, so no
            // handle from this test stays open.
            Log.CloseFile();
            Log.WriteToFile = file;
            File.Delete(outside);
        }
    }

    [Fact]
    public void The_log_moves_on_past_its_cap_and_keeps_two_old_files()
    {
        var file = Log.WriteToFile;
        var kept = Log.KeepInMemory;
        try
        {
            Log.CloseFile();
            Log.WriteToFile = true;
            // Thousands of long lines need not pile up in memory, as the files are what is
            // measured.
            Log.KeepInMemory = false;
            var line = new string('x', 1000);
            // With at least 1000 bytes a line, this writes about 3.5 times the cap: enough to fill
            // three files and start a fourth, so the oldest has to be dropped and no ".3" may
            // appear.
            var lines = (int)(Log.MaxFileBytes / 1000 * 3.5);
            for (var i = 0; i < lines; i++)
                Log.Info(line);
            Log.CloseFile();
            var log = PathOf(Log.FileName);
            // The 2000 spare bytes allow for a line that crosses the cap.
            foreach (var p in new[] { log, log + ".1", log + ".2" })
                Assert.True(new FileInfo(p).Length is > 0 and <= Log.MaxFileBytes + 2000, p + " " + new FileInfo(p).Length);
            Assert.False(File.Exists(log + ".3"));
        }
        finally
        {
            Log.WriteToFile = file;
            Log.KeepInMemory = kept;
        }
    }

    public static TheoryData<string> Unwritable => ["a file in its place", "inside a file", "read only"];

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_folder_that_cannot_be_written_is_said_once_and_play_goes_on_with_nothing_saved_touched(string how)
    {
        // In the first two cases the folder cannot be created at all; in the third it exists with
        // a save in it but takes no new files.
        var folder = Path.Combine(Dir, "data");
        string[] before = [];
        switch (how)
        {
            case "a file in its place":
                File.WriteAllText(folder, "x");
                break;
            case "inside a file":
                File.WriteAllText(Path.Combine(Dir, "file"), "x");
                folder = Path.Combine(Dir, "file", "data");
                break;
            case "read only":
                if (OperatingSystem.IsWindows() || Environment.UserName == "root")
                    Assert.Skip("A read-only folder binds no one on Windows or as root.");
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, DataManager.intfilename), "{\n  \"BestScore\": 2905\n}");
                // Read and execute allow listing the folder and opening its files, but not
                // creating, renaming or deleting entries.
                SetMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                before = Directory.GetFiles(folder);
                break;
        }
        try
        {
            // The override comes first, so the fresh start loads from this folder.
            DataPaths.SetOverride(folder);
            NewProcess();
            using var folderLock = DataFolderLock.Acquire();
            // A lock that cannot be made for want of a writable folder must not look like another
            // running game, or play would be refused.
            Assert.False(folderLock.InUse);
            DataManager.SetInt("BestScore", 3000, save: true);
            DataManager.SetInt("BestScore", 3001, save: true);
            PlayerPrefs.SetInt("MusicMuted", 1);
            PlayerPrefs.Save();

            Assert.NotNull(StorageHealth.Problem);
            Assert.Contains(folder, StorageHealth.Problem);
            // Three saves fail here, two of DataManager and one of PlayerPrefs, yet one error is
            // logged for them together.
            Assert.Single(Errors());
            Assert.Equal(3001, DataManager.GetInt("BestScore"));
            if (how == "read only")
            {
                // The same file list means that no lock, temporary or backup file was left behind.
                Assert.Equal(before, Directory.GetFiles(folder));
                Assert.Contains("2905", File.ReadAllText(Path.Combine(folder, DataManager.intfilename)), StringComparison.Ordinal);
            }
            else
            {
                Assert.Equal("x", File.ReadAllText(how == "inside a file" ? Path.Combine(Dir, "file") : folder));
            }
        }
        finally
        {
            // Without write permission the folder's content could not be deleted afterwards.
            if (how == "read only" && Directory.Exists(folder))
                SetMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, mode);
    }

    /// <summary>
    /// The exit code is asserted so that a failed mkfifo stops the test here; otherwise it would go
    /// on with no FIFO in place.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
