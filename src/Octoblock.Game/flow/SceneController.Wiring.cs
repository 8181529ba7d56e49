/*
 * Moves a built scene's parts into the controller's fields, without which it does not play: Start
 * and Update return early while _wired is false. Wire checks the whole set, then raises the flag,
 * then copies. It must run before Start, which subscribes to the board's events only if wired.
 */
namespace Octoblock.Game.Flow;

/// <summary>The scene's parts, taken in one piece when the scene is built.</summary>
public sealed partial class SceneController
{
    bool _wired;

    /// <summary>Takes the scene's parts; a missing one throws, naming it, and so does a second wiring.</summary>
    internal void Wire(SceneParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        // Runs before any field changes, so a set with a missing part leaves the controller
        // unwired.
        parts.Check();
        if (_wired)
            throw new InvalidOperationException("The controller takes its scene's parts once, when the scene is built.");
        _wired = true;
        // False makes Start enter Playing directly, past the tutorial, instead of calling
        // BeginScene.
        _autoStartGame = parts.AutoStart;
        _modes = parts.Modes;
        _isDevRun = parts.IsDevRun;
        _devStartLevel = parts.DevStartLevel;
        _trialLevel = parts.TrialLevel;
        _today = parts.Today;

        _grid = parts.Board;
        _levelIntroOutro = parts.BoardCover;
        _screens = parts.Screens;
        _gameUI = parts.Screens.GameUI;
        _newHighScoreObj = parts.Screens.NewHighScoreObj;
        _mainCameraAnimator = parts.CameraAnimator;
        _tileLooks = parts.TileLooks;
        touchParticle = parts.TouchParticle;

        baseTileTemplate = parts.TileTemplate;
        shapeSetTemplate = parts.TrayTemplate;
        _shapeSetPosition = parts.TrayPosition;
        // AddRange appends, which is one reason wiring happens once: a second pass with 3
        // templates would leave 6 entries.
        _shapeTemplates.AddRange(parts.ShapeTemplates);
        _notLongShapeTemplatesSortedBySize.AddRange(parts.NotLongShapeTemplates);
        _reviveShapeTemplates.AddRange(parts.ReviveShapeTemplates);
        _shapeAlgorithmConfig_Target1 = parts.ClassicConfigTarget1;
        _shapeAlgorithmConfig_Target2 = parts.ClassicConfigTarget2;
        _shapeAlgorithmConfig_Target3 = parts.ClassicConfigTarget3;
        _adventureShapeAlgorithmConfig_Target1 = parts.AdventureConfigTarget1;

        tutorialShapeSetTemplate = parts.TutorialTrayTemplate;
        _tutorialSets.AddRange(parts.TutorialSets);

        levelManager = parts.Levels;
        adventureHud = parts.AdventureHud;
        _modeSelectionUI = parts.ModeSelection;
        _sagaMapUI = parts.SagaMap;
        sagaMapManager = parts.SagaMapManager;
        _levelCompletedUI = parts.LevelCompleted;
        _adventure_FailUI = parts.AdventureFail;
        // Unlike the screens above it, this may be null, as Check does not require it.
        _dailyCalendarUI = parts.DailyCalendar;
    }
}
