using System.Numerics;
using Octoblock.Game.Model;

namespace Octoblock.Game.Modes;

/// <summary>
/// The rules of full lines, line scores and the combo, over a board held as 64 bits (bit x + 8 × y).
/// Pure and allocation-free; the board and the balance simulator both play by these.
/// </summary>
public static class LineClearRules
{
    public const int ScorePerLineMatch = 10;
    public const int ComboMaxRemainingChances = 3;

    /// <summary>Full rows as a byte, bit y = row y.</summary>
    public static int GetFullRows(ulong cells) => BoardMask.FullRows(cells);

    /// <summary>Full columns as a byte, bit x = column x.</summary>
    public static int GetFullCols(ulong cells) => BoardMask.FullColumns(cells);

    /// <summary>Number of lines in a pair of row and column bytes.</summary>
    public static int CountLines(int rows, int cols) => BitOperations.PopCount((uint)rows) + BitOperations.PopCount((uint)cols);

    /// <summary>The board with the given rows and columns emptied; a cell where a row meets a column goes once.</summary>
    public static ulong Clear(ulong cells, int rows, int cols) => cells & ~BoardMask.LineCells(rows, cols);

    /// <summary>Classic line score: (m + 2n) × 10, m the multiplier before this clear and n the lines cleared.</summary>
    public static int GetClassicLineScore(int multiplierBeforeClear, int lines, int scorePerLine = ScorePerLineMatch) =>
        (multiplierBeforeClear + 2 * lines) * scorePerLine;

    /// <summary>Adventure score of a clear by the number of lines (0 for 0 or more than 8).</summary>
    public static int GetComboForAdvantureMode(int numOfMatchedLines) => numOfMatchedLines switch
    {
        1 => 10,
        2 => 30,
        3 => 60,
        4 => 100,
        5 => 170,
        6 => 300,
        7 => 450,
        8 => 600,
        _ => 0,
    };

    /// <summary>
    /// Clears every full line of a classic board after a placement and moves the combo on: the line
    /// score uses the multiplier before the clear; a clear raises it and restores the chances, a
    /// placement without a clear spends a chance.
    /// </summary>
    public static LineClearResult ResolveClassicPlacement(ref ulong cells, ref ComboCounter combo, int scorePerLine = ScorePerLineMatch)
    {
        var rows = BoardMask.FullRows(cells);
        var cols = BoardMask.FullColumns(cells);
        var lines = CountLines(rows, cols);
        var before = combo.Multiplier;
        if (lines == 0)
        {
            var step = combo.RemainingChances > 0 ? combo.DecreaseComboChance() : default;
            return new LineClearResult(0, 0, 0, 0, before, 0, step);
        }
        var score = GetClassicLineScore(before, lines, scorePerLine);
        var cleared = cells & BoardMask.LineCells(rows, cols);
        cells = Clear(cells, rows, cols);
        combo.IncreaseComboMultiplier(lines);
        var chances = combo.SetComboChanceMax();
        return new LineClearResult(rows, cols, lines, score, before, BitOperations.PopCount(cleared), chances, cleared);
    }

    /// <summary>Clears every full line of an adventure board after a placement; the score goes by the number of lines, there is no combo.</summary>
    public static LineClearResult ResolveAdventurePlacement(ref ulong cells)
    {
        var rows = BoardMask.FullRows(cells);
        var cols = BoardMask.FullColumns(cells);
        var lines = CountLines(rows, cols);
        if (lines == 0)
            return default;
        var cleared = cells & BoardMask.LineCells(rows, cols);
        cells = Clear(cells, rows, cols);
        return new LineClearResult(rows, cols, lines, GetComboForAdvantureMode(lines), 0, BitOperations.PopCount(cleared), default, cleared);
    }
}

/// <summary>What one placement's clear did.</summary>
public readonly record struct LineClearResult(
    int Rows,
    int Cols,
    int Lines,
    int LineScore,
    int MultiplierBefore,
    int TilesCollected,
    ComboChanceChange Chances,
    ulong ClearedCells = 0)
{
    public bool Matched => Lines > 0;
}

/// <summary>What a change of the combo chances asks of the HUD.</summary>
public readonly record struct ComboChanceChange(bool Changed, int RemainingChances, bool ShowComboLife, bool ComboEnded);

/// <summary>
/// The combo state of a classic board: multiplier m (a combo runs while m &gt; 1), the placements
/// without a clear it still survives, and the position in the praise-word list.
/// </summary>
public struct ComboCounter
{
    public int Multiplier;
    public int RemainingChances;
    public int WordIndex;

    public readonly bool IsComboOnGoing => Multiplier > 1;

    /// <summary>m += val; returns the new multiplier for the HUD's combo text.</summary>
    public int IncreaseComboMultiplier(int val)
    {
        Multiplier += val;
        return Multiplier;
    }

    /// <summary>Restores the chances; the HUD shows them only while a combo runs.</summary>
    public ComboChanceChange SetComboChanceMax(int max = LineClearRules.ComboMaxRemainingChances)
    {
        RemainingChances = max;
        return new ComboChanceChange(true, RemainingChances, Multiplier > 1, false);
    }

    /// <summary>Spends a chance; at 0 the combo ends and the word position returns to the start.</summary>
    public ComboChanceChange DecreaseComboChance()
    {
        RemainingChances = Math.Max(RemainingChances - 1, 0);
        var show = Multiplier > 1;
        var ended = RemainingChances == 0;
        if (ended)
        {
            Multiplier = 0;
            WordIndex = 0;
        }
        return new ComboChanceChange(true, RemainingChances, show, ended);
    }

    /// <summary>The word position for this score popup; the next one moves on, clamped to the list.</summary>
    public int TakeWordIndex(int wordInfoCount)
    {
        var i = WordIndex;
        WordIndex = Math.Clamp(i + 1, 0, Math.Max(wordInfoCount - 1, 0));
        return i;
    }
}
