using System.Numerics;

namespace Octoblock.Engine;

/// <summary>An image drawn in the world, with its size in world units given by pixels per unit.</summary>
public sealed class Sprite
{
    static int _nextId;

    public Sprite(string name, Image image, float pixelsPerUnit, Vector2? pivot = null)
    {
        Name = name;
        Image = image;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; }
    public Image Image { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Point of the image on the object's position, (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 Pivot { get; }

    public int Id { get; }

    public Vector2 WorldSize => new(Image.Width / PixelsPerUnit, Image.Height / PixelsPerUnit);

    /// <summary>The backend's texture for this sprite, made on first draw.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => Name;
}
