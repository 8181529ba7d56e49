using Octoblock.Engine;
using Octoblock.Game.Services;

namespace Octoblock.Game.UI;

/// <summary>
/// The settings' controls page: each action with its two keys and its pad button. Pressing one waits
/// for the new key (or button); Escape or a click cancels. A key that was another action's swaps with
/// it, or is refused with the reason; "Reset to defaults" puts them all back. Every change is kept in
/// the preferences at once.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>One button of the table: an action's key place (0 or 1), or its pad button (<see cref="PadSlot"/>).</summary>
    public sealed record Cell(InputAction Action, int Slot, UIButton Button, UIText Label);

    public const int PadSlot = -1;

    public const string IdleMessage = "Pick a key or a button to change it";
    public const string CancelMessage = "Nothing changed";
    public const string ResetMessage = "Back to the defaults";
    public const string Waiting = "...";

    internal UIFocusScope? _scope;
    internal UIText? _message;
    internal UIButton? _btnReset;
    internal readonly List<Cell> _cells = [];

    Cell? _listening;
    int _listenFrame;
    int _shownVersion = -1;

    public bool IsListening => _listening is not null;

    /// <summary>The table's buttons, row by row.</summary>
    public IReadOnlyList<Cell> Cells => _cells;

    public string Message => _message?.Text ?? "";

    InputBindings Bindings => GameObject.Runtime.Input.Bindings;

    protected override void Awake()
    {
        foreach (var cell in _cells)
            cell.Button.OnClick += () => Listen(cell);
        _btnReset?.OnClick += ResetToDefaults;
    }

    protected override void OnEnable()
    {
        Say(IdleMessage);
        Refresh();
    }

    protected override void OnDisable()
    {
        StopListening();
    }

    /// <summary>Waits for the cell's new key or button.</summary>
    public void Listen(Cell cell)
    {
        _listening = cell;
        _listenFrame = GameObject.Runtime.FrameCount;
        if (_scope is not null)
        {
            _scope.Listening = true;
            _scope.Focus(cell.Button);
        }
        cell.Label.Text = Waiting;
        var name = InputBindings.Name(cell.Action);
        Say(cell.Slot == PadSlot ? $"Press a pad button for {name} (Esc cancels)" : $"Press a key for {name} (Esc cancels)");
        Log.Info($"Controls: waiting for a {(cell.Slot == PadSlot ? "pad button" : "key")} for {cell.Action}");
    }

    public void ResetToDefaults()
    {
        StopListening();
        Bindings.Reset();
        ControlBindings.Save(Bindings);
        Refresh();
        Say(ResetMessage);
    }

    protected override void Update()
    {
        if (_listening is not { } cell)
        {
            if (_shownVersion != Bindings.Version)
                Refresh();
            return;
        }
        // The press that picked the cell is not its new key.
        var runtime = GameObject.Runtime;
        if (runtime.FrameCount == _listenFrame)
            return;
        var input = runtime.Input;
        if (input.WasKeyPressed(Key.Escape) || input.PointerPressedThisFrame)
        {
            StopListening();
            Say(CancelMessage);
            return;
        }
        BindOutcome outcome;
        string label;
        if (cell.Slot == PadSlot)
        {
            if (FirstPadPress(input) is not { } button)
                return;
            outcome = Bindings.BindPad(cell.Action, button);
            label = InputBindings.PadLabel(button);
        }
        else
        {
            // Waiting for a key, the pad's Back gives up as Escape does.
            if (Bindings.PadOf(InputAction.Back) is var back and not PadButton.None && input.WasPadPressed(back))
            {
                StopListening();
                Say(CancelMessage);
                return;
            }
            if (FirstKeyPress(input) is not { } key)
                return;
            outcome = Bindings.BindKey(cell.Action, cell.Slot, key);
            label = InputBindings.KeyLabel(key);
        }
        StopListening();
        if (outcome.Result is BindResult.Bound or BindResult.Swapped)
        {
            ControlBindings.Save(Bindings);
            Log.Info($"Controls: {cell.Action} {(cell.Slot == PadSlot ? "pad button" : "key")} is now {label}"
                + (outcome.Result == BindResult.Swapped ? $", swapped with {outcome.Other}" : ""));
        }
        var name = InputBindings.Name(cell.Action);
        Say(outcome.Result switch
        {
            BindResult.Bound => $"{name}: {label}",
            BindResult.Unchanged => $"{name} already has {label}",
            BindResult.Swapped when outcome.Other == cell.Action => $"{name}: its two keys swapped",
            BindResult.Swapped => $"{name}: {label}, swapped with {InputBindings.Name(outcome.Other)}",
            _ => outcome.Message,
        });
    }

    static Key? FirstKeyPress(InputState input)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (input.WasKeyPressed(k))
                return k;
        return null;
    }

    // The stick is not a button: it always moves.
    static PadButton? FirstPadPress(InputState input)
    {
        for (var b = PadButton.A; b < PadButton.StickUp; b++)
            if (input.WasPadPressed(b))
                return b;
        return null;
    }

    void StopListening()
    {
        _listening = null;
        _scope?.Listening = false;
        Refresh();
    }

    /// <summary>Every cell shows what it is bound to now.</summary>
    public void Refresh()
    {
        if (GameObject?.Runtime is null)
            return;
        _shownVersion = Bindings.Version;
        foreach (var cell in _cells)
        {
            if (cell == _listening)
                continue;
            cell.Label.Text = cell.Slot == PadSlot ? InputBindings.PadLabel(Bindings.PadOf(cell.Action)) : InputBindings.KeyLabel(Bindings.KeyOf(cell.Action, cell.Slot));
            // Back's Escape stays where it is.
            cell.Button.Interactable = cell.Slot == PadSlot || !InputBindings.IsLocked(cell.Action, cell.Slot);
        }
    }

    void Say(string text)
    {
        _message?.Text = text;
    }
}
