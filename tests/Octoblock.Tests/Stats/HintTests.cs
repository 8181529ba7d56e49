/*
 * Asks for hints in a launched FlowGame, or in an AdventureFlowScene for levels, and checks the
 * move shown, the cells lit and the number of hints left. Listen gathers what HintShown reports
 * into the static Shown list, from which the tests take the slot and cell to play. Mask turns a
 * stored board into the bits GreedyBot reads, so the game's hint can be held against the bot's own
 * answer. The list, the statistics and the stores are shared by the process, hence the "Static"
 * collection.
 */
using Octoblock.Engine;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;
using Octoblock.Game.Stats;
using Octoblock.Game.Trials;
using Octoblock.Tests.Adventure;
using Octoblock.Tests.Flow;

namespace Octoblock.Tests.Stats;

/// <summary>Hints in the real game: the bot's move on the board, the count a game gets and keeps, the pulse.</summary>
[Collection("Static")]
public sealed class HintTests
{
    /// <summary>
    /// Static, so it outlives a single test; Listen empties it before use.
    /// </summary>
    static readonly List<(int Slot, BoardIndex At)> Shown = [];

    /// <summary>
    /// Needs a launched game, as it subscribes on the game's controller.
    /// </summary>
    static void Listen(FlowGame g)
    {
        Shown.Clear();
        g.Controller.HintShown += (slot, at) => Shown.Add((slot, at));
    }

    /// <summary>The stored rows (top first, '#' taken) as the bot's bits, x + 8 × y.</summary>
    static ulong Mask(string[] rows)
    {
        // Row 0 is the top of the board and lands at y 7, row 7 at y 0. A bottom row of "###.####"
        // sets bits 0 to 2 and 4 to 7, which is 247. Each row must have at least eight characters.
        ulong mask = 0;
        for (var r = 0; r < rows.Length; r++)
            for (var x = 0; x < 8; x++)
                if (rows[r][x] != '.')
                    mask |= 1UL << (x + 8 * (7 - r));
        return mask;
    }

    /// <summary>
    /// The last string of a board is its bottom row. Each tray holds three shapes, one for each of
    /// the three flags passed to the bot.
    /// </summary>
    public static TheoryData<string, string[], ShapeName[]> Boards => new()
    {
        { "empty board", ["........", "........", "........", "........", "........", "........", "........", "........"], [ShapeName.Sq2x2, ShapeName.Line3_H, ShapeName.OnePoint] },
        { "a row one short", ["........", "........", "........", "........", "........", "........", "........", "###.####"], [ShapeName.Sq2x2, ShapeName.Line3_V, ShapeName.OnePoint] },
        { "two lines at once", ["........", "........", "........", "........", "........", "........", "#####...", "#####..."], [ShapeName.OnePoint, ShapeName.Line3_H, ShapeName.Sq2x2] },
        { "crowded", ["##.#####", "#..#####", "##.##.##", "########", "#.######", "###..###", "#######.", "###.####"], [ShapeName.Line2_V, ShapeName.Sq2x2, ShapeName.OnePoint] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_hint_is_the_bots_move_and_lights_the_shapes_cells(string board, string[] rows, ShapeName[] tray)
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial(store: () =>
        {
            FlowGame.StoreBoard(rows);
            FlowGame.StoreTray(tray);
        });
        Listen(g);
        // The expected move is asked of the bot and not written down, so the test keeps holding if
        // the bot comes to choose differently.
        var expected = GreedyBot.Choose(Mask(rows), tray, [true, true, true]);
        Assert.NotNull(expected);

        Assert.True(g.Controller.ShowHint(), board);

        var (slot, at) = Assert.Single(Shown);
        Assert.Equal((expected.Value.Slot, new BoardIndex(expected.Value.X, expected.Value.Y)), (slot, at));
        var shape = g.Tray(slot);
        // A shape's cells are its offsets added to the hinted place: offsets (0,0) and (1,0) at
        // (3,2) give (3,2) and (4,2). Both lists are sorted, since the order in which cells light
        // does not matter.
        var cells = shape.IndexTilePairs.Select(p => at + p.index).OrderBy(i => i.y).ThenBy(i => i.x).ToList();
        var lit = g.Controller.Hint!.Cells.Select(h => h.Index).OrderBy(i => i.y).ThenBy(i => i.x).ToList();
        Assert.Equal(cells, lit);
        Assert.All(g.Controller.Hint.Cells, h => Assert.True(h.IsShallowShown));
        // The move the hint shows is one the board takes.
        g.Drop(shape, at);
        Assert.True(shape.IsAbsorbed, board);
        // Playing the move also ends the hint.
        Assert.Null(g.Controller.Hint);
    }

    [Fact]
    public void A_classic_game_has_three_hints_kept_through_a_kill_and_a_new_game_has_three_again()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial();
        Listen(g);
        Assert.Equal(3, g.Controller.HintsLeft);
        Assert.Equal("3", g.Controller.GameUI!.HintCountShown);

        Assert.True(g.Controller.ShowHint());
        // A second press while the hint is up spends nothing.
        Assert.False(g.Controller.ShowHint());
        // The count falls at once, while the label beside the button is read only after a step.
        Assert.Equal(2, g.Controller.HintsLeft);
        g.Step();
        Assert.Equal("2", g.Controller.GameUI!.HintCountShown);

        // Killed: no exit's save; the count was saved when it was spent.
        g.Launch();
        g.StepUntilPlayable();
        Assert.Equal(2, g.Controller.HintsLeft);
        // Only the count comes back after the kill, not the hint that was on the board.
        Assert.Null(g.Controller.Hint);

        // Uses up the last two hints. Each hinted move is played before the next request, because
        // a hint still showing would make ShowHint refuse.
        for (var left = 1; left >= 0; left--)
        {
            Assert.True(g.Controller.ShowHint());
            Assert.Equal(left, g.Controller.HintsLeft);
            g.Drop(g.Tray(Shown[^1].Slot), Shown[^1].At);
            g.StepUntilPlayable();
        }
        Assert.False(g.Controller.CanShowHint);
        Assert.False(g.Controller.ShowHint());
        g.Step();
        Assert.False(g.Controller.GameUI!.HintButton!.Interactable);
        // One hint before the kill and two after it; the refused requests are not counted.
        Assert.Equal(3, Statistics.Book.HintsUsed);

        g.Controller.ClearCurrentProgressAndRestartTheGame(GameMode.Normal);
        g.StepUntilPlayable();
        Assert.Equal(3, g.Controller.HintsLeft);
    }

    [Fact]
    public void H_shows_a_hint_and_grabbing_a_shape_takes_it_away()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial();
        Listen(g);
        g.Host.TapKey(Key.H);
        g.Step();
        Assert.Single(Shown);
        Assert.NotNull(g.Controller.Hint);

        // Takes the shape in slot 0 whether or not the hint was for that slot.
        g.Host.PressAtWorld(g.Tray(0).IndexTilePairs[0].tile.Transform.Position);
        g.Step(2);
        Assert.Null(g.Controller.Hint);
        g.Host.ReleaseAndStep();
        // A hint taken away by a grab is still spent: 3 has become 2.
        Assert.Equal(2, g.Controller.HintsLeft);
    }

    [Fact]
    public void The_hint_breathes_between_faint_and_bright()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial();
        Assert.True(g.Controller.ShowHint());
        var face = g.Controller.Hint!.Cells[0]._sprRend_TileShallow!;
        // Waits for a bright moment first, so the two waits after it cover a full swing down and
        // up again. Opacity and size must meet their limits in the same frame, which shows that
        // they move together.
        g.StepUntil(() => face.Color.A > 0.8f, 2f);
        g.StepUntil(() => face.Color.A < 0.35f && face.Transform.LocalScale.X < 0.9f, 2f);
        g.StepUntil(() => face.Color.A > 0.8f && face.Transform.LocalScale.X > 0.97f, 2f);
    }

    [Fact]
    public void Hints_are_free_through_the_tutorial_and_still_counted_as_used()
    {
        using var g = new FlowGame();
        g.Launch();
        g.StepUntil(() => g.Controller.FlowState == FlowState.Tutorial && g.Controller.CanGrabShapes());
        g.StepSeconds(0.4f);
        Listen(g);
        Assert.Equal(SceneController.FreeHints, g.Controller.HintsLeft);
        Assert.True(g.Controller.ShowHint());
        // The same number as before the hint: in the tutorial a hint costs nothing, and the label
        // says "free" instead of a count.
        Assert.Equal(SceneController.FreeHints, g.Controller.HintsLeft);
        g.Step();
        Assert.Equal("free", g.Controller.GameUI!.HintCountShown);
        Assert.Equal(1, Statistics.Book.HintsUsed);
        // The tutorial's step allows one place; the hint is it.
        var (slot, at) = Shown[0];
        var shape = g.Tray(slot);
        g.Drop(shape, at);
        Assert.True(shape.IsAbsorbed);
    }

    /// <summary>
    /// Follows the count over a reopened level, which must not renew it, and a completed one, which
    /// must.
    /// </summary>
    [Fact]
    public void An_adventure_level_has_one_hint_and_the_next_level_one_again()
    {
        using var s = new AdventureFlowScene(AdventureFlowScene.RequestAdventure);
        s.StepUntil(FlowState.Playing);
        s.Host.StepSeconds(0.6f);
        Assert.Equal(1, s.Controller.HintsLeft);
        Assert.True(s.Controller.ShowHint());
        Assert.Equal(0, s.Controller.HintsLeft);
        Assert.NotNull(s.Controller.Hint);

        // The level is closed and opened again: still none left.
        AdventureFlowScene.RequestAdventure();
        DataManager.SaveDataInt();
        s.Restart();
        s.StepUntil(FlowState.Playing);
        Assert.Equal(0, s.Controller.HintsLeft);

        // Called directly instead of playing the level out; the next level's hint and the won
        // level are both there as soon as it returns.
        s.Controller.OnLevelCompleted();
        Assert.Equal(1, s.Controller.HintsLeft);
        Assert.Equal(1, Statistics.Book.LevelsWon);
    }
}
