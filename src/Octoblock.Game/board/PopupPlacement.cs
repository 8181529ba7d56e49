using System.Numerics;

namespace Octoblock.Game;

/// <summary>Keeps a popup over a clear near the board's edge wholly on screen.</summary>
internal static class PopupPlacement
{
    // The widest popup (a long praise word, or the combo ribbon and its number) is about 4.6 cells
    // wide; the screen shows the board from about -1.2 to 8.2.
    const float MinX = 1.4f;
    const float MaxX = 5.6f;

    public static Vector3 KeepOnScreen(Vector3 p) => p with { X = Math.Clamp(p.X, MinX, MaxX) };
}
