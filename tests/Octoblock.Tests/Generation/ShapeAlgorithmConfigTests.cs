/*
 * Checks how a generator configuration answers questions about a score, and how its JSON form is
 * read. The first class builds small configurations in memory and probes scores on and around
 * their thresholds. The second loads the authored files, then parses an inline JSON text and
 * variants of it that are each broken in one place. A refusal must be a ContentException that
 * names the file and the path of the offending field, since that message is what tells a
 * configuration's author where to look.
 */
using Octoblock.Engine;
using Octoblock.Game.Generation;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;

namespace Octoblock.Tests.Generation;

public class ShapeAlgorithmConfigTests
{
    /// <summary>
    /// Gives both step lists the same thresholds, so a single expected value serves the difficulty
    /// and the urgent lookup.
    /// </summary>
    static ShapeAlgorithmConfig Banded(params int[] thresholds)
    {
        var c = new ShapeAlgorithmConfig();
        foreach (var t in thresholds)
        {
            c.difficultySteps.Add(new ShapeAlgorithmDifficultyStep { scoreThreshold = t });
            c.urgentFittingShapeSteps.Add(new ShapeAlgortihmUrgentFittingShapeStep { scoreThreshold = t });
        }
        return c;
    }

    [Theory]
    [InlineData(0, 300)]
    [InlineData(299, 300)]
    [InlineData(300, 1000)]
    [InlineData(999, 1000)]
    [InlineData(1000, 2000)]
    [InlineData(2000, 2000)]
    [InlineData(1_000_000, 2000)]
    [InlineData(-5, 300)]
    public void Banded_steps_take_the_first_threshold_above_the_score_else_the_last(int score, int expectedThreshold)
    {
        // A threshold is the exclusive upper end of its band: 299 still takes the 300 step, while
        // 300 moves on to 1000. From 2000 upwards no threshold is above the score and the last
        // step is kept. Negative scores fall into the first band.
        var c = Banded(300, 1000, 2000);

        Assert.Equal(expectedThreshold, c.GetDifficultyStep(score).scoreThreshold);
        Assert.Equal(expectedThreshold, c.GetUrgentFittingShapeStep(score).scoreThreshold);
    }

    /// <summary>
    /// The thresholds are out of order on purpose of the tests: 0, 500, 300. A lookup that stopped
    /// at the first step above the score would miss the third one at 400.
    /// </summary>
    static ShapeAlgorithmConfig WithBaseSteps()
    {
        var c = new ShapeAlgorithmConfig();
        c.baseShapeSetSteps.Add(new ShapeAlgorithmBaseShapeSetStep { scoreThreshold = 0, ShapeNames = [ShapeName.OnePoint, ShapeName.Line2_H] });
        c.baseShapeSetSteps.Add(new ShapeAlgorithmBaseShapeSetStep { scoreThreshold = 500, ShapeNames = [ShapeName.Sq3x3] });
        c.baseShapeSetSteps.Add(new ShapeAlgorithmBaseShapeSetStep { scoreThreshold = 300, ShapeNames = [ShapeName.T_B] });
        return c;
    }

    [Theory]
    [InlineData(400, new[] { ShapeName.OnePoint, ShapeName.Line2_H, ShapeName.T_B })]
    [InlineData(500, new[] { ShapeName.OnePoint, ShapeName.Line2_H, ShapeName.Sq3x3, ShapeName.T_B })]
    [InlineData(299, new[] { ShapeName.OnePoint, ShapeName.Line2_H })]
    [InlineData(1, new[] { ShapeName.OnePoint, ShapeName.Line2_H })]
    public void Base_set_steps_join_from_their_threshold_each_judged_on_its_own(int score, ShapeName[] expected)
    {
        var c = WithBaseSteps();

        // The result follows list order, not threshold order, so at 500 Sq3x3 comes before T_B.
        // The count and the indexed access must agree with the joined list, position by position.
        Assert.Equal(expected, c.GetBaseShapeSet(score));
        Assert.Equal(expected.Length, c.GetBaseShapeSetCount(score));
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], c.GetBaseShape(score, i));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-20)]
    public void A_score_of_zero_or_less_reads_the_first_steps_own_list(int score)
    {
        var c = WithBaseSteps();
        // With a threshold of 0 this step would join at score 0 under the usual rule, so the
        // expected count of 2 proves that the first step is used alone.
        c.baseShapeSetSteps[2].scoreThreshold = 0;

        // Compares references: the list is the configuration's own, so a caller that altered it
        // would alter the configuration.
        Assert.Same(c.baseShapeSetSteps[0].ShapeNames, c.GetBaseShapeSet(score));
        Assert.Equal(2, c.GetBaseShapeSetCount(score));
    }

    [Fact]
    public void A_kind_listed_twice_counts_twice()
    {
        var c = WithBaseSteps();
        // The step at 500 now repeats a kind from the step at 0. A score of 600 includes both, and
        // the duplicate must survive because it raises that kind's odds in a random draw.
        c.baseShapeSetSteps[1].ShapeNames.Add(ShapeName.OnePoint);

        var set = c.GetBaseShapeSet(600);

        Assert.Equal(2, set.Count(k => k == ShapeName.OnePoint));
    }

    [Fact]
    public void Defaults()
    {
        // These values also matter to the loader, which is expected to leave them in place for
        // scalars missing from the JSON.
        var c = new ShapeAlgorithmConfig();
        var rule = new ShapeAlgorithmRule();

        Assert.Equal(0.2f, c.maxTableFilledPercentageToGiveRandomShape);
        Assert.Equal(0.8f, c.minTableFilledPercentageToGiveUrgentFittingShape);
        Assert.Equal(ShapeAlgorithmRuleType.GiveBestFittingShape, rule.type);
        Assert.Equal(1f, rule.chance);
        Assert.Equal(1, rule.numOfShapes);
        Assert.Equal(1f, new ShapeAlgortihmUrgentFittingShapeStep().chanceToGiveUrgentFittingShape);
    }
}

public class ShapeAlgorithmConfigLoaderTests
{
    public static TheoryData<string> AuthoredFiles => new()
    {
        ShapeAlgorithmConfigFiles.ClassicTarget1,
        ShapeAlgorithmConfigFiles.ClassicTarget2,
        ShapeAlgorithmConfigFiles.ClassicTarget3,
        ShapeAlgorithmConfigFiles.AdventureTarget1,
    };

    [Theory]
    [MemberData(nameof(AuthoredFiles))]
    public void The_authored_configurations_load_with_every_list_filled(string file)
    {
        var c = ShapeAlgorithmConfigFiles.Load(file, ShapeTemplates.All);

        Assert.NotEmpty(c.description);
        Assert.NotEmpty(c.baseShapeSetSteps[0].ShapeNames);
        Assert.NotEmpty(c.difficultySteps);
        // A difficulty step without rules would be useless, and the loader refuses one, as a case
        // below shows.
        Assert.All(c.difficultySteps, s => Assert.NotEmpty(s.rules));
        Assert.NotEmpty(c.urgentFittingShapeSteps);
        // The reference generator tests the urgent limit inside the branch opened by the other
        // limit, so the urgent one has to be the higher of the two to have its own effect.
        Assert.True(c.maxTableFilledPercentageToGiveRandomShape < c.minTableFilledPercentageToGiveUrgentFittingShape);
    }

    [Fact]
    public void The_three_classic_configurations_differ_in_their_rules()
    {
        string[] classic = [ShapeAlgorithmConfigFiles.ClassicTarget1, ShapeAlgorithmConfigFiles.ClassicTarget2, ShapeAlgorithmConfigFiles.ClassicTarget3];
        // Flattens each configuration's difficulty rules into one string, so three distinct
        // strings mean three distinct rule sets. Base sets and urgent steps are left out and
        // cannot make the difference.
        var rules = classic
            .Select(f => ShapeAlgorithmConfigFiles.Load(f, ShapeTemplates.All))
            .Select(c => string.Join(";", c.difficultySteps.SelectMany(s => s.rules.Select(r => $"{s.scoreThreshold}:{r.type}:{r.chance}:{r.numOfShapes}"))))
            .ToList();

        Assert.Equal(3, rules.Distinct().Count());
    }

    /// <summary>
    /// Omits the description, the urgent fill limit and numOfShapes to exercise the defaults. The
    /// broken cases are made from it by text replacement, so its spacing and line feeds must keep
    /// matching them: a replacement that finds nothing leaves valid JSON, and the expected
    /// exception does not come.
    /// </summary>
    const string Valid = """
        {
          "maxTableFilledPercentageToGiveRandomShape": 0.25,
          "baseShapeSetSteps": [ { "scoreThreshold": 0, "ShapeNames": ["OnePoint", "Line2_H"] } ],
          "difficultySteps": [ { "scoreThreshold": 500, "rules": [ { "type": "GiveBadUnfittingShape", "chance": 0.5 } ] } ],
          "urgentFittingShapeSteps": [ { "scoreThreshold": 100, "chanceToGiveUrgentFittingShape": 0.75 } ]
        }
        """;

    [Fact]
    public void Omitted_scalars_take_their_defaults()
    {
        var c = ShapeAlgorithmConfigLoader.Parse(Valid, "inline.json", ShapeTemplates.All);

        // 0.25 differs from the default of 0.2, which shows that the value was read from the text.
        Assert.Equal(0.25f, c.maxTableFilledPercentageToGiveRandomShape);
        Assert.Equal(0.8f, c.minTableFilledPercentageToGiveUrgentFittingShape);
        Assert.Equal([ShapeName.OnePoint, ShapeName.Line2_H], c.baseShapeSetSteps[0].ShapeNames);
        Assert.Equal(ShapeAlgorithmRuleType.GiveBadUnfittingShape, c.difficultySteps[0].rules[0].type);
        // The rule in the text gives a type and a chance but no count, so the default of 1
        // applies.
        Assert.Equal(1, c.difficultySteps[0].rules[0].numOfShapes);
        Assert.Equal(0.75f, c.urgentFittingShapeSteps[0].chanceToGiveUrgentFittingShape);
    }

    /// <summary>
    /// Each row holds the JSON, the expected field path and a part of the message. An empty path
    /// means the document as a whole is at fault. Some rows guard against lenient parsing: numeric
    /// text, comma-joined names and wrong letter case are refused as enum values. Others test
    /// limits: 3000000000 exceeds the int maximum of 2147483647, 1e999 exceeds the range of a
    /// double, and a second threshold of 500 after 500 fails because thresholds must rise strictly.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { Valid.Replace("\"maxTableFilled", "\"maxTableFiled"), "maxTableFiledPercentageToGiveRandomShape", "not a known field" },
        { Valid.Replace("0.25", "\"0.25\""), "maxTableFilledPercentageToGiveRandomShape", "must be a number" },
        { Valid.Replace("0.25", "1.5"), "maxTableFilledPercentageToGiveRandomShape", "from 0 to 1, got 1.5" },
        { Valid.Replace("0.25", "1e999"), "maxTableFilledPercentageToGiveRandomShape", "too large a number" },
        { Valid.Replace("\"chance\": 0.5", "\"chance\": -0.1"), "difficultySteps[0].rules[0].chance", "from 0 to 1" },
        { Valid.Replace("\"chance\": 0.5", "\"chance\": null"), "difficultySteps[0].rules[0].chance", "null" },
        { Valid.Replace("\"GiveBadUnfittingShape\"", "\"GiveWorstShape\""), "difficultySteps[0].rules[0].type", "not a rule" },
        { Valid.Replace("\"GiveBadUnfittingShape\"", "\"GiveBadUnfittingShape, GiveBestFittingShape\""), "difficultySteps[0].rules[0].type", "not a rule" },
        { Valid.Replace("\"GiveBadUnfittingShape\"", "\"1\""), "difficultySteps[0].rules[0].type", "not a rule" },
        { Valid.Replace("\"chance\": 0.5", "\"numOfShapes\": 4"), "difficultySteps[0].rules[0].numOfShapes", "1, 2 or 3" },
        { Valid.Replace("\"chance\": 0.5", "\"numOfShapes\": 1.5"), "difficultySteps[0].rules[0].numOfShapes", "whole number" },
        { Valid.Replace("\"Line2_H\"", "\"Line6_H\""), "baseShapeSetSteps[0].ShapeNames[1]", "not a shape kind" },
        { Valid.Replace("\"Line2_H\"", "13"), "baseShapeSetSteps[0].ShapeNames[1]", "must be text" },
        { Valid.Replace("\"Line2_H\"", "\"line2_h\""), "baseShapeSetSteps[0].ShapeNames[1]", "not a shape kind" },
        { Valid.Replace("[\"OnePoint\", \"Line2_H\"]", "[]"), "baseShapeSetSteps[0].ShapeNames", "is empty" },
        { Valid.Replace("[ { \"type\": \"GiveBadUnfittingShape\", \"chance\": 0.5 } ]", "[]"), "difficultySteps[0].rules", "is empty" },
        { Valid.Replace("\"urgentFittingShapeSteps\": [ { \"scoreThreshold\": 100, \"chanceToGiveUrgentFittingShape\": 0.75 } ]", "\"urgentFittingShapeSteps\": []"), "urgentFittingShapeSteps", "is empty" },
        { Valid.Replace(",\n  \"urgentFittingShapeSteps\": [ { \"scoreThreshold\": 100, \"chanceToGiveUrgentFittingShape\": 0.75 } ]", ""), "urgentFittingShapeSteps", "is missing" },
        { Valid.Replace("\"scoreThreshold\": 500,", "\"scoreThreshold\": 500, \"scoreThreshold\": 600,"), "difficultySteps[0].scoreThreshold", "appears twice" },
        { Valid.Replace("\"scoreThreshold\": 500,", "\"scoreThreshold\": 3000000000,"), "difficultySteps[0].scoreThreshold", "whole number" },
        { Valid.Replace("\"rules\": [ { \"type\": \"GiveBadUnfittingShape\", \"chance\": 0.5 } ] }", "\"rules\": [ {} ] }, { \"scoreThreshold\": 500, \"rules\": [ {} ] }"), "difficultySteps[1].scoreThreshold", "greater than the previous" },
        { Valid.Replace("\"difficultySteps\": [", "\"difficultySteps\": [ 7, "), "difficultySteps[0]", "must be an object" },
        { "[]", "", "must be an object" },
        { Valid.Replace("0.75 } ]", "0.75 }, ]"), "", "not valid JSON" },
        { Valid + "{}", "", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_configurations_are_refused_naming_the_file_and_the_field(string json, string field, string problem)
    {
        // Assert.Throws demands exactly this exception type, so a raw JSON or format exception
        // escaping from the parser fails the test.
        var e = Assert.Throws<ContentException>(() => ShapeAlgorithmConfigLoader.Parse(json, "broken.json", ShapeTemplates.All));

        // The field part, with its colon, is absent from the message when the path is empty.
        Assert.StartsWith(field.Length == 0 ? "broken.json: " : $"broken.json: {field}: ", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void A_kind_without_a_template_is_refused()
    {
        // Line2_H remains a valid kind name here but has no template, which is a different refusal
        // from an unknown name. It is the second entry of the list, hence the index 1 in the path.
        var templates = ShapeTemplates.All.Where(t => t.ShapeName != ShapeName.Line2_H).ToList();

        var e = Assert.Throws<ContentException>(() => ShapeAlgorithmConfigLoader.Parse(Valid, "no-template.json", templates));

        Assert.Equal("baseShapeSetSteps[0].ShapeNames[1]", e.Field);
        Assert.Contains("no shape template", e.Message);
    }

    [Fact]
    public void Files_that_are_missing_or_absurdly_large_are_refused()
    {
        var dir = Directory.CreateTempSubdirectory("octoblock-config-");
        try
        {
            var missing = Path.Combine(dir.FullName, "missing.json");
            var huge = Path.Combine(dir.FullName, "huge.json");
            // WriteAllText writes UTF-8 without a byte order mark, so each space is one byte and
            // the file is exactly one byte over the limit.
            File.WriteAllText(huge, new string(' ', (int)ShapeAlgorithmConfigLoader.MaxFileBytes + 1));

            // A missing file has to surface as a ContentException too, not as the file system's
            // own exception.
            Assert.Contains("file not found", Assert.Throws<ContentException>(() => ShapeAlgorithmConfigLoader.Load(missing, ShapeTemplates.All)).Message);
            Assert.StartsWith(huge, Assert.Throws<ContentException>(() => ShapeAlgorithmConfigLoader.Load(huge, ShapeTemplates.All)).Message);
        }
        finally
        {
            // In finally, so the temporary directory and the large file go even when an assertion
            // fails.
            dir.Delete(recursive: true);
        }
    }
}
