using System.Numerics;

namespace Octoblock.Game.Scene;

/// <summary>Where things sit in the portrait screen and in which order they are drawn.</summary>
internal static class SceneLayout
{
    /// <summary>The logical screen the game is authored in: the screens' frame, and a 9:16 window's own.</summary>
    public static readonly Vector2 LogicalSize = new(1080, 1920);

    /// <summary>Logical pixels per world unit (one board cell).</summary>
    public const float PixelsPerCell = 115f;

    public static readonly Vector3 CameraPosition = new(3.5f, 3.15f, -10f);
    public static readonly Vector3 BoardCentre = new(3.5f, 3.5f, 0f);

    /// <summary>The tray's root; its three slots are the centres of the shapes lying in it.</summary>
    public static readonly Vector3 TrayCentre = new(3.5f, -2.75f, 0f);
    // Thirds of the tray backing, which draws a pad under each slot.
    public const float TraySlotSpacing = GameArt.TrayWidthCells / 3f;

    /// <summary>
    /// The slots' pitch when the tray stands as a column beside the board: a long shape at half size
    /// fits each, and the grab handles (half a cell higher than the shape) keep a gap between them.
    /// </summary>
    public const float TrayColumnPitch = 2.75f;

    /// <summary>The first-launch line of keys, under the tray.</summary>
    public static readonly Vector3 KeyHintPosition = new(3.5f, -4.72f, 0f);

    // Drawing order, back to front.
    public const int OrderBackground = -100;
    public const int OrderBoardPanel = -50;
    public const int OrderEmptyCell = -40;
    public const int OrderTray = -30;
    public const int OrderShallow = 95;
    public const int OrderTileShadow = 98;
    public const int OrderHighlight = 104;
    public const int OrderLineFlash = 300;
    public const int OrderParticles = 320;
    public const int OrderCover = 500;
    public const int OrderComboPopup = 600;
    public const int OrderScorePopup = 620;
    public const int OrderHud = 700;
}
