using Octoblock.Engine;
using Octoblock.Game.Audio;

namespace Octoblock.Game.UI;

public delegate void ReviveEvent();

/// <summary>
/// The revive offer: one button that asks for a rewarded video, and a countdown (a number, a bar that
/// empties, a heartbeat each whole second) that starts at the marked moment of the show animation.
/// </summary>
public sealed class ReviveUI : UIBaseView
{
    public const string State_Idle = "Idle";
    public const string State_Pause = "Pause";
    public const string State_Hide = "Hide";

    /// <summary>Only the card leaves; the dim stays over the board for the result card.</summary>
    public const string State_HideCard = "HideCard";
    public const float HideDuration = 0.4f;

    public const string OfferText = "Watch a video to keep playing";
    public const string VideoNotPlayedText = "The video could not be played";

    public event ReviveEvent? Event_ReviveRequest;
    public event ReviveEvent? Event_ReviveTimeOver;

    internal Animator? _animator;
    internal UIText? _txtTime;
    internal UIButton? _btnRevive;
    internal UIImage? _imgTimeBar;
    internal AnimEventHelper? _animEventHelper;
    internal UIParticleEffect? _particle;
    /// <summary>What the screen does on each heartbeat besides the sound (a throb), set by the scene.</summary>
    internal Action? _onHeartbeat;

    /// <summary>The dim behind the card, which can outstay the card.</summary>
    internal UIImage? _dim;

    /// <summary>The line under the title: the offer, or why the video did not come.</summary>
    internal UIText? _txtSubtitle;
    internal Color _subtitleColor = Color.White;
    internal Color _subtitleWarnColor = Color.White;
    float _maxTime;
    float _curTime = float.MaxValue;
    bool _isTimerActive;
    bool _isDimHeld;
    Action? _hide;

    public float MaxTime => _maxTime;
    public float CurTime => _curTime;
    public bool IsTimerActive => _isTimerActive;

    /// <summary>The game ended under the offer: its dim waits over the board for the result card.</summary>
    public bool IsDimHeld => _isDimHeld;
    public UIButton? ReviveButton => _btnRevive;

    protected override void Awake()
    {
        _btnRevive?.OnClick += OnBtnReviveClick;
        _animEventHelper?.Event += TimerStartEvent;
    }

    protected override void OnDestroy()
    {
        _btnRevive?.OnClick -= OnBtnReviveClick;
        _animEventHelper?.Event -= TimerStartEvent;
    }

    public void Init(float maxTime) => _maxTime = maxTime;

    protected override void OnShown()
    {
        _btnRevive?.Interactable = true;
        _animator?.SetTrigger(State_Idle);
        if (_particle is not null)
        {
            _particle.Rewind();
            _particle.Play();
        }
        _isTimerActive = false;
        _isDimHeld = false;
        _dim?.GameObject.SetActive(true);
        if (_txtSubtitle is not null)
        {
            _txtSubtitle.Text = OfferText;
            _txtSubtitle.Color = _subtitleColor;
        }
        SetCurTime(_maxTime);
    }

    public void TimerStartEvent(AnimEventHelper helper) => ActivateTimer();

    public void ActivateTimer() => _isTimerActive = true;

    public void PauseTimer() => _isTimerActive = false;

    public void SetCurTime(float val)
    {
        _curTime = val;
        _txtTime?.SetNumber((long)MathF.Truncate(val) + 1);
        _imgTimeBar?.FillAmount = _maxTime > 0f ? _curTime / _maxTime : 0f;
    }

    protected override void Update()
    {
        if (!_isTimerActive)
            return;
        var old = _curTime;
        var now = old - Time.deltaTime;
        SetCurTime(now);
        if (MathF.Truncate(old) != MathF.Truncate(now))
        {
            SoundSystem.Play(SoundKeys.HeartBeep);
            _onHeartbeat?.Invoke();
        }
        if (now <= 0f)
            TimeOver();
    }

    /// <summary>Escape says no thanks while the offer stands: it ends as if its time had run out.</summary>
    protected override bool OnBack()
    {
        if (_btnRevive is not { Interactable: true })
            return false;
        TimeOver();
        return true;
    }

    void TimeOver()
    {
        SetCurTime(-1f);
        _curTime = float.MaxValue;
        _isTimerActive = false;
        _btnRevive?.Interactable = false;
        Event_ReviveTimeOver?.Invoke();
    }

    public void OnBtnReviveClick()
    {
        _isTimerActive = false;
        _btnRevive?.Interactable = false;
        _animator?.SetTrigger(State_Pause);
        _particle?.Pause();
        Event_ReviveRequest?.Invoke();
    }

    public void HideAfterAnim()
    {
        _animator?.SetTrigger(State_Hide);
        _hide ??= Hide;
        Tweens.DelayedCall(HideDuration, _hide, GameObject);
    }

    /// <summary>
    /// The game ends under the offer: the card goes, but the dim stays until the result card's own
    /// dim takes over (<see cref="ReleaseDim"/>), so the board never lights up in between as if play
    /// went on.
    /// </summary>
    public void HideCardKeepDim()
    {
        if (_isDimHeld)
            return;
        _isDimHeld = true;
        StopCountdown();
        _animator?.SetTrigger(State_HideCard);
    }

    /// <summary>The video never played: the card says so and stays, dimming the board, until the result card comes.</summary>
    public void ShowVideoNotPlayed()
    {
        _isDimHeld = true;
        StopCountdown();
        if (_txtSubtitle is not null)
        {
            _txtSubtitle.Text = VideoNotPlayedText;
            _txtSubtitle.Color = _subtitleWarnColor;
        }
    }

    /// <summary>The result card's dim is up: this one goes in the same frame, and a card still showing sinks under it.</summary>
    public void ReleaseDim()
    {
        if (!_isDimHeld || !IsShown)
            return;
        _isDimHeld = false;
        _dim?.GameObject.SetActive(false);
        if (_animator is { CurrentState: State_HideCard })
        {
            Hide();
            return;
        }
        _animator?.SetTrigger(State_HideCard);
        _hide ??= Hide;
        Tweens.DelayedCall(HideDuration, _hide, GameObject);
    }

    void StopCountdown()
    {
        _isTimerActive = false;
        _btnRevive?.Interactable = false;
    }
}
