using Octoblock.Engine;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;

namespace Octoblock.Game.Flow;

/// <summary>
/// Revive: when nothing fits, a rewarded video buys a tray from the revive set, twice in a classic
/// game and once in an adventure game. Late, repeated and unasked-for answers change nothing.
/// </summary>
public sealed partial class SceneController
{
    public const string RevivePlacementNormal = ClassicMode.RevivePlacementName;
    public const string RevivePlacementAdventure = AdventureMode.RevivePlacementName;

    internal int _remainingReviveTries;
    bool _isReviveVideoInProgress;

    public bool IsReviveVideoInProgress => _isReviveVideoInProgress;

    /// <summary>Every game starts with <see cref="MaxReviveTries"/>; the mode says how many of them it may spend.</summary>
    public bool CanTryRevive() => MaxReviveTries - _remainingReviveTries < _mode.ReviveTries;

    void OfferRevive()
    {
        if (_gameState == GameState.Finished || FlowState != FlowState.NoFit)
            return;
        EnterState(FlowState.ReviveOffer);
        ShowReviveScreen();
    }

    /// <summary>The revive screen's button: the video starts.</summary>
    public void OnReviveRequest()
    {
        if (_isReviveVideoInProgress)
            return;
        if (!CanTryRevive())
        {
            _isReviveVideoInProgress = false;
            SetGameOver(GameOverReason.ReviveTryFailed);
            return;
        }
        if (!EnterState(FlowState.Video))
            return;
        _isReviveVideoInProgress = true;
        var owner = GameObject;
        PublisherSdk.ShowRewardedVideoWithOutcome(_mode.RevivePlacement, outcome =>
        {
            // An answer for a scene that is gone has no game to revive.
            if (owner.IsDestroyed)
                return;
            // The player pressed for a video and none came: the card says so before the game ends.
            if (outcome == RewardedVideoOutcome.NotPlayed && _isReviveVideoInProgress)
                SayVideoNotPlayed();
            ReviveAdResult(outcome == RewardedVideoOutcome.Watched);
        });
    }

    /// <summary>The publisher's answer to the video; only the one asked for counts.</summary>
    public void ReviveAdResult(bool isSuccess)
    {
        if (!_isReviveVideoInProgress)
            return;
        _isReviveVideoInProgress = false;
        ReviveAnswered?.Invoke(isSuccess);
        if (!isSuccess)
        {
            // The game ends under the card: the result card takes the revive card's place.
            SetGameOver(GameOverReason.ReviveTryFailed);
            return;
        }
        HideReviveScreen();
        if (_remainingReviveTries == MaxReviveTries)
        {
            if (_mode.TracksGames)
                PublisherSdk.TrackLevelFail(_numOfPlayedGames, "", "");
            Log.Info("Fail progress event sent.");
        }
        _remainingReviveTries--;
        Set_RemainingReviveTries(true);
        _gameUI.Set_NoSpaceLeft_Visibility(false);
        if (!EnterState(FlowState.Playing))
            return;
        CreateNewShapeSet(ShapeSetCreationMode.Revive);
    }

    /// <summary>The revive screen's countdown ran out.</summary>
    public void OnReviveTimeOver()
    {
        if (_gameState == GameState.Finished)
            return;
        _isReviveVideoInProgress = false;
        ReviveAnswered?.Invoke(false);
        SetGameOver(GameOverReason.ReviveTryFailed);
    }
}
