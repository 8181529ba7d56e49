using System.Security.Cryptography;

namespace Octoblock.Engine;

/// <summary>
/// Files one start leaves for the next in a cache folder: sealed with a SHA-256 of their content, and
/// swapped in whole, so a reader never sees a torn or damaged one as good. Losing one only costs time.
/// </summary>
public static class CacheFiles
{
    const int HashBytes = 32;

    /// <summary>
    /// Writes <paramref name="bytes"/> as <paramref name="fileName"/> (to a temporary name, then renamed) and
    /// deletes every other file of the folder named with <paramref name="prefix"/>: older builds' files, a
    /// crash's temporary one. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static string Replace(string folder, string fileName, string prefix, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, fileName);
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        foreach (var other in Directory.EnumerateFiles(folder, prefix + "*"))
            if (!string.Equals(other, path, StringComparison.Ordinal))
                File.Delete(other);
        return path;
    }

    /// <summary>A cache file's bytes, or null when it is missing or cannot be read.</summary>
    public static byte[]? TryRead(string folder, string fileName)
    {
        try
        {
            var path = Path.Combine(folder, fileName);
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Appends the SHA-256 of everything written to <paramref name="file"/> so far.</summary>
    public static void Seal(MemoryStream file)
    {
        ArgumentNullException.ThrowIfNull(file);
        file.Write(SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length)));
    }

    /// <summary>The length of the content before the seal, or -1 unless the bytes end in the SHA-256 of it.</summary>
    public static int SealedLength(byte[] bytes, int minimumLength = 0)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var length = bytes.Length - HashBytes;
        if (length < minimumLength)
            return -1;
        return SHA256.HashData(bytes.AsSpan(0, length)).AsSpan().SequenceEqual(bytes.AsSpan(length)) ? length : -1;
    }
}
