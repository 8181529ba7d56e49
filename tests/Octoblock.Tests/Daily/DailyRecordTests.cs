using System.Globalization;
using Octoblock.Game.Daily;

namespace Octoblock.Tests.Daily;

/// <summary>The calendar's record: what each day shows, the streak of days won on the day, which days may be played.</summary>
public sealed class DailyRecordTests
{
    sealed class MemoryStore : IDailyStore
    {
        public Dictionary<string, int> Ints { get; } = [];

        public int GetInt(string key, int fallback) => Ints.GetValueOrDefault(key, fallback);

        public void SetInt(string key, int value) => Ints[key] = value;
    }

    static DateOnly D(string iso) => DateOnly.ParseExact(iso, "yyyy-MM-dd", CultureInfo.InvariantCulture);

    // Each day: W won on the day, L won on a later day, P played and lost, . not played; the last letter is today.
    [Theory]
    [InlineData("", 0)]
    [InlineData("W", 1)]
    [InlineData("WWW", 3)]
    [InlineData("WW.", 2)] // today still open: the streak runs to yesterday
    [InlineData("WWP", 2)] // lost today so far: still open
    [InlineData("W.W", 1)] // a gap breaks it
    [InlineData("WLW", 1)] // a day won late fills the calendar, not the streak
    [InlineData("WPW", 1)]
    [InlineData("WWL", 2)] // today won on a later day cannot happen; read as not won on the day
    [InlineData("..", 0)]
    public void The_streak_counts_days_won_on_the_day_back_from_today(string days, int streak)
    {
        var record = new DailyRecord(new MemoryStore());
        var today = D("2027-03-10");
        // Month boundaries do not stop it: the days run back into February.
        for (var i = 0; i < days.Length; i++)
        {
            var date = today.AddDays(i - days.Length + 1);
            switch (days[i])
            {
                case 'W':
                    record.Record(date, date, won: true, 100, 10);
                    break;
                case 'L':
                    record.Record(date, date.AddDays(1), won: true, 100, 10);
                    break;
                case 'P':
                    record.Record(date, date, won: false, 50, 5);
                    break;
            }
        }
        Assert.Equal(streak, record.Streak(today));
    }

    [Fact]
    public void A_streak_runs_back_over_the_start_of_the_month()
    {
        var record = new DailyRecord(new MemoryStore());
        foreach (var iso in new[] { "2027-02-27", "2027-02-28", "2027-03-01", "2027-03-02" })
            record.Record(D(iso), D(iso), won: true, 10, 1);
        Assert.Equal(4, record.Streak(D("2027-03-02")));
    }

    [Fact]
    public void A_day_keeps_its_best_score_and_never_falls_back_from_won()
    {
        var record = new DailyRecord(new MemoryStore());
        var day = D("2027-03-05");
        record.Record(day, day, won: false, 300, 20);
        record.Record(day, day, won: true, 250, 31);
        var after = record.Record(day, day, won: false, 120, 9);
        Assert.Equal(new DailyDay(day, DailyStatus.WonOnTheDay, 300, 9), after);
        Assert.Equal("Octoblock daily 2027-03-05: won, score 300, 9 placements", DailyRecord.ResultText(after));
        // Won later after a loss on the day: the day is won, but late.
        var other = D("2027-03-06");
        record.Record(other, other, won: false, 40, 3);
        Assert.Equal(DailyStatus.WonLate, record.Record(other, D("2027-03-07"), won: true, 90, 12).Status);
    }

    [Theory]
    [InlineData("2027-03-10", true)]
    [InlineData("2027-03-01", true)]
    [InlineData("2027-03-11", false)]
    [InlineData("2027-02-28", false)]
    [InlineData("2026-03-10", false)]
    public void Today_and_the_earlier_days_of_its_month_can_be_played(string date, bool playable) =>
        Assert.Equal(playable, DailyRecord.CanPlay(D(date), D("2027-03-10")));

    [Theory]
    [InlineData(-1)]
    [InlineData(41)]
    public void A_stored_redraw_out_of_range_is_no_cached_day(int stored)
    {
        var store = new MemoryStore();
        store.SetInt(DailyRecord.RedrawsPrefix + "2027-03-10", stored);
        Assert.Null(new DailyRecord(store).Redraws(D("2027-03-10")));
        store.SetInt(DailyRecord.RedrawsPrefix + "2027-03-10", 3);
        Assert.Equal(3, new DailyRecord(store).Redraws(D("2027-03-10")));
    }
}
