/*
 * Plays classic games to their end in a launched flow and checks what follows: the delays up to
 * the result screen and the save reset, the choice of result card, the new-best notice, the
 * settings restart and the Q key. Starting positions are written to the static DataManager in the
 * store callback of LaunchPastTutorial, and the tests then step simulated time until a flow state
 * or a stored key changes. The two prepared boards let a single drop end the game, with or without
 * a line clear. A reload replaces the controller, so g.Controller has to be read again after one.
 */
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;

namespace Octoblock.Tests.Flow;

/// <summary>
/// DataManager, ScoreManager and Log are static, so these tests share state with the others in this
/// collection; xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection("Static")]
public sealed class GameEndTests
{
    /// <summary>
    /// Builds the rows top first, while hole is asked in board coordinates with y counted upwards:
    /// r = 0 asks for y = 7 and r = 7 for y = 0, so the last string is the row that (0, 0) lies in.
    /// </summary>
    static string[] Board(Func<int, int, bool> hole)
    {
        var rows = new string[8];
        for (var r = 0; r < 8; r++)
            rows[r] = new string([.. Enumerable.Range(0, 8).Select(x => hole(x, 7 - r) ? '.' : '#')]);
        return rows;
    }

    // Placing the point at (0, 0) completes row 0 and column 0; afterwards no 3 x 3 is free.
    static readonly string[] ClearingBoard = Board((x, y) => x == y);

    // Two holes a line: the point at (0, 0) completes nothing.
    static readonly string[] QuietBoard = Board((x, y) => x == y || x == (y + 4) % 8);

    /// <summary>
    /// The delays are seconds after the move to GameOver. A clear pushes all three back by 2 s; in
    /// both cases the result screen comes 1 s after the intro sound, and the save reset 0.1 s after
    /// the screen.
    /// </summary>
    [Theory]
    [InlineData(true, 2.0, 3.0, 3.1)]
    [InlineData(false, 0.0, 1.0, 1.1)]
    public void With_no_revive_left_the_cover_the_screen_and_the_reset_follow_on_the_clear_dependent_delays(bool clears, double introAt, double screenAt, double resetAt)
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(store: () =>
        {
            FlowGame.StoreBoard(clears ? ClearingBoard : QuietBoard);
            FlowGame.StoreTray(ShapeName.OnePoint, ShapeName.Sq3x3);
            // Without a try left, the 3 x 3 that no longer fits leads to the game over instead of
            // a revive offer.
            DataManager.SetInt(SceneController.Key_RemainingReviveTries, 0);
        });
        var intros = g.Played("LevelIntro");
        double? over = null, screen = null, reset = null;
        // Subscribed before the drop because the game is already over when Drop returns; a later
        // handler would miss the moment the other times are measured from.
        g.Controller.FlowStateChanged += s =>
        {
            if (s == FlowState.GameOver)
                over = g.Now;
            if (s == FlowState.ResultScreen)
                screen = g.Now;
        };
        g.Drop(g.Tray(0), new BoardIndex(0, 0));
        Assert.NotNull(over);
        Assert.Equal(clears, g.Board.WasLastAbsorbedShapeAMatch);
        g.StepUntil(() =>
        {
            // The reset shows as the started flag turning false. The fallback is true so that an
            // absent key is not taken for a reset, and the null check keeps the first time seen.
            if (reset is null && !DataManager.GetBool(SceneController.Key_IsNormalModeStartedBefore, true))
                reset = g.Now;
            return reset is not null;
        });
        // Time advances in whole frames, so each moment may be off by a few; two and a half frames
        // either way is still far less than the 2 s between the two cases.
        const double frame = 2.5 * FlowGame.Frame;
        Assert.InRange(screen!.Value - over!.Value, screenAt - frame, screenAt + frame);
        Assert.InRange(reset!.Value - over.Value, resetAt - frame, resetAt + frame);
        // Launching may have played the same sound, so the plays counted before the drop are
        // skipped and the first one after it is measured.
        var intro = g.PlayTimes("LevelIntro").Skip(intros).First();
        Assert.InRange(intro - over.Value, introAt - frame, introAt + frame);
        Assert.True(g.Played("Fail") >= 2);
        var games = g.Events.FindIndex(e => e.Contains("\"played_games\"", StringComparison.Ordinal));
        Assert.True(games >= 0);
        // The pieces event has to follow the games event directly, and its count of 1 is the
        // single point dropped here.
        Assert.Contains("\"played_pieces\"", g.Events[games + 1]);
        Assert.Contains("\"count\":1", g.Events[games + 1]);
    }

    // The clearing cases end with the line score still on its way when the game ends: the card counts it,
    // and a best beaten only by that last clear is still a new best.
    [Theory]
    [InlineData(10, false, true)]
    [InlineData(5000, false, false)]
    [InlineData(35, true, true)]
    [InlineData(5000, true, false)]
    public void A_beaten_best_ends_on_the_high_score_screen_and_otherwise_on_the_fail_screen(int bestBefore, bool clears, bool highScore)
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(store: () =>
        {
            FlowGame.StoreBoard(clears ? ClearingBoard : QuietBoard);
            FlowGame.StoreTray(ShapeName.OnePoint, ShapeName.Sq3x3);
            DataManager.SetInt(SceneController.Key_RemainingReviveTries, 0);
            // The point adds 1 to these 30. In the quiet cases 31 beats 10 but not 5000; with a
            // best of 35 the 31 would fall short, so that case reaches the high score screen
            // through the line score alone.
            DataManager.SetInt(ScoreManager.Key_CurrentScore, 30);
            DataManager.SetInt(ScoreManager.Key_BestScore, bestBefore);
        });
        g.Drop(g.Tray(0), new BoardIndex(0, 0));
        g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen);
        // The card comes seconds after the last clear's popup added its score.
        var final = ScoreManager.CurrentScore;
        Assert.True(clears ? final > 35 : final == 31, $"final score {final}");
        Assert.Equal(highScore ? SceneController.ResultScreenKind.HighScore : SceneController.ResultScreenKind.Fail, g.Controller.LastResultScreen);
        Assert.Equal(final, g.Controller.LastResultScore);
        // A beaten best has already been replaced by the final score when the card shows it;
        // otherwise the stored best stays as it was.
        Assert.Equal(highScore ? final : bestBefore, g.Controller.LastResultBest);
        var screens = g.Controller.Screens!;
        Assert.Equal((highScore, !highScore), (screens.HighScoreUI.IsShown, screens.FailUI.IsShown));
        if (highScore)
            Assert.Equal(final, screens.HighScoreUI.MaxScore);
        else
            Assert.Equal((final, bestBefore), (screens.FailUI.CurScore, screens.FailUI.MaxScore));
        // Its next button reloads the scene.
        var next = highScore ? screens.HighScoreUI.Next() : screens.FailUI.Next();
        g.StepUntil(() => next.Interactable, 3f);
        // Once the screen has come in.
        g.StepSeconds(1.5f);
        // The ended controller is kept for comparison, so that the wait ends on the new scene's
        // state and not on the old one's.
        var before = g.Controller;
        g.Host.Click(next);
        // A reload without a retry: the new scene passes the mode selection again.
        g.StepUntil(() => g.Controller != before && g.Controller.FlowState == FlowState.ChoosingMode, 5f);
    }

    // A game that beat the best, closed and resumed with nothing left to fit, still ends on the high
    // score screen: the best it started from is kept with the saved game. A folder written before that
    // was kept has only the stored best to go by.
    [Theory]
    [InlineData(true, SceneController.ResultScreenKind.HighScore)]
    [InlineData(false, SceneController.ResultScreenKind.Fail)]
    public void A_resumed_game_that_beat_the_best_still_ends_on_the_high_score_screen(bool startKept, SceneController.ResultScreenKind expected)
    {
        // Where the closed game stood: the best beaten in play, and nothing in the tray fits.
        static void ClosedGame()
        {
            FlowGame.StoreBoard(QuietBoard);
            FlowGame.StoreTray(ShapeName.Sq3x3);
            DataManager.SetInt(SceneController.Key_RemainingReviveTries, 0);
            DataManager.SetInt(ScoreManager.Key_CurrentScore, 30);
            // Score and best are equal here, so these two values alone show no beaten best; the
            // result depends on whether a lower starting best was kept.
            DataManager.SetInt(ScoreManager.Key_BestScore, 30);
        }
        using var g = new FlowGame();
        if (startKept)
        {
            // This launch makes the flow keep 10 as the best the game started from. The closed
            // position written afterwards does not touch that value, so on the next launch 30 is
            // measured against 10 and counts as a new best.
            g.LaunchPastTutorial(store: () => DataManager.SetInt(ScoreManager.Key_BestScore, 10));
            Assert.Equal(10, g.Controller.LastBestScore);
            g.Close();
            ClosedGame();
            DataManager.SaveDataInt();
            g.Launch();
        }
        else
        {
            // No earlier launch kept a starting best, so 30 is measured against the stored 30 and
            // does not beat it. The game is not expected to become playable, as the 3 x 3 has no
            // room.
            g.LaunchPastTutorial(store: ClosedGame, playable: false);
        }
        g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen);
        Assert.Equal(expected, g.Controller.LastResultScreen);
        Assert.Equal((30, 30), (g.Controller.LastResultScore, g.Controller.LastResultBest));
    }

    [Fact]
    public void The_new_best_notice_comes_once_a_game_even_across_a_relaunch()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(store: () => DataManager.SetInt(ScoreManager.Key_BestScore, 1));
        var notice = g.Controller.NewBestNotice!;
        Assert.False(notice.ActiveSelf);
        g.Drop(g.Tray(0), g.FirstFit(g.Tray(0))!.Value);
        // The notice is delayed: still hidden 0.5 s after the drop and showing by 0.65 s.
        g.StepSeconds(0.5f);
        Assert.False(notice.ActiveSelf);
        g.StepSeconds(0.15f);
        Assert.True(notice.ActiveSelf);
        Assert.Equal(1, g.Played("NewHighScore"));
        Assert.True(DataManager.GetBool(SceneController.Key_IsNewHighScoreBannerShown));
        // A further placement raises the score above the best again, yet the sound count has to
        // stay at 1.
        g.PlaceAnywhere(g.Tray(0));
        g.StepSeconds(1f);
        Assert.Equal(1, g.Played("NewHighScore"));
        g.Close();

        g.Launch();
        g.StepUntilPlayable();
        g.PlaceAnywhere(g.Tray(0));
        g.StepSeconds(1.5f);
        Assert.True(ScoreManager.BestScore > 1);
        // The play count starts over with the launch, so 0 means the notice stayed away in the
        // resumed game. The 1.5 s waited is well past the delay it had the first time.
        Assert.Equal(0, g.Played("NewHighScore"));
        Assert.False(g.Controller.NewBestNotice!.ActiveSelf);
    }

    [Fact]
    public void A_restart_from_the_settings_menu_starts_a_new_counted_game_without_the_mode_selection()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial();
        g.PlaceAnywhere(g.Tray(0));
        g.StepSeconds(1f);
        // Lowered from the full two, so that the check for 2 below proves the restart refilled the
        // tries.
        DataManager.SetInt(SceneController.Key_RemainingReviveTries, 1);
        Assert.Equal(1, g.Controller.NumOfPlayedGames);
        // Emptied here so that the search for a move to ChoosingMode covers the restart and not
        // the first launch.
        Log.Clear();
        g.Controller.OnRestartButtonClick();
        g.Step(2);
        g.StepUntilPlayable();
        Assert.All(g.BoardRows(), r => Assert.Equal("........", r));
        Assert.Equal(0, ScoreManager.CurrentScore);
        Assert.Equal(2, g.Controller.RemainingReviveTries);
        Assert.Equal(2, g.Controller.NumOfPlayedGames);
        Assert.Equal(2, g.Events.Count(e => e.Contains("\"StartNormalGame\"", StringComparison.Ordinal)));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("-> ChoosingMode", StringComparison.Ordinal));
        // The retry flag has to be used up by the restart; left on, it would carry over into the
        // next launch as well.
        Assert.False(DataManager.GetBool(SceneController.Key_IsRetryGame));
    }

    [Fact]
    public void Q_ends_the_game_only_in_a_development_run()
    {
        // Each pass gets its own game, disposed before the next starts. The key is held for one
        // frame and released in the next, and the same press must leave a normal run in Playing.
        foreach (var dev in new[] { false, true })
        {
            using var g = new FlowGame();
            g.LaunchPastTutorial(new GameOptions { Dev = dev });
            g.Host.Runtime.Input.SetKey(Key.Q, true);
            g.Step();
            g.Host.Runtime.Input.SetKey(Key.Q, false);
            g.Step();
            Assert.Equal(dev ? FlowState.GameOver : FlowState.Playing, g.Controller.FlowState);
        }
    }
}
