using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;

namespace Octoblock.Benchmarks;

/// <summary>
/// One full placement cycle of a classic game: the board absorbs a tray's last shape, the controller
/// refills the tray from the generator (occupancy table, best-fit search, three new shapes), tests the
/// fit and writes the saved game (board, tray, counters) to the integer file. Each iteration starts
/// from the same mid-game board with a one-shape tray, so every cycle does the same work.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 10, iterationCount: 60, invocationCount: 1)]
public class PlacementCycleBenchmarks
{
    readonly BenchFixture _fixture = new();
    HeadlessHost _host = null!;
    SceneController _sc = null!;
    Grid _board = null!;
    Shape _shape = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = _fixture.StartBoardScene();
        _sc = SceneController.instance!;
        _board = Grid.instance!;
    }

    [IterationSetup]
    public void Prepare()
    {
        foreach (var holder in _board.TileHolders)
        {
            if (holder.CurrentTile is { } tile)
            {
                holder.SetCurrentTile(null);
                GameObject.Destroy(tile.GameObject);
            }
        }
        // The generator has real work on it.
        BenchFixture.LayMidGameBoard();
        _shape = _sc.CreateShape(ShapeName.Line2_V, TileType.Yellow);
        _sc.CreateShapeSetWith([_shape]);
        _host.StepSeconds(0.6f);
        _sc.UpdateTable();
    }

    [GlobalCleanup]
    public void Cleanup() => _fixture.Stop();

    /// <summary>The shape completes both short rows; the tray is then empty and refilled.</summary>
    [Benchmark]
    public bool PlaceLastShapeOfTray()
    {
        _shape.Transform.Position = new Vector3(5f, 0f, 0f);
        return _board.TryAbsorbShape(_shape, new BoardIndex(5, 0));
    }
}
