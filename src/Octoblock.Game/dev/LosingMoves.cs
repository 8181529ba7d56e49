using System.Numerics;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Trials;

namespace Octoblock.Game.Dev;

/// <summary>
/// The move rule of <c>--autoplay=lose</c>: the bot still plays legal placements, but the ones that fill
/// the board fastest: no line cleared where that can be avoided (the fewest otherwise), and of those the
/// most ragged board left. A game then ends within a few trays, and so does each revive's. No
/// randomness, like the greedy rule: the same board and tray always give the same move.
/// </summary>
public static class LosingMoves
{
    public static BotMove? Choose(ulong board, ReadOnlySpan<ShapeName> tray, ReadOnlySpan<bool> present, ulong blocked = 0)
    {
        var bestLines = int.MaxValue;
        var bestRagged = -1;
        BotMove? best = null;
        for (var slot = 0; slot < tray.Length; slot++)
        {
            if (!present[slot])
                continue;
            var footprint = GreedyBot.Footprint(tray[slot]);
            var anchors = GreedyBot.FittingAnchors(board | blocked, tray[slot]);
            while (anchors != 0)
            {
                var a = BitOperations.TrailingZeroCount(anchors);
                anchors &= anchors - 1;
                var placed = board | (footprint << a);
                var rows = BoardMask.FullRows(placed);
                var cols = BoardMask.FullColumns(placed);
                var lines = BitOperations.PopCount((uint)rows) + BitOperations.PopCount((uint)cols);
                if (lines > bestLines)
                    continue;
                var ragged = GreedyBot.Raggedness(lines == 0 ? placed : LineClearRules.Clear(placed, rows, cols));
                if (lines < bestLines || ragged > bestRagged)
                {
                    bestLines = lines;
                    bestRagged = ragged;
                    best = new BotMove(slot, a & 7, a >> 3);
                }
            }
        }
        return best;
    }
}
