/*
 * Puts a game into a known state, by playing or by writing DataManager keys, then closes, launches
 * or ends it and compares board, tray, score and counters with what should have been kept. Most
 * tests run on a FlowGame, whose LaunchPastTutorial takes a store callback that plants the saved
 * values the launch then restores. The others use a BoardScene to pin the format of the cell keys,
 * because saved boards can only be read back while that format stays the same.
 */
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;
using Octoblock.Game.Stats;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Flow;

[Collection("Static")]
public sealed class SavedGameTests
{
    /// <summary>Every other cell taken, no line full: nothing of two cells or more fits anywhere.</summary>
    public static readonly string[] Checkerboard = ["#.#.#.#.", ".#.#.#.#", "#.#.#.#.", ".#.#.#.#", "#.#.#.#.", ".#.#.#.#", "#.#.#.#.", ".#.#.#.#"];

    [Fact]
    public void A_game_closed_after_two_placements_resumes_with_its_board_the_third_shape_first_and_its_counts()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(seed: 11);
        Assert.Equal(1, g.Controller.NumOfPlayedGames);
        var third = g.Tray(2).ShapeName;
        // Placing a shape moves the rest of the tray down, so Tray(0) is the second shape on the
        // next line, and the one read as Tray(2) is left over.
        g.PlaceAnywhere(g.Tray(0));
        g.PlaceAnywhere(g.Tray(0));
        // Gives points that land late time to arrive, so the score read below is the settled one.
        g.StepSeconds(1.5f);
        var rows = g.BoardRows();
        var score = ScoreManager.CurrentScore;
        Assert.True(score > 0);
        g.Close();

        // A seed other than 11 keeps a newly dealt tray from matching merely by repeating the same
        // random sequence.
        g.Launch(seed: 99);
        g.StepUntilPlayable();
        Assert.Equal(rows, g.BoardRows());
        var tray = g.Controller.CurrentShapeSet!;
        var shape = Assert.Single(tray.shapes);
        Assert.Equal(third, shape.ShapeName);
        // The remaining shape was third when dealt, but after the restore it stands in slot 0:
        // slots follow the order in the list, not the original place.
        Assert.Equal(tray.GetShapePosInSlot(shape, 0), shape.Transform.Position);
        Assert.Equal(score, ScoreManager.CurrentScore);
        // Still 1, as before the close, because a resumed game is not counted as a new one, while
        // the two placements carry over.
        Assert.Equal(1, g.Controller.NumOfPlayedGames);
        Assert.Equal(2, g.Controller.NumOfPlayedPiecesInLastGame);
        Assert.Single(g.Events, e => e.Contains("\"StartNormalGame\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_line_score_still_to_come_is_in_the_save_of_its_placement()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(store: () =>
        {
            // The last string is row y = 0. Its only gap is x = 7, so the one-cell shape dropped
            // at (7, 0) completes the line.
            FlowGame.StoreBoard("........", "........", "........", "........", "........", "........", "........", "#######.");
            FlowGame.StoreTray(ShapeName.OnePoint, ShapeName.OnePoint);
        });
        g.Drop(g.Tray(0), new BoardIndex(7, 0));
        // The clear's score lands after its popup; a kill now must not lose it.
        var onScreen = ScoreManager.CurrentScore;
        var stored = DataManager.GetInt(ScoreManager.Key_CurrentScore);
        Assert.True(stored > onScreen, $"stored {stored}, on screen {onScreen}");
        // After the popup the score on screen must meet the stored value exactly, and the stored
        // value must not move: the line's points are counted once.
        g.StepSeconds(1.5f);
        Assert.Equal(stored, ScoreManager.CurrentScore);
        Assert.Equal(stored, DataManager.GetInt(ScoreManager.Key_CurrentScore));
    }

    [Fact]
    public void A_game_closed_during_the_revive_offer_offers_it_again_with_the_same_board_tray_and_tries()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(store: () =>
        {
            // Neither shape fits between the taken cells, so the launch runs into the revive offer
            // without a move. That is why the game is not expected to become playable.
            FlowGame.StoreBoard(Checkerboard);
            FlowGame.StoreTray(ShapeName.Sq2x2, ShapeName.Line3_H);
        }, playable: false);
        g.StepUntil(() => g.Controller.FlowState == FlowState.ReviveOffer);
        var rows = g.BoardRows();
        g.Close();

        g.Launch();
        g.StepUntil(() => g.Controller.FlowState == FlowState.ReviveOffer);
        Assert.Equal(rows, g.BoardRows());
        Assert.Equal([ShapeName.Sq2x2, ShapeName.Line3_H], g.Controller.CurrentShapeSet!.shapes.Select(s => s.ShapeName));
        // Two is also the number a reset game gets, so an offer left unanswered has used up no
        // try.
        Assert.Equal(2, g.Controller.RemainingReviveTries);
        Assert.False(g.Controller.CanGrabShapes());
    }

    [Fact]
    public void Game_over_clears_the_saved_game_and_keeps_the_best_score()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(store: () =>
        {
            FlowGame.StoreBoard(Checkerboard);
            FlowGame.StoreTray(ShapeName.Sq2x2);
            // Zero tries sends the loss past the revive offer to the result screen. The 5 pieces
            // and 40 points give the reset something to clear, and the best of 300 is the value it
            // must leave alone.
            DataManager.SetInt(SceneController.Key_RemainingReviveTries, 0);
            DataManager.SetInt(SceneController.Key_NumOfPlayedPiecesInLastGame, 5);
            DataManager.SetInt(ScoreManager.Key_CurrentScore, 40);
            DataManager.SetInt(ScoreManager.Key_BestScore, 300);
        }, playable: false);
        g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen);
        // The reset follows shortly after the result card appears, so it needs a few more frames.
        g.StepSeconds(0.2f);
        // An empty cell is stored as -1. The fallback of 99 differs from the expected value, so a
        // key that was never written fails the check instead of passing as cleared. The reads
        // below use the same trick with 99 and true.
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                Assert.Equal(-1, DataManager.GetInt(g.Board.GetIOKeyForTileHolder(new BoardIndex(x, y)), 99));
        Assert.Equal(0, DataManager.GetInt(SceneController.Key_CurShapeSetRemainingCount, 99));
        Assert.Equal(2, DataManager.GetInt(SceneController.Key_RemainingReviveTries));
        Assert.Equal(0, DataManager.GetInt(SceneController.Key_NumOfPlayedPiecesInLastGame, 99));
        Assert.False(DataManager.GetBool(SceneController.Key_IsNormalModeStartedBefore, true));
        Assert.Equal(0, DataManager.GetInt(ScoreManager.Key_CurrentScore, 99));
        Assert.Equal(300, DataManager.GetInt(ScoreManager.Key_BestScore));
        // And it is on disk, not only in memory.
        var text = File.ReadAllText(Path.Combine(g.DataDir, DataManager.intfilename));
        // Spaces are removed so that the check does not depend on how the JSON is laid out. The
        // bool is stored as the integer 0.
        Assert.Contains("\"Key_IsNormalModeStartedBefore\":0", text.Replace(" ", ""));
    }

    /// <summary>
    /// Each row holds a description shown on failure, the action that plants the values, the text
    /// of the expected warning or null for none, and the check on the restored game.
    /// </summary>
    public static TheoryData<string, Action, string?, Func<FlowGame, bool>> StoredValues => new()
    {
        {
            "a name of 99 is clamped to the last kind",
            () => FlowGame.StoreTray(ShapeName.OnePoint, (ShapeName)99),
            null,
            g => g.Controller.CurrentShapeSet!.shapes.Select(s => s.ShapeName).SequenceEqual([ShapeName.OnePoint, ShapeName.PP3V])
        },
        {
            "a cell that is no tile type stays empty",
            () =>
            {
                // The keys below are x = 1, 2 and 3 of the same row, next to the one real tile at
                // x = 0. All three must come back empty, though the warning counts two.
                FlowGame.StoreBoard("........", "........", "........", "........", "........", "........", "........", "0.......");
                DataManager.SetInt("TH_10", 99);
                DataManager.SetInt("TH_20", -7);
                DataManager.SetInt("TH_30", 14);
            },
            "2 stored cell(s) hold no tile type",
            g => g.BoardRows()[7] == "0......."
        },
        {
            "a tray count above 3 deals a new tray",
            () => { FlowGame.StoreTray(ShapeName.OnePoint); DataManager.SetInt(SceneController.Key_CurShapeSetRemainingCount, 7); },
            "Stored tray count 7",
            g => g.Controller.CurrentShapeSet!.shapes.Count == 3
        },
        {
            "a negative tray count deals a new tray",
            () => { FlowGame.StoreTray(ShapeName.OnePoint); DataManager.SetInt(SceneController.Key_CurShapeSetRemainingCount, -1); },
            "Stored tray count -1",
            g => g.Controller.CurrentShapeSet!.shapes.Count == 3
        },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Stored_values_the_game_never_writes_restore_safely(string what, Action store, string? warning, Func<FlowGame, bool> restored)
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(store: store);
        Assert.True(restored(g), what);
        // Without an expected text only warnings containing "Stored" count, so unrelated ones do
        // not fail the row. With one, exactly one warning must contain it.
        if (warning is null)
            Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("Stored", StringComparison.Ordinal));
        else
            Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(warning, StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The numbers are joined as text, not added: x = 3, y = 2 gives "3" and "16", so TH_316, and
    /// (7, 7) gives "7" and "56".
    /// </summary>
    [Theory]
    [InlineData(GameMode.Normal, 0, 0, "TH_00")]
    [InlineData(GameMode.Normal, 1, 0, "TH_10")]
    [InlineData(GameMode.Normal, 0, 1, "TH_08")]
    [InlineData(GameMode.Normal, 3, 2, "TH_316")]
    [InlineData(GameMode.Normal, 7, 7, "TH_756")]
    [InlineData(GameMode.Adventure, 1, 0, "THA_10")]
    [InlineData(GameMode.Adventure, 0, 1, "THA_08")]
    public void Cell_keys_join_the_mode_prefix_x_and_y_times_eight(GameMode mode, int x, int y, string key)
    {
        using var s = new BoardScene(mode: mode);
        Assert.Equal(key, s.Board.GetIOKeyForTileHolder(new BoardIndex(x, y)));
    }

    [Fact]
    public void The_64_cell_keys_of_each_mode_are_distinct()
    {
        using var s = new BoardScene();
        // One set serves both modes, so a key shared between them also fails. Joining without a
        // separator stays unambiguous because x is a single digit: the first digit is x and the
        // rest is y times 8.
        var keys = new HashSet<string>();
        foreach (var mode in new[] { GameMode.Normal, GameMode.Adventure })
        {
            // The board takes its key prefix from the controller's active mode, so the same board
            // yields both sets of keys.
            s.Controller.activeGameMode = mode;
            for (var y = 0; y < 8; y++)
                for (var x = 0; x < 8; x++)
                    Assert.True(keys.Add(s.Board.GetIOKeyForTileHolder(new BoardIndex(x, y))));
        }
    }

    [Fact]
    public void A_restart_from_the_settings_menu_and_quitting_both_add_the_seconds_played_to_TotalSec()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial();
        g.StepSeconds(5f);
        g.Controller.ClearCurrentProgressAndRestartTheGame(GameMode.Normal);
        g.Step(2);
        var total = DataManager.GetInt(SceneController.Key_TotalSec);
        // The launch and the frames around the restart count as well as the 5 seconds stepped,
        // hence a range above 5.
        Assert.InRange(total, 6, 8);
        g.StepUntilPlayable();
        g.StepSeconds(10f);
        // Read before closing, in whole seconds. The total found after the relaunch may be one
        // higher, for the time that passes around the close and the new start.
        var beforeQuit = (int)Statistics.Book.SecondsPlayed;
        Assert.True(beforeQuit >= total + 10, $"{beforeQuit} seconds after {total} and ten more");
        g.Close();
        g.Launch();
        g.StepUntilPlayable();
        Assert.InRange(DataManager.GetInt(SceneController.Key_TotalSec), beforeQuit, beforeQuit + 1);
    }
}
