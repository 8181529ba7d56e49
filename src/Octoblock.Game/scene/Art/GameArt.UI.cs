/*
 * Draws the screens' cards, buttons, bars, ray burst and icons in code. The public methods are
 * independent: each makes its own Canvas in pixels, lays shapes on it from back to front, and
 * returns the result as an image, so calls need no order and share only the constant light
 * direction and the palette. Within a method the order of fills does matter, because later ones
 * cover earlier ones: shadow or lip, then body, then inner shade or gloss, then rim. Icons go
 * through one switch in UIIconImage, which builds them from distance shapes with a few private
 * helpers and UnionSdf.
 */
using Octoblock.Engine;

namespace Octoblock.Game.Scene;

/// <summary>The pictures of the screens' icons; each is drawn white and tinted by the screen.</summary>
public enum UIIcon
{
    Gear,
    Sound,
    Music,
    Haptics,
    Restart,
    Home,
    Close,
    Play,
    Tick,
    Crown,
    Heart,
    Video,
    Star,
    Pause,
    Fullscreen,
    Keys,
    Quit,
}

public static partial class GameArt
{
    /// <summary>
    /// A rounded card for the screens, <paramref name="px"/> square with corners of
    /// <paramref name="radius"/>, drawn to be nine-sliced at <paramref name="border"/>: a soft drop
    /// shadow, a navy body lighter at the top, a lit rim and an inner glow along the top edge.
    /// </summary>
    public static Image UIPanel(int px, float radius, float border)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(px, 32);
        var c = new Canvas(px, px);
        // The inset is chosen so that the corner arcs end exactly at the slice line: with border
        // 48 and radius 32 the pad is 16, and 16 + 32 = 48. The drop shadow also has to live in
        // this margin, so border must exceed radius; a negative pad would push the body off the
        // canvas.
        var pad = border - radius;
        var body = RoundRectSdf.FromRect(pad, pad, px - 2 * pad, px - 2 * pad, radius);
        c.FillSoft(body.Translate(0, radius * 0.18f), radius * 0.22f, new Color(0.01f, 0.01f, 0.06f, 0.6f));
        var top = Tones.Lighten(TilePalette.BoardPanel, 0.1f);
        // The gradient starts and ends at the body's edges, not the canvas's, so its end colours
        // are not lost in the transparent margin.
        c.Fill(body, new LinearPaint(0, pad, 0, px - pad,
            new ColorStop(0f, top),
            new ColorStop(0.45f, TilePalette.BoardPanel),
            new ColorStop(1f, Tones.Deepen(TilePalette.BoardPanel, 0.2f))));
        InnerShadow(c, body, 0, -radius * 0.1f, radius * 0.12f, Color.White.WithAlpha(0.12f));
        // The floor of 3 pixels governs until radius passes about 43, where 7 percent of it
        // becomes wider. Shrinking the body by half the rim before taking the ring keeps the whole
        // band inside the body's edge.
        var rim = MathF.Max(3f, radius * 0.07f);
        var edge = TilePalette.BoardPanelEdge;
        c.Fill(body.Grow(-rim / 2).Ring(rim), new BevelPaint(body, LightX, LightY, Tones.Lighten(edge, 0.45f), edge, Tones.Deepen(edge, 0.4f)));
        return c.ToImage();
    }

    /// <summary>
    /// A glossy pill button <paramref name="w"/> by <paramref name="h"/> in <paramref name="face"/>:
    /// a darker lip below, a body with a vertical gradient, and a broad shine on its upper half.
    /// Drawn to be sliced three ways across its width at half its height.
    /// </summary>
    public static Image UIButtonPill(int w, int h, Color face)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(w, 16);
        ArgumentOutOfRangeException.ThrowIfLessThan(h, 16);
        var c = new Canvas(w, h);
        // The lip is taken out of the total height, so body and lip together still fit in h. At h
        // = 100 the lip is 9: the body spans 2 to 89 and the darker shape under it 11 to 98,
        // leaving 9 pixels showing below.
        var lip = h * 0.09f;
        var r = (h - lip) * 0.5f;
        var shadow = RoundRectSdf.FromRect(2, lip + 2, w - 4, h - lip - 4, r);
        c.FillSoft(shadow, h * 0.03f, Tones.Deepen(face, 0.75f).WithAlpha(0.9f));
        var body = RoundRectSdf.FromRect(2, 2, w - 4, h - lip - 4, r);
        c.Fill(body, new LinearPaint(0, 2, 0, h - lip,
            new ColorStop(0f, Tones.Lighten(face, 0.3f)),
            new ColorStop(0.55f, face),
            new ColorStop(1f, Tones.Deepen(face, 0.25f))));
        var inner = body.Grow(-h * 0.055f);
        // A square-cornered rectangle serves as a cutter here: it ends the shine in a straight
        // line at half the height left above the lip (45.5 at h = 100), while the shrunken body
        // rounds its ends. The gradient below stops at that same line with 0.1 alpha left, so the
        // cut stays faintly visible.
        var gloss = inner.Intersect(RoundRectSdf.FromRect(0, 0, w, (h - lip) * 0.5f, 0));
        c.Fill(gloss, new LinearPaint(0, 2, 0, (h - lip) * 0.5f,
            new ColorStop(0f, Color.White.WithAlpha(0.5f)),
            new ColorStop(1f, Color.White.WithAlpha(0.1f))));
        var rim = MathF.Max(2f, h * 0.025f);
        // The middle bevel tone is mostly transparent, so where the rim faces neither towards nor
        // away from the light the body's own gradient shows through.
        c.Fill(body.Grow(-rim / 2).Ring(rim), new BevelPaint(body, LightX, LightY, Tones.Lighten(face, 0.6f), face.WithAlpha(0.3f), Tones.Deepen(face, 0.5f)));
        return c.ToImage();
    }

    /// <summary>A glossy round button <paramref name="px"/> across in <paramref name="face"/>.</summary>
    public static Image UIRoundButton(int px, Color face)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(px, 16);
        var c = new Canvas(px, px);
        var m = px / 2f;
        var lip = px * 0.06f;
        // Room for the lip is reserved above as well as below, which keeps the face centred in the
        // image, unlike the pill's. At px = 100 the lip is 6 and r is 42: the face spans 8 to 92
        // and the lower circle reaches 98.
        var r = m - lip - 2;
        c.FillSoft(new CircleSdf(m, m + lip, r), px * 0.02f, Tones.Deepen(face, 0.75f).WithAlpha(0.9f));
        var body = new CircleSdf(m, m, r);
        c.Fill(body, new LinearPaint(0, m - r, 0, m + r,
            new ColorStop(0f, Tones.Lighten(face, 0.3f)),
            new ColorStop(0.6f, face),
            new ColorStop(1f, Tones.Deepen(face, 0.25f))));
        // The ellipse runs from 0.9r above the centre to 0.2r below it, and the smaller circle
        // trims its top to 0.88r, so a band of plain face colour stays between the shine and the
        // rim.
        var gloss = new CircleSdf(m, m, r * 0.88f).Intersect(new EllipseSdf(m, m - r * 0.35f, r * 0.8f, r * 0.55f));
        c.Fill(gloss, new LinearPaint(0, m - r, 0, m, new ColorStop(0f, Color.White.WithAlpha(0.45f)), new ColorStop(1f, Color.White.WithAlpha(0.06f))));
        var rim = MathF.Max(2f, px * 0.025f);
        c.Fill(body.Grow(-rim / 2).Ring(rim), new BevelPaint(body, LightX, LightY, Tones.Lighten(face, 0.6f), face.WithAlpha(0.3f), Tones.Deepen(face, 0.5f)));
        return c.ToImage();
    }

    /// <summary>
    /// The ring a hovered or focused control shows around itself: a white rounded outline with a soft
    /// glow, <paramref name="w"/> by <paramref name="h"/>, round at the ends (a circle when square).
    /// </summary>
    public static Image UIHighlightRing(int w, int h)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(w, 16);
        ArgumentOutOfRangeException.ThrowIfLessThan(h, 16);
        var c = new Canvas(w, h);
        var width = MathF.Max(3f, h * 0.04f);
        // The ring straddles the outline, so the inset must hold half its width plus the glow. At
        // h = 100 the inset is 8 and the ring takes 2 of it, leaving 6 for a glow of softness 3.5.
        // Inset and corner radius come from h alone, so the ends are true half circles when w is
        // at least h.
        var inset = h * 0.08f;
        var body = RoundRectSdf.FromRect(inset, inset, w - 2 * inset, h - 2 * inset, (h - 2 * inset) / 2f);
        // The glow goes down first so that the crisp ring drawn next keeps its clean edges.
        c.FillSoft(body.Ring(width), h * 0.035f, Color.White.WithAlpha(0.55f));
        c.Fill(body.Ring(width), Color.White);
        return c.ToImage();
    }

    /// <summary>A sunk rounded bar <paramref name="w"/> by <paramref name="h"/>, the track of a time or progress bar.</summary>
    public static Image UIBarTrack(int w, int h)
    {
        var c = new Canvas(w, h);
        var body = RoundRectSdf.FromRect(0, 0, w, h, h * 0.5f);
        c.Fill(body, new LinearPaint(0, 0, 0, h, new ColorStop(0f, Tones.Deepen(TilePalette.EmptyCell, 0.4f)), new ColorStop(1f, TilePalette.EmptyCell)));
        // The positive offset moves the shape down before it is cut from the plane, so the shade
        // gathers under the top edge and the bar looks sunk. It has to follow the fill, which
        // would otherwise cover it.
        InnerShadow(c, body, 0, h * 0.12f, h * 0.12f, new Color(0, 0, 0.02f, 0.7f));
        return c.ToImage();
    }

    /// <summary>The fill of a bar: a glossy rounded bar going from <paramref name="left"/> to <paramref name="right"/>.</summary>
    public static Image UIBarFill(int w, int h, Color left, Color right)
    {
        var c = new Canvas(w, h);
        // The margin lets a fill laid over a track of the same size leave the track visible all
        // round: at h = 50 it is 7 pixels, giving a bar 36 high with radius 18. The colour
        // gradient below starts and ends at this inset, so both end colours are reached at the
        // bar's tips.
        var inset = h * 0.14f;
        var body = RoundRectSdf.FromRect(inset, inset, w - 2 * inset, h - 2 * inset, (h - 2 * inset) * 0.5f);
        c.Fill(body, new LinearPaint(inset, 0, w - inset, 0, new ColorStop(0f, left), new ColorStop(1f, right)));
        var gloss = body.Intersect(RoundRectSdf.FromRect(0, 0, w, h * 0.5f, 0));
        c.Fill(gloss, Color.White.WithAlpha(0.35f));
        return c.ToImage();
    }

    /// <summary>A sunk rounded square that a tick sits in, <paramref name="px"/> square.</summary>
    public static Image UITickBox(int px)
    {
        var c = new Canvas(px, px);
        var body = RoundRectSdf.FromRect(2, 2, px - 4, px - 4, px * 0.24f);
        c.Fill(body, new LinearPaint(0, 0, 0, px, new ColorStop(0f, Tones.Deepen(TilePalette.EmptyCell, 0.35f)), new ColorStop(1f, TilePalette.EmptyCell)));
        InnerShadow(c, body, 0, px * 0.06f, px * 0.07f, new Color(0, 0, 0.02f, 0.75f));
        // The rim is 3 pixels wide at every size, pulled in by half of that so it stays within the
        // box.
        c.Fill(body.Grow(-1.5f).Ring(3f), TilePalette.BoardPanelEdge.WithAlpha(0.8f));
        return c.ToImage();
    }

    /// <summary>Soft light rays from the centre, white, for the new-best screen to turn slowly behind its title.</summary>
    public static Image UIRays(int px, int count = 14)
    {
        var c = new Canvas(px, px);
        var m = px / 2f;
        c.Fill(new CircleSdf(m, m, m), new FuncPaint((x, y) =>
        {
            var dx = x - m;
            var dy = y - m;
            var d = MathF.Sqrt(dx * dx + dy * dy) / m;
            // The angle is measured in rays, so whole numbers are ray axes and band is the
            // distance to the nearest one, from 0 to 0.5. A whole count makes the pattern meet
            // itself where Atan2 jumps from pi to -pi.
            var a = MathF.Atan2(dy, dx) * count / MathF.Tau;
            var band = MathF.Abs(a - MathF.Round(a));
            // A ray is full up to 0.22 from its axis and gone at 0.28. With 14 rays, about 25.7
            // degrees apart, that is full to roughly 5.7 degrees either side and nothing past 7.2.
            var ray = Math.Clamp((0.28f - band) / 0.06f, 0f, 1f);
            // Clamping holds the corners beyond the circle at zero. Halfway out fade is 0.5, so
            // the alpha below is about 0.26 on a ray and 0.03 between rays, where only the cubed
            // glow term remains.
            var fade = Math.Clamp(1f - d, 0f, 1f);
            return Color.White.WithAlpha(ray * fade * fade * 0.9f + fade * fade * fade * 0.25f);
        }));
        return c.ToImage();
    }

    /// <summary>One of the screens' icons, white, <paramref name="px"/> square.</summary>
    public static Image UIIconImage(UIIcon icon, int px)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(px, 16);
        var c = new Canvas(px, px);
        var s = (float)px;
        var m = s / 2f;
        var w = Color.White;
        // There is no default case: a UIIcon value without a case here draws nothing and returns
        // the untouched canvas, so a new member needs its own. The polygons below list their
        // points clockwise on screen, the order ComboBadge restores by reversing its mirrored
        // shapes; keep to it in new ones.
        switch (icon)
        {
            case UIIcon.Gear:
            {
                var teeth = new List<(float, float)>();
                const int n = 8;
                for (var i = 0; i < n * 4; i++)
                {
                    // Four points make a tooth: in each group the second and third lie on the
                    // outer radius, the others on the inner. The points are 11.25 degrees apart,
                    // so the first tooth's tip runs from 5.625 to 16.875 degrees and the next
                    // follows 45 degrees on.
                    var a = (i - 0.5f) / (n * 4f) * MathF.Tau;
                    var outer = (i % 4) is 1 or 2;
                    var r = outer ? s * 0.46f : s * 0.35f;
                    teeth.Add((m + MathF.Cos(a) * r, m + MathF.Sin(a) * r));
                }
                c.Fill(new PolygonSdf([.. teeth]).Subtract(new CircleSdf(m, m, s * 0.15f)), w);
                break;
            }
            case UIIcon.Sound:
                SpeakerBody(c, s, w);
                // Cutting each ring at a vertical line leaves an arc open towards the speaker. The
                // cut at 0.56s stays clear of the cone, which ends at 0.46s.
                c.Fill(new CircleSdf(s * 0.5f, m, s * 0.2f).Ring(s * 0.065f).Intersect(HalfPlaneRight(s * 0.56f, s)), w);
                c.Fill(new CircleSdf(s * 0.5f, m, s * 0.36f).Ring(s * 0.065f).Intersect(HalfPlaneRight(s * 0.6f, s)), w);
                break;
            case UIIcon.Music:
                c.Fill(new EllipseSdf(s * 0.3f, s * 0.74f, s * 0.13f, s * 0.1f), w);
                c.Fill(new EllipseSdf(s * 0.7f, s * 0.66f, s * 0.13f, s * 0.1f), w);
                c.Fill(RoundRectSdf.FromRect(s * 0.37f, s * 0.2f, s * 0.065f, s * 0.55f, s * 0.02f), w);
                c.Fill(RoundRectSdf.FromRect(s * 0.77f, s * 0.12f, s * 0.065f, s * 0.55f, s * 0.02f), w);
                c.Fill(new PolygonSdf([(s * 0.37f, s * 0.2f), (s * 0.835f, s * 0.12f), (s * 0.835f, s * 0.25f), (s * 0.37f, s * 0.33f)]), w);
                break;
            case UIIcon.Haptics:
            {
                var phone = RoundRectSdf.FromRect(s * 0.33f, s * 0.14f, s * 0.34f, s * 0.72f, s * 0.07f);
                c.Fill(phone.Subtract(RoundRectSdf.FromRect(s * 0.385f, s * 0.23f, s * 0.23f, s * 0.5f, s * 0.02f)), w);
                c.Fill(new CircleSdf(m, s * 0.79f, s * 0.03f), w);
                for (var side = -1; side <= 1; side += 2)
                {
                    // The side factor of -1 or 1 mirrors the bars about the centre line. The outer
                    // pair is shorter, 0.24s against 0.4s between end points, so the buzz seems to
                    // fade outwards.
                    var x = m + side * s * 0.27f;
                    c.Fill(new CapsuleSdf(x, s * 0.3f, x, s * 0.7f, s * 0.03f), w);
                    var x2 = m + side * s * 0.38f;
                    c.Fill(new CapsuleSdf(x2, s * 0.38f, x2, s * 0.62f, s * 0.03f), w);
                }
                break;
            }
            case UIIcon.Restart:
            {
                var ring = new CircleSdf(m, m, s * 0.3f).Ring(s * 0.1f);
                // A gap at the top right where the arrow head sits.
                var gap = new PolygonSdf([(m, m), (m + s, m - s * 0.9f), (m + s, m - s * 0.1f)]);
                c.Fill(ring.Subtract(gap), w);
                // The arrow head is placed on the ring's middle radius at -0.55 radians, about 31
                // degrees above the horizontal. That lies inside the wedge cut from the ring,
                // which spans about 6 to 42 degrees, so moving one means moving the other.
                var ax = m + s * 0.3f * MathF.Cos(-0.55f);
                var ay = m + s * 0.3f * MathF.Sin(-0.55f);
                c.Fill(new PolygonSdf([(ax - s * 0.17f, ay - s * 0.06f), (ax + s * 0.13f, ay - s * 0.16f), (ax + s * 0.06f, ay + s * 0.16f)]), w);
                break;
            }
            case UIIcon.Home:
            {
                c.Fill(new PolygonSdf([(m, s * 0.14f), (s * 0.88f, s * 0.5f), (s * 0.12f, s * 0.5f)]), w);
                var house = RoundRectSdf.FromRect(s * 0.22f, s * 0.44f, s * 0.56f, s * 0.42f, s * 0.03f);
                // The door reaches 0.9s while the house ends at 0.86s, so the cut is open at the
                // bottom and the door's lower rounded corners fall outside the wall.
                c.Fill(house.Subtract(RoundRectSdf.FromRect(s * 0.43f, s * 0.6f, s * 0.14f, s * 0.3f, s * 0.03f)), w);
                break;
            }
            case UIIcon.Close:
                c.Fill(new CapsuleSdf(s * 0.25f, s * 0.25f, s * 0.75f, s * 0.75f, s * 0.075f), w);
                c.Fill(new CapsuleSdf(s * 0.75f, s * 0.25f, s * 0.25f, s * 0.75f, s * 0.075f), w);
                break;
            case UIIcon.Play:
                c.Fill(new PolygonSdf([(s * 0.3f, s * 0.18f), (s * 0.84f, m), (s * 0.3f, s * 0.82f)]).Grow(-s * 0.02f).Grow(s * 0.02f), w);
                break;
            case UIIcon.Tick:
                // Both strokes share the end point (0.42s, 0.74s), where their round caps merge
                // into a smooth elbow.
                c.Fill(new CapsuleSdf(s * 0.2f, s * 0.52f, s * 0.42f, s * 0.74f, s * 0.085f), w);
                c.Fill(new CapsuleSdf(s * 0.42f, s * 0.74f, s * 0.82f, s * 0.27f, s * 0.085f), w);
                break;
            case UIIcon.Crown:
                c.Fill(new PolygonSdf([(s * 0.12f, s * 0.3f), (s * 0.33f, s * 0.5f), (m, s * 0.2f), (s * 0.67f, s * 0.5f), (s * 0.88f, s * 0.3f), (s * 0.8f, s * 0.74f), (s * 0.2f, s * 0.74f)]), w);
                c.Fill(RoundRectSdf.FromRect(s * 0.2f, s * 0.78f, s * 0.6f, s * 0.09f, s * 0.03f), w);
                break;
            case UIIcon.Heart:
            {
                var l = new CircleSdf(s * 0.34f, s * 0.38f, s * 0.2f);
                var r = new CircleSdf(s * 0.66f, s * 0.38f, s * 0.2f);
                // The triangle's upper corners are set to meet the circles' outer edges: at y =
                // 0.45s the left circle's edge is at about 0.153s and the corner at 0.15s, so the
                // sides flow on without a step. Changing a lobe means moving these corners too.
                var v = new PolygonSdf([(s * 0.15f, s * 0.45f), (s * 0.85f, s * 0.45f), (m, s * 0.86f)]);
                c.Fill(new UnionSdf(new UnionSdf(l, r), v), w);
                break;
            }
            case UIIcon.Video:
            {
                var body = RoundRectSdf.FromRect(s * 0.1f, s * 0.24f, s * 0.56f, s * 0.52f, s * 0.09f);
                c.Fill(body.Subtract(new PolygonSdf([(s * 0.29f, s * 0.38f), (s * 0.5f, m), (s * 0.29f, s * 0.62f)])), w);
                c.Fill(new PolygonSdf([(s * 0.7f, m), (s * 0.9f, s * 0.3f), (s * 0.9f, s * 0.7f)]), w);
                break;
            }
            case UIIcon.Star:
                // The centre sits a little low because a five-pointed star reaches further up than
                // down: 0.46s to its tip but only about 0.37s to its feet. It therefore spans
                // about 0.07s to 0.90s.
                c.Fill(new PolygonSdf(StarPoints5(m, m * 1.06f, s * 0.46f, s * 0.2f)), w);
                break;
            case UIIcon.Pause:
                c.Fill(RoundRectSdf.FromRect(s * 0.27f, s * 0.2f, s * 0.16f, s * 0.6f, s * 0.05f), w);
                c.Fill(RoundRectSdf.FromRect(s * 0.57f, s * 0.2f, s * 0.16f, s * 0.6f, s * 0.05f), w);
                break;
            case UIIcon.Fullscreen:
                // Four corners pointing out.
                for (var cx = -1; cx <= 1; cx += 2)
                {
                    for (var cy = -1; cy <= 1; cy += 2)
                    {
                        // The signs pick a corner, and subtracting them in the arms below turns
                        // both strokes back towards the middle. For -1, -1 the corner is at 0.18s
                        // and the arms run to 0.38s.
                        var x = m + cx * s * 0.32f;
                        var y = m + cy * s * 0.32f;
                        c.Fill(new CapsuleSdf(x, y, x - cx * s * 0.2f, y, s * 0.06f), w);
                        c.Fill(new CapsuleSdf(x, y, x, y - cy * s * 0.2f, s * 0.06f), w);
                    }
                }
                break;
            case UIIcon.Keys:
            {
                var board = RoundRectSdf.FromRect(s * 0.08f, s * 0.26f, s * 0.84f, s * 0.5f, s * 0.08f);
                var holes = new List<Sdf>();
                // Keys are 0.1s wide at a step of 0.145s, so gaps are 0.045s and the fifth ends at
                // 0.835s, inside the board's edge at 0.92s. The rows start at 0.33s and 0.46s, and
                // the long key added afterwards continues the same 0.13s step at 0.59s.
                for (var row = 0; row < 2; row++)
                    for (var col = 0; col < 5; col++)
                        holes.Add(RoundRectSdf.FromRect(s * (0.155f + col * 0.145f), s * (0.33f + row * 0.13f), s * 0.1f, s * 0.09f, s * 0.02f));
                holes.Add(RoundRectSdf.FromRect(s * 0.3f, s * 0.59f, s * 0.4f, s * 0.09f, s * 0.02f));
                Sdf cut = board;
                // Each pass wraps the previous shape in one more subtraction, so the single fill
                // afterwards leaves all eleven holes transparent instead of painting keys on top.
                foreach (var h in holes)
                    cut = cut.Subtract(h);
                c.Fill(cut, w);
                break;
            }
            case UIIcon.Quit:
            {
                // The power sign: a ring open at the top and a bar through the gap.
                var ring = new CircleSdf(m, s * 0.54f, s * 0.3f).Ring(s * 0.065f);
                // The wedge starts at the ring's centre and runs past the top of the canvas,
                // opening about 25 degrees either side of vertical. At the ring's radius that is
                // some 0.13s each way, which leaves clear space beside the bar.
                var gap = new PolygonSdf([(m, s * 0.54f), (m - s * 0.3f, -s * 0.1f), (m + s * 0.3f, -s * 0.1f)]);
                c.Fill(ring.Subtract(gap), w);
                c.Fill(new CapsuleSdf(m, s * 0.14f, m, s * 0.5f, s * 0.065f), w);
                break;
            }
        }
        return c.ToImage();
    }

    /// <summary>
    /// The box and the narrow end of the cone share the same top and bottom, 0.37s and 0.63s, and
    /// overlap from 0.24s to 0.28s, so no seam shows between the two fills.
    /// </summary>
    static void SpeakerBody(Canvas c, float s, Color w)
    {
        c.Fill(RoundRectSdf.FromRect(s * 0.12f, s * 0.37f, s * 0.16f, s * 0.26f, s * 0.03f), w);
        c.Fill(new PolygonSdf([(s * 0.24f, s * 0.37f), (s * 0.46f, s * 0.18f), (s * 0.46f, s * 0.82f), (s * 0.24f, s * 0.63f)]), w);
    }

    /// <summary>
    /// Stands in for a half plane with a large square-cornered rectangle. For an icon of size s it
    /// reaches from -s to 2s vertically and 2s to the right, so only its left edge at x ever cuts a
    /// shape drawn within the icon.
    /// </summary>
    static RoundRectSdf HalfPlaneRight(float x, float s) => RoundRectSdf.FromRect(x, -s, 2 * s, 3 * s, 0);

    /// <summary>
    /// Outer and inner points alternate every 36 degrees, starting with an outer one straight up: i
    /// = 0 is at -90 degrees, i = 1 at -54.
    /// </summary>
    static (float X, float Y)[] StarPoints5(float x, float y, float outer, float inner)
    {
        var points = new (float X, float Y)[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = (x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
        }
        return points;
    }
}

/// <summary>
/// Joins two shapes by taking the smaller distance at each point, which is right outside but can
/// understate the depth where they overlap, hence IsExact is false. Midway between the heart's two
/// circles each gives 0.16s - 0.2s = -0.04s, although the nearest point on their joint outline is
/// 0.12s away.
/// </summary>
internal sealed class UnionSdf(Sdf a, Sdf b) : Sdf
{
    public override bool IsExact => false;

    public override float Distance(float x, float y) => MathF.Min(a.Distance(x, y), b.Distance(x, y));

    /// <summary>
    /// Taking the lesser of the near corners and the greater of the far ones gives the smallest box
    /// that holds both shapes' bounds.
    /// </summary>
    public override PixelRect Bounds
    {
        get
        {
            var p = a.Bounds;
            var q = b.Bounds;
            return new PixelRect(MathF.Min(p.X0, q.X0), MathF.Min(p.Y0, q.Y0), MathF.Max(p.X1, q.X1), MathF.Max(p.Y1, q.Y1));
        }
    }
}
