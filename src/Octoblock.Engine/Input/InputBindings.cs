namespace Octoblock.Engine;

/// <summary>What the player does with keys or a pad; in play and on the screens alike.</summary>
public enum InputAction
{
    Up,
    Down,
    Left,
    Right,
    /// <summary>Drops a held shape; on a screen, presses the focused button.</summary>
    Confirm,
    /// <summary>Puts a held shape back; on a screen, goes back.</summary>
    Back,
    Pause,
    /// <summary>Picks the next shape of the tray; on a screen, the next button.</summary>
    NextShape,
    PreviousShape,
    Shape1,
    Shape2,
    Shape3,
    /// <summary>Shows a hint (the hint button's key).</summary>
    Hint,
    Count,
}

public enum BindResult
{
    Bound,
    Unchanged,
    /// <summary>The key or button was another action's (or this one's other key): the two traded places.</summary>
    Swapped,
    Refused,
}

/// <summary>What a rebinding did; <see cref="Other"/> is the action it swapped with, <see cref="Message"/> says why it was refused.</summary>
public readonly record struct BindOutcome(BindResult Result, InputAction Other = InputAction.Count, string Message = "");

/// <summary>
/// Which keys (two places an action) and which pad button (one) work each action. Escape stays Back's
/// first key: it cancels a rebinding, so it could never be given elsewhere. A key or button that is
/// another action's swaps with it, unless that would leave a move, Confirm or Back with nothing at all
/// (then it is refused). Stored as one short text an action; a text that is unknown or damaged gives
/// that action its defaults.
/// </summary>
public sealed class InputBindings
{
    public const int KeySlots = 2;

    static readonly (Key, Key, PadButton)[] Defaults =
    [
        (Key.Up, Key.W, PadButton.DPadUp),
        (Key.Down, Key.S, PadButton.DPadDown),
        (Key.Left, Key.A, PadButton.DPadLeft),
        (Key.Right, Key.D, PadButton.DPadRight),
        (Key.Enter, Key.Space, PadButton.A),
        (Key.Escape, Key.None, PadButton.B),
        (Key.P, Key.None, PadButton.Start),
        (Key.Tab, Key.None, PadButton.RightShoulder),
        (Key.None, Key.None, PadButton.LeftShoulder),
        (Key.Digit1, Key.None, PadButton.None),
        (Key.Digit2, Key.None, PadButton.None),
        (Key.Digit3, Key.None, PadButton.None),
        (Key.H, Key.None, PadButton.Y),
    ];

    readonly Key[] _keys = new Key[(int)InputAction.Count * KeySlots];
    readonly PadButton[] _pad = new PadButton[(int)InputAction.Count];

    public InputBindings() => Reset();

    /// <summary>The stored bindings were read (<see cref="Load"/>), so a later scene need not read them again.</summary>
    public bool Loaded { get; private set; }

    /// <summary>Grows with every change, so a label can tell it is out of date.</summary>
    public int Version { get; private set; }

    public Key KeyOf(InputAction action, int slot) => _keys[(int)action * KeySlots + slot];

    public PadButton PadOf(InputAction action) => _pad[(int)action];

    public static Key DefaultKey(InputAction action, int slot) => slot == 0 ? Defaults[(int)action].Item1 : Defaults[(int)action].Item2;

    public static PadButton DefaultPad(InputAction action) => Defaults[(int)action].Item3;

    /// <summary>The place cannot be rebound (Back's Escape).</summary>
    public static bool IsLocked(InputAction action, int slot) => action == InputAction.Back && slot == 0;

    /// <summary>The stick moves on its own: each move has its direction besides what is bound.</summary>
    public static PadButton StickOf(InputAction action) => action switch
    {
        InputAction.Up => PadButton.StickUp,
        InputAction.Down => PadButton.StickDown,
        InputAction.Left => PadButton.StickLeft,
        InputAction.Right => PadButton.StickRight,
        _ => PadButton.None,
    };

    /// <summary>Keys the host keeps for itself or the development views, never an action's.</summary>
    public static string? ReservedReason(Key key) => key switch
    {
        Key.Escape => "Esc stays Back (it cancels a change)",
        Key.F11 => "F11 is the fullscreen key",
        Key.F1 or Key.F2 => key + " is kept for the development views",
        _ => null,
    };

    // Without these the game could not be played or left from the keys (or the pad).
    static bool NeedsKey(InputAction a) => a is InputAction.Up or InputAction.Down or InputAction.Left or InputAction.Right or InputAction.Confirm or InputAction.Back;

    static bool NeedsPadButton(InputAction a) => a is InputAction.Confirm or InputAction.Back;

    public void Reset()
    {
        for (var a = 0; a < (int)InputAction.Count; a++)
            SetDefault((InputAction)a);
        Version++;
    }

    void SetDefault(InputAction a)
    {
        _keys[(int)a * KeySlots] = DefaultKey(a, 0);
        _keys[(int)a * KeySlots + 1] = DefaultKey(a, 1);
        _pad[(int)a] = DefaultPad(a);
    }

    public bool IsDefault
    {
        get
        {
            for (var a = 0; a < (int)InputAction.Count; a++)
                if (!IsActionDefault((InputAction)a))
                    return false;
            return true;
        }
    }

    public bool IsActionDefault(InputAction a) => KeyOf(a, 0) == DefaultKey(a, 0) && KeyOf(a, 1) == DefaultKey(a, 1) && PadOf(a) == DefaultPad(a);

    public BindOutcome BindKey(InputAction action, int slot, Key key)
    {
        if (key is Key.None or Key.Count || (uint)slot >= KeySlots)
            return new(BindResult.Refused, Message: "That key cannot be bound");
        if (IsLocked(action, slot))
            return new(BindResult.Refused, Message: "Esc stays Back");
        if (ReservedReason(key) is { } why)
            return new(BindResult.Refused, Message: why);
        var at = (int)action * KeySlots + slot;
        var current = _keys[at];
        if (current == key)
            return new(BindResult.Unchanged);
        var other = Array.IndexOf(_keys, key);
        if (other < 0)
        {
            _keys[at] = key;
            Version++;
            return new(BindResult.Bound);
        }
        var otherAction = (InputAction)(other / KeySlots);
        if (IsLocked(otherAction, other % KeySlots))
            return new(BindResult.Refused, otherAction, "Esc stays Back");
        if (current == Key.None && otherAction != action && NeedsKey(otherAction) && KeyOf(otherAction, 1 - other % KeySlots) == Key.None)
            return new(BindResult.Refused, otherAction, $"{KeyLabel(key)} is {Name(otherAction)}'s only key");
        _keys[other] = current;
        _keys[at] = key;
        Version++;
        return new(BindResult.Swapped, otherAction);
    }

    public BindOutcome BindPad(InputAction action, PadButton button)
    {
        if (button is PadButton.None or >= PadButton.StickUp)
            return new(BindResult.Refused, Message: "The stick always moves");
        var current = _pad[(int)action];
        if (current == button)
            return new(BindResult.Unchanged);
        var other = Array.IndexOf(_pad, button);
        if (other < 0)
        {
            _pad[(int)action] = button;
            Version++;
            return new(BindResult.Bound);
        }
        var otherAction = (InputAction)other;
        if (current == PadButton.None && NeedsPadButton(otherAction))
            return new(BindResult.Refused, otherAction, $"{PadLabel(button)} is {Name(otherAction)}'s only button");
        _pad[other] = current;
        _pad[(int)action] = button;
        Version++;
        return new(BindResult.Swapped, otherAction);
    }

    /// <summary>The stored form of one action: its two keys and its button, "Up,W|DPadUp".</summary>
    public string Describe(InputAction action) => $"{KeyOf(action, 0)},{KeyOf(action, 1)}|{PadOf(action)}";

    /// <summary>
    /// Takes each action's stored text (null where nothing is stored). A text that does not read, names
    /// a key or button that does not exist or may not be bound, or clashes with an action read before it
    /// leaves that action at its defaults; if even those clash, every action is put back to its defaults.
    /// Returns the actions that fell back.
    /// </summary>
    public List<InputAction> Load(Func<InputAction, string?> stored)
    {
        Loaded = true;
        var fellBack = new List<InputAction>();
        for (var a = 0; a < (int)InputAction.Count; a++)
        {
            var action = (InputAction)a;
            SetDefault(action);
            if (stored(action) is not { } text)
                continue;
            if (!TryParse(action, text, out var k0, out var k1, out var pad))
            {
                fellBack.Add(action);
                continue;
            }
            _keys[a * KeySlots] = k0;
            _keys[a * KeySlots + 1] = k1;
            _pad[a] = pad;
            if (!ClashesBefore(a))
                continue;
            SetDefault(action);
            fellBack.Add(action);
        }
        for (var a = 0; a < (int)InputAction.Count; a++)
        {
            if (!ClashesBefore(a))
                continue;
            Reset();
            fellBack.Clear();
            for (var b = 0; b < (int)InputAction.Count; b++)
                fellBack.Add((InputAction)b);
            break;
        }
        Version++;
        return fellBack;
    }

    bool ClashesBefore(int a)
    {
        for (var s = 0; s < KeySlots; s++)
        {
            var k = _keys[a * KeySlots + s];
            if (k == Key.None)
                continue;
            var first = Array.IndexOf(_keys, k);
            if (first != a * KeySlots + s)
                return true;
        }
        return _pad[a] != PadButton.None && Array.IndexOf(_pad, _pad[a]) != a;
    }

    static bool TryParse(InputAction action, string text, out Key k0, out Key k1, out PadButton pad)
    {
        k0 = k1 = Key.None;
        pad = PadButton.None;
        var bar = text.IndexOf('|');
        if (bar < 0 || text.IndexOf('|', bar + 1) >= 0)
            return false;
        var keys = text[..bar].Split(',');
        if (keys.Length != KeySlots || !TryName(keys[0], out k0) || !TryName(keys[1], out k1) || !TryName(text[(bar + 1)..], out pad))
            return false;
        if (k0 == k1 && k0 != Key.None)
            return false;
        if (pad >= PadButton.StickUp)
            return false;
        if (IsLocked(action, 0) ? k0 != Key.Escape : k0 != Key.None && ReservedReason(k0) is not null)
            return false;
        if (k1 != Key.None && ReservedReason(k1) is not null)
            return false;
        return !(NeedsKey(action) && k0 == Key.None && k1 == Key.None) && !(NeedsPadButton(action) && pad == PadButton.None);
    }

    // Names only: a number would read as any value of the enum.
    static bool TryName<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        if (name.Length == 0 || !char.IsLetter(name[0]) || name == "Count")
            return false;
        foreach (var c in name)
            if (!char.IsLetterOrDigit(c))
                return false;
        return Enum.TryParse(name, ignoreCase: false, out value) && Enum.IsDefined(value);
    }

    public static string Name(InputAction action) => action switch
    {
        InputAction.Up => "Move up",
        InputAction.Down => "Move down",
        InputAction.Left => "Move left",
        InputAction.Right => "Move right",
        InputAction.Confirm => "Drop / press",
        InputAction.Back => "Back",
        InputAction.Pause => "Pause",
        InputAction.NextShape => "Next shape",
        InputAction.PreviousShape => "Previous shape",
        InputAction.Shape1 => "Shape 1",
        InputAction.Shape2 => "Shape 2",
        InputAction.Shape3 => "Shape 3",
        InputAction.Hint => "Hint",
        _ => action.ToString(),
    };

    /// <summary>A key as the player reads it on a label.</summary>
    public static string KeyLabel(Key key) => key switch
    {
        Key.None => "-",
        Key.Escape => "Esc",
        Key.Digit0 => "0",
        Key.Digit1 => "1",
        Key.Digit2 => "2",
        Key.Digit3 => "3",
        Key.Digit4 => "4",
        Key.Digit5 => "5",
        Key.Digit6 => "6",
        Key.Digit7 => "7",
        Key.Digit8 => "8",
        Key.Digit9 => "9",
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        Key.KeypadEnter => "Num Enter",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.Equal => "=",
        _ => key.ToString(),
    };

    public static string PadLabel(PadButton button) => button switch
    {
        PadButton.None => "-",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadDown => "D-pad down",
        PadButton.DPadLeft => "D-pad left",
        PadButton.DPadRight => "D-pad right",
        PadButton.LeftStickPress => "LS",
        PadButton.RightStickPress => "RS",
        _ => button.ToString(),
    };
}
