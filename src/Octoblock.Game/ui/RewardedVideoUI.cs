using Octoblock.Engine;
using Octoblock.Game.Services;

namespace Octoblock.Game.UI;

/// <summary>
/// The desktop's rewarded video: a modal card that plays a short animated "video" with a countdown.
/// Watched to the end it reports success; the close button ends it early and reports failure. Each
/// video reports exactly once.
/// </summary>
public sealed class RewardedVideoUI : UIBaseView, IRewardedVideoPresenter
{
    public const float DefaultDuration = TimedVideoPresenter.DefaultSeconds;

    /// <summary>How long the "reward earned" card stays before the result goes out.</summary>
    public const float RewardCardTime = 0.6f;

    internal float _duration = DefaultDuration;
    internal UIText? _txtCountdown;
    internal UIImage? _imgProgress;
    internal UIButton? _btnClose;
    internal GameObject? _playingRoot;
    internal GameObject? _rewardRoot;

    /// <summary>The "video" the card plays: called with the seconds since it started.</summary>
    internal Action<float>? _playVideo;

    /// <summary>The card's entrance animation, set by the scene.</summary>
    internal Action? _showAnim;

    Action<bool>? _finished;
    float _elapsed;
    bool _ending;
    int _shownSeconds = -1;
    Action? _reportWatched;

    public bool IsPlaying => _finished is not null && !_ending;
    public float Remaining => MathF.Max(0f, _duration - _elapsed);
    public UIButton? CloseButton => _btnClose;

    protected override void Awake()
    {
        _btnClose?.OnClick += OnCloseClick;
        PublisherSdk.SetVideoPresenter(this);
    }

    protected override void OnDestroy()
    {
        // Ends a video in progress unwatched, so its request still gets its answer.
        PublisherSdk.RemoveVideoPresenter(this);
    }

    public void Present(string placement, Action<bool> finished)
    {
        // A video still on screen ends unwatched before the next one starts.
        if (_finished is { } previous)
        {
            _finished = null;
            previous(false);
        }
        _finished = finished;
        _elapsed = 0f;
        _ending = false;
        _shownSeconds = -1;
        _playingRoot?.SetActive(true);
        _rewardRoot?.SetActive(false);
        _btnClose?.Interactable = true;
        Show();
        Redraw();
        _showAnim?.Invoke();
    }

    protected override void Update()
    {
        if (_finished is null || _ending)
            return;
        _elapsed += Time.unscaledDeltaTime;
        _playVideo?.Invoke(_elapsed);
        Redraw();
        if (_elapsed < _duration)
            return;
        _ending = true;
        _btnClose?.Interactable = false;
        _playingRoot?.SetActive(false);
        _rewardRoot?.SetActive(true);
        _reportWatched ??= () => End(true);
        Tweens.DelayedCall(RewardCardTime, _reportWatched, GameObject);
    }

    /// <summary>Escape closes a playing video early, as its close button does.</summary>
    protected override bool OnBack()
    {
        if (_finished is null || _ending)
            return false;
        OnCloseClick();
        return true;
    }

    void Redraw()
    {
        var seconds = (int)MathF.Ceiling(Remaining);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _txtCountdown?.SetNumber(seconds);
        }
        _imgProgress?.FillAmount = _duration > 0f ? _elapsed / _duration : 1f;
    }

    void OnCloseClick()
    {
        if (_finished is null || _ending)
            return;
        End(false);
    }

    void End(bool watched)
    {
        var finished = _finished;
        _finished = null;
        _ending = false;
        Hide();
        finished?.Invoke(watched);
    }
}
