using Octoblock.Game.Generation;
using Octoblock.Game.Shapes;
using Octoblock.Game.Trials;
using Octoblock.Tests.Generation;

namespace Octoblock.Benchmarks;

/// <summary>
/// Tray choice on a fixed corpus of mid-game boards (30 to 70% full, taken from seeded simulated
/// games), and building the pattern tables.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GenerationBenchmarks
{
    public const int CorpusSize = 256;

    readonly Table[] _boards = new Table[CorpusSize];
    readonly int[] _scores = new int[CorpusSize];
    readonly ReferenceGenerator.Board[] _plainBoards = new ReferenceGenerator.Board[CorpusSize];
    readonly ReferenceGenerator _reference = new(ShapeTemplates.All, ShapeTemplates.NotLongSortedBySize);
    ShapeAlgorithmConfig _config = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchFixture.QuietProcess();
        var config = _config = ShapeAlgorithmConfigFiles.Load(ShapeAlgorithmConfigFiles.ClassicTarget2, ShapeTemplates.All);
        var sim = new ClassicGameSimulator(config, 2000);
        var n = 0;
        sim.TrayRequested = (table, score) =>
        {
            var f = table.GetPercentageOfFilledTiles();
            if (n < CorpusSize && f >= 0.3f && f <= 0.7f)
            {
                _boards[n] = table.Clone();
                _scores[n] = score;
                n++;
            }
        };
        for (var seed = 1; n < CorpusSize; seed++)
            sim.Play(seed);
        sim.TrayRequested = null;
        // The scene game's generator, as the controller sets it up when a mode is chosen.
        ShapeSetAlgorithm.Context = ShapeGenerationContext.Default(config);
        ShapeSetAlgorithm.InitPart3x3Lists();
        for (var i = 0; i < CorpusSize; i++)
            _plainBoards[i] = ReferenceGenerator.Board.FromTable(_boards[i]);
        Rng.Seed(1);
    }

    /// <summary>The same boards through the plain reading of the rules (bool arrays, lists, the framework's sort): the yardstick.</summary>
    [Benchmark(OperationsPerInvoke = CorpusSize)]
    public int GetBestShapesForTable_PlainReading()
    {
        var sum = 0;
        for (var i = 0; i < CorpusSize; i++)
            sum += (int)_reference.GetBestShapes(_plainBoards[i], _config, _scores[i])[0];
        return sum;
    }

    [Benchmark(OperationsPerInvoke = CorpusSize)]
    public int GetBestShapesForTable()
    {
        var sum = 0;
        for (var i = 0; i < CorpusSize; i++)
        {
            var table = _boards[i];
            sum += (int)ShapeSetAlgorithm.GetBestShapesForTable(ref table, _scores[i])[0];
        }
        return sum;
    }

    [Benchmark]
    public void InitPart3x3Lists() => ShapeSetAlgorithm.InitPart3x3Lists();
}

/// <summary>Whole simulated classic games: placements per second and games per second, trays included.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class GenerationSimulationBenchmarks
{
    public const int Placements = 20_000;
    public const int Games = 50;

    ClassicGameSimulator _sim = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchFixture.QuietProcess();
        var config = ShapeAlgorithmConfigFiles.Load(ShapeAlgorithmConfigFiles.ClassicTarget2, ShapeTemplates.All);
        _sim = new ClassicGameSimulator(config, 2000);
    }

    /// <summary>Time per placement: 20,000 placements over successive seeded games.</summary>
    [Benchmark(OperationsPerInvoke = Placements)]
    public int Placement() => _sim.PlayPlacements(1, Placements);

    /// <summary>Time per game: 50 seeded games played to their end.</summary>
    [Benchmark(OperationsPerInvoke = Games)]
    public int Game()
    {
        var score = 0;
        for (var seed = 1; seed <= Games; seed++)
            score += _sim.Play(seed).Score;
        return score;
    }
}
