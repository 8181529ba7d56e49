using System.Numerics;

namespace Octoblock.Engine;

/// <summary>
/// How a window maps to logical pixels: one uniform scale at which the game's authored size just fits,
/// and the logical screen is then the whole window at that scale (wider or taller than the authored
/// size, never smaller), so nothing is cut off. The game's picture covers the whole of a window wider
/// than it is tall (the landscape layout spreads over it); a portrait window shows the authored size
/// centred, with bars beside or above it that only the UI's dims reach into.
/// </summary>
public static class LogicalScreen
{
    /// <summary>Wider than tall: the landscape layout, and a picture over the whole window.</summary>
    public static bool IsWide(Vector2 screen) => screen.X > screen.Y;

    /// <summary>Where the game's own picture lies on a logical screen of <paramref name="screen"/>.</summary>
    public static ScreenRect Picture(Vector2 design, Vector2 screen) => IsWide(screen)
        ? new ScreenRect(0f, 0f, screen.X, screen.Y)
        : new ScreenRect((screen.X - design.X) * 0.5f, (screen.Y - design.Y) * 0.5f, design.X, design.Y);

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
