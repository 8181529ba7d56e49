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

    void InitReviveScreen(float maxTime)
    {
    }

    void ShowReviveScreen()
    {
        // Without a revive screen the offer runs out by itself.
        Tweens.DelayedCall(MaxReviveTimeToPressButton, OnReviveTimeOver, GameObject);
    }

    void HideReviveScreen()
    {
    }

    void ShowFailScreen(int score, int best)
    {
        _gameUI?.ShowGameOver(score, false);
        SoundSystem.Play(SoundKey_GameOver);
        Tweens.DelayedCall(ResultWithoutScreenSeconds, RestartGameScene, GameObject);
    }

    void ShowHighScoreScreen(int best)
    {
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
