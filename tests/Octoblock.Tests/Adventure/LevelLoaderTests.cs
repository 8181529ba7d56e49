/*
 * Checks how LevelLoader turns JSON into levels and how it refuses faulty input. One group of
 * tests feeds ParseLevel a single level's bytes, built by Level and Parse from a valid default in
 * which a test replaces one part. Another group writes an index and level files into a temporary
 * Folder and calls LoadAll on it. Refusals must be ContentExceptions that name the file, the field
 * and the reason. The last test loads the game's real levels folder, so editing that content can
 * make it fail.
 */
using System.Text;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Model;

namespace Octoblock.Tests.Adventure;

public sealed class LevelLoaderTests
{
    /// <summary>
    /// Capitals stand for plain tiles and small letters for gems. ParseLevel is handed this table,
    /// whereas LoadAll reads its legend from the index file.
    /// </summary>
    static readonly Dictionary<char, TileType> Legend = new()
    {
        ['.'] = TileType.Empty,
        ['R'] = TileType.Red,
        ['B'] = TileType.Blue,
        ['r'] = TileType.Gem_Red,
        ['b'] = TileType.Gem_Blue,
    };

    /// <summary>
    /// This is a piece of JSON, the inside of the levelGrid array, with the top row first. The
    /// bottom row keeps one empty cell because a full row is refused.
    /// </summary>
    const string Rows = """
        "........", "........", "........", "..RR....", ".RrRR...", "..RR....", "........", "BBbB.BBB"
        """;

    /// <summary>
    /// With two dollar signs only double braces insert a value, so the single braces stay as JSON.
    /// </summary>
    static string Level(string goals = """{"goalType": "Piece", "targetPiece": "Gem_Red", "targetCount": 6}""", string rows = Rows, string extra = "") =>
        $$"""{"name": "Tiny", "levelStartScore": 100, "goals": [{{goals}}], "levelGrid": [{{rows}}]{{extra}}}""";

    /// <summary>
    /// The file name and the number 7 given here come back in the refusals, where the tests look
    /// for them.
    /// </summary>
    static LevelData Parse(string json) => LevelLoader.ParseLevel(Encoding.UTF8.GetBytes(json), "07-tiny.json", Legend, number: 7);

    [Fact]
    public void A_level_file_reads_into_its_board_goals_and_start_score_top_row_first()
    {
        var level = Parse(Level(goals: """{"goalType": "Piece", "targetPiece": "Gem_Red", "targetCount": 6}, {"goalType": "Piece", "targetPiece": "Gem_Blue", "targetCount": 2}"""));

        Assert.Equal("Tiny", level.Name);
        Assert.Equal(100, level.LevelStartScore);
        Assert.False(level.IsScoreLevel);
        Assert.Equal([(TileType.Gem_Red, 6), (TileType.Gem_Blue, 2)], level.Goals.Select(g => (g.TargetPiece, g.TargetCount)));
        // Get takes the column first and then the row counted from the top: (2, 4) is the 'r' in
        // ".RrRR...", and (4, 7) is the gap in the bottom row.
        Assert.Equal(TileType.Gem_Red, level.LevelGrid.Grid.Get(2, 4));
        Assert.Equal(TileType.Gem_Blue, level.LevelGrid.Grid.Get(2, 7));
        Assert.Equal(TileType.Empty, level.LevelGrid.Grid.Get(4, 7));
    }

    /// <summary>
    /// Each case changes a valid level in one respect, so the refusal can only be about that
    /// change. Positions count from 0: an 'x' in the fifth cell of the last row is reported as
    /// levelGrid[7][4]. Plain Blue is a real tile type and is refused only as a goal. The Replace
    /// calls look for exact text; if Rows is edited so that they no longer match, the level stays
    /// valid and the test fails for want of an exception.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // The level's JSON, the field the refusal names, a word of its reason.
        { Level(rows: "\"........\", \"........\""), "levelGrid", "2 rows" },
        { Level(rows: Rows.Replace("\"BBbB.BBB\"", "\"BBbB.BB\"", StringComparison.Ordinal)), "levelGrid[7]", "7 cells" },
        { Level(goals: ""), "goals", "at least one goal" },
        { Level(rows: Rows.Replace("BBbB.BBB", "BBbBxBBB", StringComparison.Ordinal)), "levelGrid[7][4]", "'x' is not a symbol" },
        { Level(goals: """{"goalType": "Piece", "targetPiece": "Gem_Pink", "targetCount": 3}"""), "goals[0].targetPiece", "'Gem_Pink' is not a tile type" },
        { Level(goals: """{"goalType": "Piece", "targetPiece": "Gem_Red", "targetCount": 0}"""), "goals[0].targetCount", "not a positive count" },
        { Level(goals: """{"goalType": "Score", "targetScore": -50}"""), "goals[0].targetScore", "not a positive score" },
        { Level(goals: """{"goalType": "Piece", "targetPiece": "Blue", "targetCount": 3}"""), "goals[0].targetPiece", "no goal widget" },
        { Level(goals: """{"goalType": "Piece", "targetPiece": "Gem_Red", "targetCount": 3}, {"goalType": "Piece", "targetPiece": "Gem_Red", "targetCount": 2}"""), "goals[1].targetPiece", "has a goal already" },
        { Level(goals: """{"goalType": "Score", "targetScore": 500}, {"goalType": "Piece", "targetPiece": "Gem_Red", "targetCount": 2}"""), "goals", "exactly one goal" },
        { Level(goals: """{"goalType": "Piece", "targetPiece": "Gem_Red", "targetCount": 3, "targetScore": 10}"""), "goals[0].targetScore", "belongs to score goals" },
        { Level(goals: """{"goalType": "Bonus", "targetScore": 10}"""), "goals[0].goalType", "'Bonus' is not a goal type" },
        { Level(rows: Rows.Replace("BBbB.BBB", "BBbBBBBB", StringComparison.Ordinal)), "levelGrid[7]", "the row is full" },
                { Level().Replace("\"levelStartScore\": 100", "\"levelStartScore\": -1", StringComparison.Ordinal), "levelStartScore", "below 0" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_level_is_refused_naming_the_file_the_level_and_the_field(string json, string field, string reason)
    {
        var e = Assert.Throws<ContentException>(() => Parse(json));

        Assert.Equal("07-tiny.json", e.File);
        // The field carries the level's number and name in front, as in: level 7 "Tiny":
        // goals[0].targetCount.
        Assert.Equal("level 7 \"Tiny\": " + field, e.Field);
        Assert.Contains(reason, e.Problem, StringComparison.Ordinal);
        Assert.StartsWith("07-tiny.json: level 7 \"Tiny\": " + field + ": ", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"name\": \"Tiny\", \"name\": \"Again\"}", "name: appears twice")]
    [InlineData("{\"name\": \"Tiny\", \"colour\": 3}", "colour: is not a known field")]
    [InlineData("{\"name\": \"Tiny\"", "not valid JSON")]
    [InlineData("[1, 2]", "must be an object")]
    [InlineData("{\"name\": \"\\uD800\", \"goals\": [], \"levelGrid\": []}", "name: holds a broken character")]
    public void Broken_or_unknown_text_is_refused_without_a_crash(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => Parse(json));

        Assert.StartsWith("07-tiny.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives a test its own directory and removes it with its files afterwards, even when an
    /// assertion throws, provided it is held in a using declaration.
    /// </summary>
    sealed class Folder : IDisposable
    {
        /// <summary>
        /// Inside this class the field hides System.IO.Path, which is why Write spells out the full
        /// name.
        /// </summary>
        public readonly string Path = Directory.CreateTempSubdirectory("octoblock-levels-").FullName;

        public void Write(string name, string text) => File.WriteAllText(System.IO.Path.Combine(Path, name), text);

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    /// <summary>
    /// The same symbols as Legend, in the JSON form that the index file needs.
    /// </summary>
    const string IndexLegend = """{".": "Empty", "R": "Red", "B": "Blue", "r": "Gem_Red", "b": "Gem_Blue"}""";

    /// <summary>
    /// 01-a.json is valid and present in each case, so the fault lies in the index. The expected
    /// reasons also fix an order of checks: an empty list is reported as empty although 01-a.json
    /// is then unlisted, and a bad legend entry is reported although the level uses symbols which
    /// that legend lacks.
    /// </summary>
    [Theory]
    [InlineData("[]", IndexLegend, "levels", "the level list is empty")]
    [InlineData("[\"01-a.json\", \"01-a.json\"]", IndexLegend, "levels[1]", "listed twice")]
    [InlineData("[\"01-a.json\", \"09-gone.json\"]", IndexLegend, "levels[1]", "does not exist")]
    [InlineData("[\"../01-a.json\"]", IndexLegend, "levels[0]", "is not a plain .json file name")]
    [InlineData("[\"01-a.json\"]", """{".": "Empty", "R": "Scarlet"}""", "legend['R']", "not a tile type")]
    [InlineData("[\"01-a.json\"]", """{".": "Empty", "RR": "Red"}""", "legend['RR']", "one visible character")]
    public void A_faulty_level_list_is_refused_naming_the_list_and_its_field(string levels, string legend, string field, string reason)
    {
        using var folder = new Folder();
        folder.Write("01-a.json", Level());
        folder.Write(LevelLoader.IndexFileName, $$"""{"legend": {{legend}}, "levels": {{levels}}}""");

        var e = Assert.Throws<ContentException>(() => LevelLoader.LoadAll(folder.Path));

        // Only the ending is compared, so the file may be reported with its folder in front.
        Assert.EndsWith(LevelLoader.IndexFileName, e.File, StringComparison.Ordinal);
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_file_the_list_forgets_is_refused()
    {
        // Both files are valid levels; leaving the second out of the list is the only fault.
        using var folder = new Folder();
        folder.Write("01-a.json", Level());
        folder.Write("02-b.json", Level());
        folder.Write(LevelLoader.IndexFileName, $$"""{"legend": {{IndexLegend}}, "levels": ["01-a.json"]}""");

        var e = Assert.Throws<ContentException>(() => LevelLoader.LoadAll(folder.Path));

        Assert.Contains("'02-b.json' is in the folder but not in the list", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_authored_campaign_loads_with_forty_levels_or_more_that_teach_gems_first()
    {
        var levels = LevelLoader.LoadAll(Path.Combine(ContentPaths.Root, "levels"));

        Assert.True(levels.Count >= 40, $"only {levels.Count} levels");
        // Level names must be unique: a repeated name makes the distinct count smaller than the
        // number of levels.
        Assert.Equal(levels.Count, levels.Select(l => l.Name).Distinct().Count());
        // The first level asks for gems that already lie on its board.
        var first = levels[0];
        Assert.False(first.IsScoreLevel);
        // Only the first goal's piece is looked for, and one such cell anywhere on the board is
        // enough.
        Assert.Contains(first.LevelGrid.Grid.Rows.SelectMany(r => r.Cells), t => t == first.Goals[0].TargetPiece);
        Assert.Contains(levels, l => l.IsScoreLevel);
        Assert.Contains(levels, l => l.Goals.Count > 1);
    }
}
