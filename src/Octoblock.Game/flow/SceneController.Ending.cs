using Octoblock.Engine;
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;
using Octoblock.Game.Stats;

namespace Octoblock.Game.Flow;

/// <summary>A board with no fit, the end of a game, the in-game new-best notice and the restarts.</summary>
public sealed partial class SceneController
{
    /// <summary>Nothing in the tray fits: a revive is offered when one may be, else the game ends.</summary>
    public void SetNoShapeCanFit()
    {
        LandLineScoresBeforeJudging();
        if (_gameState == GameState.Finished)
            return;
        if (!EnterState(FlowState.NoFit))
            return;
        _showNoSpaceLeft ??= ShowNoSpaceLeft;
        Tweens.DelayedCall(0.1f, _showNoSpaceLeft, GameObject);
        SoundSystem.Play(SoundKeys.Fail);
        if (!CanTryRevive() || !(_isDevRun || PublisherSdk.IsRewardedVideoAvailable()))
        {
            SetGameOver(GameOverReason.NoMatchAndNoRemainingRevives);
            return;
        }
        var delay = _grid.WasLastAbsorbedShapeAMatch == true ? 2f : 0.8f;
        Tweens.DelayedCall(delay, OfferRevive, GameObject);
    }

    Action? _showNoSpaceLeft;

    // The notice stays up until the revive card or the result card takes the board's place.
    void ShowNoSpaceLeft()
    {
        if (FlowState is FlowState.NoFit or FlowState.GameOver)
            _gameUI.Set_NoSpaceLeft_Visibility(true);
    }

    public void SetGameOver(GameOverReason reason)
    {
        LandLineScoresBeforeJudging();
        if (_gameState == GameState.Finished)
            return;
        if (!EnterState(FlowState.GameOver))
            return;
        var matched = _grid.WasLastAbsorbedShapeAMatch == true;
        var late = reason == GameOverReason.NoMatchAndNoRemainingRevives && matched;
        var screenDelay = late ? 3f : 1f;
        var introDelay = late ? 2f : 0f;
        Log.Info("Game over (" + reason.ToString() + ")");
        GameEnded?.Invoke();
        _curShapeSet?.Deactivate();
        SoundSystem.Play(SoundKeys.Fail);
        if (_mode.TracksGames)
        {
            PublisherSdk.TrackEventCount("played_games", _numOfPlayedGames);
            PublisherSdk.TrackEventCount("played_pieces", _numOfPlayedPiecesInLastGame);
            PublisherSdk.TrackLevelComplete(_numOfPlayedGames, "", "");
        }
        LeaveReviveCardForResult();
        _levelIntroOutro.ShowIntro(introDelay, true);
        Tweens.DelayedCall(screenDelay, () =>
        {
            if (EnterState(FlowState.ResultScreen))
                ShowResultInPlaceOfRevive(ResultScreen());
        }, GameObject);
        Tweens.DelayedCall(screenDelay + 0.1f, ResetSave, GameObject);
    }

    // Read when the card comes, not when the game ended: the last clear's score may still have been on
    // its way then, and the card (and whether it is a new best) must count it.
    Action ResultScreen() => _mode.ResultScreen(this);

    /// <summary>The result of a game that keeps scores: the new-best screen when the best was beaten, else the fail screen.</summary>
    public Action ScoreResultScreen()
    {
        _grid.LandPendingLineScores();
        var score = ScoreManager.CurrentScore;
        var best = ScoreManager.BestScore;
        // Counted with the end of the saved game, in the one save that clears it.
        if (_mode.TracksGames)
            Statistics.Book.RecordClassicGame(score);
        if (_lastBestScore < best)
        {
            _lastBestScore = best;
            return () => ShowHighScoreScreen(score, best);
        }
        return () => ShowFailScreen(score, best);
    }

    /// <summary>
    /// A score level's last clear may reach the target with a score that is still on its way: it lands
    /// first, so the level is won rather than failed (its completion finishes the game).
    /// </summary>
    void LandLineScoresBeforeJudging()
    {
        if (_mode.PlaysLevels && _gameState == GameState.Running)
            _grid.LandPendingLineScores();
    }

    /// <summary>Shows the new-best notice once per game, the first time the best score is beaten.</summary>
    public void TryShowInGameNewHighScore()
    {
        if (_gameState == GameState.Finished || _isNewHighScoreShown || !_isTutorialDone || !_mode.KeepsBestScore || ScoreManager.BestScore <= _lastBestScore)
            return;
        _isNewHighScoreShown = true;
        Set_IsNewHighScoreBannerShown(true);
        Tweens.DelayedCall(0.6f, ShowNewHighScoreNotice, GameObject);
    }

    void ShowNewHighScoreNotice()
    {
        _newHighScoreObj.SetActive(true);
        SoundSystem.Play(SoundKeys.NewHighScore);
    }

    public void OnRestartButtonClick() => ClearCurrentProgressAndRestartTheGame(activeGameMode);

    /// <summary>The settings menu's restart: the game is thrown away and the same mode starts anew.</summary>
    public void ClearCurrentProgressAndRestartTheGame(GameMode retryMode)
    {
        DataManager.SetBool(Key_IsRetryGame, true, true);
        DataManager.SetInt(Key_RetryMode, (int)retryMode, true);
        ResetSave();
        RestartGameScene();
    }

    /// <summary>Counts the scene's play time and reloads it; the result screens and the home button leave here.</summary>
    public void RestartGameScene()
    {
        if (FlowState == FlowState.Reloading)
            return;
        Statistics.Book.CommitAndSave();
        EnterState(FlowState.Reloading);
        GameObject.Runtime.ReloadScene();
    }
}
