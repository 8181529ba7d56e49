using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// The settings button and its menu: sound, music and haptics switches with their ticks, restart,
/// and home once the adventure mode is open. While the menu is open no shape can be grabbed; Escape
/// opens and closes it.
/// </summary>
public sealed class SettingsUI : UIBaseView
{
    internal UIButton? _btnOpenMenu;
    internal UIButton? _btnClose_Small;
    internal UIButton? _btnClose_Big;
    internal UIButton? _btnSFX;
    internal UIButton? _btnMusic;
    internal UIButton? _btnHaptics;
    internal UIButton? _btnRestart;
    internal UIButton? _btnHome;
    internal GameObject? _imgMuteTick;
    internal GameObject? _imgMusicTick;
    internal GameObject? _imgHapticsTick;
    internal GameObject? _menuRoot;
    internal readonly List<GameObject> adventureNotifIcons = [];

    /// <summary>What the menu's layout does when the home button comes or goes, set by the scene.</summary>
    internal Action<bool>? _homeShown;

    /// <summary>The menu's entrance animation, set by the scene.</summary>
    internal Action? _menuShowAnim;

    public bool IsMenuOpen => _menuRoot is { ActiveSelf: true };

    static SceneController? Controller => SceneController.instance;

    protected override void Awake()
    {
        Connect(_btnOpenMenu, OpenMenu);
        Connect(_btnClose_Small, CloseMenu);
        Connect(_btnClose_Big, CloseMenu);
        Connect(_btnSFX, OnMuteBtnClick);
        Connect(_btnMusic, OnMusicBtnClick);
        Connect(_btnHaptics, OnHapticsBtnClick);
        Connect(_btnRestart, OnRestartButtonClick);
        Connect(_btnHome, OnHomeButtonClick);
        _menuRoot?.SetActive(false);
    }

    static void Connect(UIButton? button, Action action)
    {
        if (button is not null)
            button.OnClick += action;
    }

    protected override void OnShown() => CheckAdventureNotification();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            if (IsMenuOpen)
                CloseMenu();
            // Not once the game is ending: the revive offer, the video and the results own Escape then.
            else if (Controller?.FlowState is not (FlowState.NoFit or FlowState.ReviveOffer or FlowState.Video or FlowState.GameOver
                or FlowState.ResultScreen or FlowState.LevelComplete or FlowState.Reloading))
                OpenMenu();
        }
    }

    public void CheckAdventureNotification()
    {
        if (Controller is not { } sc)
            return;
        var open = sc.IsAdventureModeOpened;
        _btnHome?.GameObject.SetActive(open);
        _homeShown?.Invoke(open);
        if (!open)
            return;
        foreach (var icon in adventureNotifIcons)
            icon.SetActive(!sc.IsAdventurePlayed);
    }

    /// <summary>Nothing subscribes it; the check runs whenever the screen is shown.</summary>
    public void OnBestScoreChanged(int val) => CheckAdventureNotification();

    public void OpenMenu()
    {
        if (_menuRoot is null)
            return;
        _menuRoot.SetActive(true);
        Controller?.SetIsSettingsMenuOpen(true);
        UpdateUI();
        _menuShowAnim?.Invoke();
    }

    public void CloseMenu()
    {
        Controller?.SetIsSettingsMenuOpen(false);
        _menuRoot?.SetActive(false);
    }

    public void UpdateUI()
    {
        if (Controller is not { } sc)
            return;
        _imgMuteTick?.SetActive(!sc.IsMuted);
        _imgHapticsTick?.SetActive(sc.IsHapticsActive);
        _imgMusicTick?.SetActive(!MusicSystem.IsMuted);
    }

    public void OnMuteBtnClick()
    {
        if (Controller is not { } sc)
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
        if (Controller is not { } sc)
            return;
        sc.SetIsHapticsActive(!sc.IsHapticsActive);
        UpdateUI();
    }

    public void OnRestartButtonClick()
    {
        if (Controller is not { } sc)
            return;
        sc.SetIsSettingsMenuOpen(false);
        sc.ClearCurrentProgressAndRestartTheGame(sc.activeGameMode);
    }

    /// <summary>The scene remembers the use once the adventure is open and reloads; the saved game stays.</summary>
    public void OnHomeButtonClick()
    {
        if (Controller is not { } sc)
            return;
        sc.SetIsSettingsMenuOpen(false);
        sc.OnHomeButtonClick();
    }

    protected override void OnHidden()
    {
        if (IsMenuOpen)
            CloseMenu();
    }
}
