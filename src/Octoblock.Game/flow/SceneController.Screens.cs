using Octoblock.Engine;
using Octoblock.Game.UI;

namespace Octoblock.Game.Flow;

/// <summary>
/// The screens the flow drives, each behind one small method: the revive screen, the result screens
/// and the settings menu's button.
/// </summary>
public sealed partial class SceneController
{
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

    /// <summary>The scene's screens.</summary>
    public GameScreens Screens => _screens;

    void InitReviveScreen(float maxTime)
    {
        var revive = _screens.ReviveUI;
        revive.Init(maxTime);
        if (_reviveScreenHooked)
            return;
        _reviveScreenHooked = true;
        revive.Event_ReviveRequest += OnReviveRequest;
        revive.Event_ReviveTimeOver += OnReviveTimeOver;
    }

    void ShowReviveScreen()
    {
        _gameUI.YieldNoSpaceLeft();
        _screens.ReviveUI.Show();
    }

    void StopReviveCountdown()
    {
        // However the request came, the screen's countdown stops where it stands.
        _screens.ReviveUI.PauseTimer();
    }

    void HideReviveScreen()
    {
        StopReviveCountdown();
        if (_screens.ReviveUI.IsShown)
            _screens.ReviveUI.HideAfterAnim();
    }

    // The game ends under the revive offer: its card goes, its dim stays for the result card.
    void LeaveReviveCardForResult()
    {
        StopReviveCountdown();
        if (_screens.ReviveUI is { IsShown: true, IsDimHeld: false })
            _screens.ReviveUI.HideCardKeepDim();
    }

    void SayVideoNotPlayed()
    {
        Log.Info("Revive: the video could not be played");
        _screens.ReviveUI.ShowVideoNotPlayed();
    }

    // One motion from the revive card to the result card: over a held dim the result card comes
    // without a dim of its own fading in, and the revive's dim goes in the same frame.
    void ShowResultInPlaceOfRevive(Action show)
    {
        var overDim = _screens.ReviveUI is { IsShown: true, IsDimHeld: true };
        SetResultsEnterOverDim(overDim);
        show();
        SetResultsEnterOverDim(false);
        _gameUI.YieldNoSpaceLeft();
        _screens.ReviveUI.ReleaseDim();
    }

    void SetResultsEnterOverDim(bool overDim)
    {
        _screens.FailUI.EntersOverDim = overDim;
        _screens.HighScoreUI.EntersOverDim = overDim;
        _adventure_FailUI.EntersOverDim = overDim;
    }

    void ShowFailScreen(int score, int best)
    {
        NoteResultScreen(ResultScreenKind.Fail, score, best);
        _screens.FailUI.Init(score, best);
        _screens.FailUI.Show();
    }

    void ShowHighScoreScreen(int score, int best)
    {
        NoteResultScreen(ResultScreenKind.HighScore, score, best);
        _screens.HighScoreUI.Init(best);
        _screens.HighScoreUI.Show();
    }

    // The gear and the pause button come together, once a game is on.
    void ShowSettingsScreen()
    {
        _screens.SettingsUI.Show();
        _gameUI.SetPauseButtonShown(true);
    }

    void DetachScreens()
    {
        if (!_reviveScreenHooked)
            return;
        _reviveScreenHooked = false;
        _screens.ReviveUI.Event_ReviveRequest -= OnReviveRequest;
        _screens.ReviveUI.Event_ReviveTimeOver -= OnReviveTimeOver;
    }
}
