using System.Numerics;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Generation;

public static partial class ShapeSetAlgorithm
{
    const ulong ThreeRows = 0xFFFFFFUL;
    const ulong TwoRows = 0xFFFFUL;
    const ulong ThreeColumns = BoardMask.Column0 * 7;
    const ulong TwoColumns = BoardMask.Column0 * 3;
    const ulong BlockLeftColumn = 0x010101UL;
    const ulong Block = 0x070707UL;
    const int SweepRetries = 10;

    /// <summary>Best-fit run along rows; the given table is not changed.</summary>
    public static AllSuitableShapesInfo GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref Table table) =>
        Game.GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref table);

    /// <summary>Best-fit run along columns; the given table is not changed.</summary>
    public static AllSuitableShapesInfo GetAllSuitableShapesInfoFittingBestInTable_Vert(ref Table table) =>
        Game.GetAllSuitableShapesInfoFittingBestInTable_Vert(ref table);

    /// <summary>Fills a nearly empty row of the working table with up to three horizontal runs, then marks the whole row.</summary>
    public static void FillTheLowFilledRow(ref Table table, ref AllSuitableShapesInfo info, int row) =>
        Game.FillTheLowFilledRow(ref table, ref info, row);

    /// <summary>Fills a nearly empty column of the working table with up to three vertical runs, then marks the whole column.</summary>
    public static void FillTheLowFilledCol(ref Table table, ref AllSuitableShapesInfo info, int col) =>
        Game.FillTheLowFilledCol(ref table, ref info, col);

    /// <summary>The one way a proposal is made: mark the shape on the working table, then record it.</summary>
    public static void AddSuitableShapeInfoToList(ref Table table, ref List<ShapeInfo> list, ShapeTemplate shape, int x, int y)
    {
        table.PlaceShape(shape, x, y);
        list.Add(new ShapeInfo(shape.ShapeName, x, y));
    }

    /// <summary>Appends best-fitting kinds to the tray's list; both results must be sorted.</summary>
    public static void AddBestSuitingShapesToList(ref AllSuitableShapesInfo horiz, ref AllSuitableShapesInfo vert, ref List<ShapeName> shapeNames, int maxShapesToAdd) =>
        AddBestSuiting(horiz, vert, shapeNames, maxShapesToAdd);

    /// <summary>Bit of a kind in a set of kinds; kinds outside 0..63 have none.</summary>
    internal static ulong KindBit(ShapeName kind) => (uint)kind < 64 ? 1UL << (int)kind : 0;

    /// <summary>As the public one, on the compact runs; returns how many kinds it appended.</summary>
    internal static int AddBestSuiting(BestFitRun horiz, BestFitRun vert, List<ShapeName> list, int max)
    {
        BestFitRun primary, other;
        if (horiz.BandCount == 0)
            (primary, other) = (vert, horiz);
        else if (vert.BandCount == 0)
            (primary, other) = (horiz, vert);
        else if (horiz.Bands[0].Points >= vert.Bands[0].Points)
            (primary, other) = (horiz, vert);
        else
            (primary, other) = (vert, horiz);

        var added = 0;
        if (Take(primary, list, max, ref added))
            return added;
        if (added < max && other.BandCount > 0)
            Take(other, list, max, ref added);
        return added;
    }

    static bool Take(BestFitRun from, List<ShapeName> list, int max, ref int added)
    {
        var proposals = from.Proposals;
        for (var b = 0; b < from.BandCount; b++)
        {
            ref readonly var band = ref from.Bands[b];
            for (var i = band.Start; i < band.End; i++)
            {
                list.Add(proposals[i].Kind);
                added++;
                if (added >= max || list.Count > 2)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Returns how many kinds it appended.</summary>
    static int AddBestSuiting(AllSuitableShapesInfo horiz, AllSuitableShapesInfo vert, List<ShapeName> list, int max)
    {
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
                if (added >= max || list.Count > 2)
                    return true;
            }
        }
        return false;
    }

    static void Propose(ref ulong w, BestFitRun r, TemplateCache c, ShapeName kind, int x, int y)
    {
        w |= c.KindMask[(int)kind] << (x + 8 * y);
        r.Add(kind, x, y);
    }

    internal static void RunHoriz(ulong source, BestFitRun r, SearchTables tables)
    {
        var w = source;
        var moves = tables.LToRMoves;
        var c = tables.Templates;
        for (var row = 0; row <= 5; row++)
        {
            var start = r.Count;
            if ((w & (ThreeRows << (8 * row))) == 0)
            {
                Propose(ref w, r, c, ShapeName.Sq3x3, 0, row);
                Propose(ref w, r, c, ShapeName.Sq3x3, 3, row);
                Propose(ref w, r, c, ShapeName.Rect2x3_V, 6, row);
                r.AddBand(start, 3, 0);
                continue;
            }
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
            SweepRow(ref w, source, r, row, moves);
        }
    }

    internal static void RunVert(ulong source, BestFitRun r, SearchTables tables)
    {
        var w = source;
        var moves = tables.BToTMoves;
        var c = tables.Templates;
        for (var col = 0; col <= 5; col++)
        {
            var start = r.Count;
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
            SweepColumn(ref w, source, r, col, moves);
        }
    }

    internal static void FillRow(ref ulong w, BestFitRun r, int row, TemplateCache c)
    {
        var start = r.Count;
        var points = BitOperations.PopCount((uint)BoardMask.RowByte(w, row));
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
        w |= BoardMask.Row0 << (8 * row);
        r.AddBand(start, 1, points);
    }

    internal static void FillCol(ref ulong w, BestFitRun r, int col, TemplateCache c)
    {
        var start = r.Count;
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

    static void SweepRow(ref ulong w, ulong source, BestFitRun r, int row, PatternMove[] moves)
    {
        var start = r.Count;
        var retries = SweepRetries;
        for (var bx = 0; bx <= 5; bx++)
        {
            var shift = bx + 8 * row;
            if (bx != 5 && ((w >> shift) & BlockLeftColumn) == BlockLeftColumn)
                continue;
            var code = BoardMask.Code3x3(w, bx, row);
            if (code == FullPattern)
                continue;
            ref readonly var e = ref moves[code];
            w |= e.Mask << shift;
            r.Add(e.Kind, bx + e.OffsetX, row + e.OffsetY);
            if (retries >= 1 && ((w >> shift) & Block) != Block)
            {
                retries--;
                bx--;
            }
        }
        // Full rows of the band in the working copy; their tiles counted on the caller's board.
        var full = (ulong)(uint)BoardMask.FullRows(w) & (7UL << row);
        var lines = BitOperations.PopCount(full);
        var points = 0;
        while (full != 0)
        {
            var y = BitOperations.TrailingZeroCount(full);
            points += BitOperations.PopCount((uint)BoardMask.RowByte(source, y));
            full &= full - 1;
        }
        r.AddBand(start, lines, points);
    }

    static void SweepColumn(ref ulong w, ulong source, BestFitRun r, int col, PatternMove[] moves)
    {
        var start = r.Count;
        var retries = SweepRetries;
        for (var by = 0; by <= 5; by++)
        {
            var shift = col + 8 * by;
            if (by != 5 && ((w >> shift) & 7) == 7)
                continue;
            var code = BoardMask.Code3x3(w, col, by);
            if (code == FullPattern)
                continue;
            ref readonly var e = ref moves[code];
            w |= e.Mask << shift;
            r.Add(e.Kind, col + e.OffsetX, by + e.OffsetY);
            if (retries >= 1 && ((w >> shift) & Block) != Block)
            {
                retries--;
                by--;
            }
        }
        var full = (ulong)(uint)BoardMask.FullColumns(w) & (7UL << col);
        var lines = BitOperations.PopCount(full);
        var points = 0;
        while (full != 0)
        {
            var x = BitOperations.TrailingZeroCount(full);
            points += BitOperations.PopCount(source & (BoardMask.Column0 << x));
            full &= full - 1;
        }
        r.AddBand(start, lines, points);
    }
}
