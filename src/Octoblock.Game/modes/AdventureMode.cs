using Octoblock.Game.Board;
using Octoblock.Game.Generation;

namespace Octoblock.Game.Modes;

/// <summary>The adventure: levels with goals on preset boards, a fixed score table, one revive.</summary>
public class AdventureMode : GameModeRules
{
    public override GameMode Id => GameMode.Adventure;

    public override bool ScoresCombos => false;

    public override LineClearResult ResolvePlacement(ref ulong cells, ref ComboCounter combo, int scorePerLine) =>
        LineClearRules.ResolveAdventurePlacement(ref cells);

    public override string CurrentScoreKey => ScoreManager.Key_AdventureScore;

    public override bool KeepsBestScore => false;

    public override string CellKeyPrefix => Grid.CellKeyPrefixAdventure;

    // The level's attempt flag is the adventure's own (Key_IsAdventureModeStartedBefore), kept by its flow.
    static readonly ModeSaveKeys Keys = ModeSaveKeys.Prefixed("Adventure_") with
    {
        NewLevel = "Key_IsNewAdventureLevel",
        LevelStarted = "Key_IsAdventureModeStartedBefore",
    };

    public override ModeSaveKeys SaveKeys => Keys;

    // A level always starts with a new tray.
    public override bool SavesTray => false;

    public override bool TracksGames => false;

    public override ShapeAlgorithmConfig? FirstGeneratorConfig(in GeneratorConfigs configs) => configs.AdventureTarget1;

    public override ShapeAlgorithmConfig? ChooseGeneratorConfig(in GeneratorConfigs configs, int testTargetGroup) => configs.AdventureTarget1;

    public override int ReviveTries => 1;

    /// <summary>The rewarded-video placement of a level's revive.</summary>
    public const string RevivePlacementName = "AdventureAD ";

    public override string RevivePlacement => RevivePlacementName;

    // One a level: a level won starts the next with one again.
    public override int HintsPerGame => 1;

    public override bool PlaysLevels => true;

    public override HudKind Hud => HudKind.LevelGoals;

    public override bool PlaysIntroBeforeStart => false;

    // With every level done there is none to enter.
    public override bool CanEnterOnRetry(IModeFlow game) => !game.IsLevelsCompleted();

    public override void StartGame(IModeFlow game) => game.StartAdventureGame();

    public override Action ResultScreen(IModeFlow game) => game.ShowAdventureFailScreen;

    // A lost or restarted level is built again from its asset.
    public override void OnSaveReset(IModeFlow game) => game.RequireNewAdventureLevelSaved();
}
