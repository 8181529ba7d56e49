using System.Runtime.CompilerServices;

namespace Octoblock.Game.Scene;

/// <summary>An axis-aligned rectangle in pixels, used to limit the pixels a shape touches.</summary>
internal readonly record struct PixelRect(float X0, float Y0, float X1, float Y1)
{
    public static readonly PixelRect Everything = new(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 4, float.MaxValue / 4);

    public PixelRect Inflate(float d) => new(X0 - d, Y0 - d, X1 + d, Y1 + d);

    public PixelRect Intersect(PixelRect o) =>
        new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
}

/// <summary>
/// A shape as a signed distance in pixels: negative inside, positive outside. The canvas turns the
/// distance into coverage with a one-pixel ramp, which is what keeps every edge anti-aliased.
/// </summary>
internal abstract class Sdf
{
    public abstract float Distance(float x, float y);

    /// <summary>Pixels outside these bounds are certainly outside the shape.</summary>
    public abstract PixelRect Bounds { get; }

    /// <summary>
    /// True when |distance| never exceeds the real distance to the edge, so a fill may skip that many
    /// pixels without looking. Approximate shapes say false.
    /// </summary>
    public virtual bool IsExact => true;

    public Sdf Grow(float by) => new GrownSdf(this, by);
    public Sdf Ring(float width) => new RingSdf(this, width);
    public Sdf Intersect(Sdf other) => new IntersectSdf(this, other);
    public Sdf Subtract(Sdf other) => new SubtractSdf(this, other);
    public Sdf Translate(float dx, float dy) => new TranslatedSdf(this, dx, dy);

    /// <summary>Outward unit normal from the distance gradient (for bevels and rims).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (float Nx, float Ny) Normal(float x, float y)
    {
        const float h = 0.5f;
        var nx = Distance(x + h, y) - Distance(x - h, y);
        var ny = Distance(x, y + h) - Distance(x, y - h);
        var len = MathF.Sqrt(nx * nx + ny * ny);
        return len < 1e-6f ? (0f, 0f) : (nx / len, ny / len);
    }
}

internal sealed class RoundRectSdf(float cx, float cy, float halfW, float halfH, float radius) : Sdf
{
    readonly float _r = MathF.Min(radius, MathF.Min(halfW, halfH));

    public static RoundRectSdf FromRect(float x, float y, float w, float h, float radius) =>
        new(x + w / 2, y + h / 2, w / 2, h / 2, radius);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var qx = MathF.Abs(x - cx) - halfW + _r;
        var qy = MathF.Abs(y - cy) - halfH + _r;
        var ox = MathF.Max(qx, 0);
        var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
    }

    public override PixelRect Bounds => new(cx - halfW, cy - halfH, cx + halfW, cy + halfH);
}

internal sealed class CircleSdf(float cx, float cy, float radius) : Sdf
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var dx = x - cx;
        var dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }

    public override PixelRect Bounds => new(cx - radius, cy - radius, cx + radius, cy + radius);
}

/// <summary>An ellipse; the distance is approximate away from the edge, exact enough on it for a one-pixel ramp.</summary>
internal sealed class EllipseSdf(float cx, float cy, float rx, float ry) : Sdf
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var px = (x - cx) / rx;
        var py = (y - cy) / ry;
        var k0 = MathF.Sqrt(px * px + py * py);
        if (k0 < 1e-6f)
            return -MathF.Min(rx, ry);
        var k1 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        return k0 * (k0 - 1f) / k1;
    }

    public override PixelRect Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);

    public override bool IsExact => false;
}

/// <summary>Any simple polygon (convex or not), points in order.</summary>
internal sealed class PolygonSdf : Sdf
{
    readonly float[] _x;
    readonly float[] _y;
    readonly PixelRect _bounds;

    public PolygonSdf(ReadOnlySpan<(float X, float Y)> points)
    {
        _x = new float[points.Length];
        _y = new float[points.Length];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < points.Length; i++)
        {
            _x[i] = points[i].X;
            _y[i] = points[i].Y;
            x0 = MathF.Min(x0, _x[i]);
            y0 = MathF.Min(y0, _y[i]);
            x1 = MathF.Max(x1, _x[i]);
            y1 = MathF.Max(y1, _y[i]);
        }
        _bounds = new PixelRect(x0, y0, x1, y1);
    }

    public override PixelRect Bounds => _bounds;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float px, float py)
    {
        var n = _x.Length;
        var dx0 = px - _x[0];
        var dy0 = py - _y[0];
        var d = dx0 * dx0 + dy0 * dy0;
        var s = 1f;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            var ex = _x[j] - _x[i];
            var ey = _y[j] - _y[i];
            var wx = px - _x[i];
            var wy = py - _y[i];
            var t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
            var bx = wx - ex * t;
            var by = wy - ey * t;
            d = MathF.Min(d, bx * bx + by * by);
            // Winding by crossings: flip the sign each time a horizontal ray crosses an edge.
            var c1 = py >= _y[i];
            var c2 = py < _y[j];
            var c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}

internal sealed class GrownSdf(Sdf inner, float by) : Sdf
{
    public override bool IsExact => inner.IsExact;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => inner.Distance(x, y) - by;
    public override PixelRect Bounds => inner.Bounds.Inflate(MathF.Max(by, 0));
}

/// <summary>A band of the given width centred on the inner shape's edge.</summary>
internal sealed class RingSdf(Sdf inner, float width) : Sdf
{
    public override bool IsExact => inner.IsExact;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - width / 2;
    public override PixelRect Bounds => inner.Bounds.Inflate(width / 2);
}

internal sealed class IntersectSdf(Sdf a, Sdf b) : Sdf
{
    public override bool IsExact => a.IsExact && b.IsExact;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
    public override PixelRect Bounds => a.Bounds.Intersect(b.Bounds);
}

internal sealed class SubtractSdf(Sdf a, Sdf b) : Sdf
{
    public override bool IsExact => a.IsExact && b.IsExact;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    public override PixelRect Bounds => a.Bounds;
}

internal sealed class TranslatedSdf(Sdf inner, float dx, float dy) : Sdf
{
    public override bool IsExact => inner.IsExact;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => inner.Distance(x - dx, y - dy);

    public override PixelRect Bounds
    {
        get
        {
            var b = inner.Bounds;
            return new PixelRect(b.X0 + dx, b.Y0 + dy, b.X1 + dx, b.Y1 + dy);
        }
    }
}

/// <summary>The whole plane: fills a layer or paints through a clip.</summary>
internal sealed class PlaneSdf : Sdf
{
    public static readonly PlaneSdf Instance = new();
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => -1e6f;
    public override PixelRect Bounds => PixelRect.Everything;
}

/// <summary>A line segment with round ends.</summary>
internal sealed class CapsuleSdf(float ax, float ay, float bx, float by, float radius) : Sdf
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var px = x - ax;
        var py = y - ay;
        var ex = bx - ax;
        var ey = by - ay;
        var t = Math.Clamp((px * ex + py * ey) / MathF.Max(ex * ex + ey * ey, 1e-6f), 0f, 1f);
        var dx = px - ex * t;
        var dy = py - ey * t;
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }

    public override PixelRect Bounds =>
        new PixelRect(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by)).Inflate(radius);
}
