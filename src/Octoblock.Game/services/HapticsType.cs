namespace Octoblock.Game.Services;

/// <summary>The moments that give haptic feedback.</summary>
public enum HapticsType
{
    ShapeDrag = 0,
    ShapeDrop = 1,
    LineMatch = 2,
    LineMatchCombo = 3,
    GemCollected = 4,
}
