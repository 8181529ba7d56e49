using System.Numerics;

namespace Octoblock.Game.Model;

/// <summary>
/// Bit tricks over a board held as 64 bits, bit x + 8 × y. Shared by the generator, the line rules
/// and the tools; every helper is pure and allocation-free.
/// </summary>
public static class BoardMask
{
    public const ulong Column0 = 0x0101010101010101UL;
    public const ulong Row0 = 0xFFUL;
    public const ulong Full = ulong.MaxValue;

    // Gathers bits 0, 8, …, 56 into bits 56 to 63 (the products never overlap, so no carries).
    const ulong GatherColumn0 = 0x0102040810204080UL;

    public static ulong Bit(int x, int y) => 1UL << (x + 8 * y);

    public static bool IsSet(ulong cells, int x, int y) => (cells & Bit(x, y)) != 0;

    /// <summary>Row y as a byte, bit x = cell (x, y).</summary>
    public static int RowByte(ulong cells, int y) => (int)((cells >> (8 * y)) & Row0);

    /// <summary>Column x as a byte, bit y = cell (x, y).</summary>
    public static int ColumnByte(ulong cells, int x) => (int)((((cells >> x) & Column0) * GatherColumn0) >> 56);

    /// <summary>Occupancy code of the 3 × 3 block with lower-left cell (x, y): bit dx + 3 × dy; x and y 0 to 5.</summary>
    public static int Code3x3(ulong cells, int x, int y)
    {
        var b = cells >> (x + 8 * y);
        return (int)((b & 7) | ((b >> 5) & 0x38) | ((b >> 10) & 0x1C0));
    }

    /// <summary>Footprint of a list of offsets as bits at the origin; offsets must lie in 0..7.</summary>
    public static ulong FromOffsets(IReadOnlyList<BoardIndex> offsets)
    {
        ulong m = 0;
        for (var i = 0; i < offsets.Count; i++)
        {
            var o = offsets[i];
            if ((uint)o.x < 8 && (uint)o.y < 8)
                m |= Bit(o.x, o.y);
        }
        return m;
    }

    /// <summary>Anchors (x, y) with x ≤ 7 − maxX and y ≤ 7 − maxY, as bits.</summary>
    public static ulong AnchorsInside(int maxX, int maxY)
    {
        if ((uint)maxX > 7 || (uint)maxY > 7)
            return 0;
        var rowPart = (1UL << (8 - maxX)) - 1;
        var rows = maxY == 0 ? Full : (1UL << (8 * (8 - maxY))) - 1;
        return rows & (rowPart * Column0);
    }

    /// <summary>Every anchor at which a footprint lies on the board and covers only free cells, as bits.</summary>
    public static ulong FittingAnchors(ulong cells, ulong footprint, int maxX, int maxY)
    {
        var anchors = AnchorsInside(maxX, maxY);
        var free = ~cells;
        var f = footprint;
        while (f != 0 && anchors != 0)
        {
            var o = BitOperations.TrailingZeroCount(f);
            anchors &= free >> o;
            f &= f - 1;
        }
        return anchors;
    }

    /// <summary>Bits 8 × y set for every full row y.</summary>
    public static ulong FullRowStarts(ulong cells)
    {
        var r = cells & (cells >> 1);
        r &= r >> 2;
        r &= r >> 4;
        return r & Column0;
    }

    /// <summary>Full rows as a byte, bit y = row y.</summary>
    public static int FullRows(ulong cells) => (int)((FullRowStarts(cells) * GatherColumn0) >> 56);

    /// <summary>Full columns as a byte, bit x = column x.</summary>
    public static int FullColumns(ulong cells)
    {
        var c = cells & (cells >> 8);
        c &= c >> 16;
        c &= c >> 32;
        return (int)(c & Row0);
    }

    /// <summary>Cells of the given rows (bit y = row y) and columns (bit x = column x).</summary>
    public static ulong LineCells(int rows, int columns)
    {
        ulong m = (ulong)(uint)columns * Column0;
        var r = rows;
        while (r != 0)
        {
            var y = BitOperations.TrailingZeroCount(r);
            m |= Row0 << (8 * y);
            r &= r - 1;
        }
        return m;
    }
}
