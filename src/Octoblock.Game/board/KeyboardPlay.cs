using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Board;

/// <summary>
/// Play with the keys or a pad, through the bound actions: 1, 2, 3 (or Tab, or the shoulder buttons)
/// pick a tray shape, the arrows, WASD, the d-pad or the stick move it over the board cell by cell
/// (held, they repeat after a moment), Enter, Space or A drop it, Escape or B put it back. The drag
/// controller does the rest, so the previews, the grab permission and a refused drop are those of the
/// pointer.
/// </summary>
public sealed class KeyboardPlay : Component
{
    internal ShapesGrabController? _grab;

    /// <summary>The game whose tray the keys pick from, handed in by the scene.</summary>
    internal IBoardHost? _host;
    int _slot = -1;
    BoardIndex? _lastCell;

    // A held arrow waits a moment, then runs, as text cursors do; on the game clock, so a pause holds it.
    public const float RepeatDelay = 0.25f;
    public const float RepeatRate = 16f;
    float _repeatTimer = RepeatDelay;

    ShapesGrabController? Grab => _grab ??= GameObject.Runtime.FindObjectOfType<ShapesGrabController>();

    protected override void Update()
    {
        if (Grab is not { } grab)
            return;
        // The pointer's shape is the pointer's, but Escape is the shape's while it is up (the drag
        // controller puts it back), not the menu's.
        if (grab.IsGrabbingTile && !grab.IsKeyHeld)
        {
            Claim(false);
            GameObject.Runtime?.Input.ClaimAction(InputAction.Back, true);
            return;
        }
        var slot = PickedSlot(grab);
        if (slot >= 0)
            TryPick(grab, slot);
        if (grab.IsKeyHeld)
        {
            var step = Step();
            if (step != BoardIndex.Zero && grab.CurrentGrabbingShape is { } shape)
            {
                var cell = ClampOnBoard(shape, grab.KeyCell + step);
                grab.MoveKeyCell(cell);
                _lastCell = cell;
            }
            if (Input.GetClaimedActionDown(InputAction.Confirm))
                grab.DropByKeys();
            else if (Input.GetClaimedActionDown(InputAction.Back))
                grab.PutBackByKeys();
        }
        Claim(grab.IsKeyHeld);
    }

    protected override void OnDestroy() => Claim(false);

    // While a shape is up these are the keyboard's; otherwise the screens have them.
    void Claim(bool claimed)
    {
        if (GameObject.Runtime is not { } runtime)
            return;
        runtime.Input.ClaimAction(InputAction.Back, claimed);
        runtime.Input.ClaimAction(InputAction.Confirm, claimed);
    }

    int PickedSlot(ShapesGrabController grab)
    {
        if (Input.GetActionDown(InputAction.Shape1))
            return 0;
        if (Input.GetActionDown(InputAction.Shape2))
            return 1;
        if (Input.GetActionDown(InputAction.Shape3))
            return 2;
        var step = Input.GetActionDown(InputAction.NextShape) ? 1 : Input.GetActionDown(InputAction.PreviousShape) ? -1 : 0;
        if (step == 0 || _host?.CurrentShapeSet is not { } tray)
            return -1;
        // The next slot that way that still has a shape, from the one in hand (or from the first or last).
        var from = grab.IsKeyHeld ? _slot : step > 0 ? -1 : ShapeSet.MaxNumOfShapes;
        for (var k = 1; k <= ShapeSet.MaxNumOfShapes; k++)
        {
            var s = ((from + k * step) % ShapeSet.MaxNumOfShapes + ShapeSet.MaxNumOfShapes) % ShapeSet.MaxNumOfShapes;
            if (tray.ShapeInSlot(s) is { IsAbsorbed: false } shape && shape.GameObject.ActiveInHierarchy)
                return s;
        }
        return -1;
    }

    void TryPick(ShapesGrabController grab, int slot)
    {
        if (_host?.CurrentShapeSet?.ShapeInSlot(slot) is not { IsAbsorbed: false } shape || !shape.GameObject.ActiveInHierarchy)
            return;
        if (grab.CurrentGrabbingShape == shape)
            return;
        var start = StartCell(shape);
        if (grab.TryGrabByKeys(shape, start))
        {
            // An arrow still down from before does not run off with the new shape.
            _repeatTimer = RepeatDelay;
            _slot = slot;
            _lastCell = start;
        }
    }

    BoardIndex Step()
    {
        var pressed = Direction(Input.GetActionDown);
        if (pressed != BoardIndex.Zero)
        {
            _repeatTimer = RepeatDelay;
            return pressed;
        }
        var held = Direction(Input.GetAction);
        if (held == BoardIndex.Zero)
        {
            _repeatTimer = RepeatDelay;
            return BoardIndex.Zero;
        }
        _repeatTimer -= Time.deltaTime;
        if (_repeatTimer > 0f)
            return BoardIndex.Zero;
        // A long frame makes up the steps it stood over, never more than the board is wide.
        var steps = Math.Min(1 + (int)(-_repeatTimer * RepeatRate), 8);
        _repeatTimer += steps / RepeatRate;
        if (_repeatTimer <= 0f)
            _repeatTimer = 1f / RepeatRate;
        return new BoardIndex(held.x * steps, held.y * steps);
    }

    static BoardIndex Direction(Func<InputAction, bool> down)
    {
        var dx = 0;
        var dy = 0;
        if (down(InputAction.Left))
            dx--;
        if (down(InputAction.Right))
            dx++;
        if (down(InputAction.Up))
            dy++;
        if (down(InputAction.Down))
            dy--;
        return new BoardIndex(dx, dy);
    }

    // Where the last shape was, or the middle of the board; then the nearest cell where this one fits,
    // so a fresh pick shows its landing at once.
    BoardIndex StartCell(Shape shape)
    {
        var board = Grid.instance;
        var size = board?.Size ?? new BoardIndex(8, 8);
        var wanted = ClampOnBoard(shape, _lastCell ?? new BoardIndex((size.x - shape.Size.x) / 2, (size.y - shape.Size.y) / 2));
        if (board is null || board.ValidateShapeOnGrid(shape, wanted))
            return wanted;
        var best = wanted;
        var bestDistance = int.MaxValue;
        for (var y = 0; y < size.y; y++)
        {
            for (var x = 0; x < size.x; x++)
            {
                var cell = new BoardIndex(x, y);
                var d = (x - wanted.x) * (x - wanted.x) + (y - wanted.y) * (y - wanted.y);
                if (d < bestDistance && board.ValidateShapeOnGrid(shape, cell))
                {
                    best = cell;
                    bestDistance = d;
                }
            }
        }
        return best;
    }

    /// <summary>The nearest origin cell that keeps every tile of the shape on the board.</summary>
    internal static BoardIndex ClampOnBoard(Shape shape, BoardIndex cell)
    {
        var size = Grid.instance?.Size ?? new BoardIndex(8, 8);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        foreach (var pair in shape.IndexTilePairs)
        {
            minX = Math.Min(minX, pair.index.x);
            minY = Math.Min(minY, pair.index.y);
            maxX = Math.Max(maxX, pair.index.x);
            maxY = Math.Max(maxY, pair.index.y);
        }
        if (minX == int.MaxValue)
            return cell;
        return new BoardIndex(Math.Clamp(cell.x, -minX, size.x - 1 - maxX), Math.Clamp(cell.y, -minY, size.y - 1 - maxY));
    }
}
