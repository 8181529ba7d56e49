using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;
using Octoblock.Game.Stats;

namespace Octoblock.Game.Flow;

/// <summary>
/// The adventure's path through the flow (its data is in SceneController.Adventure.cs): the mode
/// selection and the level map, starting or resuming a level, its completion and its loss, and the
/// retry request that carries the player into the next level through a reload.
/// </summary>
public sealed partial class SceneController
{
    Routine? _levelCompletedWait;

    /// <summary>Start-up with the tutorial done and no retry: the mode selection screen, which may pick the classic mode at once.</summary>
    void ShowModeSelection()
    {
        if (!EnterState(FlowState.ChoosingMode))
            return;
        // The HUD comes back with the chosen game.
        _gameUI.GameObject.SetActive(false);
        _modeSelectionUI.Show();
        if (TakeDailyCalendarAtStart())
            ShowDailyCalendar();
    }

    void HideModeSelection() => _modeSelectionUI.Hide();

    /// <summary>The map replaces the mode selection; the board's backing goes while the map is up.</summary>
    public void OpenSagaMap()
    {
        _grid.SetGridBGState(false);
        HideModeSelection();
        _sagaMapUI.Show();
        sagaMapManager.SetSagaMapState(true);
    }

    void CloseSagaMap() => CloseSagaMap(false);

    public void CloseSagaMap(bool returnSelection)
    {
        _sagaMapUI.Hide();
        sagaMapManager.SetSagaMapState(false);
        _grid.SetGridBGState(false);
        if (returnSelection)
            _modeSelectionUI.Show();
    }

    public bool IsLevelsCompleted() => levelManager.IsLevelsCompleted();

    void SubscribeLevelManager()
    {
        levelManager.LevelCompleted -= OnLevelCompleted;
        levelManager.LevelCompleted += OnLevelCompleted;
    }

    /// <summary>A new level from its asset or the level in progress, with its goals, board and a new tray; start events once per attempt.</summary>
    public void StartAdventureGame()
    {
        ScoreManager.LoadValues();
        Get_IsAdventureModeStartedBefore();
        Get_RemainingReviveTries();
        Get_IsNewAdventureLevel();
        // A level tried on its own starts from its drawing each time, never from an earlier try.
        if (!_mode.KeepsLevelProgress)
            _isNeedNewAdventureLevel = true;
        if (!EnterState(FlowState.Playing))
            return;
        // A level built from its asset starts at 0 before anything reads the score: its goals, the
        // start panel and its first tray; the last level's score must not leak into them.
        if (_isNeedNewAdventureLevel || !_isAdventureModeStartedBefore)
            ScoreManager.SetCurrentScore(0);
        adventureHud.ShowMode();
        levelManager.Init();
        levelManager.StartLevel();
        if (levelManager.RebuiltFromAsset)
            ScoreManager.SetCurrentScore(0);
        RefreshLevelWants();
        GetAndFill_Table();
        UpdateTable();
        CreateNewShapeSet(ShapeSetCreationMode.New);
        // The level's own board is stored with the flag that says it is in progress, in one write:
        // a level left before its first placement comes back with this board, not the last one's.
        if (_isNeedNewAdventureLevel)
        {
            Set_Table(false);
            if (_mode.SaveKeys.Placements is { } placed)
                DataManager.SetInt(placed, 0);
        }
        _isNeedNewAdventureLevel = false;
        Set_IsNewAdventureLevel(true);
        _lastSeenScore = ScoreManager.CurrentScore;
        GameStarted?.Invoke(_isAdventureModeStartedBefore && !levelManager.RebuiltFromAsset);
        if (_isAdventureModeStartedBefore)
            return;
        Log.Info("First time Level Started");
        ScoreManager.SetCurrentScore(0);
        _isAdventureModeStartedBefore = true;
        Set_IsAdventureModeStartedBefore(true);
        if (!_mode.AdvancesCampaign)
            return;
        _isAdventurePlayed = true;
        Set_IsAdventurePlayed(true);
        PublisherSdk.TrackEvent("StartAdventureGame");
        SdkEventHelper.TrackCustomLevelStart(_numOfPlayedLevels + 1);
    }

    /// <summary>What the generator reads of the level before a tray: the open goals' gems and the level's kind.</summary>
    void RefreshLevelWants()
    {
        if (!_mode.PlaysLevels)
        {
            _currentTargetGems.Clear();
            _isScoreLevel = false;
            return;
        }
        levelManager.GetCurrentTargetGems(_currentTargetGems);
        _isScoreLevel = levelManager.IsScoreLevel;
    }

    /// <summary>The level's start score, added to the score the generator reads in the adventure.</summary>
    int AdventureGeneratorScoreOffset() => _mode.PlaysLevels && levelManager is { HasLevels: true } lm ? lm.GetLevelStartScore() : 0;

    TileType GetTileTypeFromLevelGrid(BoardIndex index) => levelManager.GetTileTypeFromLevelGrid(index);

    /// <summary>A lost level: the attempt ends, the fail screen shows what was left; the same level comes again.</summary>
    public void ShowAdventureFailScreen()
    {
        _isAdventureModeStartedBefore = false;
        Set_IsAdventureModeStartedBefore(false);
        if (_mode.AdvancesCampaign)
            SdkEventHelper.TrackCustomLevelFail(CurrentLevel);
        else if (_mode.KeepsLevelProgress && _mode.RecordsDaily)
            RecordDaily(won: false);
        _adventure_FailUI.Show();
    }

    void StopLevelCompletedWait()
    {
        _levelCompletedWait?.Stop();
        _levelCompletedWait = null;
    }

    /// <summary>The level manager reports the level's goals met; its index moves on after this returns.</summary>
    public void OnLevelCompleted()
    {
        if (_gameState == GameState.Finished)
            return;
        if (!EnterState(FlowState.LevelComplete))
            return;
        if (_mode.AdvancesCampaign)
        {
            SdkEventHelper.TrackCustomLevelCompleted(_numOfPlayedLevels + 1);
            _numOfPlayedLevels++;
            Set_NumOfPlayedLevels(false);
            Statistics.Book.RecordLevelWon();
        }
        else if (_mode.KeepsLevelProgress && _mode.RecordsDaily)
        {
            RecordDaily(won: true);
        }
        _isAdventureModeStartedBefore = false;
        Set_IsAdventureModeStartedBefore(false);
        _isNeedNewAdventureLevel = true;
        Set_IsNewAdventureLevel(false);
        RefillHints();
        DataManager.SaveDataInt();
        StopLevelCompletedWait();
        _levelCompletedWait = StartRoutine(WaitForLevelCompleted());
    }

    IEnumerator<Wait> WaitForLevelCompleted()
    {
        yield return Wait.ForSeconds(Math.Max(_levelCompletedDelay, 0f));
        _levelCompletedWait = null;
        // The goals are met inside the winning placement: the game ends once that placement is told.
        GameEnded?.Invoke();
        if (_mode.WonLevelScreen(this) is { } screen)
            screen();
        else
            _levelCompletedUI.Show();
    }

    /// <summary>Asks the next scene to enter the adventure at once: the next level after a win, the same after a loss.</summary>
    public void RetryAvdenture()
    {
        // A won day has nothing left to play: the calendar comes at the next start instead.
        if (!_mode.AdvancesCampaign && _mode.PlaysLevels && FlowState == FlowState.LevelComplete)
        {
            DataManager.SetBool(Key_DailyCalendarAtStart, true, true);
            return;
        }
        DataManager.SetBool(Key_IsRetryGame, true, true);
        DataManager.SetInt(Key_RetryMode, (int)(_mode.PlaysLevels ? activeGameMode : GameMode.Adventure), true);
    }

    /// <summary>The settings menu's home button: remembered once the adventure is open, then a reload without losing the game.</summary>
    public void OnHomeButtonClick()
    {
        if (IsAdventureModeOpened && !IsHomeSelected())
        {
            PlayerPrefs.SetInt(Key_IsHomeClickedAfterAdventure, 1);
            // On disk now: the choice must wait at the next start even if this one never closes cleanly.
            PlayerPrefs.Save();
        }
        RestartGameScene();
    }

    public const string Key_IsHomeClickedAfterAdventure = "isHomeClickedAfterAdventure";

    /// <summary>The home button was used after the adventure opened; until then the mode selection picks the classic game.</summary>
    public static bool IsHomeSelected() => PlayerPrefs.GetInt(Key_IsHomeClickedAfterAdventure, 0) == 1;

    /// <summary>With <c>--dev --level N</c>: the level an author wants to try, once per process.</summary>
    internal int? _devStartLevel;

    /// <summary>A level to play at once from its own source instead of the start-up's choice.</summary>
    internal ILevelSource? _trialLevel;

    static bool _devStartLevelUsed;

    /// <summary>Starts the asked-for level from its asset, as if the levels before it were completed; false when there is none to start.</summary>
    bool TryStartDevLevel()
    {
        // A level handed in by the scene (an author's try) is played at once, from its own source.
        if (_trialLevel is { } trial)
        {
            Log.Info("Trial of a level from " + trial.Name);
            levelManager.UseSource(trial);
            SelectionModeCompleted(GameMode.Adventure);
            return true;
        }
        if (_devStartLevel is not { } n || _devStartLevelUsed || levelManager.GetlLevelsCount() == 0)
            return false;
        _devStartLevelUsed = true;
        var count = levelManager.GetlLevelsCount();
        var index = Math.Clamp(n - 1, 0, count - 1);
        if (index != n - 1)
            Log.Warning($"There is no level {n.ToString(System.Globalization.CultureInfo.InvariantCulture)}; level {(index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)} starts");
        Log.Info($"Development start at level {(index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        DataManager.SetInt(LevelManager.CurrentLevelIndex, index);
        levelManager.Get_CurrentLevelIndex();
        _numOfPlayedLevels = index;
        Set_NumOfPlayedLevels(false);
        _isNeedNewAdventureLevel = true;
        Set_IsNewAdventureLevel(false);
        _isAdventureModeStartedBefore = false;
        Set_IsAdventureModeStartedBefore(false);
        DataManager.SetBool(Key_IsTutorialDone, true);
        DataManager.SaveDataInt();
        SelectionModeCompleted(GameMode.Adventure);
        return true;
    }
}
