using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Generation;
using Octoblock.Game.Model;

namespace Octoblock.Game.Dev;

/// <summary>The showcase (<c>--showcase</c>): every tile type lying on the board, and a tray, in the real scene.</summary>
public sealed class BoardShowcase : Component
{
    // Handed in by the scene, which leaves its game unstarted for the showcase.
    internal SceneController? _game;
    internal Grid? _board;
    internal Template<Tile>? _tiles;

    protected override void Start()
    {
        ShapeSetAlgorithm.InitPart3x3Lists();
        ScoreManager.LoadValues();
        if (_game is null || _board is null || _tiles is null)
            return;
        // The art showcase's board, which holds every type at least once.
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var type = ArtShowcase.TypeAt(x, y);
                if (type == TileType.Empty)
                    continue;
                var tile = _tiles.Instantiate(null, new Vector3(x, y, 0f));
                tile.Init(type);
                _board.TryAbsorbPresetTile(tile);
            }
        }
        _game.CreateShapeSetWith(
        [
            _game.CreateShape(ShapeName.T_B, TileType.Blue),
            _game.CreateShape(ShapeName.Sq2x2, TileType.Pink),
            _game.CreateShape(ShapeName.L_H_LB, TileType.Green),
        ]);
    }
}
