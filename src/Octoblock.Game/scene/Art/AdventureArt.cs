using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>The adventure's own pictures: goal badges, the check of a met goal, the score bar, the map's trophy.</summary>
internal sealed class AdventureArt
{
    public const float GoalBadgeWidth = 1.9f;
    public const float GoalBadgeHeight = 1.2f;
    public const float BarWidth = 5.2f;
    public const float BarHeight = 0.42f;

    static AdventureArt? _cached;

    public required Sprite GoalBadge { get; init; }
    public required Sprite Check { get; init; }
    public required Sprite BarBack { get; init; }
    public required Sprite BarFill { get; init; }
    public required Sprite StartPanel { get; init; }
    public required Sprite Trophy { get; init; }
    public required Sprite ButtonWarm { get; init; }
    public required Sprite ButtonCool { get; init; }
    public required Sprite Dialog { get; init; }
    public required Sprite MapPanel { get; init; }
    public required Sprite Badge { get; init; }

    public static AdventureArt Get() => _cached ??= Build(SceneArt.CellPx);

    static AdventureArt Build(int px)
    {
        var done = ArtCache.Run($"adventure {px}",
        [
            () => GameArt.Panel(GoalBadgeWidth, GoalBadgeHeight, px),
            () => DrawCheck(px / 2),
            () => GameArt.Panel(BarWidth + 0.2f, BarHeight + 0.2f, px),
            () => DrawFill(px),
            () => GameArt.Panel(8.6f, 3.6f, px),
            () => DrawTrophy(px * 2),
            () => DrawButton(ButtonWidth, ButtonHeight, px, TilePalette.Accent, TilePalette.AccentDeep),
            () => DrawButton(ButtonWidth, ButtonHeight, px, Color.FromHex("#5FC8FF"), Color.FromHex("#2C6BDB")),
            () => GameArt.Panel(7.8f, 6.4f, px),
            () => GameArt.Panel(8.7f, 7.9f, px),
            () => DrawButton(1.2f, 0.55f, px, TilePalette.AccentHot, Color.FromHex("#C2185B")),
        ]);
        return new()
        {
            GoalBadge = Make("goal badge", done[0], px),
            Check = Make("goal check", done[1], px),
            BarBack = Make("score bar", done[2], px),
            BarFill = Make("score bar fill", done[3], px),
            StartPanel = Make("start panel", done[4], px),
            Trophy = Make("trophy", done[5], px),
            ButtonWarm = Make("button warm", done[6], px),
            ButtonCool = Make("button cool", done[7], px),
            Dialog = Make("dialog", done[8], px),
            MapPanel = Make("map panel", done[9], px),
            Badge = Make("new badge", done[10], px),
        };
    }

    public const float ButtonWidth = 4.6f;
    public const float ButtonHeight = 1.3f;

    // A glossy pill: a vertical gradient, a light upper band and a darker rim.
    static Image DrawButton(float widthCells, float heightCells, int px, Color top, Color bottom)
    {
        var w = (int)(widthCells * px);
        var h = (int)(heightCells * px);
        var c = new Canvas(w, h);
        var body = RoundRectSdf.FromRect(0, 0, w, h, h * 0.42f);
        c.Fill(body, new LinearPaint(0, 0, 0, h, new ColorStop(0f, top), new ColorStop(1f, bottom)));
        c.Fill(RoundRectSdf.FromRect(h * 0.25f, h * 0.1f, w - h * 0.5f, h * 0.34f, h * 0.17f), Color.White.WithAlpha(0.28f));
        c.Fill(body.Grow(-MathF.Max(h * 0.03f, 1f)).Ring(MathF.Max(h * 0.05f, 1.5f)), Tones.Deepen(bottom, 0.35f).WithAlpha(0.8f));
        return c.ToImage();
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
        var tick = new PolylineSdf([(0.28f * s, 0.52f * s), (0.44f * s, 0.68f * s), (0.73f * s, 0.34f * s)], 0.07f * s);
        c.Fill(tick, Color.White);
        return c.ToImage();
    }

    // A rounded bar filled with the accent's warm gradient; it is stretched to the score's share.
    static Image DrawFill(int px)
    {
        var w = (int)(px * 2f);
        var h = (int)(px * BarHeight);
        var c = new Canvas(w, h);
        var bar = RoundRectSdf.FromRect(0, 0, w, h, h / 2f);
        c.Fill(bar, new LinearPaint(0, 0, 0, h, new ColorStop(0f, TilePalette.Accent), new ColorStop(1f, TilePalette.AccentDeep)));
        c.Fill(RoundRectSdf.FromRect(h * 0.3f, h * 0.12f, w - h * 0.6f, h * 0.25f, h * 0.12f), Color.White.WithAlpha(0.45f));
        return c.ToImage();
    }

    // A gold cup on a small stand.
    static Image DrawTrophy(int size)
    {
        var c = new Canvas(size, size);
        var s = (float)size;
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
            return new PixelRect(x0, y0, x1, y1).Inflate(width);
        }
    }
}
