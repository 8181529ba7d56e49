using Octoblock.Engine;
using Octoblock.Game.Audio;
using Octoblock.Game.Services;

namespace Octoblock.Game.UI;

/// <summary>
/// The settings button and its menu: sound, music and vibration switches with their ticks, the two
/// volume sliders, fullscreen, restart (after a yes), home once the adventure mode is open, the
/// controls page and quit. While the menu is open no shape can be grabbed. The screen is a layer on the
/// screen stack that passes play's keys on: Escape reaching it opens the menu; each page is a card
/// over it (the keys move between its controls, Escape goes back a page or closes the menu). The
/// vibration switch shows only where the host has something that vibrates, fullscreen only where it
/// has a window to switch.
/// </summary>
public sealed class SettingsUI : UIBaseView
{
    internal UIButton? _btnOpenMenu;
    // The gear's place in the HUD's band, moved with it.
    internal Transform? hudFrame;
    internal UIButton? _btnClose_Small;
    internal UIButton? _btnClose_Big;
    internal UIButton? _btnSFX;
    internal UIButton? _btnMusic;
    internal UIButton? _btnHaptics;
    internal UIButton? _btnFullscreen;
    internal UIButton? _btnRestart;
    internal UIButton? _btnHome;
    internal UIButton? _btnDaily;

    /// <summary>The door to the daily calendar, handed in by the scene.</summary>
    internal IDailyHost? _daily;
    internal UIButton? _btnControls;
    internal UIButton? _btnQuit;
    internal UIButton? _btnStats;

    /// <summary>Shows the statistics card over the menu, set by the scene.</summary>
    internal Action? _showStats;
    internal UISlider? _sliderSFX;
    internal UISlider? _sliderMusic;
    internal GameObject? _imgMuteTick;
    internal GameObject? _imgMusicTick;
    internal GameObject? _imgHapticsTick;
    internal GameObject? _imgFullscreenTick;
    internal GameObject? _menuRoot;
    internal readonly List<GameObject> adventureNotifIcons = [];

    // The menu's pages: the settings themselves, the keys, and the question before a restart.
    internal UIFocusScope? _mainPage;
    internal UIFocusScope? _controlsPage;
    internal UIFocusScope? _confirmPage;
    internal UIButton? _btnControlsBack;
    internal UIButton? _btnConfirmYes;
    internal UIButton? _btnConfirmNo;
    internal UIText? _txtConfirm;

    public const string ConfirmClassic = "Start a new game? This one is lost.";
    public const string ConfirmAdventure = "Start this level again from the top?";

    /// <summary>What the menu's layout does when a row comes or goes, set by the scene.</summary>
    internal Action? _relayout;

    /// <summary>The entrance animation of a page, set by the scene.</summary>
    internal Action<UIFocusScope>? _pageShowAnim;

    bool _syncing;

    public bool IsMenuOpen => _menuRoot is { ActiveSelf: true };

    /// <summary>The page of the open menu, or null when it is closed.</summary>
    public UIFocusScope? OpenPage => !IsMenuOpen ? null
        : _confirmPage is { GameObject.ActiveSelf: true } ? _confirmPage
        : _controlsPage is { GameObject.ActiveSelf: true } ? _controlsPage
        : _mainPage;

    /// <summary>The menu may open now: its button is on screen and the game is not ending.</summary>
    public bool CanOpenMenu => IsShown && _host?.MenuMayOpen == true;

    /// <summary>The game the menu works on, handed in by the scene.</summary>
    internal IMenuHost? _host;

    protected override void Awake()
    {
        Connect(_btnOpenMenu, OpenMenu);
        Connect(_btnClose_Small, CloseMenu);
        Connect(_btnClose_Big, CloseMenu);
        Connect(_btnSFX, OnMuteBtnClick);
        Connect(_btnMusic, OnMusicBtnClick);
        Connect(_btnHaptics, OnHapticsBtnClick);
        Connect(_btnFullscreen, OnFullscreenBtnClick);
        Connect(_btnRestart, AskRestart);
        Connect(_btnHome, OnHomeButtonClick);
        Connect(_btnDaily, OnDailyButtonClick);
        Connect(_btnControls, ShowControls);
        Connect(_btnQuit, OnQuitButtonClick);
        Connect(_btnStats, ShowStats);
        Connect(_btnControlsBack, ShowMain);
        Connect(_btnConfirmYes, OnRestartButtonClick);
        Connect(_btnConfirmNo, BackFromConfirm);
        _sliderSFX?.OnValueChanged += v => SetVolume(v, music: false);
        _sliderMusic?.OnValueChanged += v => SetVolume(v, music: true);
        _mainPage?.Back += CloseMenu;
        _controlsPage?.Back += ShowMain;
        _confirmPage?.Back += BackFromConfirm;
        _menuRoot?.SetActive(false);
    }

    static void Connect(UIButton? button, Action action)
    {
        button?.OnClick += action;
    }

    protected override void OnShown() => CheckAdventureNotification();

    /// <summary>Escape that reached the layer (no card above it took it) opens the menu, while it may open.</summary>
    protected override bool OnBack()
    {
        if (IsMenuOpen || !CanOpenMenu)
            return false;
        OpenMenu();
        return true;
    }

    protected override void Update()
    {
        // F11 switches fullscreen behind the menu's back; the tick follows.
        if (IsMenuOpen && _imgFullscreenTick is { } tick && GameObject.Runtime.Window is { } window && tick.ActiveSelf != window.IsFullscreen)
            tick.SetActive(window.IsFullscreen);
    }

    public void CheckAdventureNotification()
    {
        if (_host is not { } sc)
            return;
        var open = sc.IsAdventureModeOpened;
        _btnHome?.GameObject.SetActive(open);
        _btnDaily?.GameObject.SetActive(_daily?.IsDailyOpen == true);
        _relayout?.Invoke();
        if (!open)
            return;
        foreach (var icon in adventureNotifIcons)
            icon.SetActive(!sc.IsAdventurePlayed);
    }

    /// <summary>The menu gives way to the daily calendar.</summary>
    public void OnDailyButtonClick()
    {
        CloseMenu();
        _daily?.ShowDailyCalendar();
    }

    /// <summary>Nothing subscribes it; the check runs whenever the screen is shown.</summary>
    public void OnBestScoreChanged(int val) => CheckAdventureNotification();

    public void OpenMenu()
    {
        if (_menuRoot is null)
            return;
        _menuRoot.SetActive(true);
        _host?.SetIsSettingsMenuOpen(true);
        ShowPage(_mainPage);
        UpdateUI();
        Log.Info("Settings: the menu is open");
    }

    public void CloseMenu()
    {
        _host?.SetIsSettingsMenuOpen(false);
        _menuRoot?.SetActive(false);
    }

    public void UpdateUI()
    {
        if (_host is not { } sc)
            return;
        _imgMuteTick?.SetActive(!sc.IsMuted);
        _imgHapticsTick?.SetActive(sc.IsHapticsActive);
        _imgMusicTick?.SetActive(!MusicSystem.IsMuted);
        // A switch that would do nothing here is not offered.
        _btnHaptics?.GameObject.SetActive(HapticFeedbackPlayer.CanVibrate);
        var window = GameObject.Runtime.Window;
        _btnFullscreen?.GameObject.SetActive(window is not null);
        _imgFullscreenTick?.SetActive(window?.IsFullscreen == true);
        _syncing = true;
        _sliderSFX?.Value = SoundSystem.Volume;
        _sliderMusic?.Value = MusicSystem.Volume;
        _syncing = false;
        _relayout?.Invoke();
    }

    public void OnMuteBtnClick()
    {
        if (_host is not { } sc)
            return;
        sc.SetIsMuted(!sc.IsMuted);
        UpdateUI();
    }

    public void OnMusicBtnClick()
    {
        MusicSystem.IsMuted = !MusicSystem.IsMuted;
        UpdateUI();
    }

    public void OnHapticsBtnClick()
    {
        if (_host is not { } sc)
            return;
        sc.SetIsHapticsActive(!sc.IsHapticsActive);
        UpdateUI();
    }

    /// <summary>The host's own switch (the one F11 works), so the window it remembers is the same.</summary>
    public void OnFullscreenBtnClick()
    {
        if (GameObject.Runtime.Window is not { } window)
            return;
        window.SetFullscreen(!window.IsFullscreen);
        UpdateUI();
    }

    void SetVolume(float level, bool music)
    {
        if (_syncing)
            return;
        if (music)
            MusicSystem.Volume = level;
        else
            SoundSystem.Volume = level;
    }

    /// <summary>RESTART asks first; the restart itself follows a yes.</summary>
    public void AskRestart()
    {
        _txtConfirm?.Text = _host?.Mode.PlaysLevels == true ? ConfirmAdventure : ConfirmClassic;
        ShowPage(_confirmPage);
    }

    void BackFromConfirm()
    {
        ShowPage(_mainPage);
        _mainPage?.Focus(_btnRestart);
    }

    public void ShowControls()
    {
        ShowPage(_controlsPage);
        Log.Info("Settings: the controls page is open");
    }

    /// <summary>The statistics card comes over the menu; its BACK or Escape returns here.</summary>
    public void ShowStats() => _showStats?.Invoke();

    void ShowMain()
    {
        ShowPage(_mainPage);
        _mainPage?.Focus(_btnControls);
    }

    void ShowPage(UIFocusScope? page)
    {
        foreach (var p in (ReadOnlySpan<UIFocusScope?>)[_mainPage, _controlsPage, _confirmPage])
            p?.GameObject.SetActive(p == page);
        if (page is not null)
            _pageShowAnim?.Invoke(page);
    }

    public void OnRestartButtonClick()
    {
        if (_host is not { } sc)
            return;
        sc.SetIsSettingsMenuOpen(false);
        sc.OnRestartButtonClick();
    }

    /// <summary>The scene remembers the use once the adventure is open and reloads; the saved game stays.</summary>
    public void OnHomeButtonClick()
    {
        if (_host is not { } sc)
            return;
        sc.SetIsSettingsMenuOpen(false);
        sc.OnHomeButtonClick();
    }

    /// <summary>Closes the game as closing its window would: the saves are written first.</summary>
    public void OnQuitButtonClick() => GameObject.Runtime.RequestQuit();

    protected override void OnHidden()
    {
        if (IsMenuOpen)
            CloseMenu();
    }
}
