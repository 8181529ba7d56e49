using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Board;

/// <summary>A placeable group of tiles of one kind: in the tray at half size, dragged at full size.</summary>
public sealed class Shape : Component
{
    public const float SmallScaleCoef = 0.5f;
    const float MoveTweenTime = 0.12f;

    /// <summary>The authored footprint, read by the generator.</summary>
    public List<BoardIndex> indexOffsets = [];

    internal Transform? _grabHandleRoot;

    /// <summary>The handle drawn under a tray shape to grab it by.</summary>
    internal Transform? GrabHandle => _grabHandleRoot;
    internal ShapeGrabHandle? _grabHandle;
    internal ShapeName _shapeName;
    internal float _scaleTweenTime = 0.12f;

    readonly List<IndexTilePair> _indexTilePairs = [];
    int _indexMinX = int.MaxValue;
    int _indexMaxX = int.MinValue;
    int _indexMinY = int.MaxValue;
    int _indexMaxY = int.MinValue;
    BoardIndex _size;
    Vector3 _length;
    readonly List<Tile> _tiles = [];
    BoardIndex _maxIndexOffset;
    bool _wasActivated;
    bool _isAbsorbed;
    Tween? _scaleTween;
    Tween? _moveTween;
    Action? _lowerTiles;

    public List<IndexTilePair> IndexTilePairs => _indexTilePairs;
    public BoardIndex Size => _size;
    public Vector3 Length => _length;
    public Vector3 HalfLength => _length * 0.5f;
    public ShapeName ShapeName => _shapeName;
    public List<Tile> Tiles => _tiles;
    public bool IsAbsorbed => _isAbsorbed;

    protected override void Awake()
    {
        _grabHandle?.SetOwner(this);
        _tiles.Clear();
        GameObject.GetComponentsInChildren(_tiles);
        _indexTilePairs.Clear();
        var origin = Transform.Position;
        foreach (var tile in _tiles)
            _indexTilePairs.Add(new IndexTilePair(Grid.GetIndexByPos(tile.Transform.Position - origin), tile));
        foreach (var pair in _indexTilePairs)
        {
            var o = pair.index;
            _indexMinX = Math.Min(_indexMinX, o.x);
            _indexMaxX = Math.Max(_indexMaxX, o.x);
            _indexMinY = Math.Min(_indexMinY, o.y);
            _indexMaxY = Math.Max(_indexMaxY, o.y);
            if (pair.tile._txtIndex is { } label)
                label.Text = $"({o.x}, {o.y})";
        }
        _size = _indexTilePairs.Count == 0
            ? BoardIndex.Zero
            : new BoardIndex(_indexMaxX - _indexMinX + 1, _indexMaxY - _indexMinY + 1);
        _length = new Vector3(_size.x, _size.y, 0f);
        if (_grabHandleRoot is not null)
        {
            _grabHandleRoot.LocalPosition = new Vector3(_length.X / 2f - 2.5f, _length.Y / 2f - 2.5f, -2.5f);
            _grabHandleRoot.LocalScale = new Vector3(5f);
        }
    }

    protected override void OnEnable()
    {
        if (_wasActivated)
            return;
        _wasActivated = true;
        Rescale(false, true);
    }

    /// <summary>Gives the whole shape one colour.</summary>
    public void InitTiles(TileType tileType)
    {
        foreach (var tile in _tiles)
            tile.Init(tileType);
    }

    /// <summary>Turns one tile, drawn at random, into <paramref name="targetType"/> (a gem for a level goal).</summary>
    public void ChangeTileType(TileType targetType)
    {
        if (_tiles.Count == 0)
            return;
        _tiles[Rng.Gameplay.Range(0, _tiles.Count)].Init(targetType);
    }

    /// <summary>Full size or tray size, at once or animated.</summary>
    public void Rescale(bool big, bool instant)
    {
        var s = new Vector3(big ? 1f : SmallScaleCoef);
        _scaleTween?.Kill();
        _scaleTween = null;
        if (instant)
            Transform.LocalScale = s;
        else
            _scaleTween = Tweens.Scale(Transform, s, _scaleTweenTime, Ease.OutQuad);
    }

    public void MoveToPos(Vector3 pos)
    {
        _moveTween?.Kill();
        _moveTween = Tweens.Move(Transform, pos, MoveTweenTime, Ease.OutQuad);
    }

    /// <summary>
    /// Slides back to the tray slot at <paramref name="pos"/>; the tiles keep their raised drawing order
    /// until they arrive, so they pass over the board's tiles instead of under their rings.
    /// </summary>
    public void ReturnToPos(Vector3 pos)
    {
        MoveToPos(pos);
        _moveTween!.OnComplete(_lowerTiles ??= () => SetAllTilesIsBeingGrabbed(false));
    }

    /// <summary>Ends a slide back at once, so a shape grabbed mid-slide starts from its slot.</summary>
    public void FinishMove()
    {
        _moveTween?.Kill(complete: true);
        _moveTween = null;
    }

    /// <summary>A small pop when the tray brings the shape in.</summary>
    public void PlayIncomeAnimation()
    {
        _scaleTween?.Kill();
        Transform.LocalScale = new Vector3(SmallScaleCoef * 0.35f);
        _scaleTween = Tweens.Scale(Transform, new Vector3(SmallScaleCoef), 0.22f, Ease.OutBack);
    }

    /// <summary>The shape can no longer be touched; it stays as the parent of its tiles.</summary>
    public void SetAbsorbed()
    {
        _isAbsorbed = true;
        _grabHandleRoot?.GameObject.SetActive(false);
    }

    public void SetAllTilesIsBeingGrabbed(bool isBeingGrabbed)
    {
        foreach (var pair in _indexTilePairs)
            pair.tile.SetIsBeingGrabbed(isBeingGrabbed);
    }

    public void DeactivateAllTilesTempColor()
    {
        foreach (var pair in _indexTilePairs)
            pair.tile.DeactivateTempColor();
    }

    public void SetAreAllTilesShadowActive(bool areActive)
    {
        foreach (var tile in _tiles)
            tile.SetShadowIsActive(areActive);
    }

    /// <summary>Largest x and y over <see cref="indexOffsets"/>; recomputed while the cache holds (0, 0).</summary>
    public BoardIndex GetMaxOffset()
    {
        if (_maxIndexOffset == BoardIndex.Zero)
        {
            int mx = 0, my = 0;
            foreach (var o in indexOffsets)
            {
                mx = Math.Max(mx, o.x);
                my = Math.Max(my, o.y);
            }
            _maxIndexOffset = new BoardIndex(mx, my);
        }
        return _maxIndexOffset;
    }

    // A placed shape whose last tile was collected has nothing left to hold: let it go too.
    internal void OnTileDestroyed(Tile tile)
    {
        _tiles.Remove(tile);
        if (_isAbsorbed && _tiles.Count == 0 && !GameObject.IsDestroyed)
            GameObject.Destroy(GameObject);
    }
}
