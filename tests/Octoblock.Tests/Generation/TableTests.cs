/*
 * Tests the 8 by 8 board that shapes are placed on: filling, placement, row, column and block
 * queries, stored counters and cloning. Cells are addressed as x then y, and the last line of a
 * drawn board is y = 0. Most tests use small boards with answers worked out by hand, and the last
 * one compares the same queries with a separate reference board on 400 generated tables.
 */
using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;
using static Octoblock.Tests.Generation.GenerationTestKit;

namespace Octoblock.Tests.Generation;

public class TableTests
{
    static ShapeTemplate T(ShapeName kind) => ShapeTemplates.Get(kind);

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(16, 0.25f)]
    [InlineData(64, 1f)]
    public void Filled_fraction_is_cells_over_64(int cells, float expected)
    {
        var t = new Table();
        // Cells fill row by row: 16 of them are rows 0 and 1, and 16 / 64 = 0.25 is exact in a
        // float, so no tolerance is needed.
        for (var i = 0; i < cells; i++)
            t[i % 8, i / 8] = true;

        Assert.Equal(cells, t.GetNumOfFilledTiles());
        Assert.Equal(expected, t.GetPercentageOfFilledTiles());
    }

    [Fact]
    public void PlaceShape_over_occupied_cells_keeps_them_and_touches_nothing_else()
    {
        var t = WithCells((1, 1), (2, 1), (6, 6));

        // The square covers (1, 1), (2, 1), (1, 2) and (2, 2), of which the first two are taken.
        // PlaceShape does not refuse the overlap, so callers that care must ask CanShapeBePlaced
        // first.
        t.PlaceShape(T(ShapeName.Sq2x2), 1, 1);

        Assert.Equal(WithCells((1, 1), (2, 1), (1, 2), (2, 2), (6, 6)).Cells, t.Cells);
    }

    /// <summary>
    /// A shape five wide has x = 3 as its last anchor, since 3 + 4 = 7; from 4 it would reach
    /// column 8. The occupied cells in the passing rows lie inside the shape's box but in its
    /// holes.
    /// </summary>
    public static TheoryData<ShapeName, string, int, int, bool> PlacementCases => new()
    {
        { ShapeName.Line5_H, "", 4, 0, false },
        { ShapeName.Line5_H, "", 3, 0, true },
        { ShapeName.Line5_V, "", 0, 3, true },
        { ShapeName.Line5_V, "", 0, 4, false },
        // The anchor cell is not part of this kind.
        { ShapeName.BigL_TR, "5,5", 5, 5, true },
        { ShapeName.BigL_TR, "7,7", 5, 5, false },
        { ShapeName.PP3V, "0,0 1,0 2,1", 0, 0, true },
        { ShapeName.PP3V, "1,1", 0, 0, false },
        { ShapeName.OnePoint, "", -1, 0, false },
        { ShapeName.OnePoint, "", 7, 7, true },
        { ShapeName.OnePoint, "", 8, 0, false },
    };

    [Theory]
    [MemberData(nameof(PlacementCases))]
    public void CanShapeBePlaced_tests_the_box_and_every_covered_cell(ShapeName kind, string occupied, int x, int y, bool expected)
    {
        var t = new Table();
        foreach (var cell in occupied.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var xy = cell.Split(',');
            t[int.Parse(xy[0]), int.Parse(xy[1])] = true;
        }

        Assert.Equal(expected, t.CanShapeBePlaced(T(kind), x, y));
    }

    [Fact]
    public void A_three_by_three_fits_nowhere_once_every_block_holds_a_tile()
    {
        // Any three neighbouring indices from 0 to 7 include 2 or 5, so these four tiles touch
        // every possible block. Without (5, 5), the block anchored at (3, 3) is free.
        var blocked = WithCells((2, 2), (5, 2), (2, 5), (5, 5));
        var almost = WithCells((2, 2), (5, 2), (2, 5));

        Assert.False(blocked.CanShapeBePlacedInAnyPos(T(ShapeName.Sq3x3)));
        Assert.True(blocked.CanShapeBePlacedInAnyPos(T(ShapeName.Rect2x3_H)));
        Assert.True(almost.CanShapeBePlacedInAnyPos(T(ShapeName.Sq3x3)));
    }

    [Fact]
    public void Rows_are_fixed_y_and_columns_fixed_x()
    {
        // The cell has different x and y, so a table that swapped rows and columns would fail
        // these checks.
        var t = WithCells((7, 0));

        Assert.True(t.IsRowEmpty(7));
        Assert.False(t.IsColEmpty(7));
        Assert.False(t.IsRowEmpty(0));
        Assert.Equal(1, t.GetRowFilledCount(0));
        Assert.Equal(1, t.GetColFilledCount(7));
    }

    [Fact]
    public void Full_lines_and_blocks()
    {
        var t = Parse("""
            X.......
            X.......
            X.......
            X.......
            X.......
            XXX.....
            XXX.....
            XXXXXXXX
            """);

        Assert.True(t.IsRowFull(0));
        Assert.False(t.IsRowFull(1));
        Assert.True(t.IsColFull(0));
        Assert.False(t.IsColFull(1));
        // The block covers x and y from 0 to 2. Moved one to the right it takes in (3, 1), which
        // is free.
        Assert.True(t.IsPart3x3Full(0, 0));
        Assert.False(t.IsPart3x3Full(1, 0));
    }

    [Fact]
    public void Counters_follow_the_first_and_second_index_after_Recalculate()
    {
        var t = WithCells((2, 0), (2, 1), (2, 5), (4, 5));
        // Setting cells leaves the counters alone: they stay at zero until something recalculates
        // them.
        Assert.All(t.numOfFilledInRow, n => Assert.Equal(0, n));

        t.Recalculate();

        // Here "row" is indexed by x: three tiles have x = 2 and one has x = 4. That is the other
        // way round from GetRowFilledCount, which takes y, so the two must not be mixed.
        Assert.Equal([0, 0, 3, 0, 1, 0, 0, 0], t.numOfFilledInRow);
        Assert.Equal([1, 1, 0, 0, 0, 2, 0, 0], t.numOfFilledInColumn);
    }

    [Fact]
    public void A_clone_shares_nothing_with_its_source()
    {
        var source = WithCells((3, 3));
        var clone = source.Clone();

        clone[4, 4] = true;
        clone.PlaceShape(T(ShapeName.Line3_H), 0, 0);
        source.Recalculate();

        Assert.False(source[4, 4]);
        Assert.False(source[0, 0]);
        // Only the source had Recalculate called on it, so Clone or PlaceShape has to refresh the
        // clone's own counters. The one tile with x = 3 is the copied (3, 3).
        Assert.Equal(1, clone.numOfFilledInRow[3]);
        Assert.NotSame(source.numOfFilledInRow, clone.numOfFilledInRow);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 8)]
    [InlineData(8, 3)]
    public void Cells_off_the_table_throw_like_an_array(int x, int y)
    {
        // The cells are packed into bits, so without a range check an index off the table could
        // land on another cell's bit.
        var t = new Table();
        Assert.Throws<ArgumentOutOfRangeException>(() => t[x, y]);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Set(x, y, true));
    }

    [Fact]
    public void Every_operation_answers_as_a_plain_bool_array_does()
    {
        foreach (var table in RandomBoards(400, seed: 11))
        {
            var board = ReferenceGenerator.Board.FromTable(table);
            Assert.Equal(board.Filled(), table.GetNumOfFilledTiles());
            for (var i = 0; i < 8; i++)
            {
                Assert.Equal(board.RowFull(i), table.IsRowFull(i));
                Assert.Equal(board.ColFull(i), table.IsColFull(i));
                Assert.Equal(board.RowEmpty(i), table.IsRowEmpty(i));
                Assert.Equal(board.ColEmpty(i), table.IsColEmpty(i));
                Assert.Equal(board.RowCount(i), table.GetRowFilledCount(i));
                Assert.Equal(board.ColCount(i), table.GetColFilledCount(i));
            }
            // Five is the last anchor of a 3 by 3 block, as 5 + 2 = 7.
            for (var x = 0; x <= 5; x++)
                for (var y = 0; y <= 5; y++)
                    Assert.Equal(board.BlockFull(x, y), table.IsPart3x3Full(x, y));
            foreach (var shape in ShapeTemplates.All)
            {
                // The anchors run past both edges because a placement query must answer false
                // there, where direct cell access throws.
                for (var x = -2; x <= 9; x++)
                    for (var y = -2; y <= 9; y++)
                        Assert.Equal(board.CanPlace(shape, x, y), table.CanShapeBePlaced(shape, x, y));
                Assert.Equal(board.CanPlaceAnywhere(shape), table.CanShapeBePlacedInAnyPos(shape));
            }
        }
    }
}
