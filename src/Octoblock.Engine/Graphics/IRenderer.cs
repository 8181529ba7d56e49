using System.Numerics;

namespace Octoblock.Engine;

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
