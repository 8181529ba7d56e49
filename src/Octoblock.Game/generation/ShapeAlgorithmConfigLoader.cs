using System.Globalization;
using System.Text.Json;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>An authored generator configuration that cannot be used; the message names the file and the field.</summary>
public sealed class ShapeAlgorithmConfigException : Exception
{
    public ShapeAlgorithmConfigException(string source, string field, string problem)
        : base(field.Length == 0 ? $"{source}: {problem}" : $"{source}: {field}: {problem}")
    {
        SourceName = source;
        Field = field;
        Problem = problem;
    }

    public ShapeAlgorithmConfigException()
    {
        SourceName = Field = Problem = "";
    }

    public ShapeAlgorithmConfigException(string message)
        : base(message)
    {
        SourceName = Field = Problem = "";
    }

    public ShapeAlgorithmConfigException(string message, Exception innerException)
        : base(message, innerException)
    {
        SourceName = Field = Problem = "";
    }

    /// <summary>The file (or name) the configuration came from.</summary>
    public string SourceName { get; }

    /// <summary>Path of the offending field, for example <c>difficultySteps[1].rules[0].chance</c>; empty for the whole file.</summary>
    public string Field { get; }

    public string Problem { get; }
}

/// <summary>
/// Reads generator configurations from JSON, strictly: unknown or repeated fields, wrong types,
/// numbers out of range, empty lists, unknown kinds and kinds without a template are all refused.
/// Omitted scalar fields take their defaults; the three step lists are required.
/// </summary>
public static class ShapeAlgorithmConfigLoader
{
    /// <summary>A configuration is a few kilobytes; anything this large is not one.</summary>
    public const long MaxFileBytes = 1 << 20;

    static readonly string[] RootFields =
    [
        "description", "maxTableFilledPercentageToGiveRandomShape", "minTableFilledPercentageToGiveUrgentFittingShape",
        "baseShapeSetSteps", "difficultySteps", "urgentFittingShapeSteps",
    ];

    static readonly string[] BaseStepFields = ["scoreThreshold", "ShapeNames"];
    static readonly string[] DifficultyStepFields = ["scoreThreshold", "rules"];
    static readonly string[] RuleFields = ["type", "chance", "numOfShapes"];
    static readonly string[] UrgentStepFields = ["scoreThreshold", "chanceToGiveUrgentFittingShape"];

    static readonly Dictionary<string, ShapeName> KindsByName = NamesOf<ShapeName>();
    static readonly Dictionary<string, ShapeAlgorithmRuleType> RuleTypesByName = NamesOf<ShapeAlgorithmRuleType>();

    /// <summary>Loads and checks a file; throws <see cref="ShapeAlgorithmConfigException"/> when it cannot be used.</summary>
    public static ShapeAlgorithmConfig Load(string path, IReadOnlyList<ShapeTemplate> shapeTemplates)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                throw new ShapeAlgorithmConfigException(path, "", "file not found");
            if (info.Length > MaxFileBytes)
                throw new ShapeAlgorithmConfigException(path, "", $"file is {info.Length} bytes, more than a configuration can be ({MaxFileBytes})");
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            throw new ShapeAlgorithmConfigException(path, "", "cannot be read: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ShapeAlgorithmConfigException(path, "", "cannot be read: " + e.Message);
        }
        return Parse(bytes, path, shapeTemplates);
    }

    /// <summary>Like <see cref="Load"/>, but logs the problem as an error and answers false instead of throwing.</summary>
    public static bool TryLoad(string path, IReadOnlyList<ShapeTemplate> shapeTemplates, out ShapeAlgorithmConfig? config)
    {
        try
        {
            config = Load(path, shapeTemplates);
            return true;
        }
        catch (ShapeAlgorithmConfigException e)
        {
            Log.Error("Generator configuration refused: " + e.Message);
            config = null;
            return false;
        }
    }

    public static ShapeAlgorithmConfig Parse(string json, string source, IReadOnlyList<ShapeTemplate> shapeTemplates) =>
        Parse(System.Text.Encoding.UTF8.GetBytes(json), source, shapeTemplates);

    public static ShapeAlgorithmConfig Parse(ReadOnlyMemory<byte> utf8Json, string source, IReadOnlyList<ShapeTemplate> shapeTemplates)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8Json, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new ShapeAlgorithmConfigException(source, "", "not valid JSON: " + e.Message);
        }
        using (doc)
            return new Reader(source, shapeTemplates).ReadConfig(doc.RootElement);
    }

    sealed class Reader(string source, IReadOnlyList<ShapeTemplate> templates)
    {
        public ShapeAlgorithmConfig ReadConfig(JsonElement root)
        {
            var f = Fields(root, "", RootFields);
            var config = new ShapeAlgorithmConfig();
            if (f.TryGetValue("description", out var d))
                config.description = String(d, "description");
            if (f.TryGetValue("maxTableFilledPercentageToGiveRandomShape", out var v))
                config.maxTableFilledPercentageToGiveRandomShape = Fraction(v, "maxTableFilledPercentageToGiveRandomShape");
            if (f.TryGetValue("minTableFilledPercentageToGiveUrgentFittingShape", out v))
                config.minTableFilledPercentageToGiveUrgentFittingShape = Fraction(v, "minTableFilledPercentageToGiveUrgentFittingShape");

            var baseSteps = NonEmptyArray(f, "baseShapeSetSteps", "");
            for (var i = 0; i < baseSteps.Count; i++)
                config.baseShapeSetSteps.Add(ReadBaseStep(baseSteps[i], $"baseShapeSetSteps[{i}]"));

            var difficulty = NonEmptyArray(f, "difficultySteps", "");
            for (var i = 0; i < difficulty.Count; i++)
            {
                var path = $"difficultySteps[{i}]";
                var step = ReadDifficultyStep(difficulty[i], path);
                if (i > 0 && step.scoreThreshold <= config.difficultySteps[i - 1].scoreThreshold)
                    throw Fail(path + ".scoreThreshold", $"must be greater than the previous step's ({config.difficultySteps[i - 1].scoreThreshold}): each step serves the scores below its threshold");
                config.difficultySteps.Add(step);
            }

            var urgent = NonEmptyArray(f, "urgentFittingShapeSteps", "");
            for (var i = 0; i < urgent.Count; i++)
            {
                var path = $"urgentFittingShapeSteps[{i}]";
                var step = ReadUrgentStep(urgent[i], path);
                if (i > 0 && step.scoreThreshold <= config.urgentFittingShapeSteps[i - 1].scoreThreshold)
                    throw Fail(path + ".scoreThreshold", $"must be greater than the previous step's ({config.urgentFittingShapeSteps[i - 1].scoreThreshold}): each step serves the scores below its threshold");
                config.urgentFittingShapeSteps.Add(step);
            }
            return config;
        }

        ShapeAlgorithmBaseShapeSetStep ReadBaseStep(JsonElement e, string path)
        {
            var f = Fields(e, path, BaseStepFields);
            var step = new ShapeAlgorithmBaseShapeSetStep();
            if (f.TryGetValue("scoreThreshold", out var t))
                step.scoreThreshold = Int(t, path + ".scoreThreshold");
            var kinds = NonEmptyArray(f, "ShapeNames", path);
            for (var i = 0; i < kinds.Count; i++)
                step.ShapeNames.Add(Kind(kinds[i], $"{path}.ShapeNames[{i}]"));
            return step;
        }

        ShapeAlgorithmDifficultyStep ReadDifficultyStep(JsonElement e, string path)
        {
            var f = Fields(e, path, DifficultyStepFields);
            var step = new ShapeAlgorithmDifficultyStep();
            if (f.TryGetValue("scoreThreshold", out var t))
                step.scoreThreshold = Int(t, path + ".scoreThreshold");
            var rules = NonEmptyArray(f, "rules", path);
            for (var i = 0; i < rules.Count; i++)
                step.rules.Add(ReadRule(rules[i], $"{path}.rules[{i}]"));
            return step;
        }

        ShapeAlgorithmRule ReadRule(JsonElement e, string path)
        {
            var f = Fields(e, path, RuleFields);
            var rule = new ShapeAlgorithmRule();
            if (f.TryGetValue("type", out var t))
            {
                var p = path + ".type";
                if (t.ValueKind != JsonValueKind.String)
                    throw Fail(p, "must be a rule name: " + string.Join(" or ", RuleTypesByName.Keys));
                var name = t.GetString()!;
                if (!RuleTypesByName.TryGetValue(name, out var type))
                    throw Fail(p, $"'{name}' is not a rule (use {string.Join(" or ", RuleTypesByName.Keys)})");
                rule.type = type;
            }
            if (f.TryGetValue("chance", out var c))
                rule.chance = Fraction(c, path + ".chance");
            if (f.TryGetValue("numOfShapes", out var n))
            {
                rule.numOfShapes = Int(n, path + ".numOfShapes");
                if (rule.numOfShapes is < 1 or > 3)
                    throw Fail(path + ".numOfShapes", $"must be 1, 2 or 3 (a tray holds three shapes), got {rule.numOfShapes}");
            }
            return rule;
        }

        ShapeAlgortihmUrgentFittingShapeStep ReadUrgentStep(JsonElement e, string path)
        {
            var f = Fields(e, path, UrgentStepFields);
            var step = new ShapeAlgortihmUrgentFittingShapeStep();
            if (f.TryGetValue("scoreThreshold", out var t))
                step.scoreThreshold = Int(t, path + ".scoreThreshold");
            if (f.TryGetValue("chanceToGiveUrgentFittingShape", out var c))
                step.chanceToGiveUrgentFittingShape = Fraction(c, path + ".chanceToGiveUrgentFittingShape");
            return step;
        }

        Dictionary<string, JsonElement> Fields(JsonElement e, string path, string[] known)
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw Fail(path, "must be an object, not " + Describe(e));
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                var fieldPath = path.Length == 0 ? p.Name : path + "." + p.Name;
                if (Array.IndexOf(known, p.Name) < 0)
                    throw Fail(fieldPath, $"is not a known field (known: {string.Join(", ", known)})");
                if (!fields.TryAdd(p.Name, p.Value))
                    throw Fail(fieldPath, "appears twice");
            }
            return fields;
        }

        List<JsonElement> NonEmptyArray(Dictionary<string, JsonElement> fields, string name, string path)
        {
            var p = path.Length == 0 ? name : path + "." + name;
            if (!fields.TryGetValue(name, out var e))
                throw Fail(p, "is missing; it must list at least one entry");
            if (e.ValueKind != JsonValueKind.Array)
                throw Fail(p, "must be a list, not " + Describe(e));
            var items = new List<JsonElement>();
            foreach (var item in e.EnumerateArray())
                items.Add(item);
            if (items.Count == 0)
                throw Fail(p, "is empty; it must list at least one entry");
            return items;
        }

        float Fraction(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d))
                throw Fail(path, "must be a number from 0 to 1, not " + Describe(e));
            if (d is < 0 or > 1)
                throw Fail(path, "must be a number from 0 to 1, got " + d.ToString(CultureInfo.InvariantCulture));
            return (float)d;
        }

        int Int(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var i))
                throw Fail(path, "must be a whole number (32-bit), not " + Describe(e));
            return i;
        }

        string String(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.String)
                throw Fail(path, "must be text, not " + Describe(e));
            return e.GetString()!;
        }

        ShapeName Kind(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.String)
                throw Fail(path, "must be a shape kind name such as \"OnePoint\", not " + Describe(e));
            var name = e.GetString()!;
            if (!KindsByName.TryGetValue(name, out var kind))
                throw Fail(path, $"'{name}' is not a shape kind");
            var hasTemplate = false;
            foreach (var t in templates)
            {
                if (t.ShapeName == kind)
                {
                    hasTemplate = true;
                    break;
                }
            }
            if (!hasTemplate)
                throw Fail(path, $"'{name}' has no shape template, so it could never be put in a tray");
            return kind;
        }

        ShapeAlgorithmConfigException Fail(string field, string problem) => new(source, field, problem);

        static string Describe(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Number => "the number " + e.GetRawText(),
            JsonValueKind.String => "the text " + e.GetRawText(),
            JsonValueKind.True or JsonValueKind.False => "a true/false value",
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            _ => e.ValueKind.ToString(),
        };
    }

    static Dictionary<string, T> NamesOf<T>() where T : struct, Enum
    {
        var d = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var v in Enum.GetValues<T>())
            d[v.ToString()] = v;
        return d;
    }
}

/// <summary>The four authored configurations under <c>content/generator/</c>.</summary>
public static class ShapeAlgorithmConfigFiles
{
    public const string Folder = "generator";
    public const string ClassicTarget1 = "classic-target1.json";
    public const string ClassicTarget2 = "classic-target2.json";
    public const string ClassicTarget3 = "classic-target3.json";
    public const string AdventureTarget1 = "adventure-target1.json";

    public static string PathOf(string fileName) => ContentPaths.Combine(Folder, fileName);

    /// <summary>Loads one of the authored files against the given templates; throws when it is unusable.</summary>
    public static ShapeAlgorithmConfig Load(string fileName, IReadOnlyList<ShapeTemplate> shapeTemplates) =>
        ShapeAlgorithmConfigLoader.Load(PathOf(fileName), shapeTemplates);
}
