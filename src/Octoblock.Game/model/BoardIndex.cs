/*
 * Pairs two ints as an immutable value with componentwise arithmetic, so a cell plus an offset
 * gives a cell; nothing here checks a range, and a result may be negative or past 7.
 */
namespace Octoblock.Game.Model;

/// <summary>A cell of the board (x column, y row, y growing upwards), or an offset between cells.</summary>
public readonly struct BoardIndex : IEquatable<BoardIndex>
{
    public readonly int x;
    public readonly int y;

    public BoardIndex(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static readonly BoardIndex Zero = new(0, 0);

    public static BoardIndex operator +(BoardIndex a, BoardIndex b) => new(a.x + b.x, a.y + b.y);
    public static BoardIndex operator -(BoardIndex a, BoardIndex b) => new(a.x - b.x, a.y - b.y);
    public static bool operator ==(BoardIndex a, BoardIndex b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(BoardIndex a, BoardIndex b) => !(a == b);

    /// <summary>
    /// Equality and GetHashCode both rest on x and y, so equal values hash alike as dictionary
    /// keys; change them together.
    /// </summary>
    public bool Equals(BoardIndex other) => this == other;
    public override bool Equals(object? obj) => obj is BoardIndex o && this == o;
    public override int GetHashCode() => HashCode.Combine(x, y);
    public override string ToString() => $"({x}, {y})";
}
