/*
 * Opens the statistics card in the running game and checks its way in and out, its figures, its
 * chart and its replay list. Navigation tests click through the settings menu or the mode
 * selection and compare the top of the screen stack before and after. The content tests plant
 * stored values during launch, or pass a fake streak or replay shelf in the options, then call
 * Show on the card and read what it displays. The scene must be launched before the card can be
 * looked up, because the lookup goes through the current runtime.
 */
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Daily;
using Octoblock.Game.Flow;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.Stats;
using Octoblock.Game.UI;
using Octoblock.Tests.Adventure;
using Octoblock.Tests.Flow;

namespace Octoblock.Tests.Stats;

/// <summary>The statistics card in the real scene: reached and left through the screen stack, and what it shows.</summary>
[Collection("Static")]
public sealed class StatsScreenTests
{
    /// <summary>
    /// Hands out a fixed list of replays and notes which ones were asked for, so a click on WATCH
    /// can be checked without playing anything.
    /// </summary>
    sealed class Shelf(params KeptReplay[] kept) : IReplayShelf
    {
        public readonly List<KeptReplay> Watched = [];

        public IReadOnlyList<KeptReplay> Kept() => kept;

        public void Watch(KeptReplay replay) => Watched.Add(replay);
    }

    /// <summary>
    /// Gives the card a streak that does not depend on any stored daily results.
    /// </summary>
    sealed class Streak(int? days) : IDailyStreak
    {
        public int? CurrentStreak => days;
    }

    /// <summary>
    /// Inactive objects are included because the card is looked up before it is shown.
    /// </summary>
    static StatsUI Card() => Runtime.Current!.FindObjectOfType<StatsUI>(includeInactive: true)!;

    /// <summary>
    /// Key down and key up each get a step of their own. Without the step after the release, a
    /// second press of the same key could look like one long hold.
    /// </summary>
    static void Press(FlowGame g, Key key)
    {
        g.Host.Runtime.Input.SetKey(key, true);
        g.Step();
        g.Host.Runtime.Input.SetKey(key, false);
        g.Step();
    }

    [Fact]
    public void The_settings_menu_opens_the_card_over_itself_and_Escape_comes_back_to_it()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial();
        var settings = g.Controller.Screens!.SettingsUI;
        g.Host.Click(settings.Part<UIButton>("OpenMenu"));
        g.StepSeconds(0.4f);
        // Kept so that the end of the test can tell that the same menu is on top again, not merely
        // some menu.
        var menu = g.Host.Runtime.Screens.Top;
        Assert.Same(settings._mainPage, menu);

        g.Host.Click(settings.Part<UIButton>("Stats"));
        g.StepSeconds(0.4f);
        var card = Card();
        Assert.True(card.IsShown);
        Assert.Same(card.Scope, g.Host.Runtime.Screens.Top);
        // Focused may be null while nothing has taken the focus; the scope's default then counts.
        // Either way it must be BACK.
        Assert.Same(card.BackButton, card.Scope!.Focused ?? card.Scope.Default);

        // One Escape may close only the top of the stack: the card goes and the menu under it
        // stays open.
        Press(g, Key.Escape);
        Assert.False(card.IsShown);
        Assert.Same(menu, g.Host.Runtime.Screens.Top);
        Assert.True(settings.IsMenuOpen);
        // The next Escape is the menu's own: it closes.
        Press(g, Key.Escape);
        Assert.False(settings.IsMenuOpen);
    }

    [Fact]
    public void The_mode_selection_opens_the_card_and_BACK_returns_to_the_choice()
    {
        using var s = new AdventureFlowScene(() => AdventureFlowScene.OpenModeSelection());
        s.StepUntil(FlowState.ChoosingMode);
        s.Host.StepSeconds(0.8f);
        var choice = s.Controller.Screen<ModeSelectionUI>();
        s.Host.Click(choice.statsButton!);
        s.Host.StepSeconds(0.4f);
        var card = Card();
        Assert.True(card.IsShown);
        Assert.Same(card.Scope, s.Host.Runtime.Screens.Top);

        s.Host.Click(card.BackButton!);
        s.Host.Step();
        Assert.False(card.IsShown);
        Assert.Same(choice.Scope, s.Host.Runtime.Screens.Top);
        // The card lies over the choice without moving the flow on, so the state is the same as
        // before it opened.
        Assert.Equal(FlowState.ChoosingMode, s.Controller.FlowState);
    }

    [Fact]
    public void The_card_shows_the_stored_figures_and_a_bar_for_each_kept_score_on_round_steps()
    {
        using var g = new FlowGame();
        // Sorted, these are 40, 80, 120, 300, so the median is 100. The average is 112 because it
        // comes from the stored totals, 560 over 5 games, not from the four kept scores.
        int[] scores = [120, 40, 300, 80];
        g.LaunchPastTutorial(options: new GameOptions { DailyStreak = new Streak(6) }, store: () =>
        {
            DataManager.SetInt(ScoreManager.Key_BestScore, 300);
            DataManager.SetInt(PlayStats.Key_Games, 5);
            DataManager.SetInt(PlayStats.Key_ScoreSum, 560);
            DataManager.SetInt(PlayStats.Key_ScoreCount, scores.Length);
            // Slots are numbered with two digits from "00", in the order of play; a key in another
            // format would not be found by the book.
            for (var i = 0; i < scores.Length; i++)
                DataManager.SetInt(PlayStats.Key_Score + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), scores[i]);
            DataManager.SetInt(PlayStats.Key_Lines, 17);
            DataManager.SetInt(PlayStats.Key_BestCombo, 4);
            // 3725 s is 1 h, 2 min and 5 s; the card drops the seconds.
            DataManager.SetInt(PlayStats.Key_TotalSec, 3725);
            DataManager.SetInt(PlayStats.Key_LevelsWon, 2);
            DataManager.SetInt(PlayStats.Key_HintsUsed, 7);
        });
        var card = Card();
        card.Show();
        g.Step();

        (string Figure, string Shown)[] expected =
        [
            ("Games played", "5"), ("Best score", "300"), ("Average score", "112"), ("Median score", "100"),
            ("Lines cleared", "17"), ("Best combo", "x4"), ("Time played", "1 h 02 min"), ("Levels won", "2"),
            ("Daily streak", "6"), ("Hints used", "7"),
        ];
        foreach (var (figure, shown) in expected)
            Assert.True(shown == card.Figure(figure), $"{figure}: {card.Figure(figure)}, not {shown}");

        // Steps of 100 up to the best: 0 to 300, the tallest bar reaching the top line.
        Assert.Equal(["0", "100", "200", "300"], card.AxisLabels);
        // The axis ends at 300, which is also the best score, so that bar has the full chart
        // height and the others their share of it: 120 stands at 0.4 of the height.
        var heights = card.BarHeights.ToList();
        Assert.Equal(scores.Length, heights.Count);
        Assert.Equal(card._chartHeight, heights[2], 3);
        for (var i = 0; i < scores.Length; i++)
            Assert.Equal(heights[2] * scores[i] / 300f, heights[i], 3);
        // The options carry no replay shelf, and the list then holds its one placeholder line.
        Assert.Equal([StatsUI.NoReplays], card.ReplayLines);
    }

    [Fact]
    public void With_nothing_played_the_card_shows_dashes_and_no_bars()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial();
        var card = Card();
        card.Show();
        g.Step();
        // These four have no meaning before the first game and show a dash; the streak is a count
        // and shows 0.
        foreach (var figure in (string[])["Best score", "Average score", "Median score", "Best combo"])
            Assert.Equal("-", card.Figure(figure));
        Assert.Equal("0", card.Figure("Daily streak"));
        Assert.Empty(card.BarHeights);
        Assert.Empty(card.AxisLabels);
        // A text takes the place of the empty chart.
        Assert.True(card.Part<UIText>("NoScores").GameObject.ActiveSelf);
    }

    [Fact]
    public void The_daily_streak_is_the_calendars_days_won_on_the_day_in_a_row()
    {
        // A fixed day keeps the planted dates and the streak apart from the real clock.
        var today = new DateOnly(2027, 1, 20);
        using var g = new FlowGame();
        g.LaunchPastTutorial(store: () =>
        {
            // Yesterday and the two days before won on the day; the day before them won late.
            foreach (var (back, status) in ((int, DailyStatus)[])[(1, DailyStatus.WonOnTheDay), (2, DailyStatus.WonOnTheDay), (3, DailyStatus.WonOnTheDay), (4, DailyStatus.WonLate)])
                DataManager.SetInt(DailyRecord.StatusPrefix + DailyRecord.Iso(today.AddDays(-back)), (int)status);
        });
        // Set before the card is shown, so that its figures are worked out for the fixed day.
        g.Controller._today = () => today;
        var card = Card();
        card.Show();
        g.Step();
        // Today has no win yet and does not break the streak; the late win four days back ends it
        // at 3.
        Assert.Equal("3", card.Figure("Daily streak"));
    }

    /// <summary>
    /// Covers an empty shelf, fewer replays than the card has rows, and more than it has rows.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_kept_replays_are_listed_newest_first_and_WATCH_opens_the_one_on_its_row(int kept)
    {
        // Each replay is a day older and 100 points lower than the one before, so the shelf
        // already gives them newest first and a changed order shows in the first line. Only the
        // second is flagged as best.
        var replays = Enumerable.Range(0, kept)
            .Select(i => new KeptReplay("replays/" + i + ".replay", "Classic", new DateTime(2027, 1, 2, 10, 0, 0, DateTimeKind.Utc).AddDays(-i), 500 - i * 100, 40, i == 1))
            .ToArray();
        var shelf = new Shelf(replays);
        using var g = new FlowGame();
        g.LaunchPastTutorial(options: new GameOptions { Replays = shelf });
        var card = Card();
        card.Show();
        g.StepSeconds(0.4f);

        var lines = card.ReplayLines.ToList();
        if (kept == 0)
        {
            Assert.Equal([StatsUI.NoReplays], lines);
            return;
        }
        // The card has room for three.
        Assert.Equal(Math.Min(kept, 3), lines.Count);
        Assert.StartsWith("Classic  500", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("best", lines[1], StringComparison.Ordinal);
        // The second row is clicked, since a button that always opened the first replay would pass
        // on row one.
        g.Host.Click(card.WatchButtons[1]);
        Assert.Equal([replays[1]], shelf.Watched);
    }
}
