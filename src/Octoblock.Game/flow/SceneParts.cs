using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Generation;
using Octoblock.Game.Modes;
using Octoblock.Game.Shapes;
using Octoblock.Game.UI;

namespace Octoblock.Game.Flow;

/// <summary>
/// Everything a game scene hands its controller, in one piece and once. Every reference is required:
/// a scene that leaves one out fails when it is built, with the part's name, rather than playing on
/// without it.
/// </summary>
public sealed record SceneParts
{
    public required Grid Board { get; init; }
    public required LevelIntroOutro BoardCover { get; init; }
    public required GameScreens Screens { get; init; }
    public required Animator CameraAnimator { get; init; }
    public required TileLooks TileLooks { get; init; }
    public required ParticleEmitter TouchParticle { get; init; }

    public required Template<Tile> TileTemplate { get; init; }
    public required Template<ShapeSet> TrayTemplate { get; init; }
    public required Vector3 TrayPosition { get; init; }
    public required IReadOnlyList<ShapeTemplate> ShapeTemplates { get; init; }
    public required IReadOnlyList<ShapeTemplate> NotLongShapeTemplates { get; init; }
    public required IReadOnlyList<ShapeTemplate> ReviveShapeTemplates { get; init; }
    public required ShapeAlgorithmConfig ClassicConfigTarget1 { get; init; }
    public required ShapeAlgorithmConfig ClassicConfigTarget2 { get; init; }
    public required ShapeAlgorithmConfig ClassicConfigTarget3 { get; init; }
    public required ShapeAlgorithmConfig AdventureConfigTarget1 { get; init; }

    public required Template<ShapeSet> TutorialTrayTemplate { get; init; }
    public required IReadOnlyList<TutorialSet> TutorialSets { get; init; }

    public required LevelManager Levels { get; init; }
    public required AdventureHud AdventureHud { get; init; }
    public required ModeSelectionUI ModeSelection { get; init; }
    public required SagaMapUI SagaMap { get; init; }
    public required SagaMapManager SagaMapManager { get; init; }
    public required LevelCompletedUI LevelCompleted { get; init; }
    public required Adventure_FailUI AdventureFail { get; init; }

    /// <summary>False in scenes that tests or tools drive themselves: nothing starts on its own.</summary>
    public bool AutoStart { get; init; } = true;

    /// <summary>The modes the scene may start.</summary>
    public GameModes Modes { get; init; } = new();

    /// <summary>Development run (<c>--dev</c>), and the level it starts at, if one was asked for.</summary>
    public bool IsDevRun { get; init; }

    public int? DevStartLevel { get; init; }

    /// <summary>A level played at once from its own source, its mode keeping no campaign progress (the editor's try).</summary>
    public ILevelSource? TrialLevel { get; init; }
    /// <summary>The month of daily levels; none in scenes without it.</summary>
    public IDailyCalendar? DailyCalendar { get; init; }

    /// <summary>The local date of the daily level; none: the clock's.</summary>
    public Func<DateOnly>? Today { get; init; }

    /// <summary>Throws, naming the first part that is missing.</summary>
    public void Check()
    {
        Require(Board, nameof(Board));
        Require(BoardCover, nameof(BoardCover));
        Require(Screens, nameof(Screens));
        Require(Screens.GameUI, "Screens.GameUI");
        Require(Screens.SettingsUI, "Screens.SettingsUI");
        Require(Screens.ReviveUI, "Screens.ReviveUI");
        Require(Screens.FailUI, "Screens.FailUI");
        Require(Screens.HighScoreUI, "Screens.HighScoreUI");
        Require(Screens.RewardedVideoUI, "Screens.RewardedVideoUI");
        Require(Screens.NewHighScoreObj, "Screens.NewHighScoreObj");
        Require(CameraAnimator, nameof(CameraAnimator));
        Require(TileLooks, nameof(TileLooks));
        Require(TouchParticle, nameof(TouchParticle));
        Require(TileTemplate, nameof(TileTemplate));
        Require(TrayTemplate, nameof(TrayTemplate));
        Require(ShapeTemplates, nameof(ShapeTemplates));
        Require(NotLongShapeTemplates, nameof(NotLongShapeTemplates));
        Require(ReviveShapeTemplates, nameof(ReviveShapeTemplates));
        Require(ClassicConfigTarget1, nameof(ClassicConfigTarget1));
        Require(ClassicConfigTarget2, nameof(ClassicConfigTarget2));
        Require(ClassicConfigTarget3, nameof(ClassicConfigTarget3));
        Require(AdventureConfigTarget1, nameof(AdventureConfigTarget1));
        Require(TutorialTrayTemplate, nameof(TutorialTrayTemplate));
        Require(TutorialSets, nameof(TutorialSets));
        Require(Levels, nameof(Levels));
        Require(AdventureHud, nameof(AdventureHud));
        Require(ModeSelection, nameof(ModeSelection));
        Require(SagaMap, nameof(SagaMap));
        Require(SagaMapManager, nameof(SagaMapManager));
        Require(LevelCompleted, nameof(LevelCompleted));
        Require(AdventureFail, nameof(AdventureFail));
        Require(Modes, nameof(Modes));
    }

    static void Require(object? part, string name)
    {
        if (part is null)
            throw new InvalidOperationException($"The game scene is missing a required part: {name}");
    }
}
