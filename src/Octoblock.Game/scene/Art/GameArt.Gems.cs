using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Scene;

public static partial class GameArt
{
    // Jewel radius and centre on its tile, in cells.
    const float JewelRadius = 0.345f;
    const float JewelCentreY = 0.5f;

    /// <summary>
    /// A gem tile (types 8..13), one cell square: a deep-toned tile base with a glow, and on it a faceted
    /// jewel in the gem's colour, cut in the kind's own shape, with a sparkle.
    /// </summary>
    public static Image GemFace(TileType type, int cellPx)
    {
        CheckCellPx(cellPx);
        if (!TileTypes.IsGem(type) || (int)type >= TilePalette.TypeCount)
            throw new ArgumentOutOfRangeException(nameof(type), type, "Gem faces exist for the gem types 8..13.");
        var s = (float)cellPx;
        var face = TilePalette.GetFaceColor(type);
        var cut = GemCuts.For(type);
        var c = new Canvas(cellPx, cellPx);

        // The base: the tile body in a deep tone of the gem's colour, lit from behind the jewel.
        var baseTone = Tones.Deepen(face, 0.5f);
        DrawTileBody(c, baseTone, s, glossy: false);
        var plateInset = (TileInset + OutlineWidth * 0.5f + BevelWidth) * s;
        var plate = RoundRectSdf.FromRect(plateInset, plateInset, s - 2 * plateInset, s - 2 * plateInset, (TileRadius - BevelWidth * 0.55f) * s);
        c.Fill(plate, new RadialPaint(s * 0.5f, s * JewelCentreY, s * 0.42f,
            new ColorStop(0f, Tones.Lighten(face, 0.15f)),
            new ColorStop(0.55f, face.WithAlpha(0.55f)),
            new ColorStop(1f, face.WithAlpha(0f))));

        var cx = s * 0.5f;
        var cy = s * JewelCentreY;
        var r = s * JewelRadius;
        var outline = new PolygonSdf(ToPixels(cut.Outline, cx, cy, r));

        // Contact shadow under the jewel.
        c.FillSoft(outline.Translate(0, 0.045f * s), 0.03f * s, new Color(0.03f, 0.02f, 0.08f, 0.85f), clip: plate);

        // Facet lines: the outline is filled light first and every facet is drawn a hair smaller.
        c.Fill(outline, Tones.Lighten(face, 0.4f));
        var gap = MathF.Max(0.0045f * s, 0.35f);
        foreach (var f in cut.Facets)
        {
            var poly = new PolygonSdf(ToPixels(f.Points, cx, cy, r)).Grow(-gap);
            c.Fill(poly, FacetPaint(f, face, poly));
        }
        // The table's sheen: one diagonal streak of light.
        foreach (var f in cut.Facets)
        {
            if (!f.IsTable)
                continue;
            var table = new PolygonSdf(ToPixels(f.Points, cx, cy, r));
            var streak = new CapsuleSdf(cx - r * 0.7f, cy - r * 0.05f, cx + r * 0.05f, cy - r * 0.8f, r * 0.16f);
            c.Fill(table.Intersect(streak), Color.White, 0.35f);
        }
        c.Fill(outline.Grow(0.008f * s).Ring(MathF.Max(0.022f * s, 1f)), Tones.Deepen(face, 0.65f), 0.9f);

        // A glassy gloss over the whole tile ties it to the plain tiles.
        var gloss = plate.Intersect(new EllipseSdf(s * 0.5f, plateInset - 0.12f * s, (s - 2 * plateInset) * 0.8f, (s - 2 * plateInset) * 0.55f));
        c.Fill(gloss, new LinearPaint(0, plateInset, 0, plateInset + s * 0.3f,
            new ColorStop(0f, Color.White.WithAlpha(0.26f)),
            new ColorStop(1f, Color.White.WithAlpha(0f))));

        DrawSparkle(c, cx + r * 0.62f, cy - r * 0.72f, r * 0.42f, 1f);
        DrawSparkle(c, cx - r * 0.55f, cy + r * 0.45f, r * 0.2f, 0.8f);
        return c.ToImage();
    }

    static Paint FacetPaint(Facet f, Color face, Sdf poly)
    {
        var tone = f.Light >= 0 ? Tones.Lighten(face, f.Light * 0.5f) : Tones.Deepen(face, -f.Light * 0.85f);
        if (!f.IsTable)
            return tone;
        // Tables glow brighter towards the light.
        var b = poly.Bounds;
        return new LinearPaint(b.X0, b.Y0, b.X1, b.Y1,
            new ColorStop(0f, Tones.Lighten(tone, 0.35f)),
            new ColorStop(1f, Tones.Deepen(tone, 0.1f)));
    }

    /// <summary>A four-pointed white star with a soft halo.</summary>
    static void DrawSparkle(Canvas c, float x, float y, float r, float opacity)
    {
        c.Fill(new CircleSdf(x, y, r * 0.7f), new RadialPaint(x, y, r * 0.7f,
            new ColorStop(0f, Color.White.WithAlpha(0.7f)),
            new ColorStop(1f, Color.White.WithAlpha(0f))), opacity);
        c.Fill(new PolygonSdf(StarPoints(x, y, r, r * 0.17f)), Color.White, opacity);
    }

    static (float X, float Y)[] StarPoints(float x, float y, float outer, float inner)
    {
        var pts = new (float X, float Y)[8];
        for (var i = 0; i < 8; i++)
        {
            var a = (i * 45f - 90f) * MathF.PI / 180f;
            var rr = i % 2 == 0 ? outer : inner;
            pts[i] = (x + rr * MathF.Cos(a), y + rr * MathF.Sin(a));
        }
        return pts;
    }

    static (float X, float Y)[] ToPixels((float X, float Y)[] pts, float cx, float cy, float r) =>
        Array.ConvertAll(pts, p => (cx + p.X * r, cy + p.Y * r));
}
