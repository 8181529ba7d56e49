namespace Octoblock.Game;

/// <summary>A score notification: the new value.</summary>
public delegate void ScoreEvent(int score);

/// <summary>
/// The three scores: classic current, adventure current and the classic best. Every change is stored
/// at once and announced; which current score counts follows the controller's mode at each call.
/// The state lives for the whole process, across scene reloads.
/// </summary>
public static class ScoreManager
{
    public const string Key_AdventureScore = "AdventureScore";
    public const string Key_CurrentScore = "CurrentScore";
    public const string Key_BestScore = "BestScore";

    public static event ScoreEvent? Event_CurrentScoreChanged;
    public static event ScoreEvent? Event_BestScoreChanged;

    static int _adventureScore;
    static int _currentScore;
    static int _bestScore;

    // With no scene (tools, early start-up) the classic mode counts.
    static bool IsNormalMode => SceneController.instance?.IsNormalMode ?? true;

    public static int CurrentScore => IsNormalMode ? _currentScore : _adventureScore;

    public static int BestScore => _bestScore;

    /// <summary>Forgets scores and listeners, as a new process would (tests call it).</summary>
    public static void ResetForNewProcess()
    {
        _adventureScore = 0;
        _currentScore = 0;
        _bestScore = 0;
        Event_CurrentScoreChanged = null;
        Event_BestScoreChanged = null;
    }

    public static void LoadValues()
    {
        Get_CurrentScore();
        Get_BestScore();
        SetCurrentScore(CurrentScore);
        SetBestScore(_bestScore);
    }

    public static void SetCurrentScore(int score)
    {
        if (score < 0)
            score = 0;
        if (IsNormalMode)
        {
            _currentScore = score;
            Set_CurrentScore(true);
            Event_CurrentScoreChanged?.Invoke(_currentScore);
            if (_bestScore < _currentScore)
                SetBestScore(_currentScore);
        }
        else
        {
            _adventureScore = score;
            Set_CurrentScore(true);
            Event_CurrentScoreChanged?.Invoke(_adventureScore);
        }
    }

    public static void IncreaseCurrentScore(int val) => SetCurrentScore(CurrentScore + val);

    /// <summary>Sets the best score, lower values included; nothing in the adventure mode.</summary>
    public static void SetBestScore(int score)
    {
        if (!IsNormalMode)
            return;
        _bestScore = score;
        Set_BestScore(true);
        Event_BestScoreChanged?.Invoke(_bestScore);
    }

    public static void Get_CurrentScore()
    {
        if (IsNormalMode)
            _currentScore = DataManager.GetInt(Key_CurrentScore, 0);
        else
            _adventureScore = DataManager.GetInt(Key_AdventureScore, 0);
    }

    public static void Set_CurrentScore(bool save)
    {
        if (IsNormalMode)
            DataManager.SetInt(Key_CurrentScore, _currentScore, save);
        else
            DataManager.SetInt(Key_AdventureScore, _adventureScore, save);
    }

    public static void Get_BestScore() => _bestScore = DataManager.GetInt(Key_BestScore, 0);

    public static void Set_BestScore(bool save) => DataManager.SetInt(Key_BestScore, _bestScore, save);
}
