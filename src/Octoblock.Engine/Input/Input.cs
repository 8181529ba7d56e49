using System.Numerics;

namespace Octoblock.Engine;

public enum Key
{
    None = 0,
    Q,
    P,
    Escape,
    Enter,
    Space,
    F1,
    F2,
    Digit1,
    Digit2,
    Digit3,
    Tab,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    // Every other key a player may bind an action to.
    B, C, E, F, G, H, I, J, K, L, M, N, O, R, T, U, V, X, Y, Z,
    Digit0, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl,
    Minus, Equal, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter,
    Count,
}

/// <summary>
/// The pointer and keys as the game sees them during one frame. Hosts report what happened between
/// frames; <see cref="Latch"/> turns that into this frame's presses and releases, so a press and a
/// release between two frames are both seen. Every press counts: a frame sees at most one press and
/// the release that follows it, and what came after (a second click, a release then a new press) is
/// kept in order for the next frames.
/// </summary>
public sealed class InputState
{
    readonly bool[] _keyHeld = new bool[(int)Key.Count];
    readonly int[] _keyPressesPending = new int[(int)Key.Count];
    readonly bool[] _keyDownThisFrame = new bool[(int)Key.Count];
    readonly bool[] _keyClaimed = new bool[(int)Key.Count];
    readonly bool[] _keyClaimPending = new bool[(int)Key.Count];
    readonly bool[] _keyUsed = new bool[(int)Key.Count];
    readonly bool[] _padHeld = new bool[(int)PadButton.Count];
    readonly int[] _padPressesPending = new int[(int)PadButton.Count];
    readonly bool[] _padDownThisFrame = new bool[(int)PadButton.Count];
    readonly bool[] _padClaimed = new bool[(int)PadButton.Count];
    readonly bool[] _padClaimPending = new bool[(int)PadButton.Count];
    readonly bool[] _padUsed = new bool[(int)PadButton.Count];
    bool _padConnected;
    bool _padConnectedAtLatch;
    int _bindingsVersion;
    // The pointer's edges since the last latch, oldest first: true a press, false a release.
    readonly Queue<bool> _edges = new();
    bool _held;
    bool _latchedHeld;
    Vector2 _pendingPosition;

    /// <summary>Pointer position in logical screen pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>
    /// The gesture in progress (or the last one) began on the UI: the UI took it, and the game's
    /// pointer reads through <see cref="Input"/> do not see its press, hold or release.
    /// </summary>
    public bool PointerUsedByUI { get; internal set; }

    /// <summary>The pointer is over a part of the UI that takes presses.</summary>
    public bool PointerOverUI { get; internal set; }

    /// <summary>The pointer is over a control that takes it (a button, a slider): where a desktop shows the hand.</summary>
    public bool PointerOverControl { get; internal set; }

    /// <summary>The pointer stands elsewhere than it did the frame before.</summary>
    public bool PointerMovedThisFrame { get; private set; }

    /// <summary>Some key went down this frame (claimed, used or not).</summary>
    public bool AnyKeyDownThisFrame { get; private set; }

    /// <summary>The characters typed since the last frame, in order (a text field's input).</summary>
    public string TypedThisFrame { get; private set; } = "";

    readonly System.Text.StringBuilder _typedPending = new();

    /// <summary>A host reports a typed character (a Unicode scalar value); control characters are dropped.</summary>
    public void TypeChar(int codePoint)
    {
        if (codePoint is < 0x20 or > 0x10FFFF or (>= 0x7F and < 0xA0) or (>= 0xD800 and <= 0xDFFF) || _typedPending.Length > 256)
            return;
        _typedPending.Append(char.ConvertFromUtf32(codePoint));
    }
    /// <summary>Some pad button (or stick direction) went down this frame.</summary>
    public bool AnyPadDownThisFrame { get; private set; }

    /// <summary>A key or a pad button went down this frame.</summary>
    public bool AnyButtonDownThisFrame => AnyKeyDownThisFrame || AnyPadDownThisFrame;

    /// <summary>Which keys and pad buttons work each action.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>A pad is in use (as of this frame).</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The pad in use's name, as its driver gives it.</summary>
    public string? PadName { get; private set; }

    /// <summary>The pad in use went away since the last frame.</summary>
    public bool PadLostThisFrame { get; private set; }

    /// <summary>The latest press came from the pad: labels then name its buttons, otherwise the keys.</summary>
    public bool LastInputWasPad { get; private set; }

    /// <summary>Touches in progress (the mouse counts as none; a touch host sets this).</summary>
    public int TouchCount { get; set; }

    /// <summary>
    /// While set, something inside the game (a bot) drives the pointer through the Automate calls and
    /// the host's reports of the real pointer are dropped, so a mouse resting on the window cannot
    /// pull the bot's pointer back every frame.
    /// </summary>
    public bool IsAutomated { get; set; }

    // --- host side ---
    public void SetPointerPosition(Vector2 logicalPosition)
    {
        if (!IsAutomated)
            _pendingPosition = logicalPosition;
    }

    public void PressPointer()
    {
        if (!IsAutomated)
            Press();
    }

    public void ReleasePointer()
    {
        if (!IsAutomated)
            Release();
    }

    // --- automation side: the same pointer path, seen by the game next frame ---
    public void AutomatePointerPosition(Vector2 logicalPosition) => _pendingPosition = logicalPosition;

    public void AutomatePress() => Press();

    public void AutomateRelease() => Release();

    void Press()
    {
        if (_held)
            return;
        _held = true;
        _edges.Enqueue(true);
    }

    void Release()
    {
        if (!_held)
            return;
        _held = false;
        _edges.Enqueue(false);
    }

    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (down && !_keyHeld[i])
            _keyPressesPending[i]++;
        _keyHeld[i] = down;
    }

    /// <summary>The sampler's report of the pad in use (none: every button is let go).</summary>
    public void SetPadConnected(bool connected, string? name)
    {
        _padConnected = connected;
        PadName = connected ? name : null;
        if (connected)
            return;
        Array.Clear(_padHeld);
        Array.Clear(_padPressesPending);
    }

    public void SetPadButton(PadButton button, bool down)
    {
        var i = (int)button;
        if ((uint)i >= (uint)_padHeld.Length || button == PadButton.None || (down && !_padConnected))
            return;
        if (down && !_padHeld[i])
            _padPressesPending[i]++;
        _padHeld[i] = down;
    }

    internal void Latch()
    {
        // A claim was made on the keys bound then; after a rebinding the owner claims afresh.
        if (_bindingsVersion != Bindings.Version)
        {
            _bindingsVersion = Bindings.Version;
            Array.Clear(_keyClaimPending);
            Array.Clear(_padClaimPending);
        }
        PadLostThisFrame = _padConnectedAtLatch && !_padConnected;
        _padConnectedAtLatch = _padConnected;
        PadConnected = _padConnected;
        PointerMovedThisFrame = _pendingPosition != PointerPosition;
        PointerPosition = _pendingPosition;
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        if (_edges.TryDequeue(out var edge))
        {
            // A press and its release make one click in one frame; a press after a release waits for
            // the next frame, or the game would see the two in the wrong order.
            if (edge)
            {
                PointerPressedThisFrame = true;
                _latchedHeld = true;
                if (_edges.TryPeek(out var next) && !next)
                {
                    _edges.Dequeue();
                    PointerReleasedThisFrame = true;
                    _latchedHeld = false;
                }
            }
            else
            {
                PointerReleasedThisFrame = true;
                _latchedHeld = false;
            }
        }
        PointerHeld = _latchedHeld || PointerReleasedThisFrame;
        TypedThisFrame = _typedPending.ToString();
        _typedPending.Clear();
        AnyKeyDownThisFrame = false;
        for (var i = 0; i < _keyDownThisFrame.Length; i++)
        {
            _keyDownThisFrame[i] = _keyPressesPending[i] > 0;
            AnyKeyDownThisFrame |= _keyDownThisFrame[i];
            _keyUsed[i] = false;
            if (_keyPressesPending[i] > 0)
                _keyPressesPending[i]--;
            _keyClaimed[i] = _keyClaimPending[i];
        }
        AnyPadDownThisFrame = false;
        for (var i = 0; i < _padDownThisFrame.Length; i++)
        {
            _padDownThisFrame[i] = _padPressesPending[i] > 0;
            AnyPadDownThisFrame |= _padDownThisFrame[i];
            _padUsed[i] = false;
            if (_padPressesPending[i] > 0)
                _padPressesPending[i]--;
            _padClaimed[i] = _padClaimPending[i];
        }
        if (AnyPadDownThisFrame)
            LastInputWasPad = true;
        else if (AnyKeyDownThisFrame || PointerPressedThisFrame)
            LastInputWasPad = false;
    }

    /// <summary>After a pause: the pointer held when it began and up now gets its release this frame.</summary>
    internal void ReleaseIfLetGo()
    {
        if (!PointerHeld && !PointerReleasedThisFrame)
            PointerReleasedThisFrame = true;
    }


    /// <summary>
    /// While a key is claimed, its presses reach only <see cref="GetClaimedKeyDown"/>: one part of the
    /// game owns it for a while (a shape held by the keys owns Escape) and the others do not see it.
    /// A claim starts at once; letting go takes effect from the next frame, so the press that ended the
    /// claim is not seen a second time by the others in the same frame, whatever order they run in.
    /// </summary>
    public void ClaimKey(Key key, bool claimed)
    {
        _keyClaimPending[(int)key] = claimed;
        if (claimed)
            _keyClaimed[(int)key] = true;
    }

    public bool IsKeyClaimed(Key key) => _keyClaimed[(int)key];

    /// <summary>The key went down this frame, whether or not it is claimed (for the claim's owner).</summary>
    public bool GetClaimedKeyDown(Key key) => _keyDownThisFrame[(int)key] && !_keyUsed[(int)key];

    public bool GetKeyDown(Key key) => _keyDownThisFrame[(int)key] && !_keyClaimed[(int)key] && !_keyUsed[(int)key];

    /// <summary>
    /// This frame's press of the key was handled (by the card the keys work): nobody else sees it,
    /// claim or not. It ends with the frame.
    /// </summary>
    public void UseKey(Key key) => _keyUsed[(int)key] = true;

    /// <summary>The key went down this frame and nothing has used it yet (claims aside).</summary>
    internal bool IsKeyDownUnused(Key key) => _keyDownThisFrame[(int)key] && !_keyUsed[(int)key];
    // A key pressed in this frame counts as held in it even if it was let go before the poll: a chord
    // tapped quickly (Ctrl+Z) keeps its modifier.
    public bool GetKey(Key key) => _keyHeld[(int)key] || _keyDownThisFrame[(int)key];

    /// <summary>The key went down this frame, claimed or used or not (for a screen that waits for any key).</summary>
    public bool WasKeyPressed(Key key) => _keyDownThisFrame[(int)key];

    public bool WasPadPressed(PadButton button) => _padDownThisFrame[(int)button];

    /// <summary>Every press of this frame is handled: nothing else sees one (a screen waiting for a key took it).</summary>
    public void UseEverything()
    {
        Array.Fill(_keyUsed, true);
        Array.Fill(_padUsed, true);
    }

    // --- actions: each is the keys and the pad button bound to it, and for a move the stick ---

    /// <summary>The action's press this frame, unless it was claimed by another part or already handled.</summary>
    public bool GetActionDown(InputAction action) => AnyOf(action, static (s, k) => s.GetKeyDown(k), static (s, p) => s.PadDown(p) && !s._padClaimed[(int)p] && !s._padUsed[(int)p]);

    /// <summary>The action's press this frame for the part that claimed it.</summary>
    public bool GetClaimedActionDown(InputAction action) => AnyOf(action, static (s, k) => s.GetClaimedKeyDown(k), static (s, p) => s.PadDown(p) && !s._padUsed[(int)p]);

    /// <summary>Something bound to the action is held.</summary>
    public bool GetAction(InputAction action) => AnyOf(action, static (s, k) => s.GetKey(k), static (s, p) => s._padHeld[(int)p]);

    internal bool IsActionDownUnused(InputAction action) => AnyOf(action, static (s, k) => s.IsKeyDownUnused(k), static (s, p) => s.PadDown(p) && !s._padUsed[(int)p]);

    /// <summary>The action is claimed (a held shape owns Back and Confirm).</summary>
    public bool IsActionClaimed(InputAction action) => AnyOf(action, static (s, k) => s._keyClaimed[(int)k], static (s, p) => s._padClaimed[(int)p]);

    /// <summary>Claims (or lets go of) everything bound to the action; see <see cref="ClaimKey"/>.</summary>
    public void ClaimAction(InputAction action, bool claimed)
    {
        ForEach(action, claimed, static (s, k, c) => s.ClaimKey(k, c), static (s, p, c) =>
        {
            s._padClaimPending[(int)p] = c;
            if (c)
                s._padClaimed[(int)p] = true;
        });
    }

    /// <summary>This frame's press of the action was handled: nobody else sees it, claim or not.</summary>
    public void UseAction(InputAction action) => ForEach(action, true, static (s, k, _) => s.UseKey(k), static (s, p, _) => s._padUsed[(int)p] = true);

    bool PadDown(PadButton p) => _padDownThisFrame[(int)p];

    bool AnyOf(InputAction action, Func<InputState, Key, bool> key, Func<InputState, PadButton, bool> pad)
    {
        for (var slot = 0; slot < InputBindings.KeySlots; slot++)
            if (Bindings.KeyOf(action, slot) is var k and not Key.None && key(this, k))
                return true;
        if (Bindings.PadOf(action) is var b and not PadButton.None && pad(this, b))
            return true;
        return InputBindings.StickOf(action) is var stick and not PadButton.None && pad(this, stick);
    }

    void ForEach(InputAction action, bool value, Action<InputState, Key, bool> key, Action<InputState, PadButton, bool> pad)
    {
        for (var slot = 0; slot < InputBindings.KeySlots; slot++)
            if (Bindings.KeyOf(action, slot) is var k and not Key.None)
                key(this, k, value);
        if (Bindings.PadOf(action) is var b and not PadButton.None)
            pad(this, b, value);
        if (InputBindings.StickOf(action) is var stick and not PadButton.None)
            pad(this, stick, value);
    }
}

/// <summary>Game-side view of the running engine's input.</summary>
public static class Input
{
    static InputState State => (Runtime.Current ?? throw new InvalidOperationException("No runtime is running.")).Input;

    /// <summary>Desktop builds use the mouse; the touch paths stay for touch hosts.</summary>
    public static bool IsMobilePlatform { get; set; }

    public static Vector2 mousePosition => State.PointerPosition;
    public static int touchCount => State.PointerUsedByUI ? 0 : State.TouchCount;

    /// <summary>The current gesture belongs to the UI (a button took the press).</summary>
    public static bool IsPointerUsedByUI => State.PointerUsedByUI;

    public static bool IsPointerOverUI => State.PointerOverUI;

    /// <summary>Position of the first touch; on the desktop the pointer.</summary>
    public static Vector2 FirstTouchPosition => State.PointerPosition;

    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerPressedThisFrame && !State.PointerUsedByUI;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerReleasedThisFrame && !State.PointerUsedByUI;
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld && !State.PointerUsedByUI;
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>Presses of a key that the caller has claimed (see <see cref="InputState.ClaimKey"/>).</summary>
    public static bool GetClaimedKeyDown(Key key) => State.GetClaimedKeyDown(key);

    public static void ClaimKey(Key key, bool claimed) => State.ClaimKey(key, claimed);
    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetActionDown(InputAction action) => State.GetActionDown(action);

    public static bool GetAction(InputAction action) => State.GetAction(action);

    /// <summary>Presses of an action the caller has claimed (see <see cref="InputState.ClaimAction"/>).</summary>
    public static bool GetClaimedActionDown(InputAction action) => State.GetClaimedActionDown(action);

    public static void ClaimAction(InputAction action, bool claimed) => State.ClaimAction(action, claimed);
}
