using Octoblock.Game.Adventure;
using Octoblock.Game.Model;

namespace Octoblock.Game.Editor;

/// <summary>
/// A level as the editor holds it: the board as the author sees it (row 0 on top), the name, the start
/// score and the goals in the order they are shown. Goals are kept as written, so a level the rules
/// refuse (a score goal beside gem goals) can be shown and mended rather than made impossible to type.
/// </summary>
public sealed class LevelDraft
{
    public const int Size = 8;

    readonly TileType[] _cells = new TileType[Size * Size];

    public LevelDraft() => Array.Fill(_cells, TileType.Empty);

    public string Name { get; set; } = "New Level";

    public int StartScore { get; set; }

    /// <summary>The goals in the order shown: a score goal and gem goals by kind.</summary>
    public List<LevelGoalData> Goals { get; } = [];

    public TileType this[int x, int row]
    {
        get => _cells[Index(x, row)];
        set => _cells[Index(x, row)] = value;
    }

    static int Index(int x, int row)
    {
        if ((uint)x >= Size || (uint)row >= Size)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {row}) is off the board");
        return x + Size * row;
    }

    /// <summary>The count wanted of a gem kind, 0 when it has no goal.</summary>
    public int GemGoal(TileType kind) => Goals.Find(g => g.GoalType == LevelGoalType.Piece && g.TargetPiece == kind)?.TargetCount ?? 0;

    /// <summary>Sets the count of a gem kind's goal; 0 takes the goal away, a new kind goes last.</summary>
    public void SetGemGoal(TileType kind, int count)
    {
        var at = Goals.FindIndex(g => g.GoalType == LevelGoalType.Piece && g.TargetPiece == kind);
        if (count <= 0)
        {
            if (at >= 0)
                Goals.RemoveAt(at);
            return;
        }
        if (at >= 0)
            Goals[at].TargetCount = count;
        else
            Goals.Add(new LevelGoalData { GoalType = LevelGoalType.Piece, TargetPiece = kind, TargetCount = count });
    }

    /// <summary>The score goal's target, 0 when there is none.</summary>
    public int ScoreGoal => Goals.Find(g => g.GoalType == LevelGoalType.Score)?.TargetScore ?? 0;

    /// <summary>Sets the score goal; it stands first, where a score level keeps it. 0 takes it away.</summary>
    public void SetScoreGoal(int score)
    {
        var at = Goals.FindIndex(g => g.GoalType == LevelGoalType.Score);
        if (score <= 0)
        {
            if (at >= 0)
                Goals.RemoveAt(at);
            return;
        }
        if (at >= 0)
            Goals[at].TargetScore = score;
        else
            Goals.Insert(0, new LevelGoalData { GoalType = LevelGoalType.Score, TargetScore = score });
    }

    /// <summary>A level record of its own (safe to hand to workers while the draft changes).</summary>
    public LevelData ToLevel(string sourceFile = "")
    {
        var level = new LevelData { Name = Name, SourceFile = sourceFile, LevelStartScore = StartScore };
        for (var r = 0; r < Size; r++)
            level.LevelGrid.Grid.Rows.Add(new CellRowGridEnum { Cells = _cells.AsSpan(r * Size, Size).ToArray() });
        foreach (var g in Goals)
            level.Goals.Add(new LevelGoalData(g));
        return level;
    }

    /// <summary>A draft of a level read from a file; a board that is not 8 by 8 keeps what fits.</summary>
    public static LevelDraft From(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var d = new LevelDraft { Name = level.Name, StartScore = level.LevelStartScore };
        var rows = level.LevelGrid.Grid.Rows;
        for (var r = 0; r < Math.Min(Size, rows.Count); r++)
            for (var x = 0; x < Math.Min(Size, rows[r].Cells.Length); x++)
                d[x, r] = rows[r].Cells[x];
        foreach (var g in level.Goals)
            d.Goals.Add(new LevelGoalData(g));
        return d;
    }

    /// <summary>Everything the draft holds, for undo and for telling whether it changed.</summary>
    public DraftState Capture() => new([.. _cells], Name, StartScore, [.. Goals.Select(g => (g.GoalType, g.TargetPiece, g.TargetCount, g.TargetScore))]);

    public void Restore(DraftState s)
    {
        ArgumentNullException.ThrowIfNull(s);
        s.Cells.CopyTo(_cells, 0);
        Name = s.Name;
        StartScore = s.StartScore;
        Goals.Clear();
        foreach (var (type, piece, count, score) in s.Goals)
            Goals.Add(new LevelGoalData { GoalType = type, TargetPiece = piece, TargetCount = count, TargetScore = score });
    }
}

/// <summary>A still picture of a draft.</summary>
public sealed record DraftState(TileType[] Cells, string Name, int StartScore, (LevelGoalType Type, TileType Piece, int Count, int Score)[] Goals)
{
    public bool SameAs(DraftState other) =>
        other is not null && Cells.AsSpan().SequenceEqual(other.Cells) && Name == other.Name && StartScore == other.StartScore && Goals.AsSpan().SequenceEqual(other.Goals);
}
