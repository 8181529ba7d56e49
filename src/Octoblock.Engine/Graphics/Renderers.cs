using System.Numerics;

namespace Octoblock.Engine;

/// <summary>Something drawn in the world, ordered by <see cref="SortingOrder"/> then by creation.</summary>
public abstract class Renderer : Component
{
    internal int Sequence;

    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;

    internal abstract void Draw(IRenderer target, Camera camera);
}

public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>World size to stretch the sprite to; by default the sprite's own size.</summary>
    public Vector2? Size { get; set; }

    internal override void Draw(IRenderer target, Camera camera)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A <= 0f)
            return;
        var t = Transform;
        var scale = t.LossyScale;
        var size = (Size ?? sprite.WorldSize) * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * camera.PixelsPerUnit;
        if (size.X <= 0f || size.Y <= 0f)
            return;
        var center = camera.WorldToScreenPoint(t.Position);
        var pivot = new Vector2(sprite.Pivot.X, 1f - sprite.Pivot.Y);
        target.DrawSprite(new SpriteDraw(sprite, center, size, pivot, -t.Rotation, Color));
    }
}

/// <summary>Text placed in the world; its size is the line height in world units.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 0.5f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public FontAsset? Font { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in world units.</summary>
    public float OutlineWidth { get; set; }

    internal override void Draw(IRenderer target, Camera camera)
    {
        if (Text.Length == 0 || Color.A <= 0f)
            return;
        var t = Transform;
        var s = MathF.Abs(t.LossyScale.Y);
        var px = FontSize * s * camera.PixelsPerUnit;
        if (px < 1f)
            return;
        var pos = camera.WorldToScreenPoint(t.Position);
        target.DrawText(new TextDraw(Text, Font ?? FontAsset.Default, pos, px, Color, Align, -t.Rotation, OutlineColor, OutlineWidth * s * camera.PixelsPerUnit));
    }
}
