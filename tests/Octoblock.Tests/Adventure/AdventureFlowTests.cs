/*
 * Plays the adventure through the whole game, from stored flags to the screens at a level's end,
 * and checks what the player sees, what is stored and which events are logged. Most tests hand
 * AdventureFlowScene a callback that writes the flags before the first start, step frames until
 * the flow reaches a state, then collect tiles or press buttons. Times between steps matter, since
 * screens open and reload after delays. The last test uses BoardScene instead, as it needs only
 * reloads and the log.
 */
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.UI;

namespace Octoblock.Tests.Adventure;

/// <summary>
/// The game keeps its state in statics (the stored data, the log, the current controller), so these
/// tests share an xUnit collection, whose tests run one after another.
/// </summary>
[Collection("Static")]
public sealed class AdventureFlowTests
{
    const string Start = "Adventure_Start";

    [Fact]
    public void The_first_adventure_start_builds_level_one_and_sends_its_start_events_once()
    {
        using var s = new AdventureFlowScene(AdventureFlowScene.RequestAdventure);
        s.StepUntil(FlowState.Playing);

        Assert.False(s.Controller.IsNormalMode);
        Assert.Equal([(Start, "1")], s.AttributionEvents());
        Assert.Single(s.Events("event"), e => e.GetProperty("name").GetString() == "StartAdventureGame");
        Assert.True(DataManager.GetBool(SceneController.Key_IsAdventureModeStartedBefore));
        Assert.True(DataManager.GetBool(SceneController.Key_IsAdventurePlayed));
        // The fallback is true, so this passes only if the start really stored false; a missing
        // key would fail.
        Assert.False(DataManager.GetBool(SceneController.Key_IsNewAdventureLevel, true));
        // Level 1's bottom row is "RrRR.rRr", read top-down: the board's row 0.
        Assert.Equal(TileType.Gem_Red, s.Cell(1, 0));
        // Counted from the left, the dot is column 4 and the capital R of column 0 is a plain red
        // tile, where the small r of column 1 is a gem.
        Assert.Equal(TileType.Empty, s.Cell(4, 0));
        Assert.Equal(TileType.Red, s.Cell(0, 0));
        Assert.NotNull(s.Controller.CurrentShapeSet);
        Assert.Equal(0, ScoreManager.CurrentScore);
    }

    [Fact]
    public void After_three_completed_levels_the_next_start_is_level_four()
    {
        using var s = new AdventureFlowScene(() =>
        {
            AdventureFlowScene.RequestAdventure();
            DataManager.SetInt(SceneController.Key_NumOfPlayedLevels, 3);
            // The stored index counts from zero and the event's number from one: index 3 plays
            // levels[3] and is reported as "4".
            DataManager.SetInt(LevelManager.CurrentLevelIndex, 3);
        });
        s.StepUntil(FlowState.Playing);

        Assert.Equal([(Start, "4")], s.AttributionEvents());
        Assert.Same(s.Levels.levels[3], s.Levels.CurrentLevelData);
    }

    [Fact]
    public void A_completed_level_celebrates_then_its_next_button_reloads_into_the_next_level()
    {
        using var s = new AdventureFlowScene(AdventureFlowScene.RequestAdventure);
        s.StepUntil(FlowState.Playing);
        var goal = s.Levels.CurrentLevelGoals[0];

        // Collecting reaches the level manager directly, so the end of the level is checked below
        // before another frame runs.
        s.Collect(goal.TargetPiece, goal.TargetCount);

        Assert.Equal(FlowState.LevelComplete, s.Controller.FlowState);
        Assert.Equal(GameState.Finished, s.Controller.GameState);
        Assert.Contains(("Adventure_Completed", "1"), s.AttributionEvents());
        Assert.Equal(1, DataManager.GetInt(SceneController.Key_NumOfPlayedLevels));
        Assert.Equal(1, DataManager.GetInt(LevelManager.CurrentLevelIndex));
        Assert.True(DataManager.GetBool(SceneController.Key_IsNewAdventureLevel));
        Assert.False(DataManager.GetBool(SceneController.Key_IsAdventureModeStartedBefore, true));
        var screen = s.Controller.Screen<LevelCompletedUI>();
        // Taken before the reload, while this scene's map still points at the gem just earned.
        var earned = s.Controller.sagaMapManager!.NextItem!;
        Assert.True(earned.IsItemOpened());
        // Brackets the screen's delay: still hidden after 0.9 seconds, shown by 1.1.
        s.Host.StepSeconds(0.9f);
        Assert.False(screen.IsShown);
        s.Host.StepSeconds(0.2f);
        Assert.True(screen.IsShown);
        Assert.Equal("LEVEL 1 COMPLETE!", screen.Part<UIText>("Title").Text);
        Assert.Same(earned.openSprite!.Sprite, screen.Part<UIImage>("EarnedGem").Sprite);

        // The card springs in before its button is pressed.
        s.Host.StepSeconds(0.8f);
        s.Host.Click(screen.Next());
        // The press must not reload at once: 0.6 seconds later the flow has still not entered
        // Reloading.
        s.Host.StepSeconds(0.6f);
        Assert.NotEqual(FlowState.Reloading, s.Controller.FlowState);
        s.Host.StepSeconds(0.2f);
        // The scene looks its controller up at each read, so this wait, and Levels below, follow
        // the new one after the reload; the screen variable above still belongs to the old scene.
        s.StepUntil(FlowState.Playing);

        Assert.Same(s.Levels.levels[1], s.Levels.CurrentLevelData);
        Assert.Equal([(Start, "1"), ("Adventure_Completed", "1"), (Start, "2")], s.AttributionEvents());
        Assert.Equal(TileType.Gem_Blue, s.Cell(1, 1));
    }

    [Fact]
    public void Closing_the_app_mid_level_resumes_board_goals_and_score_without_a_second_start_event()
    {
        using var s = new AdventureFlowScene(() =>
        {
            AdventureFlowScene.RequestAdventure();
            // The retry request takes the first start straight into the level. The start after the
            // restart stops at the mode selection instead, which has to be open for that.
            AdventureFlowScene.OpenModeSelection();
        });
        s.StepUntil(FlowState.Playing);
        var kind = s.Levels.CurrentLevelGoals[0].TargetPiece;
        s.Collect(kind, 2);
        // A placement saves the board and score as the game goes on.
        s.Controller.UpdateTable();
        var shape = s.Controller.CurrentShapeSet!.shapes[0];
        var grid = Grid.instance!;
        // Walks the 64 cells row by row from row 0, so 13 is column 5 of row 1, and takes the
        // first place where the shape fits; First throws if there is none.
        var spot = Enumerable.Range(0, 64).Select(i => new BoardIndex(i % 8, i / 8)).First(i => grid.ValidateShapeOnGrid(shape, i));
        shape.Transform.Position = grid.Transform.Position + new System.Numerics.Vector3(spot.x, spot.y, 0f);
        Assert.True(grid.TryAbsorbShape(shape, spot));
        // Lets the placement play out, so that the board and score noted here are settled ones.
        s.Host.StepSeconds(1.5f);
        var board = Enumerable.Range(0, 64).Select(i => s.Cell(i % 8, i / 8)).ToArray();
        var score = ScoreManager.CurrentScore;
        Assert.True(score > 0);

        // Restart itself saves only the preferences before memory is dropped; the rest has to be
        // on disk already from play.
        s.Restart();
        s.StepUntil(FlowState.ChoosingMode);
        s.Controller.Screen<ModeSelectionUI>().OnAdventureModeButtonClick();
        s.Host.Step();
        s.Controller.Screen<SagaMapUI>().OnStartAdventureButtonClick();
        s.StepUntil(FlowState.Playing);

        Assert.Equal(board, Enumerable.Range(0, 64).Select(i => s.Cell(i % 8, i / 8)));
        // The two gems collected before the restart stay counted, measured against the level's own
        // goals, which play leaves as they were.
        Assert.Equal(s.Levels.levels[0].Goals[0].TargetCount - 2, s.Levels.CurrentLevelGoals[0].TargetCount);
        Assert.Equal(score, ScoreManager.CurrentScore);
        // The event file outlives the restart, so a start sent again on resuming would show here
        // as a second entry.
        Assert.Equal([(Start, "1")], s.AttributionEvents());
        Assert.Single(s.Events("event"), e => e.GetProperty("name").GetString() == "StartAdventureGame");
    }

    [Fact]
    public void A_lost_level_shows_its_open_goals_sends_its_number_and_is_played_again_from_its_asset()
    {
        using var s = new AdventureFlowScene(() =>
        {
            AdventureFlowScene.RequestAdventure();
            DataManager.SetInt(SceneController.Key_NumOfPlayedLevels, 5);
            DataManager.SetInt(LevelManager.CurrentLevelIndex, 5);
        });
        s.StepUntil(FlowState.Playing);
        // Level 6 wants orange and blue; orange is met, blue is not.
        var level = s.Levels.CurrentLevelData!;
        s.Collect(level.Goals[0].TargetPiece, level.Goals[0].TargetCount);
        // Two blue gems leave the second goal open, so the fail screen should list that goal
        // alone, with two fewer to go.
        s.Collect(level.Goals[1].TargetPiece, 2);

        s.Controller.SetGameOver(SceneController.GameOverReason.NoMatchAndNoRemainingRevives);
        s.StepUntil(FlowState.ResultScreen);
        s.Host.StepSeconds(0.2f);

        Assert.Contains(("Adventure_Fail", "6"), s.AttributionEvents());
        var fail = s.Controller.Screen<Adventure_FailUI>();
        Assert.True(fail.IsShown);
        Assert.Equal([(level.Goals[1].TargetPiece, level.Goals[1].TargetCount - 2)], fail.ShownGoals.Select(w => (w.Type, w.CurrentCount)));
        // The level is marked new while its index stays at 5, so the next start builds level 6
        // afresh.
        Assert.True(DataManager.GetBool(SceneController.Key_IsNewAdventureLevel));
        Assert.Equal(5, DataManager.GetInt(LevelManager.CurrentLevelIndex));

        // The card springs in before its button is pressed.
        s.Host.StepSeconds(0.8f);
        s.Host.Click(fail.Next());
        s.Host.StepSeconds(0.6f);
        Assert.NotEqual(FlowState.Reloading, s.Controller.FlowState);
        s.Host.StepSeconds(0.2f);
        s.StepUntil(FlowState.Playing);
        Assert.Same(s.Levels.levels[5], s.Levels.CurrentLevelData);
        Assert.Equal(level.Goals[1].TargetCount, s.Levels.CurrentLevelGoals[1].TargetCount);
        // Unlike resuming, playing a lost level again counts as another start, so its number is
        // sent twice.
        Assert.Equal(2, s.AttributionEvents().Count(e => e == (Start, "6")));
    }

    [Fact]
    public void After_the_last_level_the_reload_shows_the_mode_selection_with_the_adventure_closed()
    {
        var last = GameScene.Levels.Count - 1;
        using var s = new AdventureFlowScene(() =>
        {
            AdventureFlowScene.RequestAdventure();
            AdventureFlowScene.OpenModeSelection(best: 5000);
            DataManager.SetInt(SceneController.Key_NumOfPlayedLevels, last);
            DataManager.SetInt(LevelManager.CurrentLevelIndex, last);
        });
        s.StepUntil(FlowState.Playing);
        // Walks a copy, because collecting works on the very goals being listed.
        foreach (var g in s.Levels.CurrentLevelGoals.ToList())
            s.Collect(g.TargetPiece, g.TargetCount);
        // Covers both the delay of about a second before the screen opens and the 0.8 seconds its
        // card needs to spring in.
        s.Host.StepSeconds(2f);
        s.Host.Click(s.Controller.Screen<LevelCompletedUI>().Next());
        s.Host.StepSeconds(0.8f);
        s.StepUntil(FlowState.ChoosingMode);
        // Half a second more shows that the flow rests at the mode selection and does not just
        // pass through it.
        s.Host.StepSeconds(0.5f);

        Assert.Equal(FlowState.ChoosingMode, s.Controller.FlowState);
        Assert.True(s.Levels.IsLevelsCompleted());
        Assert.True(s.Controller.Screen<ModeSelectionUI>().IsShown);
        Assert.False(s.Controller.Screen<ModeSelectionUI>().adventureModeButton!.Interactable);
        Assert.False(s.Controller.Screen<ModeSelectionUI>().adventureNotifIcon!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_level_option_without_dev_is_warned_about_once_however_often_the_scene_reloads(bool dev, int warnings)
    {
        using var s = new Octoblock.Tests.Board.BoardScene(options: new GameOptions { Level = 3, Dev = dev });
        // With the first build, three reloads make four scenes, yet the warning may be logged only
        // once, or not at all in a development run.
        for (var reload = 0; reload < 3; reload++)
        {
            SceneController.instance!.RestartGameScene();
            s.Host.Step();
            s.Host.Step();
        }

        // Proves that the scene was really rebuilt: the helper still holds the first controller.
        // Without a reload, a single warning would say nothing.
        Assert.NotSame(s.Controller, SceneController.instance);
        Assert.Equal(warnings, Log.Count(LogLevel.Warning, "--level is for development runs (--dev); it is ignored"));
    }
}
