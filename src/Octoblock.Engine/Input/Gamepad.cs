namespace Octoblock.Engine;

/// <summary>
/// A pad's buttons by where they sit (the face buttons by the usual letters: A the lower one, B the
/// right one). The four stick directions at the end are not buttons: the sampler turns the left stick
/// into them, and they always move.
/// </summary>
public enum PadButton
{
    None = 0,
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Select,
    Start,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftStickPress,
    RightStickPress,
    StickUp,
    StickDown,
    StickLeft,
    StickRight,
    Count,
}

public enum PadAxis
{
    LeftX,
    LeftY,
}

/// <summary>
/// The pads a host can read (raylib's on the desktop, a scripted one in tests). The runtime polls it
/// once a frame, before the input is latched.
/// </summary>
public interface IGamepadSource
{
    /// <summary>How many pad places there are to look at.</summary>
    int Count { get; }

    bool IsAvailable(int pad);

    string Name(int pad);

    /// <summary>A real button (not a stick direction) is down.</summary>
    bool IsButtonDown(int pad, PadButton button);

    /// <summary>-1 to 1; y grows downwards, as the window library reports it.</summary>
    float Axis(int pad, PadAxis axis);

    bool CanRumble(int pad);

    void Rumble(int pad, float strength, float seconds);
}

/// <summary>
/// Reads the pad in use into the input: its buttons, and the left stick as four directions with a dead
/// zone and hysteresis, so a resting stick never drifts and one near a threshold does not flicker. The
/// first pad found is taken up, also one plugged in later; when the pad in use goes, the input says so
/// for one frame (the game pauses on it). A pad that rumbles lends itself as the runtime's vibrator
/// while the host has none of its own.
/// </summary>
public sealed class GamepadSampler
{
    /// <summary>
    /// The dead zone: an axis engages its direction only pushed this far, so a resting stick, however it
    /// drifts, never moves anything...
    /// </summary>
    public const float DeadZone = 0.5f;

    /// <summary>...and an engaged one lets go only below this (hysteresis: no flicker at the edge).</summary>
    public const float ReleaseAt = 0.35f;

    // A direction aside from the main one engages only this close to a true diagonal (about 35 to 55
    // degrees), and stays while it is at least half the main one: pushing right with a tilt stays right.
    const float DiagonalEngage = 0.7f;
    const float DiagonalHold = 0.5f;

    int _inUse = -1;
    PadVibrator? _vibrator;
    bool _x, _y;
    int _xSign, _ySign;

    /// <summary>The pad place in use, or -1.</summary>
    public int InUse => _inUse;

    public void Sample(IGamepadSource? source, InputState input, Runtime runtime)
    {
        if (_inUse >= 0 && (source is null || !source.IsAvailable(_inUse)))
        {
            Log.Info("Pad: the pad in use is gone");
            _inUse = -1;
            input.SetPadConnected(false, null);
            _x = _y = false;
            if (_vibrator is not null && runtime.Vibrator == _vibrator)
                runtime.Vibrator = null;
            _vibrator = null;
        }
        if (source is null)
            return;
        if (_inUse < 0)
        {
            for (var i = 0; i < source.Count; i++)
            {
                if (!source.IsAvailable(i))
                    continue;
                _inUse = i;
                var name = source.Name(i);
                input.SetPadConnected(true, name);
                Log.Info($"Pad: taken up: {name}" + (source.CanRumble(i) ? " (it rumbles)" : ""));
                if (source.CanRumble(i) && runtime.Vibrator is null)
                    runtime.Vibrator = _vibrator = new PadVibrator(source, i);
                break;
            }
            if (_inUse < 0)
                return;
        }
        for (var b = PadButton.A; b < PadButton.StickUp; b++)
            input.SetPadButton(b, source.IsButtonDown(_inUse, b));
        var x = Clamp(source.Axis(_inUse, PadAxis.LeftX));
        var y = Clamp(source.Axis(_inUse, PadAxis.LeftY));
        (_x, _xSign) = Direction(_x, _xSign, x, y);
        (_y, _ySign) = Direction(_y, _ySign, y, x);
        input.SetPadButton(PadButton.StickLeft, _x && _xSign < 0);
        input.SetPadButton(PadButton.StickRight, _x && _xSign > 0);
        input.SetPadButton(PadButton.StickUp, _y && _ySign < 0);
        input.SetPadButton(PadButton.StickDown, _y && _ySign > 0);
    }

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>Whether one axis's direction is engaged, and which way, from its value and the other axis's.</summary>
    static (bool On, int Sign) Direction(bool on, int sign, float v, float other)
    {
        var a = MathF.Abs(v);
        var s = Math.Sign(v);
        // Flipped through the middle in one frame: it starts afresh the other way.
        if (on && s != sign)
            on = false;
        if (on)
            return (a >= ReleaseAt && a >= MathF.Abs(other) * DiagonalHold, sign);
        return a >= DeadZone && a >= MathF.Abs(other) * DiagonalEngage ? (true, s) : (false, 0);
    }

    sealed class PadVibrator(IGamepadSource source, int pad) : IVibrator
    {
        public void Vibrate(float strength, float seconds) => source.Rumble(pad, Math.Clamp(strength, 0f, 1f), Math.Max(0f, seconds));
    }
}
