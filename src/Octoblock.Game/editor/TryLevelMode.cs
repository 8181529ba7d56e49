using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Generation;
using Octoblock.Game.Modes;

namespace Octoblock.Game.Editor;

/// <summary>
/// An author's try of a level: the adventure's rules of play, but its score and board under keys of
/// its own, and nothing of the campaign's progress stored or reported.
/// </summary>
public sealed class TryLevelMode : GameModeRules
{
    static readonly AdventureMode Play = GameModes.Adventure;

    public const string ScoreKey = "EditorTryScore";

    public const string CellPrefix = "EditorTry_";

    public override SceneController.GameMode Id => SceneController.GameMode.Adventure;

    public override string Name => "Try";

    public override bool ScoresCombos => Play.ScoresCombos;

    public override LineClearResult ResolvePlacement(ref ulong cells, ref ComboCounter combo, int scorePerLine) =>
        Play.ResolvePlacement(ref cells, ref combo, scorePerLine);

    public override string CurrentScoreKey => ScoreKey;

    public override bool KeepsBestScore => false;

    public override string CellKeyPrefix => CellPrefix;

    public override bool SavesTray => false;

    public override bool TracksGames => false;

    public override ShapeAlgorithmConfig? FirstGeneratorConfig(in GeneratorConfigs configs) => Play.FirstGeneratorConfig(configs);

    public override ShapeAlgorithmConfig? ChooseGeneratorConfig(in GeneratorConfigs configs, int testTargetGroup) => Play.ChooseGeneratorConfig(configs, testTargetGroup);

    public override int ReviveTries => Play.ReviveTries;

    public override string RevivePlacement => Play.RevivePlacement;

    public override bool PlaysLevels => true;

    public override HudKind Hud => HudKind.LevelGoals;

    public override bool PlaysIntroBeforeStart => false;

    public override bool KeepsLevelProgress => false;

    public override void StartGame(SceneController game) => Play.StartGame(game);

    public override Action ResultScreen(SceneController game) => Play.ResultScreen(game);
}
