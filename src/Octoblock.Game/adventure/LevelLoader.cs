using System.Text.Json;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// Reads the adventure levels from <c>content/levels/</c>: <c>levels.json</c> holds the legend of
/// board symbols and the level files in play order; each level file holds its name, start score,
/// goals and board as eight rows of eight symbols, top row first. Reading is strict: unknown,
/// repeated or missing members, wrong types and unknown symbols are refused, and every level then
/// goes through <see cref="Validate"/>. A refusal names the file, the level and the field.
/// </summary>
public static class LevelLoader
{
    public const string IndexFileName = "levels.json";

    /// <summary>A level or the index is a kilobyte or two; anything this large is not one.</summary>
    public const long MaxFileBytes = 64 * 1024;

    public const int MaxNameLength = 40;

    static readonly string[] IndexFields = ["legend", "levels"];
    static readonly string[] LevelFields = ["name", "levelStartScore", "goals", "levelGrid"];
    static readonly string[] PieceGoalFields = ["goalType", "targetPiece", "targetCount"];
    static readonly string[] ScoreGoalFields = ["goalType", "targetScore"];

    public static string DefaultFolder => ContentPaths.Combine("levels");

    /// <summary>Every level of the folder in play order; throws <see cref="LevelContentException"/> on the first fault.</summary>
    public static List<LevelData> LoadAll(string folder)
    {
        var indexPath = Path.Combine(folder, IndexFileName);
        var (legend, files) = ReadIndex(ReadBytes(indexPath, IndexFileName), IndexFileName);
        var listed = new HashSet<string>(StringComparer.Ordinal);
        var levels = new List<LevelData>(files.Count);
        for (var i = 0; i < files.Count; i++)
        {
            var file = files[i];
            if (!listed.Add(file))
                throw new LevelContentException(IndexFileName, "", $"levels[{i}]", $"\"{file}\" is listed twice");
            var path = Path.Combine(folder, file);
            if (!File.Exists(path))
                throw new LevelContentException(IndexFileName, "", $"levels[{i}]", $"\"{file}\" does not exist in {folder}");
            levels.Add(ParseLevel(ReadBytes(path, file), file, legend));
        }
        // A level file that the list forgets would silently never be played.
        foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
        {
            var name = Path.GetFileName(path);
            if (name != IndexFileName && !listed.Contains(name))
                throw new LevelContentException(IndexFileName, "", "levels", $"\"{name}\" is in the folder but not in the list");
        }
        ValidateList(levels, IndexFileName);
        return levels;
    }

    /// <summary>The whole campaign must hold at least one level.</summary>
    public static void ValidateList(IReadOnlyList<LevelData> levels, string source)
    {
        if (levels.Count == 0)
            throw EmptyList(source);
    }

    static LevelContentException EmptyList(string source) =>
        new(source, "", "levels", "the level list is empty: the adventure needs at least one level");

    /// <summary>
    /// What a playable level needs: an 8 by 8 table of known tile types with no line already full,
    /// a start score of 0 or more, at least one goal, positive targets, gem kinds that have a goal
    /// widget, each kind once, and a score level with its one score goal only.
    /// </summary>
    public static void Validate(LevelData level, string file)
    {
        var name = level.Name.Length > 0 ? level.Name : file;
        LevelContentException Fail(string field, string problem) => new(file, name, field, problem);

        var rows = level.LevelGrid.Grid.Rows;
        if (rows.Count < 8)
            throw Fail("levelGrid", $"has {rows.Count} rows; a board needs 8");
        if (rows.Count > 8)
            throw Fail("levelGrid", $"has {rows.Count} rows; a board has 8");
        ulong filled = 0;
        for (var r = 0; r < 8; r++)
        {
            var cells = rows[r].Cells;
            if (cells.Length != 8)
                throw Fail($"levelGrid[{r}]", $"has {cells.Length} cells; a row needs 8");
            for (var c = 0; c < 8; c++)
            {
                var t = cells[c];
                if (!Enum.IsDefined(t))
                    throw Fail($"levelGrid[{r}][{c}]", $"{(int)t} is not a tile type");
                if (t != TileType.Empty)
                    filled |= 1UL << (c + 8 * (7 - r));
            }
        }
        var fullRows = BoardMask.FullRows(filled);
        var fullCols = BoardMask.FullColumns(filled);
        if (fullRows != 0)
            throw Fail($"levelGrid[{7 - System.Numerics.BitOperations.TrailingZeroCount(fullRows)}]", "the row is full before the first move");
        if (fullCols != 0)
            throw Fail("levelGrid", $"column {System.Numerics.BitOperations.TrailingZeroCount(fullCols)} is full before the first move");

        if (level.LevelStartScore < 0)
            throw Fail("levelStartScore", $"{level.LevelStartScore} is below 0");

        var goals = level.Goals;
        if (goals.Count == 0)
            throw Fail("goals", "a level needs at least one goal");
        var scoreLevel = goals[0].GoalType == LevelGoalType.Score;
        if (scoreLevel && goals.Count > 1)
            throw Fail("goals", "a score level has exactly one goal: the score bar shows the first target only");
        var seen = new List<TileType>(goals.Count);
        for (var i = 0; i < goals.Count; i++)
        {
            var g = goals[i];
            var at = $"goals[{i}]";
            if (!Enum.IsDefined(g.GoalType))
                throw Fail(at + ".goalType", $"{(int)g.GoalType} is not a goal type");
            if (g.GoalType == LevelGoalType.Score)
            {
                if (g.TargetScore <= 0)
                    throw Fail(at + ".targetScore", $"{g.TargetScore} is not a positive score");
                continue;
            }
            if (scoreLevel)
                throw Fail(at + ".goalType", "a piece goal in a score level would never count");
            if (!GoalWidgetKinds.HasWidget(g.TargetPiece))
                throw Fail(at + ".targetPiece", $"{g.TargetPiece} has no goal widget on the HUD (only the gem kinds do)");
            if (g.TargetCount <= 0)
                throw Fail(at + ".targetCount", $"{g.TargetCount} is not a positive count");
            if (seen.Contains(g.TargetPiece))
                throw Fail(at + ".targetPiece", $"{g.TargetPiece} has a goal already: the HUD shows one widget a kind");
            seen.Add(g.TargetPiece);
        }
    }

    /// <summary>The index: its legend of symbols and the level files in play order.</summary>
    public static (Dictionary<char, TileType> Legend, List<string> Files) ReadIndex(ReadOnlyMemory<byte> utf8, string file)
    {
        using var doc = ParseDocument(utf8, file);
        var r = new Reader(file, "");
        var f = r.Fields(doc.RootElement, "", IndexFields);
        var legendElement = r.Required(f, "legend", "");
        if (legendElement.ValueKind != JsonValueKind.Object)
            throw r.Fail("legend", "must be an object of one-character symbols and tile type names");
        var legend = new Dictionary<char, TileType>();
        foreach (var p in r.Members(legendElement, "legend"))
        {
            var at = $"legend[{JsonTables.Quote(p.Name)}]";
            if (p.Name.Length != 1 || char.IsWhiteSpace(p.Name[0]) || char.IsControl(p.Name[0]) || char.IsSurrogate(p.Name[0]))
                throw r.Fail(at, "a symbol is one visible character");
            legend[p.Name[0]] = r.TileTypeName(p.Value, at);
        }
        if (legend.Count == 0)
            throw r.Fail("legend", "is empty");
        var list = r.Required(f, "levels", "");
        if (list.ValueKind != JsonValueKind.Array)
            throw r.Fail("levels", "must be a list of level file names");
        var files = new List<string>();
        var i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var at = $"levels[{i++}]";
            var name = r.String(e, at);
            if (name.Length == 0 || name != Path.GetFileName(name) || !name.EndsWith(".json", StringComparison.Ordinal) || name == IndexFileName)
                throw r.Fail(at, $"\"{name}\" is not the name of a level file in this folder");
            files.Add(name);
        }
        if (files.Count == 0)
            throw EmptyList(file);
        return (legend, files);
    }

    /// <summary>One level file read with the index's legend, then validated.</summary>
    public static LevelData ParseLevel(ReadOnlyMemory<byte> utf8, string file, IReadOnlyDictionary<char, TileType> legend)
    {
        using var doc = ParseDocument(utf8, file);
        var r = new Reader(file, "");
        var f = r.Fields(doc.RootElement, "", LevelFields);
        var level = new LevelData { SourceFile = file };
        var name = r.String(r.Required(f, "name", ""), "name");
        if (name.Trim().Length == 0 || name.Length > MaxNameLength)
            throw r.Fail("name", $"a name is 1 to {MaxNameLength} characters");
        foreach (var ch in name)
            if (char.IsControl(ch) || char.IsSurrogate(ch))
                throw r.Fail("name", "holds a control character");
        level.Name = name;
        r = new Reader(file, name);
        if (f.TryGetValue("levelStartScore", out var s))
            level.LevelStartScore = r.Int(s, "levelStartScore");

        var goals = r.Required(f, "goals", "");
        if (goals.ValueKind != JsonValueKind.Array)
            throw r.Fail("goals", "must be a list of goals");
        var i = 0;
        foreach (var g in goals.EnumerateArray())
            level.Goals.Add(r.Goal(g, $"goals[{i++}]"));

        var grid = r.Required(f, "levelGrid", "");
        if (grid.ValueKind != JsonValueKind.Array)
            throw r.Fail("levelGrid", "must be a list of rows, top row first");
        var row = 0;
        foreach (var e in grid.EnumerateArray())
        {
            var at = $"levelGrid[{row++}]";
            var text = r.String(e, at);
            var cells = new TileType[text.Length];
            for (var c = 0; c < text.Length; c++)
            {
                if (!legend.TryGetValue(text[c], out var t))
                    throw r.Fail($"{at}[{c}]", $"'{text[c]}' is not a symbol of the legend in {IndexFileName}, so no tile type");
                cells[c] = t;
            }
            level.LevelGrid.Grid.Rows.Add(new CellRowGridEnum { Cells = cells });
        }
        Validate(level, file);
        return level;
    }

    static ReadOnlyMemory<byte> ReadBytes(string path, string file)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                throw new LevelContentException(file, "", "", "file not found at " + path);
            if (info.Length > MaxFileBytes)
                throw new LevelContentException(file, "", "", $"file is {info.Length} bytes, more than a level file can be ({MaxFileBytes})");
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelContentException(file, "", "", "cannot be read: " + e.Message);
        }
    }

    static JsonDocument ParseDocument(ReadOnlyMemory<byte> utf8, string file)
    {
        try
        {
            return JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new LevelContentException(file, "", "", "not valid JSON: " + e.Message);
        }
    }

    sealed class Reader(string file, string level)
    {
        public LevelContentException Fail(string field, string problem) => new(file, level, field, problem);

        public List<JsonProperty> Members(JsonElement e, string path)
        {
            var list = new List<JsonProperty>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                string name;
                try
                {
                    name = p.Name;
                }
                catch (InvalidOperationException)
                {
                    throw Fail(path, "a member name is not valid text");
                }
                if (!names.Add(name))
                    throw Fail(Join(path, name), "is given twice");
                list.Add(p);
            }
            return list;
        }

        public Dictionary<string, JsonElement> Fields(JsonElement e, string path, string[] allowed)
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw Fail(path, "must be an object");
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in Members(e, path))
            {
                if (Array.IndexOf(allowed, p.Name) < 0)
                    throw Fail(Join(path, p.Name), $"is not a field here (fields: {string.Join(", ", allowed)})");
                if (p.Value.ValueKind == JsonValueKind.Null)
                    throw Fail(Join(path, p.Name), "is null");
                fields[p.Name] = p.Value;
            }
            return fields;
        }

        public JsonElement Required(Dictionary<string, JsonElement> fields, string name, string path) =>
            fields.TryGetValue(name, out var e) ? e : throw Fail(Join(path, name), "is missing");

        public string String(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.String)
                throw Fail(path, "must be text");
            try
            {
                return e.GetString()!;
            }
            catch (InvalidOperationException)
            {
                throw Fail(path, "is not valid text");
            }
        }

        public int Int(JsonElement e, string path) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw Fail(path, "must be a whole number of 32 bits");

        public TileType TileTypeName(JsonElement e, string path)
        {
            var name = String(e, path);
            return Enum.TryParse<TileType>(name, ignoreCase: false, out var t) && Enum.IsDefined(t) && !int.TryParse(name, out _)
                ? t
                : throw Fail(path, $"\"{name}\" is not a tile type (use {string.Join(", ", Enum.GetNames<TileType>())})");
        }

        public LevelGoalData Goal(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw Fail(path, "must be an object");
            if (!e.TryGetProperty("goalType", out var typeElement))
                throw Fail(path + ".goalType", "is missing (Piece or Score)");
            var typeName = String(typeElement, path + ".goalType");
            var goal = new LevelGoalData();
            switch (typeName)
            {
                case "Piece":
                {
                    var f = Fields(e, path, PieceGoalFields);
                    goal.GoalType = LevelGoalType.Piece;
                    goal.TargetPiece = TileTypeName(Required(f, "targetPiece", path), path + ".targetPiece");
                    goal.TargetCount = Int(Required(f, "targetCount", path), path + ".targetCount");
                    break;
                }
                case "Score":
                {
                    var f = Fields(e, path, ScoreGoalFields);
                    goal.GoalType = LevelGoalType.Score;
                    goal.TargetScore = Int(Required(f, "targetScore", path), path + ".targetScore");
                    break;
                }
                default:
                    throw Fail(path + ".goalType", $"\"{typeName}\" is not a goal type (Piece or Score)");
            }
            return goal;
        }

        static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;
    }
}
