using System.Globalization;

namespace Octoblock.Game.Stats;

/// <summary>
/// The player's figures across games: classic games and their scores, lines, the best combo, the time
/// played, levels won and hints used. All of them live in the data store's integer table, the file
/// the saved game is in, so one commit takes a game's end and the figures it adds together and a
/// crash never leaves one without the other. The recording calls change memory; the caller's next
/// save commits them. The time played is gathered each frame and moved into the table in whole
/// seconds whenever the game saves, when play pauses (the pause button, the window losing the focus)
/// and on every way out; a kill takes only the stretch since the last of these.
/// </summary>
public sealed class PlayStats(IStatsStore store)
{
    public const int KeptScores = 50;

    public const string Key_Games = "StatsGames";
    public const string Key_ScoreSum = "StatsScoreSum";
    public const string Key_Lines = "StatsLines";
    public const string Key_BestCombo = "StatsBestCombo";
    public const string Key_LevelsWon = "StatsLevelsWon";
    public const string Key_HintsUsed = "StatsHintsUsed";

    /// <summary>How many scores are kept; each is under <see cref="Key_Score"/> and its place, oldest first.</summary>
    public const string Key_ScoreCount = "StatsScoreCount";
    public const string Key_Score = "StatsScore";

    /// <summary>The seconds played, under the key the game has always kept them in.</summary>
    public const string Key_TotalSec = "TotalSec";

    static readonly string[] ScoreKeys = [.. Enumerable.Range(0, KeptScores).Select(i => Key_Score + i.ToString("00", CultureInfo.InvariantCulture))];

    readonly IStatsStore _store = store;
    readonly List<int> _scores = new(KeptScores + 1);
    readonly int[] _median = new int[KeptScores];
    bool _scoresRead;
    double _unsavedSeconds;

    public int GamesPlayed => Math.Max(0, _store.GetInt(Key_Games, 0));

    public int LinesCleared => Math.Max(0, _store.GetInt(Key_Lines, 0));

    public int BestCombo => Math.Max(0, _store.GetInt(Key_BestCombo, 0));

    public int LevelsWon => Math.Max(0, _store.GetInt(Key_LevelsWon, 0));

    public int HintsUsed => Math.Max(0, _store.GetInt(Key_HintsUsed, 0));

    /// <summary>Whole seconds played, counting what this run has not yet moved into the table.</summary>
    public long SecondsPlayed => Math.Max(0, _store.GetInt(Key_TotalSec, 0)) + (long)_unsavedSeconds;

    /// <summary>The mean score of every classic game counted; null before the first.</summary>
    public double? AverageScore => ScoreFigures.Average(Math.Max(0, _store.GetInt(Key_ScoreSum, 0)), GamesPlayed);

    /// <summary>The median of the kept scores (the last <see cref="KeptScores"/> games); null before the first.</summary>
    public double? MedianScore
    {
        get
        {
            var scores = LastScores;
            for (var i = 0; i < scores.Count; i++)
                _median[i] = scores[i];
            return ScoreFigures.Median(_median.AsSpan(0, scores.Count));
        }
    }

    /// <summary>The last classic scores, oldest first, at most <see cref="KeptScores"/>.</summary>
    public IReadOnlyList<int> LastScores
    {
        get
        {
            if (!_scoresRead)
                ReadScores();
            return _scores;
        }
    }

    /// <summary>A finished classic game with its final score.</summary>
    public void RecordClassicGame(int score)
    {
        score = Math.Max(0, score);
        if (!_scoresRead)
            ReadScores();
        _store.SetInt(Key_Games, SaturatingAdd(GamesPlayed, 1));
        _store.SetInt(Key_ScoreSum, SaturatingAdd(Math.Max(0, _store.GetInt(Key_ScoreSum, 0)), score));
        _scores.Add(score);
        if (_scores.Count > KeptScores)
            _scores.RemoveAt(0);
        for (var i = 0; i < _scores.Count; i++)
            _store.SetInt(ScoreKeys[i], _scores[i]);
        _store.SetInt(Key_ScoreCount, _scores.Count);
    }

    /// <summary>A placement cleared <paramref name="lines"/> lines, reaching <paramref name="combo"/> (0 where the mode keeps none).</summary>
    public void RecordClear(int lines, int combo)
    {
        if (lines > 0)
            _store.SetInt(Key_Lines, SaturatingAdd(LinesCleared, lines));
        if (combo > BestCombo)
            _store.SetInt(Key_BestCombo, combo);
    }

    public void RecordLevelWon() => _store.SetInt(Key_LevelsWon, SaturatingAdd(LevelsWon, 1));

    public void RecordHintUsed() => _store.SetInt(Key_HintsUsed, SaturatingAdd(HintsUsed, 1));

    /// <summary>Seconds of play gathered in memory until the next <see cref="CommitPlayTime"/>.</summary>
    public void AddPlayTime(double seconds)
    {
        if (double.IsFinite(seconds) && seconds > 0)
            _unsavedSeconds += seconds;
    }

    /// <summary>Seconds gathered that the table does not hold yet.</summary>
    public double UnsavedSeconds => _unsavedSeconds;

    /// <summary>Moves the whole seconds gathered into the table (the caller saves); the fraction waits for the next.</summary>
    public void CommitPlayTime()
    {
        var whole = (int)Math.Min(_unsavedSeconds, int.MaxValue);
        if (whole <= 0)
            return;
        _unsavedSeconds -= whole;
        _store.SetInt(Key_TotalSec, SaturatingAdd(Math.Max(0, _store.GetInt(Key_TotalSec, 0)), whole));
    }

    /// <summary>Commits the time played and saves: the way out of the process and of a scene.</summary>
    public void CommitAndSave()
    {
        CommitPlayTime();
        _store.Save();
    }

    // A count in the table that is out of range (a hand-edited file) keeps what it can and no more.
    void ReadScores()
    {
        _scoresRead = true;
        _scores.Clear();
        var n = Math.Clamp(_store.GetInt(Key_ScoreCount, 0), 0, KeptScores);
        for (var i = 0; i < n; i++)
            _scores.Add(Math.Max(0, _store.GetInt(ScoreKeys[i], 0)));
    }

    static int SaturatingAdd(int a, int b) => (int)Math.Min((long)a + b, int.MaxValue);
}
