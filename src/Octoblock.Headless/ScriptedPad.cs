using Octoblock.Engine;

namespace Octoblock.Headless;

/// <summary>
/// A pad a test holds: plugged in or out, buttons down or up, the left stick anywhere; the runtime
/// reads it through the same sampler as raylib's pads. It can be made to rumble, and keeps each buzz.
/// </summary>
public sealed class ScriptedPad : IGamepadSource
{
    readonly bool[] _down = new bool[(int)PadButton.Count];
    float _x, _y;

    public bool Plugged { get; set; } = true;
    public string PadName { get; set; } = "Scripted pad";
    public bool Rumbles { get; set; }
    public List<(float Strength, float Seconds)> Buzzes { get; } = [];

    public void Set(PadButton button, bool down) => _down[(int)button] = down;

    public void Stick(float x, float y) => (_x, _y) = (x, y);

    public int Count => 1;

    public bool IsAvailable(int pad) => pad == 0 && Plugged;

    public string Name(int pad) => PadName;

    public bool IsButtonDown(int pad, PadButton button) => _down[(int)button];

    public float Axis(int pad, PadAxis axis) => axis == PadAxis.LeftX ? _x : _y;

    public bool CanRumble(int pad) => Rumbles;

    public void Rumble(int pad, float strength, float seconds) => Buzzes.Add((strength, seconds));
}
