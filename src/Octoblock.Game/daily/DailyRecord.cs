using System.Globalization;

namespace Octoblock.Game.Daily;

/// <summary>How a day of the calendar stands.</summary>
public enum DailyStatus
{
    NotPlayed = 0,
    Played = 1,
    /// <summary>Won, but on a later day: it does not count for the streak.</summary>
    WonLate = 2,
    WonOnTheDay = 3,
}

/// <summary>The integer table the record lives in (the game's data store).</summary>
public interface IDailyStore
{
    int GetInt(string key, int fallback);

    void SetInt(string key, int value);
}

/// <summary>One day as the calendar shows it and the copied result tells it.</summary>
public readonly record struct DailyDay(DateOnly Date, DailyStatus Status, int BestScore, int Placements)
{
    public bool IsWon => Status >= DailyStatus.WonLate;
}

/// <summary>
/// What the player did with each day: played or won, the day's best score, the placements of the last
/// finished attempt, and the trials' redraw for the date (so they run once a day). Keys carry the ISO
/// date, so a record reads the same in any time zone or culture.
/// </summary>
public sealed class DailyRecord(IDailyStore store)
{
    public const string StatusPrefix = "DailyResult_";
    public const string BestPrefix = "DailyBest_";
    public const string PlacementsPrefix = "DailyPlaced_";
    public const string RedrawsPrefix = "DailyRedraws_";

    public static string Iso(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public DailyDay Day(DateOnly date)
    {
        var status = store.GetInt(StatusPrefix + Iso(date), 0);
        if (status is < 0 or > (int)DailyStatus.WonOnTheDay)
            status = 0;
        return new DailyDay(date, (DailyStatus)status, Math.Max(0, store.GetInt(BestPrefix + Iso(date), 0)), Math.Max(0, store.GetInt(PlacementsPrefix + Iso(date), 0)));
    }

    /// <summary>A finished attempt at <paramref name="date"/>, played on <paramref name="today"/>; a day never falls back from won.</summary>
    public DailyDay Record(DateOnly date, DateOnly today, bool won, int score, int placements)
    {
        var before = Day(date);
        var status = won ? (date == today ? DailyStatus.WonOnTheDay : DailyStatus.WonLate) : DailyStatus.Played;
        if (before.Status > status)
            status = before.Status;
        store.SetInt(StatusPrefix + Iso(date), (int)status);
        store.SetInt(BestPrefix + Iso(date), Math.Max(before.BestScore, score));
        store.SetInt(PlacementsPrefix + Iso(date), placements);
        return Day(date);
    }

    /// <summary>The redraw the trials settled on for the date, or null when they have not run (or the stored value is no redraw).</summary>
    public int? Redraws(DateOnly date)
    {
        var n = store.GetInt(RedrawsPrefix + Iso(date), -1);
        return n is >= 0 and <= DailyTrials.MaxRedraws ? n : null;
    }

    public void SetRedraws(DateOnly date, int redraws) => store.SetInt(RedrawsPrefix + Iso(date), redraws);

    /// <summary>
    /// Days won on the day itself in a row, ending today, or yesterday while today is still open: a day
    /// won later fills the calendar but never the streak.
    /// </summary>
    public int Streak(DateOnly today)
    {
        var day = Day(today).Status == DailyStatus.WonOnTheDay ? today : today.AddDays(-1);
        var n = 0;
        while (Day(day).Status == DailyStatus.WonOnTheDay)
        {
            n++;
            day = day.AddDays(-1);
        }
        return n;
    }

    /// <summary>The days of today's month, the first to the last.</summary>
    public static IEnumerable<DateOnly> Month(DateOnly today)
    {
        var first = new DateOnly(today.Year, today.Month, 1);
        for (var d = first; d.Month == today.Month; d = d.AddDays(1))
            yield return d;
    }

    /// <summary>Today and the earlier days of its month can be played; later days and other months cannot.</summary>
    public static bool CanPlay(DateOnly date, DateOnly today) =>
        date <= today && date.Year == today.Year && date.Month == today.Month;

    /// <summary>The text "Copy result" puts on the clipboard: the date, won or not, the best score, the placements.</summary>
    public static string ResultText(DailyDay day) => string.Create(CultureInfo.InvariantCulture,
        $"Octoblock daily {Iso(day.Date)}: {(day.IsWon ? "won" : day.Status == DailyStatus.Played ? "not won yet" : "not played")}, score {day.BestScore}, {day.Placements} placements");
}
