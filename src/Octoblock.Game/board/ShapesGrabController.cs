using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Audio;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;

namespace Octoblock.Game.Board;

/// <summary>
/// Turns the pointer into the game's one move: pick a shape by its handle, drag it over the board with
/// a landing preview and line highlights, drop it on the board or back into its slot.
/// </summary>
public sealed class ShapesGrabController : Component
{
    public const float InitialLerpTimeMax = 0.2f;
    public const float InitialLerpCoef = 30f;

    Vector3 _currentGrabbibgShapeInitialPosBeforeGrab;
    Shape? _currentGrabbingShape;
    bool _isGrabbingTile;
    float _initialLerpTimer;
    bool _isTouchDown;

    // Keys move a held shape cell by cell; the pointer takes it back with a press.
    const float KeyFollowRate = 28f;
    bool _isKeyHeld;
    BoardIndex _keyCell;

    public Shape? CurrentGrabbingShape => _currentGrabbingShape;
    public bool IsGrabbingTile => _isGrabbingTile;

    /// <summary>The held shape is driven by the keys, not the pointer.</summary>
    public bool IsKeyHeld => _isKeyHeld && _isGrabbingTile;

    /// <summary>The cell the key-held shape's origin is over.</summary>
    public BoardIndex KeyCell => _keyCell;

    /// <summary>A shape was put down on the board (by either hand).</summary>
    public event Action? ShapePlaced;

    static Grid? Board => Grid.instance;

    /// <summary>The game that permits grabs and hears of them, handed in by the scene.</summary>
    internal IBoardHost? _host;

    protected override void Update()
    {
        // A menu coming up sends the held shape back, and so does Escape for the mouse's shape before
        // any menu opens (the keys' shape has its own Escape): nothing is dropped behind a menu.
        if (_isGrabbingTile && _currentGrabbingShape is { } held
            && (IsMenuOpen || (!_isKeyHeld && Input.GetClaimedActionDown(InputAction.Back))))
        {
            Finish(held, tryAbsorb: false);
            return;
        }
        if (CheckInputDown() && !TryGrab())
            return;
        if (CheckInputUp() && !TryRelease())
            return;
        if (_isGrabbingTile && _currentGrabbingShape is not null)
            Drag(_currentGrabbingShape);
    }

    // Press stage; false means the frame step stops here.
    bool TryGrab()
    {
        if (_isGrabbingTile && !_isKeyHeld)
            return false;
        var sc = _host;
        if (sc is null || !sc.CanGrabShapes())
            return false;
        _initialLerpTimer = InitialLerpTimeMax;
        var cam = Camera.main;
        Shape? hitShape = null;
        if (cam is not null && Physics.Raycast(cam.ScreenPointToRay(GetInputScreenPos()), out var hit)
            && hit.GameObject.Tag == ShapeGrabHandle.Tag && hit.GameObject.GetComponent<ShapeGrabHandle>()?.Owner is { } owner)
            hitShape = owner;
        if (_isKeyHeld)
        {
            // The keyboard yields to a press: on its shape the pointer takes it over, elsewhere it goes back.
            if (hitShape == _currentGrabbingShape)
            {
                _isKeyHeld = false;
                return true;
            }
            PutBackByKeys();
        }
        if (hitShape is null)
            return true;
        Pick(hitShape, sc);
        return true;
    }

    void Pick(Shape shape, IBoardHost sc)
    {
        shape.FinishMove();
        _currentGrabbingShape = shape;
        _isGrabbingTile = true;
        _currentGrabbibgShapeInitialPosBeforeGrab = shape.Transform.Position;
        shape.SetAllTilesIsBeingGrabbed(true);
        Lift(shape, true);
        shape.Rescale(true, false);
        sc.SetShapeGrabbed(shape);
        sc.PlayHaptics(HapticsType.ShapeDrag);
        SoundSystem.Play(SoundKeys.TileDrag);
    }

    bool TryRelease()
    {
        if (!_isGrabbingTile || _isKeyHeld || _currentGrabbingShape is not { } shape)
            return false;
        // The easing is for the eye only: a quick flick lands where the player aimed, not where the
        // shape had caught up to.
        if (Camera.main is { } cam)
            shape.Transform.Position = TargetFor(shape, cam.ScreenPointToRay(GetInputScreenPos()).Origin);
        Finish(shape, tryAbsorb: true);
        return true;
    }

    bool IsMenuOpen => _host?.IsSettingsMenuOpen == true;

    void Finish(Shape shape, bool tryAbsorb)
    {
        var board = Board;
        Lift(shape, false);
        var isAbsorbed = tryAbsorb && !IsMenuOpen && board is not null && board.TryAbsorbShape(shape, Grid.GetIndexByPos(shape.Transform.Position));
        if (!isAbsorbed)
        {
            // Lowers its tiles once it is back in the slot.
            // The slot may have moved while the shape was held (the window was resized).
            shape.ReturnToPos(_host?.CurrentShapeSet?.HomeOf(shape) ?? _currentGrabbibgShapeInitialPosBeforeGrab);
            shape.Rescale(false, false);
            shape.SetAreAllTilesShadowActive(true);
            DisableAllTileTempColors();
        }
        else
        {
            shape.SetAllTilesIsBeingGrabbed(false);
        }
        DisableAllShallowTiles();
        DisableAllTileHolderPossibleMatchEffects();
        _currentGrabbingShape = null;
        _isGrabbingTile = false;
        _isKeyHeld = false;
        _host?.SetShapeGrabFinished(shape, isAbsorbed);
        SoundSystem.Play(SoundKeys.TileDrop);
        if (isAbsorbed)
            ShapePlaced?.Invoke();
    }

    /// <summary>Picks a tray shape up for the keys, its origin over <paramref name="cell"/>; false when grabbing is not allowed.</summary>
    public bool TryGrabByKeys(Shape shape, BoardIndex cell)
    {
        var sc = _host;
        if (sc is null || shape.IsAbsorbed || (_isGrabbingTile && !_isKeyHeld) || !sc.CanGrabShapes())
            return false;
        if (_isKeyHeld)
        {
            if (_currentGrabbingShape == shape)
                return true;
            PutBackByKeys();
        }
        Pick(shape, sc);
        _isKeyHeld = true;
        _keyCell = cell;
        return true;
    }

    /// <summary>Moves the key-held shape's origin to <paramref name="cell"/>.</summary>
    public void MoveKeyCell(BoardIndex cell)
    {
        if (IsKeyHeld)
            _keyCell = cell;
    }

    /// <summary>Drops the key-held shape where it stands; a refused drop slides back as with the pointer.</summary>
    public bool DropByKeys()
    {
        if (!IsKeyHeld || _currentGrabbingShape is not { } shape)
            return false;
        shape.Transform.Position = CellPosition(_keyCell);
        Finish(shape, tryAbsorb: true);
        return true;
    }

    /// <summary>Puts the key-held shape back into its slot.</summary>
    public void PutBackByKeys()
    {
        if (IsKeyHeld && _currentGrabbingShape is { } shape)
            Finish(shape, tryAbsorb: false);
    }

    // A held shape is lifted: its tiles a little bigger, over a soft shadow cast down on the board.
    public const float LiftScale = 1.06f;
    static readonly Vector3 LiftShadowOffset = new(0.1f, -0.26f, 0f);
    const float LiftShadowAlpha = 0.9f;
    const float LiftTime = 0.1f;

    static void Lift(Shape shape, bool up)
    {
        foreach (var tile in shape.Tiles)
        {
            // An accepted tile settles at once, so the clear's send-off owns its scale from here.
            if (up)
                Tweens.Scale(tile.Transform, new Vector3(LiftScale), LiftTime, Ease.OutQuad);
            else
                tile.Transform.LocalScale = Vector3.One;
            if (tile._shadow is not { } shadow)
                continue;
            shadow.SetActive(up);
            shadow.Transform.LocalPosition = up ? LiftShadowOffset : new Vector3(0f, -GameArt.ShadowDropCells, 0f);
            if (shadow.GetComponent<SpriteRenderer>() is { } r)
            {
                r.SortingOrder = up ? Tile.SortingOrderGrabbed - 1 : SceneLayout.OrderTileShadow;
                r.Color = Color.White.WithAlpha(up ? LiftShadowAlpha : 1f);
            }
        }
    }

    static Vector3 CellPosition(BoardIndex cell) => new(cell.x, cell.y, 0f);

    void Drag(Shape shape)
    {
        Vector3 target;
        var t = shape.Transform;
        if (_isKeyHeld)
        {
            target = CellPosition(_keyCell);
            // A short glide from cell to cell; the previews are at the cell at once.
            var f = Math.Clamp(Time.deltaTime * KeyFollowRate, 0f, 1f);
            t.Position += (target - t.Position) * f;
        }
        else
        {
            var cam = Camera.main;
            if (cam is null)
                return;
            target = TargetFor(shape, cam.ScreenPointToRay(GetInputScreenPos()).Origin);
            if (_initialLerpTimer > 0f)
            {
                var f = Math.Clamp(Time.deltaTime * InitialLerpCoef, 0f, 1f);
                var current = t.Position;
                t.Position = current + (target - current) * f;
                _initialLerpTimer -= Time.deltaTime;
            }
            else
            {
                t.Position = target;
            }
        }
        DisableAllShallowTiles();
        TryShowShallowTiles(target);
        DisableAllTileTempColors();
        TryToSetColorOfPossibleMatches(target);
    }

    // The box centred on the pointer, its lowest row one cell above it, so the finger hides nothing.
    static Vector3 TargetFor(Shape shape, Vector3 o) => new(o.X + 0.5f - shape.Length.X * 0.5f, o.Y + 1f, o.Z);

    public bool CheckInputDown()
    {
        if (!Input.IsMobilePlatform)
            return Input.GetMouseButtonDown(0);
        if (Input.touchCount > 0 && !_isTouchDown)
        {
            _isTouchDown = true;
            return true;
        }
        return false;
    }

    public bool CheckInputUp()
    {
        if (!Input.IsMobilePlatform)
            return Input.GetMouseButtonUp(0);
        if (Input.touchCount == 0 && _isTouchDown)
        {
            _isTouchDown = false;
            return true;
        }
        return false;
    }

    public static Vector2 GetInputScreenPos() => Input.IsMobilePlatform ? Input.FirstTouchPosition : Input.mousePosition;

    /// <summary>Shows where the held shape would land, if it fits there.</summary>
    public void TryShowShallowTiles(Vector3 pos)
    {
        if (_currentGrabbingShape is not { } shape || Board is not { } board)
            return;
        var idx = Grid.GetIndexByPos(pos);
        if (!board.ValidateShapeOnGrid(shape, idx))
            return;
        foreach (var pair in shape.IndexTilePairs)
            board.GetTileHolderByIndex(idx + pair.index)?.EnableTileShallow(pair.tile.type);
    }

    /// <summary>Lights the lines the held shape would complete and shows their tiles in its colour.</summary>
    public void TryToSetColorOfPossibleMatches(Vector3 pos)
    {
        if (_currentGrabbingShape is not { } shape || Board is not { } board || shape.IndexTilePairs.Count == 0)
            return;
        var idx = Grid.GetIndexByPos(pos);
        var t = shape.IndexTilePairs[0].tile.type;
        var size = board.Size;
        if (board.GetRowsShapeCanFill(shape, idx) is { } rows)
            foreach (var r in rows)
                for (var x = 0; x < size.x; x++)
                    Highlight(board.GetTileHolderByIndex(new BoardIndex(x, r)), t);
        if (board.GetColsShapeCanFill(shape, idx) is { } cols)
            foreach (var c in cols)
                for (var y = 0; y < size.y; y++)
                    Highlight(board.GetTileHolderByIndex(new BoardIndex(c, y)), t);
    }

    static void Highlight(TileHolder? holder, TileType t)
    {
        if (holder is null)
            return;
        holder.EnablePossibleMatchEffect(t);
        holder.CurrentTile?.SetColorByType(t);
    }

    public void DisableAllShallowTiles()
    {
        if (Board is not { } board)
            return;
        foreach (var holder in board.TileHolders)
            holder.DisableTileShallow();
    }

    public void DisableAllTileHolderPossibleMatchEffects()
    {
        if (Board is not { } board)
            return;
        foreach (var holder in board.TileHolders)
            holder.DisablePossibleMatchEffect();
    }

    public void DisableAllTileTempColors()
    {
        _currentGrabbingShape?.DeactivateAllTilesTempColor();
        if (Board is not { } board)
            return;
        foreach (var holder in board.TileHolders)
        {
            holder.CurrentTile?.DeactivateTempColor();
            holder.DisablePossibleMatchEffect();
        }
    }
}
