using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;

namespace Octoblock.Benchmarks;

/// <summary>
/// The frame that lets go of a held shape and clears a row and a column, against a drag frame measured
/// the same way: one scene for the whole run, and before each measured frame the same position laid
/// anew (row 0 and column 5 one cell short, a vertical domino held over the gap), with the last clear's
/// effects and popups played out, so the frame is a steady one (warm code and caches; the clear's
/// effects are still made new each time). Saves go to the background writer, as in the desktop host.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
[IterationCount(150)]
public class ClearingFrameBenchmarks
{
    readonly BenchFixture _fixture = new();
    HeadlessHost _host = null!;
    Vector2 _overGap;
    Vector2 _overOpen;

    [GlobalSetup]
    public void Build()
    {
        _host = _fixture.StartBoardScene(backgroundWriter: true);
        // The pointer sits a cell below the held shape's lowest row.
        _overGap = _host.WorldToScreen(new Vector3(5f, -1f, 0f));
        _overOpen = _host.WorldToScreen(new Vector3(2f, 3f, 0f));
        // A few clears first, so every cache and list the clear uses has grown once.
        for (var i = 0; i < 4; i++)
        {
            LayOut();
            ReleaseFrame();
            if (!Grid.instance!.WasLastAbsorbedShapeAMatch)
                throw new InvalidOperationException("The release cleared nothing.");
        }
    }

    /// <summary>
    /// The position before the release: the last clear played out, the board emptied and laid again,
    /// a new tray, the domino held over the gap and dragged about for a while.
    /// </summary>
    [IterationSetup]
    public void LayOut()
    {
        _host.ReleasePointer();
        _host.StepSeconds(3f);
        var sc = SceneController.instance!;
        var board = Grid.instance!;
        foreach (var holder in board.TileHolders)
        {
            if (holder.CurrentTile is { } old)
            {
                GameObject.Destroy(old.GameObject);
                holder.SetCurrentTile(null);
            }
        }
        board.ResetCombo();
        for (var i = 0; i < 8; i++)
        {
            if (i != 5)
                BenchFixture.Place(sc, board, i, 0, TileType.Red);
            if (i >= 2)
                BenchFixture.Place(sc, board, 5, i, TileType.Blue);
        }
        BenchFixture.Place(sc, board, 1, 3, TileType.Green);
        BenchFixture.Place(sc, board, 3, 6, TileType.Green);
        var tray = new List<Shape>
        {
            sc.CreateShape(ShapeName.Line2_V, TileType.Yellow),
            sc.CreateShape(ShapeName.T_B, TileType.Pink),
            sc.CreateShape(ShapeName.Sq2x2, TileType.Orange),
        };
        sc.CreateShapeSetWith(tray);
        _host.StepSeconds(1f);
        _host.PressAtWorld(tray[0].Tiles[0].Transform.Position);
        _host.MovePointer(_overGap);
        _host.StepSeconds(0.5f);
        _flip = false;
        for (var i = 0; i < 30; i++)
            DragFrame();
        if (!board.TileHolders.Exists(h => h.IsPossibleMatchShown))
            throw new InvalidOperationException("The held shape is not over the gap of the row and the column.");
        SaveWriter.Drain();
    }

    bool _flip;

    /// <summary>Moves the held shape between the gap and open cells; an even count of calls ends over the gap.</summary>
    [Benchmark(Baseline = true)]
    public void DragFrame()
    {
        _flip = !_flip;
        _host.MovePointer(_flip ? _overOpen : _overGap);
        _host.Step();
    }

    /// <summary>Lets go over the gap: the domino lands and row 0 and column 5 clear.</summary>
    [Benchmark]
    public void ReleaseFrame()
    {
        _host.MovePointer(_overGap);
        _host.ReleasePointer();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SaveWriter.Drain();
        _fixture.Stop();
    }
}
