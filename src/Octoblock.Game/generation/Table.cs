using System.Numerics;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Generation;

/// <summary>
/// The generator's occupancy copy of the board: one bit per cell (bit x + 8 × y), true where a tile lies.
/// Every operation reads the bits the way an 8 × 8 array of booleans indexed [x, y] would answer.
/// </summary>
public sealed class Table
{
    public const int MaxSize = 8;

    /// <summary>Cells of column 0, bits 0, 8, …, 56.</summary>
    internal const ulong Column0 = BoardMask.Column0;

    /// <summary>Cells of row 0, bits 0 to 7.</summary>
    internal const ulong Row0 = 0xFFUL;

    internal const ulong Block3x3 = 0x070707UL;

    ulong _cells;

    /// <summary>numOfFilledInRow[i]: occupied cells (i, 0..7), that is by the first index; valid after <see cref="Recalculate"/>.</summary>
    public int[] numOfFilledInRow = new int[MaxSize];

    /// <summary>numOfFilledInColumn[j]: occupied cells (0..7, j), by the second index; valid after <see cref="Recalculate"/>.</summary>
    public int[] numOfFilledInColumn = new int[MaxSize];

    public Table()
    {
    }

    /// <summary>A table with the given occupancy bits (bit x + 8 × y); the counters stay zero until <see cref="Recalculate"/>.</summary>
    public Table(ulong cells) => _cells = cells;

    /// <summary>All 64 cells as bits, bit x + 8 × y. Writing it does not touch the counters, like writing cells one by one.</summary>
    public ulong Cells
    {
        get => _cells;
        set => _cells = value;
    }

    /// <summary>The cell t[x, y]; outside 0..7 it throws, as an array would.</summary>
    public bool this[int x, int y]
    {
        get => (_cells & Bit(x, y)) != 0;
        set => Set(x, y, value);
    }

    public bool Get(int x, int y) => this[x, y];

    public void Set(int x, int y, bool occupied)
    {
        var b = Bit(x, y);
        _cells = occupied ? _cells | b : _cells & ~b;
    }

    static ulong Bit(int x, int y)
    {
        if ((uint)x >= MaxSize)
            throw new ArgumentOutOfRangeException(nameof(x), x, "outside the table");
        if ((uint)y >= MaxSize)
            throw new ArgumentOutOfRangeException(nameof(y), y, "outside the table");
        return 1UL << (x + MaxSize * y);
    }

    public void Recalculate()
    {
        numOfFilledInRow = new int[MaxSize];
        numOfFilledInColumn = new int[MaxSize];
        for (var i = 0; i < MaxSize; i++)
        {
            numOfFilledInRow[i] = BitOperations.PopCount(_cells & (Column0 << i));
            numOfFilledInColumn[i] = BitOperations.PopCount(_cells & (Row0 << (MaxSize * i)));
        }
    }

    public int GetNumOfFilledTiles() => BitOperations.PopCount(_cells);

    /// <summary>Filled cells / 64, a fraction from 0 to 1.</summary>
    public float GetPercentageOfFilledTiles() => GetNumOfFilledTiles() * 0.015625f;

    public Table Clone()
    {
        var clone = new Table(_cells);
        clone.Recalculate();
        return clone;
    }

    /// <summary>Marks every cell of the footprint at (x, y) occupied; no test, the caller keeps it on the table.</summary>
    public void PlaceShape(ShapeTemplate shape, int x, int y)
    {
        var offsets = shape.indexOffsets;
        for (var i = 0; i < offsets.Count; i++)
            Set(x + offsets[i].x, y + offsets[i].y, true);
    }

    public bool IsRowFull(int row) => RowBits(row) == Row0;

    public bool IsColFull(int col) => ColBits(col) == Column0 << col;

    public bool IsRowEmpty(int row) => RowBits(row) == 0;

    public bool IsColEmpty(int col) => ColBits(col) == 0;

    public int GetRowFilledCount(int row) => BitOperations.PopCount(RowBits(row));

    public int GetColFilledCount(int col) => BitOperations.PopCount(ColBits(col));

    public bool IsPart3x3Full(int x, int y)
    {
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                if (!this[x + i, y + j])
                    return false;
        return true;
    }

    public bool CanShapeBePlaced(ShapeTemplate shape, int x, int y)
    {
        var max = shape.GetMaxOffset();
        if (x + max.x > MaxSize - 1 || y + max.y > MaxSize - 1)
            return false;
        var offsets = shape.indexOffsets;
        for (var i = 0; i < offsets.Count; i++)
        {
            int cx = x + offsets[i].x, cy = y + offsets[i].y;
            if ((uint)cx >= MaxSize || (uint)cy >= MaxSize)
                return false;
            if ((_cells & (1UL << (cx + MaxSize * cy))) != 0)
                return false;
        }
        return true;
    }

    public bool CanShapeBePlacedInAnyPos(ShapeTemplate shape)
    {
        for (var x = 0; x < MaxSize; x++)
            for (var y = 0; y < MaxSize; y++)
                if (CanShapeBePlaced(shape, x, y))
                    return true;
        return false;
    }

    ulong RowBits(int row)
    {
        if ((uint)row >= MaxSize)
            throw new ArgumentOutOfRangeException(nameof(row), row, "outside the table");
        return (_cells >> (MaxSize * row)) & Row0;
    }

    ulong ColBits(int col)
    {
        if ((uint)col >= MaxSize)
            throw new ArgumentOutOfRangeException(nameof(col), col, "outside the table");
        return _cells & (Column0 << col);
    }

    public override string ToString()
    {
        // Top row first, as the board is seen.
        var chars = new char[MaxSize * (MaxSize + 1) - 1];
        var k = 0;
        for (var y = MaxSize - 1; y >= 0; y--)
        {
            for (var x = 0; x < MaxSize; x++)
                chars[k++] = this[x, y] ? 'X' : '.';
            if (y > 0)
                chars[k++] = '/';
        }
        return new string(chars);
    }
}
