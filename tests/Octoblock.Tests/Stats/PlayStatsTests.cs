/*
 * Checks the arithmetic behind the statistics first, with tables of inputs and expected results,
 * then the book that records play into a key-value table. The book tests put a PlayStats over an
 * in-memory table, drive it through its record and commit methods, and read the outcome from the
 * book or straight from the table. A second book over the same table takes the place of a restart.
 * Each of these tests makes its own table, so they share no state and need no order.
 */
using Octoblock.Game.Stats;

namespace Octoblock.Tests.Stats;

/// <summary>The figures' arithmetic and how the book keeps them in a table.</summary>
public sealed class PlayStatsTests
{
    /// <summary>A table in memory that counts its saves.</summary>
    sealed class Table : IStatsStore
    {
        /// <summary>
        /// Open to the tests, which plant stored values here before a book reads them and look at
        /// the raw seconds after a commit.
        /// </summary>
        public readonly Dictionary<string, int> Ints = [];
        public int Saves;

        /// <summary>
        /// A missing key gives the caller's default, so an empty table reads as a player who has no
        /// games yet.
        /// </summary>
        public int GetInt(string key, int defaultValue) => Ints.TryGetValue(key, out var v) ? v : defaultValue;

        public void SetInt(string key, int value) => Ints[key] = value;

        public void Save() => Saves++;
    }

    /// <summary>
    /// Rows come unsorted on purpose: 40, 10, 30, 20 sorts to 10, 20, 30, 40, and the mean of 20
    /// and 30 is 25. The sum of two int.MaxValue does not fit an int, so the last row fails if the
    /// mean is taken in int arithmetic.
    /// </summary>
    public static TheoryData<int[], double?> Medians => new()
    {
        { [], null },
        { [7], 7d },
        { [30, 10, 20], 20d },
        { [40, 10, 30, 20], 25d },
        { [5, 6], 5.5d },
        { [100, 0, 0, 0, 100], 0d },
        { [int.MaxValue, int.MaxValue], int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Medians))]
    public void The_median_is_the_middle_score_or_the_mean_of_the_two_middle_ones(int[] scores, double? median)
    {
        // Copied before the call, so the last assertion catches a median that sorts the caller's
        // array in place.
        var copy = (int[])scores.Clone();
        Assert.Equal(median, ScoreFigures.Median(scores));
        Assert.Equal(copy, scores);
    }

    /// <summary>
    /// A count of zero gives null even with a sum of 500, so nothing is divided by zero. Three
    /// games that scored nothing are a real average of 0, and 10 over 4 must keep its half.
    /// </summary>
    [Theory]
    [InlineData(0L, 0, null)]
    [InlineData(500L, 0, null)]
    [InlineData(0L, 3, 0d)]
    [InlineData(10L, 4, 2.5d)]
    public void The_average_of_no_games_is_none(long sum, int count, double? average) =>
        Assert.Equal(average, ScoreFigures.Average(sum, count));

    /// <summary>
    /// Units round down: 3599 s is still 59 min, and 11,100 s is 3 hours and 300 s, printed with
    /// padded minutes as 3 h 05 min. A negative time prints as zero.
    /// </summary>
    [Theory]
    [InlineData(-5L, "0 s")]
    [InlineData(0L, "0 s")]
    [InlineData(59L, "59 s")]
    [InlineData(60L, "1 min")]
    [InlineData(3599L, "59 min")]
    [InlineData(3600L, "1 h 00 min")]
    [InlineData(11_100L, "3 h 05 min")]
    public void Time_played_prints_in_the_largest_unit_that_fits(long seconds, string text) =>
        Assert.Equal(text, ScoreFigures.Duration(seconds));

    /// <summary>
    /// Rounding comes before the choice of format: 25.04 becomes 25.0 and loses its digit, 99.96
    /// becomes 100.
    /// </summary>
    [Theory]
    [InlineData(null, "-")]
    [InlineData(25d, "25")]
    [InlineData(25.5d, "25.5")]
    [InlineData(25.04d, "25")]
    [InlineData(99.96d, "100")]
    public void A_figure_prints_whole_or_with_one_digit_and_none_as_a_dash(double? value, string text) =>
        Assert.Equal(text, ScoreFigures.Figure(value));

    /// <summary>
    /// With 4 lines, 400 fits steps of 100 exactly, while 401 needs 200. A best score of 0 still
    /// gets a step of 1.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 1)]
    [InlineData(3, 4, 1)]
    [InlineData(9, 4, 5)]
    [InlineData(120, 4, 50)]
    [InlineData(400, 4, 100)]
    [InlineData(401, 4, 200)]
    [InlineData(2345, 4, 1000)]
    public void The_axis_steps_are_round_and_reach_the_best_score(int max, int lines, int step)
    {
        Assert.Equal(step, ScoreFigures.AxisStep(max, lines));
        Assert.True(step * lines >= max);
    }

    [Fact]
    public void The_book_keeps_the_last_fifty_scores_but_averages_every_game()
    {
        var table = new Table();
        var book = new PlayStats(table);
        // Two games more than the book keeps, so the scores 10 and 20 drop out of the list but
        // stay in the sum and the count.
        for (var i = 1; i <= PlayStats.KeptScores + 2; i++)
            book.RecordClassicGame(i * 10);

        Assert.Equal(PlayStats.KeptScores + 2, book.GamesPlayed);
        Assert.Equal(PlayStats.KeptScores, book.LastScores.Count);
        Assert.Equal(30, book.LastScores[0]);
        Assert.Equal(520, book.LastScores[^1]);
        // 10 + 20 + ... + 520 over 52 games; the median is of the 50 kept (30 .. 520).
        Assert.Equal(265d, book.AverageScore);
        // The 25th and 26th of the kept scores are 270 and 280.
        Assert.Equal(275d, book.MedianScore);

        // A new process reads the same figures back from the table.
        var again = new PlayStats(table);
        Assert.Equal(book.LastScores, again.LastScores);
        Assert.Equal(book.MedianScore, again.MedianScore);
    }

    [Fact]
    public void A_book_with_no_games_shows_no_average_or_median()
    {
        var book = new PlayStats(new Table());
        Assert.Null(book.AverageScore);
        Assert.Null(book.MedianScore);
        Assert.Empty(book.LastScores);
    }

    [Fact]
    public void A_damaged_count_of_kept_scores_reads_what_is_there_and_no_more()
    {
        var table = new Table();
        // The count is held to KeptScores, and the stored -4 reads as 0, so a bad table can
        // neither lengthen the list nor put a negative score in it.
        table.Ints[PlayStats.Key_ScoreCount] = 9999;
        table.Ints[PlayStats.Key_Score + "00"] = 70;
        table.Ints[PlayStats.Key_Score + "01"] = -4;
        var book = new PlayStats(table);
        Assert.Equal(PlayStats.KeptScores, book.LastScores.Count);
        Assert.Equal(70, book.LastScores[0]);
        Assert.Equal(0, book.LastScores[1]);

        table.Ints[PlayStats.Key_ScoreCount] = -3;
        Assert.Empty(new PlayStats(table).LastScores);
    }

    [Fact]
    public void Play_time_moves_into_the_table_in_whole_seconds_and_keeps_the_fraction()
    {
        var table = new Table();
        table.Ints[PlayStats.Key_TotalSec] = 100;
        var book = new PlayStats(table);
        // 1.75 s commits 1 and leaves 0.75; NaN and the negative time add nothing. Another 0.5
        // makes 1.25, which commits 1 more and leaves 0.25.
        book.AddPlayTime(1.75);
        book.AddPlayTime(double.NaN);
        book.AddPlayTime(-3);
        book.CommitPlayTime();
        Assert.Equal(101, table.Ints[PlayStats.Key_TotalSec]);
        book.AddPlayTime(0.5);
        book.CommitAndSave();
        Assert.Equal(102, table.Ints[PlayStats.Key_TotalSec]);
        Assert.Equal(0.25, book.UnsavedSeconds, 6);
        // Two commits but one save: moving seconds into the table is a separate step from saving
        // it.
        Assert.Equal(1, table.Saves);
    }

    [Fact]
    public void Clears_add_lines_and_only_a_higher_combo_replaces_the_best()
    {
        // Lines add up to 1 + 2 + 1 + 0 = 4. The combo of 3 comes after the 5 and must not replace
        // it.
        var book = new PlayStats(new Table());
        (int Lines, int Combo)[] clears = [(1, 2), (2, 5), (1, 3), (0, 0)];
        foreach (var (lines, combo) in clears)
            book.RecordClear(lines, combo);
        Assert.Equal(4, book.LinesCleared);
        Assert.Equal(5, book.BestCombo);
    }
}
