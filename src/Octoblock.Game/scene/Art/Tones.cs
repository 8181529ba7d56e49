using Octoblock.Engine;

namespace Octoblock.Game.Scene;

/// <summary>Lighter and deeper tones of a colour, for gradients, bevels and facets.</summary>
internal static class Tones
{
    /// <summary>Towards white, keeping a little of the hue in the highlights.</summary>
    public static Color Lighten(Color c, float t)
    {
        var warm = new Color(1f, 1f, 0.97f, c.A);
        return Color.Lerp(c, warm, Math.Clamp(t, 0f, 1f)) with { A = c.A };
    }

    /// <summary>Darker and more saturated, leaning warm colours towards amber, so shadows stay rich instead of going grey or olive.</summary>
    public static Color Deepen(Color c, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var deep = new Color(c.R * c.R * 0.6f, c.G * c.G * 0.45f, c.B * c.B * 0.6f + 0.04f, c.A);
        return Color.Lerp(c, deep, t) with { A = c.A };
    }

    public static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
