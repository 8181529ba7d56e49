using Octoblock.Engine;

namespace Octoblock.Tests.Art;

public sealed class MipChainTests
{
    // The GL takes a chain as complete only if every level halves the last (rounding down, never below one) down to 1x1.
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(128, 128, 8)]
    [InlineData(1101, 461, 11)]
    [InlineData(72, 128, 8)]
    [InlineData(3, 1000, 10)]
    public void The_chain_goes_down_to_one_pixel(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        Assert.Equal((1, 1), MipChain.LevelSize(w, h, levels - 1));
        long bytes = 0;
        for (var i = 0; i < levels; i++)
        {
            var (lw, lh) = MipChain.LevelSize(w, h, i);
            Assert.Equal((Math.Max(1, w >> i), Math.Max(1, h >> i)), (lw, lh));
            bytes += lw * lh * 4L;
        }
        Assert.Equal(bytes, MipChain.ByteCount(w, h));
    }

    [Fact]
    public void Levels_are_premultiplied_means_of_the_level_above()
    {
        // 3x2: the odd last column halves with itself; the second level is the mean of the first's one pixel.
        var image = new Image(3, 2);
        image.SetPixel(0, 0, Color.FromBytes(255, 0, 0, 255));
        image.SetPixel(1, 0, Color.FromBytes(255, 128, 0, 128));
        image.SetPixel(2, 0, Color.FromBytes(10, 20, 30, 0));
        image.SetPixel(0, 1, Color.FromBytes(0, 0, 255, 255));
        image.SetPixel(1, 1, Color.FromBytes(0, 0, 0, 0));
        image.SetPixel(2, 1, Color.FromBytes(100, 100, 100, 200));
        var chain = new byte[MipChain.ByteCount(3, 2)];
        Assert.False(MipChain.Write(image, chain), "a picture with see-through pixels was called opaque");

        byte[] level0 =
        [
            255, 0, 0, 255, 128, 64, 0, 128, 0, 0, 0, 0,
            0, 0, 255, 255, 0, 0, 0, 0, 78, 78, 78, 200,
        ];
        Assert.Equal(level0, chain[..24]);
        // (255+128+0+0+2)/4, (0+64+0+0+2)/4, (0+0+255+0+2)/4, (255+128+255+0+2)/4
        Assert.Equal(new byte[] { 96, 16, 64, 160 }, chain[24..28]);
        Assert.Equal(28, chain.Length);
    }

    // An opaque picture drawn over the whole window lets the renderer leave out the clear under it: one
    // pixel short of opaque must keep it.
    [Theory]
    [InlineData(255, true)]
    [InlineData(254, false)]
    public void A_picture_is_opaque_only_when_every_pixel_is(byte lastAlpha, bool opaque)
    {
        var image = new Image(72, 128);
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
                image.SetPixel(x, y, Color.FromBytes((byte)x, (byte)y, 40, 255));
        }
        image.SetPixel(71, 127, Color.FromBytes(1, 2, 3, lastAlpha));

        Assert.Equal(opaque, MipChain.Write(image, new byte[MipChain.ByteCount(72, 128)]));
    }

    [Fact]
    public void A_buffer_too_small_or_a_released_picture_is_refused()
    {
        var image = new Image(4, 4);
        Assert.Throws<ArgumentException>(() => MipChain.Write(image, new byte[MipChain.ByteCount(4, 4) - 1]));
        // Nor can a chain be made of a picture whose pixels went to the GPU and were let go.
        image.ReleasePixels();
        Assert.Throws<InvalidOperationException>(() => MipChain.Write(image, new byte[MipChain.ByteCount(4, 4)]));
    }
}
