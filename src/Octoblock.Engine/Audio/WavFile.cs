/*
 * Turns the bytes of a RIFF/WAVE file into interleaved float samples. Load checks the file size,
 * reads the bytes and calls Parse, putting the path in front of any format error. Parse walks the
 * chunks, has ReadFormat validate the fmt chunk, checks that the data is whole frames within the
 * length limit, and only then has Decode convert it. Sizes read from the file are checked before
 * they are used for slicing, and later steps rely on those checks. ToClip passes the result to the
 * engine.
 */
using System.Buffers.Binary;

namespace Octoblock.Engine;

/// <summary>
/// A decoded PCM WAV clip: 8-, 16- or 24-bit integer or 32-bit float, mono or stereo.
/// Samples are interleaved floats in [-1, 1]. Anything malformed or outside those limits is
/// refused with an <see cref="InvalidDataException"/> whose message says what is wrong.
/// </summary>
public sealed class WavFile
{
    public const int MinSampleRate = 8_000;
    public const int MaxSampleRate = 192_000;

    /// <summary>Longest clip accepted; the game's longest track is under a minute.</summary>
    public const int MaxSeconds = 600;

    /// <summary>Files above this are refused before reading (a bad path must not eat the memory).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;

    // Bytes 4..15 of the extensible sub-format GUID shared by PCM and float.
    static ReadOnlySpan<byte> SubFormatTail => [0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    /// <summary>
    /// Private, so instances come from Parse, which has already limited channels to 1 or 2 and the
    /// rate to a non-zero range; FrameCount and Duration depend on that.
    /// </summary>
    WavFile(int sampleRate, int channels, int bitsPerSample, bool isFloat, float[] samples)
    {
        SampleRate = sampleRate;
        Channels = channels;
        BitsPerSample = bitsPerSample;
        IsFloat = isFloat;
        Samples = samples;
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public int BitsPerSample { get; }
    public bool IsFloat { get; }

    /// <summary>Interleaved samples (left, right, left, ... for stereo), each in [-1, 1].</summary>
    public float[] Samples { get; }

    public int FrameCount => Samples.Length / Channels;
    public double Duration => (double)FrameCount / SampleRate;

    /// <summary>The decoded samples as an engine clip (shared, not copied).</summary>
    public AudioClip ToClip(string name) => new(name, Samples, Channels, SampleRate);

    /// <summary>
    /// Reads and decodes a file. A bad file throws <see cref="InvalidDataException"/> whose message starts
    /// with the path; a missing or unreadable one throws the usual <see cref="IOException"/>.
    /// </summary>
    public static WavFile Load(string path)
    {
        var length = new FileInfo(path).Length;
        if (length > MaxFileBytes)
            throw new InvalidDataException($"{path}: {length} bytes is too large for a sound clip (limit {MaxFileBytes}).");
        var bytes = File.ReadAllBytes(path);
        try
        {
            return Parse(bytes);
        }
        catch (InvalidDataException e)
        {
            // Parse's message already has its own prefix, so the result reads like "a.wav: WAV: no
            // fmt chunk."
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    public static WavFile Parse(ReadOnlySpan<byte> file)
    {
        // The 12 bytes are the RIFF tag, a 4-byte size and the form type; the slices below need
        // them all.
        if (file.Length < 12)
            throw Bad($"{file.Length} bytes is too short for a RIFF header.");
        if (!file[..4].SequenceEqual("RIFF"u8))
            throw Bad(file[..4].SequenceEqual("RIFX"u8)
                ? "big-endian RIFX files are not supported."
                : $"not a RIFF file (starts with {Tag(file[..4])}).");
        if (!file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad($"RIFF form type is {Tag(file.Slice(8, 4))}, not WAVE.");

        // Counts what follows the first 8 bytes, form type included, so a 44-byte file with
        // nothing trailing stores 36.
        var riffSize = BinaryPrimitives.ReadUInt32LittleEndian(file[4..]);
        if (riffSize < 4)
            throw Bad($"RIFF size {riffSize} is smaller than the form type.");
        // The long literal makes the sum 64-bit, so a size near 4 GiB cannot wrap round and pass.
        // Passing also means the cast to int below fits.
        if (8L + riffSize > file.Length)
            throw Bad($"RIFF size {riffSize} runs past the end of the file ({file.Length} bytes); the file is truncated.");
        // Bytes beyond the declared RIFF size are ignored.
        var end = (int)(8 + riffSize);

        Format? format = null;
        // -1 means no data chunk seen yet, which keeps a missing chunk distinct from an empty one.
        var dataOffset = -1;
        var dataSize = 0;
        var pos = 12;
        // An odd-sized last chunk without its pad byte leaves pos at end + 1, so the test must be
        // "less than", not "not equal".
        while (pos < end)
        {
            if (end - pos < 8)
                throw Bad($"truncated chunk header at byte {pos}.");
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            var body = pos + 8;
            // The header check above makes end - body zero or more. Comparing unsigned refuses
            // sizes above the int range, which the int casts below rely on.
            if (size > (uint)(end - body))
                throw Bad($"{Tag(id)} chunk of {size} bytes at byte {pos} runs past the end of the file.");

            // Chunks with other ids match neither branch and are stepped over.
            if (id.SequenceEqual("fmt "u8))
            {
                if (format is not null)
                    throw Bad("more than one fmt chunk.");
                format = ReadFormat(file.Slice(body, (int)size));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is null)
                    throw Bad("data chunk comes before the fmt chunk.");
                if (dataOffset >= 0)
                    throw Bad("more than one data chunk.");
                // Only the position is noted; decoding waits until the whole chunk list has proved
                // sound.
                dataOffset = body;
                dataSize = (int)size;
            }

            // Chunks are word-aligned; the pad byte of the last chunk may be missing.
            pos = body + (int)size + (int)(size & 1);
        }

        if (format is null)
            throw Bad("no fmt chunk.");
        if (dataOffset < 0)
            throw Bad("no data chunk.");
        var f = format.Value;
        if (dataSize == 0)
            throw Bad("the data chunk holds no audio frames.");
        // BlockAlign cannot be zero here: ReadFormat has matched it to at least one channel of 8
        // bits.
        if (dataSize % f.BlockAlign != 0)
            throw Bad($"data size {dataSize} is not a whole number of {f.BlockAlign}-byte frames.");
        // At 48000 Hz the limit is 28,800,000 frames; a clip of exactly MaxSeconds passes.
        var frames = dataSize / f.BlockAlign;
        if (frames > (long)f.SampleRate * MaxSeconds)
            throw Bad($"{frames} frames at {f.SampleRate} Hz is longer than the {MaxSeconds} s limit.");

        var samples = Decode(file.Slice(dataOffset, dataSize), f);
        return new WavFile(f.SampleRate, f.Channels, f.Bits, f.IsFloat, samples);
    }

    readonly record struct Format(int Channels, int SampleRate, int Bits, bool IsFloat, int BlockAlign);

    static Format ReadFormat(ReadOnlySpan<byte> fmt)
    {
        if (fmt.Length < 16)
            throw Bad($"fmt chunk of {fmt.Length} bytes is too short (needs 16).");
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        var byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);

        // The extensible form keeps its real tag in the first two bytes of the GUID at offset 24.
        // It replaces the outer tag, so the checks below serve both forms.
        if (tag == FormatExtensible)
        {
            if (fmt.Length < 40)
                throw Bad($"extensible fmt chunk of {fmt.Length} bytes is too short (needs 40).");
            int validBits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[18..]);
            // Zero is let through as unspecified; 24 valid bits in a 32-bit container are refused,
            // as Decode scales by container width.
            if (validBits != 0 && validBits != bits)
                throw Bad($"{validBits} valid bits in {bits}-bit containers are not supported.");
            var sub = fmt.Slice(24, 16);
            // Bytes 2 and 3 must be zero because only the first two are read as the tag.
            if (!sub[4..].SequenceEqual(SubFormatTail) || sub[2] != 0 || sub[3] != 0)
                throw Bad("extensible sub-format is not PCM or IEEE float.");
            tag = BinaryPrimitives.ReadUInt16LittleEndian(sub);
        }

        bool isFloat;
        if (tag == FormatPcm)
        {
            if (bits is not (8 or 16 or 24))
                throw Bad($"{bits}-bit integer PCM is not supported (8, 16 or 24).");
            isFloat = false;
        }
        else if (tag == FormatFloat)
        {
            if (bits != 32)
                throw Bad($"{bits}-bit float is not supported (32).");
            isFloat = true;
        }
        else
        {
            throw Bad($"format tag 0x{tag:X4} is neither PCM nor IEEE float (compressed WAV is not supported).");
        }

        if (channels is not (1 or 2))
            throw Bad($"{channels} channels (mono or stereo only).");
        // This range also makes the later cast of the unsigned rate to int lossless.
        if (rate is < MinSampleRate or > MaxSampleRate)
            throw Bad($"sample rate {rate} Hz is outside {MinSampleRate} to {MaxSampleRate} Hz.");
        // 16-bit stereo gives 2 * 16 / 8 = 4. Bits are a multiple of 8 by now, so the division is
        // exact.
        if (blockAlign != channels * bits / 8)
            throw Bad($"block align {blockAlign} does not match {channels} channel(s) of {bits} bits.");
        // The product cannot overflow: at most 192000 * 8 = 1,536,000.
        if (byteRate != rate * (uint)blockAlign)
            throw Bad($"byte rate {byteRate} does not match {rate} Hz times {blockAlign}-byte frames.");
        return new Format(channels, (int)rate, bits, isFloat, blockAlign);
    }

    static float[] Decode(ReadOnlySpan<byte> data, Format f)
    {
        var bytesPerSample = f.Bits / 8;
        // Counts samples, not frames: 12 bytes of 16-bit stereo give 6 samples in 3 frames.
        var samples = new float[data.Length / bytesPerSample];
        switch (f.Bits)
        {
            case 8:
                // 8-bit samples are unsigned with silence at 128: 0 becomes -1, 128 becomes 0 and
                // 255 about 0.992.
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = (data[i] - 128) / 128f;
                break;
            case 16:
                // Dividing by 32768 maps the lowest value to exactly -1 and the highest, 32767, to
                // just under 1.
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) / 32768f;
                break;
            case 24:
                for (var i = 0; i < samples.Length; i++)
                {
                    // Little-endian bytes 00 00 80 become -8388608 after the shifts, and so -1.
                    var b = data.Slice(3 * i, 3);
                    var v = (b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8; // sign-extend from 24 bits
                    samples[i] = v / 8388608f;
                }
                break;
            // Only 32-bit float gets here, since ReadFormat refuses other widths.
            default:
                for (var i = 0; i < samples.Length; i++)
                {
                    var v = BinaryPrimitives.ReadSingleLittleEndian(data[(4 * i)..]);
                    // Must come before the clamp, which would let NaN through and turn an infinity
                    // into 1 or -1.
                    if (!float.IsFinite(v))
                        throw Bad($"sample {i} is not a finite number.");
                    samples[i] = Math.Clamp(v, -1f, 1f);
                }
                break;
        }
        return samples;
    }

    /// <summary>
    /// Bytes outside printable ASCII show as '?', which keeps control characters from the file out
    /// of the message.
    /// </summary>
    static string Tag(ReadOnlySpan<byte> fourCc)
    {
        Span<char> c = stackalloc char[4];
        for (var i = 0; i < 4; i++)
            c[i] = fourCc[i] is >= 0x20 and < 0x7F ? (char)fourCc[i] : '?';
        return "'" + new string(c) + "'";
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that each caller's throw ends its own code
    /// path.
    /// </summary>
    static InvalidDataException Bad(string message) => new("WAV: " + message);
}
