using Octoblock.Engine;

namespace Octoblock.Game.UI;

/// <summary>
/// A screen that ends a game with one next button. It is a card on the screen stack, so Enter or Space
/// press it as a click would; the first press locks it, so a second one cannot schedule a second way
/// out. Escape does nothing here: the game is over and there is nothing to go back to.
/// </summary>
public abstract class ResultScreen : UIBaseView
{
    internal UIButton? _btnNext;

    /// <summary>"Watch replay": the game just played, when it was kept.</summary>
    internal UIButton? _btnWatch;

    /// <summary>The replays, handed in by the scene.</summary>
    internal IReplayControls? _replays;

    public UIButton? WatchButton => _btnWatch;

    // Below the card's bottom edge: where "Watch replay" sits alone, and under the daily's button.
    internal const float WatchY = 110f;
    internal const float WatchBelowDailyY = 240f;

    /// <summary>The way to the daily calendar; after the next button in the keys' order.</summary>
    internal UIButton? _btnDaily;

    internal IDailyHost? _daily;

    /// <summary>The entrance animation the scene gives the screen; true when the board is already dimmed for it.</summary>
    internal Action<bool>? _showAnim;

    /// <summary>
    /// Set by the flow just before showing when another screen's dim already covers the board (the
    /// revive offer the game ended under): the dim is there at once and only the card comes in.
    /// </summary>
    public bool EntersOverDim { get; set; }

    /// <summary>The game the screen ends, handed in by the scene.</summary>
    internal IResultHost? _host;

    bool _leaving;

    protected override void Awake()
    {
        _btnNext?.OnClick += OnBtnNextClick;
        _btnWatch?.OnClick += OnBtnWatchClick;
        _btnDaily?.OnClick += () => _daily?.ShowDailyCalendar();
    }

    void OnBtnWatchClick()
    {
        if (_leaving || _replays is not { HasLastGame: true } replays)
            return;
        _leaving = true;
        replays.WatchLastGame();
    }

    protected override void OnShown()
    {
        _leaving = false;
        _btnNext?.Interactable = true;
        _btnWatch?.GameObject.SetActive(_replays?.HasLastGame == true);
        _btnDaily?.GameObject.SetActive(_daily?.IsDailyOpen == true);
        // Under the card the daily's button comes first; "Watch replay" takes its place when it is not there.
        if (_btnWatch?.GetComponent<UIRect>() is { } watch)
            watch.Position = watch.Position with { Y = _btnDaily is { GameObject.ActiveSelf: true } ? WatchBelowDailyY : WatchY };
        // The buttons under the card come after it in the keys' order, but the card opens on its own
        // button, so Enter and Space press it at once as before.
        if (Scope is { } scope)
        {
            scope.Default = _btnNext;
            scope.PressesAtOnce = true;
            scope.Focus(_btnNext);
        }
        _showAnim?.Invoke(EntersOverDim);
    }

    public void OnBtnNextClick()
    {
        if (_leaving)
            return;
        _leaving = true;
        _btnNext?.Interactable = false;
        Next();
    }

    /// <summary>Where the next button leads.</summary>
    protected abstract void Next();

    /// <summary>Reloads the scene <paramref name="delay"/> seconds after the press, so the press is seen first.</summary>
    protected void RestartGameSceneAfter(float delay) =>
        Tweens.DelayedCall(delay, _restart ??= () => _host?.RestartGameScene(), GameObject);

    Action? _restart;
}
