using System.Numerics;

namespace Octoblock.Engine;

public enum UIFillMethod
{
    Horizontal,
    Vertical,
}

public enum UIFillOrigin
{
    /// <summary>Left for a horizontal fill, bottom for a vertical one.</summary>
    Start,

    /// <summary>Right for a horizontal fill, top for a vertical one.</summary>
    End,
}

/// <summary>
/// A sprite stretched over its rectangle, optionally cut to a fill amount (a time bar, a progress
/// bar) or drawn nine-sliced so a panel keeps its corners at any size.
/// </summary>
public sealed class UIImage : UIGraphic
{
    float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>The part shown, 0 to 1, cut along <see cref="FillMethod"/> from <see cref="FillOrigin"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Filled { get; set; }
    public UIFillMethod FillMethod { get; set; } = UIFillMethod.Horizontal;
    public UIFillOrigin FillOrigin { get; set; } = UIFillOrigin.Start;

    /// <summary>Keeps the sprite's proportions inside the rectangle, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Border of the nine slices, in sprite pixels (left, top, right, bottom); zero draws the sprite
    /// stretched whole. The borders are drawn at <see cref="SliceScale"/> screen pixels per sprite pixel.
    /// </summary>
    public Vector4 SliceBorder { get; set; }

    public float SliceScale { get; set; } = 1f;

    internal override void Draw(IRenderer target, in UIDrawContext context)
    {
        var sprite = Sprite;
        var tint = Color.WithAlpha(Color.A * context.Alpha);
        if (sprite is null || tint.A <= 0f)
            return;
        var r = context.Rect;
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        if (PreserveAspect)
        {
            var k = MathF.Min(r.Width / sprite.Image.Width, r.Height / sprite.Image.Height);
            var w = sprite.Image.Width * k;
            var h = sprite.Image.Height * k;
            r = new ScreenRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        if (SliceBorder != Vector4.Zero && !Filled)
        {
            DrawSliced(target, sprite, r, tint);
            return;
        }
        var uv = UVRect.Full;
        if (Filled)
        {
            var f = _fillAmount;
            if (f <= 0f)
                return;
            if (FillMethod == UIFillMethod.Horizontal)
            {
                var w = r.Width * f;
                if (FillOrigin == UIFillOrigin.Start)
                {
                    uv = new UVRect(0f, 0f, f, 1f);
                    r = r with { Width = w };
                }
                else
                {
                    uv = new UVRect(1f - f, 0f, 1f, 1f);
                    r = new ScreenRect(r.X + r.Width - w, r.Y, w, r.Height);
                }
            }
            else
            {
                var h = r.Height * f;
                if (FillOrigin == UIFillOrigin.Start)
                {
                    uv = new UVRect(0f, 1f - f, 1f, 1f);
                    r = new ScreenRect(r.X, r.Y + r.Height - h, r.Width, h);
                }
                else
                {
                    uv = new UVRect(0f, 0f, 1f, f);
                    r = r with { Height = h };
                }
            }
        }
        target.DrawUISprite(new UISpriteDraw(sprite, r.Center, r.Size, context.Rotation, tint, uv));
    }

    void DrawSliced(IRenderer target, Sprite sprite, in ScreenRect r, Color tint)
    {
        var iw = (float)sprite.Image.Width;
        var ih = (float)sprite.Image.Height;
        var b = SliceBorder;
        // Borders shrink together when the rectangle is smaller than both of them.
        var k = SliceScale * MathF.Min(1f, MathF.Min(r.Width / MathF.Max(1f, (b.X + b.Z) * SliceScale), r.Height / MathF.Max(1f, (b.Y + b.W) * SliceScale)));
        Span<float> xs = [r.X, r.X + b.X * k, r.X + r.Width - b.Z * k, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + b.Y * k, r.Y + r.Height - b.W * k, r.Y + r.Height];
        Span<float> us = [0f, b.X / iw, 1f - b.Z / iw, 1f];
        Span<float> vs = [0f, b.Y / ih, 1f - b.W / ih, 1f];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var w = xs[i + 1] - xs[i];
                var h = ys[j + 1] - ys[j];
                if (w <= 0f || h <= 0f)
                    continue;
                var center = new Vector2(xs[i] + w * 0.5f, ys[j] + h * 0.5f);
                target.DrawUISprite(new UISpriteDraw(sprite, center, new Vector2(w, h), 0f, tint, new UVRect(us[i], vs[j], us[i + 1], vs[j + 1])));
            }
        }
    }
}
