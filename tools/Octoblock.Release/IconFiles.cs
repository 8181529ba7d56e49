using System.Buffers.Binary;
using Octoblock.Engine;

namespace Octoblock.Release;

/// <summary>The program's icon for Windows (.ico) and macOS (.icns), made from the window icon's art.</summary>
public static class IconFiles
{
    /// <summary>The sizes an .ico carries: the shell picks one per view, and scales badly from far away.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The PNG-coded .icns entries: type and pixel size (the @2x types hold twice the points).</summary>
    public static readonly (string Type, int Px)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256),
        ("ic11", 32), ("ic12", 64), ("ic13", 256),
    ];

    /// <summary>An .ico with one PNG-coded image per size.</summary>
    public static byte[] Ico(Image art)
    {
        var images = IcoSizes.Select(px => Png(Scale(art, px))).ToArray();
        using var ms = new MemoryStream();
        Span<byte> b = stackalloc byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(b, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], (ushort)images.Length);
        ms.Write(b[..6]);
        var offset = 6 + 16 * images.Length;
        for (var i = 0; i < images.Length; i++)
        {
            var px = IcoSizes[i];
            b.Clear();
            // 0 stands for 256 in the one-byte width and height.
            b[0] = (byte)(px % 256);
            b[1] = (byte)(px % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(b[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(b[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(b[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(b[12..], offset);
            ms.Write(b);
            offset += images[i].Length;
        }
        foreach (var png in images)
            ms.Write(png);
        return ms.ToArray();
    }

    /// <summary>An .icns of PNG-coded entries.</summary>
    public static byte[] Icns(Image art)
    {
        var entries = IcnsEntries.Select(e => (e.Type, Data: Png(Scale(art, e.Px)))).ToArray();
        using var ms = new MemoryStream();
        Span<byte> b = stackalloc byte[8];
        ms.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(b, 8 + entries.Sum(e => 8 + e.Data.Length));
        ms.Write(b[..4]);
        foreach (var (type, data) in entries)
        {
            ms.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(b, 8 + data.Length);
            ms.Write(b[..4]);
            ms.Write(data);
        }
        return ms.ToArray();
    }

    static byte[] Png(Image image)
    {
        using var ms = new MemoryStream();
        PngWriter.Write(image, ms);
        return ms.ToArray();
    }

    /// <summary>
    /// The art shrunk to <paramref name="px"/> square by averaging the source pixels each target pixel
    /// covers, weighted by alpha so transparent edges do not darken.
    /// </summary>
    public static Image Scale(Image src, int px)
    {
        if (px == src.Width && px == src.Height)
            return src;
        var dst = new Image(px, px);
        var sx = (double)src.Width / px;
        var sy = (double)src.Height / px;
        for (var y = 0; y < px; y++)
        {
            for (var x = 0; x < px; x++)
            {
                double r = 0, g = 0, bl = 0, a = 0, area = 0;
                var x0 = x * sx;
                var x1 = x0 + sx;
                var y0 = y * sy;
                var y1 = y0 + sy;
                for (var j = (int)y0; j < Math.Min(src.Height, (int)Math.Ceiling(y1)); j++)
                {
                    var wy = Math.Min(y1, j + 1) - Math.Max(y0, j);
                    for (var i = (int)x0; i < Math.Min(src.Width, (int)Math.Ceiling(x1)); i++)
                    {
                        var w = wy * (Math.Min(x1, i + 1) - Math.Max(x0, i));
                        var k = (j * src.Width + i) * 4;
                        var alpha = src.Pixels[k + 3] / 255.0;
                        r += src.Pixels[k] * alpha * w;
                        g += src.Pixels[k + 1] * alpha * w;
                        bl += src.Pixels[k + 2] * alpha * w;
                        a += alpha * w;
                        area += w;
                    }
                }
                var o = (y * px + x) * 4;
                if (a > 0)
                {
                    dst.Pixels[o] = ToByte(r / a);
                    dst.Pixels[o + 1] = ToByte(g / a);
                    dst.Pixels[o + 2] = ToByte(bl / a);
                }
                dst.Pixels[o + 3] = ToByte(255 * a / area);
            }
        }
        return dst;
    }

    static byte ToByte(double v) => (byte)Math.Clamp(Math.Round(v), 0, 255);
}
