/*
 * Measures the generated art instead of comparing it with stored pictures: tiles must differ
 * enough from each other, edges must be smooth but sharp, tinted pieces must be white, and sizes
 * must follow the cell size. Most tests read one lazily built art set at the default cell size and
 * must leave its images unchanged. The tests of scaling and sizes draw their own art. Differences
 * are on a 0..255 scale, and several tests gather failures in a list so that one run names every
 * offender.
 */
using Octoblock.Engine;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;

namespace Octoblock.Tests.Art;

public sealed class TileArtTests
{
    const int Px = GameArt.DefaultCellPx;

    static readonly Lazy<ArtSet> Art = new(() => ArtSet.Build(Px));

    /// <summary>
    /// Tile values 8 to 13 are the gems and 0 to 7 the plain colours; the loops below rely on this
    /// numbering.
    /// </summary>
    public static TheoryData<TileType> Gems => [.. Enumerable.Range(8, 6).Select(i => (TileType)i)];

    [Fact]
    public void Every_pair_of_tile_types_looks_different()
    {
        var failures = new List<string>();
        // Starting j after i visits each pair once and leaves out a tile against itself.
        for (var i = 0; i < TilePalette.TypeCount; i++)
        {
            for (var j = i + 1; j < TilePalette.TypeCount; j++)
            {
                var d = ImageStats.MeanDifference(Art.Value.TileSprites[i], Art.Value.TileSprites[j]);
                if (d < 12)
                    failures.Add($"{(TileType)i} vs {(TileType)j}: {d:F1}");
            }
        }
        Assert.Empty(failures);
    }

    [Theory]
    [MemberData(nameof(Gems))]
    public void A_gem_is_unmistakable_from_the_plain_tile_of_its_colour(TileType gem)
    {
        // A gem must stand further from its own colour's plain tile than the two closest plain colours stand apart.
        var closestPlain = double.MaxValue;
        // Finds the smallest difference among the 28 pairs of plain tiles, which becomes the
        // yardstick for the gem.
        for (var i = 0; i < 8; i++)
        {
            for (var j = i + 1; j < 8; j++)
                closestPlain = Math.Min(closestPlain, ImageStats.MeanDifference(Art.Value.TileSprites[i], Art.Value.TileSprites[j]));
        }
        var plain = Art.Value.GetTileSprite(TileTypes.ColorOf(gem));
        var jewel = Art.Value.GetTileSprite(gem);
        var d = ImageStats.MeanDifference(plain, jewel);
        // The limit moves with the palette: if the closest plain pair differs by 20, the gem must
        // differ from its plain tile by more than 26.
        Assert.True(d > 1.3 * closestPlain, $"{gem} differs from its plain tile by {d:F1}, closest plain pair {closestPlain:F1}");
        // And in light and shade alone, for players who cannot rely on colour.
        Assert.True(ImageStats.MeanLumaDifference(plain, jewel) > 20, $"{gem} has the light pattern of a plain tile");
    }

    [Fact]
    public void Gem_kinds_are_told_apart_by_their_cut_alone()
    {
        // Silhouettes of the jewels, rasterised as masks: no two kinds may overlap almost entirely.
        const int size = 96;
        var masks = new Dictionary<TileType, bool[]>();
        foreach (var gem in Enumerable.Range(8, 6).Select(i => (TileType)i))
        {
            // Scales the outline by 96 x 0.45 = 43.2 pixels about the centre at 48, so a point at
            // (1, 0) lands at x = 91.2, inside the mask.
            var poly = new PolygonSdf([.. GemCuts.For(gem).Outline.Select(p => (size / 2 + p.X * size * 0.45f, size / 2 + p.Y * size * 0.45f))]);
            var mask = new bool[size * size];
            for (var y = 0; y < size; y++)
            {
                // Each pixel is tested at its centre; a negative distance means inside the
                // outline.
                for (var x = 0; x < size; x++)
                    mask[y * size + x] = poly.Distance(x + 0.5f, y + 0.5f) < 0;
            }
            masks[gem] = mask;
        }
        var failures = new List<string>();
        foreach (var (a, ma) in masks)
        {
            foreach (var (b, mb) in masks)
            {
                // Takes each pair once and skips a gem against itself, which would overlap fully
                // and always fail.
                if (a >= b)
                    continue;
                int inter = 0, union = 0;
                for (var i = 0; i < ma.Length; i++)
                {
                    inter += ma[i] && mb[i] ? 1 : 0;
                    union += ma[i] || mb[i] ? 1 : 0;
                }
                // Shared area over joint area. Two masks of 4,000 pixels that share 3,700 have a
                // union of 4,300 and score 0.86, which is too alike.
                var iou = (double)inter / union;
                if (iou > 0.85)
                    failures.Add($"{a} and {b} overlap {iou:P0}");
            }
        }
        Assert.Empty(failures);
    }

    public static TheoryData<string> EdgedPieces => ["face", "gem", "outline", "empty", "panel", "icon"];

    static Image Piece(string name) => name switch
    {
        "face" => Art.Value.GetTileSprite(TileType.Red),
        "gem" => Art.Value.GetTileSprite(TileType.Gem_Blue),
        "outline" => Art.Value.TileOutline,
        "empty" => Art.Value.EmptyCell,
        "panel" => Art.Value.BoardPanel,
        "icon" => Art.Value.WindowIcon,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(EdgedPieces))]
    public void Rounded_corners_are_anti_aliased_and_crisp(string name)
    {
        var img = Piece(name);
        Assert.Equal(0, ImageStats.Alpha(img, 0, 0));
        // In the corner, partly covered pixels must exist (smooth) and each must sit within two
        // pixels of a clear one (sharp: a one-pixel ramp, not a blur).
        var r = Math.Min(img.Width, img.Height) / 4;
        var partial = 0;
        for (var y = 0; y < r; y++)
        {
            for (var x = 0; x < r; x++)
            {
                // Alpha up to 8 counts as clear and from 247 as solid, so faint rounding at either
                // end is not taken for an edge pixel.
                if (ImageStats.Alpha(img, x, y) is <= 8 or >= 247)
                    continue;
                partial++;
                var nearClear = false;
                for (var dy = -2; dy <= 2 && !nearClear; dy++)
                {
                    for (var dx = -2; dx <= 2 && !nearClear; dx++)
                    {
                        int xx = x + dx, yy = y + dy;
                        // Beyond the image counts as clear, and that test must come first so that
                        // no negative index is read. The far sides need no check, since x and y
                        // stay within the first quarter.
                        nearClear = xx < 0 || yy < 0 || ImageStats.Alpha(img, xx, yy) <= 8;
                    }
                }
                Assert.True(nearClear, $"soft pixel at ({x}, {y}) is far inside the edge: the edge is blurred");
            }
        }
        // Without a minimum, a corner with a hard staircase and no partly covered pixels would
        // pass the loop untested.
        Assert.True(partial >= 10, $"only {partial} partly covered pixels round the corner");
    }

    public static TheoryData<string> TintedPieces => ["outline", "highlight", "flash", "sparkle", "soft"];

    [Theory]
    [MemberData(nameof(TintedPieces))]
    public void Pieces_the_game_tints_are_pure_white(string name)
    {
        var img = name switch
        {
            "outline" => Art.Value.TileOutline,
            "highlight" => Art.Value.LineHighlight,
            "flash" => Art.Value.LineFlash,
            "sparkle" => Art.Value.Sparkle,
            _ => Art.Value.SoftParticle,
        };
        var p = img.Pixels;
        var visible = 0;
        for (var i = 0; i < p.Length; i += 4)
        {
            // The colour of a fully clear pixel does not show, so only pixels with some alpha must
            // be white.
            if (p[i + 3] == 0)
                continue;
            visible++;
            Assert.True(p[i] >= 250 && p[i + 1] >= 250 && p[i + 2] >= 250, $"{name} has a coloured pixel at {i / 4}");
        }
        // More than one pixel in twenty must be visible, for example over 819 of 16,384 in a 128 x
        // 128 image; an empty image would otherwise pass.
        Assert.True(visible > p.Length / 4 / 20, $"{name} is nearly empty");
    }

    [Fact]
    public void Hidden_pixels_carry_the_edge_colour_so_filtering_adds_no_dark_fringe()
    {
        // What the GPU does with straight alpha: mix the colours of a clear pixel and its visible neighbour.
        var img = Art.Value.GetTileSprite(TileType.Yellow);
        var worst = 0.0;
        for (var y = 0; y < img.Height; y++)
        {
            for (var x = 1; x < img.Width; x++)
            {
                var a = img.GetPixel(x - 1, y);
                var b = img.GetPixel(x, y);
                // Only a pair with exactly one clear pixel lies on the silhouette; all other
                // neighbours are skipped.
                if ((a.A == 0) == (b.A == 0))
                    continue;
                var seen = a.A > 0 ? a : b;
                var mixed = Color.Lerp(a, b, 0.5f);
                // Keeps the largest loss of light. A black hidden pixel would halve the visible
                // colour in the mix, while one carrying the edge colour changes almost nothing.
                worst = Math.Max(worst, Tones.Luminance(seen) - Tones.Luminance(mixed));
            }
        }
        Assert.True(worst < 0.08, $"filtering darkens the edge by {worst:F2}");
    }

    [Theory]
    [InlineData(TileType.Green)]
    [InlineData(TileType.Gem_Red)]
    public void Art_drawn_small_matches_art_drawn_large_and_scaled_down(TileType type)
    {
        // Geometry is in cells, so 64 px art must be the 128 px art at half size, not a different drawing.
        var small = GameArt.TileSprite(type, 64);
        // Averages each 2 x 2 block weighted by alpha, so clear pixels do not darken the reference
        // at the edges.
        var reference = ImageStats.Downsample(GameArt.TileSprite(type, 128), 2);
        Assert.True(ImageStats.MeanDifference(small, reference) < 4, "the two sizes differ in drawing");
    }

    public static TheoryData<int> CellSizes => [8, 17, 64, 128, 200];

    [Theory]
    [MemberData(nameof(CellSizes))]
    public void Every_piece_has_its_size_in_cells_at_any_cell_size(int px)
    {
        // A new set is built for each size, because the shared one exists only at the default
        // size.
        var art = ArtSet.Build(px);
        // A half rounds to the nearest even number, so 0.5 cells at 17 pixels is 8.5 and becomes
        // 8. Sizes in the art code must round the same way to match.
        int Cells(float c) => (int)MathF.Round(c * px);
        Assert.All(art.TileSprites, s => Assert.Equal((px, px), (s.Width, s.Height)));
        Assert.Equal((Cells(GameArt.BoardPanelCells), Cells(GameArt.BoardPanelCells)), (art.BoardPanel.Width, art.BoardPanel.Height));
        Assert.Equal((Cells(GameArt.ShadowCells), Cells(GameArt.ShadowCells)), (art.TileShadow.Width, art.TileShadow.Height));
        Assert.Equal((Cells(GameArt.BoardCells), px), (art.LineFlash.Width, art.LineFlash.Height));
        Assert.Equal((Cells(GameArt.TrayWidthCells), Cells(GameArt.TrayHeightCells)), (art.TrayBacking.Width, art.TrayBacking.Height));
        Assert.Equal((Cells(GameArt.ComboBadgeWidthCells), Cells(GameArt.ComboBadgeHeightCells)), (art.ComboBadge.Width, art.ComboBadge.Height));
        // The window icon has a fixed size in pixels, whatever the cell size.
        Assert.Equal((GameArt.IconPx, GameArt.IconPx), (art.WindowIcon.Width, art.WindowIcon.Height));
        // Even at the smallest size every tile still shows up.
        Assert.All(art.TileSprites, s => Assert.True(ImageStats.CountAlpha(s, a => a == 255) > px * px / 3));
    }

    [Fact]
    public void Asking_for_art_that_does_not_exist_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.TileFace(TileType.Gem_Red, Px));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.GemFace(TileType.Red, Px));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.TileSprite(TileType.Empty, Px));
        // One past the last gem, 13, so a cast from a bad number is refused as well.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.TileSprite((TileType)14, Px));
        // A cell of 4 pixels is too small to draw, whereas 8, the smallest size tested above, must
        // work.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameArt.TileOutline(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => Art.Value.GetTileSprite(TileType.Empty));
    }
}
