using System.Buffers.Binary;
using System.Numerics;

namespace Octoblock.Engine;

/// <summary>
/// A fast 64-bit checksum for the caches' seals and names: it catches a torn, truncated or damaged file
/// (a random change goes unseen once in 2^64), not a forger, and the caches guard against nothing more.
/// Our own, so that no start loads the system's crypto library (about 3.4 MiB) to check a cache.
/// The same bytes give the same sum on every machine and in every run.
/// </summary>
public static class Checksum
{
    // Odd 64-bit constants with well-mixed bits (those of a widely used multiply-rotate hash).
    const ulong P1 = 0x9E3779B185EBCA87UL;
    const ulong P2 = 0xC2B2AE3D27D4EB4FUL;
    const ulong P3 = 0x165667B19E3779F9UL;
    const ulong P4 = 0x85EBCA77C2B2AE63UL;
    const ulong P5 = 0x27D4EB2F165667C5UL;

    public const int Bytes = 8;

    /// <summary>The sum of <paramref name="data"/>; a different <paramref name="seed"/> gives an unrelated sum.</summary>
    public static ulong Of(ReadOnlySpan<byte> data, ulong seed = 0)
    {
        var length = (ulong)data.Length;
        ulong h;
        if (data.Length >= 32)
        {
            // Four lanes side by side: the loop is bound by the multiplies, not by their chain.
            ulong a = seed + P1 + P2, b = seed + P2, c = seed, d = seed - P1;
            while (data.Length >= 32)
            {
                a = Round(a, BinaryPrimitives.ReadUInt64LittleEndian(data));
                b = Round(b, BinaryPrimitives.ReadUInt64LittleEndian(data[8..]));
                c = Round(c, BinaryPrimitives.ReadUInt64LittleEndian(data[16..]));
                d = Round(d, BinaryPrimitives.ReadUInt64LittleEndian(data[24..]));
                data = data[32..];
            }
            h = BitOperations.RotateLeft(a, 1) + BitOperations.RotateLeft(b, 7) + BitOperations.RotateLeft(c, 12) + BitOperations.RotateLeft(d, 18);
            h = Merge(Merge(Merge(Merge(h, a), b), c), d);
        }
        else
        {
            h = seed + P5;
        }
        h += length;
        while (data.Length >= 8)
        {
            h ^= Round(0, BinaryPrimitives.ReadUInt64LittleEndian(data));
            h = BitOperations.RotateLeft(h, 27) * P1 + P4;
            data = data[8..];
        }
        if (data.Length >= 4)
        {
            h ^= BinaryPrimitives.ReadUInt32LittleEndian(data) * P1;
            h = BitOperations.RotateLeft(h, 23) * P2 + P3;
            data = data[4..];
        }
        foreach (var b in data)
        {
            h ^= b * P5;
            h = BitOperations.RotateLeft(h, 11) * P1;
        }
        // Every input bit reaches every output bit.
        h ^= h >> 33;
        h *= P2;
        h ^= h >> 29;
        h *= P3;
        h ^= h >> 32;
        return h;
    }

    /// <summary>The sum as 16 hexadecimal digits, for file names and keys.</summary>
    public static string Hex(ReadOnlySpan<byte> data, ulong seed = 0) => Of(data, seed).ToString("X16", System.Globalization.CultureInfo.InvariantCulture);

    static ulong Round(ulong acc, ulong lane) => BitOperations.RotateLeft(acc + lane * P2, 31) * P1;

    static ulong Merge(ulong h, ulong lane) => (h ^ Round(0, lane)) * P1 + P4;
}
