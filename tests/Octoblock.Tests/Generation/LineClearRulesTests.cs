/*
 * Pins down how a placement's full lines turn into points, combo state and a cleared board. Boards
 * are 64-bit masks in which cell (x, y) is bit x + 8 * y, and ResolveClassicPlacement changes both
 * the mask and the ComboCounter through ref parameters. Most tests feed it one or more boards with
 * a chosen counter and check the result together with both changed values. The last test compares
 * the line masks and the clearing with a plain count over the cells of a Table.
 */
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using static Octoblock.Tests.Generation.GenerationTestKit;

namespace Octoblock.Tests.Generation;

public class LineClearRulesTests
{
    /// <summary>
    /// Shifting this by 8 * y gives row y, and shifting Column0 by x gives column x: Row0 &lt;&lt;
    /// 56 is the top row, Column0 &lt;&lt; 2 the third column.
    /// </summary>
    const ulong Row0 = 0xFFUL;
    const ulong Column0 = 0x0101010101010101UL;

    [Fact]
    public void The_worked_combo_example()
    {
        // Boards that clear: one row, nothing, one column, two rows, then nothing three times.
        ulong[] boards = [Row0 << 8, 1, Column0 << 2, Row0 | (Row0 << 56), 1, 1, 1];
        // These scores follow (multiplier before + 2 * lines) * 10, and the multiplier then grows
        // by the number of lines. The fourth board clears two rows at multiplier 2, giving (2 + 4)
        // * 10 = 60 and a multiplier of 4. A clear sets the chances back to 3, a miss takes one,
        // and the miss that reaches 0 also drops the multiplier to 0.
        int[] lineScores = [20, 0, 30, 60, 0, 0, 0];
        int[] multipliers = [1, 1, 2, 4, 4, 4, 0];
        int[] chances = [3, 2, 3, 3, 2, 1, 0];
        var combo = new ComboCounter();

        for (var i = 0; i < boards.Length; i++)
        {
            // The board is replaced for each step, but combo carries over, so the order of the
            // entries matters.
            var board = boards[i];
            var result = LineClearRules.ResolveClassicPlacement(ref board, ref combo);
            Assert.Equal(lineScores[i], result.LineScore);
            Assert.Equal(multipliers[i], combo.Multiplier);
            Assert.Equal(chances[i], combo.RemainingChances);
        }
    }

    [Fact]
    public void Two_lines_with_no_combo_running()
    {
        // Bit 20 is cell (4, 2), outside both full rows, so it must be the only cell left.
        var board = Row0 | (Row0 << 8) | (1UL << 20);
        var combo = new ComboCounter();

        var result = LineClearRules.ResolveClassicPlacement(ref board, ref combo);

        Assert.Equal(40, result.LineScore);
        Assert.Equal(2, combo.Multiplier);
        Assert.True(combo.IsComboOnGoing);
        Assert.Equal(new ComboChanceChange(true, 3, true, false), result.Chances);
        Assert.Equal(1UL << 20, board);
    }

    [Fact]
    public void A_row_and_a_column_together_collect_fifteen_tiles_once_each()
    {
        var table = Parse("""
            .....X..
            .....X..
            .....X..
            .....X..
            XXXXXXXX
            .X...X..
            .....X..
            .....X.X
            """);
        var board = table.Cells;
        var combo = new ComboCounter { Multiplier = 3, RemainingChances = 1 };

        var result = LineClearRules.ResolveClassicPlacement(ref board, ref combo);

        // The full row is fifth from the top, so y = 3, and the full column is x = 5. They cross
        // at one cell, which counts once: 8 + 8 - 1 = 15.
        Assert.Equal(1 << 3, result.Rows);
        Assert.Equal(1 << 5, result.Cols);
        Assert.Equal(15, result.TilesCollected);
        Assert.Equal((3 + 4) * 10, result.LineScore);
        Assert.Equal(3, result.MultiplierBefore);
        Assert.Equal(WithCells((1, 2), (7, 0)).Cells, board);
    }

    [Fact]
    public void A_placement_that_clears_nothing_with_no_combo_changes_nothing()
    {
        // The counter starts with no chances left, so a miss here must not take the count below
        // zero or report a combo's end.
        ulong board = 0b1011;
        var combo = new ComboCounter();

        var result = LineClearRules.ResolveClassicPlacement(ref board, ref combo);

        Assert.False(result.Matched);
        Assert.False(result.Chances.Changed);
        Assert.Equal(new ComboCounter(), combo);
        Assert.Equal(0b1011UL, board);
    }

    [Fact]
    public void Three_placements_without_a_clear_end_even_a_high_combo()
    {
        var combo = new ComboCounter { Multiplier = 11, RemainingChances = 3, WordIndex = 6 };
        ulong nothing = 1;

        // Takes the chances from 3 to 2 and then 1; the third miss, below, ends the combo.
        for (var i = 0; i < 2; i++)
        {
            var step = LineClearRules.ResolveClassicPlacement(ref nothing, ref combo);
            Assert.True(step.Chances.ShowComboLife);
            Assert.False(step.Chances.ComboEnded);
        }
        var last = LineClearRules.ResolveClassicPlacement(ref nothing, ref combo);
        var board = Row0;
        var next = LineClearRules.ResolveClassicPlacement(ref board, ref combo);

        Assert.True(last.Chances.ComboEnded);
        Assert.True(last.Chances.ShowComboLife);
        // Had the multiplier of 11 survived, this row would score (11 + 2) * 10 = 130; 20 shows a
        // start from zero.
        Assert.Equal(20, next.LineScore);
        Assert.Equal(0, combo.WordIndex);
        Assert.False(next.Chances.ShowComboLife);
    }

    [Fact]
    public void The_word_position_moves_on_and_stops_at_the_last_entry()
    {
        var combo = new ComboCounter();
        var taken = new List<int>();
        for (var i = 0; i < 6; i++)
            taken.Add(combo.TakeWordIndex(4));

        // Each call returns the current position and then moves on, but not past count - 1, here
        // 3.
        Assert.Equal([0, 1, 2, 3, 3, 3], taken);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 30)]
    [InlineData(3, 60)]
    [InlineData(4, 100)]
    [InlineData(5, 170)]
    [InlineData(6, 300)]
    [InlineData(7, 450)]
    [InlineData(8, 600)]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(-1, 0)]
    public void Adventure_line_scores(int lines, int score) =>
        Assert.Equal(score, LineClearRules.GetComboForAdvantureMode(lines));

    [Fact]
    public void Full_lines_and_clearing_match_a_cell_by_cell_count()
    {
        foreach (var table in RandomBoards(2000, seed: 17))
        {
            int rows = 0, cols = 0;
            for (var i = 0; i < 8; i++)
            {
                if (table.IsRowFull(i)) rows |= 1 << i;
                if (table.IsColFull(i)) cols |= 1 << i;
            }
            // Bit i of rows stands for y = i and bit i of cols for x = i, the same layout the
            // rules use for their masks.
            var cells = table.Cells;
            Assert.Equal(rows, LineClearRules.GetFullRows(cells));
            Assert.Equal(cols, LineClearRules.GetFullCols(cells));

            var cleared = LineClearRules.Clear(cells, rows, cols);
            for (var x = 0; x < 8; x++)
                for (var y = 0; y < 8; y++)
                {
                    // A cell goes if either its row or its column is full, so only occupied cells
                    // outside both may remain.
                    var inLine = (rows & (1 << y)) != 0 || (cols & (1 << x)) != 0;
                    Assert.Equal(table[x, y] && !inLine, BoardMask.IsSet(cleared, x, y));
                }
        }
    }
}
