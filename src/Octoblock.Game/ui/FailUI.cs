/*
 * Keeps the two scores handed to Init until OnShown puts them on display, so Init must run first;
 * a later call changes the properties but not the numbers on screen.
 */
using Octoblock.Game.Audio;

namespace Octoblock.Game.UI;

/// <summary>The classic game-over screen: the score counts up beside the best, and next starts a new game.</summary>
public sealed class FailUI : ResultScreen
{
    public const float CountDelay = 0.3f;
    public const float CountDuration = 1f;
    public const float NextDelay = 0.7f;

    internal NumText? _txtCurScore;
    internal NumText? _txtBestScore;
    int _curScore;
    int _maxScore;

    public int CurScore => _curScore;
    public int MaxScore => _maxScore;

    public void Init(int curScore, int maxScore)
    {
        _curScore = curScore;
        _maxScore = maxScore;
    }

    protected override void OnShown()
    {
        // Zeroed with no duration or delay, so the current score's count starts from 0; after its
        // 0.3 s wait and 1 s run it ends about 1.3 s in.
        _txtCurScore?.SetNum(0, 0f, 0f);
        _txtBestScore?.SetNum(0, 0f, 0f);
        _txtCurScore?.SetNum(_curScore, CountDuration, CountDelay);
        _txtBestScore?.SetNum(_maxScore, 0f, 0f);
        SoundSystem.Play(SoundKeys.GameOver);
        base.OnShown();
    }

    protected override void Next() => RestartGameSceneAfter(NextDelay);
}
