namespace Octoblock.Engine;

/// <summary>An RGBA32 pixel buffer, top row first, straight (not premultiplied) alpha.</summary>
public sealed class Image
{
    public Image(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; private set; }

    /// <summary>True once <see cref="ReleasePixels"/> let the pixels go.</summary>
    public bool PixelsReleased => Pixels.Length == 0;

    /// <summary>
    /// Lets the pixels go, keeping the size: for a host that has handed them to the GPU and will not read
    /// them again, so the picture is not held in memory twice. Reading them afterwards finds none.
    /// </summary>
    public void ReleasePixels() => Pixels = [];

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }
}
