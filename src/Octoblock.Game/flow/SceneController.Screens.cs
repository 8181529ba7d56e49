using Octoblock.Engine;
using Octoblock.Game.Audio;
using Octoblock.Game.Scene;

namespace Octoblock.Game.Flow;

/// <summary>
/// The screens the flow drives, each behind one small method: the revive screen, the result screens
/// and the settings menu's button.
/// </summary>
public sealed partial class SceneController
{
    /// <summary>Seconds the game-over notice stays before the scene reloads in a scene without result screens.</summary>
    public const float ResultWithoutScreenSeconds = 3f;

    public enum ResultScreenKind
    {
        None = 0,
        Fail = 1,
        HighScore = 2,
        AdventureFail = 3,
    }

    /// <summary>
    /// A result card is up (or the next game is on its way): the HUD keeps the game's last score
    /// while the saved game is reset behind the card.
    /// </summary>
    public bool KeepsFinalScore => FlowState is FlowState.ResultScreen or FlowState.Reloading;

    /// <summary>A menu may open over the game in this state: it is not ending (no fit, the revive offer and its video, the end and the results).</summary>
    public static bool LetsMenuOpen(FlowState state) => state is not (FlowState.NoFit or FlowState.ReviveOffer or FlowState.Video
        or FlowState.GameOver or FlowState.ResultScreen or FlowState.LevelComplete or FlowState.Reloading);

    /// <summary>A menu may open over the game now (<see cref="LetsMenuOpen"/>).</summary>
    public bool MenuMayOpen => LetsMenuOpen(FlowState);

    /// <summary>The result screen this scene showed, with the numbers it showed.</summary>
    public ResultScreenKind LastResultScreen { get; private set; }

    public int LastResultScore { get; private set; }

    public int LastResultBest { get; private set; }

    void NoteResultScreen(ResultScreenKind kind, int score, int best)
    {
        LastResultScreen = kind;
        LastResultScore = score;
        LastResultBest = best;
        Log.Info($"Result screen: {kind} (score {score}, best {best})");
    }

    bool _reviveScreenHooked;

    /// <summary>The scene's screens, when it has them (scenes built by tools may not).</summary>
    public GameScreens? Screens => _screens;

    void InitReviveScreen(float maxTime)
    {
        if (_screens?.ReviveUI is not { } revive)
            return;
        revive.Init(maxTime);
        if (_reviveScreenHooked)
            return;
        _reviveScreenHooked = true;
        revive.Event_ReviveRequest += OnReviveRequest;
        revive.Event_ReviveTimeOver += OnReviveTimeOver;
    }

    Tween? _reviveCountdown;

    void ShowReviveScreen()
    {
        if (_screens?.ReviveUI is { } revive)
        {
            _gameUI?.YieldNoSpaceLeft();
            revive.Show();
            return;
        }
        // Without a revive screen the offer runs out by itself.
        _reviveCountdown = Tweens.DelayedCall(MaxReviveTimeToPressButton, OnReviveTimeOver, GameObject);
    }

    void StopReviveCountdown()
    {
        _reviveCountdown?.Kill();
        _reviveCountdown = null;
        // However the request came, the screen's countdown stops where it stands.
        _screens?.ReviveUI.PauseTimer();
    }

    void HideReviveScreen()
    {
        StopReviveCountdown();
        if (_screens?.ReviveUI is { IsShown: true } revive)
            revive.HideAfterAnim();
    }

    // The game ends under the revive offer: its card goes, its dim stays for the result card.
    void LeaveReviveCardForResult()
    {
        StopReviveCountdown();
        if (_screens?.ReviveUI is { IsShown: true, IsDimHeld: false } revive)
            revive.HideCardKeepDim();
    }

    void SayVideoNotPlayed()
    {
        Log.Info("Revive: the video could not be played");
        _screens?.ReviveUI.ShowVideoNotPlayed();
    }

    // One motion from the revive card to the result card: over a held dim the result card comes
    // without a dim of its own fading in, and the revive's dim goes in the same frame.
    void ShowResultInPlaceOfRevive(Action show)
    {
        var overDim = _screens?.ReviveUI is { IsShown: true, IsDimHeld: true };
        SetResultsEnterOverDim(overDim);
        show();
        SetResultsEnterOverDim(false);
        _gameUI?.YieldNoSpaceLeft();
        _screens?.ReviveUI.ReleaseDim();
    }

    void SetResultsEnterOverDim(bool overDim)
    {
        if (_screens is { } screens)
        {
            screens.FailUI.EntersOverDim = overDim;
            screens.HighScoreUI.EntersOverDim = overDim;
        }
        if (_adventure_FailUI is { } adventureFail)
            adventureFail.EntersOverDim = overDim;
    }

    void ShowFailScreen(int score, int best)
    {
        NoteResultScreen(ResultScreenKind.Fail, score, best);
        if (_screens?.FailUI is { } fail)
        {
            fail.Init(score, best);
            fail.Show();
            return;
        }
        _gameUI?.ShowGameOver(score, false);
        SoundSystem.Play(SoundKeys.GameOver);
        Tweens.DelayedCall(ResultWithoutScreenSeconds, RestartGameScene, GameObject);
    }

    void ShowHighScoreScreen(int score, int best)
    {
        NoteResultScreen(ResultScreenKind.HighScore, score, best);
        if (_screens?.HighScoreUI is { } high)
        {
            high.Init(best);
            high.Show();
            return;
        }
        _gameUI?.ShowGameOver(best, true);
        SoundSystem.Play(SoundKeys.HighScore);
        Tweens.DelayedCall(ResultWithoutScreenSeconds, RestartGameScene, GameObject);
    }

    // The gear and the pause button come together, once a game is on.
    void ShowSettingsScreen()
    {
        _screens?.SettingsUI.Show();
        _gameUI?.SetPauseButtonShown(true);
    }

    void DetachScreens()
    {
        if (!_reviveScreenHooked || _screens?.ReviveUI is not { } revive)
            return;
        _reviveScreenHooked = false;
        revive.Event_ReviveRequest -= OnReviveRequest;
        revive.Event_ReviveTimeOver -= OnReviveTimeOver;
    }
}
