using Octoblock.Engine;

namespace Octoblock.Game.Scene;

public static partial class GameArt
{
    /// <summary>
    /// The board's background: a rounded navy panel <see cref="BoardPanelCells"/> cells square,
    /// with a lit rim and a soft inner shadow, on which the 8 by 8 cells sit inside the margin.
    /// </summary>
    public static Image BoardPanel(int cellPx) => Panel(BoardPanelCells, BoardPanelCells, cellPx);

    /// <summary>A rounded navy panel of any size in cells, in the board panel's look (notices sit on it).</summary>
    public static Image Panel(float widthCells, float heightCells, int cellPx)
    {
        CheckCellPx(cellPx);
        var w = SizeOf(widthCells, cellPx);
        var h = SizeOf(heightCells, cellPx);
        var s = (float)cellPx;
        var c = new Canvas(w, h);
        var panel = RoundRectSdf.FromRect(0, 0, w, h, MathF.Min(0.34f * s, MathF.Min(w, h) * 0.5f));
        var tone = TilePalette.BoardPanel;
        c.Fill(panel, new LinearPaint(0, 0, 0, h,
            new ColorStop(0f, Tones.Lighten(tone, 0.05f)),
            new ColorStop(1f, Tones.Deepen(tone, 0.18f))));
        InnerShadow(c, panel, 0, 0.05f * s, 0.09f * s, new Color(0.01f, 0.01f, 0.06f, 0.8f));
        var rim = MathF.Max(0.03f * s, 1.5f);
        var edge = TilePalette.BoardPanelEdge;
        var rimShape = panel.Grow(-rim / 2).Ring(rim);
        c.Fill(rimShape, new BevelPaint(panel, LightX, LightY, Tones.Lighten(edge, 0.35f), edge, Tones.Deepen(edge, 0.45f)), 0.9f);
        return c.ToImage();
    }

    /// <summary>An empty cell: an inset rounded square a little darker than the panel, one cell square.</summary>
    public static Image EmptyCell(int cellPx)
    {
        CheckCellPx(cellPx);
        var s = (float)cellPx;
        var c = new Canvas(cellPx, cellPx);
        var well = TileBody(s).Grow(-0.01f * s);
        var tone = TilePalette.EmptyCell;
        c.Fill(well, new LinearPaint(0, 0, 0, s,
            new ColorStop(0f, Tones.Deepen(tone, 0.25f)),
            new ColorStop(1f, Tones.Lighten(tone, 0.04f))));
        InnerShadow(c, well, 0, 0.04f * s, 0.05f * s, new Color(0, 0, 0.03f, 0.65f));
        // The lower lip catches a little light, which is what makes the well read as sunk in.
        var lip = well.Grow(-0.006f * s).Ring(MathF.Max(0.012f * s, 1f));
        c.Fill(lip, new BevelPaint(well, LightX, LightY, Color.Clear, Color.White.WithAlpha(0f), Color.White.WithAlpha(0.12f)));
        return c.ToImage();
    }

    /// <summary>The backing of the tray's three slots: a subtle rounded panel, <see cref="TrayWidthCells"/> by <see cref="TrayHeightCells"/> cells.</summary>
    public static Image TrayBacking(int cellPx)
    {
        CheckCellPx(cellPx);
        var w = SizeOf(TrayWidthCells, cellPx);
        var h = SizeOf(TrayHeightCells, cellPx);
        var s = (float)cellPx;
        var c = new Canvas(w, h);
        var panel = RoundRectSdf.FromRect(0, 0, w, h, 0.4f * s);
        var tone = TilePalette.TrayPanel;
        c.Fill(panel, new LinearPaint(0, 0, 0, h,
            new ColorStop(0f, tone.WithAlpha(0.72f)),
            new ColorStop(1f, Tones.Deepen(tone, 0.2f).WithAlpha(0.6f))));
        // Three sunk wells, each with a lit lower lip, mark the slots.
        var slotW = w / 3f;
        for (var i = 0; i < 3; i++)
        {
            var well = RoundRectSdf.FromRect(i * slotW + 0.16f * s, 0.2f * s, slotW - 0.32f * s, h - 0.4f * s, 0.3f * s);
            c.Fill(well, new LinearPaint(0, 0, 0, h,
                new ColorStop(0f, Tones.Deepen(tone, 0.5f)),
                new ColorStop(1f, Tones.Deepen(tone, 0.3f))), 0.8f);
            InnerShadow(c, well, 0, 0.04f * s, 0.07f * s, new Color(0.01f, 0.01f, 0.06f, 0.7f));
            var lip = MathF.Max(0.02f * s, 1f);
            c.Fill(well.Grow(-lip / 2).Ring(lip), new BevelPaint(well, LightX, LightY,
                Color.White.WithAlpha(0f), TilePalette.BoardPanelEdge.WithAlpha(0.25f), TilePalette.BoardPanelEdge.WithAlpha(0.6f)));
        }
        var rim = MathF.Max(0.025f * s, 1f);
        c.Fill(panel.Grow(-rim / 2).Ring(rim), new BevelPaint(panel, LightX, LightY,
            TilePalette.BoardPanelEdge.WithAlpha(0.9f), TilePalette.BoardPanelEdge.WithAlpha(0.35f), TilePalette.BoardPanelEdge.WithAlpha(0.1f)));
        return c.ToImage();
    }

    /// <summary>A shadow cast inwards from the shape's edge, offset by (dx, dy), clipped to the shape.</summary>
    static void InnerShadow(Canvas c, Sdf shape, float dx, float dy, float sigma, Color color)
    {
        c.FillSoft(PlaneSdf.Instance.Subtract(shape.Translate(dx, dy)), sigma, color, clip: shape);
    }
}
