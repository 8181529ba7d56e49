/*
 * Tests the WAV reader against files assembled in memory, then checks the sound and music content
 * shipped with the game. The builders at the top nest: Fmt or ExtensibleFmt and a sample encoder
 * make bodies, Chunk wraps each body, and Riff joins the chunks into a file. Damaged files come
 * from the same builders, either given bad parameters or patched and cut afterwards, and each is
 * matched to a fragment of the expected error. The second class reads the JSON manifests and uses
 * WavFile to measure loudness, length and the loop seam of the real clips.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Octoblock.Engine;

namespace Octoblock.Tests.Audio;

public class WavFileTests
{
    // Bytes 4..15 of the extensible sub-format GUID (PCM and float share them).
    static readonly byte[] GuidTail = [0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    /// <summary>
    /// Lays out a four-character id, a little-endian size, the body and a zero pad byte when the
    /// body is odd. The size leaves the pad out: a 3-byte body gives a 12-byte chunk whose size
    /// field says 3. The id must be exactly four characters, because a longer one would run into
    /// the size field.
    /// </summary>
    static byte[] Chunk(string id, byte[] body)
    {
        var pad = body.Length % 2;
        var c = new byte[8 + body.Length + pad];
        Encoding.ASCII.GetBytes(id).CopyTo(c, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(4), (uint)body.Length);
        body.CopyTo(c, 8);
        return c;
    }

    /// <summary>
    /// Builds the 16-byte format body and derives byte rate and block align from the other values,
    /// so the fields agree unless a test patches them. Mono 16-bit at 22050 Hz gives 44100 bytes
    /// per second and 2 bytes per frame.
    /// </summary>
    static byte[] Fmt(int tag, int channels, int rate, int bits)
    {
        var f = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(f, (ushort)tag);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(8), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), (ushort)bits);
        return f;
    }

    /// <summary>
    /// Wraps the basic fields in the extensible form: tag 0xFFFE, then 22 more bytes announced at
    /// offset 16, for 40 in all. The real sample format moves to offset 24, where it forms the
    /// first four bytes of the sub-format GUID.
    /// </summary>
    static byte[] ExtensibleFmt(int subTag, int channels, int rate, int bits)
    {
        var f = new byte[40];
        Fmt(0xFFFE, channels, rate, bits).CopyTo(f, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(16), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(18), (ushort)bits);
        // The speaker mask is 4 for front centre when mono; any other channel count gets 3, front
        // left and right.
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(20), channels == 1 ? 4u : 3u);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(24), (uint)subTag);
        GuidTail.CopyTo(f, 28);
        return f;
    }

    /// <summary>
    /// The RIFF size covers everything after the first eight bytes, so it is the "WAVE" tag plus
    /// the chunks. For the 52-byte result of Plain it is 44.
    /// </summary>
    static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var file = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(4 + body.Length));
        "WAVE"u8.CopyTo(file.AsSpan(8));
        body.CopyTo(file, 12);
        return file;
    }

    static byte[] Pcm16(params short[] samples)
    {
        var d = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(2 * i), samples[i]);
        return d;
    }

    /// <summary>A plain 44-byte-header mono 16-bit file: fmt at 12 (body at 20), data at 36 (body at 44).</summary>
    static byte[] Plain() => Riff(Chunk("fmt ", Fmt(1, 1, 22050, 16)), Chunk("data", Pcm16(0, 1000, -1000, 0)));

    /// <summary>
    /// Writes into the array it is given and returns that same array, which lets a case patch a
    /// fresh Plain() in one expression. Offsets count from the start of the file.
    /// </summary>
    static byte[] Patch16(byte[] file, int offset, int value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(offset), (ushort)value);
        return file;
    }

    /// <summary>
    /// Like Patch16, this changes the array in place; it is used for size and rate fields, which
    /// are four bytes wide.
    /// </summary>
    static byte[] Patch32(byte[] file, int offset, uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(offset), value);
        return file;
    }

    // Encodings of -1, -0.5, 0, 0.5 and the largest positive value, per layout.
    public static TheoryData<string, byte[], float> Encodings => new()
    {
        { "8-bit", [0, 64, 128, 192, 255], 127f / 128 },
        { "16-bit", Pcm16(short.MinValue, -16384, 0, 16384, short.MaxValue), 32767f / 32768 },
        {
            "24-bit",
            [0x00, 0x00, 0x80, 0x00, 0x00, 0xC0, 0, 0, 0, 0x00, 0x00, 0x40, 0xFF, 0xFF, 0x7F],
            8388607f / 8388608
        },
        { "float", Floats(-1f, -0.5f, 0f, 0.5f, 1f), 1f },
    };

    /// <summary>
    /// Stores the raw bits of each value, so NaN and numbers beyond full scale reach the parser
    /// unchanged.
    /// </summary>
    static byte[] Floats(params float[] v)
    {
        var d = new byte[v.Length * 4];
        for (var i = 0; i < v.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(d.AsSpan(4 * i), v[i]);
        return d;
    }

    /// <summary>
    /// The names must match the rows of Encodings. Anything unlisted falls through to 32-bit float,
    /// which is how "float" is handled.
    /// </summary>
    static (int Tag, int Bits) Layout(string name) => name switch
    {
        "8-bit" => (1, 8),
        "16-bit" => (1, 16),
        "24-bit" => (1, 24),
        _ => (3, 32),
    };

    /// <summary>
    /// Integer samples are expected to be divided by half their range, so -1 is reachable but +1 is
    /// not. In 8-bit data the midpoint is 128: 64 gives (64 - 128) / 128 = -0.5 and 255 gives
    /// 127/128. In 24-bit data the bytes 00 00 C0 are -4194304, and dividing by 8388608 also gives
    /// -0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Encodings))]
    public void DecodesEachSampleLayoutToTheSameScale(string layout, byte[] data, float top)
    {
        var (tag, bits) = Layout(layout);
        foreach (var extensible in new[] { false, true })
        {
            var fmt = extensible ? ExtensibleFmt(tag, 1, 44100, bits) : Fmt(tag, 1, 44100, bits);
            // Five 8-bit or 24-bit samples make an odd-sized body, so those rows also show that
            // the pad byte is not decoded as sound.
            var wav = WavFile.Parse(Riff(Chunk("fmt ", fmt), Chunk("data", data)));

            Assert.Equal(new[] { -1f, -0.5f, 0f, 0.5f, top }, wav.Samples);
            // For the extensible variant the tag field reads 0xFFFE, so IsFloat can only be right
            // if it was taken from the sub-format.
            Assert.Equal((1, 44100, bits, tag == 3), (wav.Channels, wav.SampleRate, wav.BitsPerSample, wav.IsFloat));
        }
    }

    [Fact]
    public void StereoStaysInterleavedAndCountsFrames()
    {
        var wav = WavFile.Parse(Riff(Chunk("fmt ", Fmt(1, 2, 8000, 16)),
            Chunk("data", Pcm16(16384, -16384, 8192, -8192, 0, 0))));

        // Left and right stay in file order, one pair per frame, so six values across two channels
        // make three frames.
        Assert.Equal(new[] { 0.5f, -0.5f, 0.25f, -0.25f, 0f, 0f }, wav.Samples);
        Assert.Equal(2, wav.Channels);
        Assert.Equal(3, wav.FrameCount);
        // Duration is frames over rate. Counting samples instead would double it for stereo. The
        // 12 is the number of decimal places compared.
        Assert.Equal(3.0 / 8000, wav.Duration, 12);
    }

    [Fact]
    public void OutOfRangeFloatsAreClampedToFullScale()
    {
        var wav = WavFile.Parse(Riff(Chunk("fmt ", Fmt(3, 1, 22050, 32)), Chunk("data", Floats(1.5f, -3f, 0.25f))));

        Assert.Equal(new[] { 1f, -1f, 0.25f }, wav.Samples);
    }

    [Fact]
    public void SkipsOtherChunksIncludingOddSizedOnesWithTheirPadByte()
    {
        // An odd-sized chunk is followed by a pad byte; reading it as the next header would misalign everything.
        var wav = WavFile.Parse(Riff(Chunk("LIST", [1, 2, 3]), Chunk("fmt ", Fmt(1, 1, 22050, 16)),
            Chunk("fact", [9, 9, 9, 9, 9]), Chunk("data", Pcm16(100, -100)), Chunk("id3 ", [7])));

        // The odd "id3 " chunk after the data shows that trailing chunks are passed over as well
        // as leading ones.
        Assert.Equal(new[] { 100f / 32768, -100f / 32768 }, wav.Samples);
    }

    [Fact]
    public void AcceptsAMissingPadByteAfterTheLastChunk()
    {
        var data = new byte[] { 10, 20, 30 }; // three 8-bit frames: odd size, last in the file
        var file = Riff(Chunk("fmt ", Fmt(1, 1, 22050, 8)), Chunk("data", data));
        // Chunk always adds the pad, so it is cut off here: 48 bytes become 47. The RIFF size is
        // then rewritten to 39, leaving the absent pad as the only irregularity.
        var trimmed = file[..^1];
        Patch32(trimmed, 4, (uint)(trimmed.Length - 8));

        Assert.Equal(3, WavFile.Parse(trimmed).FrameCount);
    }

    /// <summary>
    /// Each value is a factory, so a case gets new bytes that it may patch freely, and the large
    /// "too long" file is built only when its row runs. Offsets follow the layout of Plain: the fmt
    /// body starts at 20, which puts the tag at 20, the byte rate at 28 and the block align at 32,
    /// while the data size sits at 40.
    /// </summary>
    static readonly Dictionary<string, Func<byte[]>> Broken = new()
    {
        ["empty"] = () => [],
        ["header cut short"] = () => Plain()[..10],
        ["cut inside fmt"] = () => Plain()[..28],
        ["cut inside data"] = () => Plain()[..^2],
        ["not RIFF"] = () => Encoding.ASCII.GetBytes("ID3\u0004 plus some bytes of an mp3"),
        ["big-endian"] = () => { var f = Plain(); "RIFX"u8.CopyTo(f); return f; },
        ["not WAVE"] = () => { var f = Plain(); "AVI "u8.CopyTo(f.AsSpan(8)); return f; },
        ["compressed"] = () => Patch16(Plain(), 20, 2),
        ["12-bit"] = () => Riff(Chunk("fmt ", Fmt(1, 1, 22050, 12)), Chunk("data", new byte[6])),
        ["32-bit int"] = () => Riff(Chunk("fmt ", Fmt(1, 1, 22050, 32)), Chunk("data", new byte[8])),
        ["64-bit float"] = () => Riff(Chunk("fmt ", Fmt(3, 1, 22050, 64)), Chunk("data", new byte[16])),
        ["no channels"] = () => Riff(Chunk("fmt ", Fmt(1, 0, 22050, 16)), Chunk("data", new byte[4])),
        ["six channels"] = () => Riff(Chunk("fmt ", Fmt(1, 6, 22050, 16)), Chunk("data", new byte[24])),
        ["rate zero"] = () => Riff(Chunk("fmt ", Fmt(1, 1, 0, 16)), Chunk("data", new byte[4])),
        ["rate absurd"] = () => Riff(Chunk("fmt ", Fmt(1, 1, 3_000_000, 16)), Chunk("data", new byte[4])),
        ["block align"] = () => Patch16(Plain(), 32, 4),
        ["byte rate"] = () => Patch32(Plain(), 28, 1234),
        ["short fmt"] = () => Riff(Chunk("fmt ", Fmt(1, 1, 22050, 16)[..14]), Chunk("data", new byte[4])),
        ["short extensible"] = () => Riff(Chunk("fmt ", ExtensibleFmt(1, 1, 22050, 16)[..24]), Chunk("data", new byte[4])),
        ["odd sub-format"] = () =>
        {
            var fmt = ExtensibleFmt(1, 1, 22050, 16);
            // Flipping the last GUID byte leaves the sub-format's leading number a valid PCM 1, so
            // only a check of the whole GUID notices.
            fmt[39] ^= 0xFF;
            return Riff(Chunk("fmt ", fmt), Chunk("data", new byte[4]));
        },
        ["data past the end"] = () => Patch32(Plain(), 40, 1000),
        ["chunk size huge"] = () => Riff(Chunk("fmt ", Fmt(1, 1, 22050, 16)), Patch32(Chunk("LIST", [1, 2]), 4, uint.MaxValue)),
        ["partial frame"] = () => Riff(Chunk("fmt ", Fmt(1, 2, 22050, 16)), Chunk("data", new byte[6])),
        ["no frames"] = () => Riff(Chunk("fmt ", Fmt(1, 1, 22050, 16)), Chunk("data", [])),
        ["no fmt"] = () => Riff(Chunk("LIST", [1, 2])),
        ["no data"] = () => Riff(Chunk("fmt ", Fmt(1, 1, 22050, 16)), Chunk("LIST", [1, 2])),
        ["data before fmt"] = () => Riff(Chunk("data", Pcm16(1, 2)), Chunk("fmt ", Fmt(1, 1, 22050, 16))),
        ["two fmt"] = () => Riff(Chunk("fmt ", Fmt(1, 1, 22050, 16)), Chunk("fmt ", Fmt(1, 1, 22050, 16)), Chunk("data", Pcm16(1))),
        ["two data"] = () => Riff(Chunk("fmt ", Fmt(1, 1, 22050, 16)), Chunk("data", Pcm16(1)), Chunk("data", Pcm16(2))),
        ["stray bytes"] = () =>
        {
            // Three bytes cannot hold an 8-byte chunk header. The RIFF size is raised to include
            // them, otherwise the size mismatch could be reported first.
            var f = Plain().Concat(new byte[] { 1, 2, 3 }).ToArray();
            return Patch32(f, 4, (uint)(f.Length - 8));
        },
        ["not a number"] = () => Riff(Chunk("fmt ", Fmt(3, 1, 22050, 32)), Chunk("data", Floats(0.5f, float.NaN))),
        ["too long"] = () =>
        {
            // The size field claims 11 minutes at 8 kHz; the check must come before any decoding.
            const uint size = 8000 * 2 * 660;
            // The body really holds 8000 * 2 * 660 = 10,560,000 bytes, so all size fields agree
            // and only the 660 s length breaks the limit.
            var f = Riff(Chunk("fmt ", Fmt(1, 1, 8000, 16)), Chunk("data", new byte[size]));
            return f;
        },
    };

    /// <summary>
    /// Each row pairs a key of Broken with text the message must contain. A case added to Broken is
    /// not run until it gets a row here. Some fragments quote computed numbers: stereo 16-bit
    /// frames take 4 bytes, so 6 bytes of data leave half a frame, and 4294967295 shows that a huge
    /// size is not turned into a negative number.
    /// </summary>
    [Theory]
    [InlineData("empty", "too short for a RIFF header")]
    [InlineData("header cut short", "too short for a RIFF header")]
    [InlineData("cut inside fmt", "runs past the end of the file")]
    [InlineData("cut inside data", "truncated")]
    [InlineData("not RIFF", "not a RIFF file")]
    [InlineData("big-endian", "RIFX")]
    [InlineData("not WAVE", "not WAVE")]
    [InlineData("compressed", "neither PCM nor IEEE float")]
    [InlineData("12-bit", "12-bit integer PCM is not supported")]
    [InlineData("32-bit int", "32-bit integer PCM is not supported")]
    [InlineData("64-bit float", "64-bit float is not supported")]
    [InlineData("no channels", "0 channels")]
    [InlineData("six channels", "6 channels")]
    [InlineData("rate zero", "sample rate 0 Hz")]
    [InlineData("rate absurd", "sample rate 3000000 Hz")]
    [InlineData("block align", "block align 4")]
    [InlineData("byte rate", "byte rate 1234")]
    [InlineData("short fmt", "fmt chunk of 14 bytes is too short")]
    [InlineData("short extensible", "extensible fmt chunk of 24 bytes")]
    [InlineData("odd sub-format", "sub-format")]
    [InlineData("data past the end", "'data' chunk of 1000 bytes")]
    [InlineData("chunk size huge", "'LIST' chunk of 4294967295 bytes")]
    [InlineData("partial frame", "not a whole number of 4-byte frames")]
    [InlineData("no frames", "no audio frames")]
    [InlineData("no fmt", "no fmt chunk")]
    [InlineData("no data", "no data chunk")]
    [InlineData("data before fmt", "data chunk comes before the fmt chunk")]
    [InlineData("two fmt", "more than one fmt chunk")]
    [InlineData("two data", "more than one data chunk")]
    [InlineData("stray bytes", "truncated chunk header")]
    [InlineData("not a number", "sample 1 is not a finite number")]
    [InlineData("too long", "longer than the 600 s limit")]
    public void RefusesMalformedFilesSayingWhy(string broken, string reason)
    {
        // Assert.Throws accepts only this exact exception type, so an index or overflow error
        // escaping from the parser fails the test, and so does a key that Broken lacks.
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Parse(Broken[broken]()));

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadNamesTheFileInItsError()
    {
        // The GUID in the name keeps concurrent runs from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"octoblock-wav-{Guid.NewGuid():N}.wav");
        // The header still announces 44 bytes after the first eight, but only 22 remain, so the
        // RIFF size is what gets reported.
        File.WriteAllBytes(path, Plain()[..30]);
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => WavFile.Load(path));
            // Requiring the path at the very start lets a reader of the log see which file failed
            // before the reason.
            Assert.StartsWith(path + ": WAV: RIFF size", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion fails, so no file is left in the temp folder.
            File.Delete(path);
        }
    }
}

/// <summary>The committed sound pack and music: every clip the game names is there, clean and usable.</summary>
public class SoundContentTests
{
    /// <summary>
    /// Paths start at the test output folder, so the content must be copied there by the build.
    /// Static fields initialise in textual order, which means Content has to stay above the two
    /// folders derived from it.
    /// </summary>
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly string SoundsDir = Path.Combine(Content, "sounds");
    static readonly string MusicDir = Path.Combine(Content, "music");

    /// <summary>
    /// Must stay above GameSounds, whose initialiser reads it; in the other order it would still be
    /// null there.
    /// </summary>
    static readonly string[] PraiseWords =
    [
        "Good", "Nice", "Great", "Impressive", "Brilliant", "Fantastic", "Wonderful", "Amazing",
        "Excellent", "Incredible", "Spectacular", "Magnificent", "Splendid", "Phenomenal", "Outstanding",
    ];

    /// <summary>
    /// Each praise word gains the prefix "Word_", so "Good" is looked up as "Word_Good". With the
    /// eleven other names that makes 26.
    /// </summary>
    static readonly string[] GameSounds =
    [
        "TileDrag", "TileDrop", "LineMatch", "Combo", "LevelIntro", "LevelOutro", "Fail", "GameOver",
        "HighScore", "NewHighScore", "HeartBeep", .. PraiseWords.Select(w => "Word_" + w),
    ];

    // -1 dBFS: anything louder risks clipping once the mixer adds clips together.
    const float PeakCeiling = 0.891f;
    /// <summary>
    /// A peak of 0.1 is -20 dBFS; clips that never reach it count as too quiet to be useful.
    /// </summary>
    const float AudiblePeak = 0.1f;

    /// <summary>
    /// Yields one test row per file found, so a new clip is covered without editing the tests.
    /// Ordinal sorting keeps the order the same whatever order the file system returns. Paths are
    /// relative to Content, which leaves the folder name in front for the test to examine.
    /// </summary>
    public static TheoryData<string> CommittedClips()
    {
        var data = new TheoryData<string>();
        foreach (var dir in new[] { SoundsDir, MusicDir })
        {
            foreach (var f in Directory.GetFiles(dir, "*.wav").Order(StringComparer.Ordinal))
                data.Add(Path.GetRelativePath(Content, f));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CommittedClips))]
    public void CommittedClipIsCleanMonoPcm(string clip)
    {
        var wav = WavFile.Load(Path.Combine(Content, clip));
        var s = wav.Samples;

        Assert.Equal((1, 16, false), (wav.Channels, wav.BitsPerSample, wav.IsFloat));
        Assert.Contains(wav.SampleRate, new[] { 22050, 44100 });
        var peak = s.Max(MathF.Abs);
        Assert.InRange(peak, AudiblePeak, PeakCeiling);
        // The mean should sit near zero, because a constant offset wastes headroom and makes a
        // step where the clip starts or stops.
        Assert.InRange(s.Average(v => (double)v), -0.005, 0.005);
        // Music is exempt: it loops, so its two ends have to meet each other rather than fade to
        // silence.
        if (clip.StartsWith("sounds", StringComparison.Ordinal))
        {
            // Faded in and out, so starting or stopping a clip never clicks.
            Assert.InRange(s[0], -0.01f, 0.01f);
            Assert.InRange(s[^1], -0.01f, 0.01f);
        }
    }

    /// <summary>
    /// The JsonDocument is deliberately not disposed here, since the returned element reads from it
    /// and would stop working.
    /// </summary>
    static JsonElement ReadJson(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    [Fact]
    public void PackHasAGroupForEverySoundTheGamePlays()
    {
        // Maps each group name to its number of clips. ToDictionary throws on a repeated name, so
        // duplicates stop this test too.
        var groups = ReadJson(Path.Combine(SoundsDir, "soundpack.json")).GetProperty("groups").EnumerateArray()
            .ToDictionary(g => g.GetProperty("name").GetString()!, g => g.GetProperty("effects").GetArrayLength());

        // Only absent names are looked for; the pack may hold groups that this list does not
        // mention.
        var missing = GameSounds.Where(n => !groups.ContainsKey(n)).ToList();
        Assert.Empty(missing);
        Assert.All(groups, g => Assert.True(g.Value >= 1, g.Key + " has no clip"));
        // Frequent sounds need alternatives for the no-immediate-repeat pick to vary them.
        Assert.InRange(groups["TileDrag"], 3, 10);
        Assert.InRange(groups["TileDrop"], 3, 10);
        Assert.InRange(groups["LineMatch"], 2, 10);
    }

    [Fact]
    public void PackGroupNamesAreDistinct()
    {
        var names = ReadJson(Path.Combine(SoundsDir, "soundpack.json")).GetProperty("groups").EnumerateArray()
            .Select(g => g.GetProperty("name").GetString()).ToList();

        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void EveryClipThePackNamesIsUsableAndNoFileIsStray()
    {
        // Holds the full path of each clip the pack refers to, for the stray check at the end. A
        // clip used by two groups is stored once. Comparison is case-sensitive, so a name whose
        // case differs from the file on disk leaves that file stray even where the file system
        // would open it.
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var g in ReadJson(Path.Combine(SoundsDir, "soundpack.json")).GetProperty("groups").EnumerateArray())
        {
            var name = g.GetProperty("name").GetString();
            Assert.InRange(g.GetProperty("maximumInstances").GetInt32(), 1, 32);
            foreach (var e in g.GetProperty("effects").EnumerateArray())
            {
                var clip = e.GetProperty("clip").GetString()!;
                var path = Path.Combine(SoundsDir, clip);
                Assert.True(File.Exists(path), $"{name}: {clip} is missing");
                var wav = WavFile.Load(path);
                Assert.InRange(wav.Duration, 0.05, 4.0);
                Assert.True(wav.Samples.Max(MathF.Abs) > AudiblePeak, $"{name}: {clip} is silent");
                Assert.InRange(e.GetProperty("volumeScale").GetSingle(), 0.05f, 1f);
                var lo = e.GetProperty("minPitch").GetSingle();
                var hi = e.GetProperty("maxPitch").GetSingle();
                // Equal bounds are allowed and mean a fixed pitch. The outer limits are one octave
                // down and one octave up, both excluded.
                Assert.True(lo > 0.5f && lo <= hi && hi < 2f, $"{name}: pitch range {lo}..{hi}");
                named.Add(Path.GetFullPath(path));
            }
        }

        // Only the top level of the folder is searched, and both sides go through GetFullPath so
        // the strings are comparable.
        var stray = Directory.GetFiles(SoundsDir, "*.wav").Where(f => !named.Contains(Path.GetFullPath(f))).ToList();
        Assert.Empty(stray);
    }

    /// <summary>
    /// Finds the track tagged "Main" and checks its settings before loading it, so both music tests
    /// fail early on a bad manifest. Single throws when no track or more than one carries the tag.
    /// </summary>
    static WavFile MainLoop()
    {
        var track = ReadJson(Path.Combine(MusicDir, "music.json")).GetProperty("musics").EnumerateArray()
            .Single(m => m.GetProperty("tag").GetString() == "Main");
        Assert.True(track.GetProperty("playAtStart").GetBoolean());
        Assert.InRange(track.GetProperty("volume").GetSingle(), 0.05f, 1f);
        var path = Path.Combine(MusicDir, track.GetProperty("clip").GetString()!);
        Assert.True(File.Exists(path), path + " is missing");
        return WavFile.Load(path);
    }

    [Fact]
    public void MainTrackPlaysAtStartAndIsAFullLoop()
    {
        var wav = MainLoop();

        Assert.InRange(wav.Duration, 30.0, 60.0);
        Assert.True(wav.Samples.Max(MathF.Abs) > AudiblePeak);
    }

    [Fact]
    public void MusicLoopEndsJoinWithoutAJump()
    {
        // The samples are mono, as the clip test requires, so neighbouring array entries are
        // neighbouring moments in time.
        var s = MainLoop().Samples;
        var n = s.Length;
        const int window = 441; // 20 ms at 22.05 kHz either side of the join

        // The curvature across the join (last two samples into the first, last into the first two) must be
        // no sharper than anywhere near it; a cut mid-note shows up as a spike far above its neighbours.
        float At(int i) => s[((i % n) + n) % n];
        // Measures the second difference at a sample, which is 0 on a straight line: 0.1, 0.2, 0.3
        // gives 0, while 0.1, 0.2, 0 gives 0.3. At wraps any index into the loop, and its extra +
        // n is needed because % keeps the sign in C#, so -1 becomes n - 1.
        float Bend(int i) => MathF.Abs(At(i + 1) - 2 * At(i) + At(i - 1));
        // These are the only two bends that use samples from both sides: the first is centred on
        // the last sample, the second on the first, since index n wraps to 0.
        var join = MathF.Max(Bend(n - 1), Bend(n));
        var around = 0f;
        // Stops at n - 2, and the next loop starts at n + 1, so the two join bends stay out of the
        // reference. Including them would make the comparison below true for any input.
        for (var i = n - window; i < n - 1; i++)
            around = MathF.Max(around, Bend(i));
        for (var i = n + 1; i < n + window; i++)
            around = MathF.Max(around, Bend(i));
        Assert.True(join <= around, $"join bends by {join}, its surroundings at most by {around}");

        // And no fade or gap: the level just before the join matches the level just after it.
        var quarter = n / 150; // about a quarter of a second
        // Root mean square gives the level of a stretch whatever the sign of its samples, so the
        // two ends need not match in phase.
        static double Rms(ReadOnlySpan<float> x)
        {
            var sum = 0.0;
            foreach (var v in x)
                sum += v * v;
            return Math.Sqrt(sum / x.Length);
        }
        // Compares the last stretch with the first. A fade-out pushes the ratio towards 0 and a
        // quiet opening pushes it up; the accepted band is about 6 dB either way.
        var ratio = Rms(s.AsSpan(n - quarter)) / Rms(s.AsSpan(0, quarter));
        Assert.InRange(ratio, 0.5, 2.0);
    }
}
