using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// The adventure's seams in the flow (its data is in SceneController.Adventure.cs). The classic game calls each of these at the moment the
/// adventure needs it; the adventure mode fills them in (docs/flow.md lists them). Until then a
/// scene always plays the classic game.
/// </summary>
public sealed partial class SceneController
{
    /// <summary>Start-up with the tutorial done and no retry: the mode selection screen (seam: it picks the classic mode at once).</summary>
    void ShowModeSelection()
    {
        EnterState(FlowState.ChoosingMode);
        SelectionModeCompleted(GameMode.Normal);
    }

    /// <summary>Seam: hides the mode selection screen.</summary>
    void HideModeSelection()
    {
    }

    /// <summary>Seam: closes the level map when a mode is chosen.</summary>
    void CloseSagaMap()
    {
    }

    /// <summary>Seam: whether every adventure level is completed (a retry of the adventure then goes to the mode selection).</summary>
    bool IsLevelsCompleted() => false;

    /// <summary>Seam: <c>InitScene</c> subscribes <see cref="OnLevelCompleted"/> to the level manager here.</summary>
    void SubscribeLevelManager()
    {
    }

    /// <summary>Seam: starts the adventure level. Without the adventure the classic game starts instead.</summary>
    void StartAdventureGame()
    {
        Log.Warning("The adventure mode is not part of this build; the classic game starts");
        activeGameMode = GameMode.Normal;
        StartNormalGame();
    }

    /// <summary>Seam: the tile a new adventure level's grid puts at a cell.</summary>
    TileType GetTileTypeFromLevelGrid(BoardIndex index) => TileType.Empty;

    /// <summary>Seam: the adventure's fail screen at its game over.</summary>
    void ShowAdventureFailScreen()
    {
        _isAdventureModeStartedBefore = false;
        Set_IsAdventureModeStartedBefore(false);
        ShowFailScreen(ScoreManager.CurrentScore, ScoreManager.BestScore);
    }

    /// <summary>Seam: <c>RestartGameScene</c> stops the wait before the level-complete screen.</summary>
    void StopLevelCompletedWait()
    {
    }

    /// <summary>Seam: the level manager reports a level's goals met.</summary>
    public void OnLevelCompleted()
    {
        if (_gameState == GameState.Finished)
            return;
        EnterState(FlowState.LevelComplete);
    }
}
