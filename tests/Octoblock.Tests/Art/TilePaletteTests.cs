/*
 * Tests the tile colours by measuring them: luminance, perceived distance and contrast are
 * computed from whatever the palette returns, so a colour may change as long as the limits still
 * hold. The loops reach tile types by number and read static members, so no scene is set up. The
 * helpers at the end form a chain: Linear undoes the sRGB curve, Seen applies a colour-vision
 * matrix, and Lab gives coordinates whose distance is compared. Contrast goes from Linear through
 * RelativeLuminance instead.
 */
using Octoblock.Engine;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;

namespace Octoblock.Tests.Art;

public sealed class TilePaletteTests
{
    /// <summary>
    /// Types are made by casting 0 to 13, so their numbers must run without gaps and in the
    /// palette's order: entry i of Faces belongs to the type numbered i.
    /// </summary>
    [Fact]
    public void Every_tile_type_has_a_face_outline_and_shine()
    {
        Assert.Equal(14, TilePalette.Faces.Count);
        Assert.Equal(14, TilePalette.Outlines.Count);
        Assert.Equal(14, TilePalette.Shines.Count);
        for (var i = 0; i < 14; i++)
        {
            var c = TilePalette.Get((TileType)i);
            Assert.Equal(c.Face, TilePalette.Faces[i]);
            Assert.Equal(1f, c.Face.A);
            Assert.Equal(1f, c.Outline.A);
            Assert.Equal(1f, c.Shine.A);
        }
    }

    [Theory]
    [InlineData(TileType.Gem_Orange, TileType.Orange)]
    [InlineData(TileType.Gem_Purple, TileType.Purple)]
    [InlineData(TileType.Gem_Red, TileType.Red)]
    [InlineData(TileType.Gem_Green, TileType.Green)]
    [InlineData(TileType.Gem_Blue, TileType.Blue)]
    [InlineData(TileType.Gem_Yellow, TileType.Yellow)]
    public void A_gem_takes_the_colours_of_its_plain_colour(TileType gem, TileType plain)
    {
        Assert.Equal(plain, TileTypes.ColorOf(gem));
        // Compares the whole colour set, so a gem with the right face but another outline or shine
        // fails too.
        Assert.Equal(TilePalette.Get(plain), TilePalette.Get(gem));
        Assert.True(TileTypes.IsGem(gem));
        Assert.False(TileTypes.IsGem(plain));
    }

    [Fact]
    public void Outlines_are_darker_and_shines_lighter_than_the_face()
    {
        for (var i = 0; i < 14; i++)
        {
            var c = TilePalette.Get((TileType)i);
            // The outline needs a margin of a fifth: for a face luminance of 0.5 it must stay
            // below 0.4, while the shine only has to exceed 0.5.
            Assert.True(Tones.Luminance(c.Outline) < Tones.Luminance(c.Face) * 0.8f, $"{(TileType)i} outline");
            Assert.True(Tones.Luminance(c.Shine) > Tones.Luminance(c.Face), $"{(TileType)i} shine");
        }
    }

    // Colour-vision deficiency simulations (Machado, Oliveira and Fernandes 2009, full severity), on linear RGB.
    static readonly double[][,] Deficiencies =
    [
        new double[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        new double[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        new double[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    ];

    /// <summary>
    /// Measures 28 pairs (7 + 6 + ... + 1). The loops stop at eight because a gem repeats a plain
    /// colour's face and would measure 0 against it. Close pairs are collected first, so one run
    /// names them together.
    /// </summary>
    [Theory]
    [InlineData(-1, 25.0)] // normal vision
    [InlineData(0, 12.0)] // deuteranopia
    [InlineData(1, 12.0)] // protanopia
    [InlineData(2, 12.0)] // tritanopia
    public void The_eight_colours_stay_apart(int deficiency, double minDeltaE)
    {
        var failures = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            for (var j = i + 1; j < 8; j++)
            {
                var a = Lab(Seen(TilePalette.Faces[i], deficiency));
                var b = Lab(Seen(TilePalette.Faces[j], deficiency));
                var d = Math.Sqrt(Math.Pow(a.L - b.L, 2) + Math.Pow(a.A - b.A, 2) + Math.Pow(a.B - b.B, 2));
                if (d < minDeltaE)
                    failures.Add($"{(TileType)i} vs {(TileType)j}: {d:F1}");
            }
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Tiles_and_text_stand_out_from_the_board()
    {
        for (var i = 0; i < 8; i++)
            Assert.True(Contrast(TilePalette.Faces[i], TilePalette.EmptyCell) >= 2.5, $"{(TileType)i} on an empty cell");
        Assert.True(Contrast(TilePalette.Text, TilePalette.BackgroundTop) >= 7);
        Assert.True(Contrast(TilePalette.TextDim, TilePalette.BackgroundTop) >= 4.5);
        Assert.True(Contrast(TilePalette.Accent, TilePalette.BackgroundTop) >= 4.5);
    }

    /// <summary>
    /// 14 is the first number past the types the palette covers, so an off-by-one in a range check
    /// shows here.
    /// </summary>
    [Theory]
    [InlineData(TileType.Empty)]
    [InlineData((TileType)14)]
    public void Types_without_a_tile_have_no_colours(TileType type)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TilePalette.Get(type));
        Assert.Throws<ArgumentOutOfRangeException>(() => TilePalette.GetShineColor(type));
        Assert.Throws<ArgumentOutOfRangeException>(() => TileTypes.ColorOf(type));
    }

    /// <summary>
    /// Takes an sRGB channel from 0 to 1: 0.5 becomes about 0.214. The two branches meet near
    /// 0.0031, so there is no jump between them.
    /// </summary>
    static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    static double RelativeLuminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>
    /// The larger luminance goes on top, so argument order does not matter. Equal colours give 1,
    /// white on black 1.05 / 0.05 = 21.
    /// </summary>
    static double Contrast(Color a, Color b)
    {
        var la = RelativeLuminance(a);
        var lb = RelativeLuminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// A negative index skips the matrices. The clamp is needed because their rows hold negative
    /// weights: pure blue through matrix 0 gives red -0.228, which becomes 0.
    /// </summary>
    static (double R, double G, double B) Seen(Color c, int deficiency)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        if (deficiency < 0)
            return (r, g, b);
        var m = Deficiencies[deficiency];
        return (Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, 0, 1),
            Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, 0, 1),
            Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b, 0, 1));
    }

    // CIE L*a*b* (D65) from linear RGB.
    static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        var x = (0.4124 * c.R + 0.3576 * c.G + 0.1805 * c.B) / 0.95047;
        var y = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
        var z = (0.0193 * c.R + 0.1192 * c.G + 0.9505 * c.B) / 1.08883;
        // The straight line replaces the cube root near zero, where the root is too steep. White
        // gives F = 1 and L = 100; black gives 16/116 and L = 0.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
