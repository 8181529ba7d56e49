using Octoblock.Engine;
using Octoblock.Game.Generation;

namespace Octoblock.Tests.Generation;

/// <summary>Boards and contexts for the generator tests.</summary>
internal static class GenerationTestKit
{
    /// <summary>Sets the game's own template lists with the given configuration and builds the pattern tables.</summary>
    public static ShapeGenerationContext UseDefaultContext(ShapeAlgorithmConfig? config = null)
    {
        var context = ShapeGenerationContext.Default(config);
        ShapeSetAlgorithm.Context = context;
        ShapeSetAlgorithm.InitPart3x3Lists();
        return context;
    }

    /// <summary>
    /// A table from eight rows of eight characters, top row (y = 7) first, 'X' occupied and '.' free;
    /// rows may be separated by spaces or slashes.
    /// </summary>
    public static Table Parse(string picture)
    {
        var rows = picture.Split([' ', '/', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (rows.Length != 8)
            throw new ArgumentException($"expected 8 rows, got {rows.Length}", nameof(picture));
        var t = new Table();
        for (var i = 0; i < 8; i++)
        {
            if (rows[i].Length != 8)
                throw new ArgumentException($"row {i} has {rows[i].Length} cells", nameof(picture));
            for (var x = 0; x < 8; x++)
                t[x, 7 - i] = rows[i][x] == 'X';
        }
        return t;
    }

    public static Table WithCells(params (int x, int y)[] cells)
    {
        var t = new Table();
        foreach (var (x, y) in cells)
            t[x, y] = true;
        return t;
    }

    /// <summary>
    /// Random boards of every density, plus boards with empty, nearly empty and full lines mixed in so
    /// every branch of the best-fit runs is met often.
    /// </summary>
    public static IEnumerable<Table> RandomBoards(int count, int seed)
    {
        var random = new Random(seed);
        for (var n = 0; n < count; n++)
        {
            var density = random.NextDouble();
            var t = new Table();
            for (var x = 0; x < 8; x++)
                for (var y = 0; y < 8; y++)
                    t[x, y] = random.NextDouble() < density;
            var lines = random.Next(0, 5);
            for (var l = 0; l < lines; l++)
            {
                var index = random.Next(8);
                var horizontal = random.Next(2) == 0;
                var kind = random.Next(3); // 0 empty, 1 one tile, 2 full
                for (var i = 0; i < 8; i++)
                {
                    var value = kind == 2;
                    if (horizontal) t[i, index] = value; else t[index, i] = value;
                }
                if (kind == 1)
                {
                    var at = random.Next(8);
                    if (horizontal) t[at, index] = true; else t[index, at] = true;
                }
            }
            yield return t;
        }
    }
}

/// <summary>
/// Base of the tests that use the generator's process-wide state: log lines are kept in memory
/// only while the test runs, and the log settings and the generator's context are put back after it.
/// </summary>
public abstract class GeneratorTest : IDisposable
{
    readonly bool _console = Log.WriteToConsole;
    readonly bool _file = Log.WriteToFile;
    readonly bool _memory = Log.KeepInMemory;
    readonly IShapeGenerationContext? _context = ShapeSetAlgorithm.Context;

    protected GeneratorTest()
    {
        Log.WriteToConsole = false;
        Log.WriteToFile = false;
        Log.KeepInMemory = true;
        Log.Clear();
    }

    public void Dispose()
    {
        Log.WriteToConsole = _console;
        Log.WriteToFile = _file;
        Log.KeepInMemory = _memory;
        ShapeSetAlgorithm.Context = _context;
        GC.SuppressFinalize(this);
    }
}
