using System.Numerics;
using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;

namespace Octoblock.Game.Trials;

/// <summary>The outcome of one simulated classic game.</summary>
public readonly record struct SimulatedGame(
    int Seed,
    int Score,
    int Placements,
    int LinesCleared,
    int Trays,
    bool Capped,
    int TraysSearched,
    int TraysWithBestFitting,
    int TraysWithUrgent,
    int TraysWithBad);

/// <summary>
/// Plays classic games without a scene: the real generator picks every tray, <see cref="GreedyBot"/>
/// places the shapes, and <see cref="LineClearRules"/> clears lines, scores and keeps the combo, as on
/// the board. No revives: a game ends when nothing in the tray fits, or at the placement cap.
/// Each simulator has its own generator state and random stream and touches no other state, so
/// simulators on different threads play side by side; one simulator is for one thread at a time.
/// </summary>
public sealed class ClassicGameSimulator
{
    readonly ShapeGeneratorState _generator;
    readonly Table _table = new();
    readonly List<ShapeName> _kinds = new(3);
    readonly ShapeName[] _tray = new ShapeName[3];
    readonly bool[] _present = new bool[3];

    public ClassicGameSimulator(ShapeAlgorithmConfig config, int maxPlacements)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPlacements, 1);
        _generator = ShapeGeneratorState.ForSeed(ShapeGenerationContext.Default(config), 0);
        MaxPlacements = maxPlacements;
    }

    public int MaxPlacements { get; }

    /// <summary>Called with the table and score whenever a tray is about to be chosen (for collecting boards).</summary>
    public Action<Table, int>? TrayRequested { get; set; }

    /// <summary>Plays one game from an empty board; the same seed always plays the same game.</summary>
    public SimulatedGame Play(int seed) => Play(seed, MaxPlacements);

    /// <summary>Plays games from <paramref name="firstSeed"/> on until exactly <paramref name="placements"/> placements are made; returns the games started.</summary>
    public int PlayPlacements(int firstSeed, int placements)
    {
        var games = 0;
        while (placements > 0)
        {
            placements -= Play(firstSeed + games, placements).Placements;
            games++;
        }
        return games;
    }

    SimulatedGame Play(int seed, int maxPlacements)
    {
        var generator = _generator;
        generator.Reseed(seed);
        ulong board = 0;
        var score = 0;
        var combo = new ComboCounter();
        int placements = 0, lines = 0, trays = 0, searched = 0, withBest = 0, withUrgent = 0, withBad = 0;
        var left = 0;
        var capped = false;
        while (true)
        {
            if (left == 0)
            {
                // The controller copies the board into its table before asking for a tray.
                var table = _table;
                table.Cells = board;
                TrayRequested?.Invoke(table, score);
                var kinds = _kinds;
                generator.GetBestShapesForTable(board, score, kinds);
                var report = generator.LastTrayReport;
                trays++;
                if (report.SearchRan) searched++;
                if (report.BestFittingShapes > 0) withBest++;
                if (report.UrgentShapes > 0) withUrgent++;
                if (report.BadShapes > 0) withBad++;
                for (var i = 0; i < 3; i++)
                {
                    _tray[i] = kinds[i];
                    _present[i] = true;
                }
                left = 3;
            }

            var move = GreedyBot.Choose(board, _tray, _present);
            if (move is not { } m)
                break;
            if (placements >= maxPlacements)
            {
                capped = true;
                break;
            }

            var kind = _tray[m.Slot];
            var footprint = GreedyBot.Footprint(kind);
            board |= footprint << (m.X + 8 * m.Y);
            score += BitOperations.PopCount(footprint);
            var clear = LineClearRules.ResolveClassicPlacement(ref board, ref combo);
            score += clear.LineScore;
            lines += clear.Lines;
            placements++;
            _present[m.Slot] = false;
            left--;
        }
        return new SimulatedGame(seed, score, placements, lines, trays, capped, searched, withBest, withUrgent, withBad);
    }
}
