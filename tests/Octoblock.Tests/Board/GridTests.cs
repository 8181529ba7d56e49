/*
 * Exercises the board grid directly, without pointer or keys: turning positions into cells,
 * finding holders by index, judging where a shape may stand, listing full lines and taking in
 * preset tiles. Apart from the rounding theory, the tests build a fresh BoardScene, put tiles on
 * it with Fill or PlaceTile, and then query s.Board. Cells run from (0, 0) at the bottom left to
 * (7, 7), while Fill takes its strings from the top row down, so the first string is y = 7 and the
 * last is y = 0.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;

namespace Octoblock.Tests.Board;

/// <summary>
/// xUnit runs the classes of one collection one after another. Log.Count below reads static state,
/// so an error logged by a class running in parallel could otherwise spoil the count.
/// </summary>
[Collection("Static")]
public sealed class GridTests
{
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 but 3.5 gives 4, and -1.5 gives -2. The result
    /// is not clamped to the board, since 7.5 gives 8, one past the last column, and the z of 42
    /// has no effect.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3.5f, 2, 4)]
    [InlineData(-0.5f, 0.49f, 0, 0)]
    [InlineData(-1.5f, 1.5f, -2, 2)]
    [InlineData(6.5f, 7.5f, 6, 8)]
    [InlineData(3.4999f, 3.5001f, 3, 4)]
    public void Positions_round_to_the_nearest_cell_with_ties_to_even(float x, float y, int ix, int iy) =>
        Assert.Equal(new BoardIndex(ix, iy), Grid.GetIndexByPos(new Vector3(x, y, 42f)));

    [Fact]
    public void Set_up_gives_every_holder_its_cell()
    {
        using var s = new BoardScene();
        // Add returns false for a repeated index, so together with the count of 64 this proves
        // that no two holders share a cell.
        var seen = new HashSet<BoardIndex>();
        foreach (var h in s.Board.TileHolders)
        {
            Assert.Equal(Grid.GetIndexByPos(h.Transform.Position), h.Index);
            Assert.True(seen.Add(h.Index));
            Assert.Same(h, s.Board.GetTileHolderByIndex(h.Index));
        }
        Assert.Equal(64, seen.Count);
        // Lookups just off the board, one column past 7 and one row below 0, answer null instead
        // of throwing.
        Assert.Null(s.Board.GetTileHolderByIndex(new BoardIndex(8, 0)));
        Assert.Null(s.Board.GetTileHolderByIndex(new BoardIndex(0, -1)));
    }

    /// <summary>
    /// The anchor is the shape's lowest x and y. Line3_H at x = 5 covers 5 to 7 and fits, while at
    /// 6 it would reach 8; Line5_V at y = 3 covers 3 to 7, while at 4 it would reach 8.
    /// </summary>
    [Theory]
    [InlineData(ShapeName.Line3_H, 5, 0, true)]
    [InlineData(ShapeName.Line3_H, 6, 0, false)]
    [InlineData(ShapeName.Line3_H, -1, 0, false)]
    [InlineData(ShapeName.OnePoint, 0, -1, false)]
    [InlineData(ShapeName.OnePoint, 7, 7, true)]
    [InlineData(ShapeName.Line5_V, 0, 3, true)]
    [InlineData(ShapeName.Line5_V, 0, 4, false)]
    // The box leaves the board even though the anchor cell itself is empty.
    [InlineData(ShapeName.BigL_TR, 5, 5, true)]
    [InlineData(ShapeName.BigL_TR, 6, 5, false)]
    public void A_shape_fits_only_with_its_whole_box_on_the_board(ShapeName kind, int x, int y, bool valid)
    {
        using var s = new BoardScene();
        var shape = s.Controller.CreateShape(kind, TileType.Blue);
        Assert.Equal(valid, s.Board.ValidateShapeOnGrid(shape, new BoardIndex(x, y)));
    }

    [Fact]
    public void Occupied_and_banned_cells_refuse_a_shape_until_the_ban_is_lifted()
    {
        using var s = new BoardScene();
        var square = s.Controller.CreateShape(ShapeName.Sq2x2, TileType.Blue);
        s.PlaceTile(1, 1, TileType.Red);
        // At (0, 0) the square covers (1, 1), where the red tile lies; at (2, 2) it covers 2 to 3
        // both ways and clears it.
        Assert.False(s.Board.ValidateShapeOnGrid(square, new BoardIndex(0, 0)));
        Assert.True(s.Board.ValidateShapeOnGrid(square, new BoardIndex(2, 2)));

        s.Board.SetBannedTileHolderIndices([new BoardIndex(4, 4)]);
        // The square anchored at (3, 3) reaches the banned (4, 4) with its far corner.
        Assert.False(s.Board.ValidateShapeOnGrid(square, new BoardIndex(3, 3)));
        // The anchor of BigL_TR is not one of its cells, so a ban there does not matter.
        var bigL = s.Controller.CreateShape(ShapeName.BigL_TR, TileType.Blue);
        Assert.True(s.Board.ValidateShapeOnGrid(bigL, new BoardIndex(4, 4)));

        // Setting a list replaces the earlier bans, so an empty one lifts them.
        s.Board.SetBannedTileHolderIndices([]);
        Assert.True(s.Board.ValidateShapeOnGrid(square, new BoardIndex(3, 3)));
    }

    [Fact]
    public void Only_allowed_cells_bans_all_others_in_holder_order_and_shares_a_given_list()
    {
        using var s = new BoardScene();
        s.Board.SetOnlyAllowedTileHolderIndices([new BoardIndex(0, 0), new BoardIndex(1, 0)]);
        var banned = s.Board.BannedTileHolderIndices;
        // 64 cells less the two allowed ones.
        Assert.Equal(62, banned.Count);
        Assert.DoesNotContain(new BoardIndex(0, 0), banned);
        // The expected list is filtered from TileHolders, so this comparison checks the order of
        // the bans as well as their content.
        Assert.Equal(s.Board.TileHolders.Select(h => h.Index).Where(i => i.y > 0 || i.x > 1), banned);
        var line = s.Controller.CreateShape(ShapeName.Line2_H, TileType.Blue);
        Assert.True(s.Board.ValidateShapeOnGrid(line, new BoardIndex(0, 0)));
        // Anchored at (1, 0) the line also needs (2, 0), which is banned.
        Assert.False(s.Board.ValidateShapeOnGrid(line, new BoardIndex(1, 0)));

        var mine = new List<BoardIndex>();
        // The grid keeps this very list: the empty list first lifts the 62 bans, and adding (0, 0)
        // to it afterwards bans that cell with no further call. A caller that reuses its list
        // changes the bans.
        s.Board.SetBannedTileHolderIndices(mine);
        mine.Add(new BoardIndex(0, 0));
        Assert.False(s.Board.ValidateShapeOnGrid(line, new BoardIndex(0, 0)));
    }

    [Fact]
    public void Full_lines_are_listed_in_ascending_order()
    {
        using var s = new BoardScene();
        s.Fill(
            "########",
            "#.......",
            "########",
            "#.......",
            "#.......",
            "#.......",
            "#.......",
            "#.......");
        // The first and third strings are rows 7 and 5, so the ascending answer is the reverse of
        // the order they are written in. Column 0 is full because the eight strings begin with a
        // tile.
        Assert.Equal([5, 7], s.Board.GetFullRows());
        Assert.Equal([0], s.Board.GetFullCols());
        Assert.True(s.Board.IsRowFull(5));
        Assert.False(s.Board.IsRowFull(6));
    }

    [Fact]
    public void Lines_a_shape_would_complete_are_none_when_it_does_not_fit_there()
    {
        using var s = new BoardScene();
        s.Fill(
            "........",
            "........",
            "........",
            "........",
            "........",
            "........",
            "###.####",
            "###.####");
        var line = s.Controller.CreateShape(ShapeName.Line2_V, TileType.Blue);
        // The position has to match the index here, because the cells covered are read from the
        // transform and not from the index passed in.
        line.Transform.Position = new Vector3(3, 0, 0);
        // The two bottom rows lack just x = 3, which the vertical line fills at y = 0 and 1.
        // Column 3 would hold no more than those two tiles, hence the empty list.
        Assert.Equal([0, 1], s.Board.GetRowsShapeCanFill(line, new BoardIndex(3, 0))!);
        Assert.Equal([], s.Board.GetColsShapeCanFill(line, new BoardIndex(3, 0))!);

        // Refused at the passed index: none, which is not the same as an empty list.
        Assert.Null(s.Board.GetRowsShapeCanFill(line, new BoardIndex(2, 0)));
        // From y = 7 the vertical line would reach y = 8, off the board.
        Assert.Null(s.Board.GetColsShapeCanFill(line, new BoardIndex(3, 7)));

        // Validity is judged at the index, coverage at the shape's own position (still catching up).
        line.Transform.Position = new Vector3(5.8f, 4.2f, 0);
        // The position rounds to (6, 4), where rows 4 and 5 are far from full, yet (3, 0) is still
        // a valid index: the answer is an empty list, not null.
        Assert.Equal([], s.Board.GetRowsShapeCanFill(line, new BoardIndex(3, 0))!);
    }

    [Fact]
    public void Any_spot_finds_the_last_free_place_and_nothing_on_a_full_board()
    {
        using var s = new BoardScene();
        var rows = Enumerable.Repeat("########", 8).ToArray();
        // The last string is the bottom row, so the free cells are (6, 0) and (7, 0): room for two
        // side by side, but not for two stacked or three in a row.
        rows[7] = "######..";
        s.Fill(rows);
        Assert.True(s.Board.DoesShapeFitInAnySpot(s.Controller.CreateShape(ShapeName.Line2_H, TileType.Blue)));
        Assert.False(s.Board.DoesShapeFitInAnySpot(s.Controller.CreateShape(ShapeName.Line2_V, TileType.Blue)));
        Assert.False(s.Board.DoesShapeFitInAnySpot(s.Controller.CreateShape(ShapeName.Line3_H, TileType.Blue)));
    }

    [Fact]
    public void A_preset_tile_off_the_board_is_refused_with_an_error_and_one_on_it_replaces_the_old()
    {
        using var s = new BoardScene();
        // x = 8.2 rounds to column 8, one past the edge, although y = 3 is a valid row.
        var outside = s.Controller.baseTileTemplate!.Instantiate(null, new Vector3(8.2f, 3f, 0f));
        Assert.False(s.Board.TryAbsorbPresetTile(outside));
        Assert.Equal(1, Log.Count(LogLevel.Error, "Cannot absorb tile. Tile is not validated on grid."));
        Assert.All(s.Board.TileHolders, h => Assert.Null(h.CurrentTile));

        var first = s.PlaceTile(2, 2, TileType.Red);
        var second = s.PlaceTile(2, 2, TileType.Green);
        Assert.Same(second, s.Holder(2, 2).CurrentTile);
        // Replacing a tile changes what the holder points at but does not destroy the old object;
        // that is left to whoever placed it.
        Assert.False(first.GameObject.IsDestroyed);
    }

    [Fact]
    public void Background_and_cells_show_and_hide_together()
    {
        using var s = new BoardScene();
        s.Board.SetGridBGState(false);
        Assert.False(s.Board.Panel!.ActiveSelf);
        Assert.False(s.Board.EmptyCells!.ActiveSelf);
        s.Board.SetGridBGState(true);
        Assert.True(s.Board.Panel.ActiveSelf && s.Board.EmptyCells.ActiveSelf);
    }
}
