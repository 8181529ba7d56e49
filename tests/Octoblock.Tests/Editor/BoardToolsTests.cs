using Octoblock.Game.Editor;
using Octoblock.Game.Model;

namespace Octoblock.Tests.Editor;

public sealed class BoardToolsTests
{
    // A board as the author sees it, top row first: '.' empty, 'R' red, 'B' blue, 'r' a red gem.
    static LevelDraft Board(params string[] rows)
    {
        var d = new LevelDraft();
        for (var r = 0; r < rows.Length; r++)
            for (var x = 0; x < rows[r].Length; x++)
                d[x, r] = Cell(rows[r][x]);
        return d;
    }

    static TileType Cell(char c) => c switch
    {
        'R' => TileType.Red,
        'B' => TileType.Blue,
        'r' => TileType.Gem_Red,
        _ => TileType.Empty,
    };

    static string[] Picture(LevelDraft d)
    {
        var rows = new string[8];
        for (var r = 0; r < 8; r++)
        {
            var chars = new char[8];
            for (var x = 0; x < 8; x++)
                chars[x] = d[x, r] switch { TileType.Red => 'R', TileType.Blue => 'B', TileType.Gem_Red => 'r', TileType.Empty => '.', _ => '?' };
            rows[r] = new string(chars);
        }
        return rows;
    }

    static readonly string[] Ring =
    [
        "........",
        ".RRRR...",
        ".R..R...",
        ".R..R...",
        ".RRRR...",
        "........",
        "........",
        "BBBBBBB.",
    ];

    public static TheoryData<int, int, char, string[]> Fills => new()
    {
        // Inside the ring: only the four cells it closes in, not the outside.
        { 2, 2, 'r', ["........", ".RRRR...", ".RrrR...", ".RrrR...", ".RRRR...", "........", "........", "BBBBBBB."] },
        // The ring itself: its cells only, joined side by side.
        { 1, 1, 'B', ["........", ".BBBB...", ".B..B...", ".B..B...", ".BBBB...", "........", "........", "BBBBBBB."] },
        // Outside: runs round the ring and past the blue row's open end, but not through the ring.
        { 0, 0, 'R', ["RRRRRRRR", "RRRRRRRR", "RR..RRRR", "RR..RRRR", "RRRRRRRR", "RRRRRRRR", "RRRRRRRR", "BBBBBBBR"] },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Fill_covers_the_connected_area_of_the_pressed_cells_type_only(int x, int row, char brush, string[] expected)
    {
        var d = Board(Ring);

        Assert.True(BoardTools.Fill(d, x, row, Cell(brush)));
        Assert.Equal(expected, Picture(d));
    }

    [Fact]
    public void Filling_an_area_with_its_own_type_changes_nothing()
    {
        var d = Board(Ring);
        Assert.False(BoardTools.Fill(d, 1, 1, TileType.Red));
        Assert.Equal(Ring, Picture(d));
    }

    [Fact]
    public void Mirrors_copy_one_half_onto_the_other_and_clear_empties_all()
    {
        var d = Board("RB......", "r.......", "........", "........", "........", "........", "........", "B.......");
        BoardTools.MirrorLeftToRight(d);
        Assert.Equal(["RB....BR", "r......r", "........", "........", "........", "........", "........", "B......B"], Picture(d));

        BoardTools.MirrorTopToBottom(d);
        Assert.Equal(["RB....BR", "r......r", "........", "........", "........", "........", "r......r", "RB....BR"], Picture(d));

        Assert.True(BoardTools.Clear(d));
        Assert.All(Picture(d), r => Assert.Equal("........", r));
        Assert.False(BoardTools.Clear(d));
    }

    // Steps: "p x y" paints red and commits, "s x y" paints without committing (a stroke in progress),
    // "c" commits, "u" undo, "y" redo. Then the red cells, row by row, as "x,y".
    public static TheoryData<string, string> Histories => new()
    {
        { "p 0 0;p 1 0;u", "0,0" },
        { "p 0 0;p 1 0;u;u", "" },
        { "p 0 0;p 1 0;u;u;u;y", "0,0" },
        { "p 0 0;p 1 0;u;y;y", "0,0 1,0" },
        // A new edit after an undo drops what could have been redone.
        { "p 0 0;p 1 0;u;p 2 0;y", "0,0 2,0" },
        // A drag is one step: every cell it painted goes back with one undo.
        { "s 0 0;s 1 0;s 2 0;c;u", "" },
        { "p 5 5;s 0 0;s 1 0;c;u", "5,5" },
        // An undo in the middle of a stroke takes back the stroke so far, and only it.
        { "p 5 5;s 0 0;s 1 0;u", "5,5" },
        // Committing with nothing changed is no step.
        { "p 0 0;c;c;u", "" },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void Undo_and_redo_step_through_committed_edits(string steps, string expected)
    {
        var d = new LevelDraft();
        var h = new EditHistory(d);
        foreach (var step in steps.Split(';'))
        {
            var p = step.Split(' ');
            switch (p[0])
            {
                case "p":
                    BoardTools.Paint(d, int.Parse(p[1]), int.Parse(p[2]), TileType.Red);
                    h.Commit();
                    break;
                case "s":
                    BoardTools.Paint(d, int.Parse(p[1]), int.Parse(p[2]), TileType.Red);
                    break;
                case "c":
                    h.Commit();
                    break;
                case "u":
                    h.Undo();
                    break;
                case "y":
                    h.Redo();
                    break;
            }
        }
        var red = new List<string>();
        for (var r = 0; r < 8; r++)
            for (var x = 0; x < 8; x++)
                if (d[x, r] == TileType.Red)
                    red.Add($"{x},{r}");
        Assert.Equal(expected, string.Join(' ', red));
    }

    [Fact]
    public void Undo_covers_goals_name_and_start_score_and_saving_marks_the_draft_clean()
    {
        var d = new LevelDraft();
        var h = new EditHistory(d);
        Assert.False(h.HasUnsavedChanges);
        d.SetGemGoal(TileType.Gem_Red, 5);
        d.Name = "Ring";
        d.StartScore = 400;
        h.Commit();
        Assert.True(h.HasUnsavedChanges);
        h.MarkSaved();
        Assert.False(h.HasUnsavedChanges);

        h.Undo();
        Assert.Equal((0, "New Level", 0), (d.GemGoal(TileType.Gem_Red), d.Name, d.StartScore));
        Assert.True(h.HasUnsavedChanges);
        h.Redo();
        Assert.Equal((5, "Ring", 400), (d.GemGoal(TileType.Gem_Red), d.Name, d.StartScore));
        Assert.False(h.HasUnsavedChanges);
    }
}
