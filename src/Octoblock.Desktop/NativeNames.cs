using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Daily;
using Octoblock.Game.Dev;
using Octoblock.Game.Editor;
using Octoblock.Game.Flow;
using Octoblock.Game.Generation;
using Octoblock.Game.Host;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Replays;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.Shapes;
using Octoblock.Game.Stats;
using Octoblock.Game.Trials;
using Octoblock.Game.UI;
using Raylib_cs;

namespace Octoblock.Desktop;

/// <summary>The engine's keys and pad buttons in raylib's terms (names only: nothing here calls the library).</summary>
internal static class NativeNames
{
    /// <summary>raylib names the buttons by where they sit: the right face's lower one is A, and so on.</summary>
    public static GamepadButton? ButtonOf(PadButton button) => button switch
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
    public static KeyboardKey? KeyOf(Key key) => key switch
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
