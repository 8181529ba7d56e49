/*
 * Carries a scene from its first state to a running game, along one path with several entries.
 * BeginScene gets the test group, at once when an earlier scene of the process received it, else
 * through the SDK's event. OnTargetGroupFound then tries a development level, the tutorial, a
 * stored retry and last the mode selection screen. Whichever picks a mode ends in
 * SelectionModeCompleted, which sets up the scene and hands over to InitTheGame. EnterState guards
 * the steps: when it refuses, the method returns without going on.
 */
using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Generation;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;

namespace Octoblock.Game.Flow;

/// <summary>
/// The start of a scene: waiting for the test group, choosing the mode, the scene's set-up and the
/// start of a classic game. The states and their table are in SceneController.FlowMachine.cs.
/// </summary>
public sealed partial class SceneController
{
    public const string Key_IsTutorialDone = "IsTutorialDone";
    /// <summary>
    /// Set before a reload by the restart, the adventure's retry and the daily's PLAY, together
    /// with the mode in Key_RetryMode; the next start reads and clears it.
    /// </summary>
    public const string Key_IsRetryGame = "Key_IsRetryGame";
    public const string Key_RetryMode = "Key_RetryMode";

    /// <summary>Frames per second the engine is asked for, so a drag follows the pointer closely.</summary>
    public const int TargetFrameRate = 240;

    /// <summary>
    /// Static, so the group outlives a scene reload and the next scene starts without asking again.
    /// </summary>
    static bool isTestTargetGroupFound;
    /// <summary>
    /// Stays -1 until a group arrives; InitTheGame picks the shape algorithm's configuration by it.
    /// </summary>
    static int testTargetGroup = -1;

    /// <summary>
    /// Lets InitTheGame run once per controller, even if a mode is chosen again.
    /// </summary>
    bool _isGameInited;
    bool _isTutorialDone;
    bool _isRetryGame;

    public static bool IsTestTargetGroupFound => isTestTargetGroupFound;

    public static int TestTargetGroup => testTargetGroup;

    public bool IsTutorialDone => _isTutorialDone;

    /// <summary>Forgets the received test group, as a new process would.</summary>
    public static void ResetForNewProcess()
    {
        isTestTargetGroupFound = false;
        testTargetGroup = -1;
        _instance = null;
        _devStartLevelUsed = false;
    }

    void BeginScene()
    {
        HideModeSelection();
        if (!EnterState(FlowState.WaitingForGroup))
            return;
        if (isTestTargetGroupFound)
        {
            OnTargetGroupFound();
            return;
        }
        // Subscribed before the request, so an answer raised during the call itself is not missed.
        PublisherSdk.OnActiveTestTargetGroupFound += OnActiveTestTargetGroupFound;
        PublisherSdk.RequestTestGroup();
    }

    void OnActiveTestTargetGroupFound(int groupNum)
    {
        Log.Info("OnActiveTestTargetGroupFound: " + groupNum.ToString(CultureInfo.InvariantCulture));
        isTestTargetGroupFound = true;
        testTargetGroup = groupNum;
        // Leaves the static event, so a later answer cannot run this start a second time or keep
        // this controller alive.
        PublisherSdk.OnActiveTestTargetGroupFound -= OnActiveTestTargetGroupFound;
        OnTargetGroupFound();
    }

    void OnTargetGroupFound()
    {
        ScoreManager.LoadValues();
        Get_NumOfPlayedLevels();
        Get_IsTutorialDone();
        Get_IsAdventurePlayed();
        // Comes before the tutorial check because a development level is played whether or not the
        // tutorial is done; true means it has already called SelectionModeCompleted.
        if (TryStartDevLevel())
            return;
        if (!_isTutorialDone)
        {
            SelectionModeCompleted(GameMode.Normal);
            return;
        }
        _isRetryGame = DataManager.GetBool(Key_IsRetryGame, false);
        if (_isRetryGame)
        {
            _isRetryGame = false;
            // Cleared before the mode is looked up, so a request counts for one start even when
            // its mode is unknown or refuses entry.
            DataManager.SetBool(Key_IsRetryGame, false, true);
            var id = (GameMode)DataManager.GetInt(Key_RetryMode, (int)GameMode.Normal);
            var mode = _modes.Find(id);
            if (mode is null)
                Log.Warning("The stored retry mode " + id.ToString() + " is no mode of this game; the mode selection comes");
            else if (mode.CanEnterOnRetry(this))
            {
                SelectionModeCompleted(id);
                return;
            }
        }
        ShowModeSelection();
    }

    /// <summary>The mode is chosen (by the start-up, a retry or the mode selection screen): the game is set up and begins.</summary>
    public void SelectionModeCompleted(GameMode targetMode)
    {
        activeGameMode = targetMode;
        CloseSagaMap();
        // Has to follow CloseSagaMap, which switches the board's backing off.
        _grid.SetGridBGState(true);
        _gameUI.GameObject.SetActive(true);
        HideModeSelection();
        Get_IsTutorialDone();
        InitScene();
        InitTheGame();
    }

    void InitScene()
    {
        Log.Info("realTime: " + Time.frameCount.ToString(CultureInfo.InvariantCulture));
        ShapeSetAlgorithm.InitPart3x3Lists();
        Log.Info("realTime: " + Time.frameCount.ToString(CultureInfo.InvariantCulture));
        Get_IsMuted();
        Get_IsHapticsActive();
        InitReviveScreen(MaxReviveTimeToPressButton);
        // Removes its handler before adding it, so running the set-up again does not count a
        // completed level twice.
        SubscribeLevelManager();
        GameObject.Runtime.TargetFrameRate = TargetFrameRate;
        ReportDuplicateShapeNames();
    }

    // Every ordered pair, so each duplicate is named twice.
    void ReportDuplicateShapeNames()
    {
        for (var i = 0; i < _shapeTemplates.Count; i++)
            for (var j = 0; j < _shapeTemplates.Count; j++)
                if (i != j && _shapeTemplates[i].ShapeName == _shapeTemplates[j].ShapeName)
                    Log.Error("Repetitive shape name detected: " + _shapeTemplates[i].ShapeName.ToString());
    }

    void InitTheGame()
    {
        if (_isGameInited)
            return;
        _isGameInited = true;
        SelectShapeAlgorithmConfig(testTargetGroup);
        Get_IsTutorialDone();
        // A level tried on its own is played at once, whatever the player has or has not learnt yet.
        if (!_mode.KeepsLevelProgress)
            _isTutorialDone = true;
        if (_isTutorialDone && !_mode.PlaysIntroBeforeStart)
        {
            if (!EnterState(FlowState.Intro))
                return;
            StartGame();
        }
        else if (_isTutorialDone)
        {
            if (!EnterState(FlowState.Intro))
                return;
            // The cover comes at 0.5 s and lifts at 0.5 + 0.8 = 1.3 s; the game starts at 1.5 s,
            // just after the board begins to uncover.
            PlayIntroAndOutro(0.5f, 0.8f, true);
            Tweens.DelayedCall(1.5f, StartGame, GameObject);
        }
        else
        {
            ScoreManager.SetBestScore(0);
            // A stored step of 0 or more means the tutorial was left midway; the fallback -1 means
            // no step is stored.
            var resumed = DataManager.GetInt(Key_TutorialStep, -1) >= 0;
            Get_TutorialStep();
            SetTutorialStep(_curTutorialStep, resumed);
            _levelIntroOutro.ShowOutro(0.4f, true);
        }
    }

    /// <summary>The board covers up after <paramref name="introDelay"/> and uncovers <paramref name="outroDelay"/> later.</summary>
    public void PlayIntroAndOutro(float introDelay, float outroDelay, bool resetTypes)
    {
        if (_levelIntroOutro is not { } cover)
            return;
        cover.ShowIntro(introDelay, resetTypes);
        Tweens.DelayedCall(introDelay + outroDelay, () => cover.ShowOutro(0f, false), GameObject);
    }

    void StartGame()
    {
        _mode.StartGame(this);
        ShowSettingsScreen();
        // ShowModeSelection takes the same flag, so whichever of the two runs first shows the
        // calendar and uses the request up.
        if (TakeDailyCalendarAtStart())
            ShowDailyCalendar();
    }

    /// <summary>
    /// Resumes the saved classic game or begins a new one; StartDailyGame also falls back to it
    /// when the day's level is not ready.
    /// </summary>
    public void StartNormalGame()
    {
        ScoreManager.LoadValues();
        Get_IsNewHighScoreBannerShown();
        Get_NumOfPlayedGames();
        Get_NumOfPlayedPiecesInLastGame();
        Get_RemainingReviveTries();
        if (!EnterState(FlowState.Playing))
            return;
        GetAndFill_Table();
        GetAndFill_CurrentShapeSet();
        UpdateTable();
        // The mark a new best is judged against, by both the in-game notice and the result screen.
        _lastBestScore = ScoreManager.BestScore;
        Get_IsNormalModeStartedBefore();
        if (_isNormalModeStartedBefore)
        {
            var atStart = DataManager.GetInt(Key_BestScoreAtGameStart, -1);
            // A game begun at a best of 500 that had raised it to 620 when it was left goes back
            // to 500 here, so its result still counts as a new best. With nothing stored (-1) the
            // loaded best stands.
            if (atStart >= 0 && atStart < _lastBestScore)
                _lastBestScore = atStart;
            Log.Info("Saved game restored: " + DescribeGame());
            GameStarted?.Invoke(true);
            return;
        }
        // Stored ahead of the started flag, so a game marked as started has its opening best to
        // return to.
        DataManager.SetInt(Key_BestScoreAtGameStart, _lastBestScore);
        _isNormalModeStartedBefore = true;
        Set_IsNormalModeStartedBefore(true);
        _numOfPlayedGames++;
        Set_NumOfPlayedGames(true);
        PublisherSdk.TrackEvent("StartNormalGame");
        PublisherSdk.TrackLevelStart(_numOfPlayedGames, "", "");
        GameStarted?.Invoke(false);
    }
}
