using Octoblock.Game.Model;

namespace Octoblock.Game.Adventure;

public enum LevelGoalType
{
    /// <summary>Collect a number of tiles of one type.</summary>
    Piece = 0,
    /// <summary>Reach a score.</summary>
    Score = 1,
}

/// <summary>One goal of an adventure level; also the element of the persisted list of open goals.</summary>
public class LevelGoalData
{
    public LevelGoalType GoalType;
    /// <summary>The tile type to collect (piece goals).</summary>
    public TileType TargetPiece;
    /// <summary>Tiles of <see cref="TargetPiece"/> still to collect; counts down during play.</summary>
    public int TargetCount;
    /// <summary>The score to reach (score goals).</summary>
    public int TargetScore;

    public LevelGoalData()
    {
    }

    public LevelGoalData(LevelGoalData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        GoalType = other.GoalType;
        TargetPiece = other.TargetPiece;
        TargetCount = other.TargetCount;
        TargetScore = other.TargetScore;
    }
}
