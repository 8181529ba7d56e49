using Octoblock.Game.Model;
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
    public static BotMove? Choose(ulong board, ReadOnlySpan<ShapeName> tray, ReadOnlySpan<bool> present, ulong blocked = 0) =>
        GreedyBot.ChooseLosing(board, tray, present, blocked);
}
