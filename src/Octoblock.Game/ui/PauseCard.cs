using Octoblock.Engine;

namespace Octoblock.Game.UI;

/// <summary>
/// P (or the pad's Start, or whatever Pause is bound to) pauses and resumes, and unplugging the pad in
/// use pauses; the card shows whenever the game is paused, also when the window lost its
/// focus. It offers Resume, Settings (which plays on with the settings menu open, when the menu may
/// open) and Quit; a click off the card plays on too, and the keys work its buttons. It runs while
/// paused, fading itself in real time since the game's tweens stand still then.
/// </summary>
public sealed class PauseCard : Component
{
    const float FadeSeconds = 0.15f;

    public const string PlayerHint = "Press P or click to play on";
    public const string FocusHint = "Click the window to play on";

    /// <summary>The hint for the keys or the pad as they are bound now.</summary>
    public static string PlayHint(InputBindings bindings, bool pad)
    {
        if (pad)
        {
            var start = bindings.PadOf(InputAction.Pause);
            return start == PadButton.None ? $"Press {InputBindings.PadLabel(bindings.PadOf(InputAction.Back))} to play on" : $"Press {InputBindings.PadLabel(start)} to play on";
        }
        var key = bindings.KeyOf(InputAction.Pause, 0);
        return key == Key.None ? "Press Esc or click to play on" : $"Press {InputBindings.KeyLabel(key)} or click to play on";
    }

    /// <summary>The hint while the pad in use is gone (it paused the game): the keys and the mouse go on.</summary>
    public static string PadGoneHint(InputBindings bindings) =>
        bindings.KeyOf(InputAction.Pause, 0) is var key and not Key.None
            ? $"The pad is gone: press {InputBindings.KeyLabel(key)} or click to play on"
            : "The pad is gone: click to play on";

    string _playHint = PlayerHint;
    int _hintVersion = -1;
    bool _hintForPad;
    bool _hintPadGone;
    bool _padGone;

    internal GameObject? _card;
    internal UIGroup? _group;
    internal UIText? _hint;
    internal UIFocusScope? _scope;
    internal UIButton? _btnResume;
    internal UIButton? _btnSettings;
    internal UIButton? _btnQuit;

    /// <summary>The settings menu the Settings button opens, set by the scene.</summary>
    internal SettingsUI? _settings;

    float _shown;

    public bool IsShown => _card is { ActiveSelf: true };

    protected override bool RunsWhilePaused => true;

    protected override void Awake()
    {
        if (_btnResume is not null)
            _btnResume.OnClick += Resume;
        if (_btnSettings is not null)
            _btnSettings.OnClick += OpenSettings;
        if (_btnQuit is not null)
            _btnQuit.OnClick += Quit;
        if (_scope is not null)
            _scope.Back += Resume;
        _card?.SetActive(false);
        Apply();
    }

    protected override void Update()
    {
        var runtime = GameObject.Runtime;
        var input = runtime.Input;
        // The pad in the player's hands is gone: the game waits for them.
        if (input.PadLostThisFrame && !runtime.IsPaused)
        {
            runtime.SetPausedByPlayer(true);
            _padGone = true;
        }
        else if (Input.GetActionDown(InputAction.Pause))
            runtime.SetPausedByPlayer(!runtime.IsPausedByPlayer);
        // The raw press, unless it landed on the card: the game's UI does not hit-test while paused, so the
        // last gesture's owner (the pause button's, say) would otherwise hide every click from here on.
        else if (runtime.IsPausedByPlayer && runtime.HasFocus && runtime.Input.PointerPressedThisFrame && !runtime.Input.PointerUsedByUI)
            runtime.SetPausedByPlayer(false);

        // Back in the hands, or played on: the card says again what it always says.
        _padGone &= runtime.IsPausedByPlayer && !input.PadConnected;
        if (_hintVersion != input.Bindings.Version || _hintForPad != input.LastInputWasPad || _hintPadGone != _padGone)
        {
            _hintVersion = input.Bindings.Version;
            _hintForPad = input.LastInputWasPad;
            _hintPadGone = _padGone;
            _playHint = _padGone ? PadGoneHint(input.Bindings) : PlayHint(input.Bindings, _hintForPad);
        }
        var hint = runtime.HasFocus ? _playHint : FocusHint;
        if (_hint is not null && !ReferenceEquals(_hint.Text, hint))
            _hint.Text = hint;
        if (_btnSettings is not null)
            _btnSettings.Interactable = _settings?.CanOpenMenu == true;
        // Fading out, the card no longer takes the keys or the pointer.
        if (_scope is not null)
            _scope.Enabled = runtime.IsPaused;
        if (_group is not null)
            _group.Interactable = runtime.IsPaused;
        var target = runtime.IsPaused ? 1f : 0f;
        if (_shown == target)
            return;
        var step = Time.unscaledDeltaTime / FadeSeconds;
        _shown = target > _shown ? MathF.Min(target, _shown + step) : MathF.Max(target, _shown - step);
        Apply();
    }

    public void Resume() => GameObject.Runtime.SetPausedByPlayer(false);

    /// <summary>The menu works on the running game (it holds the shapes back itself), so the pause ends first.</summary>
    public void OpenSettings()
    {
        if (_settings is not { CanOpenMenu: true } settings)
            return;
        Resume();
        if (!settings.IsMenuOpen)
            settings.OpenMenu();
    }

    /// <summary>Closes the game as closing its window would: the saves are written first.</summary>
    public void Quit() => GameObject.Runtime.RequestQuit();

    void Apply()
    {
        _card?.SetActive(_shown > 0f);
        if (_group is not null)
            _group.Alpha = _shown;
    }
}
