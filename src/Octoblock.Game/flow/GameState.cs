namespace Octoblock.Game;

/// <summary>Whether a game is being played; <see cref="Finished"/> lasts until the scene reloads.</summary>
public enum GameState
{
    Running = 0,
    Finished = 1,
}

/// <summary>The moments that give haptic feedback.</summary>
public enum HapticsType
{
    ShapeDrag = 0,
    ShapeDrop = 1,
    LineMatch = 2,
    LineMatchCombo = 3,
    GemCollected = 4,
}
