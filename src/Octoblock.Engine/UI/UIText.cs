using System.Globalization;
using System.Numerics;

namespace Octoblock.Engine;

/// <summary>
/// One line of text in its rectangle, centred vertically and aligned horizontally. The characters
/// live in a buffer of the element's own, so a number that changes every frame is written into it
/// without making a string.
/// </summary>
public sealed class UIText : UIGraphic
{
    char[] _chars = new char[16];
    int _length;
    string? _cached = "";

    public FontAsset? Font { get; set; }

    /// <summary>Line height in logical pixels.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }

    /// <summary>A line wider than its rectangle is drawn smaller to fit, when set.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The element's rectangle takes the width of its line (so a layout group can place what follows it).</summary>
    public bool SizeToText { get; set; }

    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);

    /// <summary>The text; reading it after <see cref="SetNumber"/> makes a string once.</summary>
    public string Text
    {
        get => _cached ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _cached))
                return;
            SetChars(value);
            _cached = value;
        }
    }

    public void SetChars(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars))
            return;
        Ensure(text.Length);
        text.CopyTo(_chars);
        _length = text.Length;
        _cached = null;
    }

    /// <summary>The decimal form of <paramref name="value"/>, with an optional suffix ("3x").</summary>
    public void SetNumber(long value, ReadOnlySpan<char> suffix = default)
    {
        Span<char> buffer = stackalloc char[32];
        value.TryFormat(buffer, out var n, default, CultureInfo.InvariantCulture);
        suffix.CopyTo(buffer[n..]);
        SetChars(buffer[..(n + suffix.Length)]);
    }

    /// <summary>A float in its shortest round-trip text form (0.25).</summary>
    public void SetNumber(float value)
    {
        Span<char> buffer = stackalloc char[32];
        value.TryFormat(buffer, out var n, default, CultureInfo.InvariantCulture);
        SetChars(buffer[..n]);
    }

    void Ensure(int length)
    {
        if (_chars.Length < length)
            Array.Resize(ref _chars, Math.Max(length, _chars.Length * 2));
    }

    internal override void Draw(IRenderer target, in UIDrawContext context)
    {
        if (_length == 0)
            return;
        var color = Color.WithAlpha(Color.A * context.Alpha);
        if (color.A <= 0f)
            return;
        var r = context.Rect;
        var scale = MathF.Abs(context.Scale.Y);
        var size = FontSize * scale;
        if (size < 1f)
            return;
        if (ShrinkToFit && r.Width > 0f)
        {
            var w = target.MeasureUIText(Chars, Font ?? FontAsset.Default, size).X;
            if (w > r.Width)
                size *= r.Width / w;
        }
        var x = Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width,
            _ => r.X + r.Width * 0.5f,
        };
        var outline = OutlineColor.WithAlpha(OutlineColor.A * context.Alpha);
        var at = new Vector2(x, r.Y + r.Height * 0.5f);
        target.DrawUIText(new UITextDraw(Font ?? FontAsset.Default, at, size, color, Align, context.Rotation, outline, OutlineWidth * size / FontSize), Chars);
    }
}
