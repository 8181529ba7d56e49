using Octoblock.Game.Model;

namespace Octoblock.Game.Replays;

/// <summary>How a recorded tray came: dealt by the generator, bought by a revive, or restored with a saved game.</summary>
public enum ReplayTrayKind
{
    New = 0,
    Revive = 1,
    Resumed = 2,
}

/// <summary>One moment of a recorded game, at <see cref="Ms"/> milliseconds of game time from its start.</summary>
public abstract record ReplayEvent(int Ms);

/// <summary>
/// A tray as it came, its shapes in slot order. A level's shape may hold gems among its plain tiles:
/// <see cref="Tiles"/> then gives that shape's tiles in their order, one cell character each (as boards
/// are written); null for a shape of one colour.
/// </summary>
public sealed record ReplayTray(int Ms, ReplayTrayKind How, IReadOnlyList<(ShapeName Kind, TileType Color)> Shapes, IReadOnlyList<string?>? Tiles = null) : ReplayEvent(Ms)
{
    /// <summary>The type of tile <paramref name="k"/> of the shape in <paramref name="slot"/>.</summary>
    public TileType TileOf(int slot, int k) =>
        Tiles is { } t && slot < t.Count && t[slot] is { } s && k < s.Length ? Replay.CellType(s[k]) : Shapes[slot].Color;
}

/// <summary>The shape of tray slot <see cref="Slot"/> put down with its origin on <see cref="Cell"/>.</summary>
public sealed record ReplayPlacement(int Ms, int Slot, BoardIndex Cell) : ReplayEvent(Ms);

/// <summary>The answer to a revive offer: a watched video (accepted) or not.</summary>
public sealed record ReplayRevive(int Ms, bool Accepted) : ReplayEvent(Ms);

/// <summary>A hint the game showed: the slot's shape on that cell.</summary>
public sealed record ReplayHint(int Ms, int Slot, BoardIndex Cell) : ReplayEvent(Ms);

/// <summary>How the game ended: its score and its board (64 cells, row 0 first; '.' empty, else the tile type in hex).</summary>
public sealed record ReplayEnd(int Ms, int Score, string Board);

/// <summary>
/// The level a level mode's game was played on: the daily's date and redraw (the level is made from them
/// alone), the board it started from (64 cells, as <see cref="ReplayEnd.Board"/>) and its start score.
/// </summary>
public sealed record ReplayLevel(string Date, int Redraw, string Board, int StartScore);

/// <summary>One recorded game: who played it under which rules, everything it was dealt and did, and its end.</summary>
public sealed class Replay
{
    public const int FormatVersion = 1;

    public required string Program { get; init; }

    /// <summary>The rule set's fingerprint (<see cref="ReplayRules.Hash"/>): a replay of other rules is refused.</summary>
    public required string Rules { get; init; }

    /// <summary>The mode's name as lists show it ("Classic", "Daily").</summary>
    public required string Mode { get; init; }

    public required int Seed { get; init; }

    public required int TestGroup { get; init; }

    public required DateTime StartedUtc { get; init; }

    /// <summary>The level the game started on; none for the classic game, whose board starts empty.</summary>
    public ReplayLevel? Level { get; init; }

    public List<ReplayEvent> Events { get; init; } = [];

    public ReplayEnd? End { get; set; }

    public int Placements
    {
        get
        {
            var n = 0;
            foreach (var e in Events)
                if (e is ReplayPlacement)
                    n++;
            return n;
        }
    }

    /// <summary>The last event's time (0 with none): a resumed game's clock goes on from here.</summary>
    public int LastMs => Events.Count == 0 ? 0 : Events[^1].Ms;

    /// <summary>A board as the file writes it: '.' for an empty cell, else its type in hex.</summary>
    public static string BoardText(ReadOnlySpan<TileType> cells)
    {
        Span<char> text = stackalloc char[64];
        for (var i = 0; i < 64; i++)
            text[i] = CellChar(cells[i]);
        return new string(text);
    }

    public static char CellChar(TileType t) => t == TileType.Empty ? '.' : "0123456789abcd"[Math.Clamp((int)t, 0, 13)];

    public static TileType CellType(char c) => c switch
    {
        '.' => TileType.Empty,
        >= '0' and <= '9' => (TileType)(c - '0'),
        >= 'a' and <= 'd' => (TileType)(c - 'a' + 10),
        _ => (TileType)(-2),
    };
}
