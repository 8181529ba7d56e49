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

/// <summary>A TrueType font file the backend loads; text renderers name it.</summary>
public sealed class FontAsset(string path)
{
    public string Path { get; } = path;

    /// <summary>The font text uses when it names none.</summary>
    public static FontAsset? Default { get; set; }

    public object? BackendData { get; set; }
}

public enum TextAlign
{
    Center,
    Left,
    Right,
}

/// <summary>One sprite to draw, in logical screen pixels (origin top-left, y down).</summary>
public readonly record struct SpriteDraw(Sprite Sprite, Vector2 Center, Vector2 Size, Vector2 Pivot, float RotationDegrees, Color Tint);

/// <summary>One text to draw, in logical screen pixels; <see cref="Position"/> is the anchor point of the line's middle.</summary>
public readonly record struct TextDraw(string Text, FontAsset? Font, Vector2 Position, float SizePixels, Color Color, TextAlign Align, float RotationDegrees, Color OutlineColor, float OutlinePixels);

/// <summary>What a host draws with. The engine hands it sorted sprites and texts each frame.</summary>
public interface IRenderer
{
    /// <summary>Fixed logical resolution the game is laid out in.</summary>
    Vector2 LogicalSize { get; }

    void BeginFrame(Color clear);
    void DrawSprite(in SpriteDraw draw);
    void DrawText(in TextDraw draw);
    Vector2 MeasureText(string text, FontAsset? font, float sizePixels);
    void EndFrame();
}
