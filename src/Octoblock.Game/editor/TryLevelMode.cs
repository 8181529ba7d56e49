using Octoblock.Game.Modes;

namespace Octoblock.Game.Editor;

/// <summary>
/// An author's try of a level (or a play of one of the player's own): the adventure's rules of play,
/// with its score, board and flags under keys of its own; it never moves the campaign, records no day,
/// and always starts from the level as drawn.
/// </summary>
public sealed class TryLevelMode : AdventureMode
{
    public const string ScoreKey = "EditorTryScore";

    public const string CellPrefix = "EditorTry_";

    static readonly ModeSaveKeys Keys = ModeSaveKeys.Prefixed(CellPrefix) with
    {
        NewLevel = CellPrefix + "IsNewLevel",
        LevelStarted = CellPrefix + "IsStartedBefore",
        Placements = CellPrefix + "Placements",
    };

    public override string Name => "Try";

    public override string CurrentScoreKey => ScoreKey;

    public override string CellKeyPrefix => CellPrefix;

    public override ModeSaveKeys SaveKeys => Keys;

    public override bool AdvancesCampaign => false;

    public override bool KeepsLevelProgress => false;
}
