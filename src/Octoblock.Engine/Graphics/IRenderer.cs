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

/// <summary>Part of a sprite's image, as fractions of its width and height from the top-left corner.</summary>
public readonly record struct UVRect(float U0, float V0, float U1, float V1)
{
    public static readonly UVRect Full = new(0f, 0f, 1f, 1f);
}

/// <summary>One UI sprite: part of an image stretched over a screen rectangle, turned about its centre.</summary>
public readonly record struct UISpriteDraw(Sprite Sprite, Vector2 Center, Vector2 Size, float RotationDegrees, Color Tint, UVRect Source);

/// <summary>One line of UI text; the characters come beside it, so a changing number needs no new string.</summary>
public readonly record struct UITextDraw(FontAsset? Font, Vector2 Position, float SizePixels, Color Color, TextAlign Align, float RotationDegrees, Color OutlineColor, float OutlinePixels);

/// <summary>What a host draws with. The engine hands it sorted sprites and texts each frame, then the UI.</summary>
public interface IRenderer
{
    /// <summary>
    /// The window in logical pixels, as the host fits it this frame (the game's 1080x1920 always fits
    /// inside); it changes when the window is resized, see <see cref="Runtime.ScreenResized"/>.
    /// </summary>
    Vector2 LogicalSize { get; }

    /// <summary>Starts a frame: <paramref name="backdrop"/>, when given, fills whatever of the window lies outside the screen.</summary>
    void BeginFrame(Color clear, Sprite? backdrop);
    void DrawSprite(in SpriteDraw draw);
    void DrawText(in TextDraw draw);
    Vector2 MeasureText(string text, FontAsset? font, float sizePixels);

    /// <summary>The world is done; what follows until <see cref="EndUI"/> is the UI, in screen pixels with no camera.</summary>
    void BeginUI();
    void DrawUISprite(in UISpriteDraw draw);
    void DrawUIText(in UITextDraw draw, ReadOnlySpan<char> text);
    Vector2 MeasureUIText(ReadOnlySpan<char> text, FontAsset? font, float sizePixels);

    /// <summary>Limits the UI drawn next to a screen rectangle (a scroll view's window), until cleared.</summary>
    void SetUIClip(in ScreenRect clip);
    void ClearUIClip();
    void EndUI();

    void EndFrame();
}
