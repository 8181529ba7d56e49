/*
 * Encodes an image as the PNG signature followed by an IHDR, a single IDAT and an IEND chunk. The
 * path overload creates or overwrites the file and passes its stream on; WriteChunk frames each
 * chunk and checksums it with Crc and the prebuilt table. The image must still hold its pixels,
 * since rows are read straight from its buffer.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Octoblock.Engine;

/// <summary>Writes an <see cref="Image"/> as an 8-bit RGBA PNG (used by art previews and tests).</summary>
public static class PngWriter
{
    static readonly uint[] CrcTable = BuildCrcTable();

    public static void Write(Image image, string path)
    {
        using var fs = File.Create(path);
        Write(image, fs);
    }

    public static void Write(Image image, Stream output)
    {
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], image.Height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        WriteChunk(output, "IHDR"u8, ihdr);

        using var raw = new MemoryStream();
        // The compressor has to be disposed before raw is read, as that writes the end of the zlib
        // data; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var stride = image.Width * 4;
            for (var y = 0; y < image.Height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(image.Pixels, y * stride, stride);
            }
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written,
        // hence the cut to Length.
        WriteChunk(output, "IDAT"u8, raw.GetBuffer().AsSpan(0, (int)raw.Length));
        WriteChunk(output, "IEND"u8, []);
    }

    static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(type);
        s.Write(data);
        // The checksum covers type and data but not the length, so the running value carries from
        // one call to the next and is inverted only at the end.
        var crc = Crc(0xFFFFFFFFu, type);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Precomputes eight bitwise CRC steps for each byte value, so Crc needs one lookup per byte.
    /// </summary>
    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
