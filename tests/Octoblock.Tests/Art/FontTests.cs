/*
 * Checks that the font file and its licence are in the content folder, that they name the same
 * family, and that the font has a glyph for each listed character. The private TrueType reader
 * does the work: its constructor indexes the table directory, and Name and GlyphIndex then look up
 * offsets in the tables they need. Numbers in the format are big-endian, and offsets count from
 * the start of the table or subtable that holds them unless noted.
 */
using System.Buffers.Binary;
using System.Text;
using Octoblock.Engine;

namespace Octoblock.Tests.Art;

/// <summary>The game's TrueType font travels with its licence and covers what the game writes.</summary>
[Collection("Static")]
public sealed class FontTests
{
    static string FontPath => ContentPaths.Combine("fonts", "Comfortaa-Bold.ttf");

    [Fact]
    public void The_font_is_copied_beside_the_program_with_its_own_licence()
    {
        Assert.True(File.Exists(FontPath), FontPath);
        var font = TrueType.Load(FontPath);
        // Name record 1 is the family name; record 13, read further down, is the licence
        // description.
        var family = font.Name(1);
        Assert.Equal("Comfortaa", family);

        var licence = File.ReadAllText(ContentPaths.Combine("fonts", "OFL.txt"));
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", licence);
        // The licence names this font's family as its Reserved Font Name.
        Assert.Contains($"Reserved Font Name \"{family}\"", licence);
        Assert.Contains("OFL", font.Name(13) ?? "", StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Every_character_the_game_prints_has_a_glyph()
    {
        // Glyphs missing from the font would be drawn as '?'.
        const string printed = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 +-x×!?.,:;'%/()";
        var font = TrueType.Load(FontPath);
        var missing = printed.Where(ch => font.GlyphIndex(ch) == 0).ToArray();
        Assert.Empty(missing);
    }

    /// <summary>Just enough of the TrueType format to read names and the character map.</summary>
    sealed class TrueType
    {
        readonly byte[] _data;
        readonly Dictionary<string, int> _tables = [];

        TrueType(byte[] data)
        {
            _data = data;
            Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(data));
            int count = U16(4);
            for (var i = 0; i < count; i++)
            {
                // Table records are 16 bytes each after a 12-byte header, so the third is at 44.
                // The tag comes first and the table's offset in the file is 8 bytes in.
                var rec = 12 + 16 * i;
                _tables[Encoding.ASCII.GetString(data, rec, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            }
        }

        public static TrueType Load(string path) => new(File.ReadAllBytes(path));

        int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));

        /// <summary>A Windows (platform 3) English name record, UTF-16 big-endian.</summary>
        public string? Name(int nameId)
        {
            var t = _tables["name"];
            int count = U16(t + 2), strings = t + U16(t + 4);
            for (var i = 0; i < count; i++)
            {
                var rec = t + 6 + 12 * i;
                // The low byte of the language id is the primary language and 0x09 is English, so
                // US (0x0409) and UK (0x0809) records both match.
                if (U16(rec) == 3 && U16(rec + 6) == nameId && (U16(rec + 4) & 0xFF) == 0x09)
                    return Encoding.BigEndianUnicode.GetString(_data, strings + U16(rec + 10), U16(rec + 8));
            }
            return null;
        }

        /// <summary>Glyph for a character from the Unicode BMP subtable (format 4); 0 means none.</summary>
        public int GlyphIndex(char ch)
        {
            var t = _tables["cmap"];
            int count = U16(t + 2);
            for (var i = 0; i < count; i++)
            {
                var rec = t + 4 + 8 * i;
                var sub = t + (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(rec + 4));
                if (U16(rec) != 3 || U16(rec + 2) != 1 || U16(sub) != 4)
                    continue;
                var segs = U16(sub + 6) / 2;
                // Four parallel arrays of two-byte entries, with two bytes of padding after the
                // first. With 3 segments they start at 14, 22, 28 and 34 from the subtable.
                int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
                for (var s = 0; s < segs; s++)
                {
                    if (ch > U16(ends + 2 * s) || ch < U16(starts + 2 * s))
                        continue;
                    var ro = U16(offsets + 2 * s);
                    var delta = U16(deltas + 2 * s);
                    // With no range offset the glyph is the character plus delta, modulo 65536: 65
                    // with delta 65507 gives 36.
                    if (ro == 0)
                        return (ch + delta) & 0xFFFF;
                    // The range offset counts from its own place in the offsets array, not from
                    // the table's start, so that position is part of the sum.
                    var g = U16(offsets + 2 * s + ro + 2 * (ch - U16(starts + 2 * s)));
                    // Zero must stay zero: adding delta would turn a missing glyph into a real
                    // index.
                    return g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                return 0;
            }
            // A font without a usable map throws, so it is not mistaken for one that lacks a
            // character, which gives 0.
            throw new InvalidDataException("No Unicode BMP character map.");
        }
    }
}
