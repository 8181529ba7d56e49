using System.Numerics;

namespace Octoblock.Engine;

/// <summary>
/// How a window maps to logical pixels: one uniform scale at which the game's authored size just fits,
/// and the logical screen is then the whole window at that scale (wider or taller than the authored
/// size, never smaller), so nothing is cut off and nothing is left outside the game's drawing.
/// </summary>
public static class LogicalScreen
{
    /// <summary>The scale (window pixels per logical pixel) and the window's size in logical pixels.</summary>
    public static (float Scale, Vector2 Size) Fit(Vector2 design, Vector2 window)
    {
        var scale = MathF.Min(window.X / design.X, window.Y / design.Y);
        // A window with no area (minimised on some systems) keeps the authored size.
        if (!(scale > 0f) || float.IsInfinity(scale))
            return (1e-3f, design);
        return (scale, window / scale);
    }
}
