using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Host;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;

namespace Octoblock.Benchmarks;

/// <summary>
/// The set-up every benchmark shares: a process as fresh as a new one with the log quiet, a data folder
/// of the benchmark's own, and for the frame benchmarks the board scene in the headless host, dealt from
/// the same seed, so that what they measure stays comparable from one benchmark to the next.
/// </summary>
internal sealed class BenchFixture
{
    string? _dir;

    public HeadlessHost Host { get; private set; } = null!;

    /// <summary>A fresh process that writes no log: enough for a benchmark that touches no saves.</summary>
    public static void QuietProcess()
    {
        GameProcess.Reset();
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        Log.KeepInMemory = false;
    }

    /// <summary>
    /// A fresh process saving into the fixture's folder; called again, the folder is the same one, so a
    /// benchmark may rebuild before every iteration.
    /// </summary>
    public void Start(bool backgroundWriter = false)
    {
        QuietProcess();
        _dir ??= Directory.CreateTempSubdirectory("octoblock-bench-").FullName;
        DataPaths.SetOverride(_dir);
        SaveWriter.UseBackgroundWriter(backgroundWriter);
    }

    /// <summary><see cref="Start"/>, then the board scene loaded without a game started, and one frame stepped.</summary>
    public HeadlessHost StartBoardScene(bool backgroundWriter = false)
    {
        Start(backgroundWriter);
        Rng.Seed(7);
        Host = new HeadlessHost();
        Host.LoadScene(() => GameScene.Build(new GameOptions(), autoStart: false));
        Host.Step();
        return Host;
    }

    /// <summary>A mid-game board: two rows one cell short of full (the gap at column 5), and a scatter of tiles.</summary>
    public static void LayMidGameBoard()
    {
        var sc = SceneController.instance!;
        var board = Grid.instance!;
        for (var x = 0; x < 8; x++)
        {
            if (x != 5)
            {
                Place(sc, board, x, 0, TileType.Red);
                Place(sc, board, x, 1, TileType.Blue);
            }
            if (x % 3 == 0)
                Place(sc, board, x, 4 + x % 2, TileType.Green);
        }
    }

    public static void Place(SceneController sc, Grid board, int x, int y, TileType type)
    {
        var tile = sc.baseTileTemplate!.Instantiate(null, new Vector3(x, y, 0f));
        tile.Init(type);
        board.TryAbsorbPresetTile(tile);
    }

    /// <summary>Pending saves out, the process state put back, and the folder gone.</summary>
    public void Stop()
    {
        GameProcess.Reset();
        if (_dir is null)
            return;
        Directory.Delete(_dir, recursive: true);
        _dir = null;
    }
}
