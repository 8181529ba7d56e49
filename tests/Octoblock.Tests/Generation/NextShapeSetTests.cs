/*
 * Checks how a tray of three shapes is chosen: random base draws on a sparse board, otherwise an
 * urgent shape, the difficulty rules in order and random shapes for the slots left over, with a
 * redraw when all three are equal. Generate sets the context, seeds Rng and runs one search; the
 * tests then read the kinds, LastTrayReport and the log. Where randomness matters, a second
 * RandomSource with the same seed repeats the expected draws one by one. Both the values and the
 * number of draws are therefore fixed, and an added or reordered draw in the generator breaks
 * these tests.
 */
using Octoblock.Engine;
using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;
using static Octoblock.Tests.Generation.GenerationTestKit;

namespace Octoblock.Tests.Generation;

[Collection("Static")]
public class NextShapeSetTests : GeneratorTest
{
    const int Seed = 4242;

    /// <summary>
    /// The base constructor runs first and has already saved the old context, so Dispose can put it
    /// back. Tests that call the algorithm directly use this context, while Generate replaces it
    /// with one for its own config.
    /// </summary>
    public NextShapeSetTests() => UseDefaultContext();

    static readonly ShapeName[] Friendly = [ShapeName.OnePoint, ShapeName.Line2_H, ShapeName.Line2_V, ShapeName.SmlL_BL, ShapeName.Sq2x2];

    static ShapeAlgorithmRule Best(float chance, int n = 1) => new() { type = ShapeAlgorithmRuleType.GiveBestFittingShape, chance = chance, numOfShapes = n };

    static ShapeAlgorithmRule Bad(float chance) => new() { type = ShapeAlgorithmRuleType.GiveBadUnfittingShape, chance = chance };

    /// <summary>
    /// One step of each sort, with thresholds of 1000, serves the score of 0 that Generate uses by
    /// default. An urgentChance of 1 passes without a draw, so the urgent step leaves the random
    /// stream untouched unless a test asks for another chance.
    /// </summary>
    static ShapeAlgorithmConfig Config(float maxRandom = 0.2f, float minUrgent = 0.8f, float urgentChance = 1f, ShapeName[]? baseKinds = null, params ShapeAlgorithmRule[] rules)
    {
        var config = new ShapeAlgorithmConfig
        {
            maxTableFilledPercentageToGiveRandomShape = maxRandom,
            minTableFilledPercentageToGiveUrgentFittingShape = minUrgent,
        };
        config.baseShapeSetSteps.Add(new ShapeAlgorithmBaseShapeSetStep { ShapeNames = [.. baseKinds ?? Friendly] });
        config.difficultySteps.Add(new ShapeAlgorithmDifficultyStep { scoreThreshold = 1000, rules = [.. rules] });
        config.urgentFittingShapeSteps.Add(new ShapeAlgortihmUrgentFittingShapeStep { scoreThreshold = 1000, chanceToGiveUrgentFittingShape = urgentChance });
        return config;
    }

    static List<ShapeName> Generate(ShapeAlgorithmConfig config, Table table, int score = 0)
    {
        UseDefaultContext(config);
        // Seeded after the context is built and right before the search, so a replica that starts
        // from Seed lines up with the search's first draw.
        Rng.Seed(Seed);
        return ShapeSetAlgorithm.GetBestShapesForTable(ref table, score);
    }

    /// <summary>The random source as it would be after <paramref name="draws"/> raw draws from the seed.</summary>
    static RandomSource Replica(int draws = 0)
    {
        var r = new RandomSource(Seed);
        for (var i = 0; i < draws; i++)
            r.NextUInt();
        return r;
    }

    /// <summary>
    /// Compares the next value of the shared stream with the first value for the seed. The check
    /// takes a draw itself, so it can be used only once after seeding and belongs at the end of a
    /// test.
    /// </summary>
    static void AssertNoDrawsSinceSeed() => Assert.Equal(Replica().NextUInt(), Rng.Gameplay.NextUInt());

    // A mid-game board whose best band proposes several different kinds.
    static Table MidGame() => Parse("""
        XX..XX..
        XXX.XXX.
        X...X...
        XXXXXXX.
        XXXXXX..
        ..XXXX..
        X..X....
        XX.XX.XX
        """);

    [Theory]
    [InlineData(-1f, false)]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    [InlineData(1.5f, true)]
    public void Chances_outside_the_open_interval_draw_nothing(float chance, bool expected)
    {
        // Seeding puts the stream at a known start, so a draw taken for a certain or impossible
        // chance would show.
        Rng.Seed(Seed);

        Assert.Equal(expected, ShapeSetAlgorithm.CheckChance(chance));
        AssertNoDrawsSinceSeed();
    }

    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.5f)]
    [InlineData(0.999f)]
    public void A_chance_inside_draws_once_and_passes_when_the_draw_is_at_most_the_chance(float chance)
    {
        var replica = Replica();
        var drawn = replica.Value();
        Rng.Seed(Seed);

        Assert.Equal(drawn <= chance, ShapeSetAlgorithm.CheckChance(chance));
        // Both sources have given one value by now; equal next values show that CheckChance drew
        // exactly once.
        Assert.Equal(replica.NextUInt(), Rng.Gameplay.NextUInt());
    }

    [Fact]
    public void Below_the_random_fraction_the_tray_is_three_base_draws()
    {
        // 12 of 64 cells are occupied, or 0.1875, just under the limit of 0.2. The rule would fill
        // the whole tray if it were reached, so random kinds show that the search was skipped.
        var table = Parse("XXXXXXXX XXXX.... ........ ........ ........ ........ ........ ........");
        var config = Config(baseKinds: Friendly, rules: Best(1f, 3));

        var kinds = Generate(config, table);

        var replica = Replica();
        var expected = new List<ShapeName>();
        // Models only the first three draws. It matches as long as this seed doesn't give three
        // equal kinds, which would lead to redraws; keep that in mind when changing Seed or
        // Friendly.
        for (var i = 0; i < 3; i++)
            expected.Add(Friendly[replica.Range(0, Friendly.Length)]);
        Assert.Equal(expected, kinds);
        Assert.False(ShapeSetAlgorithm.LastTrayReport.SearchRan);
        Assert.Equal(3, Log.Count(LogLevel.Info, "Random shape added"));
        Assert.False(Log.Contains(LogLevel.Info, "best fitting"));
    }

    [Theory]
    [InlineData(16, true)]
    [InlineData(15, false)]
    public void The_search_runs_from_exactly_the_random_fraction(int cells, bool searched)
    {
        var table = new Table();
        // Fills row by row from the bottom. 16 cells are 16 / 64 = 0.25, equal to the limit, and
        // the search runs; 15 cells are about 0.234, and it doesn't.
        for (var i = 0; i < cells; i++)
            table[i % 8, i / 8] = true;

        Generate(Config(maxRandom: 0.25f, rules: Best(1f)), table);

        Assert.Equal(searched, ShapeSetAlgorithm.LastTrayReport.SearchRan);
    }

    /// <summary>
    /// Repeats the generator's own steps to get the two best proposals: search both directions,
    /// sort each result, then merge them. The sorting has to come before the merge, which takes its
    /// picks from the sorted results. It needs the context and pattern tables to be set already.
    /// </summary>
    static (ShapeName first, ShapeName second) BestBandProposals(Table table)
    {
        var horiz = ShapeSetAlgorithm.GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref table);
        var vert = ShapeSetAlgorithm.GetAllSuitableShapesInfoFittingBestInTable_Vert(ref table);
        horiz.SortMatchingInfos();
        vert.SortMatchingInfos();
        var list = new List<ShapeName>();
        ShapeSetAlgorithm.AddBestSuitingShapesToList(ref horiz, ref vert, ref list, 2);
        return (list[0], list[1]);
    }

    [Fact]
    public void The_urgent_shape_and_the_next_rule_both_start_from_the_best_proposal()
    {
        var table = MidGame();
        var (first, second) = BestBandProposals(table);
        // The test depends on two different kinds: if they were equal, the tray would be a triple
        // and be redrawn.
        Assert.NotEqual(first, second);

        // MidGame has 37 of 64 cells occupied, about 0.58, which is over the 0.5 set here. The
        // urgent shape takes one slot, and the rule for two then starts again from the best
        // proposal, so the first kind appears twice.
        var kinds = Generate(Config(minUrgent: 0.5f, rules: Best(1f, 2)), table);

        Assert.Equal([first, first, second], kinds);
        Assert.Equal(1, ShapeSetAlgorithm.LastTrayReport.UrgentShapes);
        Assert.Equal(1, Log.Count(LogLevel.Info, "2 best fitting shape(s) added."));
        Assert.Equal(0, Log.Count(LogLevel.Info, "Random shape added"));
    }

    [Fact]
    public void Below_the_urgent_fraction_no_urgent_shape_is_given()
    {
        var table = MidGame();

        // The same board, at about 0.58, is now under the urgent limit of 0.9, so the rule
        // supplies all three shapes.
        Generate(Config(minUrgent: 0.9f, rules: Best(1f, 3)), table);

        Assert.Equal(0, ShapeSetAlgorithm.LastTrayReport.UrgentShapes);
        Assert.Equal(3, ShapeSetAlgorithm.LastTrayReport.BestFittingShapes);
    }

    [Fact]
    public void A_rule_that_fills_the_tray_leaves_the_later_rules_untried()
    {
        var table = MidGame();

        // The later rules have chances of 0.5, which would each cost a draw if tried, while the
        // first has chance 1 and costs none.
        var kinds = Generate(Config(rules: [Best(1f, 3), Bad(0.5f), Best(0.5f)]), table);

        Assert.Equal(3, kinds.Count);
        Assert.NotEqual(kinds[0], kinds[1]);
        // No chance was drawn for the later rules, and nothing else drew either.
        AssertNoDrawsSinceSeed();
        Assert.Equal(1, Log.Count(LogLevel.Info, "3 best fitting shape(s) added."));
        Assert.False(Log.Contains(LogLevel.Info, "Bad unfitting shape added."));
    }

    [Fact]
    public void The_logged_number_is_the_rules_not_the_count_appended()
    {
        var table = MidGame();

        // The rules ask for 1 + 1 + 2 shapes, but only one slot is left for the last. Its log line
        // still says 2, while the report counts the three shapes that were added.
        Generate(Config(rules: [Best(1f), Best(1f), Best(1f, 2)]), table);

        Assert.Equal(2, Log.Count(LogLevel.Info, "1 best fitting shape(s) added."));
        Assert.Equal(1, Log.Count(LogLevel.Info, "2 best fitting shape(s) added."));
        Assert.Equal(3, ShapeSetAlgorithm.LastTrayReport.BestFittingShapes);
    }

    [Fact]
    public void Failed_and_unknown_rules_are_skipped_and_the_rest_is_random()
    {
        var table = MidGame();
        var unknown = new ShapeAlgorithmRule { type = (ShapeAlgorithmRuleType)7, chance = 1f };

        // A chance of 0 fails and the type 7 has no handling, so neither takes a slot. The best
        // fitting rule then fills the first slot, and two stay for random shapes.
        var kinds = Generate(Config(rules: [Bad(0f), unknown, Best(1f)]), table);

        var (first, _) = BestBandProposals(table);
        Assert.Equal(first, kinds[0]);
        Assert.Equal(2, Log.Count(LogLevel.Info, "Random shape added"));
        Assert.Equal(0, ShapeSetAlgorithm.LastTrayReport.BadShapes);
    }

    [Fact]
    public void A_bad_shape_rule_adds_a_kind_that_fits_nowhere_when_one_is_drawn()
    {
        // The free cells touch only at their corners, so a shape with two tiles side by side fits
        // nowhere. 42 of 64 cells are occupied, about 0.66: enough for the search to run, yet
        // under the urgent limit of 0.8.
        var table = Parse("""
            X.XX.XX.
            .XX.XX.X
            XX.XX.XX
            X.XX.XX.
            .XX.XX.X
            XX.XX.XX
            X.XX.XX.
            .XX.XX.X
            """);

        var kinds = Generate(Config(rules: Bad(1f)), table);

        Assert.Contains(kinds[0], ShapeSetAlgorithm.possibleBadShapes);
        Assert.False(table.CanShapeBePlacedInAnyPos(ShapeTemplates.Get(kinds[0])));
        Assert.Equal(1, Log.Count(LogLevel.Info, "Bad unfitting shape added."));
        Assert.Equal(2, Log.Count(LogLevel.Info, "Random shape added"));
    }

    [Fact]
    public void When_every_bad_candidate_fits_the_eleventh_draw_picks_from_the_whole_list()
    {
        // The empty board's horizontal run proposes Sq3x3, Rect2x3_V, Rect2x3_H and Sq2x2: twelve
        // candidates stay, all of which fit, so ten draws fail and a draw over all fifteen decides.
        var table = new Table();
        var horiz = ShapeSetAlgorithm.GetAllSuitableShapesInfoFittingBestInTable_Horiz(ref table);
        // Seeded after the horizontal search, so the replica has to follow only the draws of
        // GetABadShape.
        Rng.Seed(Seed);

        var kind = ShapeSetAlgorithm.GetABadShape(ref table, ref horiz);

        var replica = Replica();
        // The failed draws are repeated with the same bounds, and their results dropped, to bring
        // the replica to the eleventh draw.
        for (var i = 0; i < 10; i++)
            replica.Range(0, 12);
        Assert.Equal(ShapeSetAlgorithm.possibleBadShapes[replica.Range(0, 15)], kind);
        Assert.Equal(replica.NextUInt(), Rng.Gameplay.NextUInt());
    }

    [Fact]
    public void Three_equal_kinds_are_redrawn_slot_by_slot()
    {
        ShapeName[] two = [ShapeName.T_B, ShapeName.T_T];

        var kinds = Generate(Config(baseKinds: two), new Table());

        var replica = Replica();
        var expected = new List<ShapeName>();
        for (var i = 0; i < 3; i++)
            expected.Add(two[replica.Range(0, 2)]);
        var redraws = 0;
        // Follows the redraws in the generator's order: first the slot, then the kind for it. It
        // stops when the three differ or after ten redraws, and holds whether or not this seed
        // starts with a triple.
        while (redraws < 10 && expected[0] == expected[1] && expected[1] == expected[2])
        {
            var slot = replica.Range(0, 3);
            expected[slot] = two[replica.Range(0, 2)];
            redraws++;
        }
        Assert.Equal(expected, kinds);
        Assert.Equal(redraws, ShapeSetAlgorithm.LastTrayReport.Redraws);
        Assert.Equal(replica.NextUInt(), Rng.Gameplay.NextUInt());
    }

    [Fact]
    public void A_base_set_of_one_kind_stays_a_triple_after_ten_redraws()
    {
        var kinds = Generate(Config(baseKinds: [ShapeName.Sq2x2]), new Table());

        Assert.Equal([ShapeName.Sq2x2, ShapeName.Sq2x2, ShapeName.Sq2x2], kinds);
        // Each redraw puts the same kind back, so only the limit of ten ends the loop.
        Assert.Equal(10, ShapeSetAlgorithm.LastTrayReport.Redraws);
    }

    [Fact]
    public void The_bad_shape_list()
    {
        var bad = ShapeSetAlgorithm.possibleBadShapes;

        Assert.Equal(15, bad.Count);
        // The order counts as well as the content, because a bad shape is picked by its position
        // in this list.
        Assert.Equal(ShapeName.Sq3x3, bad[0]);
        Assert.Equal(ShapeName.BigL_TR, bad[14]);
        Assert.Equal(15, bad.Distinct().Count());
        Assert.Throws<NotSupportedException>(() => ((IList<ShapeName>)bad).Add(ShapeName.OnePoint));
    }

    [Theory]
    [InlineData(0, ShapeName.OnePoint, ShapeName.OnePoint, true)]
    [InlineData(6, ShapeName.OnePoint, ShapeName.OnePoint, true)]
    [InlineData(1, ShapeName.OnePoint, ShapeName.OnePoint, false)]
    [InlineData(2, ShapeName.Line2_H, ShapeName.Line2_V, false)]
    [InlineData(5, ShapeName.Line5_H, ShapeName.Line5_V, false)]
    public void Line_kinds_by_length(int length, ShapeName horizontal, ShapeName vertical, bool outOfRange)
    {
        Assert.Equal(horizontal, ShapeSetAlgorithm.GetHorizLineShapeNameByLength(length));
        Assert.Equal(vertical, ShapeSetAlgorithm.GetVertLineShapeNameByLength(length));

        // Lengths 0, 1 and 6 all give OnePoint, so only the logged error tells a length out of
        // range from a real single tile.
        Assert.Equal(outOfRange ? 1 : 0, Log.Count(LogLevel.Error, "GetHorizLineShapeNameByLength: length is out of range"));
        Assert.Equal(outOfRange ? 1 : 0, Log.Count(LogLevel.Error, "GetVertLineShapeNameByLength: length is out of range"));
    }
}
