/*
 * Draws a set of tile, board and effect pictures in code, sized from one cell width in pixels.
 * Build makes the whole set, and Rect does the basic drawing: Ring combines two of its rectangles,
 * and Gem paints a diamond over one. The helpers keep no state and return a new image on each
 * call, so Ring and Gem can overwrite the pixels Rect gave them.
 */
using Octoblock.Engine;

namespace Octoblock.Game;

// Plain stand-in pictures until the generated artwork is wired in.
internal sealed class PlaceholderArt
{
    static readonly string[] Faces = ["#E83445", "#4CDD77", "#2FB5F5", "#FFCB2F", "#FF8424", "#2F4CDD", "#FF5BAE", "#B264F7"];
    /// <summary>
    /// Indexes into Faces for tiles 8 to 13, so it needs one entry for each of those six. Tile 8
    /// takes Faces[4] and tile 13 takes Faces[3].
    /// </summary>
    static readonly int[] GemColor = [4, 7, 0, 1, 2, 3];

    public required Image[] TileSprites { get; init; }
    public required Color[] FaceColors { get; init; }
    public required Color[] OutlineColors { get; init; }
    public required Color[] ShineColors { get; init; }
    public required Image TileOutline { get; init; }
    public required Image TileShadow { get; init; }
    public required Image BoardPanel { get; init; }
    public required Image EmptyCell { get; init; }
    public required Image LineHighlight { get; init; }
    public required Image LineFlash { get; init; }
    public required Image Sparkle { get; init; }
    public required Image SoftParticle { get; init; }
    public required Image TrayBacking { get; init; }
    public required Image ComboBadge { get; init; }

    public static PlaceholderArt Build(int px)
    {
        // The four arrays share one index, the tile number: 0 to 7 are plain tiles and 8 to 13 are
        // gems.
        var sprites = new Image[14];
        var faces = new Color[14];
        var outlines = new Color[14];
        var shines = new Color[14];
        for (var i = 0; i < 14; i++)
        {
            var face = Color.FromHex(Faces[i < 8 ? i : GemColor[i - 8]]);
            faces[i] = face;
            outlines[i] = Color.Lerp(face, Color.Black, 0.35f);
            shines[i] = Color.Lerp(face, Color.White, 0.5f);
            sprites[i] = i < 8 ? Rect(px, px, 0.04f, 0.18f, face, 0.35f) : Gem(px, face);
        }
        return new PlaceholderArt
        {
            TileSprites = sprites,
            FaceColors = faces,
            OutlineColors = outlines,
            ShineColors = shines,
            TileOutline = Ring(px),
            TileShadow = Rect((int)(px * 1.5f), (int)(px * 1.5f), 0.2f, 0.3f, new Color(0, 0, 0, 0.35f), 0f),
            BoardPanel = Rect((int)(px * 8.6f), (int)(px * 8.6f), 0.005f, 0.03f, Color.FromHex("#1A1D52"), 0.05f),
            EmptyCell = Rect(px, px, 0.06f, 0.16f, Color.FromHex("#13163F"), 0f),
            LineHighlight = Rect(px, px, 0.02f, 0.18f, new Color(1, 1, 1, 0.45f), 0f),
            LineFlash = Rect(px * 8, px, 0.01f, 0.5f, Color.White, 0f),
            Sparkle = Rect(px / 2, px / 2, 0.2f, 0.5f, Color.White, 0f),
            SoftParticle = Rect(px / 2, px / 2, 0.1f, 0.5f, Color.White, 0f),
            TrayBacking = Rect((int)(px * 8.6f), px * 3, 0.005f, 0.06f, Color.FromHex("#1E2260"), 0f),
            ComboBadge = Rect(px * 4, (int)(px * 1.5f), 0.05f, 0.3f, Color.FromHex("#F26A1B"), 0.25f),
        };
    }

    // A rounded rectangle; insets and radius are fractions of the shorter side.
    static Image Rect(int w, int h, float inset, float radius, Color color, float shine)
    {
        // The image is at least 1 by 1, but the loops below use the unclamped size, so a zero
        // width or height gives a picture with nothing drawn.
        var img = new Image(Math.Max(w, 1), Math.Max(h, 1));
        var s = MathF.Min(w, h);
        var r = radius * s;
        var i0 = inset * s;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                // How far the pixel centre lies past the straight part of the side, or 0 between
                // the corners. With w = 100, inset 0.04 and radius 0.18, i0 is 4 and r is 18, so
                // column 3 gives 22 - 3.5 = 18.5.
                var dx = MathF.Max(MathF.Max(i0 + r - px, px - (w - i0 - r)), 0f);
                var dy = MathF.Max(MathF.Max(i0 + r - py, py - (h - i0 - r)), 0f);
                var d = MathF.Sqrt(dx * dx + dy * dy) - r;
                // Turns the signed distance to the edge into a one-pixel soft border: in that
                // example column 3 has d = 0.5 and coverage 0, while column 4 has d = -0.5 and
                // coverage 1.
                var a = Math.Clamp(0.5f - d, 0f, 1f);
                if (a <= 0f)
                    continue;
                var c = py < h * 0.42f ? Color.Lerp(color, Color.White, shine) : color;
                // Multiplying by the colour's own alpha keeps translucent fills, such as the
                // shadow, translucent.
                img.SetPixel(x, y, c.WithAlpha(c.A * a));
            }
        }
        return img;
    }

    static Image Ring(int px)
    {
        // The insets set the ring's thickness: at px = 100 the band runs from 2 to 8 pixels in
        // from each side.
        var outer = Rect(px, px, 0.02f, 0.2f, Color.White, 0f);
        var inner = Rect(px, px, 0.08f, 0.15f, Color.White, 0f);
        for (var y = 0; y < px; y++)
            for (var x = 0; x < px; x++)
            {
                // Full where only the outer shape covers, zero where the inner one does, and in
                // between on the soft edges of both.
                var a = outer.GetPixel(x, y).A * (1f - inner.GetPixel(x, y).A);
                outer.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        return outer;
    }

    static Image Gem(int px, Color face)
    {
        var img = Rect(px, px, 0.04f, 0.18f, Color.Lerp(face, Color.Black, 0.45f), 0f);
        var c = px / 2f;
        for (var y = 0; y < px; y++)
            for (var x = 0; x < px; x++)
            {
                // Adding the two axis distances gives a diamond; d reaches 1 at 0.36 of the width
                // from the centre, 36 pixels when px is 100. Pixels beyond that keep the darker
                // base.
                var d = (MathF.Abs(x + 0.5f - c) + MathF.Abs(y + 0.5f - c)) / (px * 0.36f);
                if (d > 1f)
                    continue;
                // The comparisons bind tighter than ==, so this is true when x and y are both
                // below the centre or both not, which lights two opposite quarters.
                var lit = x < c == y < c ? 0.45f : 0f;
                img.SetPixel(x, y, Color.Lerp(face, Color.White, lit));
            }
        return img;
    }
}
