using Octoblock.Game.Model;

namespace Octoblock.Game.Scene;

/// <summary>One flat face of a jewel: its corners in jewel space and how much light it catches (-1..1).</summary>
internal readonly record struct Facet((float X, float Y)[] Points, float Light, bool IsTable = false);

/// <summary>A jewel's outline and facets in jewel space: centred on (0, 0), about one unit in radius, y down.</summary>
internal sealed record GemCut((float X, float Y)[] Outline, Facet[] Facets);

/// <summary>
/// The cut of each gem kind. Every kind has its own silhouette so gems are told apart by shape
/// as well as by colour.
/// </summary>
internal static class GemCuts
{
    // Direction the light travels (from the top left), normalised.
    static readonly (float X, float Y) Light = Normalise(0.55f, 1f);

    public static GemCut For(TileType gem) => gem switch
    {
        TileType.Gem_Orange => Hexagon(),
        TileType.Gem_Purple => RoundBrilliant(),
        TileType.Gem_Red => Heart(),
        TileType.Gem_Green => Emerald(),
        TileType.Gem_Blue => Diamond(),
        TileType.Gem_Yellow => Trillion(),
        _ => throw new ArgumentOutOfRangeException(nameof(gem), gem, "Not a gem type."),
    };

    /// <summary>Hexagon with a hexagonal table; each side band is split so neighbouring halves catch different light.</summary>
    static GemCut Hexagon()
    {
        var outer = RegularPolygon(6, 1.0f, -90f);
        return Stepped(outer, (0f, 0f), [0.5f], split: true);
    }

    /// <summary>Upright rectangle with cut corners and two steps: an emerald cut.</summary>
    static GemCut Emerald()
    {
        const float w = 0.66f, h = 0.92f, k = 0.24f;
        (float, float)[] outer = [(-w + k, -h), (w - k, -h), (w, -h + k), (w, h - k), (w - k, h), (-w + k, h), (-w, h - k), (-w, -h + k)];
        return Stepped(outer, (0f, 0f), [0.74f, 0.46f], split: false);
    }

    /// <summary>Triangle pointing up with a triangular table.</summary>
    static GemCut Trillion()
    {
        var outer = RegularPolygon(3, 1.12f, -90f);
        for (var i = 0; i < outer.Length; i++)
            outer[i] = (outer[i].X, outer[i].Y + 0.16f);
        return Stepped(outer, (0f, 0.16f), [0.45f], split: true);
    }

    /// <summary>Heart outline with a heart-shaped table.</summary>
    static GemCut Heart()
    {
        const int n = 18;
        var pts = new (float X, float Y)[n];
        for (var i = 0; i < n; i++)
        {
            var t = i * 2 * MathF.PI / n;
            var s = MathF.Sin(t);
            var x = 16 * s * s * s;
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = (x / 16.5f, -(y - 2.5f) / 16.5f);
        }
        return Stepped(pts, (0f, -0.05f), [0.5f], split: true);
    }

    /// <summary>A round brilliant seen from above: octagonal table, star facets, kites and girdle facets.</summary>
    static GemCut RoundBrilliant()
    {
        var facets = new List<Facet>();
        var table = new (float X, float Y)[8];
        var girdle = new (float X, float Y)[16];
        var star = new (float X, float Y)[8];
        for (var j = 0; j < 8; j++)
        {
            table[j] = Polar(0.5f, j * 45f - 90f);
            star[j] = Polar(0.74f, j * 45f + 22.5f - 90f);
        }
        for (var k = 0; k < 16; k++)
            girdle[k] = Polar(1f, k * 22.5f - 90f);

        for (var j = 0; j < 8; j++)
        {
            var next = (j + 1) % 8;
            var prev = (j + 7) % 8;
            facets.Add(new Facet([table[j], table[next], star[j]], FaceLight([table[j], table[next], star[j]]) * 0.8f + 0.15f));
            (float, float)[] kite = [table[j], star[prev], girdle[2 * j], star[j]];
            facets.Add(new Facet(kite, FaceLight(kite) * 0.85f - 0.05f));
            (float, float)[] g1 = [star[j], girdle[2 * j], girdle[2 * j + 1]];
            (float, float)[] g2 = [star[j], girdle[2 * j + 1], girdle[(2 * j + 2) % 16]];
            facets.Add(new Facet(g1, FaceLight(g1) - 0.12f));
            facets.Add(new Facet(g2, FaceLight(g2) + 0.08f));
        }
        facets.Add(new Facet(table, 0.35f, IsTable: true));
        return new GemCut(girdle, [.. facets]);
    }

    /// <summary>The classic jewel seen from the side: flat top, faceted crown, pointed pavilion.</summary>
    static GemCut Diamond()
    {
        const float top = -0.58f, girdle = -0.14f, tip = 1.0f;
        (float X, float Y) t0 = (-0.56f, top), t1 = (-0.19f, top), t2 = (0.19f, top), t3 = (0.56f, top);
        (float X, float Y) g0 = (-1.02f, girdle), g1 = (-0.5f, girdle), g2 = (0f, girdle), g3 = (0.5f, girdle), g4 = (1.02f, girdle);
        (float X, float Y) p = (0f, tip);
        Facet[] facets =
        [
            new([g0, t0, g1], 0.55f),
            new([t0, t1, g1], 0.8f, IsTable: true),
            new([g1, t1, g2], 0.2f),
            new([t1, t2, g2], 0.95f, IsTable: true),
            new([g2, t2, g3], 0.05f),
            new([t2, t3, g3], 0.5f, IsTable: true),
            new([g3, t3, g4], -0.2f),
            new([g0, g1, (-0.16f, 0.62f)], 0.1f),
            new([g1, g2, (-0.16f, 0.62f)], -0.15f),
            new([(-0.16f, 0.62f), g2, p], 0.25f),
            new([g2, (0.16f, 0.62f), p], -0.45f),
            new([g2, g3, (0.16f, 0.62f)], -0.3f),
            new([g3, g4, (0.16f, 0.62f)], -0.6f),
            new([g0, (-0.16f, 0.62f), p], 0.3f),
            new([g4, p, (0.16f, 0.62f)], -0.7f),
        ];
        return new GemCut([t0, t3, g4, p, g0], facets);
    }

    /// <summary>
    /// Concentric steps from the outline in to a table: each step scales the outline about
    /// <paramref name="centre"/>, and each band between steps gets one facet per side.
    /// </summary>
    static GemCut Stepped((float X, float Y)[] outer, (float X, float Y) centre, float[] scales, bool split)
    {
        var facets = new List<Facet>();
        var rings = new List<(float X, float Y)[]> { outer };
        foreach (var s in scales)
            rings.Add(Array.ConvertAll(outer, p => (centre.X + (p.X - centre.X) * s, centre.Y + (p.Y - centre.Y) * s)));

        var n = outer.Length;
        for (var r = 0; r + 1 < rings.Count; r++)
        {
            var a = rings[r];
            var b = rings[r + 1];
            // Outer steps face away more steeply, so they lean further to light or shade.
            var steep = 1f - 0.3f * r;
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                var light = EdgeLight(a[i], a[j]) * steep;
                if (split)
                {
                    facets.Add(new Facet([a[i], a[j], b[j]], light + 0.14f));
                    facets.Add(new Facet([a[i], b[j], b[i]], light - 0.14f));
                }
                else
                {
                    facets.Add(new Facet([a[i], a[j], b[j], b[i]], light));
                }
            }
        }
        facets.Add(new Facet(rings[^1], 0.35f, IsTable: true));
        return new GemCut(outer, [.. facets]);
    }

    // Light caught by a band whose outer edge runs from a to b (outline clockwise on screen): its outward normal against the light.
    static float EdgeLight((float X, float Y) a, (float X, float Y) b)
    {
        var (nx, ny) = Normalise(b.Y - a.Y, -(b.X - a.X));
        return Math.Clamp(-(nx * Light.X + ny * Light.Y), -1f, 1f);
    }

    // Light for a facet around the centre: the direction from the centre to its middle stands in for its slope.
    static float FaceLight((float X, float Y)[] pts)
    {
        float mx = 0, my = 0;
        foreach (var (x, y) in pts)
        {
            mx += x;
            my += y;
        }
        var (nx, ny) = Normalise(mx, my);
        return Math.Clamp(-(nx * Light.X + ny * Light.Y), -1f, 1f);
    }

    static (float X, float Y)[] RegularPolygon(int n, float r, float startDeg)
    {
        var pts = new (float X, float Y)[n];
        for (var i = 0; i < n; i++)
            pts[i] = Polar(r, startDeg + i * 360f / n);
        return pts;
    }

    static (float X, float Y) Polar(float r, float deg)
    {
        var a = deg * MathF.PI / 180f;
        return (r * MathF.Cos(a), r * MathF.Sin(a));
    }

    static (float X, float Y) Normalise(float x, float y)
    {
        var len = MathF.Sqrt(x * x + y * y);
        return len < 1e-6f ? (0f, 0f) : (x / len, y / len);
    }
}
