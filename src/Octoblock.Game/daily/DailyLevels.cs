using System.Globalization;
using System.Text;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Model;

namespace Octoblock.Game.Daily;

/// <summary>
/// The day's level, made from the date alone: a picture mirrored about the board's middle in two plain
/// colours with a few gem pairs, gem goals (or on some days a score goal) and a start score. Every choice
/// is an integer draw from the engine's seeded generator, so a date gives the same level on any machine;
/// each redraw of a date is a new seed, and later redraws are easier, so the trials always end.
/// </summary>
public static class DailyLevels
{
    /// <summary>The colours a picture is drawn in; gems keep their own.</summary>
    static readonly TileType[] Plain =
        [TileType.Red, TileType.Green, TileType.Blue, TileType.Yellow, TileType.Orange, TileType.Dark_Blue, TileType.Pink, TileType.Purple];

    /// <summary>Symbols of the compact text, as the campaign's legend writes them.</summary>
    const string Symbols = "RGBYODPUourgby";

    /// <summary>The seed of a date's redraw: the date's day number and the redraw, mixed with integer steps only.</summary>
    public static int Seed(DateOnly date, int redraw)
    {
        unchecked
        {
            var x = (uint)date.DayNumber * 0x9E3779B1u;
            x ^= (uint)redraw * 0x85EBCA77u;
            x ^= x >> 15;
            x *= 0x2C1B3C6Du;
            x ^= x >> 12;
            return (int)x;
        }
    }

    /// <summary>The level of <paramref name="date"/> at redraw <paramref name="redraw"/>, checked by the level loader's rules.</summary>
    public static LevelData Make(DateOnly date, int redraw)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(redraw);
        var random = new RandomSource(Seed(date, redraw));
        // Each redraw eases the day: fewer preset tiles, smaller goals, down to a floor the bot always wins.
        var ease = Math.Min(redraw, 6);

        var cells = new TileType[8, 8]; // [row from the top, column]
        for (var r = 0; r < 8; r++)
            for (var c = 0; c < 8; c++)
                cells[r, c] = TileType.Empty;

        var first = Plain[random.Range(0, Plain.Length)];
        var second = Plain[(Array.IndexOf(Plain, first) + random.Range(1, Plain.Length)) % Plain.Length];
        // Out of 16: how likely a cell of the left half is filled.
        var density = Math.Max(2, random.Range(5, 10) - ease);
        // Stripes by row or rings by distance from the middle choose the second colour.
        var bands = random.Range(0, 2) == 0;
        var top = random.Range(0, 3);
        for (var r = top; r < 8; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                if (random.Range(0, 16) >= density)
                    continue;
                var ring = Math.Max(3 - c, Math.Abs(2 * r - 7) / 2);
                var colour = (bands ? r % 2 : ring % 2) == 0 ? first : second;
                cells[r, c] = colour;
                cells[r, 7 - c] = colour;
            }
        }
        // A nearly empty draw is no picture: it gets a mirrored step at the bottom.
        var count = 0;
        foreach (var t in cells)
            if (t != TileType.Empty)
                count++;
        if (count < 4)
        {
            cells[7, 3] = cells[7, 4] = first;
            cells[6, 3] = cells[6, 4] = second;
            cells[7, 2] = cells[7, 5] = second;
        }
        BreakFullLines(cells, random);

        var level = new LevelData { Name = "Daily " + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), SourceFile = "daily" };
        var scoreDay = random.Range(0, 4) == 0;
        if (scoreDay)
        {
            var target = 50 * Math.Max(4, random.Range(16, 41) - 4 * ease);
            level.Goals.Add(new LevelGoalData { GoalType = LevelGoalType.Score, TargetScore = target });
        }
        else
        {
            var kinds = Math.Max(1, random.Range(1, 4) - ease);
            var firstGem = random.Range(0, GoalWidgetKinds.All.Length);
            for (var k = 0; k < kinds; k++)
            {
                var gem = GoalWidgetKinds.All[(firstGem + k * random.Range(1, GoalWidgetKinds.All.Length)) % GoalWidgetKinds.All.Length];
                if (level.Goals.Exists(g => g.TargetPiece == gem))
                    continue;
                var onBoard = PlaceGemPairs(cells, gem, random.Range(1, 3), random);
                var target = onBoard + Math.Max(2, random.Range(6, 19) - 2 * ease);
                level.Goals.Add(new LevelGoalData { GoalType = LevelGoalType.Piece, TargetPiece = gem, TargetCount = target });
            }
        }
        level.LevelStartScore = 50 * random.Range(0, 7);

        for (var r = 0; r < 8; r++)
        {
            var row = new TileType[8];
            for (var c = 0; c < 8; c++)
                row[c] = cells[r, c];
            level.LevelGrid.Grid.Rows.Add(new CellRowGridEnum { Cells = row });
        }
        LevelLoader.Validate(level, new ContentCheck("daily " + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)), 1);
        return level;
    }

    // A full row or column would clear before the first move; a mirrored pair of cells opens it again.
    static void BreakFullLines(TileType[,] cells, RandomSource random)
    {
        for (var r = 0; r < 8; r++)
        {
            var full = true;
            for (var c = 0; c < 8; c++)
                full &= cells[r, c] != TileType.Empty;
            if (!full)
                continue;
            var c0 = random.Range(0, 4);
            cells[r, c0] = TileType.Empty;
            cells[r, 7 - c0] = TileType.Empty;
        }
        for (var c = 0; c < 4; c++)
        {
            var full = true;
            for (var r = 0; r < 8; r++)
                full &= cells[r, c] != TileType.Empty;
            if (!full)
                continue;
            var r0 = random.Range(0, 8);
            cells[r0, c] = TileType.Empty;
            cells[r0, 7 - c] = TileType.Empty;
        }
    }

    // Turns mirrored pairs of picture cells into gems of one kind; returns how many gems were set.
    static int PlaceGemPairs(TileType[,] cells, TileType gem, int pairs, RandomSource random)
    {
        var set = 0;
        for (var tries = 0; tries < 32 && set < 2 * pairs; tries++)
        {
            var r = random.Range(0, 8);
            var c = random.Range(0, 4);
            if (cells[r, c] == TileType.Empty || TileTypes.IsGem(cells[r, c]))
                continue;
            cells[r, c] = gem;
            cells[r, 7 - c] = gem;
            set += 2;
        }
        return set;
    }

    /// <summary>
    /// A level in one line: start score, goals, then the board's rows top first in the campaign's symbols
    /// ('.' empty), e.g. <c>start 100 goals Gem_Red 8 | ...R.... / ...</c>.
    /// </summary>
    public static string Describe(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var sb = new StringBuilder(128);
        sb.Append(CultureInfo.InvariantCulture, $"start {level.LevelStartScore} goals");
        foreach (var g in level.Goals)
        {
            if (g.GoalType == LevelGoalType.Score)
                sb.Append(CultureInfo.InvariantCulture, $" score {g.TargetScore}");
            else
                sb.Append(CultureInfo.InvariantCulture, $" {g.TargetPiece} {g.TargetCount}");
        }
        sb.Append(" |");
        foreach (var row in level.LevelGrid.Grid.Rows)
        {
            sb.Append(' ');
            foreach (var t in row.Cells)
                sb.Append(t == TileType.Empty ? '.' : Symbols[(int)t]);
        }
        return sb.ToString();
    }
}
