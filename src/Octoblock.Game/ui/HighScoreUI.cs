using Octoblock.Game.Audio;

namespace Octoblock.Game.UI;

/// <summary>The classic game-over screen of a new best score: the best counts up after a beat, and next starts a new game.</summary>
public sealed class HighScoreUI : ResultScreen
{
    public const float CountDelay = 0.8f;
    public const float CountDuration = 0.4f;

    internal NumText? _txtBestScore;
    int _maxScore;

    public int MaxScore => _maxScore;

    public void Init(int maxScore) => _maxScore = maxScore;

    protected override void OnShown()
    {
        _txtBestScore?.SetNum(0, 0f, 0f);
        _txtBestScore?.SetNum(_maxScore, CountDuration, CountDelay);
        SoundSystem.Play(SoundKeys.HighScore);
        base.OnShown();
    }

    protected override void Next() => _host?.RestartGameScene();
}
