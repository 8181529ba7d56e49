/*
 * Checks that a generator state made for one game deals the same trays as the process-wide
 * ShapeSetAlgorithm does from the same seed, and that several states don't disturb each other. The
 * tests make states with ShapeGeneratorState.ForSeed, mostly run them through Deal over random
 * boards, and compare whole lists of trays or proposals. This works because RandomBoards repeats
 * its boards for the same seed and Deal repeats its scores. Tests that use the scene game change
 * shared state, so they set its context themselves, and the base class puts the old one back.
 */
using Octoblock.Engine;
using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;
using static Octoblock.Tests.Generation.GenerationTestKit;

namespace Octoblock.Tests.Generation;

/// <summary>A game's own generator state against the scene game's, and states side by side.</summary>
[Collection("Static")]
public class GeneratorStateTests : GeneratorTest
{
    static readonly ShapeAlgorithmConfig Config = ShapeAlgorithmConfigFiles.Load(ShapeAlgorithmConfigFiles.ClassicTarget2, ShapeTemplates.All);

    static readonly int[] Scores = [0, 300, 800, 2500, 9000];

    /// <summary>The trays of a run of boards with the given generator, one list per board.</summary>
    static List<ShapeName[]> Deal(Func<Table, int, List<ShapeName>> tray, IEnumerable<Table> boards)
    {
        // Scores go round by board position: boards 0 and 5 get score 0, board 6 gets 300. The
        // delegate takes the board by value because a foreach variable can't be passed by ref,
        // while the caller's lambda can pass on its own parameter.
        var trays = new List<ShapeName[]>();
        var n = 0;
        foreach (var board in boards)
            trays.Add([.. tray(board, Scores[n++ % Scores.Length])]);
        return trays;
    }

    [Fact]
    public void A_state_for_a_seed_deals_what_the_scene_game_deals_from_that_seed_and_leaves_its_stream_alone()
    {
        UseDefaultContext(Config);
        Rng.Seed(77);
        var game = Deal((t, s) => ShapeSetAlgorithm.GetBestShapesForTable(ref t, s), RandomBoards(300, seed: 5));

        // The shared stream gets a different seed, and a separate source with that seed supplies
        // the first value it should give. If the state took even one draw from the shared stream,
        // the value read at the end would come from further along.
        Rng.Seed(1234);
        var expectedNext = new RandomSource(1234).NextUInt();
        var state = ShapeGeneratorState.ForSeed(ShapeGenerationContext.Default(Config), 77);
        // Clearing here drops the lines of the scene game's run, so the last assert sees only what
        // the state's own deals logged.
        Log.Clear();
        var own = Deal((t, s) => state.GetBestShapesForTable(ref t, s), RandomBoards(300, seed: 5));

        Assert.Equal(game, own);
        Assert.Equal(expectedNext, Rng.Gameplay.NextUInt());
        // Its trays are its own business: the scene game's log gets none of their lines.
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void States_interleaved_deal_what_each_deals_alone()
    {
        var context = ShapeGenerationContext.Default(Config);
        var boards = RandomBoards(200, seed: 9).ToList();
        // ToList runs both solo deals now, before a and b are made, so the interleaved run can't
        // affect the expected trays.
        var alone = new[] { 3, 4 }.Select(seed =>
        {
            var s = ShapeGeneratorState.ForSeed(context, seed);
            return Deal((t, score) => s.GetBestShapesForTable(ref t, score), boards);
        }).ToList();

        var a = ShapeGeneratorState.ForSeed(context, 3);
        var b = ShapeGeneratorState.ForSeed(context, 4);
        var fromA = new List<ShapeName[]>();
        var fromB = new List<ShapeName[]>();
        for (var i = 0; i < boards.Count; i++)
        {
            var t = boards[i];
            var score = Scores[i % Scores.Length];
            fromA.Add([.. a.GetBestShapesForTable(ref t, score)]);
            fromB.Add([.. b.GetBestShapesForTable(ref t, score)]);
        }

        Assert.Equal(alone[0], fromA);
        Assert.Equal(alone[1], fromB);
        // Guards the test itself: if both seeds dealt the same trays, mixed-up states would go
        // unnoticed.
        Assert.NotEqual(fromA, fromB);
    }

    [Fact]
    public void States_with_other_candidate_lists_build_their_own_pattern_tables()
    {
        // Each size's kinds in reverse order: some patterns then get another shape (see the pattern table tests).
        var reversed = ShapeTemplates.NotLongSortedBySize
            .Select((t, i) => (t, i)).OrderBy(p => p.t.TileCount).ThenByDescending(p => p.i).Select(p => p.t).ToList();
        var plainContext = ShapeGenerationContext.Default(Config);
        var reversedContext = new ShapeGenerationContext(ShapeTemplates.All, reversed, ShapeTemplates.Revive, Config);
        var plain = ShapeGeneratorState.ForSeed(plainContext, 1);
        var other = ShapeGeneratorState.ForSeed(reversedContext, 1);
        // Made after the state with the reversed list, so tables shared between states and
        // overwritten by the later list would make it differ from plain.
        var plainAgain = ShapeGeneratorState.ForSeed(plainContext, 1);

        var differ = 0;
        foreach (var board in RandomBoards(400, seed: 12))
        {
            var t = board;
            var p = plain.GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref t).allShapeInfos;
            var o = other.GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref t).allShapeInfos;
            var again = plainAgain.GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref t).allShapeInfos;
            Assert.Equal(p, again);
            if (!p.SequenceEqual(o))
                differ++;
        }

        Assert.True(differ > 0, "the reversed candidate list never changed a proposal: its state used the other list's tables");

        // A state handed the other lists later searches with them too (on the same boards, where they differ).
        plainAgain.Context = reversedContext;
        foreach (var board in RandomBoards(400, seed: 12))
        {
            var t = board;
            Assert.Equal(other.GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref t).allShapeInfos, plainAgain.GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref t).allShapeInfos);
        }
    }

    [Fact]
    public void States_on_many_threads_deal_what_they_deal_on_one()
    {
        var context = ShapeGenerationContext.Default(Config);
        var boards = RandomBoards(150, seed: 21).ToArray();
        // Each call makes its own state, so threads have only the context and the boards in
        // common.
        List<ShapeName[]> DealFor(int seed)
        {
            var s = ShapeGeneratorState.ForSeed(context, seed);
            return Deal((t, score) => s.GetBestShapesForTable(ref t, score), boards);
        }
        var seeds = Enumerable.Range(100, 24).ToArray();
        var sequential = seeds.Select(DealFor).ToArray();

        var parallel = new List<ShapeName[]>[seeds.Length];
        // Each iteration writes only its own slot, so the results need no lock and stay in seed
        // order whichever thread finishes first.
        Parallel.For(0, seeds.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => parallel[i] = DealFor(seeds[i]));

        Assert.Equal(sequential, parallel);
    }

    [Fact]
    public void A_scene_game_search_before_the_tables_were_built_says_so_and_builds_the_tables_it_shows()
    {
        ShapeSetAlgorithm.ResetForNewProcess();
        // Emptied so that entries left by an earlier test can't pass for tables built by this
        // search.
        Array.Clear(ShapeSetAlgorithm.lToR);
        ShapeSetAlgorithm.Context = ShapeGenerationContext.Default(Config);
        var board = Parse("XXXXXXX. XXXXXX.. X.X.X.X. XXXXXXX. ........ ........ XXXX.XXX XXXXXXX.");

        ShapeSetAlgorithm.GetBestShapesForTable(ref board, 100);

        Assert.Equal(1, Log.Count(LogLevel.Error, "ShapeSetAlgorithm: pattern tables were not built before the first search; building them now"));
        // Copied before UseDefaultContext builds the tables again; otherwise the comparison could
        // be of an array with itself.
        var shown = (ShapeInfo[])ShapeSetAlgorithm.lToR.Clone();
        UseDefaultContext(Config);
        Assert.Equal(ShapeSetAlgorithm.lToR, shown);
    }
}
