/*
 * Turns a PNG file into RGBA bytes that tests can query by pixel. Read checks the signature, walks
 * the chunks to collect the header and the compressed data, inflates it, undoes the per-row
 * filters and widens RGB to RGBA. Formats other than 8-bit, non-interlaced RGB or RGBA throw
 * InvalidDataException. Chunk checksums are skipped, not verified.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Octoblock.Tests.EndToEnd;

/// <summary>Decodes the 8-bit RGB and RGBA PNGs the game writes, so tests can look at screenshots.</summary>
internal sealed class PngImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Pixels as 0xRRGGBB (screenshots are opaque).</summary>
    public int Rgb(int x, int y)
    {
        // Rows lie one after another at four bytes a pixel: in a picture 360 wide, pixel (2, 1)
        // starts at byte 1448.
        var i = (y * Width + x) * 4;
        return (rgba[i] << 16) | (rgba[i + 1] << 8) | rgba[i + 2];
    }

    /// <summary>A pixel's alpha, 0 to 255.</summary>
    public int Alpha(int x, int y) => rgba[(y * Width + x) * 4 + 3];

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException($"{path} is not a PNG file.");

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        // Each chunk is a 4-byte big-endian length, a 4-byte type, the body and a 4-byte checksum.
        // The length counts the body alone.
        while (pos + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    var depth = body[8];
                    var colour = body[9];
                    var interlace = body[12];
                    channels = colour switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"PNG colour type {colour} is not supported here."),
                    };
                    if (depth != 8 || interlace != 0)
                        throw new InvalidDataException("Only 8-bit, non-interlaced PNGs are supported here.");
                    break;
                case "IDAT":
                    // The image data is one zlib stream that may be split across several chunks,
                    // so the pieces are joined before inflating.
                    idat.Write(body);
                    break;
            }
            if (type == "IEND")
                break;
            // Twelve is the length, type and checksum around the body.
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0)
            throw new InvalidDataException($"{path} has no image header.");

        var stride = width * channels;
        // Each row has one filter byte before its pixels: a 2 by 3 RGB picture has a stride of 6
        // and inflates to 21 bytes. Too little data makes ReadExactly throw.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var line = pixels.AsSpan(y * stride, stride);
            // The first row has no row above it, so its filters see zeros.
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // Neighbours of the same channel: a is one pixel left, b is above, c is above
                // left. They come from decoded bytes, so rows and bytes must be handled in order.
                int a = i >= channels ? line[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 becomes 44.
                line[i] = (byte)(src[i] + predictor);
            }
        }

        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[p * 4] = pixels[p * channels];
            rgba[p * 4 + 1] = pixels[p * channels + 1];
            rgba[p * 4 + 2] = pixels[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? pixels[p * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
