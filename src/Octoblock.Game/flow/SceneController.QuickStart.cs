using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// How a scene starts and ends for now: a classic game begins at once with the board's intro and
/// outro, and when nothing fits the board covers up and the scene reloads into a new game. The full
/// flow (test group, saved game, revive, result screens, tutorial) replaces this.
/// </summary>
public sealed partial class SceneController
{
    internal bool _showcase;

    void BeginScene()
    {
        Log.Info("realTime: " + Time.frameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ShapeSetAlgorithm.InitPart3x3Lists();
        Log.Info("realTime: " + Time.frameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ScoreManager.LoadValues();
        if (_showcase)
        {
            BuildShowcase();
            return;
        }
        // No saved board to resume yet, so every scene is a new game.
        ScoreManager.SetCurrentScore(0);
        _lastBestScore = ScoreManager.BestScore;
        PlayIntroAndOutro(0.5f, 0.8f, true);
        Tweens.DelayedCall(1.5f, StartNormalGame, GameObject);
    }

    /// <summary>The board covers up after <paramref name="introDelay"/> and uncovers <paramref name="outroDelay"/> later.</summary>
    public void PlayIntroAndOutro(float introDelay, float outroDelay, bool resetTypes)
    {
        if (_levelIntroOutro is not { } cover)
            return;
        cover.ShowIntro(introDelay, resetTypes);
        Tweens.DelayedCall(introDelay + outroDelay, () => cover.ShowOutro(0f, false), GameObject);
    }

    void StartNormalGame()
    {
        UpdateTable();
        CreateNewShapeSet(ShapeSetCreationMode.New);
    }

    public void SetNoShapeCanFit()
    {
        if (_gameState == GameState.Finished)
            return;
        _shapeDragAllowance = false;
        SoundSystem.Play(SoundKey_Fail);
        SetGameOver();
    }

    void SetGameOver()
    {
        if (_gameState == GameState.Finished)
            return;
        _gameState = GameState.Finished;
        var matched = _grid?.WasLastAbsorbedShapeAMatch ?? false;
        var screenDelay = matched ? 3f : 1f;
        var introDelay = matched ? 2f : 0f;
        var score = ScoreManager.CurrentScore;
        var best = ScoreManager.BestScore;
        _curShapeSet?.Deactivate();
        SoundSystem.Play(SoundKey_Fail);
        _levelIntroOutro?.ShowIntro(introDelay, true);
        var isNewBest = _lastBestScore < best;
        Tweens.DelayedCall(screenDelay, () =>
        {
            _gameUI?.ShowGameOver(score, isNewBest);
            SoundSystem.Play(isNewBest ? SoundKey_HighScore : SoundKey_GameOver);
        }, GameObject);
        Tweens.DelayedCall(screenDelay + 3f, RestartGameScene, GameObject);
    }

    public void RestartGameScene() => GameObject.Runtime.ReloadScene();
}
