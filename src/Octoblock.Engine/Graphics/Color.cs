/*
 * Holds a colour as four floats and converts it from hex text or bytes and back to bytes. Parsing
 * collects bytes and passes them to FromBytes, which scales them by 255. Arithmetic leaves
 * components unclamped; only the byte properties force them into range, through ToByte.
 */
namespace Octoblock.Engine;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex) =>
        TryParseHex(hex, out var c) ? c : throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA.");

    /// <summary>Exactly one '#' and six or eight hex digits; no spaces, signs or other prefixes.</summary>
    public static bool TryParseHex(string? hex, out Color color)
    {
        color = default;
        if (hex is null || hex.Length is not (7 or 9) || hex[0] != '#')
            return false;
        Span<byte> v = stackalloc byte[4];
        // Six-digit input never overwrites this slot, so its alpha stays opaque.
        v[3] = 255;
        // Length 7 gives three passes and 9 gives four, so v is never overrun.
        for (var i = 0; i < (hex.Length - 1) / 2; i++)
        {
            var hi = HexDigit(hex[1 + 2 * i]);
            var lo = HexDigit(hex[2 + 2 * i]);
            if (hi < 0 || lo < 0)
                return false;
            v[i] = (byte)(hi * 16 + lo);
        }
        color = FromBytes(v[0], v[1], v[2], v[3]);
        return true;
    }

    static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// t is not clamped: going from 0 to 1 with t = 1.5 yields 1.5.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// Clamping must precede the byte cast: 1.2 rounds to 306 and becomes 255, where a bare cast
    /// would wrap to 50.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
