/*
 * Turns generator configuration JSON into a checked ShapeAlgorithmConfig. Load reads a file and
 * Parse takes text or bytes; both deserialise into the private-shaped entry records further down
 * and then hand them to Build, which checks each value while copying it into the public model.
 * ReadSteps walks the three step lists for Build, and the small helpers check thresholds, tray
 * counts and shape kinds. The templates passed in decide which kinds are accepted, so a
 * configuration is only valid against the list it was loaded with.
 */
using System.Text.Json.Serialization;
using Octoblock.Engine;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Generation;

/// <summary>
/// Reads generator configurations strictly: unknown or repeated fields, wrong types, nulls, numbers out
/// of range, empty lists, unknown kinds and kinds without a template are all refused with a
/// <see cref="ContentException"/>. Omitted scalar fields take their defaults; the three step lists are required.
/// </summary>
public static class ShapeAlgorithmConfigLoader
{
    /// <summary>A configuration is a few kilobytes; anything this large is not one.</summary>
    public const long MaxFileBytes = ContentReader.DefaultMaxBytes;

    /// <summary>
    /// One source-generated context serves Load and Parse, so files and in-memory text are read
    /// under the same options.
    /// </summary>
    static readonly ShapeAlgorithmConfigJson Json = new(ContentReader.CreateOptions());

    /// <summary>Loads and checks a file anywhere (named as under <c>content/</c> when it lies there).</summary>
    public static ShapeAlgorithmConfig Load(string path, IReadOnlyList<ShapeTemplate> shapeTemplates) =>
        ContentReader.ReadFile(path, DisplayName(path), Json.ShapeAlgorithmConfigFile, (f, c) => Build(f, c, shapeTemplates), MaxFileBytes);

    /// <summary>Like <see cref="Load"/>, but logs the problem as an error and answers false instead of throwing.</summary>
    public static bool TryLoad(string path, IReadOnlyList<ShapeTemplate> shapeTemplates, out ShapeAlgorithmConfig? config)
    {
        // Only a ContentException becomes a false answer; any other exception still reaches the
        // caller.
        try
        {
            config = Load(path, shapeTemplates);
            return true;
        }
        catch (ContentException e)
        {
            Log.Error("Generator configuration refused: " + e.Message);
            config = null;
            return false;
        }
    }

    public static ShapeAlgorithmConfig Parse(string json, string source, IReadOnlyList<ShapeTemplate> shapeTemplates) =>
        Parse(System.Text.Encoding.UTF8.GetBytes(json), source, shapeTemplates);

    /// <summary>
    /// Ends in the same Build as Load, with source standing where Load gives the display name.
    /// </summary>
    public static ShapeAlgorithmConfig Parse(ReadOnlySpan<byte> utf8Json, string source, IReadOnlyList<ShapeTemplate> shapeTemplates) =>
        ContentReader.Parse(utf8Json, source, Json.ShapeAlgorithmConfigFile, (f, c) => Build(f, c, shapeTemplates));

    static string DisplayName(string path)
    {
        // The trailing separator keeps a sibling folder that merely starts with the root's name,
        // such as content2 beside content, from counting as inside it.
        var root = Path.GetFullPath(ContentPaths.Root) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(path);
        // Inside the root the part after it is used, for example generator/classic-target1.json;
        // elsewhere the path is kept as the caller wrote it, not made absolute.
        return full.StartsWith(root, StringComparison.Ordinal) ? ContentReader.DisplayName(full[root.Length..]) : path;
    }

    static ShapeAlgorithmConfig Build(ShapeAlgorithmConfigFile f, ContentCheck check, IReadOnlyList<ShapeTemplate> templates)
    {
        // The step lists are not set here: they start empty in the new configuration and ReadSteps
        // appends to them.
        var config = new ShapeAlgorithmConfig
        {
            description = check.Text(f.Description, "description"),
            maxTableFilledPercentageToGiveRandomShape = check.Fraction(f.MaxTableFilledPercentageToGiveRandomShape, "maxTableFilledPercentageToGiveRandomShape"),
            minTableFilledPercentageToGiveUrgentFittingShape = check.Fraction(f.MinTableFilledPercentageToGiveUrgentFittingShape, "minTableFilledPercentageToGiveUrgentFittingShape"),
        };

        // Thresholds need not rise here, because GetBaseShapeSet tests each later step against the
        // score by itself and adds all that match, rather than stopping at the first.
        ReadSteps(check, f.BaseShapeSetSteps, "baseShapeSetSteps", config.baseShapeSetSteps, rising: false, (s, at) =>
        {
            var step = new ShapeAlgorithmBaseShapeSetStep { scoreThreshold = s.ScoreThreshold };
            check.NotEmpty(s.ShapeNames, at + ".ShapeNames");
            // Repeated names are added again, not merged: GetBaseShape picks by position, so a
            // list of A, A, B gives A two draws in three.
            for (var k = 0; k < s.ShapeNames.Count; k++)
                step.ShapeNames.Add(Kind(check, s.ShapeNames[k], ContentCheck.At(at + ".ShapeNames", k), templates));
            return step;
        });

        // Order matters here, since the lookup returns the first step whose threshold is above the
        // score. With thresholds 100 and 300, score 99 gets the first step, and 100 or anything
        // higher gets the second.
        ReadSteps(check, f.DifficultySteps, "difficultySteps", config.difficultySteps, rising: true, (s, at) =>
        {
            var step = new ShapeAlgorithmDifficultyStep { scoreThreshold = s.ScoreThreshold };
            check.NotEmpty(s.Rules, at + ".rules");
            for (var k = 0; k < s.Rules.Count; k++)
            {
                var r = s.Rules[k];
                var ruleAt = ContentCheck.At(at + ".rules", k);
                // The count is checked whatever the rule's type, so a bad-shape rule with
                // numOfShapes 0 is refused even though the generator ignores the number there.
                step.rules.Add(new ShapeAlgorithmRule
                {
                    type = check.Name<ShapeAlgorithmRuleType>(r.Type, ruleAt + ".type", "rule"),
                    chance = check.Fraction(r.Chance, ruleAt + ".chance"),
                    numOfShapes = RequireTrayCount(check, r.NumOfShapes, ruleAt + ".numOfShapes"),
                });
            }
            return step;
        });

        ReadSteps(check, f.UrgentFittingShapeSteps, "urgentFittingShapeSteps", config.urgentFittingShapeSteps, rising: true, (s, at) =>
            new ShapeAlgortihmUrgentFittingShapeStep
            {
                scoreThreshold = s.ScoreThreshold,
                chanceToGiveUrgentFittingShape = check.Fraction(s.ChanceToGiveUrgentFittingShape, at + ".chanceToGiveUrgentFittingShape"),
            });
        return config;
    }

    // A required list read in order, each entry named by its place; where steps must rise, the
    // threshold is checked before the entry's own fields, so the message names the order first.
    static void ReadSteps<TEntry, TStep>(ContentCheck check, IReadOnlyList<TEntry> entries, string field, List<TStep> into, bool rising, Func<TEntry, string, TStep> read)
        where TEntry : IStepEntry
        where TStep : IScoreStep
    {
        // StepAt and GetBaseShapeSet index into their lists without a check, so an empty list has
        // to be stopped here.
        check.NotEmpty(entries, field);
        for (var i = 0; i < entries.Count; i++)
        {
            var at = ContentCheck.At(field, i);
            // The previous threshold comes from the steps already converted; for the first entry
            // it is null.
            if (rising)
                RequireRising(check, into.Count > 0 ? into[^1].scoreThreshold : null, entries[i].ScoreThreshold, at);
            into.Add(read(entries[i], at));
        }
    }

    /// <summary>
    /// The first step passes with any threshold. Later ones must be strictly greater, so two
    /// entries that both omit theirs are refused as 0 after 0.
    /// </summary>
    static void RequireRising(ContentCheck check, int? previous, int threshold, string at) =>
        check.Require(previous is not int p || threshold > p, at + ".scoreThreshold",
            $"must be greater than the previous step's ({previous}): each step serves the scores below its threshold");

    static int RequireTrayCount(ContentCheck check, int n, string field)
    {
        check.Require(n is >= 1 and <= 3, field, $"must be 1, 2 or 3 (a tray holds three shapes), got {n}");
        return n;
    }

    /// <summary>
    /// Resolves the name to a kind first, then looks for a template of that kind, so an unknown
    /// name and a known kind without a template give different messages.
    /// </summary>
    static ShapeName Kind(ContentCheck check, string name, string field, IReadOnlyList<ShapeTemplate> templates)
    {
        var kind = check.Name<ShapeName>(name, field, "shape kind");
        foreach (var t in templates)
        {
            if (t.ShapeName == kind)
                return kind;
        }
        throw check.Fail(field, $"'{name}' has no shape template, so it could never be put in a tray");
    }
}

/// <summary>
/// Build assigns every scalar from this record, so for loaded configurations these defaults apply,
/// not those in ShapeAlgorithmConfig; keep the two sets equal.
/// </summary>
internal sealed record ShapeAlgorithmConfigFile(
    IReadOnlyList<BaseShapeSetStepEntry> BaseShapeSetSteps,
    IReadOnlyList<DifficultyStepEntry> DifficultySteps,
    IReadOnlyList<UrgentStepEntry> UrgentFittingShapeSteps,
    string Description = "",
    float MaxTableFilledPercentageToGiveRandomShape = 0.2f,
    float MinTableFilledPercentageToGiveUrgentFittingShape = 0.8f);

/// <summary>
/// Lets ReadSteps see an entry's threshold before the entry is converted.
/// </summary>
internal interface IStepEntry
{
    int ScoreThreshold { get; }
}

/// <summary>
/// The explicit property name fixes the JSON spelling with its capital S, whatever naming policy
/// the options carry.
/// </summary>
internal sealed record BaseShapeSetStepEntry(
    [property: JsonPropertyName("ShapeNames")] IReadOnlyList<string> ShapeNames,
    int ScoreThreshold = 0) : IStepEntry;

internal sealed record DifficultyStepEntry(IReadOnlyList<RuleEntry> Rules, int ScoreThreshold = 0) : IStepEntry;

/// <summary>
/// Type stays text so that Build can check it by name and report the field; nameof ties the default
/// to the enum member.
/// </summary>
internal sealed record RuleEntry(string Type = nameof(ShapeAlgorithmRuleType.GiveBestFittingShape), float Chance = 1f, int NumOfShapes = 1);

internal sealed record UrgentStepEntry(int ScoreThreshold = 0, float ChanceToGiveUrgentFittingShape = 1f) : IStepEntry;

[JsonSerializable(typeof(ShapeAlgorithmConfigFile))]
internal sealed partial class ShapeAlgorithmConfigJson : JsonSerializerContext;

/// <summary>The four authored configurations under <c>content/generator/</c>.</summary>
public static class ShapeAlgorithmConfigFiles
{
    public const string Folder = "generator";
    /// <summary>
    /// Bare file names; PathOf puts the folder in front.
    /// </summary>
    public const string ClassicTarget1 = "classic-target1.json";
    public const string ClassicTarget2 = "classic-target2.json";
    public const string ClassicTarget3 = "classic-target3.json";
    public const string AdventureTarget1 = "adventure-target1.json";

    public static string PathOf(string fileName) => ContentPaths.Combine(Folder, fileName);

    /// <summary>Loads one of the authored files against the given templates; throws a <see cref="ContentException"/> when it is unusable.</summary>
    public static ShapeAlgorithmConfig Load(string fileName, IReadOnlyList<ShapeTemplate> shapeTemplates) =>
        ShapeAlgorithmConfigLoader.Load(PathOf(fileName), shapeTemplates);
}
