using System.Numerics;

namespace Octoblock.Game;

public static partial class ShapeSetAlgorithm
{
    const ulong ThreeRows = 0xFFFFFFUL;
    const ulong TwoRows = 0xFFFFUL;
    /// <summary>
    /// Multiplying by 7 repeats column 0 in columns 1 and 2; a shift of up to 5 keeps the three
    /// columns on the board.
    /// </summary>
    const ulong ThreeColumns = BoardMask.Column0 * 7;
    const ulong TwoColumns = BoardMask.Column0 * 3;
    const ulong BlockLeftColumn = 0x010101UL;
    const ulong Block = 0x070707UL;
    /// <summary>
    /// Extra visits a whole sweep may spend on blocks that are not yet full. With six block
    /// positions this bounds a sweep at 16 turns, even if a move adds no new cell.
    /// </summary>
    const int SweepRetries = 10;

    /// <summary>Best-fit run along rows; the given table is not changed.</summary>
    public static AllSuitableShapesInfo GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref Table table)
    {
        var result = new AllSuitableShapesInfo();
        RunHoriz(table.Cells, result, PrepareSearch());
        return result;
    }

    /// <summary>Best-fit run along columns; the given table is not changed.</summary>
    public static AllSuitableShapesInfo GetAllSuitableShapesInfoFittingBestInTable_Vert(ref Table table)
    {
        var result = new AllSuitableShapesInfo();
        RunVert(table.Cells, result, PrepareSearch());
        return result;
    }

    /// <summary>Fills a nearly empty row of the working table with up to three horizontal runs, then marks the whole row.</summary>
    public static void FillTheLowFilledRow(ref Table table, ref AllSuitableShapesInfo info, int row)
    {
        // Cells is a property and cannot be passed by ref, so the bits go through a local and are
        // written back. The table's counters stay as they were until Recalculate.
        var w = table.Cells;
        FillRow(ref w, info, row, GetTemplateCache());
        table.Cells = w;
    }

    /// <summary>Fills a nearly empty column of the working table with up to three vertical runs, then marks the whole column.</summary>
    public static void FillTheLowFilledCol(ref Table table, ref AllSuitableShapesInfo info, int col)
    {
        var w = table.Cells;
        FillCol(ref w, info, col, GetTemplateCache());
        table.Cells = w;
    }

    /// <summary>The one way a proposal is made: mark the shape on the working table, then record it.</summary>
    public static void AddSuitableShapeInfoToList(ref Table table, ref List<ShapeInfo> list, ShapeTemplate shape, int x, int y)
    {
        // Marking goes first: PlaceShape throws for a cell outside the table, and then no entry is
        // recorded.
        table.PlaceShape(shape, x, y);
        list.Add(new ShapeInfo(shape.ShapeName, x, y));
    }

    /// <summary>Appends best-fitting kinds to the tray's list; both results must be sorted.</summary>
    public static void AddBestSuitingShapesToList(ref AllSuitableShapesInfo horiz, ref AllSuitableShapesInfo vert, ref List<ShapeName> shapeNames, int maxShapesToAdd) =>
        AddBestSuiting(horiz, vert, shapeNames, maxShapesToAdd);

    /// <summary>
    /// The cache is fetched first because EnsureMoves rebuilds the move tables when the cache
    /// object or the pattern version has changed. The sweeps read those tables without checking
    /// them. Throws when Context is not set.
    /// </summary>
    static TemplateCache PrepareSearch()
    {
        var templates = GetTemplateCache();
        EnsureMoves(templates);
        return templates;
    }

    /// <summary>Returns how many kinds it appended.</summary>
    static int AddBestSuiting(AllSuitableShapesInfo horiz, AllSuitableShapesInfo vert, List<ShapeName> list, int max)
    {
        // The result whose first band has more points is drained first, which is why both must be
        // sorted; horiz wins a tie. With both empty, nothing is appended and 0 is returned.
        AllSuitableShapesInfo primary, other;
        if (horiz.matchingInfos.Count == 0)
            (primary, other) = (vert, horiz);
        else if (vert.matchingInfos.Count == 0)
            (primary, other) = (horiz, vert);
        else if (horiz.matchingInfos[0].totalPoints >= vert.matchingInfos[0].totalPoints)
            (primary, other) = (horiz, vert);
        else
            (primary, other) = (vert, horiz);

        var added = 0;
        if (Take(primary, list, max, ref added))
            return added;
        // The running count carries over, so max covers both results together.
        if (added < max && other.matchingInfos.Count > 0)
            Take(other, list, max, ref added);
        return added;
    }

    /// <summary>True when the limit stopped it (checked after every append).</summary>
    static bool Take(AllSuitableShapesInfo from, List<ShapeName> list, int max, ref int added)
    {
        foreach (var band in from.matchingInfos)
        {
            foreach (var i in band.indices)
            {
                list.Add(from.allShapeInfos[i].shapeName);
                added++;
                // The list's own length counts too: with two kinds already in it and max 3, one
                // append stops here with added = 1.
                if (added >= max || list.Count > 2)
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// There is no bounds test: bits past column 7 would spill into the next row and bits past row
    /// 7 would be lost, so the spot must suit the shape. A kind without a template is recorded with
    /// index −1 but still marks its catalogue footprint.
    /// </summary>
    static void Propose(ref ulong w, AllSuitableShapesInfo r, TemplateCache c, ShapeName kind, int x, int y)
    {
        var k = (int)kind;
        w |= c.KindMask[k] << (x + 8 * y);
        r.allShapeInfos.Add(new ShapeInfo(kind, c.FirstOfKind[k], x, y));
    }

    static void RunHoriz(ulong source, AllSuitableShapesInfo r, TemplateCache c)
    {
        // On an empty board the pass at row 0 fills rows 0 to 2, so rows 1 and 2 are skipped as
        // full; row 3 fills 3 to 5, and row 5 sweeps what is left in 6 and 7.
        var w = source;
        for (var row = 0; row <= 5; row++)
        {
            var start = r.allShapeInfos.Count;
            if ((w & (ThreeRows << (8 * row))) == 0)
            {
                // Widths 3 + 3 + 2 cover the eight columns. The band scores 0 points because no
                // tile lay in these rows.
                Propose(ref w, r, c, ShapeName.Sq3x3, 0, row);
                Propose(ref w, r, c, ShapeName.Sq3x3, 3, row);
                Propose(ref w, r, c, ShapeName.Rect2x3_V, 6, row);
                r.AddBand(start, 3, 0);
                continue;
            }
            // Row 5 takes no shortcut below, because rows 6 and 7 have no pass of their own: even
            // when row 5 is full, gaps above it still need the sweep.
            if (row < 5)
            {
                var rowBits = BoardMask.RowByte(w, row);
                if (rowBits == 0xFF)
                    continue;
                if ((w & (TwoRows << (8 * row))) == 0)
                {
                    Propose(ref w, r, c, ShapeName.Rect2x3_H, 0, row);
                    Propose(ref w, r, c, ShapeName.Rect2x3_H, 3, row);
                    Propose(ref w, r, c, ShapeName.Sq2x2, 6, row);
                    r.AddBand(start, 2, 0);
                    continue;
                }
                if (BitOperations.PopCount((uint)rowBits) <= 1)
                {
                    FillRow(ref w, r, row, c);
                    continue;
                }
            }
            SweepRow(ref w, source, r, row);
        }
    }

    /// <summary>
    /// Mirrors RunHoriz with x and y swapped: heights 3 + 3 + 2 fill empty columns, and the pass at
    /// column 5 also has to deal with columns 6 and 7.
    /// </summary>
    static void RunVert(ulong source, AllSuitableShapesInfo r, TemplateCache c)
    {
        var w = source;
        for (var col = 0; col <= 5; col++)
        {
            var start = r.allShapeInfos.Count;
            if ((w & (ThreeColumns << col)) == 0)
            {
                Propose(ref w, r, c, ShapeName.Sq3x3, col, 0);
                Propose(ref w, r, c, ShapeName.Sq3x3, col, 3);
                Propose(ref w, r, c, ShapeName.Rect2x3_H, col, 6);
                r.AddBand(start, 3, 0);
                continue;
            }
            if (col < 5)
            {
                var colBits = BoardMask.ColumnByte(w, col);
                if (colBits == 0xFF)
                    continue;
                if ((w & (TwoColumns << col)) == 0)
                {
                    Propose(ref w, r, c, ShapeName.Rect2x3_V, col, 0);
                    Propose(ref w, r, c, ShapeName.Rect2x3_V, col, 3);
                    Propose(ref w, r, c, ShapeName.Sq2x2, col, 6);
                    r.AddBand(start, 2, 0);
                    continue;
                }
                if (BitOperations.PopCount((uint)colBits) <= 1)
                {
                    FillCol(ref w, r, col, c);
                    continue;
                }
            }
            SweepColumn(ref w, source, r, col);
        }
    }

    static void FillRow(ref ulong w, AllSuitableShapesInfo r, int row, TemplateCache c)
    {
        var start = r.allShapeInfos.Count;
        // Counted before the first run, so cells proposed here earn no points.
        var points = BitOperations.PopCount((uint)BoardMask.RowByte(w, row));
        // Three runs are enough for a row with at most one tile. A tile at x = 6 gives lengths 5,
        // 1 and 1 at x = 0, 5 and 7; an empty row takes 5 + 3 and the third turn finds nothing
        // free.
        for (var n = 0; n < 3; n++)
        {
            var free = ~BoardMask.RowByte(w, row) & 0xFF;
            if (free == 0)
                continue;
            var x = BitOperations.TrailingZeroCount(free);
            // Free cells from x rightwards, stopping at a tile or the edge, at most five.
            var run = Math.Min(BitOperations.TrailingZeroCount(~(free >> x)), 5);
            Propose(ref w, r, c, GetHorizLineShapeNameByLength(run), x, row);
        }
        // Makes the row full whatever the runs covered, so the one line recorded below agrees with
        // the working mask.
        w |= BoardMask.Row0 << (8 * row);
        r.AddBand(start, 1, points);
    }

    /// <summary>
    /// FillRow turned upright: bit y of the column byte is row y, so the lowest free bit is the
    /// bottom of the next gap and runs grow upwards.
    /// </summary>
    static void FillCol(ref ulong w, AllSuitableShapesInfo r, int col, TemplateCache c)
    {
        var start = r.allShapeInfos.Count;
        var points = BitOperations.PopCount((uint)BoardMask.ColumnByte(w, col));
        for (var n = 0; n < 3; n++)
        {
            var free = ~BoardMask.ColumnByte(w, col) & 0xFF;
            if (free == 0)
                continue;
            var y = BitOperations.TrailingZeroCount(free);
            var run = Math.Min(BitOperations.TrailingZeroCount(~(free >> y)), 5);
            Propose(ref w, r, c, GetVertLineShapeNameByLength(run), col, y);
        }
        w |= BoardMask.Column0 << col;
        r.AddBand(start, 1, points);
    }

    static void SweepRow(ref ulong w, ulong source, AllSuitableShapesInfo r, int row)
    {
        var start = r.allShapeInfos.Count;
        var retries = SweepRetries;
        for (var bx = 0; bx <= 5; bx++)
        {
            var shift = bx + 8 * row;
            // A complete left column ends the work on this block, since the next position covers
            // its other two columns. The block at 5 has no successor, so columns 6 and 7 must be
            // handled there.
            if (bx != 5 && ((w >> shift) & BlockLeftColumn) == BlockLeftColumn)
                continue;
            var code = BoardMask.Code3x3(w, bx, row);
            if (code == FullPattern)
                continue;
            ref readonly var e = ref LToRMoves[code];
            // The mask already includes the offset inside the block, so only the block's corner is
            // added. With bx = 2, row = 1 and offset (1, 0), shift is 10 and the entry is recorded
            // at (3, 1), which is bit 11.
            w |= e.Mask << shift;
            r.allShapeInfos.Add(new ShapeInfo(e.Kind, e.ShapeIndex, bx + e.OffsetX, row + e.OffsetY));
            if (retries >= 1 && ((w >> shift) & Block) != Block)
            {
                // Cancels the loop's step so the same block is read again with the new cells. If
                // its left column is now complete, the test at the top moves on, except at bx = 5.
                retries--;
                bx--;
            }
        }
        // Fullness is read from the working mask but points from source: a row completed from 3
        // existing tiles and 5 proposed cells adds 3.
        int lines = 0, points = 0;
        for (var y = row; y < row + 3; y++)
        {
            if (BoardMask.RowByte(w, y) == 0xFF)
            {
                lines++;
                points += BitOperations.PopCount((uint)BoardMask.RowByte(source, y));
            }
        }
        r.AddBand(start, lines, points);
    }

    /// <summary>
    /// SweepRow turned upright: the block climbs from y = 0 to 5 over three fixed columns, using
    /// the moves chosen for completing bottom rows.
    /// </summary>
    static void SweepColumn(ref ulong w, ulong source, AllSuitableShapesInfo r, int col)
    {
        var start = r.allShapeInfos.Count;
        var retries = SweepRetries;
        for (var by = 0; by <= 5; by++)
        {
            var shift = col + 8 * by;
            // The low three bits are the block's bottom row; once complete, the next position up
            // covers the other two rows, except at the top block.
            if (by != 5 && ((w >> shift) & 7) == 7)
                continue;
            var code = BoardMask.Code3x3(w, col, by);
            if (code == FullPattern)
                continue;
            ref readonly var e = ref BToTMoves[code];
            w |= e.Mask << shift;
            r.allShapeInfos.Add(new ShapeInfo(e.Kind, e.ShapeIndex, col + e.OffsetX, by + e.OffsetY));
            if (retries >= 1 && ((w >> shift) & Block) != Block)
            {
                retries--;
                by--;
            }
        }
        // Scores columns as SweepRow scores rows, counting only tiles present in source.
        int lines = 0, points = 0;
        for (var x = col; x < col + 3; x++)
        {
            if (BoardMask.ColumnByte(w, x) == 0xFF)
            {
                lines++;
                points += BitOperations.PopCount((uint)BoardMask.ColumnByte(source, x));
            }
        }
        r.AddBand(start, lines, points);
    }
}
