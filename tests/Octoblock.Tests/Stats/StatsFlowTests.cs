/*
 * Plays the real game through FlowGame, ends it in different ways, launches it again and compares
 * what the statistics then hold. Starting positions are planted by the store callback of the
 * launch. The figures are reached through the static Statistics.Book and DataManager, so the class
 * sits in the "Static" collection, whose tests do not run in parallel with each other.
 */
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Services;
using Octoblock.Game.Stats;
using Octoblock.Tests.Flow;

namespace Octoblock.Tests.Stats;

/// <summary>The figures as the real game gathers them and as a new process finds them.</summary>
[Collection("Static")]
public sealed class StatsFlowTests
{
    /// <summary>
    /// The bounds leave a second either way for the fraction that whole-second commits hold back.
    /// The killed case may keep at most one of the 25 seconds.
    /// </summary>
    [Theory]
    [InlineData("quit", 24, 26)]
    [InlineData("paused, then killed", 24, 26)]
    [InlineData("killed with no save since the start", 0, 1)]
    public void Time_played_is_kept_across_an_exit_and_a_pause_and_a_kill_loses_the_stretch_since_the_last_commit(string how, int least, int most)
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial();
        // What the launch gathered is on disk first, so each case counts only the 25 seconds.
        Statistics.Book.CommitAndSave();
        g.Step();
        var before = DataManager.GetInt(SceneController.Key_TotalSec);
        g.StepSeconds(25f);
        if (how == "quit")
            g.Close();
        if (how.StartsWith("paused", StringComparison.Ordinal))
        {
            // The step after the pause lets the game act on it. No Close follows, so the seconds
            // that survive were kept by the pause.
            g.Host.Runtime.SetPausedByPlayer(true);
            g.Step();
        }
        // Launching without Close plays the part of a kill; only the "quit" case has closed the
        // game by now.
        g.Launch();

        var kept = DataManager.GetInt(SceneController.Key_TotalSec) - before;
        Assert.True(kept >= least && kept <= most, $"{how}: {kept} s of 25 kept");
    }

    [Fact]
    public void A_finished_classic_game_is_counted_with_its_final_score_in_the_save_that_ends_it()
    {
        using var g = new FlowGame();
        // A full board has no room for the 2x2 piece and no revive is left, so the game is over as
        // soon as it starts, with the planted 340 as its final score.
        g.LaunchPastTutorial(store: () =>
        {
            FlowGame.StoreBoard([.. Enumerable.Repeat("########", 8)]);
            FlowGame.StoreTray(ShapeName.Sq2x2);
            DataManager.SetInt(SceneController.Key_RemainingReviveTries, 0);
            DataManager.SetInt(ScoreManager.Key_CurrentScore, 340);
        }, playable: false);
        g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen);
        // The saved game is cleared behind the card; the figures go to disk in that save.
        g.StepUntil(() => DataManager.GetInt(SceneController.Key_CurShapeSetRemainingCount, -1) == 0 && DataManager.GetInt(ScoreManager.Key_CurrentScore) == 0);
        g.Step(2);
        g.Launch();

        // Read after the second launch, so the figures come from what was saved.
        var book = Statistics.Book;
        Assert.Equal(1, book.GamesPlayed);
        Assert.Equal([340], book.LastScores);
        Assert.Equal(340d, book.AverageScore);
    }

    [Fact]
    public void A_clear_counts_its_lines_and_its_combo_and_a_kill_after_the_placement_keeps_them()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(store: () =>
        {
            // The last two rows lack only their last cell, and the vertical piece fills both gaps,
            // so one placement clears two lines.
            FlowGame.StoreBoard("........", "........", "........", "........", "........", "........", "#######.", "#######.");
            FlowGame.StoreTray(ShapeName.Line2_V, ShapeName.Sq2x2, ShapeName.Sq2x2);
        });
        g.Drop(g.Tray(0), new BoardIndex(7, 0));
        g.StepSeconds(0.3f);
        // Taken before the relaunch and compared after it, so the test does not depend on the
        // exact combo the game awards.
        var combo = Statistics.Book.BestCombo;
        g.Launch();

        Assert.Equal(2, Statistics.Book.LinesCleared);
        Assert.True(combo >= 1, "a clear in the classic game reaches a combo of at least 1");
        Assert.Equal(combo, Statistics.Book.BestCombo);
    }
}
