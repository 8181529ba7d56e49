using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Generation;

namespace Octoblock.Game.Modes;

/// <summary>The adventure: levels with goals on preset boards, a fixed score table, one revive.</summary>
public class AdventureMode : GameModeRules
{
    public override SceneController.GameMode Id => SceneController.GameMode.Adventure;

    public override string Name => "Adventure";

    public override bool ScoresCombos => false;

    public override LineClearResult ResolvePlacement(ref ulong cells, ref ComboCounter combo, int scorePerLine) =>
        LineClearRules.ResolveAdventurePlacement(ref cells);

    public override string CurrentScoreKey => ScoreManager.Key_AdventureScore;

    public override bool KeepsBestScore => false;

    public override string CellKeyPrefix => Grid.CellKeyPrefixAdventure;

    // The level's attempt flag is the adventure's own (Key_IsAdventureModeStartedBefore), kept by its flow.
    static readonly ModeSaveKeys Keys = ModeSaveKeys.Prefixed("Adventure_") with
    {
        NewLevel = SceneController.Key_IsNewAdventureLevel,
        LevelStarted = SceneController.Key_IsAdventureModeStartedBefore,
    };

    public override ModeSaveKeys SaveKeys => Keys;

    // A level always starts with a new tray.
    public override bool SavesTray => false;

    public override bool TracksGames => false;

    public override ShapeAlgorithmConfig? FirstGeneratorConfig(in GeneratorConfigs configs) => configs.AdventureTarget1;

    public override ShapeAlgorithmConfig? ChooseGeneratorConfig(in GeneratorConfigs configs, int testTargetGroup) => configs.AdventureTarget1;

    public override int ReviveTries => 1;

    public override string RevivePlacement => SceneController.RevivePlacementAdventure;

    public override bool PlaysLevels => true;

    public override HudKind Hud => HudKind.LevelGoals;

    public override bool PlaysIntroBeforeStart => false;

    // With every level done there is none to enter (a day's level: none before its trials end).
    public override bool CanEnterOnRetry(SceneController game) => game.CanEnterLevels(this);

    public override void StartGame(SceneController game) => game.StartAdventureGame();

    public override Action ResultScreen(SceneController game) => game.ShowAdventureFailScreen;

    // A lost or restarted level is built again from its asset.
    public override void OnSaveReset(SceneController game) => game.RequireNewAdventureLevelSaved();
}
