using System.Numerics;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Trials;

/// <summary>A placement the bot chose: which tray slot goes to which anchor cell.</summary>
public readonly record struct BotMove(int Slot, int X, int Y);

/// <summary>
/// The one move rule of the game's bots: the autoplay and the balance simulator both play by it. Of every shape in the tray at every spot where it fits, it takes
/// the placement that clears the most lines; among those, the one that leaves the board least
/// ragged (fewest edges between free and occupied cells, walls counting as occupied, with single
/// free cells boxed in on all four sides weighing extra). Ties go to the earlier slot, then the
/// lower anchor (row by row from the bottom, left to right). No randomness: the same board and tray
/// always give the same move.
/// </summary>
public static class GreedyBot
{
    /// <summary>Weight of a free cell with no free neighbour: only a single tile can ever use it.</summary>
    public const int IsolatedCellWeight = 4;

    const ulong NotColumn0 = ~BoardMask.Column0;
    const ulong NotColumn7 = ~(BoardMask.Column0 << 7);
    const ulong Columns0And7 = BoardMask.Column0 | (BoardMask.Column0 << 7);
    const ulong Rows0And7 = BoardMask.Row0 | (BoardMask.Row0 << 56);
    const ulong BelowTopRow = 0x00FF_FFFF_FFFF_FFFFUL;

    static readonly ulong[] Footprints = BuildFootprints(out MaxX, out MaxY);
    static readonly int[] MaxX;
    static readonly int[] MaxY;

    public static ulong Footprint(ShapeName kind) => Footprints[(int)kind];

    /// <summary>Anchors where the kind fits on the board, as bits x + 8 × y.</summary>
    public static ulong FittingAnchors(ulong board, ShapeName kind) =>
        BoardMask.FittingAnchors(board, Footprints[(int)kind], MaxX[(int)kind], MaxY[(int)kind]);

    /// <summary>The chosen move, or null when no shape of the tray fits anywhere.</summary>
    /// <param name="present">Which slots still hold a shape.</param>
    /// <param name="blocked">Free cells no shape may cover for now (the tutorial's); they fill no line.</param>
    public static BotMove? Choose(ulong board, ReadOnlySpan<ShapeName> tray, ReadOnlySpan<bool> present, ulong blocked = 0) =>
        Best(board, tray, present, blocked, losing: false);

    /// <summary>The move of the losing rule: the fewest lines cleared, then the most ragged board left.</summary>
    public static BotMove? ChooseLosing(ulong board, ReadOnlySpan<ShapeName> tray, ReadOnlySpan<bool> present, ulong blocked = 0) =>
        Best(board, tray, present, blocked, losing: true);

    // Both rules rank a placement by its lines, then by the raggedness left, and take the first of the best;
    // the losing rule ranks both the other way round. A second shape of the same kind can only tie.
    static BotMove? Best(ulong board, ReadOnlySpan<ShapeName> tray, ReadOnlySpan<bool> present, ulong blocked, bool losing)
    {
        var bestFirst = int.MinValue;
        var bestSecond = int.MinValue;
        BotMove? best = null;
        for (var slot = 0; slot < tray.Length; slot++)
        {
            if (!present[slot] || SameKindEarlier(tray, present, slot))
                continue;
            var kind = tray[slot];
            var footprint = Footprints[(int)kind];
            var anchors = FittingAnchors(board | blocked, kind);
            while (anchors != 0)
            {
                var a = BitOperations.TrailingZeroCount(anchors);
                anchors &= anchors - 1;
                var placed = board | (footprint << a);
                var rows = BoardMask.FullRows(placed);
                var cols = BoardMask.FullColumns(placed);
                var lines = BitOperations.PopCount((uint)rows) + BitOperations.PopCount((uint)cols);
                var first = losing ? -lines : lines;
                if (first < bestFirst)
                    continue;
                var ragged = Raggedness(lines == 0 ? placed : LineClearRules.Clear(placed, rows, cols));
                var second = losing ? ragged : -ragged;
                if (first > bestFirst || second > bestSecond)
                {
                    bestFirst = first;
                    bestSecond = second;
                    best = new BotMove(slot, a & 7, a >> 3);
                }
            }
        }
        return best;
    }

    /// <summary>Edges between free and occupied cells (walls occupied) plus the weight of boxed-in free cells.</summary>
    public static int Raggedness(ulong board)
    {
        var free = ~board;
        var edges = BitOperations.PopCount((board ^ (board >> 1)) & NotColumn7)
            + BitOperations.PopCount((board ^ (board >> 8)) & BelowTopRow)
            + BitOperations.PopCount(free & Columns0And7)
            + BitOperations.PopCount(free & Rows0And7);
        var freeNeighbour = ((free << 1) & NotColumn0) | ((free >> 1) & NotColumn7) | (free << 8) | (free >> 8);
        var isolated = free & ~freeNeighbour;
        return edges + IsolatedCellWeight * BitOperations.PopCount(isolated);
    }

    static bool SameKindEarlier(ReadOnlySpan<ShapeName> tray, ReadOnlySpan<bool> present, int slot)
    {
        for (var i = 0; i < slot; i++)
            if (present[i] && tray[i] == tray[slot])
                return true;
        return false;
    }

    static ulong[] BuildFootprints(out int[] maxX, out int[] maxY)
    {
        var f = new ulong[ShapeCatalogue.KindCount];
        maxX = new int[f.Length];
        maxY = new int[f.Length];
        for (var i = 0; i < f.Length; i++)
        {
            var kind = (ShapeName)i;
            f[i] = BoardMask.FromOffsets(ShapeCatalogue.GetFootprint(kind));
            var m = ShapeCatalogue.GetMaxOffset(kind);
            maxX[i] = m.x;
            maxY[i] = m.y;
        }
        return f;
    }
}
