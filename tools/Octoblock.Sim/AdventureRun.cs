using Octoblock.Game.Adventure;
using Octoblock.Game.Trials;

namespace Octoblock.Sim;

/// <summary>The attempts played at one level and the figures the adventure report shows.</summary>
internal sealed class LevelRun
{
    public LevelRun(int number, LevelData level, SimulatedLevel[] attempts)
    {
        Number = number;
        Level = level;
        Attempts = attempts;
        var scores = new double[attempts.Length];
        var toWin = new List<double>(attempts.Length);
        for (var i = 0; i < attempts.Length; i++)
        {
            var a = attempts[i];
            scores[i] = a.Score;
            if (a.Won)
            {
                Wins++;
                toWin.Add(a.Placements);
            }
            if (a.Capped)
                Capped++;
        }
        Array.Sort(scores);
        var placements = toWin.ToArray();
        Array.Sort(placements);
        WinRate = attempts.Length == 0 ? 0 : (double)Wins / attempts.Length;
        MedianScore = Stats.Quantile(scores, 0.5);
        MedianPlacementsToWin = Stats.Quantile(placements, 0.5);
    }

    /// <summary>The level's number as the player sees it (1 for the first).</summary>
    public int Number { get; }
    public LevelData Level { get; }
    public SimulatedLevel[] Attempts { get; }
    public int Wins { get; }
    public int Capped { get; }
    public double WinRate { get; }

    /// <summary>Of every attempt, won or lost.</summary>
    public double MedianScore { get; }

    /// <summary>Of the won attempts; NaN when none was won.</summary>
    public double MedianPlacementsToWin { get; }

    /// <summary>What the level asks, in a few words: "12 Gem_Red, 8 Gem_Blue" or "score 900".</summary>
    public string GoalText
    {
        get
        {
            var goals = Level.Goals;
            if (Level.IsScoreLevel)
                return "score " + goals[0].TargetScore.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);
            var parts = new string[goals.Count];
            for (var i = 0; i < goals.Count; i++)
                parts[i] = $"{goals[i].TargetCount} {goals[i].TargetPiece.ToString().Replace("Gem_", "", StringComparison.Ordinal).ToLowerInvariant()}";
            return string.Join(", ", parts);
        }
    }
}
