using System.IO.Compression;
using System.Text;

namespace Octoblock.Engine;

/// <summary>Where a glyph sits against the pen and how far it moves it, in atlas pixels.</summary>
public readonly record struct GlyphMetric(int Codepoint, int OffsetX, int OffsetY, int AdvanceX);

/// <summary>A glyph's rectangle in the atlas.</summary>
public readonly record struct AtlasRect(float X, float Y, float Width, float Height);

/// <summary>A font's distance-field atlas as drawing needs it: the glyphs' metrics and places, and the atlas's grey-and-alpha pixels.</summary>
public sealed record FontAtlas(GlyphMetric[] Glyphs, AtlasRect[] Rects, int Width, int Height, byte[] GreyAlpha);

/// <summary>
/// A font's atlas kept on disk between runs: the glyph fields take a quarter second of CPU to make and
/// come out the same every time. The file is named after a hash of everything the atlas depends on
/// (the font file's bytes, the glyphs asked for, the build that makes it), carries a checksum of its
/// whole content and is swapped in whole, so a damaged, short or foreign file is ignored and made afresh.
/// </summary>
public static class FontAtlasFile
{
    const int FormatVersion = 1;
    const int MaxSide = 8192;
    const int MaxGlyphs = 65536;
    static ReadOnlySpan<byte> Magic => "OBFONT\n"u8;

    /// <summary>The key of an atlas: what it is made from, and how (<paramref name="recipe"/>: sizes, the making build).</summary>
    public static string Key(ReadOnlySpan<byte> fontFile, IReadOnlyList<int> codepoints, string recipe)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        var recipeSum = Checksum.Of(Encoding.UTF8.GetBytes($"{FormatVersion}|{recipe}|{string.Join(',', codepoints)}|"));
        return Checksum.Hex(fontFile, recipeSum);
    }

    public static string FileName(string key) => $"font-{key[..16]}.bin";

    /// <summary>The stored atlas for <paramref name="key"/> with exactly <paramref name="codepoints"/>, or null (missing, damaged, another key).</summary>
    public static FontAtlas? Read(string folder, string key, IReadOnlyList<int> codepoints)
    {
        return CacheFiles.TryRead(folder, FileName(key)) is { } bytes ? Decode(bytes, key, codepoints) : null;
    }

    /// <summary>Stores the atlas; a failure only costs the next start the time to make it again. Returns whether it was written.</summary>
    public static bool Write(string folder, string key, FontAtlas atlas)
    {
        try
        {
            // Atlases of other fonts or builds are of no use any more; a temporary file left is a crash's.
            CacheFiles.Replace(folder, FileName(key), "font-", Encode(atlas, key));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Font atlas cache not written: {e.Message}");
            return false;
        }
    }

    public static byte[] Encode(FontAtlas atlas, string key)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        if (atlas.Rects.Length != atlas.Glyphs.Length || atlas.GreyAlpha.Length != (long)atlas.Width * atlas.Height * 2)
            throw new ArgumentException("the atlas's parts do not agree", nameof(atlas));
        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(key);
            w.Write(atlas.Glyphs.Length);
            for (var i = 0; i < atlas.Glyphs.Length; i++)
            {
                var (g, r) = (atlas.Glyphs[i], atlas.Rects[i]);
                w.Write(g.Codepoint);
                w.Write(g.OffsetX);
                w.Write(g.OffsetY);
                w.Write(g.AdvanceX);
                w.Write(r.X);
                w.Write(r.Y);
                w.Write(r.Width);
                w.Write(r.Height);
            }
            w.Write(atlas.Width);
            w.Write(atlas.Height);
            w.Flush();
            using (var z = new ZLibStream(file, CompressionLevel.Fastest, leaveOpen: true))
                z.Write(atlas.GreyAlpha);
        }
        CacheFiles.Seal(file);
        return file.ToArray();
    }

    /// <summary>The atlas in a file's bytes, or null unless they are whole, check out and hold <paramref name="key"/>'s glyphs. Trusts nothing before that.</summary>
    public static FontAtlas? Decode(byte[] bytes, string key, IReadOnlyList<int> codepoints)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        var bodyLength = CacheFiles.SealedLength(bytes, Magic.Length);
        if (bodyLength < 0)
            return null;
        try
        {
            using var body = new MemoryStream(bytes, 0, bodyLength, writable: false);
            using var r = new BinaryReader(body, Encoding.UTF8);
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || r.ReadInt32() != FormatVersion || r.ReadString() != key)
                return null;
            var count = r.ReadInt32();
            if (count != codepoints.Count || count > MaxGlyphs)
                return null;
            var glyphs = new GlyphMetric[count];
            var rects = new AtlasRect[count];
            for (var i = 0; i < count; i++)
            {
                glyphs[i] = new GlyphMetric(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
                rects[i] = new AtlasRect(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            }
            var (width, height) = (r.ReadInt32(), r.ReadInt32());
            if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
                return null;
            for (var i = 0; i < count; i++)
                if (glyphs[i].Codepoint != codepoints[i] || !Inside(rects[i], width, height))
                    return null;
            var pixels = new byte[width * height * 2];
            using (var z = new ZLibStream(body, CompressionMode.Decompress))
            {
                z.ReadExactly(pixels);
                // More than the header says means the file is not what it claims.
                if (z.ReadByte() >= 0)
                    return null;
            }
            return new FontAtlas(glyphs, rects, width, height, pixels);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or InvalidDataException or ArgumentException)
        {
            return null;
        }
    }

    static bool Inside(AtlasRect r, int width, int height) =>
        float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height)
        && r.X >= 0 && r.Y >= 0 && r.Width >= 0 && r.Height >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height;
}
