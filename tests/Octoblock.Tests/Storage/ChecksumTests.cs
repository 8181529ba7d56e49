using Octoblock.Engine;

namespace Octoblock.Tests.Storage;

/// <summary>The caches' seal: any damage of a file shows, and the sum is the same on every run.</summary>
public sealed class ChecksumTests
{
    // Lengths through every path of the sum: under one stripe, whole stripes, and each kind of tail after them.
    public static TheoryData<int> Lengths => [0, 1, 3, 4, 7, 8, 13, 31, 32, 33, 39, 44, 63, 64, 100, 1000];

    static byte[] Data(int length) => [.. Enumerable.Range(0, length).Select(i => (byte)(i * 151 + 7))];

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_flipped_bit_a_byte_more_or_less_and_another_seed_change_the_sum(int length)
    {
        var data = Data(length);
        var sum = Checksum.Of(data);
        var seen = new HashSet<ulong> { sum };
        for (var bit = 0; bit < length * 8; bit++)
        {
            data[bit / 8] ^= (byte)(1 << (bit % 8));
            Assert.True(seen.Add(Checksum.Of(data)), $"bit {bit} of {length} bytes");
            data[bit / 8] ^= (byte)(1 << (bit % 8));
        }
        Assert.True(seen.Add(Checksum.Of([.. data, 0])));
        if (length > 0)
            Assert.True(seen.Add(Checksum.Of(data.AsSpan(0, length - 1))));
        Assert.True(seen.Add(Checksum.Of(data, seed: 1)));
        Assert.Equal(sum, Checksum.Of(Data(length)));
    }

    [Fact]
    public void The_sum_does_not_change_between_builds()
    {
        // Files written by one run are read by the next: the sums are pinned.
        Assert.Equal(
            new ulong[] { 17241709254077376921, 3806140248417240742, 5452871149404814250 },
            new[] { Checksum.Of([]), Checksum.Of(Data(5)), Checksum.Of(Data(100)) });
    }
}
