using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>Making the shapes of a new tray.</summary>
public sealed partial class SceneController
{
    /// <summary>Gem kinds the open level goals still want (the adventure fills it; empty in the classic game).</summary>
    internal readonly List<TileType> _currentTargetGems = [];

    internal bool _isScoreLevel;

    /// <summary>Three new shapes in tray order: from the revive set, or chosen for the board.</summary>
    public List<Shape> CalculateNextShapes(bool isReviveMode)
    {
        var result = new List<Shape>(ShapeSet.MaxNumOfShapes);
        if (isReviveMode)
        {
            var pool = new List<ShapeTemplate>(_reviveShapeTemplates);
            for (var i = 0; i < ShapeSet.MaxNumOfShapes && pool.Count > 0; i++)
            {
                var k = Rng.Range(0, pool.Count);
                result.Add(CreateShape(pool[k], Tile.GetRandomTileType()));
                pool.RemoveAt(k);
            }
        }
        else
        {
            // Until the generator is wired in, a tray is three kinds drawn at random.
            for (var i = 0; i < ShapeSet.MaxNumOfShapes && _shapeTemplates.Count > 0; i++)
                result.Add(CreateShape(_shapeTemplates[Rng.Range(0, _shapeTemplates.Count)], Tile.GetRandomTileType()));
        }
        AddGemsInShapes(result);
        return result;
    }

    /// <summary>Puts wanted gems into consecutive tray slots from a random one; adventure gem levels only.</summary>
    public void AddGemsInShapes(List<Shape> shapes)
    {
        if (IsNormalMode || _isScoreLevel || shapes.Count == 0)
            return;
        var wanted = _currentTargetGems;
        var n = wanted.Count;
        if (n == 0)
            return;
        var count = Rng.Range(Math.Min(n, 4) - 1, 4);
        var start = Rng.Range(0, shapes.Count);
        for (var i = 0; i < count; i++)
        {
            var shape = shapes[(start + i) % shapes.Count];
            shape.ChangeTileType(wanted[Rng.Range(0, n)]);
        }
    }
}
