using System.Numerics;
using BenchmarkDotNet.Attributes;
using Octoblock.Engine;
using Octoblock.Game;
using Octoblock.Headless;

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
    string _dir = "";
    HeadlessHost _host = null!;
    SceneController _sc = null!;
    Grid _board = null!;
    Shape _shape = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        Log.KeepInMemory = false;
        _dir = Directory.CreateTempSubdirectory("octoblock-bench-").FullName;
        DataPaths.SetOverride(_dir);
        DataManager.ResetForNewProcess();
        ScoreManager.ResetForNewProcess();
        Rng.Seed(7);
        _host = new HeadlessHost();
        _host.LoadScene(() => GameScene.Build(new GameOptions(), autoStart: false));
        _host.Step();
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
        // Two rows one cell short, and a scatter: the generator has real work.
        for (var x = 0; x < 8; x++)
        {
            if (x != 5)
            {
                Place(x, 0, TileType.Red);
                Place(x, 1, TileType.Blue);
            }
            if (x % 3 == 0)
                Place(x, 4 + x % 2, TileType.Green);
        }
        _shape = _sc.CreateShape(ShapeName.Line2_V, TileType.Yellow);
        _sc.CreateShapeSetWith([_shape]);
        _host.StepSeconds(0.6f);
        _sc.UpdateTable();
    }

    void Place(int x, int y, TileType type)
    {
        var tile = _sc.baseTileTemplate!.Instantiate(null, new Vector3(x, y, 0f));
        tile.Init(type);
        _board.TryAbsorbPresetTile(tile);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataManager.ResetForNewProcess();
        DataPaths.SetOverride(null);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The shape completes both short rows; the tray is then empty and refilled.</summary>
    [Benchmark]
    public bool PlaceLastShapeOfTray()
    {
        _shape.Transform.Position = new Vector3(5f, 0f, 0f);
        return _board.TryAbsorbShape(_shape, new BoardIndex(5, 0));
    }
}
