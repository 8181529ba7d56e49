using Octoblock.Game.Model;
using Octoblock.Game.Shapes;
using Octoblock.Game.Trials;

namespace Octoblock.Benchmarks;

/// <summary>
/// The hint's move: the bot's choice on the main thread when H is pressed, on a fixed corpus of boards
/// 30 to 70% full with trays of three kinds, and on the empty board (the most places to try).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HintBenchmarks
{
    public const int CorpusSize = 256;

    readonly ulong[] _boards = new ulong[CorpusSize];
    readonly ShapeName[] _trays = new ShapeName[CorpusSize * 3];
    readonly bool[] _present = [true, true, true];

    [GlobalSetup]
    public void Setup()
    {
        BenchFixture.QuietProcess();
        var random = new Random(11);
        for (var i = 0; i < CorpusSize; i++)
        {
            var fill = 0.3 + 0.4 * random.NextDouble();
            ulong board = 0;
            for (var bit = 0; bit < 64; bit++)
                if (random.NextDouble() < fill)
                    board |= 1UL << bit;
            _boards[i] = board;
            for (var k = 0; k < 3; k++)
                _trays[i * 3 + k] = (ShapeName)random.Next(ShapeCatalogue.KindCount);
        }
    }

    [Benchmark(OperationsPerInvoke = CorpusSize)]
    public int Choose_MidGame()
    {
        var sum = 0;
        for (var i = 0; i < CorpusSize; i++)
            if (GreedyBot.Choose(_boards[i], _trays.AsSpan(i * 3, 3), _present) is { } move)
                sum += move.X + move.Slot;
        return sum;
    }

    [Benchmark]
    public int Choose_EmptyBoard() =>
        GreedyBot.Choose(0UL, [ShapeName.Sq2x2, ShapeName.Line3_H, ShapeName.BigL_BL], _present) is { } move ? move.X : -1;
}
