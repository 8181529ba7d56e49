using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// The screens the flow drives, each behind one small method: the revive screen, the result screens
/// and the settings menu's button.
/// </summary>
public sealed partial class SceneController
{
    /// <summary>Seconds a result screen stays before the scene reloads when the scene has none to press.</summary>
    public const float ResultWithoutScreenSeconds = 3f;

    public enum ResultScreenKind
    {
        None = 0,
        Fail = 1,
        HighScore = 2,
        AdventureFail = 3,
    }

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

    void InitReviveScreen(float maxTime)
    {
    }

    Tween? _reviveCountdown;

    void ShowReviveScreen()
    {
        // Without a revive screen the offer runs out by itself.
        _reviveCountdown = Tweens.DelayedCall(MaxReviveTimeToPressButton, OnReviveTimeOver, GameObject);
    }

    void StopReviveCountdown()
    {
        _reviveCountdown?.Kill();
        _reviveCountdown = null;
    }

    void HideReviveScreen() => StopReviveCountdown();

    void ShowFailScreen(int score, int best)
    {
        NoteResultScreen(ResultScreenKind.Fail, score, best);
        _gameUI?.ShowGameOver(score, false);
        SoundSystem.Play(SoundKey_GameOver);
        Tweens.DelayedCall(ResultWithoutScreenSeconds, RestartGameScene, GameObject);
    }

    void ShowHighScoreScreen(int score, int best)
    {
        NoteResultScreen(ResultScreenKind.HighScore, score, best);
        _gameUI?.ShowGameOver(best, true);
        SoundSystem.Play(SoundKey_HighScore);
        Tweens.DelayedCall(ResultWithoutScreenSeconds, RestartGameScene, GameObject);
    }

    void ShowSettingsScreen()
    {
    }

    void DetachScreens()
    {
    }
}
