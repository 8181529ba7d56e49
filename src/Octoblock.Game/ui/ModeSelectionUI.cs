using Octoblock.Engine;
using Octoblock.Game.Modes;

namespace Octoblock.Game.UI;

/// <summary>
/// The choice between the classic game and the adventure. Until the adventure is open and the player
/// has used the home button once, it picks the classic game by itself on its first visible frame.
/// </summary>
public sealed class ModeSelectionUI : UIBaseView
{
    internal UIButton? classicModeButton;
    internal UIButton? adventureModeButton;
    internal UIButton? dailyModeButton;

    /// <summary>The door to the daily calendar, handed in by the scene.</summary>
    internal IDailyHost? _daily;
    internal GameObject? adventureNotifIcon;
    internal UIButton? statsButton;

    /// <summary>Shows the statistics card over the choice, set by the scene.</summary>
    internal Action? _showStats;

    /// <summary>The entrance animation, set by the scene.</summary>
    internal Action? _showAnim;

    bool _decided;

    /// <summary>The game the choice goes to, handed in by the scene.</summary>
    internal IModeChoiceHost? _host;

    protected override void Awake()
    {
        classicModeButton?.OnClick += OnClassicModeButtonClick;
        adventureModeButton?.OnClick += OnAdventureModeButtonClick;
        dailyModeButton?.OnClick += () => _daily?.ShowDailyCalendar();
        statsButton?.OnClick += OnStatsButtonClick;
    }

    protected override void OnShown()
    {
        _decided = false;
        if (_host is not { } c)
            return;
        adventureModeButton?.Interactable = !c.AreLevelsCompleted;
        adventureNotifIcon?.SetActive(!c.IsAdventurePlayed);
        if (IsOpenForChoice())
            _showAnim?.Invoke();
    }

    // The first frame in which the screen is visible.
    protected override void Update()
    {
        if (_decided)
            return;
        _decided = true;
        if (!IsOpenForChoice())
            OnClassicModeButtonClick();
    }

    /// <summary>The screen waits for a choice only with a best score of 1000 or more and the home button used once.</summary>
    bool IsOpenForChoice() => _host?.IsModeChoiceOpen ?? false;

    public void OnClassicModeButtonClick() => _host?.SelectionModeCompleted(GameMode.Normal);

    public void OnAdventureModeButtonClick() => _host?.OpenSagaMap();

    public void OnStatsButtonClick() => _showStats?.Invoke();
}
