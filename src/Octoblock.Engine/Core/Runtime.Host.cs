namespace Octoblock.Engine;

/// <summary>What the host lends the game beyond drawing and sound, and the game's way to ask it to close.</summary>
public sealed partial class Runtime
{
    /// <summary>The window, when the host has one the game may switch to fullscreen.</summary>
    public IHostWindow? Window { get; set; }

    /// <summary>A device that can vibrate, when the host has one; none on a bare desktop.</summary>
    public IVibrator? Vibrator { get; set; }

    /// <summary>The pads the host can read (none: no pad support); polled once a frame.</summary>
    public IGamepadSource? Gamepads { get; set; }

    /// <summary>Which pad is in use and what its stick says, read into <see cref="Input"/> each frame.</summary>
    public GamepadSampler Pad { get; } = new();

    /// <summary>
    /// Fixed steps the game asks the host to run for each frame it draws: 0 leaves the pace to the host
    /// (the wall clock, or one step a frame in a scripted run); 1, 2 or 4 step a watched replay at that speed.
    /// </summary>
    public int FixedStepsPerFrame
    {
        get => _fixedStepsPerFrame;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _fixedStepsPerFrame = value;
        }
    }

    int _fixedStepsPerFrame;

    /// <summary>The system clipboard, when the host has one; none headless.</summary>
    public IClipboard? Clipboard { get; set; }

    /// <summary>The game asked to end: the host closes as if its window were closed.</summary>
    public bool IsQuitRequested { get; private set; }

    public void RequestQuit()
    {
        if (IsQuitRequested)
            return;
        IsQuitRequested = true;
        Log.Info("Quit asked for by the player");
    }
}
