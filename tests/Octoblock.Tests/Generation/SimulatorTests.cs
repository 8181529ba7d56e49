/*
 * Checks the bot that picks placements and the simulator that plays whole classic games from a
 * seed. The bot tests use 64-bit boards with known answers; the simulator tests compare complete
 * games for repeatability, the placement cap and relative difficulty.
 */
using Octoblock.Game;
using Octoblock.Headless;
using static Octoblock.Tests.Generation.GenerationTestKit;

namespace Octoblock.Tests.Generation;

public class GreedyBotTests
{
    static readonly bool[] All = [true, true, true];

    [Fact]
    public void It_takes_the_placement_that_clears()
    {
        // The last group of the text is row 0, so the only gap is at column 3 of that row. The
        // expected move is slot 1 at 3, 0.
        var board = Parse("........ ........ ........ ........ ........ ........ ........ XXX.XXXX").Cells;

        var move = GreedyBot.Choose(board, [ShapeName.Sq2x2, ShapeName.OnePoint, ShapeName.Line3_V], All);

        Assert.Equal(new BotMove(1, 3, 0), move);
    }

    [Fact]
    public void Among_equal_clears_it_keeps_the_board_open()
    {
        // A single tile in the corner leaves fewer ragged edges than one in the middle.
        var move = GreedyBot.Choose(0, [ShapeName.OnePoint, ShapeName.OnePoint, ShapeName.OnePoint], All);

        // The three slots are identical and the four corners mirror each other, so this also fixes
        // ties: the lowest slot and position win.
        Assert.Equal(new BotMove(0, 0, 0), move);
        Assert.True(GreedyBot.Raggedness(1) < GreedyBot.Raggedness(1UL << 27));
    }

    [Fact]
    public void It_skips_empty_slots_and_gives_up_when_nothing_fits()
    {
        // Only bit 63 is free, which is column 7 of row 7 (7 * 8 + 7). Just the single tile fits,
        // so switching off slot 1 leaves no move.
        var board = ulong.MaxValue & ~(1UL << 63);

        Assert.Null(GreedyBot.Choose(board, [ShapeName.Sq2x2, ShapeName.OnePoint, ShapeName.Line2_H], [true, false, true]));
        Assert.Equal(new BotMove(1, 7, 7), GreedyBot.Choose(board, [ShapeName.Sq2x2, ShapeName.OnePoint, ShapeName.Line2_H], All));
    }

    [Fact]
    public void Raggedness_counts_edges_with_walls_occupied_and_weighs_boxed_in_cells()
    {
        // An empty board has 4 sides of 8 cells along the walls, hence 32 edges.
        Assert.Equal(32, GreedyBot.Raggedness(0));
        Assert.Equal(0, GreedyBot.Raggedness(ulong.MaxValue));
        // One free cell in a full board: four edges, and it is boxed in.
        Assert.Equal(4 + GreedyBot.IsolatedCellWeight, GreedyBot.Raggedness(~(1UL << 27)));
    }
}

[Collection("Static")]
public class ClassicGameSimulatorTests : GeneratorTest
{

    /// <summary>
    /// The cap limits placements, not trays or score.
    /// </summary>
    static ClassicGameSimulator Simulator(string file, int cap = 2000) =>
        new(ShapeAlgorithmConfigFiles.Load(file, ShapeTemplates.All), cap);

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var sim = Simulator(ShapeAlgorithmConfigFiles.ClassicTarget2);

        var a = sim.Play(12);
        // Another game on another configuration runs in between, so state left over from it would
        // make the second run of seed 12 differ.
        Simulator(ShapeAlgorithmConfigFiles.ClassicTarget3).Play(5);
        var b = sim.Play(12);
        var c = sim.Play(13);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.False(a.Capped);
        Assert.True(a.Placements > 3);
        Assert.True(a.Score >= a.Placements);
        // The integer division rounds up to trays of three: 10 placements give 4. The tolerance
        // allows one tray either way.
        Assert.Equal(a.Trays, (a.Placements + 2) / 3, 1.0);
    }

    [Fact]
    public void A_game_stopped_at_the_cap_is_reported()
    {
        var game = Simulator(ShapeAlgorithmConfigFiles.ClassicTarget1, cap: 7).Play(3);

        Assert.True(game.Capped);
        Assert.Equal(7, game.Placements);
    }

    [Fact]
    public void The_classic_configurations_run_from_gentle_to_hard()
    {
        string[] files = [ShapeAlgorithmConfigFiles.ClassicTarget1, ShapeAlgorithmConfigFiles.ClassicTarget2, ShapeAlgorithmConfigFiles.ClassicTarget3];
        var medians = new List<int>();
        foreach (var file in files)
        {
            var sim = Simulator(file);
            // Every configuration plays the same seeds, 1 to 300. After sorting, index 150 is the
            // upper of the two middle scores.
            var scores = Enumerable.Range(1, 300).Select(seed => sim.Play(seed).Score).Order().ToList();
            medians.Add(scores[scores.Count / 2]);
        }

        Assert.True(medians[0] > medians[1] && medians[1] > medians[2], $"medians {string.Join(", ", medians)}");
    }
}
