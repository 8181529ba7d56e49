/*
 * Plays the tutorial with a simulated pointer and checks how steps advance, which events they send
 * and what a relaunch restores, then checks the step parser and the authored steps without running
 * a game. The flow tests launch, step until the Tutorial state and mostly move on through
 * PlayStep. Progress passes from one run to the next through the stored step and score, so a test
 * that resumes must close the game before it launches again. Log, DataManager and ScoreManager are
 * static, which is why the class sits in the "Static" collection, whose tests xUnit does not run
 * in parallel.
 */
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.Shapes;

namespace Octoblock.Tests.Flow;

[Collection("Static")]
public sealed class TutorialFlowTests
{
    /// <summary>
    /// Compares whole messages, so "SetTutorialStep 1" would not also count "SetTutorialStep 10".
    /// </summary>
    static int Count(string message) => Log.Entries.Count(e => e.Message == message);

    static string[] EventNames(FlowGame g) =>
        [.. g.Events.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)];

    /// <summary>
    /// Plays the current step by dropping the first tray shape on the step's hint cell, and returns
    /// once the step counter has gone up by one. The counter must not move with the drop itself,
    /// only later and within 2 seconds. After the last step it equals the number of steps, which is
    /// no longer a valid index into TutorialScene.Steps.
    /// </summary>
    static void PlayStep(FlowGame g)
    {
        var step = g.Controller.CurrentTutorialStep;
        var data = TutorialScene.Steps[step];
        g.StepUntilPlayable();
        g.Drop(g.Tray(0), data.HintIndex);
        Assert.True(g.Controller.CurrentTutorialStep == step, "the step moved on before its second was up");
        g.StepUntil(() => g.Controller.CurrentTutorialStep == step + 1, 2f);
    }

    [Fact]
    public void A_fresh_install_in_group_2_plays_the_tutorial_through_the_pointer_then_counts_the_first_game()
    {
        using var g = new FlowGame();
        g.Launch(new GameOptions { TestGroup = 2 });
        g.StepUntil(() => g.Controller.FlowState == FlowState.Tutorial);
        Assert.Equal(1, Count("OnActiveTestTargetGroupFound: 2"));
        Assert.Same(g.Controller.ClassicConfigs[1], g.Controller.SelectedShapeAlgorithmConfig);
        Assert.Equal(0, ScoreManager.BestScore);
        Assert.Equal(0, g.Controller.CurrentTutorialStep);
        Assert.True(g.Controller.TutorialSets[0].animObject!.ActiveSelf);

        var n = g.Controller.TutorialSets.Count;
        Assert.True(n >= 4);
        for (var k = 0; k < n; k++)
        {
            Assert.DoesNotContain("StartNormalGame", EventNames(g));
            PlayStep(g);
        }

        // The bound is inclusive because finishing the last step sets the counter once more: four
        // steps log 0 to 4, five messages in all.
        for (var k = 0; k <= n; k++)
            Assert.Equal(1, Count("SetTutorialStep " + k));
        var names = EventNames(g);
        Assert.Equal([.. Enumerable.Repeat("tutorial_step", n), "tutorial_finished", "StartNormalGame", "1"], names);
        // The first n events are the tutorial_step ones. Their count is one-based while the step
        // index is zero-based, so finishing step 0 reports 1.
        var counts = g.Events.Take(n).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("values").GetProperty("count").GetInt32());
        Assert.Equal(Enumerable.Range(1, n), counts);
        Assert.Equal(n, DataManager.GetInt(SceneController.Key_TutorialStep));
        Assert.True(DataManager.GetBool(SceneController.Key_IsTutorialDone));
        Assert.Equal(1, g.Controller.NumOfPlayedGames);
        Assert.Empty(g.Board.BannedTileHolderIndices);
        Assert.Equal(FlowState.Playing, g.Controller.FlowState);
        // The tutorial's clears all left the board empty, and the best score keeps what it reached.
        Assert.All(g.BoardRows(), r => Assert.Equal("........", r));
        Assert.Equal(0, ScoreManager.CurrentScore);
        Assert.True(ScoreManager.BestScore > 0);
        // The tutorial's clears ran a combo; the first game starts without it.
        Assert.False(g.Board.IsComboOnGoing);
        g.StepUntilPlayable();
        Assert.Equal(3, g.Controller.CurrentShapeSet!.shapes.Count);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_drop_on_a_banned_cell_goes_back_and_the_step_stays_with_its_hint_shown()
    {
        using var g = new FlowGame();
        g.Launch();
        g.StepUntil(() => g.Controller.FlowState == FlowState.Tutorial);
        g.StepUntilPlayable();
        var shape = g.Tray(0);
        var hint = g.Controller.CurrentTutorialSet!.animObject!;
        // Cell (0, 0) is free but not marked.
        g.Host.PressAtWorld(shape.IndexTilePairs[0].tile.Transform.Position);
        // Press, drag and release are spelled out here, where other tests call Drop, so that the
        // hint can be checked while the shape is still held. PointerFor gives the pointer position
        // that brings the shape to the cell.
        g.Host.DragToWorld(Board.BoardScene.PointerFor(shape, new BoardIndex(0, 0)));
        Assert.False(hint.ActiveSelf);
        g.Host.StepSeconds(0.25f);
        g.Host.ReleaseAndStep();
        // Longer than the second a step waits after a placement, so a drop that had been accepted
        // would show up below as a changed step.
        g.StepSeconds(1.5f);
        Assert.False(shape.IsAbsorbed);
        Assert.All(g.BoardRows(), r => Assert.Equal("........", r));
        Assert.Equal(0, g.Controller.CurrentTutorialStep);
        Assert.True(hint.ActiveSelf);
        Assert.Empty(g.Events);
        Assert.True(g.Controller.CanGrabShapes());
    }

    [Fact]
    public void A_tutorial_closed_during_step_2_starts_again_at_step_2_on_its_own_board()
    {
        using var g = new FlowGame();
        g.Launch();
        g.StepUntil(() => g.Controller.FlowState == FlowState.Tutorial);
        PlayStep(g);
        PlayStep(g);
        Assert.Equal(2, g.Controller.CurrentTutorialStep);
        g.Close();

        g.Launch();
        g.StepUntil(() => g.Controller.FlowState == FlowState.Tutorial);
        // The first run logged this message too, so a count of zero relies on the log starting
        // over between the runs.
        Assert.Equal(0, Count("SetTutorialStep 0"));
        Assert.Equal(1, Count("SetTutorialStep 2"));
        var step = TutorialScene.Steps[2];
        var expected = Enumerable.Repeat("........", 8).Select(r => r.ToCharArray()).ToArray();
        // BoardRows lists the top row first while y counts from the bottom, hence 7 - y: a tile at
        // (3, 0) becomes character 3 of the last string. A tile is written as its type number in
        // hex, one digit, and an empty cell as a dot.
        foreach (var (index, type) in step.PresetTiles)
            expected[7 - index.y][index.x] = ((int)type).ToString("x")[0];
        Assert.Equal(expected.Select(r => new string(r)), g.BoardRows());
        // Events, unlike the log, carry over from the first run: two from the steps played there,
        // and none added by resuming.
        Assert.Equal(2, g.Events.Count);
        PlayStep(g);
        Assert.Equal(3, g.Events.Count);
        Assert.Contains("\"count\":3", g.Events[2]);
    }

    // Each start of a step used to add its preset tiles to the stored score once more (9, 14, 19...),
    // and the best score followed. A resumed step is the step as it started, score and best included,
    // even when its shape had been placed before the close.
    [Fact]
    public void A_step_resumed_again_and_again_comes_back_with_the_score_it_started_with()
    {
        using var g = new FlowGame();
        g.Launch();
        g.StepUntil(() => g.Controller.FlowState == FlowState.Tutorial);
        PlayStep(g);
        PlayStep(g);
        // Without preset tiles a resumed step would have nothing to add to the score, and the test
        // would prove nothing.
        Assert.NotEmpty(TutorialScene.Steps[2].PresetTiles);
        var score = ScoreManager.CurrentScore;
        Assert.True(score > 0);
        Assert.Equal(score, ScoreManager.BestScore);
        for (var k = 0; k < 3; k++)
        {
            // Only the middle round places the shape before closing; the rounds around it resume
            // an untouched step, so both ways of leaving a step must lead back to the same score.
            if (k == 1)
            {
                // Placed, and closed before the next step's second was up.
                g.StepUntilPlayable();
                g.Drop(g.Tray(0), TutorialScene.Steps[2].HintIndex);
                Assert.True(ScoreManager.CurrentScore > score);
            }
            g.Close();
            g.Launch();
            g.StepUntil(() => g.Controller.FlowState == FlowState.Tutorial);
            Assert.Equal(2, g.Controller.CurrentTutorialStep);
            Assert.Equal((score, score), (ScoreManager.CurrentScore, ScoreManager.BestScore));
            Assert.Equal(score, DataManager.GetInt(ScoreManager.Key_CurrentScore));
        }
        PlayStep(g);
        Assert.True(ScoreManager.CurrentScore > score);
    }

    // A folder written before the step's score was kept: its stored score already holds the step's
    // tiles, so it is taken as it is (and the best follows it).
    [Fact]
    public void A_step_resumed_from_a_folder_without_its_kept_score_takes_the_stored_score_as_it_is()
    {
        using var g = new FlowGame();
        // Written before the first launch, so that the game finds step 2 and a score of 36 but no
        // score kept for the step.
        File.WriteAllText(Path.Combine(g.DataDir, DataManager.intfilename), """{ "CurrentScore": 36, "BestScore": 36, "TutorialStep": 2 }""");

        g.Launch();
        g.StepUntil(() => g.Controller.FlowState == FlowState.Tutorial);
        Assert.Equal(2, g.Controller.CurrentTutorialStep);
        Assert.Equal((36, 36), (ScoreManager.CurrentScore, ScoreManager.BestScore));
        // The score taken over is now kept for the step as well, so a later resume has a value to
        // go back to.
        Assert.Equal(36, DataManager.GetInt(SceneController.Key_TutorialStepScore));
    }

    static readonly string[] GoodBoard = ["........", "........", "........", "...++...", "...++...", "........", "........", "........"];

    /// <summary>
    /// Builds the JSON of one step. With the defaults the four marked cells match the 2 by 2 shape,
    /// so a case has to change only the field it is about. The text in extra lands right after the
    /// board array and must bring its own leading comma.
    /// </summary>
    static string Step(string shape = "Sq2x2", string color = "Blue", string[]? board = null, string text = "Place it", string extra = "") =>
        $$"""{"text":"{{text}}","shape":"{{shape}}","color":"{{color}}","board":[{{string.Join(",", (board ?? GoodBoard).Select(r => $"\"{r}\""))}}]{{extra}}}""";

    /// <summary>
    /// Each row holds the JSON, the field to be named and a part of the message. The first three
    /// fail on the fit: a line of three on marks two wide, four tiles with three marked cells left,
    /// and no marked cell at all. "31" stands apart from "Square" because .NET enum parsing accepts
    /// numbers as well as names. The last row leaves the field empty and looks for the unknown
    /// property in the message.
    /// </summary>
    public static TheoryData<string, string, string> BadSteps => new()
    {
        // The shape has no placement on the marked cells: the step could never be finished.
        { Step(shape: "Line3_H"), "board", "cannot be finished" },
        { Step(board: ["........", "........", "........", "...+R...", "...++...", "........", "........", "........"]), "board", "cannot be finished" },
        { Step(board: ["........", "........", "........", "........", "........", "........", "........", "........"]), "board", "cannot be finished" },
        { Step(shape: "Square"), "shape", "not a shape kind" },
        { Step(shape: "31"), "shape", "not a shape kind" },
        { Step(color: "Gem_Red"), "color", "Red to Purple" },
        { Step(board: ["........", "........"]), "board", "2 rows" },
        { Step(board: ["........", "........", "........", "...++...", "...++.X.", "........", "........", "........"]), "board[4]", "'X'" },
        { Step(text: ""), "text", "empty" },
        { Step(extra: ",\"hint\":1"), "", "hint" },
    };

    [Theory]
    [MemberData(nameof(BadSteps))]
    public void A_step_that_cannot_be_used_is_refused_naming_the_file_the_step_and_the_field(string json, string field, string problem)
    {
        var e = Assert.Throws<ContentException>(() => TutorialSteps.Parse(json, "7-broken", ShapeTemplates.All));
        Assert.Equal("content/tutorial/7-broken.json", e.File);
        // The two texts are joined because the name may appear in either the field or the problem.
        Assert.Contains(field, e.Field + " " + e.Problem);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void The_authored_steps_teach_a_placement_a_row_a_column_and_two_lines_at_once()
    {
        var steps = TutorialSteps.Load(ShapeTemplates.All);
        Assert.Equal(["1-place", "2-row", "3-column", "4-two-lines"], steps.Select(s => s.Name));
        int[] lines = [0, 1, 1, 2];
        for (var i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            // The board is a 64-bit mask with bit x + 8 * y for each cell, so (3, 4) is bit 35.
            // The literal must be 1UL, since an int shift would wrap at 32.
            ulong board = 0;
            foreach (var (index, _) in s.PresetTiles)
                board |= 1UL << (index.x + 8 * index.y);
            // Offsets count from the hint cell: with the hint at (3, 3), an offset of (1, 0) sets
            // the bit of (4, 3).
            foreach (var o in ShapeTemplates.Get(s.Shape).indexOffsets)
                board |= 1UL << (s.HintIndex.x + o.x + 8 * (s.HintIndex.y + o.y));
            // Rows and columns are counted together, so the 2 expected of the last step may come
            // from either or from one of each.
            var cleared = LineClearRules.CountLines(LineClearRules.GetFullRows(board), LineClearRules.GetFullCols(board));
            Assert.Equal(lines[i], cleared);
            // Exactly the marked cells are covered, so the hint shows the only placement.
            Assert.Equal(ShapeTemplates.Get(s.Shape).TileCount, s.FreeSpots.Count);
        }
    }
}
