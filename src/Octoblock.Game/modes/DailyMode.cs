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

    public override GameMode Id => GameMode.Daily;

    public override string CurrentScoreKey => ScoreKey;

    public override string CellKeyPrefix => CellPrefix;

    public override ModeSaveKeys SaveKeys => Keys;

    public override bool AdvancesCampaign => false;

    // Its level is made from the date alone, so a record of the date and the moves replays it.
    public override bool RecordsReplays => true;

    public override bool RecordsDaily => true;

    // Only a day whose level is ready (its trials done) can be entered.
    public override bool CanEnterOnRetry(IModeFlow game) => game.IsDailyReadyToEnter();

    public override void StartGame(IModeFlow game) => game.StartDailyGame();
}
