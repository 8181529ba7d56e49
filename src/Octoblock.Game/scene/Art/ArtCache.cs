using System.Collections.Concurrent;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;
using Octoblock.Engine;

namespace Octoblock.Game.Scene;

/// <summary>
/// The generated art kept on disk between runs, so a second start reads its pixels instead of drawing
/// them. The file is named after a hash of what the pictures depend on (this build of the game's code,
/// which holds every drawing routine and its parameters), carries a checksum of its whole content, and
/// is written to a temporary name and then renamed, so a crash mid-write leaves no half file under the
/// real name. A file that is missing, short, damaged or from another build is ignored and drawn afresh.
/// Off unless a host names a folder.
/// </summary>
public static class ArtCache
{
    const int FormatVersion = 1;
    const int MaxSide = 8192;
    const int MaxEntries = 4096;
    static ReadOnlySpan<byte> Magic => "OBART\n"u8;

    static string? _folder;
    static Lazy<Dictionary<string, Entry>?> _stored = new(() => null);
    static ConcurrentDictionary<string, Image> _made = new();
    static volatile bool _drew;

    /// <summary>A stored picture: its size and its compressed pixels.</summary>
    public readonly record struct Entry(int Width, int Height, ReadOnlyMemory<byte> Compressed);

    internal static void ResetForNewProcess()
    {
        _folder = null;
        _stored = new(() => null);
        _made = new();
        _drew = false;
    }

    /// <summary>Keeps the art in <paramref name="folder"/> (created when first written). Call before the art is drawn.</summary>
    public static void UseFolder(string folder)
    {
        _folder = folder;
        _stored = new(() => Load(folder), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The file name for this build's art: a hash of the format and of the code that draws it.</summary>
    public static string FileName => $"art-{BuildKey()[..16]}.bin";

    static string BuildKey()
    {
        var code = typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId;
        return Checksum.Hex(Encoding.UTF8.GetBytes($"{FormatVersion}|{code}"));
    }

    /// <summary>
    /// Runs the drawing jobs of one art set side by side; a job whose picture the cache holds is read
    /// instead. <paramref name="set"/> names the set and its parameters, so no two sets share keys.
    /// </summary>
    public static Image[] Run(string set, IReadOnlyList<Func<Image>> jobs)
    {
        var done = new Image[jobs.Count];
        Parallel.For(0, jobs.Count, i => done[i] = Get($"{set}/{i}", jobs[i]));
        return done;
    }

    static Image Get(string key, Func<Image> draw)
    {
        if (_folder is null)
            return draw();
        Image? image = null;
        if (_stored.Value is { } stored && stored.TryGetValue(key, out var entry))
            image = Decode(entry);
        if (image is null)
        {
            image = draw();
            _drew = true;
        }
        _made[key] = image;
        return image;
    }

    /// <summary>True while pictures drawn this run wait to be written: until then their pixels must stay.</summary>
    public static bool HasUnsaved => _folder is not null && _drew;

    /// <summary>
    /// Writes the art drawn this run to the cache, if any was drawn, and lets go of the cache's own
    /// references; a failure only costs the next start its head start. Once the art is complete.
    /// </summary>
    public static void SaveIfDrawn()
    {
        var made = _made;
        var drew = _drew;
        _made = new();
        _stored = new(() => null);
        _drew = false;
        if (_folder is not { } folder || !drew)
            return;
        try
        {
            var bytes = Encode(made.ToDictionary(p => p.Key, p => p.Value), BuildKey());
            // One game per data folder: other art files are older builds' or what a crash mid-write left.
            var path = CacheFiles.Replace(folder, FileName, "art-", bytes);
            Log.Info($"Art cache written: {path} ({bytes.Length / 1024} KiB, {made.Count} pictures)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Art cache not written: {e.Message}");
        }
    }

    static Dictionary<string, Entry>? Load(string folder)
    {
        if (CacheFiles.TryRead(folder, FileName) is not { } bytes)
            return null;
        var entries = Decode(bytes, BuildKey());
        if (entries is null)
            Log.Info($"Art cache {Path.Combine(folder, FileName)} is damaged or from another build; drawing the art afresh");
        return entries;
    }

    /// <summary>The cache file's bytes for <paramref name="images"/>.</summary>
    public static byte[] Encode(IReadOnlyDictionary<string, Image> images, string key)
    {
        ArgumentNullException.ThrowIfNull(images);
        var names = images.Keys.Order(StringComparer.Ordinal).ToArray();
        var packed = new byte[names.Length][];
        Parallel.For(0, names.Length, i =>
        {
            using var buffer = new MemoryStream();
            using (var z = new ZLibStream(buffer, CompressionLevel.Fastest))
                z.Write(images[names[i]].Pixels);
            packed[i] = buffer.ToArray();
        });
        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(key);
            w.Write(names.Length);
            for (var i = 0; i < names.Length; i++)
            {
                var image = images[names[i]];
                w.Write(names[i]);
                w.Write(image.Width);
                w.Write(image.Height);
                w.Write(packed[i].Length);
            }
            foreach (var p in packed)
                w.Write(p);
        }
        CacheFiles.Seal(file);
        return file.ToArray();
    }

    /// <summary>
    /// The pictures in a cache file, or null unless the file is whole, checks out against its checksum
    /// and was made for <paramref name="key"/>. Trusts nothing in it before that.
    /// </summary>
    public static Dictionary<string, Entry>? Decode(byte[] bytes, string key)
    {
        var sealedLength = CacheFiles.SealedLength(bytes, Magic.Length);
        if (sealedLength < 0)
            return null;
        var body = bytes.AsMemory(0, sealedLength);
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, body.Length, writable: false), Encoding.UTF8);
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || r.ReadInt32() != FormatVersion || r.ReadString() != key)
                return null;
            var count = r.ReadInt32();
            if (count is < 0 or > MaxEntries)
                return null;
            var heads = new (string Name, int W, int H, int Length)[count];
            for (var i = 0; i < count; i++)
            {
                heads[i] = (r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
                if (heads[i].W is < 1 or > MaxSide || heads[i].H is < 1 or > MaxSide || heads[i].Length < 0)
                    return null;
            }
            var at = r.BaseStream.Position;
            var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var (name, w, h, length) in heads)
            {
                if (length > body.Length - at || !entries.TryAdd(name, new Entry(w, h, body.Slice((int)at, length))))
                    return null;
                at += length;
            }
            return at == body.Length ? entries : null;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>A stored picture's pixels, or null if they do not inflate to exactly its size.</summary>
    public static Image? Decode(Entry entry)
    {
        var image = new Image(entry.Width, entry.Height);
        try
        {
            if (!MemoryMarshal.TryGetArray(entry.Compressed, out var packed) || packed.Array is null)
                return null;
            using var z = new ZLibStream(new MemoryStream(packed.Array, packed.Offset, packed.Count, writable: false), CompressionMode.Decompress);
            z.ReadExactly(image.Pixels);
            // Anything left over means the entry is not what its header says.
            return z.ReadByte() < 0 ? image : null;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            return null;
        }
    }
}
