using Octoblock.Game.Model;

namespace Octoblock.Game.Generation;

/// <summary>What a difficulty rule gives. Any other value does nothing.</summary>
public enum ShapeAlgorithmRuleType
{
    GiveBestFittingShape = 0,
    GiveBadUnfittingShape = 1,
}

/// <summary>One rule of a difficulty step, tried in list order.</summary>
public sealed class ShapeAlgorithmRule
{
    public ShapeAlgorithmRuleType type { get; set; } = ShapeAlgorithmRuleType.GiveBestFittingShape;

    /// <summary>Probability that the rule fires.</summary>
    public float chance { get; set; } = 1.0f;

    /// <summary>How many best-fitting shapes the rule may add; unused by a bad-shape rule.</summary>
    public int numOfShapes { get; set; } = 1;
}

/// <summary>A step of a configuration that holds from one score to the next step's.</summary>
public interface IScoreStep
{
    int scoreThreshold { get; }
}

/// <summary>Rules for the scores below <see cref="scoreThreshold"/> (and above the previous step's).</summary>
public sealed class ShapeAlgorithmDifficultyStep : IScoreStep
{
    public int scoreThreshold { get; set; }

    public List<ShapeAlgorithmRule> rules { get; set; } = [];
}

/// <summary>Urgent-shape chance for the scores below <see cref="scoreThreshold"/>.</summary>
public sealed class ShapeAlgortihmUrgentFittingShapeStep : IScoreStep
{
    public int scoreThreshold { get; set; }

    public float chanceToGiveUrgentFittingShape { get; set; } = 1.0f;
}

/// <summary>Kinds that join the random base set from <see cref="scoreThreshold"/> on (the first step always counts).</summary>
public sealed class ShapeAlgorithmBaseShapeSetStep : IScoreStep
{
    public int scoreThreshold { get; set; }

    /// <summary>A kind listed twice is drawn twice as often.</summary>
    public List<ShapeName> ShapeNames { get; set; } = [];
}

/// <summary>
/// An authored generator configuration: how random, how helpful and how hard trays are as the
/// board fills and the score grows.
/// </summary>
public sealed class ShapeAlgorithmConfig
{
    /// <summary>Designer's note on what this configuration is for; not read by any rule.</summary>
    public string description { get; set; } = "";

    /// <summary>Filled fraction (0..1) below which the whole tray is random.</summary>
    public float maxTableFilledPercentageToGiveRandomShape { get; set; } = 0.2f;

    /// <summary>Filled fraction from which one urgently fitting shape may be given.</summary>
    public float minTableFilledPercentageToGiveUrgentFittingShape { get; set; } = 0.8f;

    public List<ShapeAlgorithmBaseShapeSetStep> baseShapeSetSteps { get; set; } = [];

    public List<ShapeAlgorithmDifficultyStep> difficultySteps { get; set; } = [];

    public List<ShapeAlgortihmUrgentFittingShapeStep> urgentFittingShapeSteps { get; set; } = [];

    /// <summary>The first step whose threshold is above the score, else the last step.</summary>
    public ShapeAlgorithmDifficultyStep GetDifficultyStep(int score) => StepAt(difficultySteps, score);

    /// <summary>The first step whose threshold is above the score, else the last step.</summary>
    public ShapeAlgortihmUrgentFittingShapeStep GetUrgentFittingShapeStep(int score) => StepAt(urgentFittingShapeSteps, score);

    static T StepAt<T>(List<T> steps, int score)
        where T : IScoreStep
    {
        for (var i = 0; i < steps.Count; i++)
            if (score < steps[i].scoreThreshold)
                return steps[i];
        return steps[^1];
    }

    /// <summary>
    /// The kinds the random part draws from. For a score of 0 or less this is the first step's own
    /// list (read it, do not change it); otherwise a new list of the first step's kinds followed by
    /// those of every later step whose threshold is at most the score.
    /// </summary>
    public List<ShapeName> GetBaseShapeSet(int score)
    {
        var steps = baseShapeSetSteps;
        if (score <= 0)
            return steps[0].ShapeNames;
        var set = new List<ShapeName>(steps[0].ShapeNames);
        for (var i = 1; i < steps.Count; i++)
            if (steps[i].scoreThreshold <= score)
                set.AddRange(steps[i].ShapeNames);
        return set;
    }

    /// <summary>Size of <see cref="GetBaseShapeSet"/> without building it.</summary>
    internal int GetBaseShapeSetCount(int score)
    {
        var steps = baseShapeSetSteps;
        var n = steps[0].ShapeNames.Count;
        if (score <= 0)
            return n;
        for (var i = 1; i < steps.Count; i++)
            if (steps[i].scoreThreshold <= score)
                n += steps[i].ShapeNames.Count;
        return n;
    }

    /// <summary>Entry <paramref name="index"/> of <see cref="GetBaseShapeSet"/> without building it.</summary>
    internal ShapeName GetBaseShape(int score, int index)
    {
        var steps = baseShapeSetSteps;
        var first = steps[0].ShapeNames;
        if (index < first.Count || score <= 0)
            return first[index];
        index -= first.Count;
        for (var i = 1; i < steps.Count; i++)
        {
            if (steps[i].scoreThreshold > score)
                continue;
            var kinds = steps[i].ShapeNames;
            if (index < kinds.Count)
                return kinds[index];
            index -= kinds.Count;
        }
        throw new ArgumentOutOfRangeException(nameof(index));
    }
}
