/*
 * Plays adventure levels with a bot, with no scene or screens, to show that the authored levels
 * can be won and that the simulator's verdicts can be relied on. The first test searches the seeds
 * for a win on each level loaded from the content folder. The other two build small boards by hand
 * whose outcome is known beforehand: a win by one line, a game stopped by the placement cap, and a
 * loss. The tests switch static log settings, so they set them back in a finally block.
 */
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;
using Octoblock.Game.Trials;

namespace Octoblock.Tests.Adventure;

[Collection("Static")]
public sealed class LevelWinnabilityTests : IDisposable
{
    readonly ScratchDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The upper bound of tries per level: the search stops at the first win, so only a level that
    /// is never won costs all 100 games.
    /// </summary>
    const int Seeds = 100;

    [Fact]
    public void The_bot_wins_every_authored_level_with_one_of_the_fixed_seeds()
    {
        // Both settings are static and outlive the test, so their values are kept here for the
        // finally block.
        var log = (Log.WriteToConsole, Log.KeepInMemory);
        Log.WriteToConsole = false;
        Log.KeepInMemory = false;
        try
        {
            var levels = LevelLoader.LoadAll(Path.Combine(ContentPaths.Root, "levels"));
            var config = ShapeAlgorithmConfigLoader.Load(ShapeAlgorithmConfigFiles.PathOf(ShapeAlgorithmConfigFiles.AdventureTarget1), ShapeTemplates.All);
            var sim = new AdventureLevelSimulator(config, maxPlacements: 1000);
            var never = new List<string>();
            for (var i = 0; i < levels.Count; i++)
            {
                var won = false;
                for (var seed = 1; seed <= Seeds && !won; seed++)
                    won = sim.Play(levels[i], seed).Won;
                // Collected instead of asserted at once, so one run names all the failing levels,
                // counted from 1.
                if (!won)
                    never.Add($"{i + 1} {levels[i].Name}");
            }
            Assert.True(never.Count == 0, $"never won in {Seeds} seeds: {string.Join(", ", never)}");
        }
        finally
        {
            (Log.WriteToConsole, Log.KeepInMemory) = log;
        }
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(500, false)]
    public void The_simulator_counts_the_gems_of_a_clear_against_the_goal(int wanted, bool won)
    {
        Log.KeepInMemory = false;
        try
        {
            var config = ShapeAlgorithmConfigLoader.Load(ShapeAlgorithmConfigFiles.PathOf(ShapeAlgorithmConfigFiles.AdventureTarget1), ShapeTemplates.All);
            var sim = new AdventureLevelSimulator(config, maxPlacements: 50);
            var level = new LevelData { Name = "Row of gems" };
            level.Goals.Add(new LevelGoalData { GoalType = LevelGoalType.Piece, TargetPiece = TileType.Gem_Red, TargetCount = wanted });
            for (var r = 0; r < 8; r++)
                level.LevelGrid.Grid.Rows.Add(new CellRowGridEnum { Cells = [.. Enumerable.Repeat(r == 7 ? TileType.Gem_Red : TileType.Empty, 8)] });
            // Opens a gap in the full row: 8 - 1 = 7 gems stay, just the goal of the winning case,
            // and the row needs a placement to complete it.
            level.LevelGrid.Grid.Rows[7].Cells[7] = TileType.Empty;

            var result = sim.Play(level, seed: 3);

            Assert.Equal(won, result.Won);
            // Seven gems lie in the bottom row: the clear that completes it wins at once.
            if (won)
                Assert.Equal(1, result.LinesCleared);
            else
                Assert.True(result.Capped, "a goal of 500 gems cannot be met in 50 placements");
        }
        finally
        {
            Log.KeepInMemory = true;
        }
    }

    [Fact]
    public void A_level_that_cannot_be_won_is_reported_as_lost_every_time()
    {
        Log.KeepInMemory = false;
        try
        {
            var config = ShapeAlgorithmConfigLoader.Load(ShapeAlgorithmConfigFiles.PathOf(ShapeAlgorithmConfigFiles.AdventureTarget1), ShapeTemplates.All);
            var sim = new AdventureLevelSimulator(config, maxPlacements: 300);
            // A checkerboard of every cell but the corner leaves room for single tiles only, and asks for more gems than ever come.
            var level = new LevelData { Name = "Walled" };
            level.Goals.Add(new LevelGoalData { GoalType = LevelGoalType.Piece, TargetPiece = TileType.Gem_Red, TargetCount = 500 });
            // Cells with an even r + c are filled, so (0, 0) is blue and (0, 1) is empty, and no
            // two empty cells share an edge.
            for (var r = 0; r < 8; r++)
                level.LevelGrid.Grid.Rows.Add(new CellRowGridEnum { Cells = [.. Enumerable.Range(0, 8).Select(c => (r + c) % 2 == 0 ? TileType.Blue : TileType.Empty)] });

            var results = Enumerable.Range(1, 20).Select(seed => sim.Play(level, seed)).ToList();

            Assert.All(results, r => Assert.False(r.Won));
            // Without a placement in at least one game, the losses could all come from first trays
            // that never fitted.
            Assert.Contains(results, r => r.Placements > 0);
        }
        finally
        {
            Log.KeepInMemory = true;
        }
    }
}
