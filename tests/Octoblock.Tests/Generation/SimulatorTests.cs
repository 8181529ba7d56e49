/*
 * Tests two move choosers on small boards, whole games played from a configuration and a seed, and
 * the runner that spreads numbered games over worker threads. Both choosers take the board as a 64
 * bit mask with three shapes and three presence flags, and return a slot with its x and y, or
 * null. The simulator tests rest on determinism: equal configuration and seed must give equal
 * results, which is what lets a run on many workers be compared game by game with a run on one.
 * The classes in the "Static" collection do not run in parallel with each other.
 */
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Dev;
using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;
using Octoblock.Game.Trials;
using static Octoblock.Tests.Generation.GenerationTestKit;

namespace Octoblock.Tests.Generation;

public class GreedyBotTests
{
    static readonly bool[] All = [true, true, true];

    [Fact]
    public void It_takes_the_placement_that_clears()
    {
        var board = Parse("........ ........ ........ ........ ........ ........ ........ XXX.XXXX").Cells;

        // The last group of the drawing is row y = 0, so the gap is at (3, 0). Line3_V would fill
        // it too but leave two tiles standing, while the single tile empties the board.
        var move = GreedyBot.Choose(board, [ShapeName.Sq2x2, ShapeName.OnePoint, ShapeName.Line3_V], All);

        Assert.Equal(new BotMove(1, 3, 0), move);
    }

    [Fact]
    public void Among_equal_clears_it_keeps_the_board_open()
    {
        // A single tile in the corner leaves fewer ragged edges than one in the middle.
        var move = GreedyBot.Choose(0, [ShapeName.OnePoint, ShapeName.OnePoint, ShapeName.OnePoint], All);

        // The slots hold the same shape and the four corners are equally good, so this also fixes
        // the tie rule: the first slot and the first anchor win.
        Assert.Equal(new BotMove(0, 0, 0), move);
        // Walls count as occupied. A corner tile swaps two wall edges for two tile edges and stays
        // at 32, while bit 27, the cell (3, 3), adds four and gives 36.
        Assert.True(GreedyBot.Raggedness(1) < GreedyBot.Raggedness(1UL << 27));
    }

    [Fact]
    public void It_skips_empty_slots_and_gives_up_when_nothing_fits()
    {
        // Only bit 63, the cell (7, 7), is free, so the single tile is the one shape that fits.
        // With its slot marked absent the answer must be null.
        var board = ulong.MaxValue & ~(1UL << 63);

        Assert.Null(GreedyBot.Choose(board, [ShapeName.Sq2x2, ShapeName.OnePoint, ShapeName.Line2_H], [true, false, true]));
        Assert.Equal(new BotMove(1, 7, 7), GreedyBot.Choose(board, [ShapeName.Sq2x2, ShapeName.OnePoint, ShapeName.Line2_H], All));
    }

    [Fact]
    public void Raggedness_counts_edges_with_walls_occupied_and_weighs_boxed_in_cells()
    {
        // Eight cells along each of four walls give 32 edges; a full board has no free cell and so
        // no edge at all.
        Assert.Equal(32, GreedyBot.Raggedness(0));
        Assert.Equal(0, GreedyBot.Raggedness(ulong.MaxValue));
        // One free cell in a full board: four edges, and it is boxed in.
        Assert.Equal(4 + GreedyBot.IsolatedCellWeight, GreedyBot.Raggedness(~(1UL << 27)));
    }
}

/// <summary>
/// Covers the opposite of the greedy rule: this chooser prefers the most ragged result and takes a
/// clear only when no other placement exists.
/// </summary>
public class LosingMovesTests
{
    static readonly bool[] All = [true, true, true];
    const string Empty = "........ ........ ........ ........ ........ ........ ........ ........";

    public static TheoryData<string, string, ShapeName[], bool[], BotMove?> Cases => new()
    {
        // A tile in the open leaves more edges than one on a wall; the first such anchor wins.
        { "the most ragged board on an empty one", Empty, [ShapeName.OnePoint, ShapeName.OnePoint, ShapeName.OnePoint], All, new BotMove(0, 1, 1) },
        { "a clear when nothing else fits", "XXXXXXX. XXXXXXXX XXXXXXXX XXXXXXXX XXXXXXXX XXXXXXXX XXXXXXXX XXXXXXXX", [ShapeName.Sq2x2, ShapeName.OnePoint, ShapeName.Line2_H], All, new BotMove(1, 7, 7) },
        { "nothing when no present shape fits", "XXXXXXX. XXXXXXXX XXXXXXXX XXXXXXXX XXXXXXXX XXXXXXXX XXXXXXXX XXXXXXXX", [ShapeName.Sq2x2, ShapeName.OnePoint, ShapeName.Line2_H], [true, false, true], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void It_plays_the_move_that_fills_the_board_fastest(string name, string board, ShapeName[] tray, bool[] present, BotMove? expected) =>
        Assert.True(expected == LosingMoves.Choose(Parse(board).Cells, tray, present), name);

    [Fact]
    public void It_leaves_a_line_open_that_the_greedy_rule_clears()
    {
        var board = Parse("........ ........ ........ ........ ........ ........ ........ XXX.XXXX").Cells;
        ShapeName[] tray = [ShapeName.OnePoint, ShapeName.OnePoint, ShapeName.OnePoint];

        var move = LosingMoves.Choose(board, tray, All);

        // The greedy answer proves that the board does offer a clear at (3, 0); without it, the
        // refusal checked below would show nothing.
        Assert.Equal(new BotMove(0, 3, 0), GreedyBot.Choose(board, tray, All));
        Assert.NotNull(move);
        Assert.NotEqual((3, 0), (move.Value.X, move.Value.Y));
    }
}

[Collection("Static")]
public class ClassicGameSimulatorTests : GeneratorTest
{

    /// <summary>
    /// The cap counts single placements, not trays: a cap of 7 ends a game after 7 placed shapes,
    /// in the middle of its third tray.
    /// </summary>
    static ClassicGameSimulator Simulator(string file, int cap = 2000) =>
        new(ShapeAlgorithmConfigFiles.Load(file, ShapeTemplates.All), cap);

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var sim = Simulator(ShapeAlgorithmConfigFiles.ClassicTarget2);

        var a = sim.Play(12);
        // A game with another configuration runs in between, so state leaking from one simulator
        // to another could make the second play of seed 12 differ.
        Simulator(ShapeAlgorithmConfigFiles.ClassicTarget3).Play(5);
        var b = sim.Play(12);
        var c = sim.Play(13);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.False(a.Capped);
        Assert.True(a.Placements > 3);
        Assert.True(a.Score >= a.Placements);
        // The integer division rounds up to trays of three, so 7 placements give (7 + 2) / 3 = 3.
        // The tolerance accepts one tray more or less.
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
            // The scores must be sorted for the median: index 150 of 300 is the upper of the two
            // middle ones, and a few very long games hardly move it.
            var scores = Enumerable.Range(1, 300).Select(seed => sim.Play(seed).Score).Order().ToList();
            medians.Add(scores[scores.Count / 2]);
        }

        Assert.True(medians[0] > medians[1] && medians[1] > medians[2], $"medians {string.Join(", ", medians)}");
    }
}

/// <summary>Games on worker threads: the results by game, whatever the number of workers.</summary>
[Collection("Static")]
public class ParallelGamesTests
{
    /// <summary>
    /// The order matters: the gentler configuration comes first, and the comparison of averages
    /// below relies on it. With 150 games each, game 151 is configuration 1 with seed 2.
    /// </summary>
    static readonly ShapeAlgorithmConfig[] Configs =
    [
        ShapeAlgorithmConfigFiles.Load(ShapeAlgorithmConfigFiles.ClassicTarget1, ShapeTemplates.All),
        ShapeAlgorithmConfigFiles.Load(ShapeAlgorithmConfigFiles.ClassicTarget3, ShapeTemplates.All),
    ];

    // As the simulator splits them: game i is configuration i / games, seed 1 + i % games.
    static SimulatedGame[] PlayClassic(int workers, int games = 150) => ParallelGames.Play(
        Configs.Length * games,
        workers,
        () => new ClassicGameSimulator?[Configs.Length],
        (sims, i) => (sims[i / games] ??= new ClassicGameSimulator(Configs[i / games], 2000)).Play(1 + i % games));

    [Fact]
    public void Classic_games_on_many_workers_are_the_games_of_one()
    {
        var one = PlayClassic(workers: 1);
        var many = PlayClassic(workers: 8);

        Assert.Equal(one, many);
        // Each result is its own game: the seeds and both configurations are where they belong.
        Assert.Equal(Enumerable.Range(0, 300).Select(i => 1 + i % 150), one.Select(g => g.Seed));
        // Equal lists alone would not reveal results stored in the wrong half; the gentler
        // configuration must score higher on average.
        Assert.True(one.Take(150).Average(g => g.Score) > one.Skip(150).Average(g => g.Score));
    }

    [Fact]
    public void Adventure_attempts_on_many_workers_are_the_attempts_of_one()
    {
        var config = ShapeAlgorithmConfigFiles.Load(ShapeAlgorithmConfigFiles.AdventureTarget1, ShapeTemplates.All);
        var levels = LevelLoader.LoadAll(Path.Combine(ContentPaths.Root, "levels")).Take(6).ToList();
        const int Attempts = 40;
        SimulatedLevel[] Play(int workers) => ParallelGames.Play(
            levels.Count * Attempts,
            workers,
            () => new AdventureLevelSimulator(config, 600),
            (sim, i) => sim.Play(levels[i / Attempts], 1 + i % Attempts));

        var one = Play(1);
        var many = Play(6);

        Assert.Equal(one, many);
        // At least one win is required, so that the equality above is not just a comparison of
        // attempts that all failed.
        Assert.Contains(one, a => a.Won);
    }

    [Fact]
    public void The_progress_count_only_grows_and_ends_at_every_game()
    {
        var done = 0;
        // A plain List has no locking, so the progress callback must not run on two threads at
        // once. The games themselves touch only the interlocked counter.
        var seen = new List<int>();
        ParallelGames.Play(400, 4, () => 0, (_, i) =>
        {
            Interlocked.Increment(ref done);
            return i;
        }, () => seen.Add(Volatile.Read(ref done)));

        Assert.NotEmpty(seen);
        // The last progress call has to come after the last game has finished, or this would be
        // below 400.
        Assert.Equal(400, seen[^1]);
        Assert.Equal(seen.Order(), seen);
    }

    [Fact]
    public void A_failing_game_is_thrown_to_the_caller_and_stops_the_workers()
    {
        var played = 0;
        // Assert.Throws wants exactly this type, so the runner must rethrow the game's own
        // exception and not an AggregateException around it.
        var e = Assert.Throws<InvalidOperationException>(() => ParallelGames.Play(100_000, 4, () => 0, (_, i) =>
        {
            Interlocked.Increment(ref played);
            // Game 50 fails early among 100,000, which leaves the workers plenty of games to skip
            // once they notice.
            return i == 50 ? throw new InvalidOperationException("game 50") : i;
        }));

        Assert.Equal("game 50", e.Message);
        Assert.True(played < 100_000, $"{played} games were played after the failure");
    }
}
