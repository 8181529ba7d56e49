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

    public bool IsButtonDown(int pad, PadButton button) => NativeNames.ButtonOf(button) is { } native && IsGamepadButtonDown(pad, native);

    public float Axis(int pad, PadAxis axis) => GetGamepadAxisMovement(pad, axis == PadAxis.LeftX ? GamepadAxis.LeftX : GamepadAxis.LeftY);

    public bool CanRumble(int pad) => false;

    public void Rumble(int pad, float strength, float seconds) => SetGamepadVibration(pad, strength, strength, seconds);
}
