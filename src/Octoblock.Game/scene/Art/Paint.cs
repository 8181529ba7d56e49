/*
 * Works out the colour of a fill at each point, in the same pixel coordinates as the shapes being
 * filled. The gradient paints turn a point into one position t and hand it to `Stops.Sample`,
 * which blends the neighbouring colour stops. `BevelPaint` instead asks its shape for the surface
 * normal and shades by the angle to the light. Settings are fixed at construction.
 */
using System.Runtime.CompilerServices;
using Octoblock.Engine;

namespace Octoblock.Game.Scene;

/// <summary>The colour a fill puts at each pixel (straight alpha).</summary>
internal abstract class Paint
{
    public abstract Color At(float x, float y);

    /// <summary>
    /// Lets a bare colour be passed where a paint is expected; each conversion allocates a new
    /// `SolidPaint`.
    /// </summary>
    public static implicit operator Paint(Color c) => new SolidPaint(c);
}

internal sealed class SolidPaint(Color color) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(float x, float y) => color;
}

/// <summary>Colour stops at positions 0..1, ascending.</summary>
internal readonly record struct ColorStop(float T, Color Color);

internal static class Stops
{
    /// <summary>
    /// Needs at least one stop, and ascending order, because the first stop at or beyond t ends the
    /// search. Positions outside the stops hold the end colours.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color Sample(ReadOnlySpan<ColorStop> stops, float t)
    {
        if (t <= stops[0].T)
            return stops[0].Color;
        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                var a = stops[i - 1];
                var b = stops[i];
                var span = b.T - a.T;
                // Earlier tests put t above a.T, so u is in (0, 1]: between stops 0.55 and 1, t =
                // 0.775 gives 0.5.
                var u = span <= 0 ? 1f : (t - a.T) / span;
                var ca = a.Color;
                var cb = b.Color;
                return new Color(ca.R + (cb.R - ca.R) * u, ca.G + (cb.G - ca.G) * u, ca.B + (cb.B - ca.B) * u, ca.A + (cb.A - ca.A) * u);
            }
        }
        return stops[^1].Color;
    }
}

internal sealed class LinearPaint : Paint
{
    readonly float _x0, _y0, _dx, _dy, _invLen2;
    readonly ColorStop[] _stops;

    public LinearPaint(float x0, float y0, float x1, float y1, params ColorStop[] stops)
    {
        _x0 = x0;
        _y0 = y0;
        _dx = x1 - x0;
        _dy = y1 - y0;
        // The floor avoids dividing by zero when both ends coincide; t is then 0 everywhere.
        _invLen2 = 1f / MathF.Max(_dx * _dx + _dy * _dy, 1e-6f);
        _stops = stops;
    }

    public static LinearPaint Vertical(float y0, float y1, Color top, Color bottom) =>
        new(0, y0, 0, y1, new ColorStop(0, top), new ColorStop(1, bottom));

    /// <summary>
    /// Projects the point onto the axis: from y = 10 to y = 30, y = 20 gives 10 * 20 / 400 = 0.5.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(float x, float y) =>
        Stops.Sample(_stops, ((x - _x0) * _dx + (y - _y0) * _dy) * _invLen2);
}

/// <summary>Radial gradient; <paramref name="ry"/> differs from <paramref name="rx"/> for an elliptical one.</summary>
internal sealed class RadialPaint(float cx, float cy, float rx, float ry, params ColorStop[] stops) : Paint
{
    public RadialPaint(float cx, float cy, float r, params ColorStop[] stops) : this(cx, cy, r, r, stops) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(float x, float y)
    {
        // Offsets are measured in radii, so t reaches 1 on the ellipse's edge.
        var u = (x - cx) / rx;
        var v = (y - cy) / ry;
        return Stops.Sample(stops, MathF.Sqrt(u * u + v * v));
    }
}

/// <summary>
/// Lights a shape's edge band by the direction it faces: edges facing the light take
/// <paramref name="lit"/>, edges facing away take <paramref name="shaded"/>.
/// </summary>
internal sealed class BevelPaint(Sdf shape, float lightX, float lightY, Color lit, Color mid, Color shaded) : Paint
{
    readonly float _lx = lightX / MathF.Sqrt(lightX * lightX + lightY * lightY);
    readonly float _ly = lightY / MathF.Sqrt(lightX * lightX + lightY * lightY);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(float x, float y)
    {
        var (nx, ny) = shape.Normal(x, y);
        // The outward normal facing the light (light comes from -light direction).
        var f = -(nx * _lx + ny * _ly);
        // The 1.15 gain reaches full colour before the edge squarely faces the light: with light
        // (0.55, 1), a top edge has f = 0.876 and is fully lit. A zero normal gives the mid
        // colour.
        return f >= 0 ? Color.Lerp(mid, lit, MathF.Min(f * 1.15f, 1f)) : Color.Lerp(mid, shaded, MathF.Min(-f * 1.15f, 1f));
    }
}

/// <summary>Any colour function, for one-off effects.</summary>
internal sealed class FuncPaint(Func<float, float, Color> at) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Color At(float x, float y) => at(x, y);
}
