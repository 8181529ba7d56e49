/*
 * Turns the bytes of a good cache file into a damaged version chosen by name. Kinds feeds the
 * names to theories and Apply carries them out, so a new kind must be added to both or Apply
 * throws.
 */
namespace Octoblock.Tests.Art;

/// <summary>The ways a cache file on disk gets damaged, for the caches' tests.</summary>
internal static class CacheFileDamage
{
    public static TheoryData<string> Kinds => ["empty", "truncated", "one byte short", "flipped early", "flipped middle", "flipped last", "garbage", "extra byte"];

    public static byte[] Apply(byte[] bytes, string damage) => damage switch
    {
        "empty" => [],
        "truncated" => bytes[..(bytes.Length / 2)],
        "one byte short" => bytes[..^1],
        "flipped early" => Flip(bytes, 3),
        "flipped middle" => Flip(bytes, bytes.Length / 2),
        "flipped last" => Flip(bytes, bytes.Length - 1),
        "garbage" => [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 >> 3))],
        "extra byte" => [.. bytes, 0],
        _ => throw new ArgumentException($"no damage called '{damage}'", nameof(damage)),
    };

    static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a nonzero value is sure to change the byte, and working on a clone leaves the
        // caller's array intact.
        copy[at] ^= 0x5A;
        return copy;
    }
}
