/*
 * Validates a TrueType font's bytes and hands them back only when no problem was found. ReadFile
 * loads the file under a size cap, passes it to Check and returns the same array; Check turns the
 * text from Problem into a ContentException. Problem works from the outside in: directory, fixed
 * headers, glyph offsets, outlines, component nesting, then character maps. The order matters,
 * because limits proved early, such as the glyph count and units per em, bound the reads and
 * comparisons made later. The helpers return null for no problem, or a sentence fragment that the
 * caller completes, and the first problem ends the check.
 */
using System.Buffers.Binary;

namespace Octoblock.Engine;

/// <summary>
/// Checks a TrueType font before a native parser sees it. The window library's parser trusts every
/// offset and count in the file, so a damaged font would make it read outside the buffer and crash
/// the process. Everything that parser follows is checked here: the table directory (every table
/// inside the file and apart from the others, the required ones present), the header, metrics and glyph index, every glyph's
/// outline or component list, and the character maps it may pick. A font refused here is one
/// <see cref="ContentException"/>.
/// </summary>
public static class TrueTypeCheck
{
    /// <summary>Fonts are a few hundred kilobytes; a Latin font of this game never needs more.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>
    /// Problem looks these names up in its table dictionary without a further test, so a name it
    /// indexes must stay in this list; otherwise a font lacking that table would end in a
    /// KeyNotFoundException instead of a message.
    /// </summary>
    public static readonly IReadOnlyList<string> RequiredTables = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];

    /// <summary>Reads and checks a font file; the bytes returned are the ones checked.</summary>
    public static byte[] ReadFile(string path, string displayName)
    {
        // A missing, empty, oversized or unreadable file already ends as a ContentException here.
        // The cap is passed explicitly because the reader's default of 1 MiB is meant for authored
        // JSON.
        var bytes = ContentReader.ReadFileBytes(path, displayName, MaxFileBytes);
        Check(bytes, displayName);
        return bytes;
    }

    public static void Check(ReadOnlySpan<byte> font, string displayName)
    {
        // The field is left empty in the exception, since the problem belongs to the whole file;
        // the fragment from Problem follows the fixed prefix.
        var problem = Problem(font);
        if (problem is not null)
            throw new ContentException(displayName, "", "is not a usable TrueType font: " + problem);
    }

    /// <summary>What is wrong with the font, or null when the window library may parse it.</summary>
    public static string? Problem(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12)
            return $"{f.Length} bytes is too short for a font header";
        var version = U32(f, 0);
        // Tested before the general version check so that a CFF font gets a message saying what it
        // is, not just an unknown version number.
        if (version == 0x4F54544F)
            return "it has PostScript (CFF) outlines; only TrueType outlines are supported";
        if (version != 0x00010000 && version != 0x74727565)
            return $"it does not start with a TrueType version (0x{version:X8})";
        int count = U16(f, 4);
        if (count is 0 or > 512)
            return $"its table directory lists {count} tables";
        // The header takes 12 bytes and each directory record 16, so 10 tables end the directory
        // at byte 172. No table may start before this point, which keeps table data from overlying
        // the directory.
        var directoryEnd = 12 + 16 * count;
        if (directoryEnd > f.Length)
            return $"its table directory of {count} tables runs past the end of the file";

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var at = 12 + 16 * i;
            var tagBytes = f.Slice(at, 4);
            foreach (var b in tagBytes)
            {
                // Only printable ASCII passes, so the tag can be quoted in the messages below and
                // decoded without loss.
                if (b is < 0x20 or > 0x7E)
                    return $"table {i} has a tag that is not text";
            }
            var tag = System.Text.Encoding.ASCII.GetString(tagBytes);
            long offset = U32(f, at + 8), length = U32(f, at + 12);
            // Both values are unsigned 32-bit numbers held as long, so their sum cannot wrap. Once
            // this test passes they are no larger than the span's length, which is why the casts
            // to int below lose nothing.
            if (offset < directoryEnd || offset + length > f.Length)
                return $"table '{tag}' ({length} bytes at {offset}) lies outside the file ({f.Length} bytes)";
            if (!tables.TryAdd(tag, ((int)offset, (int)length)))
                return $"table '{tag}' is listed twice";
        }
        // The parser reads each table where the directory says; two tables sharing bytes would each read the other's as its own.
        var ordered = tables.Where(t => t.Value.Length > 0).OrderBy(t => t.Value.Offset).ToList();
        // Comparing neighbours is enough: with non-empty tables sorted by offset, one that reaches
        // into a later table also reaches into the next one. Tables may touch, so one at 300 with
        // 50 bytes can be followed by one at 350. Empty tables were left out because they hold no
        // bytes to share.
        for (var i = 1; i < ordered.Count; i++)
        {
            var (before, after) = (ordered[i - 1], ordered[i]);
            if ((long)before.Value.Offset + before.Value.Length > after.Value.Offset)
                return $"its tables '{before.Key}' and '{after.Key}' overlap";
        }
        foreach (var required in RequiredTables)
        {
            if (!tables.ContainsKey(required))
                return $"the required table '{required}' is missing";
        }

        var head = Table(f, tables["head"]);
        // The furthest field read from this table is the two-byte index format at 50; the length
        // test has to come before the reads below.
        if (head.Length < 54)
            return "its 'head' table is too short";
        if (U32(head, 12) != 0x5F0F3CF5)
            return "its 'head' table has the wrong magic number";
        int unitsPerEm = U16(head, 18);
        // Later limits on line height, advances and glyph boxes are multiples of this value, so it
        // must be known to be sensible first.
        if (unitsPerEm is < 16 or > 16384)
            return $"its units per em ({unitsPerEm}) are outside 16 to 16384";
        int locaFormat = S16(head, 50);
        if (locaFormat is not (0 or 1))
            return $"its glyph index format ({locaFormat}) is neither 0 nor 1";

        var maxp = Table(f, tables["maxp"]);
        if (maxp.Length < 6)
            return "its 'maxp' table is too short";
        int glyphs = U16(maxp, 4);
        if (glyphs == 0)
            return "it has no glyphs";

        var hhea = Table(f, tables["hhea"]);
        if (hhea.Length < 36)
            return "its 'hhea' table is too short";
        // The descent is normally negative, so subtracting it adds its size: an ascent of 1900 and
        // a descent of -500 give 2400, accepted for 2048 units per em, where the limits are 1024
        // and 8192.
        var lineHeight = S16(hhea, 4) - S16(hhea, 6);
        // The parser scales by the line height: a tiny or absurd one would make glyph images enormous.
        if (lineHeight < unitsPerEm / 2 || lineHeight > 4 * unitsPerEm)
            return $"its line height ({lineHeight} units) is not between half an em and four ems ({unitsPerEm} units)";
        int longMetrics = U16(hhea, 34);
        if (longMetrics == 0 || longMetrics > glyphs)
            return $"it gives {longMetrics} horizontal metrics for {glyphs} glyphs";
        // The first longMetrics glyphs have four bytes each, advance and side bearing; the rest
        // have only a two-byte side bearing. Three metrics for five glyphs need 12 + 4 = 16 bytes.
        if (tables["hmtx"].Length < 4L * longMetrics + 2L * (glyphs - longMetrics))
            return "its 'hmtx' table is too short for its glyphs";
        var hmtx = Table(f, tables["hmtx"]);
        for (var g = 0; g < longMetrics; g++)
        {
            // Read signed, as the parser does: the space's advance sizes an image, and a negative one crashes the atlas builder.
            int advance = S16(hmtx, 4 * g);
            if (advance < 0 || advance > 4 * unitsPerEm)
                return $"glyph {g} advances {advance} units, not 0 to four ems";
        }

        var loca = Table(f, tables["loca"]);
        var glyf = Table(f, tables["glyf"]);
        // There is one more offset than there are glyphs, because a glyph ends where the next
        // begins and the last one needs an end too.
        if (loca.Length < (glyphs + 1L) * (locaFormat == 0 ? 2 : 4))
            return "its 'loca' table is too short for its glyphs";
        var starts = new int[glyphs + 1];
        for (var g = 0; g <= glyphs; g++)
        {
            // Format 0 stores half the offset in 16 bits, so a stored 150 means byte 300; format 1
            // stores the offset itself in 32 bits. Offsets that never fall and stay within the
            // table make each slice taken from starts below valid.
            long o = locaFormat == 0 ? U16(loca, 2 * g) * 2L : U32(loca, 4 * g);
            if (o > glyf.Length || (g > 0 && o < starts[g - 1]))
                return $"glyph {g} has an offset outside its 'glyf' table or before the previous glyph";
            starts[g] = (int)o;
        }
        var components = new List<int>[glyphs];
        for (var g = 0; g < glyphs; g++)
        {
            // Equal offsets mean a glyph with no outline, such as a space. Its entry in components
            // stays null, which the nesting check treats as having no parts.
            if (starts[g + 1] == starts[g])
                continue;
            var p = GlyphProblem(glyf[starts[g]..starts[g + 1]], glyphs, unitsPerEm, out components[g]!);
            if (p is not null)
                return $"glyph {g} {p}";
        }
        // Runs after the loop because a component may name a glyph with a higher number, whose own
        // parts are not known until every glyph has been read. The pattern matches glyph 0 as
        // well, since only null means no problem.
        if (CompositeCycle(components) is int looped)
            return $"glyph {looped} is built of components that lead back to it or nest too deeply";

        return CmapProblem(Table(f, tables["cmap"]), glyphs);
    }

    /// <summary>
    /// Checks one glyph's slice: an outline when the contour count is positive, a component list
    /// when it is -1. The components list is filled only in the second case and is empty otherwise.
    /// The returned fragment follows "glyph N" in the caller's message.
    /// </summary>
    static string? GlyphProblem(ReadOnlySpan<byte> g, int glyphs, int unitsPerEm, out List<int> components)
    {
        components = [];
        if (g.Length < 10)
            return "is shorter than a glyph header";
        int contours = S16(g, 0);
        int xMin = S16(g, 2), yMin = S16(g, 4), xMax = S16(g, 6), yMax = S16(g, 8);
        if (xMin > xMax || yMin > yMax)
            return "has an empty or inverted bounding box";
        if (xMax - xMin > 4 * unitsPerEm || yMax - yMin > 4 * unitsPerEm)
            return "is more than four ems wide or tall";
        if (contours > 0)
        {
            var at = 10;
            // Room is needed for a two-byte end per contour and the two-byte instruction length
            // after them.
            if (g.Length < at + 2 * contours + 2)
                return "is too short for its contours";
            var last = -1;
            for (var c = 0; c < contours; c++)
            {
                int end = U16(g, at + 2 * c);
                if (end <= last)
                    return "has contour ends that do not rise";
                last = end;
            }
            // Contour ends are point indexes, so the last one gives the count: ends 3 and 7 mean 8
            // points.
            var points = last + 1;
            at += 2 * contours;
            int instructions = U16(g, at);
            // This may step past the end of the glyph. Contour ends start at 0 or more, so there
            // is at least one point and the flag loop's first test catches it.
            at += 2 + instructions;
            // Flags, each maybe repeated, then the x and y coordinates whose sizes they give.
            long xBytes = 0, yBytes = 0;
            var seen = 0;
            while (seen < points)
            {
                if (at >= g.Length)
                    return "ends inside its point flags";
                int flag = g[at++];
                var repeat = 1;
                if ((flag & 0x08) != 0)
                {
                    if (at >= g.Length)
                        return "ends inside its point flags";
                    // The extra byte counts further copies, so a value of 2 makes the flag cover
                    // three points.
                    repeat += g[at++];
                }
                if (seen + repeat > points)
                    return "repeats a point flag past its last point";
                seen += repeat;
                // A short coordinate takes one byte; otherwise the second bit means the value is
                // unchanged and takes none, and without it two bytes are used. A flag of 0x0A with
                // a repeat byte of 2 covers three points and adds 3 bytes for x and 6 for y.
                xBytes += repeat * ((flag & 0x02) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2);
                yBytes += repeat * ((flag & 0x04) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2);
            }
            if (at + xBytes + yBytes > g.Length)
                return "is too short for its point coordinates";
            return null;
        }
        if (contours == 0)
            return null;
        if (contours != -1)
            return $"has {contours} contours";

        var pos = 10;
        for (var n = 0; ; n++)
        {
            if (n > 64)
                return "has more than 64 components";
            if (pos + 4 > g.Length)
                return "ends inside a component";
            int flags = U16(g, pos);
            int glyph = U16(g, pos + 2);
            if (glyph >= glyphs)
                return $"uses glyph {glyph} as a component, beyond the font's {glyphs}";
            // Components placed by matching points instead of an offset are something the parser cannot do.
            if ((flags & 0x0002) == 0)
                return "places a component by matching points";
            components.Add(glyph);
            // A component is four bytes of flags and glyph number, then two offsets of one or two
            // bytes each, then an optional scale: one value, two values or a 2x2 matrix. Flags
            // 0x000B therefore take 4 + 4 + 2 = 10 bytes.
            pos += 4 + ((flags & 0x0001) != 0 ? 4 : 2);
            pos += (flags & 0x0008) != 0 ? 2 : (flags & 0x0040) != 0 ? 4 : (flags & 0x0080) != 0 ? 8 : 0;
            if (pos > g.Length)
                return "ends inside a component";
            // A clear bit marks the last component. Bytes after it are not examined.
            if ((flags & 0x0020) == 0)
                return null;
        }
    }

    // The parser follows components recursively; a loop or a deep chain would exhaust its stack.
    static int? CompositeCycle(List<int>[] components)
    {
        var depth = new int[components.Length];
        // 0 is not visited, 1 is on the path being walked, 2 is finished with its depth stored.
        // Finished glyphs are answered from depth, so shared components are not walked again.
        var state = new byte[components.Length];
        for (var g = 0; g < components.Length; g++)
        {
            if (Depth(g) < 0)
                return g;
        }
        return null;

        int Depth(int g)
        {
            if (state[g] == 2)
                return depth[g];
            // Reaching a glyph that is still being walked means its components lead back to it.
            if (state[g] == 1)
                return -1;
            state[g] = 1;
            var d = 0;
            if (components[g] is { } parts)
            {
                foreach (var c in parts)
                {
                    var cd = Depth(c);
                    // Depth counts the levels below a glyph: a plain outline is 0, a glyph using
                    // it 1, and so on. A component of depth 8 is refused, so the deepest accepted
                    // glyph has depth 8 itself.
                    if (cd < 0 || cd >= 8)
                        return -1;
                    d = Math.Max(d, cd + 1);
                }
            }
            state[g] = 2;
            depth[g] = d;
            return d;
        }
    }

    /// <summary>
    /// Checks the maps that are candidates for use and ignores the others. One bad candidate
    /// refuses the font even if another is sound, because which one gets picked is not decided
    /// here.
    /// </summary>
    static string? CmapProblem(ReadOnlySpan<byte> cmap, int glyphs)
    {
        if (cmap.Length < 4)
            return "its 'cmap' table is too short";
        int count = U16(cmap, 2);
        if (4 + 8L * count > cmap.Length)
            return "its 'cmap' table lists more character maps than it holds";
        var usable = 0;
        for (var i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + 8 * i), encoding = U16(cmap, 6 + 8 * i);
            long offset = U32(cmap, 8 + 8 * i);
            // The maps the parser may choose: Unicode, or Windows Unicode BMP or full.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10)))
                continue;
            // Four bytes cover the format and the field after it, which MapProblem reads before it
            // tests any length. The slice passed on runs to the end of the table, so each format
            // must apply its own bounds.
            if (offset + 4 > cmap.Length)
                return $"character map {i} lies outside the 'cmap' table";
            var p = MapProblem(cmap[(int)offset..], glyphs);
            if (p is not null)
                return $"character map {i} {p}";
            usable++;
        }
        return usable == 0 ? "it has no Unicode character map" : null;
    }

    static string? MapProblem(ReadOnlySpan<byte> m, int glyphs)
    {
        int format = U16(m, 0);
        switch (format)
        {
            case 0:
            {
                int length = U16(m, 2);
                if (length < 6 || length > m.Length)
                    return "(format 0) has a length outside the table";
                foreach (var b in m[6..length])
                {
                    if (b >= glyphs)
                        return "(format 0) maps to a glyph the font does not have";
                }
                return null;
            }
            case 4:
            {
                if (m.Length < 14)
                    return "(format 4) is too short";
                int length = U16(m, 2);
                if (length < 16 || length > m.Length)
                    return "(format 4) has a length outside the 'cmap' table";
                // From here m.Length is the map's own declared length, so the later bounds tests
                // refuse reads that would stray into a neighbouring map.
                m = m[..length];
                int segX2 = U16(m, 6);
                if (segX2 == 0 || segX2 % 2 != 0)
                    return "(format 4) has a bad segment count";
                var segs = segX2 / 2;
                if (16 + 4L * segX2 > m.Length)
                    return "(format 4) is too short for its segments";
                // The parser's binary search trusts these three; they must be the ones the count gives.
                var power = 1;
                var log = 0;
                while (power * 2 <= segs)
                {
                    power *= 2;
                    log++;
                }
                // Power is the largest power of two not above the segment count, and log its
                // exponent. Five segments give 4 and 2, so the fields must hold 8, 2 and 10 - 8 =
                // 2.
                if (U16(m, 8) != 2 * power || U16(m, 10) != log || U16(m, 12) != segX2 - 2 * power)
                    return "(format 4) has search fields that do not match its segment count";
                // Four parallel arrays of segX2 bytes, with two padding bytes after the first. For
                // two segments they start at 14, 20, 24 and 28.
                int ends = 14, startsAt = 16 + segX2, deltas = 16 + 2 * segX2, ranges = 16 + 3 * segX2;
                var previousEnd = -1;
                for (var s = 0; s < segs; s++)
                {
                    int end = U16(m, ends + 2 * s), start = U16(m, startsAt + 2 * s);
                    // Strictly rising segments that do not overlap also limit the character loop
                    // below to 65,536 steps over the whole map.
                    if (start > end || start <= previousEnd)
                        return "(format 4) has segments out of order";
                    previousEnd = end;
                    int delta = U16(m, deltas + 2 * s), range = U16(m, ranges + 2 * s);
                    var rangeAt = ranges + 2 * s;
                    for (var c = start; c <= end; c++)
                    {
                        int glyph;
                        if (range == 0)
                        {
                            // The sum wraps at 16 bits, which lets a delta act as a negative
                            // number: character 65 with delta 65500 gives 65565, which wraps to
                            // glyph 29.
                            glyph = (c + delta) & 0xFFFF;
                        }
                        else
                        {
                            // The range value counts bytes from its own place in the array, not
                            // from the start of the map. An entry at 30 holding 4 puts the fourth
                            // character's glyph at 30 + 4 + 6 = 40.
                            long at = rangeAt + range + 2L * (c - start);
                            if (at + 2 > m.Length)
                                return "(format 4) points outside itself for a character";
                            glyph = U16(m, (int)at);
                        }
                        if (glyph >= glyphs)
                            return $"(format 4) maps U+{c:X4} to glyph {glyph}, beyond the font's {glyphs}";
                    }
                }
                if (previousEnd != 0xFFFF)
                    return "(format 4) does not end with the U+FFFF segment";
                return null;
            }
            case 6:
            {
                if (m.Length < 10)
                    return "(format 6) is too short";
                int entries = U16(m, 8);
                // The glyph numbers follow a ten-byte header, two bytes each.
                if (10 + 2L * entries > m.Length)
                    return "(format 6) runs past the 'cmap' table";
                for (var e = 0; e < entries; e++)
                {
                    if (U16(m, 10 + 2 * e) >= glyphs)
                        return "(format 6) maps to a glyph the font does not have";
                }
                return null;
            }
            case 12 or 13:
            {
                if (m.Length < 16)
                    return $"(format {format}) is too short";
                long groups = U32(m, 12);
                // The groups must fit both the bytes present and the length the map declares. The
                // count is held as long so that a huge one cannot wrap the product and slip
                // through.
                if (16 + 12 * groups > m.Length || 16 + 12 * groups > U32(m, 4))
                    return $"(format {format}) runs past the 'cmap' table";
                for (var i = 0; i < groups; i++)
                {
                    var at = 16 + 12 * i;
                    long start = U32(m, at), end = U32(m, at + 4), glyph = U32(m, at + 8);
                    if (start > end || end > 0x10FFFF)
                        return $"(format {format}) has a bad character range";
                    // Format 12 numbers glyphs upwards through the range, while format 13 gives
                    // the whole range one glyph. For characters 100 to 109 and glyph 20 the
                    // highest is 29 or 20, and testing it covers the rest of the group.
                    var highest = format == 12 ? glyph + (end - start) : glyph;
                    if (highest >= glyphs)
                        return $"(format {format}) maps to a glyph the font does not have";
                }
                return null;
            }
            default:
                return $"has format {format}, which cannot be read";
        }
    }

    static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> f, (int Offset, int Length) t) => f.Slice(t.Offset, t.Length);

    /// <summary>
    /// These readers take big-endian values, as TrueType stores them, and throw when too few bytes
    /// remain. Callers must therefore test lengths first, or a damaged font would surface as an
    /// ArgumentOutOfRangeException instead of a message.
    /// </summary>
    static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    static int S16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt16BigEndian(b[at..]);

    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
}
