/*
 * Breaks one rule at a time on a draft that is known to be good and compares the two ways the
 * loader reports it. Good builds the draft, Break applies a fault picked by its name in Faults,
 * and ToLevel turns the result into what LevelLoader checks. Problems returns the whole list,
 * Validate throws for the first entry, and LevelFiles.Write must refuse the same level.
 */
using Octoblock.Game.Adventure;
using Octoblock.Game.Editor;
using Octoblock.Game.Model;

namespace Octoblock.Tests.Editor;

public sealed class LevelRulesTests
{
    // A playable start: a red gem goal and a red gem on the board.
    static LevelDraft Good()
    {
        var d = new LevelDraft { Name = "Ring" };
        d[3, 3] = TileType.Gem_Red;
        d.SetGemGoal(TileType.Gem_Red, 4);
        return d;
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        // What is done to a good draft, the field the first message names, a word of it.
        { "full row", "levelGrid[7]", "row is full" },
        { "full column", "levelGrid", "column 2 is full" },
        { "no goals", "goals", "at least one goal" },
        { "score and gems", "goals", "exactly one goal" },
        { "colour goal", "goals[1].targetPiece", "no goal widget" },
        { "negative start", "levelStartScore", "below 0" },
        { "blank name", "name", "blank" },
        { "long name", "name", "at most 40" },
    };

    /// <summary>
    /// The strings must match the first column of Faults exactly: an unknown one falls through the
    /// switch, leaves the draft good and makes the test fail at problems[0].
    /// </summary>
    static void Break(LevelDraft d, string fault)
    {
        switch (fault)
        {
            case "full row":
                for (var x = 0; x < 8; x++)
                    d[x, 7] = TileType.Blue;
                break;
            case "full column":
                for (var r = 0; r < 8; r++)
                    d[2, r] = TileType.Green;
                break;
            case "no goals":
                // A count of 0 takes the gem goal away, which leaves the goal list empty.
                d.SetGemGoal(TileType.Gem_Red, 0);
                break;
            case "score and gems":
                // The score goal joins the red gem goal from Good instead of replacing it, and
                // that mix is the fault.
                d.SetScoreGoal(500);
                break;
            case "colour goal":
                // Added straight to the list behind the gem goal at index 0, which is why the
                // expected field is goals[1].
                d.Goals.Add(new LevelGoalData { GoalType = LevelGoalType.Piece, TargetPiece = TileType.Red, TargetCount = 3 });
                break;
            case "negative start":
                d.StartScore = -10;
                break;
            case "blank name":
                d.Name = "   ";
                break;
            case "long name":
                // One character more than the 40 allowed.
                d.Name = new string('x', 41);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_broken_rule_names_its_field_and_the_loader_refuses_the_same(string fault, string field, string word)
    {
        var d = Good();
        // Shows that the draft starts without problems, so whatever is reported after Break comes
        // from the fault.
        Assert.Empty(LevelLoader.Problems(d.ToLevel()));
        Break(d, fault);

        var problems = LevelLoader.Problems(d.ToLevel());
        Assert.Equal(field, problems[0].Field);
        Assert.Contains(word, problems[0].Problem, StringComparison.Ordinal);
        // One rule book: the loader's refusal is the editor's first message.
        var e = Assert.Throws<Octoblock.Engine.ContentException>(() => LevelLoader.Validate(d.ToLevel(), new Octoblock.Engine.ContentCheck("x.json"), 3));
        // Only the end is compared, so the exception may carry a longer path in front of the
        // field.
        Assert.EndsWith(field, e.Field, StringComparison.Ordinal);
        Assert.Equal(problems[0].Problem, e.Problem);
        // And nothing refused reaches a file.
        Assert.Throws<LevelFileException>(() => LevelFiles.Write(d.ToLevel(), LevelFiles.DefaultLegend));
    }

    [Fact]
    public void Every_broken_rule_is_listed_not_only_the_first()
    {
        var d = Good();
        Break(d, "full row");
        Break(d, "negative start");
        // Gem_Red is already the target of goals[0], so this second goal for it is the one
        // reported.
        d.Goals.Add(new LevelGoalData { GoalType = LevelGoalType.Piece, TargetPiece = TileType.Gem_Red, TargetCount = 2 });

        // The order matters as well: grid, then start score, then goals.
        Assert.Equal(["levelGrid[7]", "levelStartScore", "goals[1].targetPiece"], LevelLoader.Problems(d.ToLevel()).Select(p => p.Field));
    }
}
