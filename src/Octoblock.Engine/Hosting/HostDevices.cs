namespace Octoblock.Engine;

/// <summary>The host's window as the game may work it from its own settings.</summary>
public interface IHostWindow
{
    bool IsFullscreen { get; }

    /// <summary>Goes fullscreen or back to the window, the same way the host's own keys do.</summary>
    void SetFullscreen(bool fullscreen);
}

/// <summary>Something that can rumble in the player's hands (a pad's motors); only a host that has one hands it over.</summary>
public interface IVibrator
{
    /// <summary>One buzz: <paramref name="strength"/> from 0 to 1, for <paramref name="seconds"/>.</summary>
    void Vibrate(float strength, float seconds);
}

/// <summary>The system clipboard, where the host has one.</summary>
public interface IClipboard
{
    void SetText(string text);
}
