using Octoblock.Game.Adventure;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.UI;

namespace Octoblock.Benchmarks;

/// <summary>
/// One engine frame of an adventure level while ten gem icons fly from the board to their goal
/// widgets (moving, turning and scaling every frame). It must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AdventureHudBenchmarks
{
    const int Icons = 10;

    readonly BenchFixture _fixture = new();
    HeadlessHost _host = null!;
    readonly List<CollectibleIM> _flying = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = _fixture.StartBoardScene();
        var sc = SceneController.instance!;
        sc.activeGameMode = GameMode.Adventure;
        var levels = sc.levelManager!;
        var level = new LevelData { Name = "Bench" };
        level.Goals.Add(new LevelGoalData { GoalType = LevelGoalType.Piece, TargetPiece = TileType.Gem_Red, TargetCount = 40 });
        level.Goals.Add(new LevelGoalData { GoalType = LevelGoalType.Piece, TargetPiece = TileType.Gem_Blue, TargetCount = 40 });
        for (var r = 0; r < 8; r++)
            level.LevelGrid.Grid.Rows.Add(new CellRowGridEnum { Cells = [.. Enumerable.Repeat(TileType.Empty, 8)] });
        levels.levels = [level];
        // As the adventure's start does, so the icons are laid out and drawn on the HUD's canvas.
        sc.adventureHud!.ShowMode();
        levels.Init();
        levels.StartLevel();
        _host.StepSeconds(2.5f);
        var hud = sc.adventureHud!;
        for (var i = 0; i < Icons; i++)
        {
            var widget = hud.LevelReqUis[i % 2];
            var icon = widget.CreateCollectAnim(new Vector3(i % 8, i / 8, 0f), Vector3.One, 0.01f * i, updateCount: true)!;
            // A flight slow enough to last every measured frame.
            icon.moveSpeed = 1e-6f;
            icon.Init(widget.GetGemSprite(widget.Type), widget.GetScreenPosition(new Vector3(i % 8, i / 8, 0f)), widget.RectPos, Vector3.One, 0.01f * i);
            _flying.Add(icon);
        }
        for (var i = 0; i < 120; i++)
            _host.Step();
        if (_flying.Count(f => f.GameObject.ActiveSelf) != Icons)
            throw new InvalidOperationException("The icons are not in flight.");
        if (_flying.Any(f => f.CanvasPos == Vector2.Zero))
            throw new InvalidOperationException("The icons are not laid out on the canvas.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_flying.Count(f => f.GameObject.ActiveSelf) != Icons)
            throw new InvalidOperationException("An icon landed during the measurement.");
        _fixture.Stop();
    }

    [Benchmark]
    public void FrameWithTenGemsInFlight() => _host.Step();
}
