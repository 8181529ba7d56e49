using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Flow;

/// <summary>Making the shapes of a new tray: the generator's view of the scene, and the tray choice.</summary>
public sealed partial class SceneController : IShapeGenerationContext
{
    // Authored generator configurations.
    internal ShapeAlgorithmConfig? _shapeAlgorithmConfig_Target1;
    internal ShapeAlgorithmConfig? _shapeAlgorithmConfig_Target2;
    internal ShapeAlgorithmConfig? _shapeAlgorithmConfig_Target3;
    internal ShapeAlgorithmConfig? _adventureShapeAlgorithmConfig_Target1;

    ShapeAlgorithmConfig? _selectedShapeAlgorithmConfig;

    /// <summary>The generator's copy of the board, refreshed by <see cref="UpdateTable"/>.</summary>
    public Table table = new();

    /// <summary>Gem kinds the open level goals still want (the adventure fills it; empty in the classic game).</summary>
    internal readonly List<TileType> _currentTargetGems = [];

    internal bool _isScoreLevel;

    public ShapeAlgorithmConfig? SelectedShapeAlgorithmConfig => _selectedShapeAlgorithmConfig;

    /// <summary>The score the generator was given for the last tray it chose (the adventure adds the level's start score).</summary>
    public int LastTrayScore { get; private set; }

    /// <summary>The board's filled share as the generator sees it.</summary>
    public float TablePertange => table.GetPercentageOfFilledTiles();

    /// <summary>The configuration of the mode; the classic one follows the player's test group.</summary>
    public void SelectShapeAlgorithmConfig(int testTargetGroup) =>
        _selectedShapeAlgorithmConfig = _mode.ChooseGeneratorConfig(GeneratorConfigs, testTargetGroup);

    GeneratorConfigs GeneratorConfigs => new(_shapeAlgorithmConfig_Target1, _shapeAlgorithmConfig_Target2, _shapeAlgorithmConfig_Target3, _adventureShapeAlgorithmConfig_Target1);

    /// <summary>Copies the board into the generator's table, cell by cell over the fixed 8 by 8.</summary>
    public void UpdateTable()
    {
        for (var x = 0; x < 8; x++)
            for (var y = 0; y < 8; y++)
                table.Set(x, y, _grid.GetTileHolderByIndex(new BoardIndex(x, y))?.CurrentTile is not null);
        table.Recalculate();
    }

    /// <summary>Three new shapes in tray order: from the revive set, or chosen by the generator for the board.</summary>
    public List<Shape> CalculateNextShapes(bool isReviveMode)
    {
        var result = new List<Shape>(ShapeSet.MaxNumOfShapes);
        if (isReviveMode)
        {
            // Three different templates first, then their three colours: that order of draws is what
            // a seed replays.
            var pool = new List<ShapeTemplate>(_reviveShapeTemplates);
            var picked = new List<ShapeTemplate>(ShapeSet.MaxNumOfShapes);
            for (var i = 0; i < ShapeSet.MaxNumOfShapes && pool.Count > 0; i++)
            {
                var k = Rng.Gameplay.Range(0, pool.Count);
                picked.Add(pool[k]);
                pool.RemoveAt(k);
            }
            Span<TileType> colors = stackalloc TileType[ShapeSet.MaxNumOfShapes];
            for (var i = 0; i < picked.Count; i++)
                colors[i] = Tile.GetRandomTileType();
            for (var i = 0; i < picked.Count; i++)
                result.Add(CreateShape(picked[i], colors[i]));
        }
        else
        {
            // In the adventure the level's start score raises the generator's difficulty.
            var score = ScoreManager.CurrentScore + AdventureGeneratorScoreOffset();
            LastTrayScore = score;
            var kinds = ShapeSetAlgorithm.GetBestShapesForTable(ref table, score);
            foreach (var kind in kinds)
            {
                var template = FindShapeTemplate(kind);
                if (template is not null)
                    result.Add(CreateShape(template, Tile.GetRandomTileType()));
            }
        }
        RefreshLevelWants();
        AddGemsInShapes(result);
        return result;
    }

    /// <summary>Puts wanted gems into consecutive tray slots from a random one; adventure gem levels only.</summary>
    public void AddGemsInShapes(List<Shape> shapes)
    {
        if (!_mode.PlaysLevels || _isScoreLevel || shapes.Count == 0)
            return;
        var wanted = _currentTargetGems;
        var n = wanted.Count;
        if (n == 0)
            return;
        var count = Rng.Gameplay.Range(Math.Min(n, 4) - 1, 4);
        var start = Rng.Gameplay.Range(0, shapes.Count);
        for (var i = 0; i < count; i++)
        {
            var shape = shapes[(start + i) % shapes.Count];
            shape.ChangeTileType(wanted[Rng.Gameplay.Range(0, n)]);
        }
    }
}
