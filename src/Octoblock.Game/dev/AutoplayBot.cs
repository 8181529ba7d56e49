using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Scene;
using Octoblock.Game.Trials;

namespace Octoblock.Game.Dev;

/// <summary>
/// The player of <c>--autoplay</c>: it picks its placement by <see cref="GreedyBot"/>'s rule, the one the
/// balance simulator plays by (or, with <c>--autoplay=lose</c>, by <see cref="LosingMoves"/> outside the tutorial), and plays it through the pointer like a hand: move to the shape, press,
/// drag over several frames, settle, release. It draws no random numbers, so watching the bot does not
/// change what the game's seed deals.
/// </summary>
public sealed class AutoplayBot : Component
{
    enum Phase
    {
        Thinking,
        Approach,
        Pressing,
        Dragging,
        Settling,
        Resting,
    }

    const float ApproachTime = 0.35f;
    const float PressTime = 0.08f;
    const float DragTime = 0.5f;
    const float SettleTime = 0.28f;
    const float RestTime = 0.3f;
    // How much faster the hand moves when it plays to lose.
    const float HurriedPace = 2f;

    Phase _phase = Phase.Thinking;
    float _timer;
    Vector2 _from;
    Vector2 _to;
    Vector2 _pointer;
    Shape? _shape;
    BoardIndex _targetIndex;

    /// <summary>How it picks its placements.</summary>
    public AutoplayStyle Style { get; set; }

    /// <summary>The screen it points on, in logical pixels; its pointer rests low in the middle.</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>The game it plays, handed in by the host.</summary>
    internal SceneController? _game;

    /// <summary>Placements started; tests and the log read it.</summary>
    public int Moves { get; private set; }

    InputState Pointer => GameObject.Runtime.Input;

    protected override void Start()
    {
        Pointer.IsAutomated = true;
        _pointer = ScreenSize * new Vector2(0.5f, 0.8f);
        Pointer.AutomatePointerPosition(_pointer);
    }

    protected override void OnDestroy()
    {
        Pointer.AutomateRelease();
        Pointer.IsAutomated = false;
    }

    protected override void Update()
    {
        // Losing on purpose is for reaching the later screens soon: the hand hurries too.
        var dt = Time.deltaTime * (Style == AutoplayStyle.Lose ? HurriedPace : 1f);
        _timer += dt;
        switch (_phase)
        {
            case Phase.Thinking:
                Think();
                break;
            case Phase.Approach:
                Glide(ApproachTime);
                if (_timer >= ApproachTime)
                {
                    if (!IsStillPlayable())
                    {
                        Enter(Phase.Thinking);
                        break;
                    }
                    Pointer.AutomatePress();
                    Enter(Phase.Pressing);
                }
                break;
            case Phase.Pressing:
                if (_timer >= PressTime)
                {
                    _from = _pointer;
                    _to = PointerForIndex(_targetIndex);
                    Enter(Phase.Dragging);
                }
                break;
            case Phase.Dragging:
                Glide(DragTime);
                if (_timer >= DragTime)
                    Enter(Phase.Settling);
                break;
            case Phase.Settling:
                if (_timer >= SettleTime)
                {
                    Pointer.AutomateRelease();
                    Enter(Phase.Resting);
                }
                break;
            case Phase.Resting:
                if (_timer >= RestTime)
                    Enter(Phase.Thinking);
                break;
        }
    }

    void Enter(Phase phase)
    {
        _phase = phase;
        _timer = 0f;
    }

    void Glide(float duration)
    {
        var t = Eases.Evaluate(Ease.InOutQuad, duration <= 0f ? 1f : _timer / duration);
        _pointer = Vector2.Lerp(_from, _to, t);
        Pointer.AutomatePointerPosition(_pointer);
    }

    bool IsStillPlayable() =>
        _shape is { GameObject.IsDestroyed: false, IsAbsorbed: false } && _game?.CanGrabShapes() == true;

    void Think()
    {
        var sc = _game;
        var board = Grid.instance;
        if (sc is null || board is null || !sc.CanGrabShapes() || sc.CurrentShapeSet is not { } tray || Camera.main is null)
            return;
        // Wait until the tray has brought all its shapes in.
        foreach (var s in tray.shapes)
            if (!s.GameObject.ActiveInHierarchy)
                return;
        // The tutorial's steps want their own placements; only a game is played badly.
        var loses = Style == AutoplayStyle.Lose && sc.FlowState != FlowState.Tutorial;
        if (Choose(board, tray, loses) is not { } move)
            return;
        var (shape, index) = move;
        _shape = shape;
        _targetIndex = index;
        // One line per move, so scripted runs can tell what the bot did (and when it cleared lines).
        Log.Info($"Autoplay: {shape.ShapeName} to {index}, {LinesCleared(board.GetOccupancyMask(), shape, index)} line(s)");
        _from = _pointer;
        _to = Camera.main.WorldToScreenPoint(shape.IndexTilePairs[0].tile.Transform.Position);
        Moves++;
        Enter(Phase.Approach);
    }

    // Where the pointer goes so that the drag puts the shape's origin cell on the index.
    Vector2 PointerForIndex(BoardIndex index)
    {
        var length = _shape?.Length ?? Vector3.One;
        var world = new Vector3(index.x - 0.5f + length.X * 0.5f, index.y - 1f, 0f);
        return Camera.main?.WorldToScreenPoint(world) ?? _pointer;
    }

    /// <summary>The move the bot makes on this board and tray (the simulator's rule), or null when nothing fits.</summary>
    public static (Shape Shape, BoardIndex Index)? Choose(Grid board, ShapeSet tray, bool loses = false)
    {
        var count = Math.Min(tray.shapes.Count, ShapeSet.MaxNumOfShapes);
        Span<ShapeName> kinds = stackalloc ShapeName[ShapeSet.MaxNumOfShapes];
        Span<bool> present = stackalloc bool[ShapeSet.MaxNumOfShapes];
        for (var i = 0; i < count; i++)
        {
            kinds[i] = tray.shapes[i].ShapeName;
            present[i] = true;
        }
        var move = loses
            ? LosingMoves.Choose(board.GetOccupancyMask(), kinds[..count], present[..count], board.GetBannedMask())
            : GreedyBot.Choose(board.GetOccupancyMask(), kinds[..count], present[..count], board.GetBannedMask());
        if (move is null)
            return null;
        return (tray.shapes[move.Value.Slot], new BoardIndex(move.Value.X, move.Value.Y));
    }

    static ulong Footprint(Shape shape, BoardIndex index)
    {
        ulong placed = 0;
        foreach (var pair in shape.IndexTilePairs)
        {
            var c = index + pair.index;
            placed |= 1UL << (c.x + 8 * c.y);
        }
        return placed;
    }

    static int LinesCleared(ulong cells, Shape shape, BoardIndex index)
    {
        var after = cells | Footprint(shape, index);
        return LineClearRules.CountLines(LineClearRules.GetFullRows(after), LineClearRules.GetFullCols(after));
    }
}
