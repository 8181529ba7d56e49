using System.Numerics;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Generation;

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
        // Marking goes first: PlaceShape throws for a cell outside the table, and then no entry is
        // recorded.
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
        var (primary, other) = RowsFirst(horiz.BandCount, vert.BandCount, horiz.BandCount > 0 ? horiz.Bands[0].Points : 0, vert.BandCount > 0 ? vert.Bands[0].Points : 0)
            ? (horiz, vert)
            : (vert, horiz);

        var added = 0;
        if (Take(primary, list, max, ref added))
            return added;
        if (added < max && other.BandCount > 0)
            Take(other, list, max, ref added);
        return added;
    }

    // The run along rows goes first unless it found nothing or its first band scores less than the column run's.
    static bool RowsFirst(int rowBands, int columnBands, int rowPoints, int columnPoints) =>
        rowBands != 0 && (columnBands == 0 || rowPoints >= columnPoints);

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
        var (primary, other) = RowsFirst(horiz.matchingInfos.Count, vert.matchingInfos.Count,
            horiz.matchingInfos.Count > 0 ? horiz.matchingInfos[0].totalPoints : 0, vert.matchingInfos.Count > 0 ? vert.matchingInfos[0].totalPoints : 0)
            ? (horiz, vert)
            : (vert, horiz);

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
                // The list's own length counts too: with two kinds already in it and max 3, one
                // append stops here with added = 1.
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

    internal static void RunHoriz(ulong source, BestFitRun r, SearchTables tables) => Run<AlongRows>(source, r, tables);

    internal static void RunVert(ulong source, BestFitRun r, SearchTables tables) => Run<AlongColumns>(source, r, tables);

    internal static void FillRow(ref ulong w, BestFitRun r, int row, TemplateCache c) => Fill<AlongRows>(ref w, r, row, c);

    internal static void FillCol(ref ulong w, BestFitRun r, int col, TemplateCache c) => Fill<AlongColumns>(ref w, r, col, c);

    // The row search and the column search are one search on the board turned a quarter: an axis says
    // which way it runs, and as a struct type it costs nothing at run time (each axis gets its own code).
    interface IAxis
    {
        static abstract bool Columns { get; }
    }

    struct AlongRows : IAxis
    {
        public static bool Columns => false;
    }

    struct AlongColumns : IAxis
    {
        public static bool Columns => true;
    }

    // The cell `along` a band or line numbered `band`, as a bit index.
    static int Cell<TAxis>(int along, int band)
        where TAxis : struct, IAxis => TAxis.Columns ? band + 8 * along : along + 8 * band;

    static void Propose<TAxis>(ref ulong w, BestFitRun r, TemplateCache c, ShapeName kind, int along, int band)
        where TAxis : struct, IAxis
    {
        if (TAxis.Columns)
            Propose(ref w, r, c, kind, band, along);
        else
            Propose(ref w, r, c, kind, along, band);
    }

    static int LineByte<TAxis>(ulong w, int line)
        where TAxis : struct, IAxis => TAxis.Columns ? BoardMask.ColumnByte(w, line) : BoardMask.RowByte(w, line);

    static ulong Lines<TAxis>(ulong threeOrTwo, int band)
        where TAxis : struct, IAxis => TAxis.Columns ? (threeOrTwo == 3 ? ThreeColumns : TwoColumns) << band : (threeOrTwo == 3 ? ThreeRows : TwoRows) << (8 * band);

    static void Run<TAxis>(ulong source, BestFitRun r, SearchTables tables)
        where TAxis : struct, IAxis
    {
        var w = source;
        var moves = TAxis.Columns ? tables.BToTMoves : tables.LToRMoves;
        var c = tables.Templates;
        // A 2x3 block lies across the search's direction: upright along rows, flat along columns.
        var across = TAxis.Columns ? ShapeName.Rect2x3_H : ShapeName.Rect2x3_V;
        var lengthwise = TAxis.Columns ? ShapeName.Rect2x3_V : ShapeName.Rect2x3_H;
        for (var band = 0; band <= 5; band++)
        {
            var start = r.Count;
            if ((w & Lines<TAxis>(3, band)) == 0)
            {
                Propose<TAxis>(ref w, r, c, ShapeName.Sq3x3, 0, band);
                Propose<TAxis>(ref w, r, c, ShapeName.Sq3x3, 3, band);
                Propose<TAxis>(ref w, r, c, across, 6, band);
                r.AddBand(start, 3, 0);
                continue;
            }
            if (band < 5)
            {
                var bits = LineByte<TAxis>(w, band);
                if (bits == 0xFF)
                    continue;
                if ((w & Lines<TAxis>(2, band)) == 0)
                {
                    Propose<TAxis>(ref w, r, c, lengthwise, 0, band);
                    Propose<TAxis>(ref w, r, c, lengthwise, 3, band);
                    Propose<TAxis>(ref w, r, c, ShapeName.Sq2x2, 6, band);
                    r.AddBand(start, 2, 0);
                    continue;
                }
                if (BitOperations.PopCount((uint)bits) <= 1)
                {
                    Fill<TAxis>(ref w, r, band, c);
                    continue;
                }
            }
            Sweep<TAxis>(ref w, source, r, band, moves);
        }
    }

    static void Fill<TAxis>(ref ulong w, BestFitRun r, int line, TemplateCache c)
        where TAxis : struct, IAxis
    {
        var start = r.Count;
        var points = BitOperations.PopCount((uint)LineByte<TAxis>(w, line));
        for (var n = 0; n < 3; n++)
        {
            var free = ~LineByte<TAxis>(w, line) & 0xFF;
            if (free == 0)
                continue;
            var at = BitOperations.TrailingZeroCount(free);
            // Free cells from here on, stopping at a tile or the edge, at most five.
            var run = Math.Min(BitOperations.TrailingZeroCount(~(free >> at)), 5);
            Propose<TAxis>(ref w, r, c, TAxis.Columns ? GetVertLineShapeNameByLength(run) : GetHorizLineShapeNameByLength(run), at, line);
        }
        w |= TAxis.Columns ? BoardMask.Column0 << line : BoardMask.Row0 << (8 * line);
        r.AddBand(start, 1, points);
    }

    static void Sweep<TAxis>(ref ulong w, ulong source, BestFitRun r, int band, PatternMove[] moves)
        where TAxis : struct, IAxis
    {
        var start = r.Count;
        var retries = SweepRetries;
        // The block's trailing edge: its left column along rows, its bottom row along columns.
        var trailing = TAxis.Columns ? 7UL : BlockLeftColumn;
        for (var along = 0; along <= 5; along++)
        {
            var shift = Cell<TAxis>(along, band);
            if (along != 5 && ((w >> shift) & trailing) == trailing)
                continue;
            var code = TAxis.Columns ? BoardMask.Code3x3(w, band, along) : BoardMask.Code3x3(w, along, band);
            if (code == FullPattern)
                continue;
            ref readonly var e = ref moves[code];
            w |= e.Mask << shift;
            if (TAxis.Columns)
                r.Add(e.Kind, band + e.OffsetX, along + e.OffsetY);
            else
                r.Add(e.Kind, along + e.OffsetX, band + e.OffsetY);
            if (retries >= 1 && ((w >> shift) & Block) != Block)
            {
                retries--;
                along--;
            }
        }
        // Full lines of the band in the working copy; their tiles counted on the caller's board.
        var full = (ulong)(uint)(TAxis.Columns ? BoardMask.FullColumns(w) : BoardMask.FullRows(w)) & (7UL << band);
        var lines = BitOperations.PopCount(full);
        var points = 0;
        while (full != 0)
        {
            var line = BitOperations.TrailingZeroCount(full);
            points += BitOperations.PopCount(source & (TAxis.Columns ? BoardMask.Column0 << line : BoardMask.Row0 << (8 * line)));
            full &= full - 1;
        }
        r.AddBand(start, lines, points);
    }
}
