namespace Octoblock.Engine;

/// <summary>
/// An image as a GPU wants it for smooth shrinking: premultiplied alpha (so filtering never blends in
/// the colour of transparent pixels) and every mip level down to 1x1, each half the one before (odd
/// sizes round down), packed one after another. Made on any thread, so a host can build it on workers
/// and only copy it at upload time.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/> by <paramref name="height"/> image has.</summary>
    public static int Levels(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var levels = 1;
        for (var largest = Math.Max(width, height); largest > 1; largest /= 2)
            levels++;
        return levels;
    }

    /// <summary>The size of level <paramref name="level"/>.</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level)
    {
        for (var i = 0; i < level; i++)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return (width, height);
    }

    /// <summary>Bytes of the whole chain of RGBA8 levels.</summary>
    public static long ByteCount(int width, int height)
    {
        long total = 0;
        var levels = Levels(width, height);
        for (var i = 0; i < levels; i++)
        {
            total += (long)width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>
    /// Writes the premultiplied chain of <paramref name="image"/> into <paramref name="into"/>, which holds
    /// <see cref="ByteCount"/> bytes; true when every pixel is opaque (what it is drawn over cannot show).
    /// </summary>
    public static bool Write(Image image, Span<byte> into)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.PixelsReleased)
            throw new InvalidOperationException("The image's pixels were released after its upload.");
        var w = image.Width;
        var h = image.Height;
        if (into.Length < ByteCount(w, h))
            throw new ArgumentException($"A {w}x{h} chain needs {ByteCount(w, h)} bytes, not {into.Length}.", nameof(into));
        var opaque = Premultiply(image.Pixels, into[..(w * h * 4)]);
        var at = 0;
        var levels = Levels(w, h);
        for (var level = 1; level < levels; level++)
        {
            var next = at + w * h * 4;
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            Halve(into.Slice(at, w * h * 4), w, h, into.Slice(next, nw * nh * 4), nw, nh);
            at = next;
            w = nw;
            h = nh;
        }
        return opaque;
    }

    // round(c * a / 255) without a division: exact for every pair of bytes.
    static unsafe bool Premultiply(ReadOnlySpan<byte> straight, Span<byte> into)
    {
        uint alphas = 255;
        fixed (byte* s = straight)
        fixed (byte* d = into)
        {
            var n = straight.Length;
            for (var i = 0; i < n; i += 4)
            {
                uint a = s[i + 3];
                d[i] = Scale(s[i], a);
                d[i + 1] = Scale(s[i + 1], a);
                d[i + 2] = Scale(s[i + 2], a);
                d[i + 3] = (byte)a;
                alphas &= a;
            }
        }
        return alphas == 255;
    }

    static byte Scale(uint c, uint a)
    {
        var t = c * a + 128;
        return (byte)((t + (t >> 8)) >> 8);
    }

    // Each pixel is the mean of the 2x2 block above it; a side of one pixel keeps its one column or row.
    static unsafe void Halve(ReadOnlySpan<byte> source, int w, int h, Span<byte> target, int nw, int nh)
    {
        fixed (byte* src = source)
        fixed (byte* dst = target)
        {
            for (var y = 0; y < nh; y++)
            {
                var row0 = src + Math.Min(2 * y, h - 1) * w * 4;
                var row1 = src + Math.Min(2 * y + 1, h - 1) * w * 4;
                var o = dst + y * nw * 4;
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(2 * x, w - 1) * 4;
                    var x1 = Math.Min(2 * x + 1, w - 1) * 4;
                    for (var k = 0; k < 4; k++)
                        o[k] = (byte)((row0[x0 + k] + row0[x1 + k] + row1[x0 + k] + row1[x1 + k] + 2) >> 2);
                    o += 4;
                }
            }
        }
    }
}
