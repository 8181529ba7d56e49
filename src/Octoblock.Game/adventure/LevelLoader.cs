using System.Text.Json.Serialization;
using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Adventure;

internal sealed record LevelIndexFile(IReadOnlyDictionary<string, string> Legend, IReadOnlyList<string> Levels);

internal sealed record LevelFile(string Name, IReadOnlyList<LevelGoalEntry> Goals, IReadOnlyList<string> LevelGrid, int LevelStartScore = 0);

/// <summary>One broken rule of a level: the field as the file writes it (<c>goals[1].targetCount</c>) and why.</summary>
public readonly record struct LevelProblem(string Field, string Problem);

/// <summary>A goal as written: a piece goal names its gem and count, a score goal its score; nothing else.</summary>
internal sealed record LevelGoalEntry(string GoalType, string? TargetPiece = null, int? TargetCount = null, int? TargetScore = null);

[JsonSerializable(typeof(LevelIndexFile))]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelJson : JsonSerializerContext;

/// <summary>
/// Reads the adventure levels from <c>content/levels/</c>: <c>levels.json</c> holds the legend of
/// board symbols and the level files in play order; each level file holds its name, start score,
/// goals and board as eight rows of eight symbols, top row first. Everything goes through the
/// content reader, then through <see cref="Validate"/>; a refusal is one line naming the file,
/// the level and the field.
/// </summary>
public static class LevelLoader
{
    public const string IndexFileName = "levels.json";

    /// <summary>A level or the index is a kilobyte or two; anything this large is not one.</summary>
    public const long MaxFileBytes = 64 * 1024;

    public const int MaxNameLength = 40;

    static readonly LevelJson Json = new(ContentReader.CreateOptions());

    public static string DefaultFolder => ContentPaths.Combine("levels");

    /// <summary>The campaign in play order from <paramref name="folder"/> (the content's levels by default).</summary>
    public static List<LevelData> LoadAll(string? folder = null)
    {
        folder ??= DefaultFolder;
        var (legend, files) = ReadIndex(folder);
        var index = new ContentCheck(DisplayName(folder, IndexFileName));
        var listed = new HashSet<string>(StringComparer.Ordinal);
        var levels = new List<LevelData>(files.Count);
        for (var i = 0; i < files.Count; i++)
        {
            var file = files[i];
            var at = ContentCheck.At("levels", i);
            index.Require(listed.Add(file), at, $"'{file}' is listed twice");
            var path = Path.Combine(folder, file);
            index.Require(File.Exists(path), at, $"'{file}' does not exist in {folder}");
            var number = i + 1;
            levels.Add(ContentReader.ReadFile(path, DisplayName(folder, file), Json.LevelFile, (f, check) => BuildLevel(f, check, legend, number, file), MaxFileBytes));
        }
        // A level file that the list forgets would silently never be played.
        foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
        {
            var name = Path.GetFileName(path);
            index.Require(name == IndexFileName || listed.Contains(name), "levels", $"'{name}' is in the folder but not in the list");
        }
        return levels;
    }

    /// <summary>The legend and the file names of a folder's <c>levels.json</c>, by the same rules as <see cref="LoadAll"/>.</summary>
    public static (Dictionary<char, TileType> Legend, IReadOnlyList<string> Files) ReadIndex(string folder) =>
        ContentReader.ReadFile(Path.Combine(folder, IndexFileName), DisplayName(folder, IndexFileName), Json.LevelIndexFile, BuildIndex, MaxFileBytes);

    /// <summary>One level file's bytes read with a legend, as the campaign reads it (tests, fuzzing).</summary>
    public static LevelData ParseLevel(ReadOnlySpan<byte> utf8, string displayName, IReadOnlyDictionary<char, TileType> legend, int number = 1) =>
        ContentReader.Parse(utf8, displayName, Json.LevelFile, (f, check) => BuildLevel(f, check, legend, number, Path.GetFileName(displayName)));

    static string DisplayName(string folder, string file) =>
        Path.GetFullPath(folder) == Path.GetFullPath(DefaultFolder) ? ContentReader.DisplayName("levels/" + file) : Path.Combine(folder, file);

    static (Dictionary<char, TileType> Legend, IReadOnlyList<string> Files) BuildIndex(LevelIndexFile f, ContentCheck check)
    {
        var legend = new Dictionary<char, TileType>();
        foreach (var (symbol, name) in f.Legend)
        {
            var at = $"legend['{symbol}']";
            check.Require(symbol.Length == 1 && !char.IsWhiteSpace(symbol[0]) && !char.IsControl(symbol[0]) && !char.IsSurrogate(symbol[0]),
                at, "a symbol is one visible character");
            legend[symbol[0]] = check.Name<TileType>(name, at, "tile type");
        }
        check.Require(legend.Count > 0, "legend", "is empty; it must give at least one symbol");
        check.Require(f.Levels.Count > 0, "levels", EmptyList);
        for (var i = 0; i < f.Levels.Count; i++)
        {
            var at = ContentCheck.At("levels", i);
            check.FileName(f.Levels[i], ".json", at);
            check.Require(f.Levels[i] != IndexFileName, at, "the list cannot name itself");
        }
        return (legend, f.Levels);
    }

    const string EmptyList = "the level list is empty: the adventure needs at least one level";

    static LevelData BuildLevel(LevelFile f, ContentCheck check, IReadOnlyDictionary<char, TileType> legend, int number, string file)
    {
        var name = check.Text(f.Name, "name", MaxNameLength);
        var level = new LevelData { Name = name, SourceFile = file, LevelStartScore = f.LevelStartScore };
        var fail = new LevelCheck(check, number, name);
        for (var i = 0; i < f.Goals.Count; i++)
            level.Goals.Add(fail.Goal(f.Goals[i], ContentCheck.At("goals", i)));
        for (var r = 0; r < f.LevelGrid.Count; r++)
        {
            var text = f.LevelGrid[r];
            var cells = new TileType[text.Length];
            for (var c = 0; c < text.Length; c++)
            {
                if (!legend.TryGetValue(text[c], out var t))
                    throw fail.Fail($"levelGrid[{r}][{c}]", $"'{text[c]}' is not a symbol of the legend in {IndexFileName}, so no tile type");
                cells[c] = t;
            }
            level.LevelGrid.Grid.Rows.Add(new CellRowGridEnum { Cells = cells });
        }
        Validate(level, check, number);
        return level;
    }

    /// <summary>The whole campaign must hold at least one level.</summary>
    public static void ValidateList(IReadOnlyList<LevelData> levels, ContentCheck check) =>
        check.Require(levels.Count > 0, "levels", EmptyList);

    /// <summary>
    /// What a playable level needs: an 8 by 8 table of known tile types with no line already full,
    /// a start score of 0 or more, at least one goal, positive targets, gem kinds that have a goal
    /// widget, each kind once, and a score level with its one score goal only. Throws the first of
    /// <see cref="Problems"/>.
    /// </summary>
    public static void Validate(LevelData level, ContentCheck check, int number)
    {
        var problems = Problems(level);
        if (problems.Count > 0)
            throw new LevelCheck(check, number, level.Name).Fail(problems[0].Field, problems[0].Problem);
    }

    /// <summary>
    /// Every rule a level breaks, each naming its field as the file writes it, in the order the loader
    /// checks them; empty for a playable level. The editor shows them live, so what it saves loads.
    /// </summary>
    public static List<LevelProblem> Problems(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var list = new List<LevelProblem>();
        void Require(bool ok, string field, string problem)
        {
            if (!ok)
                list.Add(new LevelProblem(field, problem));
        }

        Require(level.Name.Trim().Length > 0, "name", "is blank");
        Require(level.Name.Length <= MaxNameLength, "name", $"is {level.Name.Length} characters; at most {MaxNameLength}");
        Require(!level.Name.Any(char.IsControl), "name", "holds a control character");

        var rows = level.LevelGrid.Grid.Rows;
        Require(rows.Count >= 8, "levelGrid", $"has {rows.Count} rows; a board needs 8");
        Require(rows.Count <= 8, "levelGrid", $"has {rows.Count} rows; a board has 8");
        ulong filled = 0;
        var whole = rows.Count == 8;
        for (var r = 0; r < Math.Min(8, rows.Count); r++)
        {
            var cells = rows[r].Cells;
            if (cells.Length != 8)
            {
                Require(false, $"levelGrid[{r}]", $"has {cells.Length} cells; a row needs 8");
                whole = false;
                continue;
            }
            for (var x = 0; x < 8; x++)
            {
                Require(Enum.IsDefined(cells[x]), $"levelGrid[{r}][{x}]", $"{(int)cells[x]} is not a tile type");
                if (cells[x] != TileType.Empty)
                    filled |= BoardMask.Bit(x, LevelManager.gridSize - r);
            }
        }
        if (whole)
        {
            var fullRows = BoardMask.FullRows(filled);
            var fullCols = BoardMask.FullColumns(filled);
            for (var y = 0; y < 8; y++)
                Require((fullRows & (1u << y)) == 0, $"levelGrid[{LevelManager.gridSize - y}]", "the row is full before the first move");
            for (var x = 0; x < 8; x++)
                Require((fullCols & (1u << x)) == 0, "levelGrid", $"column {x} is full before the first move");
        }
        Require(level.LevelStartScore >= 0, "levelStartScore", $"{level.LevelStartScore} is below 0");

        var goals = level.Goals;
        Require(goals.Count > 0, "goals", "a level needs at least one goal");
        var scoreLevel = goals.Count > 0 && goals[0].GoalType == LevelGoalType.Score;
        Require(!scoreLevel || goals.Count == 1, "goals", "a score level has exactly one goal: the score bar shows the first target only");
        var seen = new List<TileType>(goals.Count);
        for (var i = 0; i < goals.Count; i++)
        {
            var g = goals[i];
            Require(Enum.IsDefined(g.GoalType), ContentCheck.At("goals", i, "goalType"), $"{(int)g.GoalType} is not a goal type");
            if (g.GoalType == LevelGoalType.Score)
            {
                Require(g.TargetScore > 0, ContentCheck.At("goals", i, "targetScore"), $"{g.TargetScore} is not a positive score");
                continue;
            }
            Require(!scoreLevel, ContentCheck.At("goals", i, "goalType"), "a piece goal in a score level would never count");
            Require(GoalWidgetKinds.HasWidget(g.TargetPiece), ContentCheck.At("goals", i, "targetPiece"), $"{g.TargetPiece} has no goal widget on the HUD (only the gem kinds do)");
            Require(g.TargetCount > 0, ContentCheck.At("goals", i, "targetCount"), $"{g.TargetCount} is not a positive count");
            Require(!seen.Contains(g.TargetPiece), ContentCheck.At("goals", i, "targetPiece"), $"{g.TargetPiece} has a goal already: the HUD shows one widget a kind");
            seen.Add(g.TargetPiece);
        }
        return list;
    }

    /// <summary>Names the level in every refusal: <c>level 7 "Tiny": goals[0].targetCount</c>.</summary>
    readonly struct LevelCheck(ContentCheck check, int number, string name)
    {
        public ContentException Fail(string field, string problem) => check.Fail(Field(field), problem);

        public void Require(bool ok, string field, string problem)
        {
            if (!ok)
                throw Fail(field, problem);
        }

        string Field(string field) => name.Length == 0 ? $"level {number}: {field}" : $"level {number} \"{name}\": {field}";

        public LevelGoalData Goal(LevelGoalEntry e, string at)
        {
            var type = check.Name<LevelGoalType>(e.GoalType, Field(at + ".goalType"), "goal type");
            var goal = new LevelGoalData { GoalType = type };
            if (type == LevelGoalType.Piece)
            {
                Require(e.TargetScore is null, at + ".targetScore", "belongs to score goals; a piece goal names targetPiece and targetCount");
                Require(e.TargetPiece is not null, at + ".targetPiece", "is missing");
                Require(e.TargetCount is not null, at + ".targetCount", "is missing");
                goal.TargetPiece = check.Name<TileType>(e.TargetPiece!, Field(at + ".targetPiece"), "tile type");
                goal.TargetCount = e.TargetCount!.Value;
            }
            else
            {
                Require(e.TargetPiece is null && e.TargetCount is null, at, "a score goal names targetScore only");
                Require(e.TargetScore is not null, at + ".targetScore", "is missing");
                goal.TargetScore = e.TargetScore!.Value;
            }
            return goal;
        }
    }
}
