namespace Octoblock.Engine;

/// <summary>
/// Pausing: while the window is out of focus (the host says so) or the player paused, the game's time
/// stands still. Components step only if they run while paused, routines, tweens and delayed calls
/// wait, and the sound fades down and then holds; on resume it all goes on where it stood.
/// </summary>
public sealed partial class Runtime
{
    /// <summary>Seconds the sound takes to fade down when the game pauses, and back up when it resumes.</summary>
    public const float PauseFadeOutSeconds = 0.4f;
    public const float PauseFadeInSeconds = 0.25f;

    bool _focusLost;
    bool _pausedByPlayer;
    bool _pauseAnnounced;
    bool _audioHeld;
    bool _pointerHeldAtPause;
    bool _resumePending;

    /// <summary>The game is paused, for either reason.</summary>
    public bool IsPaused => _focusLost || _pausedByPlayer;

    public bool HasFocus => !_focusLost;

    public bool IsPausedByPlayer => _pausedByPlayer;

    /// <summary>What the sound is multiplied by: 1 in play, falling to 0 while pausing.</summary>
    public float PauseGain { get; private set; } = 1f;

    /// <summary>The sound has faded out and every voice is held.</summary>
    public bool IsAudioHeld => _audioHeld;

    /// <summary>Raised when <see cref="IsPaused"/> changes.</summary>
    public event Action? PauseChanged;

    /// <summary>Hosts report the window's focus (a minimised window has none) before each frame.</summary>
    public void SetFocused(bool focused)
    {
        if (_focusLost == !focused)
            return;
        _focusLost = !focused;
        AnnouncePause();
    }

    /// <summary>The player's own pause (a key, the pause card).</summary>
    public void SetPausedByPlayer(bool paused)
    {
        if (_pausedByPlayer == paused)
            return;
        _pausedByPlayer = paused;
        AnnouncePause();
    }

    void AnnouncePause()
    {
        var paused = IsPaused;
        if (paused == _pauseAnnounced)
            return;
        _pauseAnnounced = paused;
        if (paused)
            _pointerHeldAtPause = Input.PointerHeld || _pointerHeldAtPause && _resumePending;
        else
            _resumePending = true;
        PauseChanged?.Invoke();
    }

    /// <summary>A button let go while paused is a release the game must still see, or a held shape would stick.</summary>
    void CatchUpAfterPause()
    {
        if (!_resumePending)
            return;
        _resumePending = false;
        if (_pointerHeldAtPause)
            Input.ReleaseIfLetGo();
        _pointerHeldAtPause = false;
    }

    /// <summary>Fades the sound toward the pause state; returns how far the voices' clocks move this frame.</summary>
    float AdvancePauseFade(float realDt)
    {
        if (IsPaused)
        {
            if (_audioHeld)
            {
                foreach (var a in _audioSources)
                    a.Hold(true);
                return 0f;
            }
            PauseGain = Math.Max(0f, PauseGain - realDt / PauseFadeOutSeconds);
            if (PauseGain > 0f)
                return realDt;
            _audioHeld = true;
            foreach (var a in _audioSources)
                a.Hold(true);
            return 0f;
        }
        if (_audioHeld)
        {
            _audioHeld = false;
            foreach (var a in _audioSources)
                a.Hold(false);
        }
        PauseGain = Math.Min(1f, PauseGain + realDt / PauseFadeInSeconds);
        return realDt;
    }
}
