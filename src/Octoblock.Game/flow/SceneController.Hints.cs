using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;
using Octoblock.Game.Stats;
using Octoblock.Game.Trials;

namespace Octoblock.Game.Flow;

/// <summary>
/// Hints: the move the bot would make, shown on the board until the player grabs a shape or places one.
/// A game starts with its mode's number of hints (kept with the saved game, so closing and resuming
/// does not refill them); through the tutorial they are free.
/// </summary>
public sealed partial class SceneController
{
    /// <summary>The hints left are kept per mode, under this and the mode's id.</summary>
    public const string Key_HintsLeft = "HintsLeft";

    /// <summary>What <see cref="HintsLeft"/> says while hints cost nothing.</summary>
    public const int FreeHints = UI.IHudHost.FreeHints;

    /// <summary>A hint was shown: the tray slot and the cell its shape's origin would go to.</summary>
    public event Action<int, BoardIndex>? HintShown;

    HintPulse? _hintPulse;
    Shape? _hintShape;

    GameModeRules? _hintsKeyMode;
    string _hintsKey = Key_HintsLeft;

    // Made once a mode: the HUD reads the count every frame.
    string HintsKey
    {
        get
        {
            if (_hintsKeyMode != _mode)
            {
                _hintsKeyMode = _mode;
                _hintsKey = Key_HintsLeft + ((int)_mode.Id).ToString(CultureInfo.InvariantCulture);
            }
            return _hintsKey;
        }
    }

    /// <summary>Hints left in this game, or <see cref="FreeHints"/> through the tutorial.</summary>
    public int HintsLeft => Flow.Current == FlowState.Tutorial ? FreeHints
        : Math.Clamp(DataManager.GetInt(HintsKey, _mode.HintsPerGame), 0, Math.Max(0, _mode.HintsPerGame));

    /// <summary>The hint on the board now, if one is.</summary>
    public HintPulse? Hint => _hintPulse is { IsShowing: true } ? _hintPulse : null;

    /// <summary>A hint may be shown now: play is on, a shape could be grabbed, one is left and none is up.</summary>
    public bool CanShowHint => CanGrabShapes() && HintsLeft != 0 && Hint is null && _grid is not null && _curShapeSet is { shapes.Count: > 0 };

    /// <summary>H or the HUD's button: the bot's move is shown and one hint is spent; false when none could be shown.</summary>
    public bool ShowHint()
    {
        if (!CanShowHint || _grid is not { } board || _curShapeSet is not { } tray)
            return false;
        if (ChooseHint(board, tray) is not { } move)
            return false;
        var shape = tray.shapes[move.Slot];
        var at = new BoardIndex(move.X, move.Y);
        _hintPulse ??= GameObject.AddComponent<HintPulse>();
        _hintPulse.Show(board, shape, at);
        _hintShape = shape;
        var free = HintsLeft == FreeHints;
        if (!free)
            DataManager.SetInt(HintsKey, HintsLeft - 1);
        Statistics.Book.RecordHintUsed();
        DataManager.SaveDataInt();
        Log.Info($"Hint: slot {move.Slot.ToString(CultureInfo.InvariantCulture)} at {at}{(free ? " (free)" : "")}");
        HintShown?.Invoke(move.Slot, at);
        return true;
    }

    /// <summary>The bot's move on the board and tray as they stand: the autoplay's and the simulator's rule.</summary>
    public static BotMove? ChooseHint(Grid board, ShapeSet tray)
    {
        var count = Math.Min(tray.shapes.Count, ShapeSet.MaxNumOfShapes);
        Span<ShapeName> kinds = stackalloc ShapeName[ShapeSet.MaxNumOfShapes];
        Span<bool> present = stackalloc bool[ShapeSet.MaxNumOfShapes];
        for (var i = 0; i < count; i++)
        {
            kinds[i] = tray.shapes[i].ShapeName;
            present[i] = !tray.shapes[i].IsAbsorbed;
        }
        return GreedyBot.Choose(board.GetOccupancyMask(), kinds[..count], present[..count], board.GetBannedMask());
    }

    /// <summary>The hint goes when a shape is grabbed or placed, the tray changes, or play stops.</summary>
    void EndHint()
    {
        _hintPulse?.Hide();
        _hintShape = null;
    }

    /// <summary>A new game (or level) of the mode starts with the mode's full count.</summary>
    void RefillHints() => DataManager.SetInt(HintsKey, _mode.HintsPerGame);

    void WatchHintEnds()
    {
        ShapeGrabbed += _ => EndHint();
        FlowStateChanged += state =>
        {
            if (!LetsGrab(state))
                EndHint();
        };
    }

    /// <summary>The tray the hint was shown for is gone (a new tray, a revive): the hint with it.</summary>
    void EndHintIfTrayChanged()
    {
        if (_hintShape is { } s && (_curShapeSet is null || !_curShapeSet.shapes.Contains(s)))
            EndHint();
    }
}
