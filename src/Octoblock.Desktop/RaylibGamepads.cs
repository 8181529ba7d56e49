using Octoblock.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Octoblock.Desktop;

/// <summary>
/// raylib's pads (its window library's joystick list, with its mapping database) as the engine reads
/// them. raylib's desktop build cannot rumble (its SetGamepadVibration only logs that the platform
/// lacks it), so no pad here offers itself as a vibrator.
/// </summary>
internal sealed class RaylibGamepads : IGamepadSource
{
    public int Count => 4;

    public bool IsAvailable(int pad) => IsGamepadAvailable(pad);

    public string Name(int pad) => GetGamepadName_(pad) is { Length: > 0 } name ? name : $"pad {pad + 1}";

    public bool IsButtonDown(int pad, PadButton button) => Native(button) is { } native && IsGamepadButtonDown(pad, native);

    public float Axis(int pad, PadAxis axis) => GetGamepadAxisMovement(pad, axis == PadAxis.LeftX ? GamepadAxis.LeftX : GamepadAxis.LeftY);

    public bool CanRumble(int pad) => false;

    public void Rumble(int pad, float strength, float seconds) => SetGamepadVibration(pad, strength, strength, seconds);

    /// <summary>raylib names the buttons by where they sit: the right face's lower one is A, and so on.</summary>
    internal static GamepadButton? Native(PadButton button) => button switch
    {
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        PadButton.LeftTrigger => GamepadButton.LeftTrigger2,
        PadButton.RightTrigger => GamepadButton.RightTrigger2,
        PadButton.Select => GamepadButton.MiddleLeft,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.DPadUp => GamepadButton.LeftFaceUp,
        PadButton.DPadDown => GamepadButton.LeftFaceDown,
        PadButton.DPadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DPadRight => GamepadButton.LeftFaceRight,
        PadButton.LeftStickPress => GamepadButton.LeftThumb,
        PadButton.RightStickPress => GamepadButton.RightThumb,
        _ => null,
    };

    /// <summary>The window library's key for each of the engine's keys (every one has one).</summary>
    internal static KeyboardKey? NativeKey(Key key) => key switch
    {
        Key.None or Key.Count => null,
        Key.Digit0 => KeyboardKey.Zero,
        Key.Digit1 => KeyboardKey.One,
        Key.Digit2 => KeyboardKey.Two,
        Key.Digit3 => KeyboardKey.Three,
        Key.Digit4 => KeyboardKey.Four,
        Key.Digit5 => KeyboardKey.Five,
        Key.Digit6 => KeyboardKey.Six,
        Key.Digit7 => KeyboardKey.Seven,
        Key.Digit8 => KeyboardKey.Eight,
        Key.Digit9 => KeyboardKey.Nine,
        >= Key.Keypad0 and <= Key.Keypad9 => KeyboardKey.Kp0 + (key - Key.Keypad0),
        Key.KeypadEnter => KeyboardKey.KpEnter,
        _ => Enum.TryParse<KeyboardKey>(key.ToString(), out var native) ? native : null,
    };
}
