using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;

namespace Octoblock.Game.Flow;

/// <summary>
/// What a replay recorder hears of a game, and where a watched replay deals its trays from. The
/// flow raises one event at each moment a replay needs; what is kept is the recorder's business.
/// </summary>
public sealed partial class SceneController
{
    /// <summary>A classic game began (false) or a saved one was restored (true).</summary>
    public event Action<bool>? GameStarted;

    /// <summary>A tray was dealt: how, and its shapes in slot order.</summary>
    public event Action<ShapeSetCreationMode, IReadOnlyList<Shape>>? TrayDealt;

    /// <summary>A tray shape was placed: the slot it lay in (0 left to 2 right) and its origin cell.</summary>
    public event Action<int, BoardIndex>? ShapePlacedAt;

    /// <summary>A revive offer was answered: true for a watched video, false for one turned down or not played.</summary>
    public event Action<bool>? ReviveAnswered;

    /// <summary>The game is over (the result card follows).</summary>
    public event Action? GameEnded;

    readonly List<(ShapeName Kind, TileType Color)> _scripted = new(ShapeSet.MaxNumOfShapes);

    /// <summary>The score with the line scores still on their way counted in: what the game ends on.</summary>
    public int SettledScore
    {
        get
        {
            var pending = 0;
            foreach (var s in _unaddedLineScores)
                pending += s;
            return ScoreManager.CurrentScore + pending;
        }
    }

    /// <summary>The game's clock in seconds, as placements and trays are timed.</summary>
    public static double GameClock => Time.time;

    // A watched replay's mode deals what the recorded game was dealt, whatever the generator would.
    List<Shape>? ScriptedShapes()
    {
        if (!_mode.DealsScriptedTrays || !_mode.NextScriptedTray(_scripted))
            return null;
        var shapes = new List<Shape>(_scripted.Count);
        for (var slot = 0; slot < _scripted.Count; slot++)
        {
            var shape = CreateShape(_scripted[slot].Kind, _scripted[slot].Color);
            var pairs = shape.IndexTilePairs;
            for (var k = 0; k < pairs.Count; k++)
                if (_mode.ScriptedTile(slot, k) is { } tile)
                    pairs[k].tile.Init(tile);
            shapes.Add(shape);
        }
        return shapes;
    }

    void RaiseShapePlaced(Shape shape)
    {
        if (ShapePlacedAt is null || _curShapeSet is null)
            return;
        for (var slot = 0; slot < ShapeSet.MaxNumOfShapes; slot++)
            if (_curShapeSet.ShapeInSlot(slot) == shape)
            {
                ShapePlacedAt(slot, Grid.GetIndexByPos(shape.Transform.Position));
                return;
            }
    }
}
