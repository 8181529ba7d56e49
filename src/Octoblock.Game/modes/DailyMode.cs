using Octoblock.Game.Flow;

namespace Octoblock.Game.Modes;

/// <summary>
/// The day's level: the adventure's rules (goals, the fixed line table, no combo, a level attempt's
/// revive, the adventure's generator), played on a level made from the date, with a save of its own
/// beside the classic game's and the campaign's. A win records the day and never moves the campaign.
/// </summary>
public sealed class DailyMode : AdventureMode
{
    public const string ScoreKey = "DailyScore";
    public const string CellPrefix = "THD_";

    static readonly ModeSaveKeys Keys = ModeSaveKeys.Prefixed("Daily_") with
    {
        NewLevel = "Daily_IsNewLevel",
        LevelStarted = "Daily_IsStartedBefore",
        Placements = "Daily_Placements",
    };

    public override SceneController.GameMode Id => SceneController.GameMode.Daily;

    public override string Name => "Daily";

    public override string CurrentScoreKey => ScoreKey;

    public override string CellKeyPrefix => CellPrefix;

    public override ModeSaveKeys SaveKeys => Keys;

    // The adventure's start and retry ask this: the day's level goes on the level manager first, and a
    // retry enters only a day whose trials are done.
    public override bool AdvancesCampaign => false;
}
