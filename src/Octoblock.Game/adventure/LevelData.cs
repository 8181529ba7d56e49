using Octoblock.Game.Model;

namespace Octoblock.Game.Adventure;

/// <summary>One adventure level: its preset board, its score offset and its goals in the order they are shown.</summary>
public sealed class LevelData
{
    /// <summary>The level's name in its file; shown to authors only.</summary>
    public string Name = "";

    /// <summary>The file the level was read from, for messages.</summary>
    public string SourceFile = "";

    public GridStartData LevelGrid = new();

    /// <summary>Added to the current score for the level-score text and for the generator's difficulty.</summary>
    public int LevelStartScore;

    public List<LevelGoalData> Goals = [];

    /// <summary>A level is a score level when its first goal is a score goal; otherwise every goal counts tiles.</summary>
    public bool IsScoreLevel => Goals.Count > 0 && Goals[0].GoalType == LevelGoalType.Score;
}

/// <summary>The preset board of a level.</summary>
public sealed class GridStartData
{
    public GridData Grid = new();
}

/// <summary>
/// A table of tile types made of rows; cell (c, r) is entry c of row r. Row 0 is the board's top row
/// as it appears on screen, so the table reads like the picture it makes.
/// </summary>
public sealed class GridData
{
    public List<CellRowGridEnum> Rows = [];

    public int RowCount => Rows.Count;

    public TileType Get(int column, int row) => Rows[row].Cells[column];

    /// <summary>A table from rows of cells; each array becomes one row.</summary>
    public static GridData FromRows(params TileType[][] rows)
    {
        var grid = new GridData();
        foreach (var r in rows)
            grid.Rows.Add(new CellRowGridEnum { Cells = r });
        return grid;
    }
}

/// <summary>One row of a level's table.</summary>
public sealed class CellRowGridEnum
{
    public TileType[] Cells = [];
}
