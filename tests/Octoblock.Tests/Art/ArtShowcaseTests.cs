/*
 * Composes one showcase board from a full art set, writes it and a sheet of the pieces as PNG
 * files to look at, and checks the picture by measuring pixels. Both the art set and the board are
 * lazy statics, so the first test to need them pays for the build and the others read the same
 * image. The tests therefore only read the board and can run in any order. Pixel positions come
 * from the cell origins the composer itself reports.
 */
using Octoblock.Engine;
using Octoblock.Game.Dev;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;


namespace Octoblock.Tests.Art;

/// <summary>
/// Composes the board with every tile type and writes it as a PNG to look at
/// (bin/.../art-showcase/board.png; the path is printed).
/// </summary>
public sealed class ArtShowcaseTests(ITestOutputHelper output)
{
    const int Px = GameArt.DefaultCellPx;

    static readonly Lazy<ArtSet> Art = new(() => ArtSet.Build(Px));
    static readonly Lazy<Image> Board = new(() => ArtShowcase.ComposeBoard(Art.Value));

    static string OutputFolder()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "art-showcase");
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void The_board_showcase_is_written_and_shows_a_full_rich_picture()
    {
        var path = Path.Combine(OutputFolder(), "board.png");
        PngWriter.Write(Board.Value, path);
        output.WriteLine($"Board showcase: {path}");
        Console.WriteLine($"Board showcase: {path}");

        Assert.True(new FileInfo(path).Length > 10_000);
        var img = Board.Value;
        // The count of fully opaque pixels must equal the whole area, so a single see-through
        // pixel fails.
        Assert.Equal(img.Width * img.Height, ImageStats.CountAlpha(img, a => a == 255));
        Assert.True(ImageStats.DistinctColours(img) > 2000, "the picture is flat");
        Assert.Equal(14, ArtShowcase.BoardTypes().Count);
    }

    [Fact]
    public void Every_tile_on_the_board_shows_its_own_sprite()
    {
        var failures = new List<string>();
        for (var y = 0; y < GameArt.BoardCells; y++)
        {
            for (var x = 0; x < GameArt.BoardCells; x++)
            {
                var type = ArtShowcase.TypeAt(x, y);
                // The highlighted row is recoloured and the row above is partly under the held shape.
                if (type == TileType.Empty || y is ArtShowcase.HighlightRow or ArtShowcase.HighlightRow + 1)
                    continue;
                var (cx, cy) = ArtShowcase.CellOrigin(Px, x, y);
                // Compares only the middle half of the cell, from a quarter in to three quarters,
                // so rounded corners and gaps between tiles stay out of the measure.
                var d = PatchDifference(Board.Value, (int)cx + Px / 4, (int)cy + Px / 4, Art.Value.GetTileSprite(type), Px / 4, Px / 4, Px / 2);
                if (d > 6)
                    failures.Add($"({x}, {y}) {type}: {d:F1}");
            }
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void The_line_about_to_clear_glows()
    {
        // Between two tiles, the highlighted row is lit; the same gap in an ordinary full row is dark.
        var row = ArtShowcase.HighlightRow;
        var lit = GapLuminance(0, row);
        var plain = GapLuminance(0, row + 1);
        Assert.True(lit > plain + 0.15, $"gap luminance {lit:F2} in the highlighted row vs {plain:F2}");
    }

    [Fact]
    public void The_sheet_of_every_piece_is_written()
    {
        var sheet = ArtShowcase.ComposeSheet(Px);
        var path = Path.Combine(OutputFolder(), "sheet.png");
        PngWriter.Write(sheet, path);
        output.WriteLine($"Art sheet: {path}");
        Console.WriteLine($"Art sheet: {path}");
        Assert.True(ImageStats.DistinctColours(sheet) > 2000);
    }

    /// <summary>
    /// Mean luminance of the seam between cell x and cell x + 1 in row y.
    /// </summary>
    double GapLuminance(int x, int y)
    {
        var (cx, cy) = ArtShowcase.CellOrigin(Px, x, y);
        // First pixel column of the next cell; the loop samples it and the column before it, one
        // on each side of the seam.
        var gx = (int)(cx + Px);
        double sum = 0;
        var n = 0;
        // Keeps to the middle third of the height, away from the corners where four tiles meet.
        for (var yy = (int)cy + Px / 3; yy < (int)cy + 2 * Px / 3; yy++)
        {
            for (var xx = gx - 1; xx <= gx; xx++)
            {
                sum += Tones.Luminance(Board.Value.GetPixel(xx, yy));
                n++;
            }
        }
        return sum / n;
    }

    static double PatchDifference(Image a, int ax, int ay, Image b, int bx, int by, int size)
    {
        double sum = 0;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = a.GetPixel(ax + x, ay + y);
                var q = b.GetPixel(bx + x, by + y);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }
        }
        // Averages over pixels and three channels, then scales to 0..255: a difference of 0.02 in
        // each channel gives 5.1, just within the limit of 6.
        return sum / (size * size * 3) * 255;
    }
}
