using Octoblock.Game.Model;
using Octoblock.Game.Scene;

namespace Octoblock.Benchmarks;

/// <summary>Start-up cost of drawing the game's art at the size the desktop renders it.</summary>
[MemoryDiagnoser]
public class ArtBenchmarks
{
    [Params(GameArt.DefaultCellPx)]
    public int CellPx { get; set; }

    /// <summary>
    /// Returning the result hands it to BenchmarkDotNet, which keeps the drawing from being
    /// optimised away.
    /// </summary>
    [Benchmark(Description = "every piece (ArtSet.Build)")]
    public ArtSet BuildAll() => ArtSet.Build(CellPx);

    [Benchmark(Description = "board panel")]
    public Image BoardPanel() => GameArt.BoardPanel(CellPx);

    [Benchmark(Description = "plain tile face")]
    public Image TileFace() => GameArt.TileFace(TileType.Blue, CellPx);

    [Benchmark(Description = "gem face")]
    public Image GemFace() => GameArt.GemFace(TileType.Gem_Purple, CellPx);
}
