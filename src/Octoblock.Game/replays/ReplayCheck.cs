/*
 * Replays a recorded game on local state: a 64-bit mask of taken cells, a parallel span of tile
 * types, the score, the combo and three tray slots. Run takes the events in list order; a tray
 * refills the slots, and a placement is checked, laid down, scored and cleared through the mode.
 * Revives, hints and event times have no effect on the result. The mask drives the rules while the
 * types exist for the board text, so both must change together. A move that cannot be made ends
 * the run early through Fail; otherwise the final score and board are compared with the recorded
 * end.
 */
using System.Globalization;
using System.Numerics;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Replays;

/// <summary>Where a replay's moves lead under today's rules, and whether that is where the recorded game ended.</summary>
public readonly record struct ReplayOutcome(bool Reproduces, string Problem, int Score, string Board);

/// <summary>
/// Plays a replay's trays and placements on a bare board by the mode's own clear rule, without a
/// scene: what the simulator and the tests use to tell whether a kept replay still ends as it did.
/// </summary>
public static class ReplayCheck
{
    /// <summary>
    /// Needs slots 0 to 2 and a level board of 64 characters, which ReplayFile's reading ensures;
    /// both are indexed here without a check.
    /// </summary>
    public static ReplayOutcome Run(Replay replay, GameModeRules mode)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(mode);
        Span<TileType> colors = stackalloc TileType[64];
        colors.Fill(TileType.Empty);
        ulong cells = 0;
        var score = 0;
        if (replay.Level is { } level)
        {
            for (var i = 0; i < 64; i++)
            {
                colors[i] = Replay.CellType(level.Board[i]);
                if (colors[i] != TileType.Empty)
                    cells |= BoardMask.Bit(i % 8, i / 8);
            }
            score = level.StartScore;
        }
        var combo = new ComboCounter();
        var tray = new (ShapeName Kind, TileType Color)?[3];
        ReplayTray? dealt = null;
        var moves = 0;
        foreach (var e in replay.Events)
        {
            switch (e)
            {
                case ReplayTray t:
                    // Emptied first, since a tray of one or two shapes would otherwise leave the
                    // last tray's shapes in the other slots.
                    Array.Clear(tray);
                    dealt = t;
                    for (var i = 0; i < t.Shapes.Count && i < 3; i++)
                        tray[i] = t.Shapes[i];
                    break;
                case ReplayPlacement p:
                    // Counted before the checks, so messages number the placements from 1.
                    moves++;
                    // A slot is null before the first tray, beyond a short tray's shapes, and once
                    // its shape was placed.
                    if (tray[p.Slot] is not { } shape)
                        return Fail($"placement {moves.ToString(CultureInfo.InvariantCulture)}: slot {p.Slot.ToString(CultureInfo.InvariantCulture)} is empty", score, colors);
                    var offsets = ShapeTemplates.Get(shape.Kind).indexOffsets;
                    ulong footprint = 0;
                    foreach (var o in offsets)
                    {
                        var x = p.Cell.x + o.x;
                        var y = p.Cell.y + o.y;
                        if (x is < 0 or >= 8 || y is < 0 or >= 8)
                            return Fail($"placement {moves.ToString(CultureInfo.InvariantCulture)}: {shape.Kind} at {p.Cell.x.ToString(CultureInfo.InvariantCulture)},{p.Cell.y.ToString(CultureInfo.InvariantCulture)} leaves the board", score, colors);
                        footprint |= BoardMask.Bit(x, y);
                    }
                    // Tested before the mask or the types change, so a failure reports the board
                    // as it stood before the bad move.
                    if ((cells & footprint) != 0)
                        return Fail($"placement {moves.ToString(CultureInfo.InvariantCulture)}: {shape.Kind} at {p.Cell.x.ToString(CultureInfo.InvariantCulture)},{p.Cell.y.ToString(CultureInfo.InvariantCulture)} covers a taken cell", score, colors);
                    cells |= footprint;
                    // Index x + 8 × y equals the cell's bit number in the mask: origin (6,2) with
                    // offset (1,0) gives 7 + 16 = 23.
                    for (var k = 0; k < offsets.Count; k++)
                        colors[p.Cell.x + offsets[k].x + 8 * (p.Cell.y + offsets[k].y)] = dealt?.TileOf(p.Slot, k) ?? shape.Color;
                    score += offsets.Count;
                    // Taken after the footprint went in, so tiles of the new shape that vanish in
                    // the clear are found as well.
                    var before = cells;
                    var clear = mode.ResolvePlacement(ref cells, ref combo, Grid.ScorePerLineMatch);
                    // Each pass empties the type at the lowest set bit, then drops that bit: for
                    // binary 1010, cell 1 and then cell 3.
                    for (var gone = before & ~cells; gone != 0; gone &= gone - 1)
                        colors[BitOperations.TrailingZeroCount(gone)] = TileType.Empty;
                    score += clear.LineScore;
                    tray[p.Slot] = null;
                    break;
            }
        }
        var board = Replay.BoardText(colors);
        if (replay.End is not { } end)
            return new ReplayOutcome(false, "the game has no end", score, board);
        // The score is compared before the board, so when both differ only the score is named.
        if (end.Score != score)
            return new ReplayOutcome(false, $"ends on {score.ToString(CultureInfo.InvariantCulture)}, recorded {end.Score.ToString(CultureInfo.InvariantCulture)}", score, board);
        if (end.Board != board)
            return new ReplayOutcome(false, $"ends on board {board}, recorded {end.Board}", score, board);
        return new ReplayOutcome(true, "", score, board);
    }

    static ReplayOutcome Fail(string problem, int score, ReadOnlySpan<TileType> colors) => new(false, problem, score, Replay.BoardText(colors));
}
