using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Daily;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.UI;
using Octoblock.Tests.Flow;

namespace Octoblock.Tests.Daily;

/// <summary>The daily through the real scene: chosen on the calendar, played, closed and resumed across a process, won, recorded, copied.</summary>
[Collection("Static")]
public sealed class DailyFlowTests
{
    sealed class FakeClipboard : IClipboard
    {
        public List<string> Texts { get; } = [];

        public void SetText(string text) => Texts.Add(text);
    }

    static DateOnly D(string iso) => DateOnly.ParseExact(iso, "yyyy-MM-dd", CultureInfo.InvariantCulture);

    static GameOptions On(DateOnly today) => new() { Today = () => today };

    static DailyCalendarUI Calendar(FlowGame g) => g.Controller.Screen<DailyCalendarUI>();

    static string[] TableRows(LevelData level) =>
        [.. Enumerable.Range(0, 8).Select(r => new string([.. Enumerable.Range(0, 8).Select(x =>
        {
            var t = level.LevelGrid.Grid.Get(x, r);
            return t == TileType.Empty ? '.' : ((int)t).ToString("x", CultureInfo.InvariantCulture)[0];
        })]))];

    /// <summary>Opens the calendar, waits for the picked day's trials (off the frame) and presses PLAY; the daily is then playable.</summary>
    static void PlayFromCalendar(FlowGame g)
    {
        g.Controller.ShowDailyCalendar();
        var calendar = Calendar(g);
        Assert.True(calendar.IsShown);
        // Generous: this waits on the trials' state, stepping frames meanwhile.
        g.StepUntil(() => calendar.Part<UIButton>("Play").GetComponentInChildren<UIText>()!.Text == "PLAY" && calendar.Part<UIButton>("Play").Interactable, maxSeconds: 600f);
        // Laid out once before the pointer goes for it.
        g.Step();
        g.Host.Click(calendar.Part<UIButton>("Play"));
        g.StepUntil(() => SceneController.instance is { Mode: DailyMode } c && c.CanGrabShapes(), 20f);
        g.StepUntilPlayable();
    }

    [Fact]
    public void A_daily_closed_mid_level_resumes_after_midnight_as_the_day_it_was_started_on_with_its_board()
    {
        var day = D("2027-01-31");
        using var g = new FlowGame();
        g.LaunchPastTutorial(On(day));
        var calendar = Calendar(g);
        g.Controller.ShowDailyCalendar();
        // A fresh folder has no trials for the day yet: PLAY waits for them.
        Assert.Equal(DailyCalendarUI.Preparing, calendar.Part<UIButton>("Play").GetComponentInChildren<UIText>()!.Text);
        Assert.False(calendar.Part<UIButton>("Play").Interactable);
        // A card on the stack: Escape is back.
        Assert.Equal(calendar.Scope, g.Host.Runtime.Screens.Top);
        g.Host.TapKey(Key.Escape);
        g.StepUntil(() => !calendar.IsShown);
        PlayFromCalendar(g);

        var level = g.Controller.levelManager!.CurrentLevelData!;
        var redraws = g.Controller.DailyRecord.Redraws(day);
        Assert.NotNull(redraws);
        Assert.Equal(DailyLevels.Describe(DailyLevels.Make(day, redraws!.Value)), DailyLevels.Describe(level));
        Assert.Equal(TableRows(level), g.BoardRows());
        Assert.Equal("DAILY JAN 31", g.Controller.Screen<AdventureHud>().LevelText().Text);
        g.PlaceAnywhere(g.Tray(0));
        g.StepSeconds(1.5f);
        var rows = g.BoardRows();
        var score = ScoreManager.CurrentScore;
        Assert.Equal(1, DataManager.GetInt(GameModes.Daily.SaveKeys.Placements!));
        g.Close();

        // Past midnight, in the next month: the day in progress is still the one the calendar offers.
        g.Launch(On(D("2027-02-01")));
        g.StepUntilPlayable();
        Assert.IsType<ClassicMode>(g.Controller.Mode);
        Assert.Equal(day, g.Controller.DailyInProgress);
        g.Controller.ShowDailyCalendar();
        Assert.Equal("JAN 31: IN PROGRESS", Calendar(g).Part<UIText>("Day").Text);
        Calendar(g).Hide();
        PlayFromCalendar(g);
        Assert.Equal(day, g.Controller.DailyDate);
        Assert.Equal(rows, g.BoardRows());
        Assert.Equal(score, ScoreManager.CurrentScore);
        Assert.Equal(DailyLevels.Describe(level), DailyLevels.Describe(g.Controller.levelManager!.CurrentLevelData!));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("trials started", StringComparison.Ordinal));
    }

    [Fact]
    public void A_won_daily_is_recorded_with_its_score_starts_the_streak_and_its_result_can_be_copied()
    {
        // A day whose level is a score goal.
        var day = D("2027-01-04");
        using var g = new FlowGame();
        g.LaunchPastTutorial(On(day));
        PlayFromCalendar(g);
        var lm = g.Controller.levelManager!;
        Assert.True(lm.IsScoreLevel);
        var target = lm.CurrentLevelMaxScore;
        g.PlaceAnywhere(g.Tray(0));
        ScoreManager.SetCurrentScore(target);
        g.StepUntil(() => g.Controller.FlowState == FlowState.LevelComplete);

        var recorded = g.Controller.DailyRecord.Day(day);
        Assert.Equal(new DailyDay(day, DailyStatus.WonOnTheDay, target, 1), recorded);
        Assert.Equal(1, g.Controller.DailyRecord.Streak(day));
        // The campaign did not move.
        Assert.Equal(0, DataManager.GetInt(LevelManager.CurrentLevelIndex, 0));
        Assert.Equal(0, g.Controller.NumOfPlayedLevels);

        // The card's way on leads back to the calendar, not into the campaign.
        var card = g.Controller.Screen<LevelCompletedUI>();
        // Pressed once its entrance has brought it to full size.
        g.StepUntil(() => card.IsShown && card.Next().Interactable && card.Next().Transform.Parent!.LocalScale.X >= 1f);
        Assert.Equal("DAILY JAN 4 WON!", card.Part<UIText>("Title").Text);
        Assert.Equal("CALENDAR", card.Next().GetComponentInChildren<UIText>()!.Text);
        g.Step();
        g.Host.Click(card.Next());
        g.StepUntil(() => SceneController.instance is { } c && c.Screen<DailyCalendarUI>().IsShown, 20f);
        g.Step();
        var clipboard = new FakeClipboard();
        g.Host.Runtime.Clipboard = clipboard;
        var calendar = Calendar(g);
        Assert.Equal("STREAK 1", calendar.Part<UIText>("Streak").Text);
        g.Host.Click(calendar.Part<UIButton>("Copy"));
        Assert.Equal([$"Octoblock daily 2027-01-04: won, score {target}, 1 placements"], clipboard.Texts);
    }
}
