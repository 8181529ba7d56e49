/*
 * Checks that a font atlas survives being written to a cache file and read back, and that a stale,
 * damaged or inconsistent file gives no atlas instead of a wrong one. A small atlas with three
 * glyphs, built from fixed formulas, is the reference throughout. Some tests go through a folder
 * on disk, while the damage and forgery tests decode bytes in memory. Forged files are written
 * field by field and then sealed, so they get past the checksum and reach the checks on content.
 */
using System.IO.Compression;
using System.Text;
using Octoblock.Engine;

namespace Octoblock.Tests.Art;

public sealed class FontAtlasFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own empty folder, and
    /// Dispose removes it with whatever was written.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("octoblock-font-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    static readonly int[] Codepoints = [65, 66, 0x2026];
    static readonly byte[] FontBytes = [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 13))];
    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below the font bytes
    /// and the codepoints it is made from.
    /// </summary>
    static readonly string Key = FontAtlasFile.Key(FontBytes, Codepoints, "sdf 48");

    /// <summary>
    /// The glyphs follow the order of Codepoints, with one rectangle each, and the pixels take two
    /// bytes each: 6 x 4 x 2 = 48 bytes at the default size.
    /// </summary>
    static FontAtlas Atlas(int width = 6, int height = 4) => new(
        [new(65, 1, 2, 30), new(66, -3, 0, 28), new(0x2026, 0, 9, 40)],
        [new(0, 0, 2, 4), new(2, 0, 2, 3), new(4, 1, 2, 3)],
        width, height, [.. Enumerable.Range(0, width * height * 2).Select(i => (byte)(i * 37 + 5))]);

    static void AssertSame(FontAtlas want, FontAtlas? got)
    {
        Assert.NotNull(got);
        Assert.Equal(want.Glyphs, got.Glyphs);
        Assert.Equal(want.Rects, got.Rects);
        Assert.Equal((want.Width, want.Height), (got.Width, got.Height));
        Assert.Equal(want.GreyAlpha, got.GreyAlpha);
    }

    [Fact]
    public void What_one_start_writes_the_next_reads_and_older_atlases_go()
    {
        // This has the name pattern of an atlas under another key, so a write must remove it; the
        // art file beside it must stay.
        File.WriteAllBytes(Path.Combine(_folder, "font-0000000000000000.bin"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(_folder, "art-keep.bin"), [4]);
        Assert.Null(FontAtlasFile.Read(_folder, Key, Codepoints));

        Assert.True(FontAtlasFile.Write(_folder, Key, Atlas()));
        AssertSame(Atlas(), FontAtlasFile.Read(_folder, Key, Codepoints));
        string[] want = ["art-keep.bin", FontAtlasFile.FileName(Key)];
        // Both lists are sorted because the file system promises no order.
        Assert.Equal(want.Order(StringComparer.Ordinal), Directory.GetFiles(_folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal));
    }

    // Anything the atlas is made from changes the key, so a changed font or glyph list never reads an old atlas.
    public static TheoryData<string> Changes => ["font byte", "glyph list", "recipe"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_input_is_another_key(string change)
    {
        // The font bytes and codepoints are shared statics, so the change is made to copies;
        // otherwise it would leak into other cases.
        var font = (byte[])FontBytes.Clone();
        int[] codepoints = [.. Codepoints];
        var recipe = "sdf 48";
        switch (change)
        {
            case "font byte": font[^1] ^= 1; break;
            case "glyph list": codepoints[1] = 67; break;
            default: recipe = "sdf 64"; break;
        }
        var other = FontAtlasFile.Key(font, codepoints, recipe);
        Assert.NotEqual(Key, other);
        FontAtlasFile.Write(_folder, Key, Atlas());
        // The folder does hold a good atlas here, so null can only come from the key and glyph
        // list asked for.
        Assert.Null(FontAtlasFile.Read(_folder, other, codepoints));
    }

    public static TheoryData<string> Damage => CacheFileDamage.Kinds;

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_no_atlas(string damage) =>
        Assert.Null(FontAtlasFile.Decode(CacheFileDamage.Apply(FontAtlasFile.Encode(Atlas(), Key), damage), Key, Codepoints));

    /// <summary>A file whose checksum is right but whose content lies, written field by field.</summary>
    static byte[] Forged(string lie)
    {
        var atlas = Atlas();
        // The huge height claims 1,048,576 rows while the pixel data still holds only the 48 bytes
        // of four rows.
        var (width, height) = lie switch { "zero width" => (0, 4), "huge height" => (6, 1 << 20), _ => (6, 4) };
        // With two glyphs the count and the records agree with each other, but not with the three
        // codepoints the reader asks for.
        var count = lie == "fewer glyphs" ? 2 : 3;
        var pixels = lie switch
        {
            "pixels short" => atlas.GreyAlpha[..^1],
            "pixels long" => [.. atlas.GreyAlpha, 7],
            _ => atlas.GreyAlpha,
        };
        using var file = new MemoryStream();
        // The stream is left open because the compressed pixels and the seal still have to go into
        // it.
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write("OBFONT\n"u8);
            w.Write(1);
            w.Write(Key);
            w.Write(count);
            for (var i = 0; i < count; i++)
            {
                var g = atlas.Glyphs[i];
                var r = atlas.Rects[i];
                // Codepoint 67 stands where the reader expects 66.
                w.Write(lie == "other glyph" && i == 1 ? 67 : g.Codepoint);
                w.Write(g.OffsetX);
                w.Write(g.OffsetY);
                w.Write(g.AdvanceX);
                // The last rectangle is 2 wide, so starting at 5 it ends at 7, past the atlas
                // width of 6.
                w.Write(lie == "rect outside" && i == 2 ? 5f : r.X);
                w.Write(r.Y);
                w.Write(lie == "rect not a number" && i == 0 ? float.NaN : r.Width);
                w.Write(r.Height);
            }
            w.Write(width);
            w.Write(height);
            // The header must be in the stream before the compressor writes to the same stream, or
            // the parts could land out of order.
            w.Flush();
            using var z = new ZLibStream(file, CompressionLevel.Fastest, leaveOpen: true);
            z.Write(pixels);
        }
        // Sealing comes after the block closes, because the compressor writes its last bytes only
        // when disposed, and the checksum must cover them.
        CacheFiles.Seal(file);
        return file.ToArray();
    }

    public static TheoryData<string> Lies => ["fewer glyphs", "other glyph", "rect outside", "rect not a number", "zero width", "huge height", "pixels short", "pixels long"];

    [Theory]
    [MemberData(nameof(Lies))]
    public void A_file_with_a_right_checksum_and_a_lying_content_is_refused(string lie)
    {
        // The forger itself is sound: told no lie, it makes a file that reads.
        AssertSame(Atlas(), FontAtlasFile.Decode(Forged("none"), Key, Codepoints));
        Assert.Null(FontAtlasFile.Decode(Forged(lie), Key, Codepoints));
    }

    [Fact]
    public void An_atlas_whose_parts_disagree_is_not_written()
    {
        // Five rows of 6 pixels need 60 bytes, but the atlas still carries 48.
        var atlas = Atlas() with { Height = 5 };
        Assert.Throws<ArgumentException>(() => FontAtlasFile.Encode(atlas, Key));
    }
}
