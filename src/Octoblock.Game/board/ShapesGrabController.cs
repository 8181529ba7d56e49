using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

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

    public Shape? CurrentGrabbingShape => _currentGrabbingShape;
    public bool IsGrabbingTile => _isGrabbingTile;

    static Grid? Board => Grid.instance;

    protected override void Update()
    {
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
        if (_isGrabbingTile)
            return false;
        var sc = SceneController.instance;
        if (sc is null || !sc.CanGrabShapes())
            return false;
        _initialLerpTimer = InitialLerpTimeMax;
        var cam = Camera.main;
        if (cam is null || !Physics.Raycast(cam.ScreenPointToRay(GetInputScreenPos()), out var hit))
            return true;
        if (hit.GameObject.Tag != ShapeGrabHandle.Tag || hit.GameObject.GetComponent<ShapeGrabHandle>()?.Owner is not { } shape)
            return true;
        shape.FinishMove();
        _currentGrabbingShape = shape;
        _isGrabbingTile = true;
        _currentGrabbibgShapeInitialPosBeforeGrab = shape.Transform.Position;
        shape.SetAllTilesIsBeingGrabbed(true);
        shape.SetAreAllTilesShadowActive(false);
        shape.Rescale(true, false);
        sc.SetShapeGrabbed(shape);
        sc.PlayHaptics(HapticsType.ShapeDrag);
        SoundSystem.Play(SceneController.SoundKey_TileDrag);
        return true;
    }

    bool TryRelease()
    {
        if (!_isGrabbingTile || _currentGrabbingShape is not { } shape)
            return false;
        var board = Board;
        var isAbsorbed = board is not null && board.TryAbsorbShape(shape, Grid.GetIndexByPos(shape.Transform.Position));
        if (!isAbsorbed)
        {
            // Lowers its tiles once it is back in the slot.
            shape.ReturnToPos(_currentGrabbibgShapeInitialPosBeforeGrab);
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
        SceneController.instance?.SetShapeGrabFinished(shape, isAbsorbed);
        SoundSystem.Play(SceneController.SoundKey_TileDrop);
        _currentGrabbingShape = null;
        _isGrabbingTile = false;
        return true;
    }

    void Drag(Shape shape)
    {
        var cam = Camera.main;
        if (cam is null)
            return;
        var o = cam.ScreenPointToRay(GetInputScreenPos()).Origin;
        // The box centred on the pointer, its lowest row one cell above it, so the finger hides nothing.
        var target = new Vector3(o.X + 0.5f - shape.Length.X * 0.5f, o.Y + 1f, o.Z);
        var t = shape.Transform;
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
        DisableAllShallowTiles();
        TryShowShallowTiles(target);
        DisableAllTileTempColors();
        TryToSetColorOfPossibleMatches(target);
    }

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
