/*
 * Checks that the saves of the game modes stay apart when one of them ends. Each test stores a
 * classic game next to progress in another mode, ends one of the two, waits for a stored key that
 * shows its save was reset, and then reads the other's keys back. The first test goes on to
 * relaunch into the classic game and confirms that it resumes. Keys are read with fallbacks that
 * differ from the expected values, so a deleted key fails the check just as a changed one does.
 */
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;

namespace Octoblock.Tests.Flow;

/// <summary>Ending or restarting a game of one mode clears that mode's save and leaves the classic game in progress as it was.</summary>
[Collection("Static")]
public sealed class ModeSaveSeparationTests
{
    /// <summary>
    /// The two ways out of the level: restarting it directly, or losing it and waiting through the
    /// result screen. Both have to leave the same classic save behind.
    /// </summary>
    public static TheoryData<string> Endings => ["restart", "loss"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void An_adventure_level_that_ends_leaves_the_classic_tray_revives_and_started_flag_for_its_resume(string ending)
    {
        using var g = new FlowGame();
        // Stores a classic game in progress with recognisable values: one try rather than the full
        // two, 4 pieces, 70 points, 3 games. The retry flag with its mode then takes the launch
        // straight into the adventure, so the classic game is never entered before the level ends.
        g.LaunchPastTutorial(store: () =>
        {
            FlowGame.StoreBoard("........", "........", "........", "........", "........", "........", "#.......", "##......");
            FlowGame.StoreTray(ShapeName.Sq2x2, ShapeName.Line3_H);
            DataManager.SetInt(SceneController.Key_RemainingReviveTries, 1);
            DataManager.SetInt(SceneController.Key_NumOfPlayedPiecesInLastGame, 4);
            DataManager.SetInt(ScoreManager.Key_CurrentScore, 70);
            DataManager.SetInt(SceneController.Key_NumOfPlayedGames, 3);
            DataManager.SetBool(SceneController.Key_IsRetryGame, true);
            DataManager.SetInt(SceneController.Key_RetryMode, (int)GameMode.Adventure);
        });
        Assert.Equal(GameMode.Adventure, g.Controller.activeGameMode);

        if (ending == "restart")
        {
            // The classic keys are read right after this call, without a step in between, so
            // whatever it clears in the save is already visible to the checks.
            g.Controller.ClearCurrentProgressAndRestartTheGame(GameMode.Adventure);
        }
        else
        {
            g.Controller.SetGameOver(SceneController.GameOverReason.NoMatchAndNoRemainingRevives);
            g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen);
            // The result screen is reached before the save is reset, so the wait goes on until the
            // adventure's new-level flag is set; reading earlier could miss a reset that wrongly
            // hit the classic keys.
            g.StepUntil(() => DataManager.GetBool(SceneController.Key_IsNewAdventureLevel, false));
        }

        // Two shapes were stored in the tray, so two must still be counted as remaining.
        Assert.Equal(2, DataManager.GetInt(SceneController.Key_CurShapeSetRemainingCount, 99));
        Assert.Equal(1, DataManager.GetInt(SceneController.Key_RemainingReviveTries, 99));
        Assert.Equal(4, DataManager.GetInt(SceneController.Key_NumOfPlayedPiecesInLastGame, 99));
        Assert.True(DataManager.GetBool(SceneController.Key_IsNormalModeStartedBefore, false));
        Assert.Equal(70, DataManager.GetInt(ScoreManager.Key_CurrentScore, 99));

        // The classic game then resumes as it was closed: same tray, same tries, not counted as a new game.
        g.Close();
        // The same retry flag now names the classic mode, which brings the launch back to the
        // stored game without passing the mode selection.
        DataManager.SetBool(SceneController.Key_IsRetryGame, true);
        DataManager.SetInt(SceneController.Key_RetryMode, (int)GameMode.Normal);
        DataManager.SaveDataInt();
        g.Launch();
        g.StepUntilPlayable();
        Assert.Equal(GameMode.Normal, g.Controller.activeGameMode);
        Assert.Equal([ShapeName.Sq2x2, ShapeName.Line3_H], g.Controller.CurrentShapeSet!.shapes.Select(s => s.ShapeName));
        Assert.Equal(1, g.Controller.RemainingReviveTries);
        // Still the stored 3: a new game would have raised the count.
        Assert.Equal(3, g.Controller.NumOfPlayedGames);
        Assert.Equal(70, ScoreManager.CurrentScore);
    }

    [Fact]
    public void A_classic_game_over_leaves_the_adventure_level_and_the_day_in_progress()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(store: () =>
        {
            FlowGame.StoreBoard(SavedGameTests.Checkerboard);
            FlowGame.StoreTray(ShapeName.Sq2x2);
            // The 2 x 2 has no room on this board and no try is left, so the game ends by itself,
            // without a piece being placed.
            DataManager.SetInt(SceneController.Key_RemainingReviveTries, 0);
            foreach (var mode in new GameModeRules[] { GameModes.Adventure, GameModes.Daily })
            {
                // Both level modes get the marks of a level under way: one try, not new, started,
                // 90 points. Each differs from what the checks below fall back to.
                DataManager.SetInt(mode.SaveKeys.ReviveTries, 1);
                DataManager.SetBool(mode.SaveKeys.NewLevel!, false);
                DataManager.SetBool(mode.SaveKeys.LevelStarted!, true);
                DataManager.SetInt(mode.CurrentScoreKey, 90);
            }
            // Set outside the loop because the placement count is checked for the daily mode
            // alone.
            DataManager.SetInt(GameModes.Daily.SaveKeys.Placements!, 7);
        }, playable: false);
        g.StepUntil(() => g.Controller.FlowState == FlowState.ResultScreen);
        // The started flag turning false marks the classic reset, which comes after the result
        // screen; the other modes' keys are worth checking once it has run.
        g.StepUntil(() => !DataManager.GetBool(SceneController.Key_IsNormalModeStartedBefore, true));

        foreach (var mode in new GameModeRules[] { GameModes.Adventure, GameModes.Daily })
        {
            Assert.Equal(1, DataManager.GetInt(mode.SaveKeys.ReviveTries, 99));
            Assert.False(DataManager.GetBool(mode.SaveKeys.NewLevel!, true));
            Assert.True(DataManager.GetBool(mode.SaveKeys.LevelStarted!, false));
            Assert.Equal(90, DataManager.GetInt(mode.CurrentScoreKey, 99));
        }
        Assert.Equal(7, DataManager.GetInt(GameModes.Daily.SaveKeys.Placements!, 99));
        // The classic tries went from 0 back to 2, which shows that a reset did take place while
        // the other saves kept their values.
        Assert.Equal(2, DataManager.GetInt(SceneController.Key_RemainingReviveTries, 99));
    }
}
