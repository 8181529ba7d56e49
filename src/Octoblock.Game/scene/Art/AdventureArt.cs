/*
 * Draws two pictures in code and wraps them as sprites. The first Get builds the pair at
 * SceneArt.CellPx, and later calls return that same object. Build hands the drawing methods to
 * ArtCache.Run, which either calls them or returns stored pixels, so nothing may depend on their
 * having run. Each one fills shapes back to front on its own Canvas, and PolylineSdf gives the
 * tick its shape.
 */
using Octoblock.Engine;

namespace Octoblock.Game.Scene;

/// <summary>The adventure's own pictures: the check of a met goal and the map's trophy (the rest is the screens' common art).</summary>
internal sealed class AdventureArt
{
    static AdventureArt? _cached;

    public required Sprite Check { get; init; }
    public required Sprite Trophy { get; init; }

    public static AdventureArt Get() => _cached ??= Build(SceneArt.CellPx);

    static AdventureArt Build(int px)
    {
        // A job's place in this list is both its index in done and the end of its cache key, so
        // the check is "adventure {px}/0". Reordering the jobs means changing the indices below
        // too.
        var done = ArtCache.Run($"adventure {px}",
        [
            () => DrawCheck(px / 2),
            () => DrawTrophy(px * 2),
        ]);
        return new()
        {
            Check = Make("goal check", done[0], px),
            Trophy = Make("trophy", done[1], px),
        };
    }

    static Sprite Make(string name, Image image, int px) => new(name, image, px);

    // A green disc with a white tick.
    static Image DrawCheck(int size)
    {
        var c = new Canvas(size, size);
        var s = (float)size;
        var disc = new CircleSdf(s / 2, s / 2, s * 0.46f);
        c.Fill(disc, new LinearPaint(0, 0, 0, s, new ColorStop(0f, Color.FromHex("#7BE36A")), new ColorStop(1f, Color.FromHex("#2FA24A"))));
        c.Fill(disc.Ring(MathF.Max(s * 0.05f, 1f)), Color.White.WithAlpha(0.55f));
        // Points are fractions of the size and y runs downwards: at size 100 the tick goes from
        // (28, 52) down to (44, 68) and up to (73, 34), 7 thick.
        var tick = new PolylineSdf([(0.28f * s, 0.52f * s), (0.44f * s, 0.68f * s), (0.73f * s, 0.34f * s)], 0.07f * s);
        c.Fill(tick, Color.White);
        return c.ToImage();
    }

    // A gold cup on a small stand.
    static Image DrawTrophy(int size)
    {
        var c = new Canvas(size, size);
        var s = (float)size;
        // The gradient spans the whole canvas, not each shape, so the overlapping gold parts take
        // the same colour at the same x and read as one piece.
        var gold = new LinearPaint(0, 0, s, 0, new ColorStop(0f, Color.FromHex("#FFE27A")), new ColorStop(0.55f, Color.FromHex("#FFB92E")), new ColorStop(1f, Color.FromHex("#D9801A")));
        var cup = new PolygonSdf([(0.22f * s, 0.12f * s), (0.78f * s, 0.12f * s), (0.68f * s, 0.5f * s), (0.32f * s, 0.5f * s)]);
        c.Fill(cup.Grow(0.03f * s), gold);
        c.Fill(new CircleSdf(0.5f * s, 0.46f * s, 0.16f * s), gold);
        c.Fill(new CircleSdf(0.22f * s, 0.26f * s, 0.1f * s).Ring(0.045f * s), gold);
        c.Fill(new CircleSdf(0.78f * s, 0.26f * s, 0.1f * s).Ring(0.045f * s), gold);
        c.Fill(RoundRectSdf.FromRect(0.45f * s, 0.55f * s, 0.1f * s, 0.16f * s, 0.02f * s), gold);
        c.Fill(RoundRectSdf.FromRect(0.3f * s, 0.7f * s, 0.4f * s, 0.1f * s, 0.03f * s), gold);
        c.Fill(RoundRectSdf.FromRect(0.25f * s, 0.8f * s, 0.5f * s, 0.09f * s, 0.03f * s), new LinearPaint(0, 0, 0, s, new ColorStop(0f, Color.FromHex("#6B4A2A")), new ColorStop(1f, Color.FromHex("#3D2915"))));
        c.Fill(new EllipseSdf(0.4f * s, 0.22f * s, 0.05f * s, 0.08f * s), Color.White.WithAlpha(0.5f));
        return c.ToImage();
    }
}

/// <summary>Round-capped line segments through the given points, <c>width</c> thick.</summary>
internal sealed class PolylineSdf((float X, float Y)[] points, float width) : Sdf
{
    /// <summary>
    /// Takes the distance to the nearest segment less half the width, so it is negative inside the
    /// stroke. From (0, 0) to (10, 0) with width 2, the point (13, 4) gets t = 1.3, held to 1, then
    /// distance 5 and result 4. Holding t to 0..1 is what rounds the ends. Neighbouring points must
    /// differ, or t becomes 0/0.
    /// </summary>
    public override float Distance(float x, float y)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var (ax, ay) = points[i];
            var (bx, by) = points[i + 1];
            float dx = bx - ax, dy = by - ay;
            var t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
            float px = ax + t * dx - x, py = ay + t * dy - y;
            best = MathF.Min(best, MathF.Sqrt(px * px + py * py));
        }
        return best - width / 2f;
    }

    public override PixelRect Bounds
    {
        get
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var (x, y) in points)
            {
                x0 = MathF.Min(x0, x);
                y0 = MathF.Min(y0, y);
                x1 = MathF.Max(x1, x);
                y1 = MathF.Max(y1, y);
            }
            // Canvas.Fill visits only pixels near these bounds. The stroke reaches half its width
            // beyond the points, so growing by the full width leaves room to spare.
            return new PixelRect(x0, y0, x1, y1).Inflate(width);
        }
    }
}
