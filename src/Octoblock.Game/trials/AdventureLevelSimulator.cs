using System.Numerics;
using Octoblock.Game.Adventure;
using Octoblock.Game.Board;
using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Trials;

/// <summary>The outcome of one simulated attempt at an adventure level.</summary>
public readonly record struct SimulatedLevel(int Seed, bool Won, int Placements, int Score, bool Capped, int LinesCleared);

/// <summary>
/// Plays adventure levels without a scene: the level's preset board, trays from the real generator
/// at the adventure score plus the level's start score, the wanted gems put into the trays as the
/// controller puts them, <see cref="GreedyBot"/> placing, and the adventure's line scores (a fixed
/// table by lines cleared, no combo). A piece level is won when every goal's gems were cleared, a
/// score level when the score reaches its target; an attempt is lost when nothing in the tray fits.
/// No revives. Each simulator has its own generator state and random stream, so simulators on
/// different threads play side by side; one simulator is for one thread at a time.
/// </summary>
public sealed class AdventureLevelSimulator
{
    readonly ShapeGeneratorState _generator;
    readonly List<ShapeName> _kinds = new(3);
    readonly ShapeName[] _tray = new ShapeName[3];
    readonly bool[] _present = new bool[3];
    // Per slot: the footprint position of its gem tile (−1 for none) and the gem's kind.
    readonly int[] _gemTile = new int[3];
    readonly TileType[] _gemKind = new TileType[3];
    readonly TileType[] _cells = new TileType[64];
    readonly List<TileType> _wanted = new(6);
    readonly List<(TileType Kind, int Left)> _goals = new(6);

    public AdventureLevelSimulator(ShapeAlgorithmConfig adventureConfig, int maxPlacements)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPlacements, 1);
        _generator = ShapeGeneratorState.ForSeed(ShapeGenerationContext.Default(adventureConfig), 0);
        MaxPlacements = maxPlacements;
    }

    public int MaxPlacements { get; }

    /// <summary>One attempt at <paramref name="level"/>; the same seed always plays the same attempt.</summary>
    public SimulatedLevel Play(LevelData level, int seed)
    {
        _generator.Reseed(seed);
        var board = SetUpBoard(level);
        var scoreLevel = level.IsScoreLevel;
        var target = scoreLevel ? level.Goals[0].TargetScore : 0;
        _goals.Clear();
        if (!scoreLevel)
            foreach (var g in level.Goals)
                _goals.Add((g.TargetPiece, g.TargetCount));

        var score = 0;
        int placements = 0, lines = 0, left = 0;
        while (true)
        {
            if (left == 0)
            {
                DealTray(board, score + level.LevelStartScore, scoreLevel);
                left = 3;
            }
            var move = GreedyBot.Choose(board, _tray, _present);
            if (move is not { } m)
                return new SimulatedLevel(seed, false, placements, score, false, lines);
            if (placements >= MaxPlacements)
                return new SimulatedLevel(seed, false, placements, score, true, lines);

            var slot = m.Slot;
            var offsets = ShapeCatalogue.GetFootprint(_tray[slot]);
            for (var i = 0; i < offsets.Count; i++)
            {
                var cell = m.X + offsets[i].x + 8 * (m.Y + offsets[i].y);
                // The colour of a plain tile does not matter to any goal.
                _cells[cell] = i == _gemTile[slot] ? _gemKind[slot] : TileType.Red;
            }
            board |= GreedyBot.Footprint(_tray[slot]) << (m.X + 8 * m.Y);
            score += offsets.Count;
            placements++;
            _present[slot] = false;
            left--;

            var clear = LineClearRules.ResolveAdventurePlacement(ref board);
            if (clear.Matched)
            {
                lines += clear.Lines;
                CollectGems(clear.ClearedCells);
                score += clear.LineScore;
            }
            if (scoreLevel ? score >= target : _goals.Count == 0)
                return new SimulatedLevel(seed, true, placements, score, false, lines);
        }
    }

    ulong SetUpBoard(LevelData level)
    {
        ulong board = 0;
        var grid = level.LevelGrid.Grid;
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var t = grid.Get(x, LevelManager.gridSize - y);
                _cells[x + 8 * y] = t;
                if (t != TileType.Empty)
                    board |= BoardMask.Bit(x, y);
            }
        }
        return board;
    }

    // The generator's kinds, one colour draw a shape, then the wanted gems into consecutive slots.
    void DealTray(ulong board, int generatorScore, bool scoreLevel)
    {
        var kinds = _kinds;
        var random = _generator.Random;
        _generator.GetBestShapesForTable(board, generatorScore, kinds);
        for (var i = 0; i < 3; i++)
        {
            _tray[i] = kinds[i];
            _present[i] = true;
            _gemTile[i] = -1;
            Tile.GetRandomTileType(random);
        }
        if (scoreLevel)
            return;
        _wanted.Clear();
        foreach (var g in _goals)
            _wanted.Add(g.Kind);
        var n = _wanted.Count;
        if (n == 0)
            return;
        var count = random.Range(Math.Min(n, 4) - 1, 4);
        var start = random.Range(0, 3);
        for (var i = 0; i < count; i++)
        {
            var slot = (start + i) % 3;
            var kind = _wanted[random.Range(0, n)];
            _gemTile[slot] = random.Range(0, ShapeCatalogue.GetTileCount(_tray[slot]));
            _gemKind[slot] = kind;
        }
    }

    // Rows first, then columns, each cell once, as the board collects them; only the count matters here.
    void CollectGems(ulong collected)
    {
        for (var i = 0; i < _goals.Count; i++)
        {
            var (kind, left) = _goals[i];
            var rest = collected;
            while (rest != 0 && left > 0)
            {
                var c = BitOperations.TrailingZeroCount(rest);
                rest &= rest - 1;
                if (_cells[c] == kind)
                    left--;
            }
            if (left <= 0)
            {
                _goals.RemoveAt(i);
                i--;
            }
            else
            {
                _goals[i] = (kind, left);
            }
        }
        var r = collected;
        while (r != 0)
        {
            var c = BitOperations.TrailingZeroCount(r);
            r &= r - 1;
            _cells[c] = TileType.Empty;
        }
    }
}
