using Octoblock.Engine;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;

namespace Octoblock.Game.Dev;

/// <summary>
/// Pictures that show the art as the player sees it: the board mid-drag with every tile type on it,
/// and a sheet of every piece. Drawn in software, so tests and tools can write them as PNG files.
/// </summary>
public static class ArtShowcase
{
    // Board rows from the top (y = 7) down. Letters: plain colours; lower case: gems; '.': empty.
    // R red, G green, B blue, Y yellow, O orange, D dark blue, P pink, U purple;
    // o, u, r, g, b, y: the gems of orange, purple, red, green, blue, yellow.
    static readonly string[] Rows =
    [
        "........",
        "....y...",
        "PP..YY.u",
        "Po..DY.U",
        "GGgRDD.U",
        "BBr...OO",
        "GRRb.OOB",
        "GBRD..OU",
    ];

    // The held shape: three pink tiles landing at x = 3..5 of row 2, which completes that row.
    internal const int HighlightRow = 2;
    const TileType HeldType = TileType.Pink;
    internal static readonly int[] LandingColumns = [3, 4, 5];

    // Tray shapes as cell lists (x right, y down) with a type per shape and an optional gem cell.
    static readonly (int X, int Y)[][] TrayShapes =
    [
        [(0, 0), (0, 1), (0, 2), (1, 2)],
        [(0, 0), (1, 0), (0, 1), (1, 1)],
        [(0, 0), (1, 0), (2, 0), (1, 1)],
    ];

    static readonly TileType[] TrayTypes = [TileType.Orange, TileType.Green, TileType.Purple];

    const float PadCells = 0.4f;
    const float TrayGapCells = 0.35f;
    const float TrayScale = 0.5f;

    /// <summary>The whole board scene at <paramref name="cellPx"/> pixels per cell: background, board, a line being completed, the tray.</summary>
    public static Image ComposeBoard(int cellPx)
    {
        var art = ArtSet.Build(cellPx);
        return ComposeBoard(art);
    }

    public static Image ComposeBoard(ArtSet art)
    {
        float cs = art.CellPx;
        var panel = art.BoardPanel;
        var pad = MathF.Round(PadCells * cs);
        var width = (int)MathF.Round(panel.Width + 2 * pad);
        var trayTop = pad + panel.Height + TrayGapCells * cs;
        var height = (int)MathF.Round(trayTop + art.TrayBacking.Height + pad);
        var c = new Canvas(width, height);
        c.Fill(PlaneSdf.Instance, LinearPaint.Vertical(0, height, TilePalette.BackgroundTop, TilePalette.BackgroundBottom));

        c.DrawImage(panel, pad, pad, panel.Width, panel.Height, Color.White);
        float CellX(int x) => CellOrigin(art.CellPx, x, 0).X;
        float CellY(int y) => CellOrigin(art.CellPx, 0, y).Y;

        for (var y = 0; y < GameArt.BoardCells; y++)
        {
            for (var x = 0; x < GameArt.BoardCells; x++)
                c.DrawImage(art.EmptyCell, CellX(x), CellY(y), cs, cs, Color.White);
        }

        for (var y = 0; y < GameArt.BoardCells; y++)
        {
            for (var x = 0; x < GameArt.BoardCells; x++)
            {
                var type = TypeAt(x, y);
                if (type == TileType.Empty)
                    continue;
                // Tiles of a line about to clear take the held shape's colour; gems keep their own look.
                var shown = y == HighlightRow && !TileTypes.IsGem(type) ? HeldType : type;
                DrawTile(c, art, shown, CellX(x), CellY(y), cs, 1f);
            }
        }

        foreach (var x in LandingColumns)
            DrawTile(c, art, HeldType, CellX(x), CellY(HighlightRow), cs, GameArt.LandingPreviewOpacity);
        var shine = TilePalette.GetShineColor(HeldType);
        for (var x = 0; x < GameArt.BoardCells; x++)
        {
            // Gem cells stay unlit, as the board does it.
            if (!TileTypes.IsGem(TypeAt(x, HighlightRow)))
                c.DrawImage(art.LineHighlight, CellX(x), CellY(HighlightRow), cs, cs, shine);
        }
        // The held shape floats just above where it will land.
        foreach (var x in LandingColumns)
            DrawTile(c, art, HeldType, CellX(x) + 0.22f * cs, CellY(HighlightRow) - 0.55f * cs, cs, 1f);

        DrawTray(c, art, pad, trayTop);
        return c.ToImage();
    }

    /// <summary>Top-left corner of board cell (x, y) in the board picture (y grows upwards on the board).</summary>
    internal static (float X, float Y) CellOrigin(int cellPx, int x, int y)
    {
        // Whole pixels, so the sprites land unresampled and stay sharp.
        var o = MathF.Round((PadCells + GameArt.BoardMarginCells) * cellPx);
        return (o + x * cellPx, o + (GameArt.BoardCells - 1 - y) * cellPx);
    }

    static void DrawTray(Canvas c, ArtSet art, float left, float top)
    {
        float cs = art.CellPx;
        var tray = art.TrayBacking;
        c.DrawImage(tray, left, top, tray.Width, tray.Height, Color.White);
        var slotW = tray.Width / 3f;
        var small = cs * TrayScale;
        for (var i = 0; i < TrayShapes.Length; i++)
        {
            var cells = TrayShapes[i];
            int w = 0, h = 0;
            foreach (var (x, y) in cells)
            {
                w = Math.Max(w, x + 1);
                h = Math.Max(h, y + 1);
            }
            var sx = left + i * slotW + (slotW - w * small) / 2;
            var sy = top + (tray.Height - h * small) / 2;
            foreach (var (x, y) in cells)
                DrawShadow(c, art, sx + x * small, sy + y * small, small);
            for (var k = 0; k < cells.Length; k++)
            {
                // One gem rides in the middle shape, as gem levels hand them out.
                var type = i == 1 && k == 3 ? TileType.Gem_Green : TrayTypes[i];
                DrawTile(c, art, type, sx + cells[k].X * small, sy + cells[k].Y * small, small, 1f);
            }
        }
    }

    /// <summary>A sheet of every piece on the background, for looking the art over.</summary>
    public static Image ComposeSheet(int cellPx)
    {
        var art = ArtSet.Build(cellPx);
        float cs = cellPx;
        var gap = MathF.Round(0.25f * cs);
        var width = (int)MathF.Round(8 * cs + 9 * gap);
        var badge = art.ComboBadge;
        var tray = art.TrayBacking;
        var trayW = width - 3 * gap - badge.Width;
        var trayH = trayW * tray.Height / tray.Width;
        var rowTop = new float[7];
        rowTop[0] = gap;
        for (var i = 1; i <= 4; i++)
            rowTop[i] = rowTop[i - 1] + cs + gap;
        rowTop[5] = rowTop[4] + MathF.Max(badge.Height, trayH) + gap;
        rowTop[6] = rowTop[5] + GameArt.IconPx + gap;
        var c = new Canvas(width, (int)rowTop[6]);
        c.Fill(PlaneSdf.Instance, LinearPaint.Vertical(0, c.Height, TilePalette.BackgroundTop, TilePalette.BackgroundBottom));
        float Col(int i) => gap + i * (cs + gap);

        for (var i = 0; i < 8; i++)
            DrawTile(c, art, (TileType)i, Col(i), rowTop[0], cs, 1f);
        for (var i = 8; i < TilePalette.TypeCount; i++)
            DrawTile(c, art, (TileType)i, Col(i - 8), rowTop[1], cs, 1f);
        c.DrawImage(art.TileOutline, Col(6), rowTop[1], cs, cs, Color.White);
        DrawShadow(c, art, Col(7), rowTop[1], cs);

        c.DrawImage(art.EmptyCell, Col(0), rowTop[2], cs, cs, Color.White);
        for (var i = 0; i < 5; i++)
            c.DrawImage(art.LineHighlight, Col(i + 1), rowTop[2], cs, cs, TilePalette.GetShineColor((TileType)(i * 2 % 8)));
        var p = art.Sparkle.Width;
        c.DrawImage(art.Sparkle, Col(6) + (cs - p) / 2, rowTop[2] + (cs - p) / 2, p, p, TilePalette.Accent);
        c.DrawImage(art.SoftParticle, Col(7) + (cs - p) / 2, rowTop[2] + (cs - p) / 2, p, p, TilePalette.GetShineColor(TileType.Blue));

        c.DrawImage(art.LineFlash, gap, rowTop[3], art.LineFlash.Width, art.LineFlash.Height, TilePalette.GetShineColor(TileType.Yellow));
        c.DrawImage(badge, gap, rowTop[4], badge.Width, badge.Height, Color.White);
        c.DrawImage(tray, 2 * gap + badge.Width, rowTop[4], trayW, trayH, Color.White);
        c.DrawImage(art.WindowIcon, gap, rowTop[5], GameArt.IconPx, GameArt.IconPx, Color.White);
        return c.ToImage();
    }

    internal static TileType TypeAt(int x, int y) => Rows[GameArt.BoardCells - 1 - y][x] switch
    {
        'R' => TileType.Red,
        'G' => TileType.Green,
        'B' => TileType.Blue,
        'Y' => TileType.Yellow,
        'O' => TileType.Orange,
        'D' => TileType.Dark_Blue,
        'P' => TileType.Pink,
        'U' => TileType.Purple,
        'o' => TileType.Gem_Orange,
        'u' => TileType.Gem_Purple,
        'r' => TileType.Gem_Red,
        'g' => TileType.Gem_Green,
        'b' => TileType.Gem_Blue,
        'y' => TileType.Gem_Yellow,
        _ => TileType.Empty,
    };

    /// <summary>The tile types the showcase board shows outside the highlighted line, for checks.</summary>
    public static IReadOnlyCollection<TileType> BoardTypes()
    {
        var set = new HashSet<TileType>();
        for (var y = 0; y < GameArt.BoardCells; y++)
        {
            for (var x = 0; x < GameArt.BoardCells; x++)
            {
                var t = TypeAt(x, y);
                if (t != TileType.Empty && (y != HighlightRow || TileTypes.IsGem(t)))
                    set.Add(t);
            }
        }
        return set;
    }

    static void DrawTile(Canvas c, ArtSet art, TileType type, float x, float y, float size, float opacity)
    {
        c.DrawImage(art.GetTileSprite(type), x, y, size, size, Color.White, opacity);
        c.DrawImage(art.TileOutline, x, y, size, size, TilePalette.GetOutlineColor(type), opacity);
    }

    static void DrawShadow(Canvas c, ArtSet art, float x, float y, float size)
    {
        var s = size * GameArt.ShadowCells;
        c.DrawImage(art.TileShadow, x - (s - size) / 2, y - (s - size) / 2 + GameArt.ShadowDropCells * size, s, s, Color.White);
    }
}
