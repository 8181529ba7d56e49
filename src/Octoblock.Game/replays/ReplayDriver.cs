using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;

namespace Octoblock.Game.Replays;

/// <summary>
/// Plays a replay's moves in the real game, as the keys would: a moment before each placement the shape
/// is picked up and glides to its cell, where the board shows its landing (the ghost), then it drops.
/// The gaps between moves are the recorded ones in game time, which the host steps faster at 2x and 4x.
/// Paused, it holds before the next move; a step plays exactly one placement.
/// </summary>
public sealed class ReplayDriver : Component
{
    /// <summary>How long before its drop a shape is picked up and shown on its cell.</summary>
    public const double GhostLead = 0.45;

    // A revive card is seen a moment before it is answered.
    const double ReviveDwell = 0.8;

    // The longest wait between two recorded moves a replay keeps: a player's long think is skipped.
    const double MaxGap = 2.5;

    enum Phase
    {
        Waiting,
        Holding,
        Done,
    }

    Phase _phase;
    double _lastAction;
    double _dropAt;
    double _seenOffer = -1;
    ShapesGrabController? _hand;

    public ReplayMode? Mode { get; internal set; }

    SceneController? Game => GameObject.GetComponent<SceneController>();

    protected override void Start()
    {
        _lastAction = SceneController.GameClock;
        // A replay opened from the command line began before there was a host to ask for its speed.
        ReplaySession.SetSpeed(ReplaySession.Speed);
    }

    protected override void Update()
    {
        if (Mode is not { } mode || Game is not { } game || _phase == Phase.Done)
            return;
        var now = SceneController.GameClock;
        _hand ??= GameObject.Runtime.FindObjectOfType<ShapesGrabController>();
        if (_phase == Phase.Holding)
        {
            if (now >= _dropAt)
                Drop(mode, now);
            return;
        }
        switch (mode.Peek())
        {
            case null:
                _phase = Phase.Done;
                break;
            case ReplayPlacement p when ReplaySession.MayMove:
                TryPick(mode, game, p, now);
                break;
            case ReplayTray { How: ReplayTrayKind.Resumed } t when game.FlowState == FlowState.Playing && game.CanGrabShapes():
                var shapes = new List<Shape>(t.Shapes.Count);
                for (var slot = 0; slot < t.Shapes.Count; slot++)
                {
                    var shape = game.CreateShape(t.Shapes[slot].Kind, t.Shapes[slot].Color);
                    for (var k = 0; k < shape.IndexTilePairs.Count; k++)
                        if (t.TileOf(slot, k) is var tile && tile != t.Shapes[slot].Color)
                            shape.IndexTilePairs[k].tile.Init(tile);
                    shapes.Add(shape);
                }
                mode.Advance();
                game.CreateShapeSetWith(shapes);
                _lastAction = now;
                break;
            case ReplayTray { How: not ReplayTrayKind.Resumed }:
                // The game deals it itself when it asks; a tray the game has not asked for is a fault of the record.
                if (game.FlowState == FlowState.Playing && game.CanGrabShapes())
                {
                    ReplaySession.Diverged("the record deals a tray while the game still holds shapes");
                    _phase = Phase.Done;
                }
                break;
            case ReplayRevive r when game.FlowState == FlowState.ReviveOffer:
                if (_seenOffer < 0)
                    _seenOffer = now;
                if (now - _seenOffer < ReviveDwell)
                    break;
                _seenOffer = -1;
                mode.Advance();
                _lastAction = now;
                if (r.Accepted)
                    game.OnReviveRequest();
                else
                    game.OnReviveTimeOver();
                break;
        }
    }

    void TryPick(ReplayMode mode, SceneController game, ReplayPlacement p, double now)
    {
        if (_hand is not { } hand || game.FlowState != FlowState.Playing || !game.CanGrabShapes())
            return;
        if (game.CurrentShapeSet?.ShapeInSlot(p.Slot) is not { } shape || !shape.GameObject.ActiveSelf)
            return;
        var gap = Math.Min(MaxGap, Math.Max(0, p.Ms - mode.PlayedMs) / 1000.0);
        var due = Math.Max(_lastAction + gap, now + GhostLead);
        if (due - GhostLead > now)
            return;
        if (!hand.TryGrabByKeys(shape, p.Cell))
            return;
        _dropAt = due;
        _phase = Phase.Holding;
    }

    void Drop(ReplayMode mode, double now)
    {
        _phase = Phase.Waiting;
        _lastAction = now;
        var at = mode.Peek() as ReplayPlacement;
        // Past it before the drop: the tray this placement brings is asked for during the drop.
        mode.Advance();
        ReplaySession.Placed();
        if (_hand is not { } hand || !hand.DropByKeys() || at is null)
        {
            ReplaySession.Diverged("a recorded placement did not fit on the board");
            _phase = Phase.Done;
        }
    }
}
