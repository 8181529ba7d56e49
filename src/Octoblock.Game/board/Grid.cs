using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;

namespace Octoblock.Game.Board;

/// <summary>
/// The 8 × 8 board: one holder per cell, the tile in each, position-to-index conversion, shape
/// validation and full-line questions. Placing and clearing are in Grid.Lines.cs.
/// </summary>
public sealed partial class Grid : Component
{
    static Grid? _instance;

    internal static void ResetForNewProcess() => _instance = null;

    public const float TileLength = 1f;
    public const int ScorePerLineMatch = LineClearRules.ScorePerLineMatch;
    public const int ComboMaxRemainingChances = LineClearRules.ComboMaxRemainingChances;

    // Authored in the scene.
    internal Template<LineMatchEffect>? lineMatchEffectTemplate;
    internal Template<LineMatchScore>? lineMatchScoreTemplate;
    internal Template<ComboPopup>? comboPopupTemplate;
    internal Template<BigClearEffect>? bigClearEffectTemplate;
    internal GameObject? _gridBG;
    internal GameObject? _gridTile;

    /// <summary>The board's panel and its empty cells: both hide while the mode selection covers the board.</summary>
    internal GameObject? Panel => _gridBG;
    internal GameObject? EmptyCells => _gridTile;
    internal float _shapeAbsorbMoveTweenDuration = 0.12f;
    internal float _tileCollectDelayBetween = 0.06f;
    internal float _comboPopupShowDelay = 0.2f;
    internal float _comboPopupDuration = 0.4f;
    internal float _scorePopupDuration = 0.4f;

    BoardIndex _size;
    readonly List<TileHolder> _tileHolders = [];
    List<BoardIndex> _curBannedTileHolders = [];

    // First holder of each index in list order, so look-ups during a drag stay cheap.
    TileHolder?[,] _holderByIndex = new TileHolder?[0, 0];
    readonly List<int> _rowsBuffer = [];
    readonly List<int> _colsBuffer = [];

    /// <summary>
    /// Raised with the collected tiles and the clear's score when lines are cleared. The list is the
    /// board's own and is refilled by the next clear: copy it to keep it.
    /// </summary>
    public event Action<List<Tile>, int>? TilesCollected;

    /// <summary>A placement cleared lines: how many, and the combo multiplier it reached.</summary>
    public event Action<int, int>? LinesCleared;

    public static Grid? instance
    {
        get => Runtime.FindLive(ref _instance, includeInactive: true);
    }

    public List<TileHolder> TileHolders => _tileHolders;
    public BoardIndex Size => _size;
    public List<BoardIndex> BannedTileHolderIndices => _curBannedTileHolders;

    /// <summary>Nearest cell of a world position; ties go to the even integer, z is ignored.</summary>
    public static BoardIndex GetIndexByPos(Vector3 position) =>
        new((int)Math.Round((double)position.X, MidpointRounding.ToEven), (int)Math.Round((double)position.Y, MidpointRounding.ToEven));

    protected override void Awake()
    {
        _instance = this;
        SetUp();
    }

    void SetUp()
    {
        _tileHolders.Clear();
        GameObject.GetComponentsInChildren(_tileHolders);
        var origin = Transform.Position;
        int maxX = int.MinValue, maxY = int.MinValue;
        foreach (var holder in _tileHolders)
        {
            var index = GetIndexByPos(holder.Transform.Position - origin);
            holder.SetIndex(index);
            maxX = Math.Max(maxX, index.x);
            maxY = Math.Max(maxY, index.y);
        }
        _size = _tileHolders.Count == 0 ? BoardIndex.Zero : new BoardIndex(maxX + 1, maxY + 1);
        _holderByIndex = new TileHolder?[Math.Max(_size.x, 0), Math.Max(_size.y, 0)];
        foreach (var holder in _tileHolders)
        {
            var i = holder.Index;
            if (i.x >= 0 && i.y >= 0 && _holderByIndex[i.x, i.y] is null)
                _holderByIndex[i.x, i.y] = holder;
        }
        var tiles = GameObject.GetComponentsInChildren<Tile>();
        foreach (var tile in tiles)
            if (GetTileHolderByIndex(GetIndexByPos(tile.Transform.Position)) is { } holder)
                AbsorbTileByHolder(tile, holder);
    }

    public TileHolder? GetTileHolderByIndex(BoardIndex index)
    {
        if (index.x < 0 || index.y < 0 || index.x >= _holderByIndex.GetLength(0) || index.y >= _holderByIndex.GetLength(1))
            return null;
        return _holderByIndex[index.x, index.y];
    }

    public bool ValidateIndexOnGrid(BoardIndex index, BoardIndex size) =>
        index.x >= 0 && index.y >= 0 && index.x + size.x <= _size.x && index.y + size.y <= _size.y;

    /// <summary>Whether the shape may be placed with its origin cell at <paramref name="index"/>.</summary>
    public bool ValidateShapeOnGrid(Shape shape, BoardIndex index) =>
        index.x is >= 0 and < 8 && index.y is >= 0 and < 8
        && (FittingAnchors(shape) & BoardMask.Bit(index.x, index.y)) != 0;

    public bool DoesShapeFitInAnySpot(Shape shape) => FittingAnchors(shape) != 0;

    /// <summary>Origin cells where the shape fits, as bits x + 8 × y: the same bitboard test the generator and the bot use.</summary>
    public ulong FittingAnchors(Shape shape)
    {
        // The mask's anchors stop at 7 minus the largest offset; a narrower board stops them earlier.
        var size = shape.Size;
        var maxX = size.x - 1 + 8 - Math.Min(_size.x, 8);
        var maxY = size.y - 1 + 8 - Math.Min(_size.y, 8);
        ulong footprint = 0;
        foreach (var pair in shape.IndexTilePairs)
            footprint |= BoardMask.Bit(pair.index.x, pair.index.y);
        return BoardMask.FittingAnchors(GetOccupancyMask() | GetBannedMask(), footprint, maxX, maxY);
    }

    /// <summary>Cells no shape may cover for now (the tutorial's), as bits x + 8 × y.</summary>
    public ulong GetBannedMask()
    {
        ulong mask = 0;
        foreach (var cell in _curBannedTileHolders)
            if (cell.x is >= 0 and < 8 && cell.y is >= 0 and < 8)
                mask |= BoardMask.Bit(cell.x, cell.y);
        return mask;
    }

    /// <summary>Registers the tile in the cell and hides its shadow; the tile is not moved.</summary>
    public void AbsorbTileByHolder(Tile tile, TileHolder holder)
    {
        tile.SetShadowIsActive(false);
        holder.SetCurrentTile(tile);
    }

    /// <summary>Registers a tile that already stands on a cell (saved game, tutorial, level start).</summary>
    public bool TryAbsorbPresetTile(Tile tile)
    {
        var index = GetIndexByPos(tile.Transform.Position);
        if (ValidateIndexOnGrid(index, new BoardIndex(1, 1)) && GetTileHolderByIndex(index) is { } holder)
        {
            AbsorbTileByHolder(tile, holder);
            return true;
        }
        Log.Error("Cannot absorb tile. Tile is not validated on grid.");
        return false;
    }

    public bool IsRowFull(int y)
    {
        for (var x = 0; x < _size.x; x++)
            if (GetTileHolderByIndex(new BoardIndex(x, y))?.CurrentTile is null)
                return false;
        return true;
    }

    public bool IsColFull(int x)
    {
        for (var y = 0; y < _size.y; y++)
            if (GetTileHolderByIndex(new BoardIndex(x, y))?.CurrentTile is null)
                return false;
        return true;
    }

    public List<int> GetFullRows() => FullLines(rows: true);

    public List<int> GetFullCols() => FullLines(rows: false);

    List<int> FullLines(bool rows)
    {
        var full = new List<int>();
        for (var i = 0; i < (rows ? _size.y : _size.x); i++)
            if (rows ? IsRowFull(i) : IsColFull(i))
                full.Add(i);
        return full;
    }

    /// <summary>
    /// Rows the shape would complete, or none when it is not valid at <paramref name="shapeCurPosIndex"/>.
    /// Validity is tested at that index, coverage at the shape's own position. The list is reused by the
    /// next call, so a drag frame allocates nothing.
    /// </summary>
    public List<int>? GetRowsShapeCanFill(Shape shape, BoardIndex shapeCurPosIndex) =>
        LinesShapeCanFill(shape, shapeCurPosIndex, rows: true, _rowsBuffer);

    /// <summary>Columns the shape would complete; see <see cref="GetRowsShapeCanFill"/>.</summary>
    public List<int>? GetColsShapeCanFill(Shape shape, BoardIndex shapeCurPosIndex) =>
        LinesShapeCanFill(shape, shapeCurPosIndex, rows: false, _colsBuffer);

    List<int>? LinesShapeCanFill(Shape shape, BoardIndex shapeCurPosIndex, bool rows, List<int> result)
    {
        if (!ValidateShapeOnGrid(shape, shapeCurPosIndex))
            return null;
        result.Clear();
        var p = GetIndexByPos(shape.Transform.Position);
        var lines = rows ? _size.y : _size.x;
        var along = rows ? _size.x : _size.y;
        for (var line = 0; line < lines; line++)
        {
            var qualifies = true;
            for (var k = 0; k < along && qualifies; k++)
            {
                var cell = rows ? new BoardIndex(k, line) : new BoardIndex(line, k);
                qualifies = GetTileHolderByIndex(cell)?.CurrentTile is not null || ShapeCovers(shape, cell - p);
            }
            if (qualifies)
                result.Add(line);
        }
        return result;
    }

    static bool ShapeCovers(Shape shape, BoardIndex offset)
    {
        foreach (var pair in shape.IndexTilePairs)
            if (pair.index == offset)
                return true;
        return false;
    }

    /// <summary>Bans every cell not in <paramref name="allowedIndices"/> (the tutorial's guided placements).</summary>
    public void SetOnlyAllowedTileHolderIndices(List<BoardIndex> allowedIndices)
    {
        var banned = new List<BoardIndex>();
        foreach (var holder in _tileHolders)
            if (!allowedIndices.Contains(holder.Index))
                banned.Add(holder.Index);
        _curBannedTileHolders = banned;
    }

    /// <summary>Makes the given list the banned list (the list object is shared, not copied).</summary>
    public void SetBannedTileHolderIndices(List<BoardIndex> indices) => _curBannedTileHolders = indices;

    /// <summary>Shows or hides the board's background and cell artwork together.</summary>
    public void SetGridBGState(bool state)
    {
        _gridBG?.SetActive(state);
        _gridTile?.SetActive(state);
    }

    /// <summary>Occupied cells as 64 bits, bit x + 8 × y.</summary>
    public ulong GetOccupancyMask()
    {
        ulong mask = 0;
        for (var y = 0; y < Math.Min(_size.y, 8); y++)
            for (var x = 0; x < Math.Min(_size.x, 8); x++)
                if (GetTileHolderByIndex(new BoardIndex(x, y))?.CurrentTile is not null)
                    mask |= 1UL << (x + 8 * y);
        return mask;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }
}
