using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>The classic game-over screen: the score counts up beside the best, and next starts a new game.</summary>
public sealed class FailUI : UIBaseView
{
    public const float CountDelay = 0.3f;
    public const float CountDuration = 1f;
    public const float NextDelay = 0.7f;

    internal NumText? _txtCurScore;
    internal NumText? _txtBestScore;
    internal UIButton? _btnNext;
    int _curScore;
    int _maxScore;

    /// <summary>The entrance animation the scene gives the screen.</summary>
    internal Action? _showAnim;

    public int CurScore => _curScore;
    public int MaxScore => _maxScore;

    protected override void Awake()
    {
        if (_btnNext is not null)
            _btnNext.OnClick += OnBtnNextClick;
    }

    public void Init(int curScore, int maxScore)
    {
        _curScore = curScore;
        _maxScore = maxScore;
    }

    protected override void OnShown()
    {
        _txtCurScore?.SetNum(0, 0f, 0f);
        _txtBestScore?.SetNum(0, 0f, 0f);
        _txtCurScore?.SetNum(_curScore, CountDuration, CountDelay);
        _txtBestScore?.SetNum(_maxScore, 0f, 0f);
        if (_btnNext is not null)
            _btnNext.Interactable = true;
        SoundSystem.Play(SceneController.SoundKey_GameOver);
        _showAnim?.Invoke();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
            _btnNext?.PerformClick();
    }

    public void OnBtnNextClick()
    {
        // One press is enough: a second one must not schedule a second reload.
        if (_btnNext is not null)
            _btnNext.Interactable = false;
        RestartGameSceneWithDelay();
    }

    public void RestartGameSceneWithDelay() =>
        Tweens.DelayedCall(NextDelay, static () => SceneController.instance?.RestartGameScene(), GameObject);
}
