/*
 * Checks when and how often DataManager's tables reach the disk through SaveWriter. A save asked
 * for during a frame waits for the frame's end, repeated requests for one file are merged, and a
 * failed write is kept for a later try. The tests step a headless host or hold the writer thread
 * at a hook, call Drain to wait for the queue, then look at the files and the log.
 */
using Octoblock.Engine;
using Octoblock.Game.Services;
using Octoblock.Headless;

namespace Octoblock.Tests.Storage;

[Collection("Static")]
public sealed class SaveWriterTests : StorageTest
{
    /// <summary>
    /// Runs a test's code inside a frame; Act can be swapped so that it runs in one frame only.
    /// </summary>
    sealed class Saver : Component
    {
        public Action Act = () => { };
        protected internal override void Update() => Act();
    }

    /// <summary>
    /// File names in the order their saves were logged, which stands for the order of the writes.
    /// </summary>
    List<string> SavedLines() =>
        [.. Log.Entries.Where(e => e.Level == LogLevel.Info && e.Message.StartsWith("Data saved to ", StringComparison.Ordinal))
            .Select(e => Path.GetFileName(e.Message["Data saved to ".Length..]))];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Saves_of_a_frame_are_taken_at_its_end_once_per_file_in_the_order_of_the_last_requests(bool background)
    {
        SaveWriter.UseBackgroundWriter(background);
        var host = new HeadlessHost();
        // Starts as true, so the test also fails if the component's Update never runs.
        var seenInFrame = true;
        var saver = new GameObject("saver").AddComponent<Saver>();
        saver.Act = () =>
        {
            DataManager.SetInt("score", 1, save: true);
            DataManager.SetString("board", "a", save: true);
            // This second request moves the integer file behind the string file, so the expected
            // order is string, then integer.
            DataManager.SetInt("score", 2, save: true);
            seenInFrame = File.Exists(IntFile) || File.Exists(StringFile);
            DataManager.SetString("board", "b");
            saver.Act = () => { };
        };
        host.Step();
        SaveWriter.Drain();

        Assert.False(seenInFrame, "a file was written before the frame ended");
        // Both files hold the frame's last state, even the one whose save came before the last change.
        Assert.Equal("{\n  \"score\": 2\n}", ReadText(IntFile));
        Assert.Equal("{\n  \"board\": \"b\"\n}", ReadText(StringFile));
        Assert.Equal([DataManager.stringfilename, DataManager.intfilename], SavedLines());
    }

    [Fact]
    public void A_burst_while_the_writer_is_busy_becomes_one_write_of_the_newest_table_logged_once_on_disk()
    {
        SaveWriter.UseBackgroundWriter(true);
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var writes = 0;
        // Holds the first write on the writer's thread until released, so that the later saves
        // pile up behind it. The waits have time limits so a fault cannot hang the run.
        SaveWriter.BeforeWrite = _ =>
        {
            if (Interlocked.Increment(ref writes) == 1)
            {
                entered.Set();
                release.Wait(TimeSpan.FromSeconds(10));
            }
        };

        DataManager.SetInt("n", 1, save: true);
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10)), "the writer never started");
        for (var n = 2; n <= 50; n++)
            DataManager.SetInt("n", n, save: true);
        Assert.False(File.Exists(IntFile));
        Assert.Empty(SavedLines());
        release.Set();
        SaveWriter.Drain();

        Assert.Equal("{\n  \"n\": 50\n}", ReadText(IntFile));
        // One write took n = 1 before the hold; the 49 requests for 2 to 50 became the second,
        // with 50.
        Assert.Equal(2, writes);
        Assert.Equal(2, SavedLines().Count);
    }

    [Fact]
    public void A_folder_that_refuses_writes_is_said_once_and_the_next_save_retries_once_it_works_again()
    {
        // A file where the data folder should be: no save can work, whoever runs the test.
        var folder = Path.Combine(Dir, "data");
        File.WriteAllText(folder, "not a folder");
        DataPaths.SetOverride(folder);
        NewProcess();
        var changes = 0;
        StorageHealth.Changed += () => changes++;

        DataManager.SetInt("best", 2905, save: true);
        DataManager.SetInt("best", 2906, save: true);
        // Two saves failed, but the error is logged once, while the newest value stays readable in
        // memory.
        Assert.Single(Errors());
        Assert.NotNull(StorageHealth.Problem);
        Assert.Contains(folder, StorageHealth.Problem);
        Assert.Equal(2906, DataManager.GetInt("best"));

        File.Delete(folder);
        Directory.CreateDirectory(folder);
        // Only the string table is saved here, yet this must also bring the failed integer table
        // to disk.
        DataManager.SetString("other", "x", save: true);
        // The failed integer table went first, with its newest content.
        Assert.Equal("{\n  \"best\": 2906\n}", ReadText(Path.Combine(folder, DataManager.intfilename)));
        Assert.True(File.Exists(Path.Combine(folder, DataManager.stringfilename)));
        Assert.Null(StorageHealth.Problem);
        // One change when the problem appeared and one when it cleared; the second failure raised
        // none.
        Assert.Equal(2, changes);
        Assert.Single(Errors());
    }
}
