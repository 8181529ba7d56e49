/*
 * Makes the sprites the scene is drawn with and offers helpers that hang sprite and text renderers
 * on new child objects. The first Get runs Build, which takes the generated images from ArtSet and
 * wraps each in a sprite through Make. Two images are painted here instead: the backdrop, pixel by
 * pixel, and a plain white square. Later calls to Get return the same instance.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;

namespace Octoblock.Game.Scene;

/// <summary>
/// The scene's sprites and colours, made once per process from the generated art (one cell is one
/// world unit) and kept across reloads, so textures are uploaded once.
/// </summary>
internal sealed class SceneArt
{
    public const int CellPx = GameArt.DefaultCellPx;

    static SceneArt? _cached;

    /// <summary>
    /// Indexed by the numeric value of TileType, as in TileSprites[(int)TileType.Gem_Red], so the
    /// order has to follow that enum.
    /// </summary>
    public required Sprite[] TileSprites { get; init; }
    public required TileLooks TileLooks { get; init; }
    public required Sprite TileOutline { get; init; }
    public required Sprite TileShadow { get; init; }
    public required Sprite BoardPanel { get; init; }
    public required Sprite EmptyCell { get; init; }
    public required Sprite LineHighlight { get; init; }
    public required Sprite LineFlash { get; init; }
    public required Sprite Sparkle { get; init; }
    public required Sprite SoftParticle { get; init; }
    public required Sprite TrayBacking { get; init; }
    public required Sprite ComboBadge { get; init; }
    public required Sprite NoticePanel { get; init; }
    public required Sprite Background { get; init; }
    public required Sprite White { get; init; }

    /// <summary>
    /// The colours are static, so they can be read without building the sprites.
    /// </summary>
    public static readonly Color BackgroundTop = TilePalette.BackgroundTop;
    public static readonly Color BackgroundBottom = TilePalette.BackgroundBottom;
    public static readonly Color Text = TilePalette.Text;
    public static readonly Color TextDim = TilePalette.TextDim;
    public static readonly Color Accent = TilePalette.Accent;
    public static readonly Color AccentDeep = TilePalette.AccentDeep;
    public static readonly Color AccentHot = TilePalette.AccentHot;
    public static readonly Color TextOutline = Color.FromHex("#0B0D2ECC");

    public static SceneArt Get() => _cached ??= Build();

    static SceneArt Build()
    {
        var art = ArtSet.Build(CellPx);
        var tiles = new Sprite[art.TileSprites.Count];
        // Casting the index to TileType is what names each sprite, so image i from ArtSet has to
        // be the picture of tile type i.
        for (var i = 0; i < tiles.Length; i++)
            tiles[i] = Make("tile " + (TileType)i, art.TileSprites[i]);
        return new SceneArt
        {
            TileSprites = tiles,
            TileLooks = new TileLooks(tiles, [.. TilePalette.Faces], [.. TilePalette.Outlines], [.. TilePalette.Shines]),
            TileOutline = Make("tile outline", art.TileOutline),
            TileShadow = Make("tile shadow", art.TileShadow),
            BoardPanel = Make("board panel", art.BoardPanel),
            EmptyCell = Make("empty cell", art.EmptyCell),
            LineHighlight = Make("line highlight", art.LineHighlight),
            LineFlash = Make("line flash", art.LineFlash),
            Sparkle = Make("sparkle", art.Sparkle),
            SoftParticle = Make("soft particle", art.SoftParticle),
            TrayBacking = Make("tray backing", art.TrayBacking),
            ComboBadge = Make("combo badge", art.ComboBadge),
            NoticePanel = Make("notice panel", art.NoticePanel),
            Background = Make("background", Backdrop(BackgroundTop, BackgroundBottom)),
            White = Make("white", Solid(8, Color.White)),
        };
    }

    /// <summary>
    /// One scale serves all the art: an image CellPx pixels wide comes out one world unit, that is
    /// one board cell, wide.
    /// </summary>
    static Sprite Make(string name, Image image) => new(name, image, CellPx);

    // The backdrop: the vertical gradient, a soft violet glow up behind the HUD, a teal one low on the
    // left by the tray, and a gentle darkening towards the edges. Small, and stretched smooth.
    static Image Backdrop(Color top, Color bottom)
    {
        var img = new Image(72, 128);
        var glowHigh = new Color(0.52f, 0.32f, 0.95f);
        var glowLow = new Color(0.15f, 0.7f, 0.85f);
        for (var y = 0; y < img.Height; y++)
        {
            // Dividing by the last index rather than the height makes v run from exactly 0 to
            // exactly 1: row 127 gives 127 / 127, so the bottom row starts from the full bottom
            // colour.
            var v = y / (img.Height - 1f);
            var row = Color.Lerp(top, bottom, v);
            for (var x = 0; x < img.Width; x++)
            {
                var u = x / (img.Width - 1f);
                var c = row;
                // The glows are blended in before the edge darkening, so the darkening dims them
                // too. The factor 0.22 is the share of violet at the glow's centre.
                c = Color.Lerp(c, glowHigh, 0.22f * Blob(u, v, 0.78f, 0.12f, 0.42f));
                c = Color.Lerp(c, glowLow, 0.14f * Blob(u, v, 0.12f, 0.82f, 0.38f));
                // The larger of the two distances counts, which gives a frame-shaped falloff. At
                // the left and right edges it is 1, so the full 0.22 of black is mixed in; at the
                // middle of the top edge it is 0.8, and cubed that is 0.512, so only about 0.11
                // is. The cube keeps the centre almost untouched.
                var edge = MathF.Max(MathF.Abs(u - 0.5f) * 2f, MathF.Abs(v - 0.5f) * 1.6f);
                c = Color.Lerp(c, Color.Black, 0.22f * MathF.Pow(Math.Clamp(edge, 0f, 1f), 3f));
                // Alpha is forced to 1 so that the backdrop is opaque whatever the blends did to
                // it.
                img.SetPixel(x, y, c with { A = 1f });
            }
        }
        return img;
    }

    // A soft round falloff around (cx, cy) in the unit square (the screen is about 1.8 times as tall as wide).
    static float Blob(float u, float v, float cx, float cy, float radius)
    {
        var dx = u - cx;
        // The vertical distance is stretched by the screen's proportion; without this the glow
        // would look like a tall ellipse once the image fills a portrait screen.
        var dy = (v - cy) * 1.8f;
        var d = MathF.Sqrt(dx * dx + dy * dy) / radius;
        // Gives 1 at the centre and about 0.22 at a distance of one radius (e to the power -1.5).
        // It fades smoothly and has no hard rim, so radius is a measure of softness and not a
        // cut-off.
        return MathF.Exp(-d * d * 1.5f);
    }

    static Image Solid(int px, Color c)
    {
        var img = new Image(px, px);
        for (var y = 0; y < px; y++)
            for (var x = 0; x < px; x++)
                img.SetPixel(x, y, c);
        return img;
    }

    /// <summary>A sprite renderer on a new child object.</summary>
    public static SpriteRenderer AddSprite(Transform? parent, string name, Sprite sprite, Vector3 localPosition, int order, Color? color = null)
    {
        var r = Runtime.Create<SpriteRenderer>(name, parent, localPosition);
        r.Sprite = sprite;
        r.SortingOrder = order;
        // Callers that pass no colour get white.
        r.Color = color ?? Color.White;
        return r;
    }

    /// <summary>A text renderer on a new child object, in the game's font.</summary>
    public static TextRenderer AddText(Transform parent, string name, Vector3 localPosition, float size, Color color, int order, TextAlign align = TextAlign.Center)
    {
        var t = Runtime.Create<TextRenderer>(name, parent, localPosition);
        t.FontSize = size;
        t.Color = color;
        t.SortingOrder = order;
        t.Align = align;
        t.OutlineColor = TextOutline;
        // The outline grows with the letters: size 1.05 gets a width of about 0.074. The text
        // itself is not set here, so the caller or the component holding the renderer has to
        // supply it.
        t.OutlineWidth = size * 0.07f;
        return t;
    }
}
