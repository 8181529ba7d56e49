using System.Globalization;
using Octoblock.Game.Model;
using Octoblock.Game.Services;

namespace Octoblock.Game.Board;

/// <summary>The board's cells in the data store: one integer key per cell, by the mode's prefix.</summary>
public sealed partial class Grid
{
    public const string CellKeyPrefixNormal = "TH_";
    public const string CellKeyPrefixAdventure = "THA_";

    // Built once per board and prefix: a placement writes all 64 without making strings.
    string[]? _cellKeys;
    string? _cellKeysPrefix;

    /// <summary>Prefix, x, then y times the board's width, with no separator: (3, 2) is TH_316.</summary>
    public string GetIOKeyForTileHolder(BoardIndex index)
    {
        var prefix = Mode.CellKeyPrefix;
        if (index.x < 0 || index.y < 0 || index.x >= _size.x || index.y >= _size.y)
            return MakeCellKey(prefix, index);
        var keys = _cellKeys;
        if (keys is null || keys.Length != _size.x * _size.y || !string.Equals(prefix, _cellKeysPrefix, StringComparison.Ordinal))
        {
            keys = _cellKeys = new string[_size.x * _size.y];
            _cellKeysPrefix = prefix;
            for (var y = 0; y < _size.y; y++)
                for (var x = 0; x < _size.x; x++)
                    keys[x + y * _size.x] = MakeCellKey(prefix, new BoardIndex(x, y));
        }
        return keys[index.x + index.y * _size.x];
    }

    string MakeCellKey(string prefix, BoardIndex index) =>
        prefix + index.x.ToString(CultureInfo.InvariantCulture) + (index.y * _size.x).ToString(CultureInfo.InvariantCulture);

    public int Get_TileHolder(BoardIndex index, int defaultVal) => DataManager.GetInt(GetIOKeyForTileHolder(index), defaultVal);

    public void Set_TileHolder(BoardIndex index, int tileType, bool save) => DataManager.SetInt(GetIOKeyForTileHolder(index), tileType, save);
}
