using System.Numerics;

namespace Octoblock.Game;

/// <summary>Keeps a popup over a clear near the board's edge wholly on screen and clear of the HUD.</summary>
internal static class PopupPlacement
{
    // The widest popup (a long praise word, or the combo ribbon and its number) is about 4.6 cells
    // wide; the screen shows the board from about -1.2 to 8.2.
    const float MinX = 1.4f;
    const float MaxX = 5.6f;

    // A popup drifts up by up to 0.7 after it shows, its score about 1.1 above where it started at
    // the end. Over the top row it would rise into the "NEW BEST!" notice (from 8.15) and the score.
    const float MaxY = 6.6f;

    public static Vector3 KeepOnScreen(Vector3 p) => p with { X = Math.Clamp(p.X, MinX, MaxX), Y = Math.Min(p.Y, MaxY) };
}
