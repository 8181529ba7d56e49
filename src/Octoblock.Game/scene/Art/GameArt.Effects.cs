using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Scene;

public static partial class GameArt
{
    /// <summary>
    /// Glow of a cell in a line the held shape would complete: a white soft-edged frame with a faint
    /// fill, one cell square, drawn over the cell's tile and tinted with the shine colour.
    /// </summary>
    public static Image LineHighlight(int cellPx)
    {
        CheckCellPx(cellPx);
        var s = (float)cellPx;
        var c = new Canvas(cellPx, cellPx);
        var body = TileBody(s);
        c.FillSoft(body, 0.03f * s, Color.White.WithAlpha(0.12f));
        c.FillSoft(body.Grow(-0.035f * s).Ring(0.07f * s), 0.03f * s, Color.White.WithAlpha(0.95f));
        c.Fill(body.Grow(-0.035f * s).Ring(0.025f * s), Color.White.WithAlpha(0.8f));
        return c.ToImage();
    }

    /// <summary>
    /// The beam that sweeps a cleared line: a white glowing bar eight cells long and one cell thick,
    /// horizontal; the game tints it and turns it for columns.
    /// </summary>
    public static Image LineFlash(int cellPx)
    {
        CheckCellPx(cellPx);
        var s = (float)cellPx;
        var w = SizeOf(BoardCells, cellPx);
        var h = cellPx;
        var mid = h / 2f;
        var c = new Canvas(w, h);
        // A wide halo, a soft-edged bar that fades towards its ends, and a hot thin core.
        c.FillSoft(new CapsuleSdf(0.5f * s, mid, w - 0.5f * s, mid, 0.2f * s), 0.12f * s, Color.White.WithAlpha(0.7f));
        c.FillSoft(new CapsuleSdf(0.3f * s, mid, w - 0.3f * s, mid, 0.12f * s), 0.025f * s, new LinearPaint(0, 0, w, 0,
            new ColorStop(0f, Color.White.WithAlpha(0.15f)),
            new ColorStop(0.15f, Color.White.WithAlpha(0.85f)),
            new ColorStop(0.85f, Color.White.WithAlpha(0.85f)),
            new ColorStop(1f, Color.White.WithAlpha(0.15f))));
        c.FillSoft(new CapsuleSdf(0.9f * s, mid, w - 0.9f * s, mid, 0.04f * s), 0.015f * s, Color.White);
        return c.ToImage();
    }

    /// <summary>A small white four-pointed star with a halo, <paramref name="px"/> square.</summary>
    public static Image Sparkle(int px)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(px, 8);
        var c = new Canvas(px, px);
        var m = px / 2f;
        c.Fill(new CircleSdf(m, m, m * 0.6f), new RadialPaint(m, m, m * 0.6f,
            new ColorStop(0f, Color.White.WithAlpha(0.8f)),
            new ColorStop(1f, Color.White.WithAlpha(0f))));
        c.Fill(new PolygonSdf(StarPoints(m, m, m * 0.96f, m * 0.13f)), Color.White);
        c.Fill(new CircleSdf(m, m, m * 0.12f), Color.White);
        return c.ToImage();
    }

    /// <summary>A soft white dot fading to nothing at its rim, <paramref name="px"/> square.</summary>
    public static Image SoftParticle(int px)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(px, 8);
        var c = new Canvas(px, px);
        var m = px / 2f;
        c.Fill(new CircleSdf(m, m, m), new FuncPaint((x, y) =>
        {
            var dx = (x - m) / m;
            var dy = (y - m) / m;
            var t = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            return Color.White.WithAlpha(t * t * (3 - 2 * t));
        }));
        return c.ToImage();
    }

    /// <summary>
    /// A ribbon for the combo popup, <see cref="ComboBadgeWidthCells"/> by <see cref="ComboBadgeHeightCells"/> cells:
    /// the game writes the combo text on its band (centred, upper two thirds).
    /// </summary>
    public static Image ComboBadge(int cellPx)
    {
        CheckCellPx(cellPx);
        var s = (float)cellPx;
        var w = SizeOf(ComboBadgeWidthCells, cellPx);
        var h = SizeOf(ComboBadgeHeightCells, cellPx);
        var c = new Canvas(w, h);
        var hot = TilePalette.AccentHot;
        var deep = TilePalette.AccentDeep;
        var gold = TilePalette.Accent;

        // Tails behind the band, with a notch, and a dark fold where they tuck under.
        for (var side = -1; side <= 1; side += 2)
        {
            float X(float u) => side < 0 ? u * s : w - u * s;
            (float, float)[] tail = [(X(0.02f), 0.55f * s), (X(0.75f), 0.55f * s), (X(0.75f), 1.38f * s), (X(0.02f), 1.38f * s), (X(0.26f), 0.965f * s)];
            c.Fill(new PolygonSdf(side < 0 ? tail : [.. tail.Reverse()]), new LinearPaint(0, 0.55f * s, 0, 1.38f * s,
                new ColorStop(0f, Tones.Deepen(hot, 0.2f)), new ColorStop(1f, Tones.Deepen(hot, 0.45f))));
            (float, float)[] fold = [(X(0.45f), 1.12f * s), (X(0.75f), 1.12f * s), (X(0.75f), 1.38f * s)];
            c.Fill(new PolygonSdf(side < 0 ? fold : [.. fold.Reverse()]), Tones.Deepen(hot, 0.7f));
        }

        var band = RoundRectSdf.FromRect(0.42f * s, 0.14f * s, w - 0.84f * s, 0.98f * s, 0.2f * s);
        c.Fill(band.Translate(0, 0.05f * s), Tones.Deepen(deep, 0.6f), 0.6f);
        c.Fill(band, new LinearPaint(0, 0.14f * s, 0, 1.12f * s,
            new ColorStop(0f, Tones.Lighten(gold, 0.25f)),
            new ColorStop(0.5f, gold),
            new ColorStop(1f, deep)));
        var gloss = band.Intersect(new EllipseSdf(w / 2f, 0.05f * s, w * 0.48f, 0.42f * s));
        c.Fill(gloss, Color.White, 0.28f);
        c.Fill(band.Grow(-0.02f * s).Ring(MathF.Max(0.04f * s, 1f)), new BevelPaint(band, LightX, LightY,
            Tones.Lighten(gold, 0.6f), gold, Tones.Deepen(deep, 0.35f)));
        DrawSparkle(c, w - 0.62f * s, 0.22f * s, 0.2f * s, 1f);
        DrawSparkle(c, 0.64f * s, 1.02f * s, 0.12f * s, 0.85f);
        return c.ToImage();
    }

    /// <summary>The window icon, <see cref="IconPx"/> square: a small shape of tiles on the board's navy.</summary>
    public static Image WindowIcon()
    {
        const int size = IconPx;
        const float cell = 62f;
        var c = new Canvas(size, size);
        var plate = RoundRectSdf.FromRect(4, 4, size - 8, size - 8, 54);
        var tone = TilePalette.BoardPanel;
        c.Fill(plate, new LinearPaint(0, 0, 0, size,
            new ColorStop(0f, Tones.Lighten(TilePalette.BackgroundTop, 0.08f)), new ColorStop(1f, Tones.Deepen(tone, 0.2f))));
        c.Fill(plate.Grow(-3).Ring(6), new BevelPaint(plate, LightX, LightY,
            Tones.Lighten(TilePalette.BoardPanelEdge, 0.4f), TilePalette.BoardPanelEdge, Tones.Deepen(TilePalette.BoardPanelEdge, 0.5f)));

        var px = (int)cell;
        var empty = EmptyCell(px);
        var outline = TileOutline(px);
        var shadow = TileShadow(px);
        var faces = new Dictionary<TileType, Image>();
        var x0 = (size - 3 * cell) / 2;
        var y0 = (size - 3 * cell) / 2;
        // An L of orange with a blue pair: reads as a placement in progress even at 16 px.
        (int X, int Y, TileType T)[] tiles =
        [
            (0, 0, TileType.Orange), (0, 1, TileType.Orange), (0, 2, TileType.Orange), (1, 2, TileType.Orange),
            (2, 1, TileType.Blue), (2, 2, TileType.Blue), (2, 0, TileType.Gem_Purple),
        ];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
                c.DrawImage(empty, x0 + x * cell, y0 + y * cell, cell, cell, Color.White);
        }
        var shadowSize = shadow.Width;
        foreach (var (x, y, t) in tiles)
        {
            var sx = x0 + x * cell - (shadowSize - cell) / 2;
            var sy = y0 + y * cell - (shadowSize - cell) / 2 + ShadowDropCells * cell;
            c.DrawImage(shadow, sx, sy, shadowSize, shadowSize, Color.White, 0.8f);
        }
        foreach (var (x, y, t) in tiles)
        {
            if (!faces.TryGetValue(t, out var face))
                faces[t] = face = TileSprite(t, px);
            c.DrawImage(face, x0 + x * cell, y0 + y * cell, cell, cell, Color.White);
            c.DrawImage(outline, x0 + x * cell, y0 + y * cell, cell, cell, TilePalette.GetOutlineColor(t));
        }
        return c.ToImage();
    }
}
