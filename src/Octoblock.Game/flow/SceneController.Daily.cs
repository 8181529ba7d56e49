using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Daily;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;
using Octoblock.Game.UI;

namespace Octoblock.Game.Flow;

/// <summary>
/// The daily level's side of the controller: the day's level getting ready off the frame, choosing a
/// day, starting or resuming it on the level manager (its own source, goals key and save keys), the
/// record of each finished attempt, and the result text for the clipboard.
/// </summary>
public sealed partial class SceneController
{
    /// <summary>The day number of the day chosen or in progress; a day started before midnight stays its day.</summary>
    public const string Key_DailyDate = "DailyDate";

    /// <summary>The calendar comes up over the next start (after a won day).</summary>
    public const string Key_DailyCalendarAtStart = "DailyCalendarAtStart";

    /// <summary>The preferences key of the open goals of the day in progress.</summary>
    public const string DailyGoalsKey = "dailyLevelGoalsPref";

    internal Func<DateOnly>? _today;
    internal IDailyCalendar? _dailyCalendarUI;
    DailyRecord? _dailyRecord;
    DailyPreparer? _dailyPreparer;

    sealed class StoreOverData : IDailyStore
    {
        public int GetInt(string key, int fallback) => DataManager.GetInt(key, fallback);

        public void SetInt(string key, int value) => DataManager.SetInt(key, value);
    }

    /// <summary>The local date: the player's day, whatever the time zone's offset.</summary>
    public DateOnly Today => _today?.Invoke() ?? DateOnly.FromDateTime(DateTime.Now);

    public DailyRecord DailyRecord => _dailyRecord ??= new DailyRecord(new StoreOverData());

    DailyPreparer? Preparer =>
        _dailyPreparer ??= _adventureShapeAlgorithmConfig_Target1 is { } config ? new DailyPreparer(config, DailyRecord) : null;

    /// <summary>The daily opens with the tutorial done.</summary>
    public bool IsDailyOpen => DataManager.GetBool(Key_IsTutorialDone, false);

    /// <summary>The day's level when it is ready to be offered; null while its trials run (they start on the first ask).</summary>
    public DailyPick? DailyLevelFor(DateOnly date) => Preparer?.Get(date);

    /// <summary>The day chosen or in progress, or today when none is stored.</summary>
    public DateOnly DailyDate
    {
        get
        {
            var n = DataManager.GetInt(Key_DailyDate, -1);
            return n >= 0 && n <= DateOnly.MaxValue.DayNumber ? DateOnly.FromDayNumber(n) : Today;
        }
    }

    public bool IsDailyReadyToEnter() =>
        (DailyRecord.CanPlay(DailyDate, Today) || DailyInProgress == DailyDate) && DailyLevelFor(DailyDate) is not null;

    /// <summary>The day whose level is in progress (closed or left mid-level), whatever today is; none when no day is.</summary>
    public DateOnly? DailyInProgress =>
        DataManager.GetInt(Key_DailyDate, -1) >= 0 && !DataManager.GetBool(GameModes.Daily.SaveKeys.NewLevel!, true) ? DailyDate : null;

    /// <summary>
    /// The calendar's PLAY: the day (today or an earlier day of the month) starts at the next start; the
    /// same day in progress resumes, any other begins from its level. False when the day cannot be played
    /// or is not ready yet.
    /// </summary>
    public bool PlayDaily(DateOnly date)
    {
        var inProgress = DailyInProgress == date;
        // A day in progress stays playable past midnight, even into the next month.
        if ((!inProgress && !DailyRecord.CanPlay(date, Today)) || DailyLevelFor(date) is null)
            return false;
        var keys = GameModes.Daily.SaveKeys;
        if (!inProgress)
        {
            DataManager.SetInt(Key_DailyDate, date.DayNumber);
            DataManager.SetBool(keys.NewLevel!, true);
            DataManager.SetBool(keys.LevelStarted!, false);
            DataManager.SetInt(keys.ReviveTries, MaxReviveTries);
        }
        Log.Info("Daily " + DailyRecord.Iso(date) + (inProgress ? " resumes" : " starts"));
        DataManager.SetBool(Key_IsRetryGame, true);
        DataManager.SetInt(Key_RetryMode, (int)GameMode.Daily);
        DataManager.SaveDataInt();
        RestartGameScene();
        return true;
    }

    /// <summary>The day's level on the level manager, then the adventure's start plays it with the daily's keys.</summary>
    public void StartDailyGame()
    {
        var date = DailyDate;
        if (levelManager is null || DailyLevelFor(date) is not { } pick)
        {
            Log.Error("The daily of " + DailyRecord.Iso(date) + " is not ready; the classic game starts");
            activeGameMode = GameMode.Normal;
            StartNormalGame();
            return;
        }
        Log.Info("Daily " + DailyRecord.Iso(date) + ": " + DailyLevels.Describe(pick.Level));
        levelManager.UseSource(new SingleLevel(pick.Level, DailyGoalsKey, "daily " + DailyRecord.Iso(date)));
        StartAdventureGame();
    }

    /// <summary>Plays <paramref name="level"/> from its start on the level manager, by the adventure's start and the mode's keys (a watched daily).</summary>
    public void StartLevel(LevelData level, string goalsKey, string label)
    {
        var keys = _mode.SaveKeys;
        if (levelManager is null || keys.NewLevel is not { } newLevel || keys.LevelStarted is not { } started)
        {
            Log.Error("No level can be played in " + _mode.Name);
            return;
        }
        DataManager.SetBool(newLevel, true);
        DataManager.SetBool(started, false);
        levelManager.UseSource(new SingleLevel(level, goalsKey, label));
        StartAdventureGame();
    }

    /// <summary>A finished attempt at the day in play goes into the record (its best score and placements).</summary>
    void RecordDaily(bool won)
    {
        var placements = GameModes.Daily.SaveKeys.Placements is { } k ? DataManager.GetInt(k, 0) : 0;
        // The line scores still on their way belong to the attempt's score.
        var day = DailyRecord.Record(DailyDate, Today, won, SettledScore, placements);
        DataManager.SaveDataInt();
        Log.Info("Daily " + DailyRecord.Iso(day.Date) + " recorded: " + day.Status.ToString() + ", best " + day.BestScore.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Puts the day's result on the clipboard (where the host has one) and returns the text.</summary>
    public string CopyDailyResult(DateOnly date)
    {
        var text = DailyRecord.ResultText(DailyRecord.Day(date));
        if (GameObject.Runtime.Clipboard is { } clipboard)
            clipboard.SetText(text);
        else
            Log.Warning("No clipboard on this host");
        Log.Info("Copied to the clipboard: " + text);
        return text;
    }

    /// <summary>Whether the calendar was asked for at this start; asked once.</summary>
    internal bool TakeDailyCalendarAtStart()
    {
        if (!DataManager.GetBool(Key_DailyCalendarAtStart, false))
            return false;
        DataManager.SetBool(Key_DailyCalendarAtStart, false, true);
        return true;
    }

    public void ShowDailyCalendar()
    {
        if (!IsDailyOpen)
            return;
        _dailyCalendarUI?.Show();
    }

    void DisposeDaily()
    {
        _dailyPreparer?.Dispose();
        _dailyPreparer = null;
    }
}
