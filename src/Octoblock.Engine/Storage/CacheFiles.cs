using System.Buffers.Binary;
using System.Globalization;

namespace Octoblock.Engine;

/// <summary>
/// Files one start leaves for the next in a cache folder: sealed with a checksum of their content (<see cref="Checksum"/>: against damage, not forgers), and
/// swapped in whole, so a reader never sees a torn or damaged one as good. Losing one only costs time.
/// </summary>
public static class CacheFiles
{
    const int HashBytes = Checksum.Bytes;

    /// <summary>The bytes the seal adds to a file's end.</summary>
    public const int SealLength = HashBytes;

    /// <summary>
    /// Room a cache leaves free on its disk for the saves, the log and the events (a few megabytes at
    /// most): below it the cache is not written, since the next start can do without it and the game cannot.
    /// </summary>
    public const long KeepFreeBytes = 32L << 20;

    /// <summary>Free bytes on the disk of a folder, or null when the system does not say; tests replace it.</summary>
    internal static Func<string, long?> FreeBytes { get; set; } = DiskFreeBytes;

    internal static void ResetForNewProcess() => FreeBytes = DiskFreeBytes;

    /// <summary>
    /// Writes <paramref name="bytes"/> as <paramref name="fileName"/> (to a temporary name, then renamed) and
    /// deletes every other file of the folder named with <paramref name="prefix"/>: older builds' files, a
    /// crash's temporary one. Nothing is written when the disk would be left with less than
    /// <see cref="KeepFreeBytes"/>, and a write that fails takes its temporary file with it.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static string Replace(string folder, string fileName, string prefix, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, fileName);
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        // The old file of this name is replaced, so its room counts as free.
        var old = FileKinds.Of(path, followLinks: false) == FileKind.Regular ? new FileInfo(path).Length : 0;
        if (FreeBytes(folder) is long free && free + old - bytes.Length < KeepFreeBytes)
            throw new IOException($"{(free / 1048576.0).ToString("F1", CultureInfo.InvariantCulture)} MiB free on the disk, too little to spare {(bytes.Length + 1023) >> 10} KiB for a cache");
        try
        {
            File.Delete(temp);
            // CreateNew: never through a link or a FIFO left under the temporary name.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
                stream.Write(bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A half-written copy on a full disk would take the room the next save needs.
            TryDelete(temp);
            throw;
        }
        foreach (var other in Directory.EnumerateFiles(folder, prefix + "*"))
            if (!string.Equals(other, path, StringComparison.Ordinal))
                File.Delete(other);
        return path;
    }

    /// <summary>A cache file's bytes, or null when it is missing, not a plain file, or cannot be read.</summary>
    public static byte[]? TryRead(string folder, string fileName)
    {
        try
        {
            // Never a blocking open: a FIFO here would hold the start for ever.
            using var stream = RegularFile.OpenRead(Path.Combine(folder, fileName));
            if (stream is null)
                return null;
            var bytes = new byte[stream.Length];
            return stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) == bytes.Length ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static long? DiskFreeBytes(string folder)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write's clean-up of the prefix takes it.
        }
    }

    /// <summary>Appends the checksum of everything written to <paramref name="file"/> so far.</summary>
    public static void Seal(MemoryStream file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Span<byte> seal = stackalloc byte[HashBytes];
        BinaryPrimitives.WriteUInt64LittleEndian(seal, Checksum.Of(file.GetBuffer().AsSpan(0, (int)file.Length)));
        file.Write(seal);
    }

    /// <summary>The length of the content before the seal, or -1 unless the bytes end in the checksum of it.</summary>
    public static int SealedLength(byte[] bytes, int minimumLength = 0)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var length = bytes.Length - HashBytes;
        if (length < minimumLength)
            return -1;
        return Checksum.Of(bytes.AsSpan(0, length)) == BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(length)) ? length : -1;
    }
}
