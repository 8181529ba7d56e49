/*
 * Saves drafts through LevelList and reads them back with LevelLoader, so what the editor writes
 * is judged by the loader the campaign uses. Each test works in its own temporary folder, while
 * the player's own list is looked up inside the scratch data folder. The tests follow a file
 * through its life: its name, its place in the order, being edited again, and a refused save that
 * must leave the old bytes. One test saves and reads the same file at once, and the last ones
 * check which names and folders are accepted.
 */
using System.Diagnostics;
using Octoblock.Game.Adventure;
using Octoblock.Game.Editor;
using Octoblock.Game.Model;

namespace Octoblock.Tests.Editor;

/// <summary>
/// OpenPlayers takes no folder, so the data folder is found through state shared by the whole
/// process; classes in one xUnit collection do not run side by side and so cannot change it under
/// each other.
/// </summary>
[Collection("Static")]
public sealed class LevelListTests : IDisposable
{
    readonly ScratchDataFolder _data = new();
    readonly string _dir = Directory.CreateTempSubdirectory("octoblock-levels-").FullName;

    public void Dispose()
    {
        _data.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The indexer takes the column first, then the row. The gem goal uses the same gem that is put
    /// on the board at column 1, row 7.
    /// </summary>
    static LevelDraft Draft(string name, TileType gem = TileType.Gem_Blue)
    {
        var d = new LevelDraft { Name = name, StartScore = 300 };
        d[0, 7] = TileType.Red;
        d[1, 7] = gem;
        d[4, 2] = TileType.Dark_Blue;
        d.SetGemGoal(gem, 6);
        return d;
    }

    [Fact]
    public void A_saved_level_loads_through_the_campaigns_own_loader_as_it_was_drawn()
    {
        var list = LevelList.Open(_dir);
        var file = list.Save(Draft("Two Gems"));

        // The first save into an empty folder gets place 01; the name is lowercased and its space
        // becomes a hyphen.
        Assert.Equal("01-two-gems.json", file);
        var loaded = LevelLoader.LoadAll(_dir);
        var level = Assert.Single(loaded);
        Assert.Equal(("Two Gems", 300), (level.Name, level.LevelStartScore));
        Assert.Equal(TileType.Gem_Blue, level.LevelGrid.Grid.Get(1, 7));
        Assert.Equal(TileType.Dark_Blue, level.LevelGrid.Grid.Get(4, 2));
        Assert.Equal([(TileType.Gem_Blue, 6)], level.Goals.Select(g => (g.TargetPiece, g.TargetCount)));
        // Opened again it edits the same file, no second entry.
        var again = LevelList.Open(_dir);
        var draft = LevelDraft.From(again.Levels[0]);
        draft.StartScore = 500;
        // Handing over the existing file name makes this an edit. Single on the next line would
        // throw if the save had added a second level.
        Assert.Equal(file, again.Save(draft, file));
        Assert.Equal(500, Assert.Single(LevelLoader.LoadAll(_dir)).LevelStartScore);
    }

    [Fact]
    public void New_levels_go_last_unless_a_place_is_picked_and_a_place_inside_warns()
    {
        var list = LevelList.Open(_dir);
        list.Save(Draft("One"));
        list.Save(Draft("Two"));
        // With two levels stored, null and 2 both mean after the last one, so nothing shifts.
        // Place 1 would push "Two" back by one, hence the warning.
        Assert.Null(list.InsertWarning(null));
        Assert.Null(list.InsertWarning(2));
        Assert.Contains("moves players' saved progress", list.InsertWarning(1), StringComparison.Ordinal);

        list.Save(Draft("Between"), insertAt: 1);

        Assert.Equal(["One", "Between", "Two"], LevelLoader.LoadAll(_dir).Select(l => l.Name));
    }

    [Fact]
    public void The_players_list_lives_in_the_data_folder_and_leaves_the_campaign_and_its_index_alone()
    {
        var campaign = LevelLoader.LoadAll().Select(l => l.SourceFile).ToList();
        // Whole file contents are kept, not just names, so that an index rewritten under the same
        // name would be noticed too.
        var before = Directory.GetFiles(LevelLoader.DefaultFolder).ToDictionary(f => f, File.ReadAllBytes);
        var players = LevelList.OpenPlayers();
        Assert.Empty(players.Levels);

        // Even a picked place cannot move anything in the player's own list: new levels go last.
        players.Save(Draft("Mine"));
        players.Save(Draft("Mine Too"), insertAt: 0);

        Assert.True(LevelFiles.IsInside(players.Folder, _data.Dir));
        Assert.False(LevelFiles.IsInside(players.Folder, AppContext.BaseDirectory));
        Assert.Equal(["Mine", "Mine Too"], LevelList.OpenPlayers().Levels.Select(l => l.Name));
        Assert.Equal(campaign, LevelLoader.LoadAll().Select(l => l.SourceFile));
        Assert.All(Directory.GetFiles(LevelLoader.DefaultFolder), f => Assert.Equal(before[f], File.ReadAllBytes(f)));
        Assert.False(File.Exists(Path.Combine(_data.Dir, "intData.json")) && File.ReadAllText(Path.Combine(_data.Dir, "intData.json")).Contains(LevelManager.CurrentLevelIndex, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_refused_save_writes_nothing_and_a_reader_beside_saves_only_ever_sees_a_whole_level()
    {
        var list = LevelList.Open(_dir);
        var file = list.Save(Draft("Keep"));
        var path = Path.Combine(_dir, file);
        var kept = File.ReadAllBytes(path);

        var broken = Draft("Keep");
        // The start score is the only difference from the stored draft, so the refusal can only
        // come from the rule against values below 0.
        broken.StartScore = -5;
        Assert.Throws<LevelFileException>(() => list.Save(broken, file));
        Assert.Equal(kept, File.ReadAllBytes(path));

        // Saves of a long and a short version one after another while a reader reads the file: a save that
        // wrote in place would let the reader see a cut or mixed file.
        var shortOne = Draft("K");
        // Forty characters is the longest name the rules allow. The loops below fill 7 of the 8
        // columns in rows 0 to 4, so no row or column is full and the long level is still
        // accepted.
        var longOne = Draft(new string('L', 40));
        for (var r = 0; r < 5; r++)
            for (var x = 0; x < 7; x++)
                longOne[x, r] = TileType.Purple;
        const int Saves = 200;
        var saved = 0;
        var writer = Task.Run(() =>
        {
            for (var i = 0; i < Saves; i++)
            {
                list.Save(i % 2 == 0 ? longOne : shortOne, file);
                // Counted only after Save has returned; the reader's loop ends once this reaches
                // 200.
                Volatile.Write(ref saved, i + 1);
            }
        });
        var reads = 0;
        // A save that throws would leave the counter short of 200 forever, so a faulted writer
        // ends the loop too, and the await below then rethrows its exception.
        while (Volatile.Read(ref saved) < Saves && !writer.IsFaulted)
        {
            var level = LevelLoader.ParseLevel(File.ReadAllBytes(path), file, list.Legend);
            // "Keep" is still a right answer for reads that come before the first save of the loop
            // has landed.
            Assert.Contains(level.Name, new[] { "Keep", "K", longOne.Name });
            reads++;
        }
        await writer;
        // Without at least one read during the saves the loop would have proved nothing.
        Assert.True(reads > 0);
        // No temp file is left beside the level.
        Assert.DoesNotContain(Directory.GetFiles(_dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs of other characters become one hyphen and none is left at the start, so
    /// "../../etc/passwd" gives "etc-passwd". A name with nothing left, such as "..", falls back to
    /// "level". "Taken" meets 03-taken.json in the set of used names and gets the suffix -2.
    /// </summary>
    public static TheoryData<string, string> TypedNames => new()
    {
        { "../../etc/passwd", "03-etc-passwd.json" },
        { "/tmp/x", "03-tmp-x.json" },
        { "..", "03-level.json" },
        { "Ünïcode SStar", "03-n-code-sstar.json" },
        { "a\0b", "03-a-b.json" },
        { "Taken", "03-taken-2.json" },
    };

    [Theory]
    [MemberData(nameof(TypedNames))]
    public void A_typed_name_becomes_a_plain_file_name_in_the_folder(string name, string file) =>
        Assert.Equal(file, LevelFiles.FileNameFor(name, 3, new HashSet<string> { "03-taken.json" }));

    [Fact]
    public void Folders_from_the_command_line_are_refused_when_not_a_plain_folder_outside_the_program()
    {
        var fifo = Path.Combine(_dir, "pipe");
        // Disposing the Process only releases the handle and does not wait for mkfifo, so the next
        // step polls up to 5 s for the pipe to appear.
        using (Process.Start("mkfifo", fifo)!)
        {
        }
        Assert.True(SpinWait.SpinUntil(() => File.Exists(fifo), 5000));
        var file = Path.Combine(_dir, "file.txt");
        File.WriteAllText(file, "x");

        // The exception type is the same for each refusal, so the message is what tells which
        // check stopped the folder.
        Assert.Contains("FIFO", Assert.Throws<LevelFileException>(() => LevelList.Open(fifo)).Message, StringComparison.Ordinal);
        Assert.Contains("not a folder", Assert.Throws<LevelFileException>(() => LevelList.Open(file)).Message, StringComparison.Ordinal);
        Assert.Contains("program's folder", Assert.Throws<LevelFileException>(() => LevelList.Open(LevelLoader.DefaultFolder)).Message, StringComparison.Ordinal);

        // A FIFO standing where the list's index should be is refused unopened (opening it would block).
        var dir = Directory.CreateDirectory(Path.Combine(_dir, "list")).FullName;
        using (Process.Start("mkfifo", Path.Combine(dir, LevelLoader.IndexFileName))!)
        {
        }
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(dir, LevelLoader.IndexFileName)), 5000));
        Assert.Contains("FIFO", Assert.Throws<LevelFileException>(() => LevelList.Open(dir)).Message, StringComparison.Ordinal);
    }
}
