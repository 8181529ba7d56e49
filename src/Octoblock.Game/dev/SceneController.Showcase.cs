namespace Octoblock.Game;

/// <summary>The showcase: every tile type lying on the board, and a tray, in the real scene.</summary>
public sealed partial class SceneController
{
    void BuildShowcase()
    {
        if (_grid is null || baseTileTemplate is null)
            return;
        // The art showcase's board, which holds every type at least once.
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var type = ArtShowcase.TypeAt(x, y);
                if (type == TileType.Empty)
                    continue;
                var tile = baseTileTemplate.Instantiate(null, new System.Numerics.Vector3(x, y, 0f));
                tile.Init(type);
                _grid.TryAbsorbPresetTile(tile);
            }
        }
        CreateShapeSetWith(
        [
            CreateShape(ShapeName.T_B, TileType.Blue),
            CreateShape(ShapeName.Sq2x2, TileType.Pink),
            CreateShape(ShapeName.L_H_LB, TileType.Green),
        ]);
    }
}
