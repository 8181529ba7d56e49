/*
 * Holds the finished images for one cell size; the private constructor leaves Build as the way to
 * get one. Build lays out a single job list, tile faces first and the other pieces after them,
 * passes it to ArtCache.Run and picks the results out by the same positions. GetTileSprite then
 * finds a face by its type's number.
 */
using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Scene;

/// <summary>Every piece of generated art at one cell size, made once at start-up.</summary>
public sealed class ArtSet
{
    ArtSet(int cellPx, Image[] tileSprites)
    {
        CellPx = cellPx;
        TileSprites = tileSprites;
    }

    public int CellPx { get; }

    /// <summary>Face sprite per tile type value 0..13.</summary>
    public IReadOnlyList<Image> TileSprites { get; }

    public required Image TileOutline { get; init; }
    public required Image TileShadow { get; init; }
    public required Image BoardPanel { get; init; }
    public required Image EmptyCell { get; init; }
    public required Image LineHighlight { get; init; }
    public required Image LineFlash { get; init; }
    public required Image Sparkle { get; init; }
    public required Image SoftParticle { get; init; }
    public required Image TrayBacking { get; init; }
    public required Image ComboBadge { get; init; }
    public required Image WindowIcon { get; init; }
    public required Image NoticePanel { get; init; }

    public Image GetTileSprite(TileType type)
    {
        var i = (int)type;
        // The enum value is used directly as the index, so a value cast from outside the range is
        // refused here by name.
        if (i is < 0 or >= TilePalette.TypeCount)
            throw new ArgumentOutOfRangeException(nameof(type), type, "No sprite for this tile type.");
        return TileSprites[i];
    }

    /// <summary>
    /// Draws everything at <paramref name="cellPx"/> pixels per cell; particles are half a cell.
    /// The pieces are independent, so they are drawn side by side on the thread pool.
    /// </summary>
    public static ArtSet Build(int cellPx = GameArt.DefaultCellPx)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cellPx, 8);
        // Half a cell, but never under 8 pixels: a cell of 48 gives 24, a cell of 10 gives 8.
        var particlePx = Math.Max(8, cellPx / 2);
        // Must equal the number of jobs set after the tiles: a smaller number overruns the array,
        // a larger one leaves a null job to be called.
        const int pieces = 12;
        var jobs = new Func<Image>[TilePalette.TypeCount + pieces];
        for (var i = 0; i < TilePalette.TypeCount; i++)
        {
            // A fresh local for each pass: the jobs run after the loop, and a lambda capturing i
            // itself would see its final value.
            var type = (TileType)i;
            jobs[i] = () => GameArt.TileSprite(type, cellPx);
        }
        var n = TilePalette.TypeCount;
        // The board panel is the largest piece: start it first.
        jobs[n] = () => GameArt.BoardPanel(cellPx);
        jobs[n + 1] = () => GameArt.TrayBacking(cellPx);
        jobs[n + 2] = () => GameArt.LineFlash(cellPx);
        // Takes no cell size, unlike its neighbours, so the icon is drawn the same way for every
        // set.
        jobs[n + 3] = GameArt.WindowIcon;
        jobs[n + 4] = () => GameArt.ComboBadge(cellPx);
        jobs[n + 5] = () => GameArt.TileOutline(cellPx);
        jobs[n + 6] = () => GameArt.TileShadow(cellPx);
        jobs[n + 7] = () => GameArt.EmptyCell(cellPx);
        jobs[n + 8] = () => GameArt.LineHighlight(cellPx);
        jobs[n + 9] = () => GameArt.Sparkle(particlePx);
        jobs[n + 10] = () => GameArt.SoftParticle(particlePx);
        jobs[n + 11] = () => GameArt.Panel(GameArt.NoticePanelWidthCells, GameArt.NoticePanelHeightCells, cellPx);
        // Results come back in job order whichever finishes first, so each offset from n below
        // must match the one its job was given above. The cell size in the set name keeps sets of
        // different sizes from sharing cached pictures.
        var done = ArtCache.Run($"set {cellPx}", jobs);
        return new ArtSet(cellPx, done[..n])
        {
            BoardPanel = done[n],
            TrayBacking = done[n + 1],
            LineFlash = done[n + 2],
            WindowIcon = done[n + 3],
            ComboBadge = done[n + 4],
            TileOutline = done[n + 5],
            TileShadow = done[n + 6],
            EmptyCell = done[n + 7],
            LineHighlight = done[n + 8],
            Sparkle = done[n + 9],
            NoticePanel = done[n + 11],
            SoftParticle = done[n + 10],
        };
    }
}
