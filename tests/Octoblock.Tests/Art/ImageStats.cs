using Octoblock.Engine;

namespace Octoblock.Tests.Art;

/// <summary>Measures over RGBA32 images used by the art tests.</summary>
internal static class ImageStats
{
    public static byte Alpha(Image img, int x, int y) => img.Pixels[(y * img.Width + x) * 4 + 3];

    /// <summary>Mean per-channel difference (0..255) of premultiplied colour, so hidden pixels count as nothing.</summary>
    public static double MeanDifference(Image a, Image b)
    {
        Assert.Equal(a.Width, b.Width);
        Assert.Equal(a.Height, b.Height);
        double sum = 0;
        var pa = a.Pixels;
        var pb = b.Pixels;
        for (var i = 0; i < pa.Length; i += 4)
        {
            var aa = pa[i + 3] / 255.0;
            var ab = pb[i + 3] / 255.0;
            for (var c = 0; c < 3; c++)
                sum += Math.Abs(pa[i + c] * aa - pb[i + c] * ab);
            sum += Math.Abs(pa[i + 3] - pb[i + 3]);
        }
        return sum / (pa.Length);
    }

    /// <summary>Luminance-only version of <see cref="MeanDifference"/>: what a viewer without colour vision sees.</summary>
    public static double MeanLumaDifference(Image a, Image b)
    {
        double sum = 0;
        var pa = a.Pixels;
        var pb = b.Pixels;
        for (var i = 0; i < pa.Length; i += 4)
            sum += Math.Abs(Luma(pa, i) - Luma(pb, i));
        return sum / (pa.Length / 4);
    }

    static double Luma(byte[] p, int i) => (0.2126 * p[i] + 0.7152 * p[i + 1] + 0.0722 * p[i + 2]) * p[i + 3] / 255.0;

    /// <summary>Number of distinct colours after dropping the low 3 bits of each channel.</summary>
    public static int DistinctColours(Image img)
    {
        var set = new HashSet<int>();
        var p = img.Pixels;
        for (var i = 0; i < p.Length; i += 4)
            set.Add((p[i] >> 3) << 15 | (p[i + 1] >> 3) << 10 | (p[i + 2] >> 3) << 5 | p[i + 3] >> 3);
        return set.Count;
    }

    public static int CountAlpha(Image img, Func<byte, bool> predicate)
    {
        var n = 0;
        for (var i = 3; i < img.Pixels.Length; i += 4)
        {
            if (predicate(img.Pixels[i]))
                n++;
        }
        return n;
    }

    /// <summary>Box-filters an image down by an integer factor (premultiplied), as a reference for scaling checks.</summary>
    public static Image Downsample(Image src, int factor)
    {
        var dst = new Image(src.Width / factor, src.Height / factor);
        for (var y = 0; y < dst.Height; y++)
        {
            for (var x = 0; x < dst.Width; x++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < factor; dy++)
                {
                    for (var dx = 0; dx < factor; dx++)
                    {
                        var c = src.GetPixel(x * factor + dx, y * factor + dy);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                var n = factor * factor;
                dst.SetPixel(x, y, a <= 0 ? Color.Clear : new Color((float)(r / a), (float)(g / a), (float)(b / a), (float)(a / n)));
            }
        }
        return dst;
    }
}
