using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.Scene;

/// <summary>
/// Where the board, the tray and the HUD's band sit on a logical screen of a given size. A screen no
/// wider than it is tall is the game's own portrait: the board in the middle, the HUD above it, the
/// tray below, all as on 1080x1920 and centred in whatever more there is. A wider one is landscape:
/// the board at nearly the full height, left of the middle, and beside it a column with the tray's
/// three slots stacked at the bottom and the HUD's band, scaled whole, above them.
/// </summary>
internal readonly record struct ScreenLayout(
    Vector2 Screen, bool Landscape, float PixelsPerCell, Vector3 CameraPosition, Vector3 TrayCentre, ScreenRect HudBand, Vector3 KeyHintPosition)
{
    /// <summary>The world height a landscape screen shows when its width leaves the board the full height.</summary>
    public const float LandscapeViewCells = 10.5f;

    // The gap between the board panel and the column, and under the tray, in cells.
    const float ColumnGapCells = 0.6f;
    const float TrayBottomCells = 0.25f;

    /// <summary>The column's least width: the tray's pads.</summary>
    public const float ColumnCells = GameArt.TrayHeightCells;

    public static bool IsLandscape(Vector2 screen) => LogicalScreen.IsWide(screen);

    /// <summary>Where the screens' 1080x1920 frame starts on the screen (the canvases centre it).</summary>
    public static Vector2 FrameOrigin(Vector2 screen) => (screen - SceneLayout.LogicalSize) * 0.5f;

    public float OrthographicSize => Screen.Y / (2f * PixelsPerCell);

    public Vector2 WorldToScreen(Vector3 world) => new(
        Screen.X * 0.5f + (world.X - CameraPosition.X) * PixelsPerCell,
        Screen.Y * 0.5f - (world.Y - CameraPosition.Y) * PixelsPerCell);

    public Vector3 ScreenToWorld(Vector2 screen) => new(
        CameraPosition.X + (screen.X - Screen.X * 0.5f) / PixelsPerCell,
        CameraPosition.Y - (screen.Y - Screen.Y * 0.5f) / PixelsPerCell, 0f);

    /// <summary>The board panel's rectangle on the screen.</summary>
    public ScreenRect BoardPanel
    {
        get
        {
            var half = GameArt.BoardPanelCells * 0.5f;
            var min = WorldToScreen(SceneLayout.BoardCentre + new Vector3(-half, half, 0f));
            var side = GameArt.BoardPanelCells * PixelsPerCell;
            return new ScreenRect(min.X, min.Y, side, side);
        }
    }

    public static ScreenLayout For(Vector2 screen) => IsLandscape(screen) ? Wide(screen) : Portrait(screen);

    static ScreenLayout Portrait(Vector2 screen)
    {
        var band = HudLayout.Band(SceneLayout.LogicalSize);
        var origin = FrameOrigin(screen);
        return new ScreenLayout(screen, false, SceneLayout.PixelsPerCell, SceneLayout.CameraPosition, SceneLayout.TrayCentre,
            band with { X = band.X + origin.X, Y = band.Y + origin.Y }, SceneLayout.KeyHintPosition);
    }

    static ScreenLayout Wide(Vector2 screen)
    {
        var margin = HudLayout.MinMargin;
        var room = screen.X - 2f * margin;
        var ppu = screen.Y / LandscapeViewCells;
        // The column takes a portrait HUD's width when the window has it, the tray's pads at least.
        var bandWidth = HudLayout.Band(SceneLayout.LogicalSize).Width;
        var column = MathF.Max(ColumnCells * ppu, bandWidth);
        if ((GameArt.BoardPanelCells + ColumnGapCells) * ppu + column > room)
        {
            column = MathF.Max(ColumnCells * ppu, room - (GameArt.BoardPanelCells + ColumnGapCells) * ppu);
            // Nearly square: the board gives up height so that board and tray both fit across.
            var least = (GameArt.BoardPanelCells + ColumnGapCells + ColumnCells) * ppu;
            if (least > room)
            {
                ppu = room / (GameArt.BoardPanelCells + ColumnGapCells + ColumnCells);
                column = ColumnCells * ppu;
            }
        }
        var panel = GameArt.BoardPanelCells * ppu;
        var gap = ColumnGapCells * ppu;
        // Board and column together are centred, so the board stands left of the middle.
        var left = (screen.X - (panel + gap + column)) * 0.5f;
        var boardCentre = new Vector2(left + panel * 0.5f, screen.Y * 0.5f);
        var camera = new Vector3(SceneLayout.BoardCentre.X - (boardCentre.X - screen.X * 0.5f) / ppu, SceneLayout.BoardCentre.Y, SceneLayout.CameraPosition.Z);
        var columnLeft = left + panel + gap;
        var trayLength = 3f * SceneLayout.TrayColumnPitch * ppu;
        var trayTop = screen.Y - TrayBottomCells * ppu - trayLength;
        var trayCentre = new Vector2(columnLeft + column * 0.5f, trayTop + trayLength * 0.5f);
        var band = new ScreenRect(columnLeft, margin, column, MathF.Max(0f, trayTop - HudLayout.GapBelow - margin));
        var layout = new ScreenLayout(screen, true, ppu, camera, Vector3.Zero, band, Vector3.Zero);
        // The key line goes under the board, halfway to the screen's bottom.
        var hintY = (layout.BoardPanel.Max.Y + screen.Y) * 0.5f;
        return layout with { TrayCentre = layout.ScreenToWorld(trayCentre), KeyHintPosition = layout.ScreenToWorld(new Vector2(boardCentre.X, hintY)) };
    }

    /// <summary>
    /// The move and scale that take the game's own HUD band onto this layout's band: the HUD's frame
    /// (the 1080x1920 it is authored in, scaled about its middle) gets this as its position and scale.
    /// </summary>
    public (Vector2 Position, float Scale) HudFrame()
    {
        var from = HudLayout.Band(SceneLayout.LogicalSize);
        var to = HudBand;
        var scale = MathF.Min(1f, MathF.Min(to.Width / from.Width, to.Height / from.Height));
        return FrameMove(from.Center, to.Center, scale);
    }

    /// <summary>The move and scale that keep what is authored over the board's middle over it (a notice on the board).</summary>
    public (Vector2 Position, float Scale) BoardFrame()
    {
        var from = For(SceneLayout.LogicalSize).WorldToScreen(SceneLayout.BoardCentre);
        var to = WorldToScreen(SceneLayout.BoardCentre);
        return FrameMove(from, to, PixelsPerCell / SceneLayout.PixelsPerCell);
    }

    /// <summary>
    /// The move and scale that keep what is authored at the screen's foot under the tray (the replay
    /// viewer's bar) at the foot of the tray's column, no wider than the column.
    /// </summary>
    public (Vector2 Position, float Scale) FootFrame()
    {
        var frame = SceneLayout.LogicalSize;
        var from = new Vector2(frame.X * 0.5f, frame.Y);
        if (!Landscape)
            return FrameMove(from, from + FrameOrigin(Screen), 1f);
        var column = HudBand;
        return FrameMove(from, new Vector2(column.Center.X, Screen.Y), MathF.Min(1f, column.Width / frame.X));
    }

    // A frame point authored at from (frame pixels) goes to the screen point to, the frame scaled about its middle.
    (Vector2, float) FrameMove(Vector2 from, Vector2 to, float scale)
    {
        var pivot = SceneLayout.LogicalSize * 0.5f;
        var target = to - FrameOrigin(Screen);
        return (target - pivot - scale * (from - pivot), scale);
    }
}
