using System.Runtime.CompilerServices;
using Octoblock.Engine;

namespace Octoblock.Game.Scene;

/// <summary>
/// A small software rasteriser for the game's generated art: premultiplied float RGBA, shapes
/// filled through their signed distance with a one-pixel anti-aliased edge, source-over blending,
/// gaussian-soft edges for shadows and glows, and bilinear image drawing for composition.
/// </summary>
internal sealed class Canvas
{
    readonly float[] _p;

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _p = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Coverage of a pixel centre by a shape: a linear ramp one pixel wide across the edge.</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Sdf shape, Paint paint, float opacity = 1f)
    {
        if (!Span(shape.Bounds, out var x0, out var y0, out var x1, out var y1))
            return;
        var exact = shape.IsExact;
        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f;
            var row = y * Width;
            var insideUntil = -1;
            for (var x = x0; x < x1; x++)
            {
                var px = x + 0.5f;
                float cov;
                if (x <= insideUntil)
                {
                    cov = 1f;
                }
                else
                {
                    var d = shape.Distance(px, py);
                    // A true distance bounds how far the edge can be: jump over pixels wholly outside or inside.
                    if (exact && d > 2f)
                    {
                        x += (int)d - 2;
                        continue;
                    }
                    if (exact && d < -2f)
                        insideUntil = x + (int)-d - 2;
                    cov = Coverage(d);
                    if (cov <= 0f)
                        continue;
                }
                var c = paint.At(px, py);
                Over((row + x) * 4, c.R, c.G, c.B, c.A * cov * opacity);
            }
        }
    }

    /// <summary>
    /// Fills a shape as if it had been blurred with a gaussian of <paramref name="sigma"/> pixels:
    /// coverage follows the normal curve across the edge. Soft shadows and glows come out smooth
    /// without a blur pass over the whole image. An optional <paramref name="clip"/> limits the fill
    /// with a hard (one-pixel) edge, as an inner shadow needs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillSoft(Sdf shape, float sigma, Paint paint, float opacity = 1f, Sdf? clip = null)
    {
        sigma = MathF.Max(sigma, 0.3f);
        var bounds = shape.Bounds.Inflate(3 * sigma);
        if (clip != null)
            bounds = bounds.Intersect(clip.Bounds);
        if (!Span(bounds, out var x0, out var y0, out var x1, out var y1))
            return;
        var k = -1.702f / sigma;
        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f;
            var row = y * Width;
            for (var x = x0; x < x1; x++)
            {
                var px = x + 0.5f;
                var d = shape.Distance(px, py);
                if (d > 3 * sigma)
                {
                    if (shape.IsExact)
                        x += (int)(d - 3 * sigma);
                    continue;
                }
                // Logistic stand-in for the gaussian's integral across the edge.
                var cov = 1f / (1f + MathF.Exp(-k * d));
                if (clip != null)
                    cov *= Coverage(clip.Distance(px, py));
                if (cov <= 1e-4f)
                    continue;
                var c = paint.At(px, py);
                Over((row + x) * 4, c.R, c.G, c.B, c.A * cov * opacity);
            }
        }
    }

    /// <summary>
    /// Draws an image into the rectangle (x, y, w, h), bilinear, multiplied by <paramref name="tint"/>.
    /// Samples are premultiplied before they are mixed, so transparent texels never darken an edge.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawImage(Image image, float x, float y, float w, float h, Color tint, float opacity = 1f)
    {
        if (!Span(new PixelRect(x, y, x + w, y + h), out var x0, out var y0, out var x1, out var y1))
            return;
        var src = image.Pixels;
        var iw = image.Width;
        var ih = image.Height;
        var sx = iw / w;
        var sy = ih / h;
        var ta = tint.A * opacity;
        for (var dy = y0; dy < y1; dy++)
        {
            var (ry0, ry1, fy) = Taps((dy + 0.5f - y) * sy - 0.5f, ih);
            for (var dx = x0; dx < x1; dx++)
            {
                var (rx0, rx1, fx) = Taps((dx + 0.5f - x) * sx - 0.5f, iw);
                float r = 0, g = 0, b = 0, a = 0;
                Accumulate(src, (ry0 * iw + rx0) * 4, (1 - fx) * (1 - fy), ref r, ref g, ref b, ref a);
                Accumulate(src, (ry0 * iw + rx1) * 4, fx * (1 - fy), ref r, ref g, ref b, ref a);
                Accumulate(src, (ry1 * iw + rx0) * 4, (1 - fx) * fy, ref r, ref g, ref b, ref a);
                Accumulate(src, (ry1 * iw + rx1) * 4, fx * fy, ref r, ref g, ref b, ref a);
                if (a <= 0f)
                    continue;
                var alpha = a * ta;
                var i = (dy * Width + dx) * 4;
                var k = 1f - alpha;
                _p[i] = r * tint.R * ta + _p[i] * k;
                _p[i + 1] = g * tint.G * ta + _p[i + 1] * k;
                _p[i + 2] = b * tint.B * ta + _p[i + 2] * k;
                _p[i + 3] = alpha + _p[i + 3] * k;
            }
        }
    }

    // The two texels either side of a sample position along one axis, held to the image's edge, and how far it lies towards the second.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static (int First, int Second, float Toward) Taps(float at, int size)
    {
        var i = (int)MathF.Floor(at);
        return (Math.Clamp(i, 0, size - 1), Math.Clamp(i + 1, 0, size - 1), at - i);
    }

    static void Accumulate(byte[] src, int i, float wgt, ref float r, ref float g, ref float b, ref float a)
    {
        if (wgt <= 0f)
            return;
        var sa = src[i + 3] / 255f * wgt;
        r += src[i] / 255f * sa;
        g += src[i + 1] / 255f * sa;
        b += src[i + 2] / 255f * sa;
        a += sa;
    }

    /// <summary>
    /// The straight-alpha image. Fully transparent pixels take the colour of the nearest visible
    /// pixel, so bilinear filtering and mipmaps on the GPU do not pull a dark fringe into edges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Image ToImage()
    {
        var img = new Image(Width, Height);
        var dst = img.Pixels;
        var n = Width * Height;
        var known = new bool[n];
        var queue = new int[n];
        int head = 0, tail = 0;
        for (var i = 0; i < n; i++)
        {
            var a = _p[i * 4 + 3];
            if (a < 0.5f / 255f)
                continue;
            var k = 255f / a;
            dst[i * 4] = ToByte255(_p[i * 4] * k);
            dst[i * 4 + 1] = ToByte255(_p[i * 4 + 1] * k);
            dst[i * 4 + 2] = ToByte255(_p[i * 4 + 2] * k);
            dst[i * 4 + 3] = ToByte255(a * 255f);
            known[i] = true;
            queue[tail++] = i;
        }
        // Breadth-first from every visible pixel: each hidden pixel copies its nearest visible neighbour's colour.
        while (head < tail)
        {
            var i = queue[head++];
            var x = i % Width;
            var y = i / Width;
            if (x > 0) Bleed(i, i - 1, dst, known, queue, ref tail);
            if (x < Width - 1) Bleed(i, i + 1, dst, known, queue, ref tail);
            if (y > 0) Bleed(i, i - Width, dst, known, queue, ref tail);
            if (y < Height - 1) Bleed(i, i + Width, dst, known, queue, ref tail);
        }
        return img;
    }

    static void Bleed(int from, int to, byte[] dst, bool[] known, int[] queue, ref int tail)
    {
        if (known[to])
            return;
        known[to] = true;
        dst[to * 4] = dst[from * 4];
        dst[to * 4 + 1] = dst[from * 4 + 1];
        dst[to * 4 + 2] = dst[from * 4 + 2];
        queue[tail++] = to;
    }

    // v already scaled to 0..255; rounds half up.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static byte ToByte255(float v) => v >= 254.5f ? (byte)255 : v <= 0f ? (byte)0 : (byte)(v + 0.5f);

    void Over(int i, float r, float g, float b, float a)
    {
        if (a <= 0f)
            return;
        var k = 1f - a;
        _p[i] = r * a + _p[i] * k;
        _p[i + 1] = g * a + _p[i + 1] * k;
        _p[i + 2] = b * a + _p[i + 2] * k;
        _p[i + 3] = a + _p[i + 3] * k;
    }

    bool Span(PixelRect r, out int x0, out int y0, out int x1, out int y1)
    {
        var b = r.Inflate(1f);
        x0 = (int)MathF.Max(0, MathF.Floor(b.X0));
        y0 = (int)MathF.Max(0, MathF.Floor(b.Y0));
        x1 = (int)MathF.Min(Width, MathF.Ceiling(b.X1));
        y1 = (int)MathF.Min(Height, MathF.Ceiling(b.Y1));
        return x1 > x0 && y1 > y0;
    }
}
