namespace Octoblock.Game;

/// <summary>The showcase: every tile type lying on the board, and a tray, in the real scene.</summary>
public sealed partial class SceneController
{
    static readonly string[] ShowcaseRows =
    [
        // Top row first; a digit or letter is a TileType value (a = 10 ... d = 13), '.' an empty cell.
        "........",
        "..0..3..",
        ".01234..",
        "89abcd..",
        "01234567",
        "5.6.7.01",
        "12..3456",
        "7654.210",
    ];

    void BuildShowcase()
    {
        if (_grid is null || baseTileTemplate is null)
            return;
        for (var row = 0; row < ShowcaseRows.Length; row++)
        {
            var y = ShowcaseRows.Length - 1 - row;
            var line = ShowcaseRows[row];
            for (var x = 0; x < line.Length; x++)
            {
                var c = line[x];
                if (c == '.')
                    continue;
                var type = (TileType)(c <= '9' ? c - '0' : c - 'a' + 10);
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
