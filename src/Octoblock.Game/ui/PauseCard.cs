using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// P pauses and resumes; the card shows whenever the game is paused, also when the window lost its
/// focus. It runs while paused, fading itself in real time since the game's tweens stand still then.
/// </summary>
public sealed class PauseCard : Component
{
    const float FadeSeconds = 0.15f;

    public const string PlayerHint = "Press P or click to play on";
    public const string FocusHint = "Click the window to play on";

    internal GameObject? _card;
    internal UIGroup? _group;
    internal UIText? _hint;

    float _shown;

    public bool IsShown => _card is { ActiveSelf: true };

    protected override bool RunsWhilePaused => true;

    protected override void Awake()
    {
        _card?.SetActive(false);
        Apply();
    }

    protected override void Update()
    {
        var runtime = GameObject.Runtime;
        if (Input.GetKeyDown(Key.P))
            runtime.SetPausedByPlayer(!runtime.IsPausedByPlayer);
        // The raw press: the UI does not hit-test while paused, so the last gesture's owner (the pause
        // button's, say) would otherwise hide every click from here on.
        else if (runtime.IsPausedByPlayer && runtime.HasFocus && runtime.Input.PointerPressedThisFrame)
            runtime.SetPausedByPlayer(false);

        var hint = runtime.HasFocus ? PlayerHint : FocusHint;
        if (_hint is not null && !ReferenceEquals(_hint.Text, hint))
            _hint.Text = hint;
        var target = runtime.IsPaused ? 1f : 0f;
        if (_shown == target)
            return;
        var step = Time.unscaledDeltaTime / FadeSeconds;
        _shown = target > _shown ? MathF.Min(target, _shown + step) : MathF.Max(target, _shown - step);
        Apply();
    }

    void Apply()
    {
        _card?.SetActive(_shown > 0f);
        if (_group is not null)
            _group.Alpha = _shown;
    }
}
