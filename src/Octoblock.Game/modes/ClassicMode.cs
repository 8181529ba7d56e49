/*
 * Answers the GameModeRules questions for the classic game, mostly with constants. Scoring goes to
 * LineClearRules, and starting and ending a game go to the IModeFlow passed in. Only the choice of
 * generator configuration branches, on the player's test group.
 */
using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Generation;

namespace Octoblock.Game.Modes;

/// <summary>The classic endless game: combos, a best score, a saved board and tray, two revives.</summary>
public class ClassicMode : GameModeRules
{
    public override GameMode Id => GameMode.Normal;

    public override bool ScoresCombos => true;

    /// <summary>
    /// Hands on the combo and scorePerLine, which the adventure's version ignores; cells and combo
    /// go by ref, so the caller's own values can change.
    /// </summary>
    public override LineClearResult ResolvePlacement(ref ulong cells, ref ComboCounter combo, int scorePerLine) =>
        LineClearRules.ResolveClassicPlacement(ref cells, ref combo, scorePerLine);

    public override string CurrentScoreKey => ScoreManager.Key_CurrentScore;

    public override bool KeepsBestScore => true;

    public override string CellKeyPrefix => Grid.CellKeyPrefixNormal;

    // The names every saved folder already has.
    // The names every saved folder already has (the controller's Key_ constants).
    static readonly ModeSaveKeys Keys = new(
        "CurShapeSetRemainingCount", "CurShapeSetName", "RemainingReviveTries", "Key_IsNormalModeStartedBefore");

    /// <summary>
    /// TrayShape(0) gives "CurShapeSetName0". NewLevel, LevelStarted and Placements stay null, as
    /// no levels are played.
    /// </summary>
    public override ModeSaveKeys SaveKeys => Keys;

    public override bool SavesTray => true;

    public override bool TracksGames => true;

    public override ShapeAlgorithmConfig? FirstGeneratorConfig(in GeneratorConfigs configs) => configs.ClassicTarget1;

    public override ShapeAlgorithmConfig? ChooseGeneratorConfig(in GeneratorConfigs configs, int testTargetGroup)
    {
        switch (testTargetGroup)
        {
            case 1:
                return configs.ClassicTarget1;
            case 2:
                return configs.ClassicTarget2;
            case 3:
                return configs.ClassicTarget3;
            default:
                // A group outside 1 to 3, such as 0 or 4, is logged and then dealt group 1's
                // configuration, so the game goes on.
                Log.Error("No valid target group found. Shape algorithm is set to Target1." + testTargetGroup.ToString(CultureInfo.InvariantCulture));
                return configs.ClassicTarget1;
        }
    }

    public override int ReviveTries => MaxReviveTries;

    /// <summary>The rewarded-video placement of a classic revive.</summary>
    public const string RevivePlacementName = "Revive";

    public override string RevivePlacement => RevivePlacementName;

    public override int HintsPerGame => 3;

    /// <summary>
    /// This also turns AdvancesCampaign off, since its default returns PlaysLevels.
    /// </summary>
    public override bool PlaysLevels => false;

    public override HudKind Hud => HudKind.Score;

    public override bool PlaysIntroBeforeStart => true;

    public override void StartGame(IModeFlow game) => game.StartNormalGame();

    /// <summary>
    /// ScoreResultScreen runs here and returns the action to show, whereas the adventure hands back
    /// its method uncalled.
    /// </summary>
    public override Action ResultScreen(IModeFlow game) => game.ScoreResultScreen();

    public override bool RecordsReplays => true;
}
