/*
 * Runs the game's generator and the plain reference side by side on the same seeded boards and
 * fails on the first difference. The tests follow the generator's own stages: pattern tables, line
 * fills, horizontal and vertical runs, sorting, and finally the choice of shapes. Reference
 * results are turned into the game's types by Convert, and AssertSameRun compares whole runs.
 * Where random numbers are involved, both sides draw from the shared Rng.Gameplay, so it is seeded
 * again between the two calls, and one extra draw afterwards shows whether both used the stream
 * equally.
 */
using Octoblock.Engine;
using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;
using static Octoblock.Tests.Generation.GenerationTestKit;

namespace Octoblock.Tests.Generation;

/// <summary>The generator against <see cref="ReferenceGenerator"/> on thousands of seeded random boards.</summary>
[Collection("Static")]
public class ReferenceComparisonTests : GeneratorTest
{
    /// <summary>
    /// Building the reference fills its two pattern tables, and xUnit makes a new test class
    /// instance per test case, so that work is repeated for each one.
    /// </summary>
    readonly ReferenceGenerator _reference = new(ShapeTemplates.All, ShapeTemplates.NotLongSortedBySize);

    public ReferenceComparisonTests() => UseDefaultContext();

    static ShapeInfo Convert(ReferenceGenerator.Info i) => new(i.Kind, i.X, i.Y) { shapeIndex = i.Index };

    /// <summary>
    /// Proposals are compared in order, because bands refer to them by position. A failure message
    /// carries the board, so a failing case can be rebuilt without searching the seed.
    /// </summary>
    static void AssertSameRun(ReferenceGenerator.Run expected, AllSuitableShapesInfo actual, Table board, string direction)
    {
        var context = $"{direction} run of {board}";
        Assert.True(expected.Infos.Select(Convert).SequenceEqual(actual.allShapeInfos), context + ": proposals differ");
        // Must come before the loop, which indexes both band lists by the expected count.
        Assert.True(expected.Bands.Count == actual.matchingInfos.Count, context + ": band count differs");
        for (var i = 0; i < expected.Bands.Count; i++)
        {
            var e = expected.Bands[i];
            var a = actual.matchingInfos[i];
            Assert.True(e.Indices.SequenceEqual(a.indices) && e.Lines == a.totalFilledLines && e.Points == a.totalPoints,
                $"{context}: band {i} is {a}, expected [{string.Join(", ", e.Indices)}] lines {e.Lines} points {e.Points}");
        }
    }

    [Fact]
    public void Both_pattern_tables_match()
    {
        // A 3 × 3 block has nine cells, each filled or empty, so 2^9 = 512 codes cover every
        // pattern.
        for (var code = 0; code < 512; code++)
        {
            Assert.Equal(Convert(_reference.LToR[code]), ShapeSetAlgorithm.lToR[code]);
            Assert.Equal(Convert(_reference.BToT[code]), ShapeSetAlgorithm.bToT[code]);
        }
    }

    [Fact]
    public void Both_runs_match_before_and_after_sorting()
    {
        foreach (var table in RandomBoards(4000, seed: 20240601))
        {
            var board = ReferenceGenerator.Board.FromTable(table);
            // A foreach variable cannot be passed by ref, so the game's methods get a local.
            var t = table;
            var horiz = ShapeSetAlgorithm.GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref t);
            var vert = ShapeSetAlgorithm.GetAllSuitableShapesInfoFittingBestInTable_Vert(ref t);
            // Horizontal clones the board before proposing shapes, so the same board can serve
            // Vertical on the next line.
            var refHoriz = _reference.Horizontal(board);
            var refVert = _reference.Vertical(board);
            AssertSameRun(refHoriz, horiz, table, "horizontal");
            AssertSameRun(refVert, vert, table, "vertical");

            // Sorting happens after the first comparison, so a mismatch in building the runs is
            // told apart from one in ordering them. AddBest below also relies on it, since it
            // takes the first band as the highest scoring.
            horiz.SortMatchingInfos();
            vert.SortMatchingInfos();
            ReferenceGenerator.Sort(refHoriz);
            ReferenceGenerator.Sort(refVert);
            AssertSameRun(refHoriz, horiz, table, "sorted horizontal");
            AssertSameRun(refVert, vert, table, "sorted vertical");

            // Fresh lists per limit keep the passes independent; a tray already holding three
            // shapes would end the adding early.
            foreach (var max in new[] { 1, 2, 3 })
            {
                var list = new List<ShapeName>();
                var refList = new List<ShapeName>();
                ShapeSetAlgorithm.AddBestSuitingShapesToList(ref horiz, ref vert, ref list, max);
                ReferenceGenerator.AddBest(refHoriz, refVert, refList, max);
                Assert.Equal(refList, list);
            }
        }
    }

    [Fact]
    public void The_sort_matches_the_framework_sort_for_every_run_size()
    {
        // List.Sort is not stable, so the order of bands with equal points is a detail the game's
        // sort has to reproduce. Six bands at most with four possible point values make ties
        // frequent.
        var random = new Random(77);
        for (var n = 0; n < 3000; n++)
        {
            var count = random.Next(0, 7);
            var r = new AllSuitableShapesInfo();
            var reference = new ReferenceGenerator.Run();
            for (var i = 0; i < count; i++)
            {
                var points = random.Next(0, 4) * 8;
                // The single index i tags the band with its insertion position, which is what the
                // final assertion compares; points alone could not reveal two tied bands in
                // swapped order.
                r.matchingInfos.Add(new MatchingInfo([i], 0, points));
                reference.Bands.Add(new ReferenceGenerator.Band([i], 0, points));
            }

            r.SortMatchingInfos();
            ReferenceGenerator.Sort(reference);

            Assert.Equal(reference.Bands.Select(b => b.Indices[0]), r.matchingInfos.Select(m => m.indices[0]));
        }
    }

    [Fact]
    public void Filling_low_rows_and_columns_matches()
    {
        foreach (var table in RandomBoards(500, seed: 8))
        {
            for (var line = 0; line < 8; line++)
            {
                // Filling changes the board, so each fill starts from a new clone of the untouched
                // table.
                var t = table.Clone();
                var info = new AllSuitableShapesInfo();
                ShapeSetAlgorithm.FillTheLowFilledRow(ref t, ref info, line);
                var board = ReferenceGenerator.Board.FromTable(table);
                var run = new ReferenceGenerator.Run();
                _reference.FillRow(board, run, line);
                AssertSameRun(run, info, table, $"row {line} fill");
                // Compares the boards left behind as well as the proposals, because the fill marks
                // the whole line as filled and later bands build on that.
                Assert.Equal(ReferenceGenerator.Board.FromTable(t).T, board.T);

                t = table.Clone();
                info = new AllSuitableShapesInfo();
                ShapeSetAlgorithm.FillTheLowFilledCol(ref t, ref info, line);
                board = ReferenceGenerator.Board.FromTable(table);
                run = new ReferenceGenerator.Run();
                _reference.FillCol(board, run, line);
                AssertSameRun(run, info, table, $"column {line} fill");
                Assert.Equal(ReferenceGenerator.Board.FromTable(t).T, board.T);
            }
        }
    }

    public static TheoryData<string> AuthoredConfigs => new()
    {
        ShapeAlgorithmConfigFiles.ClassicTarget1,
        ShapeAlgorithmConfigFiles.ClassicTarget2,
        ShapeAlgorithmConfigFiles.ClassicTarget3,
        ShapeAlgorithmConfigFiles.AdventureTarget1,
    };

    [Theory]
    [MemberData(nameof(AuthoredConfigs))]
    public void Trays_and_their_random_draws_match(string configFile)
    {
        var config = ShapeAlgorithmConfigFiles.Load(configFile, ShapeTemplates.All);
        UseDefaultContext(config);
        // Scores rotate with the board number: board 0 gets 0, board 1 gets 150, and board 9 gets
        // 0 again.
        var scores = new[] { 0, 150, 499, 500, 1000, 2500, 4000, 9000, 50000 };
        var n = 0;
        foreach (var table in RandomBoards(2000, seed: 99))
        {
            var score = scores[n % scores.Length];
            // The increment comes after n has picked the score, so the first board pairs score 0
            // with seed 1000.
            var seed = 1000 + n++;
            var t = table;

            Rng.Seed(seed);
            var kinds = ShapeSetAlgorithm.GetBestShapesForTable(ref t, score);
            // The next raw value depends on how far the stream has moved, so it exposes a missing
            // or surplus draw even when the shapes agree.
            var after = Rng.Gameplay.NextUInt();

            Rng.Seed(seed);
            var expected = _reference.GetBestShapes(ReferenceGenerator.Board.FromTable(table), config, score);
            var refAfter = Rng.Gameplay.NextUInt();

            Assert.True(expected.SequenceEqual(kinds), $"{configFile}, score {score}, seed {seed}, board {table}: [{string.Join(", ", kinds)}] instead of [{string.Join(", ", expected)}]");
            Assert.True(refAfter == after, $"{configFile}, score {score}, seed {seed}: a different number of random draws");
        }
    }

    [Fact]
    public void Bad_shapes_and_their_draws_match()
    {
        var n = 0;
        foreach (var table in RandomBoards(2000, seed: 31))
        {
            var t = table;
            var seed = 7 + n++;
            // The runs are left unsorted: the reference's bad shape choice reads the proposals,
            // not the band order.
            var horiz = ShapeSetAlgorithm.GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref t);
            var refHoriz = _reference.Horizontal(ReferenceGenerator.Board.FromTable(table));

            Rng.Seed(seed);
            var kind = ShapeSetAlgorithm.GetABadShape(ref t, ref horiz);
            var after = Rng.Gameplay.NextUInt();
            Rng.Seed(seed);
            var expected = _reference.BadShape(ReferenceGenerator.Board.FromTable(table), refHoriz);

            Assert.Equal(expected, kind);
            Assert.Equal(Rng.Gameplay.NextUInt(), after);
        }
    }
}
