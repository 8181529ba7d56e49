/*
 * Condenses the finished games of one configuration into medians, a 90th percentile and tray
 * shares, all computed once in the constructor. Stats holds the order statistics behind them,
 * which LevelRun uses too. Its methods expect ascending input and do not check it, so callers sort
 * first.
 */
using Octoblock.Game.Trials;

namespace Octoblock.Sim;

/// <summary>The games played with one configuration and the figures the report shows.</summary>
internal sealed class ConfigRun
{
    public ConfigRun(string name, string description, SimulatedGame[] games)
    {
        Name = name;
        Description = description;
        Games = games;
        Scores = new double[games.Length];
        var placements = new double[games.Length];
        // These totals run over all games, so the shares below weigh each tray equally; a long
        // game counts for more than a short one.
        long trays = 0, best = 0, urgent = 0, bad = 0, totalPlacements = 0;
        for (var i = 0; i < games.Length; i++)
        {
            var g = games[i];
            Scores[i] = g.Score;
            placements[i] = g.Placements;
            totalPlacements += g.Placements;
            trays += g.Trays;
            best += g.TraysWithBestFitting;
            urgent += g.TraysWithUrgent;
            bad += g.TraysWithBad;
            if (g.Capped)
                Capped++;
        }
        // Sorting breaks the link by index: after this, Scores[i] need not be the score of
        // Games[i].
        Array.Sort(Scores);
        Array.Sort(placements);
        MedianScore = Stats.Quantile(Scores, 0.5);
        P90Score = Stats.Quantile(Scores, 0.9);
        (MedianLow, MedianHigh) = Stats.MedianInterval(Scores);
        MedianPlacements = Stats.Quantile(placements, 0.5);
        TotalPlacements = totalPlacements;
        Trays = trays;
        BestFittingShare = Share(best, trays);
        UrgentShare = Share(urgent, trays);
        BadShare = Share(bad, trays);
    }

    public string Name { get; }
    public string Description { get; }
    public SimulatedGame[] Games { get; }

    /// <summary>Final scores, ascending.</summary>
    public double[] Scores { get; }

    public double MedianScore { get; }
    public double P90Score { get; }
    public double MedianLow { get; }
    public double MedianHigh { get; }
    public double MedianPlacements { get; }
    public long TotalPlacements { get; }
    public long Trays { get; }
    public int Capped { get; }
    public double BestFittingShare { get; }
    public double UrgentShare { get; }
    public double BadShare { get; }

    /// <summary>
    /// No trays gives 0 rather than NaN. The cast comes before the division, which would otherwise
    /// drop the fraction.
    /// </summary>
    static double Share(long part, long whole) => whole == 0 ? 0 : (double)part / whole;
}

internal static class Stats
{
    /// <summary>Quantile of sorted values with linear interpolation between the closest ranks.</summary>
    public static double Quantile(double[] sorted, double q)
    {
        if (sorted.Length == 0)
            return double.NaN;
        // Four values with q 0.9 give pos 2.7, so the result lies 0.7 of the way from sorted[2] to
        // sorted[3]. Capping hi keeps q = 1 inside the array.
        var pos = q * (sorted.Length - 1);
        var lo = (int)Math.Floor(pos);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    /// <summary>About 95% distribution-free interval for the median, from the order statistics n/2 ± 0.98 √n.</summary>
    public static (double Low, double High) MedianInterval(double[] sorted)
    {
        var n = sorted.Length;
        if (n == 0)
            return (double.NaN, double.NaN);
        // For n = 100 half is 9.8, so the bounds are sorted[40] and sorted[60]. Small samples run
        // past the ends and are clamped: n = 1 returns its only value twice.
        var half = 0.98 * Math.Sqrt(n);
        var lo = Math.Clamp((int)Math.Floor(n / 2.0 - half), 0, n - 1);
        var hi = Math.Clamp((int)Math.Ceiling(n / 2.0 + half), 0, n - 1);
        return (sorted[lo], sorted[hi]);
    }
}
