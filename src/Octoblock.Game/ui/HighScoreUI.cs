using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>The classic game-over screen of a new best score: the best counts up after a beat, and next starts a new game.</summary>
public sealed class HighScoreUI : UIBaseView
{
    public const float CountDelay = 0.8f;
    public const float CountDuration = 0.4f;

    internal NumText? _txtBestScore;
    internal UIButton? _btnNext;
    int _maxScore;

    /// <summary>The entrance animation the scene gives the screen.</summary>
    internal Action? _showAnim;

    public int MaxScore => _maxScore;

    protected override void Awake()
    {
        if (_btnNext is not null)
            _btnNext.OnClick += OnBtnNextClick;
    }

    public void Init(int maxScore) => _maxScore = maxScore;

    protected override void OnShown()
    {
        _txtBestScore?.SetNum(0, 0f, 0f);
        _txtBestScore?.SetNum(_maxScore, CountDuration, CountDelay);
        if (_btnNext is not null)
            _btnNext.Interactable = true;
        SoundSystem.Play(SceneController.SoundKey_HighScore);
        _showAnim?.Invoke();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
            _btnNext?.PerformClick();
    }

    public void OnBtnNextClick()
    {
        if (_btnNext is not null)
            _btnNext.Interactable = false;
        SceneController.instance?.RestartGameScene();
    }
}
