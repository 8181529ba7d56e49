using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;

namespace Octoblock.Benchmarks;

/// <summary>
/// One engine frame of the board scene in the headless host: at rest (a mid-game board, a tray, the
/// HUD), and while a shape is dragged over the board, when every frame moves it and redraws the
/// landing preview and the line highlights from scratch. Both must allocate nothing. Saves are durable
/// and written by the background writer, as in the desktop host.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoardFrameBenchmarks
{
    readonly BenchFixture _fixture = new();
    HeadlessHost _host = null!;
    Vector2 _a;
    Vector2 _b;
    bool _flip;

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void SetupSteady() => Build(drag: false);

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetupDrag() => Build(drag: true);

    internal void Build(bool drag)
    {
        _host = _fixture.StartBoardScene(backgroundWriter: true);
        var sc = SceneController.instance!;
        var board = Grid.instance!;
        BenchFixture.LayMidGameBoard();
        var tray = new List<Shape>
        {
            sc.CreateShape(ShapeName.Line2_V, TileType.Yellow),
            sc.CreateShape(ShapeName.T_B, TileType.Pink),
            sc.CreateShape(ShapeName.Sq2x2, TileType.Orange),
        };
        sc.CreateShapeSetWith(tray);
        _host.StepSeconds(1f);
        if (drag)
        {
            var shape = tray[0];
            _host.PressAtWorld(shape.Tiles[0].Transform.Position);
            // Two pointer spots, one over the gap that completes both rows, one over open cells.
            _a = _host.WorldToScreen(new Vector3(5 - 0.5f + 0.5f, -1f, 0f));
            _b = _host.WorldToScreen(new Vector3(2f, 4f, 0f));
            _host.MovePointer(_a);
            _host.StepSeconds(0.5f);
            var grab = _host.Runtime.FindObjectOfType<ShapesGrabController>()!;
            if (!grab.IsGrabbingTile || !board.TileHolders.Exists(h => h.IsPossibleMatchShown))
                throw new InvalidOperationException("The drag set-up holds no shape over a completable line.");
        }
        // Warm every path the frame takes, so the measured frames are steady ones.
        for (var i = 0; i < 120; i++)
            Frame(drag);
        // The set-up's own saves are not the measured frame's.
        SaveWriter.Drain();
    }

    /// <summary>Lets go of the dragged shape over the gap of the two almost full rows: both clear.</summary>
    internal void Release()
    {
        // The warm-up's last move may have left the shape over open cells.
        _host.MovePointer(_a);
        _host.ReleasePointer();
        _host.Step();
    }

    void Frame(bool drag)
    {
        if (drag)
        {
            _flip = !_flip;
            _host.MovePointer(_flip ? _a : _b);
        }
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _fixture.Stop();

    [Benchmark]
    public void SteadyFrame() => Frame(drag: false);

    [Benchmark]
    public void DragFrame() => Frame(drag: true);
}

/// <summary>
/// The frame in which a dragged shape is let go and clears two rows: the placement, the score, the new
/// best, the saves and the clear's effects all start in it. Each measured frame gets a freshly built
/// board, so the baseline is a drag frame measured the same way (one frame right after the build).
/// With the background writer off the frame also does the disk work itself, as the game did before.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
[IterationCount(60)]
public class ReleaseFrameBenchmarks
{
    readonly BoardFrameBenchmarks _board = new();

    [Params(true, false)]
    public bool BackgroundWriter { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _board.Build(drag: true);
        SaveWriter.UseBackgroundWriter(BackgroundWriter);
    }

    [IterationCleanup]
    public void AfterFrame() => SaveWriter.Drain();

    [GlobalCleanup]
    public void Cleanup() => _board.Cleanup();

    [Benchmark(Baseline = true)]
    public void DragFrameAfterBuild() => _board.DragFrame();

    [Benchmark]
    public void ClearingReleaseFrame() => _board.Release();
}
