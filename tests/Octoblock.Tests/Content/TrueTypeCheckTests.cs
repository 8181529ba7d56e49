/*
 * Runs TrueTypeCheck on the shipped font, which must pass, and on copies damaged in one way each,
 * which must be refused with a fitting message. Each row of Damages names a case in the switch,
 * and the case overwrites a few bytes of a fresh copy. The helpers find the places to write by
 * walking the font's own table directory, glyph index and character map, so few absolute positions
 * are needed. Numbers in the font are big-endian, and so are the helpers' reads and writes.
 */
using System.Buffers.Binary;
using System.Text;
using Octoblock.Engine;

namespace Octoblock.Tests.Content;

/// <summary>The font check that stands before the window library's parser, on the shipped font and damaged copies of it.</summary>
public sealed class TrueTypeCheckTests
{
    /// <summary>
    /// Shared by the tests and never written to; damage goes into a clone.
    /// </summary>
    static readonly byte[] Font = File.ReadAllBytes(ContentPaths.Combine("fonts", "Comfortaa-Bold.ttf"));

    [Fact]
    public void The_shipped_font_passes()
    {
        // Problem returns null for a usable font, while Check, used below, throws.
        Assert.Null(TrueTypeCheck.Problem(Font));
    }

    /// <summary>
    /// Finds a table's position and length through the directory: the table count is at byte 4, and
    /// 16-byte records start at byte 12, with the tag first, the offset at +8 and the length at
    /// +12.
    /// </summary>
    static (int Offset, int Length) Table(byte[] f, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var at = 12 + 16 * i;
            if (Encoding.ASCII.GetString(f, at, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at + 12)));
        }
        throw new InvalidOperationException(tag);
    }

    /// <summary>
    /// Gives the position of the directory record itself, for damage to the tag, offset or length.
    /// The loop has no end of its own, so the tag must be present.
    /// </summary>
    static int Record(byte[] f, string tag)
    {
        for (var at = 12; ; at += 16)
        {
            if (Encoding.ASCII.GetString(f, at, 4) == tag)
                return at;
        }
    }

    /// <summary>
    /// The cast keeps the low 16 bits, so values must lie in 0 to 65535 to be written unchanged.
    /// </summary>
    static void U16(byte[] f, int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(at), (ushort)v);

    static void U32(byte[] f, int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(at), v);

    // The first composite glyph's first component, and the first glyph with contours.
    static int FirstGlyph(byte[] f, bool composite)
    {
        // The result is the file position of the glyph's header for either kind. The header is 10
        // bytes long, so contour ends or the first component begin at +10.
        var (glyf, _) = Table(f, "glyf");
        var (loca, _) = Table(f, "loca");
        for (var g = 0; ; g++)
        {
            // This short form of loca stores half of each offset, hence the doubling. Entry g + 1
            // marks the end of glyph g.
            var start = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(loca + 2 * g)) * 2;
            var end = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(loca + 2 * g + 2)) * 2;
            // Equal start and end mean a glyph without an outline, which is skipped. The header's
            // first number is the contour count, and a negative one marks a composite.
            if (end > start && (BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(glyf + start)) < 0) == composite)
                return glyf + start;
        }
    }

    /// <summary>
    /// Returns the position of the first character map for platform 3. The records start 4 bytes
    /// into cmap and are 8 bytes long, and their offsets count from the start of cmap, not of the
    /// file.
    /// </summary>
    static int UnicodeMap(byte[] f)
    {
        var (cmap, _) = Table(f, "cmap");
        for (var at = cmap + 4; ; at += 8)
        {
            if (BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at)) == 3)
                return cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at + 4));
        }
    }

    /// <summary>
    /// The first string must match a case label exactly: a row without a case leaves the font
    /// undamaged, nothing is thrown and the test fails. The second is a part of the expected
    /// message.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "truncated to the header", "too short for a font header" },
        { "table beyond the end", "lies outside the file" },
        { "glyf renamed", "the required table 'glyf' is missing" },
        { "cmap renamed", "the required table 'cmap' is missing" },
        { "CFF font", "PostScript (CFF) outlines" },
        { "head magic", "wrong magic number" },
        { "units per em 1", "units per em (1)" },
        { "line height 0", "line height (0 units)" },
        { "no glyphs", "it has no glyphs" },
        { "metrics past glyphs", "horizontal metrics for" },
        { "hmtx moved inside glyf", "its tables 'glyf' and 'hmtx' overlap" },
        { "negative advance", "glyph 3 advances -27" },
        { "advance of nine ems", "advances 9" },
        { "loca beyond glyf", "has an offset outside its 'glyf' table" },
        { "contour ends fall", "contour ends that do not rise" },
        { "instructions run off", "ends inside its point flags" },
        { "huge bounding box", "more than four ems wide or tall" },
        { "component beyond glyphs", "as a component, beyond the font's" },
        { "component is itself", "lead back to it" },
        { "format 4 search range", "search fields that do not match" },
        { "format 4 maps beyond glyphs", "beyond the font's" },
        { "cmap subtable outside", "lies outside the 'cmap' table" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_before_the_native_parser_sees_it(string damage, string problem)
    {
        var f = (byte[])Font.Clone();
        switch (damage)
        {
            case "truncated to the header": f = f[..8]; break;
            // The length becomes that of the whole file. As the table starts after byte 0, its end
            // must lie past the file's end.
            case "table beyond the end": U32(f, Record(f, "GPOS") + 12, (uint)f.Length); break;
            case "glyf renamed": f[Record(f, "glyf")] = (byte)'x'; break;
            case "cmap renamed": f[Record(f, "cmap")] = (byte)'x'; break;
            case "CFF font": U32(f, 0, 0x4F54544F); break;
            case "head magic": U32(f, Table(f, "head").Offset + 12, 0x12345678); break;
            case "units per em 1": U16(f, Table(f, "head").Offset + 18, 1); break;
            // Ascender and descender are both cleared, since the height comes from the two
            // together.
            case "line height 0": U16(f, Table(f, "hhea").Offset + 4, 0); U16(f, Table(f, "hhea").Offset + 6, 0); break;
            case "no glyphs": U16(f, Table(f, "maxp").Offset + 4, 0); break;
            case "metrics past glyphs": U16(f, Table(f, "hhea").Offset + 34, 5000); break;
            // One byte of the offset cleared (0x1CB08 becomes 0xCB08): the metrics are read from outline data.
            case "hmtx moved inside glyf": f[Record(f, "hmtx") + 9] = 0; break;
            // The first byte of the space's advance, as a fuzzed copy that crashed the atlas builder had it.
            case "negative advance": f[Table(f, "hmtx").Offset + 12] = 0x95; break;
            // Metrics take four bytes per glyph, so +12 is the advance of glyph 3. It is worked
            // out from the font's own units per em: 1000 units would give 9000.
            case "advance of nine ems": U16(f, Table(f, "hmtx").Offset + 12, 9 * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(Table(f, "head").Offset + 18))); break;
            // The second entry ends glyph 0 and starts glyph 1. Doubled, 0xFFFF stands for offset
            // 131070.
            case "loca beyond glyf": U16(f, Table(f, "loca").Offset + 2, 0xFFFF); break;
            case "contour ends fall":
            {
                var g = FirstGlyph(f, composite: false);
                // Two contours ending at points 5 and 3; the ends have to rise, so the second is
                // refused.
                U16(f, g, 2);
                U16(f, g + 10, 5);
                U16(f, g + 12, 3);
                break;
            }
            // The instruction length follows the contour ends, two bytes for each: with 2 contours
            // it sits at 10 + 4 = 14. A length of 0xFFF0 claims 65520 bytes of instructions.
            case "instructions run off": U16(f, FirstGlyph(f, composite: false) + 10 + 2 * BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(FirstGlyph(f, composite: false))), 0xFFF0); break;
            // The field at +6 is the box's right edge, set to the largest signed 16-bit value,
            // 32767.
            case "huge bounding box": U16(f, FirstGlyph(f, composite: false) + 6, 0x7FFF); break;
            // A component starts with two bytes of flags at +10, so its glyph number is at +12.
            case "component beyond glyphs": U16(f, FirstGlyph(f, composite: true) + 12, 0xFFFF); break;
            case "component is itself":
            {
                // Point the first composite's first component at its own glyph number.
                var (glyf, _) = Table(f, "glyf");
                var (loca, _) = Table(f, "loca");
                // Made relative to glyf, because loca offsets count from that table's start.
                var target = FirstGlyph(f, composite: true) - glyf;
                var g = 0;
                // A glyph doesn't store its own number, so it is looked up by its start in loca.
                // The target came from loca, so the search ends.
                while (BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(loca + 2 * g)) * 2 != target)
                    g++;
                U16(f, glyf + target + 12, g);
                break;
            }
            case "format 4 search range": U16(f, UnicodeMap(f) + 8, 0xFFFE); break;
            case "format 4 maps beyond glyphs":
            {
                var m = UnicodeMap(f);
                // Twice the segment count, which is also the size in bytes of each of the map's
                // per-segment arrays. Past the 14-byte header, the end codes and 2 bytes of
                // padding come the start codes, then the deltas at 16 + 2 * segX2 and the range
                // offsets at 16 + 3 * segX2. For segX2 = 8 these are +32 and +40.
                var segX2 = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(m + 6));
                // The first segment's delta and range offset: a plain delta that sends it past the last glyph.
                U16(f, m + 16 + 2 * segX2, 30000);
                // With a range offset of zero, the glyph number is the character code plus the
                // delta, so the 30000 above takes effect.
                U16(f, m + 16 + 3 * segX2, 0);
                break;
            }
            // At +8 lies the offset field of the first cmap record, which starts at +4.
            case "cmap subtable outside": U32(f, Table(f, "cmap").Offset + 8, 0x7FFFFFF0); break;
        }

        var e = Assert.Throws<ContentException>(() => TrueTypeCheck.Check(f, "content/fonts/Comfortaa-Bold.ttf"));

        Assert.StartsWith("content/fonts/Comfortaa-Bold.ttf: is not a usable TrueType font: ", e.Message);
        // The prefix alone would accept a refusal for another reason; this ties the message to the
        // damage done.
        Assert.Contains(problem, e.Message);
    }
}
