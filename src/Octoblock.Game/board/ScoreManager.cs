using Octoblock.Game.Modes;
using Octoblock.Game.Services;

namespace Octoblock.Game.Board;

/// <summary>A score notification: the new value.</summary>
public delegate void ScoreEvent(int score);

/// <summary>
/// The scores: a current score per mode (classic, adventure, any other by its key) and the best. Every
/// change is stored at once and announced; which current score counts, and whether it raises the
/// best, follows the controller's mode at each call.
/// The state lives for the whole process, across scene reloads.
/// </summary>
public static class ScoreManager
{
    public const string Key_AdventureScore = "AdventureScore";
    public const string Key_CurrentScore = "CurrentScore";
    public const string Key_BestScore = "BestScore";

    public static event ScoreEvent? Event_CurrentScoreChanged;
    public static event ScoreEvent? Event_BestScoreChanged;

    // Current scores by their mode's key.
    static Dictionary<string, int> _currentScores = new(StringComparer.Ordinal);
    static int _bestScore;

    static IModeSource? _modeSource;

    // With no scene (tools, early start-up) the classic mode counts.
    static GameModeRules Mode => _modeSource?.Mode ?? GameModes.Classic;

    /// <summary>The game whose mode decides which score counts, from its start until it goes (null).</summary>
    public static void UseModeOf(IModeSource source) => _modeSource = source;

    /// <summary>Lets go of <paramref name="source"/> if it is the one in use.</summary>
    public static void ForgetModeOf(IModeSource source)
    {
        if (_modeSource == source)
            _modeSource = null;
    }

    public static int CurrentScore => _currentScores.GetValueOrDefault(Mode.CurrentScoreKey);

    public static int BestScore => _bestScore;

    /// <summary>Forgets scores and listeners, as a new process would (tests call it).</summary>
    public static void ResetForNewProcess()
    {
        _currentScores = new(StringComparer.Ordinal);
        _bestScore = 0;
        _modeSource = null;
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
        var mode = Mode;
        _currentScores[mode.CurrentScoreKey] = score;
        Set_CurrentScore(true);
        Event_CurrentScoreChanged?.Invoke(score);
        if (mode.KeepsBestScore && _bestScore < score)
            SetBestScore(score);
    }

    public static void IncreaseCurrentScore(int val) => SetCurrentScore(CurrentScore + val);

    /// <summary>Sets the best score, lower values included; nothing in a mode that keeps no best.</summary>
    public static void SetBestScore(int score)
    {
        if (!Mode.KeepsBestScore)
            return;
        _bestScore = score;
        Set_BestScore(true);
        Event_BestScoreChanged?.Invoke(_bestScore);
    }

    public static void Get_CurrentScore()
    {
        var key = Mode.CurrentScoreKey;
        _currentScores[key] = DataManager.GetInt(key, 0);
    }

    public static void Set_CurrentScore(bool save)
    {
        var key = Mode.CurrentScoreKey;
        DataManager.SetInt(key, _currentScores.GetValueOrDefault(key), save);
    }

    public static void Get_BestScore() => _bestScore = DataManager.GetInt(Key_BestScore, 0);

    public static void Set_BestScore(bool save) => DataManager.SetInt(Key_BestScore, _bestScore, save);
}
