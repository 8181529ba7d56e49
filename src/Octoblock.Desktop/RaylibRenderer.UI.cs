using System.Numerics;
using System.Text;
using Octoblock.Engine;
using static Raylib_cs.Raylib;

namespace Octoblock.Desktop;

/// <summary>The UI pass: sprites cut to a source rectangle, text from a character span, and clipping.</summary>
internal sealed partial class RaylibRenderer
{
    // UTF-8 of the text being drawn, zero-terminated; grown once for the longest line seen.
    byte[] _utf8 = new byte[256];
    bool _uiClip;

    public void BeginUI()
    {
        // The world stays out of the bars, but the UI's dims darken the whole window.
        SetMode(Mode.None);
        EndScissorMode();
        var (x, y, w, h) = WindowPixels();
        BeginScissorMode(x, y, w, h);
        _uiClip = false;
    }

    // The centre is the pivot, as a UI rectangle turns about its middle.
    public void DrawUISprite(in UISpriteDraw draw) =>
        DrawQuad(draw.Sprite, draw.Source, draw.Center, draw.Size, new Vector2(0.5f), draw.RotationDegrees, draw.Tint);

    public unsafe void DrawUIText(in UITextDraw draw, ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
            return;
        var font = _fonts.Get(draw.Font);
        // SetMode does nothing if text was drawn last, so the font has to be chosen separately for
        // each call.
        SetMode(Mode.Text);
        _fonts.Use(font);
        var lb = Letterbox;
        var size = draw.SizePixels * lb.Scale;
        var spacing = font.Spacing(size);
        fixed (byte* bytes = Utf8(text))
        {
            var s = (sbyte*)bytes;
            var measured = MeasureTextEx(font.Font, s, size, spacing);
            var align = draw.Align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => 1f,
                _ => 0.5f,
            };
            var origin = new Vector2(measured.X * align, measured.Y * 0.5f);
            var at = lb.ToWindow(draw.Position);
            var outline = draw.OutlinePixels * lb.Scale;
            if (outline > 0.25f && draw.OutlineColor.A > 0f)
            {
                // One draw of the grown field under the fill; copies around the text where the shader cannot.
                var outlineColor = ToNative(draw.OutlineColor);
                if (_fonts.BeginOutline(font, outline, size))
                {
                    DrawTextPro(font.Font, s, at, origin, draw.RotationDegrees, size, spacing, outlineColor);
                    _fonts.EndOutline();
                }
                else
                {
                    // Wider outlines need more copies to close the gaps between them: 2 pixels
                    // gets 8 copies 45 degrees apart, 3 pixels gets 16 at 22.5. The fill is drawn
                    // last and covers their middle.
                    var steps = outline > 2.5f ? 16 : 8;
                    for (var i = 0; i < steps; i++)
                    {
                        var a = i * MathF.Tau / steps;
                        var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline;
                        DrawTextPro(font.Font, s, at + offset, origin, draw.RotationDegrees, size, spacing, outlineColor);
                    }
                }
            }
            DrawTextPro(font.Font, s, at, origin, draw.RotationDegrees, size, spacing, ToNative(draw.Color));
        }
    }

    /// <summary>
    /// Works at the size given, without the letterbox's scale. Empty text has no width but keeps
    /// the line's height.
    /// </summary>
    public unsafe Vector2 MeasureUIText(ReadOnlySpan<char> text, FontAsset? font, float sizePixels)
    {
        if (text.IsEmpty || sizePixels <= 0f)
            return new Vector2(0f, sizePixels);
        var f = _fonts.Get(font);
        fixed (byte* bytes = Utf8(text))
            return MeasureTextEx(f.Font, (sbyte*)bytes, sizePixels, f.Spacing(sizePixels));
    }

    public void SetUIClip(in ScreenRect clip)
    {
        // Drawn batches must go out under the old clip before it changes.
        SetMode(Mode.None);
        var lb = Letterbox;
        var min = lb.ToWindow(clip.Min);
        var max = lb.ToWindow(clip.Max);
        var frame = WindowPixels();
        var x0 = Math.Max((int)MathF.Floor(min.X), frame.X);
        var y0 = Math.Max((int)MathF.Floor(min.Y), frame.Y);
        var x1 = Math.Min((int)MathF.Ceiling(max.X), frame.X + frame.W);
        var y1 = Math.Min((int)MathF.Ceiling(max.Y), frame.Y + frame.H);
        EndScissorMode();
        BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _uiClip = true;
    }

    public void ClearUIClip()
    {
        if (!_uiClip)
            return;
        SetMode(Mode.None);
        EndScissorMode();
        var frame = WindowPixels();
        BeginScissorMode(frame.X, frame.Y, frame.W, frame.H);
        _uiClip = false;
    }

    public void EndUI() => ClearUIClip();

    /// <summary>
    /// The result is valid until the next call, which overwrites it. Room is made for the worst
    /// case, 3 bytes for each char plus one extra: 100 chars need 303 and the zero, so a 256-byte
    /// buffer grows to 512.
    /// </summary>
    byte[] Utf8(ReadOnlySpan<char> text)
    {
        var need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < need)
            _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }
}
