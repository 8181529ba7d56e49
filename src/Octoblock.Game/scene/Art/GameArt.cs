using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Scene;

/// <summary>
/// The game's artwork, drawn by code at start-up. Every method returns a new straight-alpha image
/// at the requested size; sizes are given per board cell so the art stays crisp however large the
/// window draws it. Pieces that the game tints (outline, glow, flash, particles) are white.
/// </summary>
public static partial class GameArt
{
    /// <summary>Pixels per cell the game renders its art at (the desktop scales it down).</summary>
    public const int DefaultCellPx = 128;

    public const int BoardCells = 8;

    /// <summary>Space around the 8 by 8 cells inside the board panel, in cells.</summary>
    public const float BoardMarginCells = 0.3f;

    /// <summary>The board panel's side, in cells.</summary>
    public const float BoardPanelCells = BoardCells + 2 * BoardMarginCells;

    /// <summary>The tile shadow image's side, in cells; drawn centred on the tile, moved down by <see cref="ShadowDropCells"/>.</summary>
    public const float ShadowCells = 1.5f;

    public const float ShadowDropCells = 0.08f;

    /// <summary>Tray backing size in cells: as wide as the board panel.</summary>
    public const float TrayWidthCells = BoardPanelCells;

    public const float TrayHeightCells = 3f;

    /// <summary>Size of the panel a notice (such as the game-over one) sits on.</summary>
    public const float NoticePanelWidthCells = 6.6f;
    public const float NoticePanelHeightCells = 3.1f;

    /// <summary>Combo ribbon size in cells.</summary>
    public const float ComboBadgeWidthCells = 4f;

    public const float ComboBadgeHeightCells = 1.5f;

    public const int IconPx = 256;

    /// <summary>Opacity of the tile sprites that preview where a held shape will land.</summary>
    public const float LandingPreviewOpacity = 0.55f;

    // Tile geometry, in cells.
    const float TileInset = 0.035f;
    const float TileRadius = 0.17f;
    const float OutlineWidth = 0.05f;
    const float BevelWidth = 0.095f;

    // Light falls from the top left.
    const float LightX = 0.55f;
    const float LightY = 1f;

    static RoundRectSdf TileBody(float s) => RoundRectSdf.FromRect(TileInset * s, TileInset * s, s - 2 * TileInset * s, s - 2 * TileInset * s, TileRadius * s);

    static int SizeOf(float cells, int cellPx) => Math.Max(1, (int)MathF.Round(cells * cellPx));

    static void CheckCellPx(int cellPx) => ArgumentOutOfRangeException.ThrowIfLessThan(cellPx, 8);

    /// <summary>The face sprite of any non-empty type: a plain tile for colours, a jewel tile for gems.</summary>
    public static Image TileSprite(TileType type, int cellPx) =>
        TileTypes.IsGem(type) ? GemFace(type, cellPx) : TileFace(type, cellPx);

    /// <summary>
    /// A plain tile (types 0..7), one cell square: rounded body, vertical gradient, bevel lit from the
    /// top left, and a glossy shine. The outline is a separate sprite.
    /// </summary>
    public static Image TileFace(TileType type, int cellPx)
    {
        CheckCellPx(cellPx);
        if (TileTypes.IsGem(type) || type == TileType.Empty)
            throw new ArgumentOutOfRangeException(nameof(type), type, "Plain tile faces exist for the colours 0..7.");
        var c = new Canvas(cellPx, cellPx);
        DrawTileBody(c, TilePalette.GetFaceColor(type), cellPx, glossy: true);
        return c.ToImage();
    }

    static void DrawTileBody(Canvas c, Color face, float s, bool glossy)
    {
        var body = TileBody(s);
        c.Fill(body, new BevelPaint(body, LightX, LightY, Tones.Lighten(face, 0.5f), face, Tones.Deepen(face, 0.42f)));

        var plateInset = (TileInset + OutlineWidth * 0.5f + BevelWidth) * s;
        var plateSize = s - 2 * plateInset;
        var plate = RoundRectSdf.FromRect(plateInset, plateInset, plateSize, plateSize, (TileRadius - BevelWidth * 0.55f) * s);
        // A soft crease between the bevel and the plate, a little darker than both.
        c.Fill(plate.Grow(0.012f * s), Tones.Deepen(face, 0.18f), 0.55f);
        c.Fill(plate, new LinearPaint(0, plateInset, 0, plateInset + plateSize,
            new ColorStop(0f, Tones.Lighten(face, 0.16f)),
            new ColorStop(0.55f, face),
            new ColorStop(1f, Tones.Deepen(face, 0.12f))));

        if (!glossy)
            return;
        // Gloss: a broad highlight over the upper part of the plate, fading downwards.
        var gloss = plate.Intersect(new EllipseSdf(s * 0.5f, plateInset - 0.1f * s, plateSize * 0.78f, plateSize * 0.62f));
        c.Fill(gloss, new LinearPaint(0, plateInset, 0, plateInset + plateSize * 0.55f,
            new ColorStop(0f, Color.White.WithAlpha(0.5f)),
            new ColorStop(1f, Color.White.WithAlpha(0.04f))));
        // A specular glint curving round the top left corner of the bevel, brightest at the corner.
        var arc = body.Grow(-0.05f * s).Ring(0.028f * s).Intersect(new CircleSdf(s * 0.16f, s * 0.16f, s * 0.17f));
        c.Fill(arc, new RadialPaint(s * 0.12f, s * 0.12f, s * 0.2f,
            new ColorStop(0f, Color.White.WithAlpha(0.95f)),
            new ColorStop(1f, Color.White.WithAlpha(0f))));
    }

    /// <summary>The outline ring of a tile, white, one cell square; tinted with the type's outline colour.</summary>
    public static Image TileOutline(int cellPx)
    {
        CheckCellPx(cellPx);
        var s = (float)cellPx;
        var c = new Canvas(cellPx, cellPx);
        var w = MathF.Max(OutlineWidth * s, 1.5f);
        c.Fill(TileBody(s).Grow(-w / 2).Ring(w), Color.White);
        return c.ToImage();
    }

    /// <summary>A soft dark drop shadow for a tile, <see cref="ShadowCells"/> cells square.</summary>
    public static Image TileShadow(int cellPx)
    {
        CheckCellPx(cellPx);
        var size = SizeOf(ShadowCells, cellPx);
        var c = new Canvas(size, size);
        var s = (float)cellPx;
        var pad = (size - s) / 2;
        c.FillSoft(RoundRectSdf.FromRect(pad + 0.06f * s, pad + 0.06f * s, s * 0.88f, s * 0.88f, TileRadius * s), 0.07f * s, new Color(0.02f, 0.02f, 0.1f, 0.75f));
        return c.ToImage();
    }
}
